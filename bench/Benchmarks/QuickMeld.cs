using System.Diagnostics;
using System.Globalization;
using Casino.Game.Rummy.Hand;

namespace Casino.Benchmarks;

/// <summary>
/// "meld": the cost of one evaluation of a 14-card hand in six groups, alternating a declarable
/// and a messy hand so every label changes, after a wall-clock warm-up; allocation is counted on
/// this thread over the timed calls.
/// </summary>
internal static class QuickMeld
{
    private const int Rounds = 20;
    private const int CallsPerRound = 200_000;

    public static int Run()
    {
        var inv = CultureInfo.InvariantCulture;
        var evaluator = new MeldEvaluator();
        int sink = 0;
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < 1) sink += Calls(evaluator, 10_000);

        var perCall = new double[Rounds];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < Rounds; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            sink += Calls(evaluator, CallsPerRound);
            perCall[r] = (Stopwatch.GetTimestamp() - t0) * 1e9 / Stopwatch.Frequency / CallsPerRound;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(perCall);
        Console.WriteLine(string.Create(inv,
            $"meld evaluation of a 14-card hand in six groups: median {perCall[Rounds / 2]:0.0} ns, best {perCall[0]:0.0} ns, worst {perCall[^1]:0.0} ns a call; "
            + $"{allocated} bytes allocated over {Rounds * (long)CallsPerRound} calls (checksum {sink})"));
        return 0;
    }

    private static int Calls(MeldEvaluator evaluator, int calls)
    {
        int sink = 0;
        for (int i = 0; i < calls; i += 2)
        {
            sink += evaluator.Evaluate(MeldHands.Declarable, MeldHands.WildRank, RummyVariant.Point).numofmatch;
            sink += evaluator.Evaluate(MeldHands.Messy, MeldHands.WildRank, RummyVariant.Point).numofmatch;
        }
        return sink;
    }
}
