/*
 * Checks that a 4096-byte block returned to a BlockPoolFactory pool is handed out again on the
 * next rent, until the factory's Trim drops it.
 */
using Casino.Sandbox.Http;

namespace Casino.Sandbox.Tests;

/// <summary>Kestrel's buffers: reused while traffic lasts, dropped when a burst is over.</summary>
public sealed class BlockPoolTests
{
    [Fact]
    public void Returned_blocks_are_reused_until_trimmed()
    {
        using var factory = new BlockPoolFactory();
        using var pool = factory.Create();
        var first = pool.Rent();
        var second = pool.Rent();
        Assert.Equal(4096, first.Memory.Length);
        Assert.False(first.Memory.Equals(second.Memory));
        var memory = first.Memory;
        first.Dispose();

        var again = pool.Rent();
        Assert.True(again.Memory.Equals(memory));
        again.Dispose();
        second.Dispose();

        // Both blocks have been returned by now, so a fresh block equal to neither shows that Trim
        // let go of both.
        factory.Trim();
        using var fresh = pool.Rent();
        Assert.False(fresh.Memory.Equals(memory));
        Assert.False(fresh.Memory.Equals(second.Memory));
    }

    [Fact]
    public void A_buffer_larger_than_a_block_is_not_the_pool_s_to_give()
    {
        using var factory = new BlockPoolFactory();
        using var pool = factory.Create();

        Assert.Equal(4096, pool.MaxBufferSize);
        // One byte over MaxBufferSize is refused, not served by a larger buffer.
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Rent(4097));
    }
}
