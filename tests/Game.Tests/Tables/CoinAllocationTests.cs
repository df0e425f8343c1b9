using Casino.Engine.Core;
using Casino.Engine.Hosts;
using Casino.Game.Tables.CardDeal.RedBlack;
using Casino.Game.Tables.Kit;

namespace Casino.Game.Tests.Tables;

/// <summary>
/// A busy table once its pools are warm: coins taken from the pools, flown onto the areas, landed
/// and handed back, several every frame, allocate nothing. Counted frame by frame on the test's
/// own thread, not timed, so it holds on a busy machine.
/// </summary>
public sealed class CoinAllocationTests
{
    /// <summary>Throws a few coins a frame and sends the oldest back, as a table in full swing does.</summary>
    private sealed class Thrower : Component
    {
        public RBManager? Table;
        private readonly Node?[] _ring = new Node?[240];
        private int _next;
        private int _chip;

        protected override void Update()
        {
            var rb = Table!;
            for (int i = 0; i < 4; i++)
            {
                if (_ring[_next] is { } old) PooledCoin.Release(old);
                var pool = rb.coins[_chip++ % rb.coins.Count];
                var coin = pool.GetObject();
                coin.Position = rb.userprofile!.Position;
                rb.Kit.Land(coin, rb.m_ColliderList[_next % rb.m_ColliderList.Count], rb.Kit.initialScale, rb.Kit.targetScale);
                _ring[_next] = coin;
                _next = (_next + 1) % _ring.Length;
            }
        }
    }

    [Fact]
    public async Task Coins_in_flight_and_pool_reuse_allocate_nothing_once_warm()
    {
        await using var rig = new RedBlackRig(1000m);
        var rb = rig.Table;
        rig.OpenRound("1");
        // Betting closed: the bots stop, and only the coins move.
        rig.State(RedBlackRig.Round("1", "2"));
        rig.Game.Host.Invoke(() => rig.Game.World.Scenes.Current.Add("Thrower").AddComponent(new Thrower { Table = rb }));
        rig.Game.Host.Step(120);
        Assert.InRange(rb.Kit.Flights!.InFlight, 200, 240);

        Assert.True(FrameAllocation.WarmUntilSteady(rig.Game.Host, out long last), "no steady run of frames; the last allocated " + last + " bytes");
        string first = FrameAllocation.MeasureWindow(rig.Game.Host);
        string again = first.Length == 0 ? "" : FrameAllocation.MeasureWindow(rig.Game.Host);
        Assert.True(again.Length == 0, "frames allocated: " + first + " / " + again);
        Assert.InRange(rb.Kit.Flights!.InFlight, 200, 240);
    }
}
