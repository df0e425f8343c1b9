using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Hosts;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Tables.CardDeal.JhandiMunda;
using Raylib_cs;

namespace Casino.WindowTool;

/// <summary>
/// "dice [--screenshot FILE] [--rest-screenshot FILE] [--full-while-moving] [--only rolling|rest|hidden]": what the 3D pass costs a window frame. A
/// table-sized canvas with a felt-sized picture and the jhandi munda table's 3D view holding its six
/// textured dice; frames alternate between the view shown and hidden, vsync off, each timed from
/// before the world's tick to after the buffer swap, so the difference of the two series is the pass
/// and its compositing: once with the dice turning every frame, once with them at rest. The parts
/// (tick, draw, gl) show where it goes. "--only" holds one state for a while, for a profiler.
/// "--full-while-moving" draws moving dice at full quality too (the view's own coarser pictures off), to compare.
/// </summary>
internal static class DiceBench
{
    private const int Frames = 600;
    private const int Warmup = 120;

    public static int Run(IReadOnlyList<string> args)
    {
        string? shot = null, restShot = null, only = null;
        bool fullWhileMoving = args.Contains("--full-while-moving");
        for (int i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == "--rest-screenshot") restShot = args[i + 1];
            if (args[i] == "--screenshot") shot = args[i + 1];
            if (args[i] == "--only") only = args[i + 1];
        }
        var options = RaylibHostOptions.FromArgs(args);
        options = options with
        {
            FontDirectory = RaylibRenderer.FindFontDirectory(),
            Window = options.Window with { Title = "Casino dice bench", VSync = false, Resizable = false, MaxFrameRate = 0 },
        };
        using var host = new RaylibHost(options);
        var scene = host.World.Scenes.Current;
        var canvas = UiFactory.Canvas(scene);
        var felt = new byte[64 * 64 * 4];
        for (int i = 0; i < felt.Length; i += 4) (felt[i], felt[i + 1], felt[i + 2], felt[i + 3]) = (30, 50, 140, 255);
        UiFactory.Image(canvas, "Felt", new Vector2(1920, 1080), ColorF.White, Vector2.Zero, new Sprite(host.Renderer.CreateTexture(64, 64, felt, "felt")));
        var faces = new byte[1536 * 256 * 4];
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 1536; x++)
            {
                int o = (y * 1536 + x) * 4;
                bool mark = MathF.Abs(x % 256 - 128) < 50 && MathF.Abs(y - 128) < 50;
                (faces[o], faces[o + 1], faces[o + 2], faces[o + 3]) = mark ? ((byte)(x / 256 * 40), (byte)20, (byte)30, (byte)255) : ((byte)245, (byte)238, (byte)220, (byte)255);
            }
        var texture = host.Renderer.CreateTexture(1536, 256, faces, "faces");
        var viewNode = UiFactory.Node(canvas, "DiceView", new Vector2(1920, 1080));
        var view = viewNode.AddComponent<Viewport3D>();
        view.RaycastTarget = false;
        // Six small dice over the whole table: a tile each, not a table-sized picture.
        view.TilePerMesh = true;
        if (fullWhileMoving) view.MovingSupersample = view.Supersample;
        var mesh = DiceModel.Cube(JhandiMundaScene.DieSize);
        var dice = new List<Node>();
        for (int i = 0; i < 6; i++)
        {
            var die = UiFactory.Node(canvas, "Die" + i.ToString(CultureInfo.InvariantCulture), new Vector2(70, 70), new Vector2(-375 + i * 150, 120 - (i % 2) * 240));
            var r = die.AddComponent<MeshRenderer3D>();
            r.Mesh = mesh;
            r.Texture = texture;
            r.Viewport = view;
            dice.Add(die);
        }

        if (only != null)
        {
            // One state held for a while, for a profiler to look at.
            viewNode.SetActive(only != "hidden");
            for (int f = 0; f < Frames * 10; f++)
            {
                if (only == "rolling")
                    for (int i = 0; i < dice.Count; i++) dice[i].LocalEulerAngles = new Vector3(f * 3 + i * 40, f * 2, f + i * 15);
                host.RunOneFrame();
            }
            Console.WriteLine(only + ": " + FrameTimings.Describe(host.Timings.Samples()));
            return 0;
        }
        // Rolling: every die turns each frame. At rest: nothing moves, the pass keeps its last picture.
        // Each frame with the dice is followed by one without, so drift of the machine cancels out.
        var rolling = Series(host, viewNode, f =>
        {
            for (int i = 0; i < dice.Count; i++) dice[i].LocalEulerAngles = new Vector3(f * 3 + i * 40, f * 2, f + i * 15);
        }, shot);
        var resting = Series(host, viewNode, _ => { }, restShot);
        Console.WriteLine("rolling, frame with the dice:   " + Describe(rolling.Shown));
        Console.WriteLine("rolling, frame without them:    " + Describe(rolling.Hidden));
        Console.WriteLine("at rest, frame with the dice:   " + Describe(resting.Shown));
        Console.WriteLine("at rest, frame without them:    " + Describe(resting.Hidden));
        Console.WriteLine("rolling adds " + Added(rolling) + "; at rest adds " + Added(resting));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"passes rendered: {((RaylibRenderer3D)host.Renderer.ThreeD!).PassesRendered}"));
        return 0;
    }

    private sealed record Run2(List<FrameSample> Shown, List<FrameSample> Hidden);

    private static Run2 Series(RaylibHost host, Node viewNode, Action<int> move, string? shot)
    {
        var shown = new List<FrameSample>(Frames);
        var hidden = new List<FrameSample>(Frames);
        for (int f = 0; f < Frames * 2 + Warmup; f++)
        {
            bool withDice = f % 2 == 0;
            viewNode.SetActive(withDice);
            move(f);
            long t0 = Stopwatch.GetTimestamp();
            host.RunOneFrame();
            long t = Stopwatch.GetTimestamp() - t0;
            if (f == Warmup + 1 && shot != null) host.SaveScreenshot(shot);
            if (f < Warmup) continue;
            var parts = host.Timings.Last;
            (withDice ? shown : hidden).Add(parts with { Interval = Ms(t) });
        }
        return new Run2(shown, hidden);
    }

    private static string Added(Run2 run) => string.Create(CultureInfo.InvariantCulture,
        $"{run.Shown.Average(f => f.Interval) - run.Hidden.Average(f => f.Interval):0.000} ms mean, {Percentile(run.Shown, 0.99) - Percentile(run.Hidden, 0.99):0.000} ms at p99 (tick {run.Shown.Average(f => f.Tick) - run.Hidden.Average(f => f.Tick):0.000}, draw {run.Shown.Average(f => f.Draw) - run.Hidden.Average(f => f.Draw):0.000}, gl {run.Shown.Average(f => f.Gl) - run.Hidden.Average(f => f.Gl):0.000})");

    private static double Ms(double ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Percentile(List<FrameSample> values, double p)
    {
        var sorted = values.Select(v => v.Interval).Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * p) - 1, 0, sorted.Length - 1)];
    }

    private static string Describe(List<FrameSample> values) => string.Create(CultureInfo.InvariantCulture,
        $"{values.Average(v => v.Interval):0.000} ms mean, p50 {Percentile(values, 0.5):0.000}, p99 {Percentile(values, 0.99):0.000} (tick {values.Average(v => v.Tick):0.000}, draw {values.Average(v => v.Draw):0.000}, gl {values.Average(v => v.Gl):0.000})");
}
