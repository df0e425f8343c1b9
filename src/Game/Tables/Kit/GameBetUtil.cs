using System.Collections;
using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Scheduling;
using Casino.Engine.Time;
using Casino.Engine.Tweens;
using Casino.Engine.Ui;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Tables.Kit;

/// <summary>
/// The table-alive routines of one screen: the simulated bets of bots and online users, the landing
/// point of a coin, and the coin scales. Its state (whether the runs go on, the scales) belongs to
/// the screen that owns it, so one table's end never stops another's runs.
/// </summary>
public sealed class GameBetUtil
{
    private readonly Random _random;

    public GameBetUtil(Random? random = null) => _random = random ?? new Random();

    public Vector3 initialScale = new(0.4f, 0.4f, 0.4f);
    public Vector3 targetScale = new(0.3f, 0.3f, 0.3f);

    /// <summary>Moves the screen's coins onto the areas; without it the coins fly by tweens.</summary>
    public CoinFlights? Flights;

    /// <summary>The simulated runs go on while set.</summary>
    public bool isBetting { get; private set; }

    public Random Random => _random;

    /// <summary>Where the bots' and online users' coins go: the table's own lists.</summary>
    public sealed record RunTargets(
        IReadOnlyList<ObjectPoolUtil> Coins,
        IReadOnlyList<Node> Areas,
        /// <summary>The bot seats' coin points.</summary>
        IReadOnlyList<Node> Profiles,
        Node? OnlineUser,
        List<Node> DummyObjects,
        IReadOnlyList<Text> AreaTexts);

    /// <summary>One simulated run; the screen starts it as its own routine, so leaving the screen ends it.</summary>
    public IEnumerator StartBet(RunTargets t, bool isAI, IClock clock)
    {
        CommonLog(isAI ? "AIBet started" : "OnlineBet started");
        isBetting = true;
        var pause = new Pause(clock);
        while (isBetting)
        {
            if (t.Coins.Count > 0 && t.Areas.Count > 0)
            {
                if (isAI && t.Profiles.Count > 0)
                {
                    int c = _random.Next(t.Coins.Count), a = _random.Next(t.Areas.Count);
                    Throw(t, c, a, t.Profiles[_random.Next(t.Profiles.Count)]);
                }
                else if (!isAI && t.OnlineUser.IsAlive())
                {
                    int a = _random.Next(t.Areas.Count), c = _random.Next(t.Coins.Count);
                    Throw(t, c, a, t.OnlineUser!);
                }
            }
            yield return pause.For(0.2f + (float)_random.NextDouble() * 0.4f);
        }
        CommonLog(isAI ? "AIBet finished" : "OnlineBet finished");
    }

    public void StopBet() => isBetting = false;

    private void Throw(RunTargets t, int c, int a, Node from)
    {
        var pool = t.Coins[c];
        if (!pool.IsAlive()) return;
        var area = t.Areas[a];
        if (a < t.AreaTexts.Count) AddToText(t.AreaTexts[a], GetIntegerFromString(pool.Node.Name));
        var coin = pool.GetObject();
        coin.Position = from.Position;
        t.DummyObjects.Add(coin);
        Land(coin, area, initialScale, targetScale);
        AudioManager._instance?.PlayCoinDrop();
    }

    /// <summary>Moves a coin onto an area: re-parented keeping its place, then a flight to a random point and a shrink.</summary>
    public void Land(Node coin, Node area, Vector3 thrown, Vector3 landed, float seconds = 0.8f)
    {
        coin.SetParent(area, worldPositionStays: true);
        coin.LocalScale = thrown;
        if (Flights.IsAlive())
        {
            Flights!.Fly(coin, GetRandomPositionInCollider(area), seconds, landed);
            return;
        }
        ByTweens(coin, GetRandomPositionInCollider(area), seconds, landed);
    }

    // Apart, so that its closure is made only when it runs, not on every landing.
    private static void ByTweens(Node coin, Vector3 target, float seconds, Vector3 landed) =>
        coin.DOLocalMove(target, seconds).OnComplete(() =>
        {
            if (coin.IsAlive()) coin.DOScale(landed, 0.2f);
        });

    /// <summary>
    /// The end-of-round collection: every second coin from the front leaves at once (about a
    /// third), the rest gather on <paramref name="firstMovePosition"/>, spread over the winning
    /// area, and go on to the seats: up to ten to the player when the player staked, the others to
    /// random bot seats. <paramref name="arrived"/> runs for every coin that reaches a seat.
    /// </summary>
    public void MoveAllCoinsIntoTop(List<Node> dummyObjects, Node firstMovePosition, IReadOnlyList<Node> colliderList, string winning,
        decimal andarAmount, decimal baharAmount, Node? userProfile, IReadOnlyList<Node> profiles, Action? arrived)
        => MoveAllCoinsIntoTop(dummyObjects, firstMovePosition, colliderList, winning, andarAmount > 0 || baharAmount > 0, userProfile, profiles, arrived);

