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

    public ByteBudget(long capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        _free = capacity;
    }

    public long Capacity { get; }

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
        lock (_gate)
        {
            _free = Math.Min(Capacity, _free + Math.Min(bytes, Capacity));
            ServeWaiters();
        }
    }

    private void ServeWaiters()
    {
        while (_waiters.First is { } first && first.Value.Bytes <= _free)
        {
            _free -= first.Value.Bytes;
            _waiters.RemoveFirst();
            first.Value.Ready.TrySetResult();
        }
    }
}
