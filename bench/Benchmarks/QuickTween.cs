using System.Diagnostics;
using System.Globalization;
using Casino.Engine.Hosts;
using Pelk;

namespace Casino.Benchmarks;

/// <summary>
/// "tween [count]": the kit tween updater's cost per frame with that many live tweens (500 unless
/// told), headless, frames timed one by one after a wall-clock warm-up. The updater's share is the
/// frame with it minus the same frame with the updater switched off; allocation is counted on this
/// thread over the same frames. A second run has every fifth tween start itself again from its
/// completion action (the pool handing out and taking back objects).
/// </summary>
internal static class QuickTween
{
    private const int Frames = 2000;
    private const double WarmUpSeconds = 2;

    public static int Run(int tweens = TweenLoad.DefaultTweens)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"{tweens} live kit tweens (float, vector and move over all 31 eases); {Environment.ProcessorCount} processors"));
        foreach (bool relaunching in new[] { false, true })
        {
            using var host = new HeadlessHost();
            var load = host.Invoke(() => TweenLoad.Build(host.World, tweens, relaunching));
            var updater = host.Invoke(() => SimpleTween.Instance)!;
            WarmUp(host, WarmUpSeconds);

            var with = Measure(host, out long withBytes);
            updater.Enabled = false;
            var without = Measure(host, out _);
            updater.Enabled = true;
            int pool = host.Invoke(() => SimpleTween.tweenObjects.Count);
            int busy = host.Invoke(() => SimpleTween.tweenObjects.Count(t => !t.IsFree));

            string what = relaunching ? "every fifth relaunched by its completion" : "all repeating";
            Console.WriteLine(string.Create(inv,
                $"  {what}: {busy} busy of {pool} pooled, {load.Relaunched} relaunched"));
            Console.WriteLine(string.Create(inv,
                $"    frame {with.Mean:0.0000} ms mean (p99 {with.P99:0.0000}), without the updater {without.Mean:0.0000} ms; "
                + $"updater {Math.Max(0, with.Mean - without.Mean):0.0000} ms a frame; {PerFrame(withBytes)} bytes allocated per frame"));
        }
        return 0;
    }

    private static void WarmUp(HeadlessHost host, double seconds)
    {
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < seconds) host.Step();
    }

    private static string PerFrame(long bytes) => (bytes / (double)Frames).ToString("0.##", CultureInfo.InvariantCulture);

    private static (double Mean, double P99) Measure(HeadlessHost host, out long allocated)
    {
        var ticks = new long[Frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double toMs = 1000.0 / Stopwatch.Frequency;
        Array.Sort(ticks);
        double mean = 0;
        foreach (var t in ticks) mean += t;
        mean = mean / Frames * toMs;
        return (mean, ticks[(int)Math.Ceiling(Frames * 0.99) - 1] * toMs);
    }
}