    /// <summary>The same collection for a table whose player may have staked on any area: <paramref name="staked"/> sends coins to the player's seat.</summary>
    public void MoveAllCoinsIntoTop(List<Node> dummyObjects, Node firstMovePosition, IReadOnlyList<Node> colliderList, string winning,
        bool staked, Node? userProfile, IReadOnlyList<Node> profiles, Action? arrived)
    {
        for (int i = 0; i < dummyObjects.Count / 2; i++)
        {
            PooledCoin.Release(dummyObjects[i]);
            dummyObjects.RemoveAt(i);
        }
        if (!int.TryParse(winning, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) || index < 0 || index >= colliderList.Count)
        {
            Log.Warning("Coin collection: no winning area " + winning);
            return;
        }
        var area = colliderList[index];
        int toPlayer = 0;
        bool gathered = false, spread = false;
        foreach (var coin in dummyObjects.ToArray())
        {
            if (!coin.IsAlive()) continue;
            coin.DOKill();
            Flights?.Cancel(coin);
            coin.SetParent(firstMovePosition, worldPositionStays: true);
            coin.DOLocalMove(Vector3.Zero, 0.6f).OnComplete(() =>
            {
                if (!coin.IsAlive() || !area.IsAlive()) return;
                if (!gathered)
                {
                    gathered = true;
                    AudioManager._instance?.PlayCoinDrop();
                }
                coin.SetParent(area, worldPositionStays: true);
                coin.DOLocalMove(GetRandomPositionInCollider(area), 0.6f).OnComplete(() =>
                {
                    if (!coin.IsAlive()) return;
                    if (!spread)
                    {
                        spread = true;
                        AudioManager._instance?.PlayCoinDrop();
                    }
                    Node? seat;
                    if (toPlayer < 10 && staked && userProfile.IsAlive())
                    {
                        toPlayer++;
                        seat = userProfile;
                    }
                    else seat = profiles.Count > 0 ? profiles[_random.Next(profiles.Count)] : null;
                    MoveCoinToSeat(coin, seat, dummyObjects, arrived);
                });
            });
        }
    }

    private static void MoveCoinToSeat(Node coin, Node? seat, List<Node> dummyObjects, Action? arrived)
    {
        void Done()
        {
            dummyObjects.Remove(coin);
            PooledCoin.Release(coin);
            arrived?.Invoke();
        }
        if (seat is not { IsDestroyed: false } s)
        {
            Done();
            return;
        }
        coin.SetParent(s, worldPositionStays: true);
        coin.DOLocalMove(Vector3.Zero, 0.7f).OnComplete(Done);
    }

    /// <summary>A point inside the area's rectangle, in its local coordinates.</summary>
    public Vector3 GetRandomPositionInCollider(Node area)
    {
        if (area.Rect is not { } rect) return Vector3.Zero;
        var (xMin, yMin, w, h) = rect.LocalRect;
        float x = xMin + (float)_random.NextDouble() * w;
        float y = yMin + (float)_random.NextDouble() * h;
        return new Vector3(x, y, 0);
    }

    /// <summary>Adds to the integer a total text shows (0 when it shows none).</summary>
    public static void AddToText(Text text, long amount)
    {
        if (!text.IsAlive()) return;
        long.TryParse(text.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long shown);
        text.Value = (shown + amount).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The value of a text's digits in order; 0 without digits, int.MaxValue when too big.</summary>
    public static int GetIntegerFromString(string? text)
    {
        long value = 0;
        bool any = false;
        foreach (char ch in text ?? "")
        {
            if (ch < '0' || ch > '9') continue;
            any = true;
            value = value * 10 + (ch - '0');
            if (value > int.MaxValue) return int.MaxValue;
        }
        return any ? (int)value : 0;
    }

    private static void CommonLog(string line) => Log.Info(line);

    /// <summary>One run's wait between throws, used again for every throw (scaled time, as the table's).</summary>
    private sealed class Pause(IClock clock) : IRoutineWait
    {
        private double _until;

        public Pause For(float seconds)
        {
            _until = clock.Time + seconds;
            return this;
        }

        public bool KeepWaiting => clock.Time < _until;
    }
}
