using System.Numerics;
using Casino.Engine.Core;

namespace Casino.Game.Tables.Kit;

/// <summary>
/// Every coin of a screen that is flying onto a bet area, moved by one component: a flight to its
/// landing point, then a shrink to its landed scale. Flights are kept in one array of values, so a
/// busy table (hundreds of coins in the air) moves them without allocating once warm.
/// </summary>
public sealed class CoinFlights : Component
{
    private struct Flight
    {
        public Node Coin;
        public PooledCoin? Tag;
        public Vector3 From, To, ScaleFrom, ScaleTo;
        public float Elapsed, Duration;
        public bool Shrinking;
    }

    public const float ShrinkSeconds = 0.2f;

    private Flight[] _flights = new Flight[128];
    private int _count;

    public int InFlight => _count;

    /// <summary>Moves a coin (already under its area) to a local point, then shrinks it to <paramref name="landed"/>.</summary>
    public void Fly(Node coin, Vector3 localTarget, float seconds, Vector3 landed)
    {
        Cancel(coin);
        if (_count == _flights.Length) Array.Resize(ref _flights, _flights.Length * 2);
        _flights[_count++] = new Flight
        {
            Coin = coin, Tag = coin.GetComponent<PooledCoin>(), From = coin.LocalPosition, To = localTarget, ScaleTo = landed,
            Duration = MathF.Max(seconds, 1e-4f),
        };
    }

    public bool IsFlying(Node coin)
    {
        for (int i = 0; i < _count; i++) if (_flights[i].Coin == coin) return true;
        return false;
    }

    public void Cancel(Node coin)
    {
        for (int i = _count - 1; i >= 0; i--) if (_flights[i].Coin == coin) RemoveAt(i);
    }

    public void CancelAll()
    {
        Array.Clear(_flights, 0, _count);
        _count = 0;
    }

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var f = ref _flights[i];
            var coin = f.Coin;
            if (coin.IsDestroyed || !coin.ActiveSelf || f.Tag is { InPool: true })
            {
                RemoveAt(i);
                continue;
            }
            f.Elapsed += dt;
            float t = MathF.Min(1f, f.Elapsed / f.Duration);
            if (!f.Shrinking)
            {
                // Out-quad: quick off the hand, settling onto the felt.
                float e = 1f - (1f - t) * (1f - t);
                coin.LocalPosition = Vector3.Lerp(f.From, f.To, e);
                if (t >= 1f)
                {
                    f.Shrinking = true;
                    f.Elapsed = 0;
                    f.Duration = ShrinkSeconds;
                    f.ScaleFrom = coin.LocalScale;
                }
                continue;
            }
            coin.LocalScale = Vector3.Lerp(f.ScaleFrom, f.ScaleTo, t);
            if (t >= 1f) RemoveAt(i);
        }
    }

    private void RemoveAt(int i)
    {
        _flights[i] = _flights[--_count];
        _flights[_count] = default;
    }

    protected override void OnDestroy() => CancelAll();
}

/// <summary>Which pool a coin goes back to when it leaves the table.</summary>
public sealed class PooledCoin : Component
{
    public ObjectPoolUtil? Pool;
    public Casino.Engine.Ui.Image? Image;

    /// <summary>Waiting in its pool: not on the table, not drawn.</summary>
    public bool InPool { get; internal set; }

    /// <summary>Back into its pool (or gone, when the pool is).</summary>
    public static void Release(Node coin)
    {
        if (coin.IsDestroyed) return;
        var pool = coin.GetComponent<PooledCoin>()?.Pool;
        if (pool.IsAlive()) pool!.ReturnObject(coin);
        else coin.Destroy();
    }
}
