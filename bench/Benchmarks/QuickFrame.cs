/*
 * Builds the frame scene, warms it up, then runs Measure three times on the same host: the full
 * step, the step with drawing off, and the draw walk alone. The passes follow one another on one
 * live world, so its clock has moved on between them and the tick and draw means need not add up
 * exactly to the full frame's. Run then prints the scene's size, the renderer's counts and each
 * pass's figures.
 */
using System.Diagnostics;
using System.Globalization;
using Casino.Engine.Hosts;
using Casino.Engine.Tweens;

namespace Casino.Benchmarks;

/// <summary>
/// "frame [nodes]": the headless frame figure in a few seconds (1000 nodes unless told), without the benchmark harness. Frames are
/// timed one by one after a wall-clock warm-up; allocation is counted on this thread over the same frames.
/// </summary>
internal static class QuickFrame
{
    private const int Frames = 1000;
    private const double WarmUpSeconds = 2;

    public static int Run(int nodes = FrameScene.DefaultNodes)
    {
        using var host = new HeadlessHost { DrawFrames = true };
        var scene = FrameScene.Build(host.World, host.Renderer, nodes);
        int warm = FrameScene.WarmUp(host, WarmUpSeconds);

        var frame = Measure(host, static h => h.Step(), out long frameBytes);
        // With drawing off, the same Step call times the tick alone; DrawNow then draws without
        // ticking.
        host.DrawFrames = false;
        var tick = Measure(host, static h => h.Step(), out long tickBytes);
        var draw = Measure(host, static h => h.DrawNow(), out long drawBytes);
        // One full frame with drawing back on comes before the renderer's counts are read.
        host.DrawFrames = true;
        host.Step();
        var stats = host.Renderer.Stats;

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"scene: {scene.NodeCount} nodes under one canvas ({scene.Images.Count} images over {scene.Textures.Count} textures, {scene.Labels.Count} labels of which {scene.CountingLabels.Count} count down), {TweenManager.For(host.World).TotalPlaying} tweens playing"));
        Console.WriteLine(string.Create(inv,
            $"per frame drawn: {stats.Quads} quads, {stats.Glyphs} glyphs; warm-up {warm} frames over {WarmUpSeconds:0.#} s; {Environment.ProcessorCount} processors"));
        Console.WriteLine(string.Create(inv, $"  tick only:  {tick.Mean:0.000} ms mean, p99 {tick.P99:0.000} ms, {PerFrame(tickBytes)} bytes allocated per frame"));
        Console.WriteLine(string.Create(inv, $"  draw only:  {draw.Mean:0.000} ms mean, p99 {draw.P99:0.000} ms, {PerFrame(drawBytes)} bytes allocated per frame"));
        Console.WriteLine(string.Create(inv,
            $"headless frame: {frame.Mean:0.000} ms mean, p99 {frame.P99:0.000} ms, {PerFrame(frameBytes)} bytes allocated per frame"));
        return 0;
    }

    /// <summary>
    /// Divides by the same Frames that Measure loops over: 24 bytes in 1000 frames prints as 0.02.
    /// </summary>
    private static string PerFrame(long bytes) => (bytes / (double)Frames).ToString("0.##", CultureInfo.InvariantCulture);

    private static (double Mean, double P99) Measure(HeadlessHost host, Action<HeadlessHost> frame, out long allocated)
    {
        // Allocated before the first byte count, so the array is not charged to the frames.
        var ticks = new long[Frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame(host);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double toMs = 1000.0 / Stopwatch.Frequency;
        Array.Sort(ticks);
        double mean = 0;
        foreach (var t in ticks) mean += t;
        mean = mean / Frames * toMs;
        // Nearest rank in the sorted times: 1000 frames give rank 990, index 989, leaving the ten
        // slowest above it.
        double p99 = ticks[(int)Math.Ceiling(Frames * 0.99) - 1] * toMs;
        return (mean, p99);
    }
}
