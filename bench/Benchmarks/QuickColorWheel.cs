using System.Diagnostics;
using System.Globalization;
using Casino.Game.Tables.Reveal.ColorPrediction;

namespace Casino.Benchmarks;

/// <summary>
/// "colorwheel": the colour-prediction wheel's rounds headless, as "redblack" times a bot table's:
/// the player's coins on the board, then each round's end with the wheel spinning onto its number,
/// held, blinking and back at rest; frames timed one by one after a warm-up round, allocation and
/// gen-2 collections counted over the same frames. The table has no bots.
/// </summary>
internal static class QuickColorWheel
{
    private const int Rounds = 4;
    private const int RoundFrames = 60 * 10;

    public static int Run()
    {
        using var world = new BenchTableWorld("casino-bench-cw-", ColorPredictionScene.Name, ColorPredictionScene.Build);
        var host = world.Host;
        var table = world.Table<ColorPredicationManager>();
        var link = world.Link;
        var random = new Random(7);

        // One round: a window with the player's coins landing on the board, then its end.
        void Round(int id, Action<int>? frame)
        {
            var round = id.ToString(CultureInfo.InvariantCulture);
            link.Queue("color_prediction_timer", "20");
            link.Queue("color_prediction_status", State(round, "0", ""));
            for (int f = 0; f < RoundFrames; f++)
            {
                if (f < 13 * 6 && f % 6 == 0)
                {
                    // As an accepted stake lands: a coin from the seat onto a target.
                    var pool = table.coins[f / 6 % table.coins.Count];
                    var coin = pool.GetObject();
                    coin.Position = table.Userprofile!.Position;
                    table.m_DummyObjects.Add(coin);
                    table.Kit.Land(coin, table.m_ColliderList[random.Next(table.m_ColliderList.Count)], System.Numerics.Vector3.One, new System.Numerics.Vector3(0.8f, 0.8f, 1f));
                }
                if (f == 90) link.Queue("color_prediction_status", State(round, "1", random.Next(10).ToString(CultureInfo.InvariantCulture)));
                else if (f % 60 == 0) link.Queue("color_prediction_timer", "15");
                frame?.Invoke(f);
                host.Step();
            }
        }

        Round(1, null);
        int gen2 = GC.CollectionCount(2);
        var ticks = new long[Rounds * RoundFrames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int allocatingFrames = 0, spinning = 0, n = 0;
        long b0 = 0, t0 = 0;
        for (int r = 0; r < Rounds; r++)
        {
            Round(2 + r, f =>
            {
                if (n > 0)
                {
                    ticks[n - 1] = Stopwatch.GetTimestamp() - t0;
                    if (GC.GetAllocatedBytesForCurrentThread() != b0) allocatingFrames++;
                }
                if (table.wheelanim is { winning: >= 0, Settled: false }) spinning++;
                b0 = GC.GetAllocatedBytesForCurrentThread();
                t0 = Stopwatch.GetTimestamp();
                n++;
            });
        }
        ticks[n - 1] = Stopwatch.GetTimestamp() - t0;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int gen2During = GC.CollectionCount(2) - gen2;

        Array.Sort(ticks);
        double toMs = 1000.0 / Stopwatch.Frequency;
        double mean = ticks.Average() * toMs;
        double p99 = ticks[(int)Math.Ceiling(ticks.Length * 0.99) - 1] * toMs;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"colour wheel: {Rounds} rounds of {RoundFrames} frames, the wheel spinning in {spinning} of them, {table.RoundEnds} round ends, {host.Renderer.Stats.Quads} quads drawn"));
        Console.WriteLine(string.Create(inv,
            $"headless frame: {mean:0.000} ms mean, p99 {p99:0.000} ms, max {ticks[^1] * toMs:0.000} ms; {allocated / (double)ticks.Length:0} bytes allocated per frame, {allocatingFrames} of {ticks.Length} frames allocating; gen-2 collections during the rounds: {gen2During}"));
        return 0;
    }

    private static string State(string id, string status, string winning) =>
        "{\"code\":200,\"bot_user\":[],\"game_data\":[{\"id\":\"" + id + "\",\"status\":\"" + status + "\",\"winning\":\"" + winning
        + "\"}],\"last_winning\":[" + string.Join(",", Enumerable.Range(0, 10).Select(i => "{\"winning\":\"" + (i % 10).ToString(CultureInfo.InvariantCulture) + "\"}")) + "]}";

}
