using System.Diagnostics;
using System.Globalization;

namespace Casino.Engine.Hosts;

/// <summary>
/// One window frame, in milliseconds: running the world (input, tick), handing the scene to the
/// renderer, GL drawing the batch and swapping the buffer (with a software GL this is where the
/// pixels are made), and the wait for the frame's turn. <see cref="Cost"/> is what the frame
/// needed; <see cref="Interval"/> is the time since the last frame ended, as a player sees it.
/// </summary>
/// <remarks><see cref="Captured"/>: a screenshot or a recording was saved in the frame (its time is in <see cref="Gl"/>).</remarks>
public readonly record struct FrameSample(string Scene, double Tick, double Draw, double Gl, double Wait, double Interval,
    int DrawCalls, int Quads, int Glyphs, bool Captured = false)
{
    public double Cost => Tick + Draw + Gl;
}

/// <summary>The window's last frames, kept for the smoke run and the window tools to sum up by screen.</summary>
public sealed class FrameTimings
{
    private readonly FrameSample[] _ring;
    private int _next;

    public FrameTimings(int capacity = 8192) => _ring = new FrameSample[Math.Max(1, capacity)];

    /// <summary>Frames recorded since the start (the ring keeps the last of them).</summary>
    public long Count { get; private set; }

    public void Add(in FrameSample sample)
    {
        _ring[_next] = sample;
        _next = (_next + 1) % _ring.Length;
        Count++;
    }

    /// <summary>The latest frame (default before the first).</summary>
    public FrameSample Last => Count == 0 ? default : _ring[(_next - 1 + _ring.Length) % _ring.Length];

    /// <summary>The kept frames, oldest first, optionally only those of one scene.</summary>
    public List<FrameSample> Samples(string? scene = null)
    {
        var list = new List<FrameSample>();
        int kept = (int)Math.Min(Count, _ring.Length);
        for (int i = 0; i < kept; i++)
        {
            var s = _ring[(_next - kept + i + _ring.Length) % _ring.Length];
            if (scene == null || s.Scene == scene) list.Add(s);
        }
        return list;
    }

    /// <summary>
    /// One line for a set of frames: interval and cost (mean, p99, max), the mean of each part, and
    /// the draw calls, quads and glyphs of a frame (mean, max). Frames that saved a picture are left
    /// out (and counted), as a player's frames save none. Empty for no frames.
    /// </summary>
    public static string Describe(IReadOnlyList<FrameSample> all)
    {
        var frames = all.Where(f => !f.Captured).ToList();
        if (frames.Count == 0) return "";
        var inv = CultureInfo.InvariantCulture;
        string left = frames.Count < all.Count ? string.Create(inv, $" ({all.Count - frames.Count} saving a picture left out)") : "";
        return string.Create(inv,
            $"frames {frames.Count}{left}: interval {Stats(frames, f => f.Interval)}; cost {Stats(frames, f => f.Cost)} = tick {frames.Average(f => f.Tick):0.00} + draw {frames.Average(f => f.Draw):0.00} + gl {frames.Average(f => f.Gl):0.00} (p99 {Percentile(frames, f => f.Gl, 0.99):0.00}); wait {frames.Average(f => f.Wait):0.00}; draw calls {frames.Average(f => f.DrawCalls):0.#} (max {frames.Max(f => f.DrawCalls)}), quads {frames.Average(f => f.Quads):0}, glyphs {frames.Average(f => f.Glyphs):0}");
    }

    private static string Stats(IReadOnlyList<FrameSample> frames, Func<FrameSample, double> of) =>
        string.Create(CultureInfo.InvariantCulture, $"mean {frames.Average(of):0.00} ms, p99 {Percentile(frames, of, 0.99):0.00}, max {frames.Max(of):0.00}");

    /// <summary>The nearest-rank percentile (p in 0..1).</summary>
    public static double Percentile(IReadOnlyList<FrameSample> frames, Func<FrameSample, double> of, double p)
    {
        if (frames.Count == 0) return 0;
        var sorted = frames.Select(of).Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * p) - 1, 0, sorted.Length - 1)];
    }

    internal static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
