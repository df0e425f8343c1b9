using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Casino.Benchmarks;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Image = Raylib_cs.Image;
using Raylib_cs;

namespace Casino.WindowTool;

/// <summary>
/// "draw": the frame benchmark's sprites in the real window, drawn by the engine (scene
/// drawer and raylib renderer) and by plain raylib calls with the same textures, places, sizes and
/// tints, in alternate frames of one run with vsync off. Each frame is timed from before the draw
/// to after EndDrawing (the buffer swap), and split where the quads are handed to GL: with a
/// software GL the flush and the swap rasterise, and take the same time whoever queued the quads,
/// so the part before them is where the engine's own cost shows. The world is ticked outside the
/// timed part; a third series times the host's whole frame as the program runs it.
/// </summary>
internal static class DrawBench
{
    private const int Sprites = 1000;
    private const int Frames = 600;
    private const double WarmUpSeconds = 2;

    public static int Run(IReadOnlyList<string> args)
    {
        string? screenshots = null;
        for (int i = 0; i + 1 < args.Count; i++)
            if (args[i] == "--screenshots") screenshots = args[i + 1];
        Log.AddSink(new ConsoleLogSink());
        var hostOptions = RaylibHostOptions.FromArgs(args);
        hostOptions = hostOptions with
        {
            FontDirectory = RaylibRenderer.FindFontDirectory(),
            Window = hostOptions.Window with { Title = "Casino draw bench", VSync = false, Resizable = false, MaxFrameRate = 0, Msaa = !args.Contains("--no-msaa") },
        };
        using var host = new RaylibHost(hostOptions);
        var scene = FrameScene.Build(host.World, host.Renderer, nodes: Sprites, labels: 0, tweens: 0);
        host.RunFrame(1 / 60f); // wakes the scene and lays it out
        var viewport = host.Screen.ViewportFor(host.World);
        var raw = RawSprite.From(scene, viewport);
        var clear = ToColor(hostOptions.LetterboxColor);
        var drawer = new SceneDrawer();
        var stamping = new DrawBenchRenderer(host.Renderer);

        var ours = new Series(Frames);
        var plain = new Series(Frames);
        var hostFrame = new Series(Frames);
        var ticks = new Series(Frames);
        long oursBytes = 0;

        void OursFrame(Series? into)
        {
            long tick0 = Stopwatch.GetTimestamp();
            host.RunFrame(1 / 60f);
            long t0 = Stopwatch.GetTimestamp();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            drawer.Draw(host.World, stamping, viewport);
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            if (into == null) return;
            oursBytes += GC.GetAllocatedBytesForCurrentThread() - bytes0;
            into.Add(t0, stamping.EndFrameStamp, t1, t2);
            ticks.Add(tick0, t0, t0, t0);
        }

        void RawFrame(Series? into)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            foreach (ref readonly var s in raw.AsSpan())
                Raylib.DrawTexturePro(s.Texture, s.Source, s.Dest, Vector2.Zero, 0, s.Tint);
            long issued = Stopwatch.GetTimestamp();
            // the renderer hands its batch to GL at the end of its frame; so does this, to split both at the same point
            Rlgl.DrawRenderBatchActive();
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            into?.Add(t0, issued, t1, t2);
        }

