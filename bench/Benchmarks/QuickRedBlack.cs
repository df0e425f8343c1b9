using System.Diagnostics;
using System.Globalization;
using Casino.Engine.Core;
using Casino.Engine.Tweens;
using Casino.Game.Tables.CardDeal.JhandiMunda;
using Casino.Game.Tables.CardDeal.AndarBahar;
using Casino.Game.Tables.CardDeal.RedBlack;
using Casino.Game.Tables.Kit;
using Casino.Game.Tables.Reveal.SevenUpDown;

namespace Casino.Benchmarks;

/// <summary>What the bench needs of one bot table: its scene, its two events and a state record of it.</summary>
internal sealed record BenchTable<TState>(string Title, string Scene, Action<Scene> Build, string ClockEvent, string StateEvent,
    Func<string, string, string> State, Action<BotTable<TState>>? Prepare = null) where TState : class, ITimedRound;

/// <summary>
/// "redblack [coins]", "andarbahar [coins]", "jhandimunda [coins]", "baccarat [coins]", "sevenupdown [coins]", "dragontiger [coins]", "headtail [coins]": a bot table's round headless,
/// six bots throwing and the given number of coins (300 unless told) kept in flight onto the bet areas; frames timed
/// one by one after a warm-up, allocation and gen-2 collections counted over the same frames. Also the frames from a
/// state event's arrival to the frame that shows it.
/// </summary>
internal static class QuickRedBlack
{
    private const int Frames = 1200;

    public const int MaxCoins = 5000;

    public static readonly BenchTable<RBRootObject> RedBlack = new("red and black", RedBlackScene.Name, RedBlackScene.Build, "red_black_timer", "red_black_status", State);

    public static readonly BenchTable<RootObject> AndarBahar = new("andar bahar", AndarBaharScene.Name, AndarBaharScene.Build, "ander_bahar_timer", "ander_bahar_status",
        (status, id) => State(status, id).Replace("\"status\":", "\"main_card\":\"RP8\",\"status\":", StringComparison.Ordinal));

    public static readonly BenchTable<JMRootObject> JhandiMunda = new("jhandi munda", JhandiMundaScene.Name, JhandiMundaScene.Build, "jhandi_munda_timer", "jhandi_munda_status", State,
        table => { foreach (var die in ((JhandiMundaManager)table).m_alldice) die.Node.SetActive(true); });

    public static readonly BenchTable<Casino.Game.Tables.CardDeal.Baccarat.BacRoot> Baccarat = new("baccarat", Casino.Game.Tables.CardDeal.Baccarat.BaccaratScene.Name,
        Casino.Game.Tables.CardDeal.Baccarat.BaccaratScene.Build, "baccarat_timer", "baccarat_status", State);

    public static readonly BenchTable<sevenupdownRootObject> SevenUpDown = new("7 up down", SevenUpDownScene.Name, SevenUpDownScene.Build, "seven_up_down_timer", "seven_up_down_status",
        (status, id) => State(status, id).Replace("\"status\":", "\"main_card\":\"\",\"winning\":\"\",\"status\":", StringComparison.Ordinal));

    public static readonly BenchTable<Casino.Game.Tables.Reveal.DragonTiger.DTSocketResponse> DragonTiger = new("dragon tiger", Casino.Game.Tables.Reveal.DragonTiger.DragonTigerScene.Name,
        Casino.Game.Tables.Reveal.DragonTiger.DragonTigerScene.Build, "dragon_tiger_timer", "dragon_tiger_status", State);

    public static readonly BenchTable<Casino.Game.Tables.Reveal.HeadTail.HTRootObject> HeadTail = new("head and tail", Casino.Game.Tables.Reveal.HeadTail.HeadTailScene.Name,
        Casino.Game.Tables.Reveal.HeadTail.HeadTailScene.Build, "head_tail_timer", "head_tail_status",
        (status, id) => State(status, id).Replace("\"code\":200,", "\"code\":200,\"my_head_bet\":\"100\",\"my_tail_bet\":\"0\",", StringComparison.Ordinal));

    /// <summary>Every bench case by its command, each run with the coins to keep in flight.</summary>
    public static readonly IReadOnlyDictionary<string, Func<int, int>> Cases = new Dictionary<string, Func<int, int>>(StringComparer.Ordinal)
    {
        ["redblack"] = coins => Run(RedBlack, coins),
        ["andarbahar"] = coins => Run(AndarBahar, coins),
        ["jhandimunda"] = coins => Run(JhandiMunda, coins),
        ["baccarat"] = coins => Run(Baccarat, coins),
        ["sevenupdown"] = coins => Run(SevenUpDown, coins),
        ["dragontiger"] = coins => Run(DragonTiger, coins),
        ["headtail"] = coins => Run(HeadTail, coins),
    };

