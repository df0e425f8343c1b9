using System.Buffers;
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Connections;

namespace Casino.Sandbox.Http;

/// <summary>
/// Kestrel's buffers: pinned blocks of one size, reused while traffic lasts, like Kestrel's own
/// pool. Kestrel's pool keeps what a burst made it allocate (tens of megabytes after a burst of
/// large websocket messages) and lets it go only a few percent at a time. This one drops, every
/// ten seconds, the idle blocks that were not needed in the last ten seconds, and all idle
/// blocks at once when <see cref="Trim"/> is called after a burst. Being pinned, blocks are
/// allocated apart from the rest of the heap, so dropped ones leave whole regions free for the
/// collector to give back.
/// </summary>
internal sealed class BlockPoolFactory : IMemoryPoolFactory<byte>, IDisposable
{
    private static readonly TimeSpan EvictionPeriod = TimeSpan.FromSeconds(10);

    private readonly ConcurrentDictionary<BlockPool, byte> _pools = new();
    private readonly Timer _eviction;

    public BlockPoolFactory()
    {
        _eviction = new Timer(static state => ((BlockPoolFactory)state!).Evict(), this, EvictionPeriod, EvictionPeriod);
    }

    public MemoryPool<byte> Create(MemoryPoolOptions? options = null)
    {
        var pool = new BlockPool(this);
        _pools[pool] = 0;
        return pool;
    }

    /// <summary>Drops every idle block of every pool.</summary>
    public void Trim()
    {
        foreach (var pool in _pools.Keys)
            pool.Drop(int.MaxValue);
    }

    public void Dispose() => _eviction.Dispose();

    private void Evict()
    {
        foreach (var pool in _pools.Keys)
            pool.Drop(pool.TakeUnneeded());
    }

    private void Forget(BlockPool pool) => _pools.TryRemove(pool, out _);

    private sealed class BlockPool(BlockPoolFactory factory) : MemoryPool<byte>
    {
        private const int BlockSize = 4096;

        private readonly ConcurrentQueue<Block> _idle = new();
        private int _idleCount;
        // The fewest idle blocks seen since the last eviction: that many were not needed.
        private int _lowWater;
        private volatile bool _disposed;

        public override int MaxBufferSize => BlockSize;

        public override IMemoryOwner<byte> Rent(int minBufferSize = -1)
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThan(minBufferSize, BlockSize);
            if (!_idle.TryDequeue(out var block))
            {
                Volatile.Write(ref _lowWater, 0);
                return new Block(this);
            }
            var idle = Interlocked.Decrement(ref _idleCount);
            int low;
            while (idle < (low = Volatile.Read(ref _lowWater)) && Interlocked.CompareExchange(ref _lowWater, idle, low) != low)
            {
            }
            return block;
        }

        public int TakeUnneeded() => Interlocked.Exchange(ref _lowWater, Volatile.Read(ref _idleCount));

        public void Drop(int count)
        {
            while (count-- > 0 && _idle.TryDequeue(out _))
                Interlocked.Decrement(ref _idleCount);
        }

        protected override void Dispose(bool disposing)
        {
            _disposed = true;
            Drop(int.MaxValue);
            factory.Forget(this);
        }

        private void Return(Block block)
        {
            if (_disposed)
                return;
            _idle.Enqueue(block);
            Interlocked.Increment(ref _idleCount);
        }

        private sealed class Block(BlockPool pool) : IMemoryOwner<byte>
        {
            public Memory<byte> Memory { get; } = GC.AllocateUninitializedArray<byte>(BlockSize, pinned: true);

            public void Dispose() => pool.Return(this);
        }
    }
}