        void HostFrame(Series? into)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunOneFrame();
            long t1 = Stopwatch.GetTimestamp();
            into?.Add(t0, t1, t1, t1);
        }

        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < WarmUpSeconds)
        {
            RawFrame(null);
            OursFrame(null);
            HostFrame(null);
        }
        // alternate frame by frame, so that anything else the machine does falls on every series alike
        for (int i = 0; i < Frames; i++)
        {
            RawFrame(plain);
            OursFrame(ours);
            HostFrame(hostFrame);
        }
        int quads = host.Renderer.Stats.Quads;

        string folder = Path.GetFullPath(screenshots ?? Path.Combine("artifacts", "bench-draw"));
        Directory.CreateDirectory(folder);
        string oursShot = Path.Combine(folder, "ours.png"), rawShot = Path.Combine(folder, "raw.png");
        var oursImage = Capture(() => { Raylib.ClearBackground(clear); drawer.Draw(host.World, host.Renderer, viewport); });
        var rawImage = Capture(() =>
        {
            Raylib.ClearBackground(clear);
            foreach (ref readonly var s in raw.AsSpan())
                Raylib.DrawTexturePro(s.Texture, s.Source, s.Dest, Vector2.Zero, 0, s.Tint);
        });
        Raylib.ExportImage(oursImage, oursShot);
        Raylib.ExportImage(rawImage, rawShot);
        var (differing, maxDiff) = Compare(oursImage, rawImage);
        Raylib.UnloadImage(oursImage);
        Raylib.UnloadImage(rawImage);

        var inv = CultureInfo.InvariantCulture;
        var w = hostOptions.Window;
        Console.WriteLine(string.Create(inv,
            $"draw bench: {raw.Length} sprites ({scene.Textures.Count} textures of 64x64, {quads} quads drawn by the engine), window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, vsync off, MSAA {(host.Multisampled ? "4x" : w.Msaa ? "off (software GL)" : "off")}, {Frames} frames each after {WarmUpSeconds:0.#} s of warm-up, {Environment.ProcessorCount} processors"));
        Console.WriteLine("  ms per frame, from before the draw to after EndDrawing; then its parts: draw calls, GL batch flush, EndDrawing (swap)");
        Console.WriteLine("  raw raylib (DrawTexturePro)     " + plain.Describe());
        Console.WriteLine("  ours (SceneDrawer + renderer)   " + ours.Describe() + string.Create(inv, $"; {oursBytes / (double)Frames:0.##} bytes allocated per frame"));
        Console.WriteLine("  ours, whole host frame          " + hostFrame.DescribeWhole() + " (input, tick, draw, swap)");
        Console.WriteLine("  input + tick (not in the above) " + ticks.DescribeWhole());
        Console.WriteLine(string.Create(inv,
            $"ratio ours/raw: {ours.Mean / plain.Mean:0.00}x mean, {ours.Percentile(0.5) / plain.Percentile(0.5):0.00}x p50, {ours.Percentile(0.99) / plain.Percentile(0.99):0.00}x p99; draw calls alone {ours.IssueMean / plain.IssueMean:0.00}x mean"));
        Console.WriteLine(string.Create(inv,
            $"screenshots: {oursShot} and {rawShot}: {differing} of {Raylib.GetScreenWidth() * Raylib.GetScreenHeight()} pixels differ, by at most {maxDiff} in a channel"));
        return 0;
    }

    private static Image Capture(Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }

    private static unsafe (int Differing, int MaxDiff) Compare(Image a, Image b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return (-1, 255);
        var ca = Raylib.LoadImageColors(a);
        var cb = Raylib.LoadImageColors(b);
        int differing = 0, max = 0;
        for (int i = 0, n = a.Width * a.Height; i < n; i++)
        {
            int d = Math.Max(Math.Max(Math.Abs(ca[i].R - cb[i].R), Math.Abs(ca[i].G - cb[i].G)), Math.Abs(ca[i].B - cb[i].B));
            if (d == 0) continue;
            differing++;
            max = Math.Max(max, d);
        }
        Raylib.UnloadImageColors(ca);
        Raylib.UnloadImageColors(cb);
        return (differing, max);
    }

    private static Color ToColor(ColorF c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>One sprite as a plain raylib call: the image's texture, its window rect and its colour.</summary>
    private readonly record struct RawSprite(Texture2D Texture, Rectangle Source, Rectangle Dest, Color Tint)
    {
        public static RawSprite[] From(FrameScene scene, CanvasViewport viewport)
        {
            var list = new RawSprite[scene.Images.Count];
            float scale = viewport.Scale;
            for (int i = 0; i < list.Length; i++)
            {
                var img = scene.Images[i];
                var tex = ((RaylibTexture)img.Sprite!.Texture).Texture;
                var (min, size) = img.Node.Rect!.WorldRect;
                var topLeft = viewport.CanvasToWindow(new Vector2(min.X, min.Y + size.Y));
                list[i] = new RawSprite(tex, new Rectangle(0, 0, tex.Width, tex.Height),
                    new Rectangle(topLeft.X, topLeft.Y, size.X * scale, size.Y * scale), ToColor(img.Color * img.Tint));
            }
            return list;
        }
    }

    /// <summary>Frame times in stopwatch ticks: the whole frame, and its draw calls, flush and swap.</summary>
    private sealed class Series(int capacity)
    {
        private readonly List<long> _whole = new(capacity);
        private readonly List<long> _issue = new(capacity);
        private readonly List<long> _flush = new(capacity);
        private readonly List<long> _swap = new(capacity);

        /// <summary>Timestamps: start, draw calls issued, batch flushed, frame ended.</summary>
        public void Add(long start, long issued, long flushed, long end)
        {
            _whole.Add(end - start);
            _issue.Add(issued - start);
            _flush.Add(flushed - issued);
            _swap.Add(end - flushed);
        }

        public double Mean => Ms(_whole.Average());
        public double IssueMean => Ms(_issue.Average());

        public double Percentile(double p) => Percentile(_whole, p);

        private static double Percentile(List<long> values, double p)
        {
            var sorted = values.Order().ToArray();
            return Ms(sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * p) - 1, 0, sorted.Length - 1)]);
        }

        public string DescribeWhole() => string.Create(CultureInfo.InvariantCulture,
            $"{Mean:0.000} mean, p50 {Percentile(0.5):0.000}, p99 {Percentile(0.99):0.000}");

        public string Describe() => DescribeWhole() + string.Create(CultureInfo.InvariantCulture,
            $" = draw calls {IssueMean:0.000} (p50 {Percentile(_issue, 0.5):0.000}, p99 {Percentile(_issue, 0.99):0.000}) + flush {Ms(_flush.Average()):0.000} + swap {Ms(_swap.Average()):0.000}");

        private static double Ms(double ticks) => ticks * 1000.0 / Stopwatch.Frequency;
    }
}