    public static int Run<TState>(BenchTable<TState> table, int inFlight = 300) where TState : class, ITimedRound
    {
        using var world = new BenchTableWorld("casino-bench-rb-", table.Scene, table.Build);
        var host = world.Host;
        var rb = world.Table<BotTable<TState>>();
        var link = world.Link;
        host.Invoke(() => link.Send(table.ClockEvent, "20"));
        host.Invoke(() => link.Send(table.StateEvent, table.State("0", "1")));
        host.Invoke(() => table.Prepare?.Invoke(rb));

        var random = new Random(7);
        var flights = new Queue<(Node Coin, long Frame)>();
        long frameNo = 0, thrown = 0;
        // Thrown each frame: a flight lasts 0.8 s, so this keeps the count in the air.
        double perFrame = inFlight / (1.0 * 60), owed = 0;
        void Throw()
        {
            frameNo++;
            owed += perFrame;
            for (; owed >= 1; owed--)
            {
                // In turn over the chips, so each pool gets back what it hands out and stays warm.
                var pool = rb.coins[(int)(thrown++ % rb.coins.Count)];
                var coin = pool.GetObject();
                coin.Position = rb.userprofile!.Position;
                rb.Kit.Land(coin, rb.m_ColliderList[random.Next(rb.m_ColliderList.Count)], rb.Kit.initialScale, rb.Kit.targetScale);
                flights.Enqueue((coin, frameNo));
            }
            // Landed coins of a busy round stay a while, then the oldest go, so the table holds a round's worth.
            while (flights.Count > 2 * inFlight)
            {
                var (old, _) = flights.Dequeue();
                pool_return(old);
            }
        }
        static void pool_return(Node coin) => PooledCoin.Release(coin);

        for (int i = 0; i < 1500; i++)
        {
            host.Invoke(Throw);
            host.Step();
        }
        // The round ends as a round does: every bot coin back in its pool, which is now warm.
        host.Invoke(() =>
        {
            foreach (var coin in rb.m_DummyObjects) PooledCoin.Release(coin);
            rb.m_DummyObjects.Clear();
        });
        int gen2 = GC.CollectionCount(2);
        var ticks = new long[Frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int allocatingFrames = 0;
        for (int i = 0; i < Frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Throw();
            if (i % 60 == 0) link.Send(table.ClockEvent, "15");
            host.Step();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            if (GC.GetAllocatedBytesForCurrentThread() != b0) allocatingFrames++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int gen2During = GC.CollectionCount(2) - gen2;
        host.DrawFrames = false;
        var tickOnly = new long[Frames / 4];
        for (int i = 0; i < tickOnly.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Throw();
            host.Step();
            tickOnly[i] = Stopwatch.GetTimestamp() - t0;
        }
        var drawOnly = new long[Frames / 4];
        for (int i = 0; i < drawOnly.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.DrawNow();
            drawOnly[i] = Stopwatch.GetTimestamp() - t0;
        }
        host.DrawFrames = true;
        int flying = 0;
        foreach (var (coin, _) in flights) if (coin.IsAlive() && rb.Kit.Flights!.IsFlying(coin)) flying++;

        // A state event to the frame that shows it: delivered before a frame, shown by its end.
        long handled = rb.StatesHandled;
        link.Queue(table.StateEvent, table.State("0", "4242"));
        host.Step();
        int latency = rb.StatesHandled > handled && rb.RoundId == "4242" ? 1 : -1;

        Array.Sort(ticks);
        double toMs = 1000.0 / Stopwatch.Frequency;
        double mean = ticks.Average() * toMs;
        double p99 = ticks[(int)Math.Ceiling(Frames * 0.99) - 1] * toMs;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("coins made per pool: " + string.Join(", ", rb.coins.Select(p => p.Made.ToString(inv))));
        Console.WriteLine(string.Create(inv,
            $"{table.Title} round: {flying} coins in flight, {rb.m_DummyObjects.Count} bot coins on the table, {rb.m_Bots.Count} bots, {host.Renderer.Stats.Quads} quads drawn, {host.Renderer.Pass3D.LastDrawCount} meshes in the last 3D pass"));
        Console.WriteLine(string.Create(inv,
            $"headless frame: {mean:0.000} ms mean, p99 {p99:0.000} ms; {allocated / (double)Frames:0} bytes allocated per frame, {allocatingFrames} of {Frames} frames allocating; gen-2 collections during the round: {gen2During}"));
        Array.Sort(tickOnly);
        Array.Sort(drawOnly);
        Console.WriteLine(string.Create(inv,
            $"  tick only: {tickOnly.Average() * toMs:0.000} ms mean, p99 {tickOnly[tickOnly.Length * 99 / 100] * toMs:0.000} ms; draw only: {drawOnly.Average() * toMs:0.000} ms mean, p99 {drawOnly[drawOnly.Length * 99 / 100] * toMs:0.000} ms"));
        Console.WriteLine(string.Create(inv, $"state event shown {latency} frame(s) after it arrived"));
        return 0;
    }

    private static string State(string status, string id = "1") =>
        "{\"code\":200,\"bot_user\":[" + string.Join(",", Enumerable.Range(1, 6).Select(i => "{\"name\":\"Bot " + i.ToString(CultureInfo.InvariantCulture) + "\",\"avatar\":\"\"}"))
        + "],\"game_data\":[{\"id\":\"" + id + "\",\"status\":\"" + status + "\"}],\"game_cards\":[],\"last_winning\":[]}";

}
