namespace Casino.Sandbox.SocketIo;

/// <summary>
/// The bytes all connections together may hold in messages that are read but not yet handled.
/// A reader that would go over it waits, so its client's socket stops being read and TCP slows
/// the sender down; waiters are served in the order they came.
/// </summary>
internal sealed class ByteBudget
{
    private readonly Lock _gate = new();
    private readonly LinkedList<(long Bytes, TaskCompletionSource Ready)> _waiters = new();
    private long _free;
    private long _highWater;

    public ByteBudget(long capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        _free = capacity;
    }

    public long Capacity { get; }

    /// <summary>
    /// Called (on the returning thread, outside the budget's lock) when the budget is empty again
    /// after at least a quarter of it was in use: the end of a burst.
    /// </summary>
    public Action? Drained { get; set; }

    /// <summary>Bytes held now.</summary>
    public long InUse
    {
        get
        {
            lock (_gate)
                return Capacity - _free;
        }
    }

    /// <summary>
    /// Takes <paramref name="bytes"/> (at most the capacity), waiting while they are not free.
    /// False when the wait outlasts <paramref name="patience"/>; cancelling throws.
    /// </summary>
    public async ValueTask<bool> TakeAsync(long bytes, TimeSpan patience, CancellationToken ct)
    {
        bytes = Math.Clamp(bytes, 0, Capacity);
        LinkedListNode<(long, TaskCompletionSource)> node;
        lock (_gate)
        {
            if (_waiters.Count == 0 && _free >= bytes)
            {
                _free -= bytes;
                _highWater = Math.Max(_highWater, Capacity - _free);
                return true;
            }
            node = _waiters.AddLast((bytes, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)));
        }
        try
        {
            await node.Value.Item2.Task.WaitAsync(patience, ct);
            return true;
        }
        catch (Exception ex) when (ex is TimeoutException or OperationCanceledException)
        {
            lock (_gate)
            {
                if (node.List is not null)
                {
                    _waiters.Remove(node);
                    ServeWaiters();
                }
                else
                {
                    // Granted just as the wait ended: give the bytes back.
                    _free += node.Value.Item1;
                    ServeWaiters();
                }
            }
            if (ex is OperationCanceledException)
                throw;
            return false;
        }
    }

    public void Return(long bytes)
    {
        if (bytes <= 0)
            return;
        var burstOver = false;
        lock (_gate)
        {
            _free = Math.Min(Capacity, _free + bytes);
            ServeWaiters();
            if (_free == Capacity && _highWater >= Capacity / 4)
            {
                _highWater = 0;
                burstOver = true;
            }
        }
        if (burstOver)
            Drained?.Invoke();
    }

    private void ServeWaiters()
    {
        while (_waiters.First is { } first && first.Value.Bytes <= _free)
        {
            _free -= first.Value.Bytes;
            _highWater = Math.Max(_highWater, Capacity - _free);
            _waiters.RemoveFirst();
            first.Value.Ready.TrySetResult();
        }
    }
}
