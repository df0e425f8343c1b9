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
/// "dice [--screenshot FILE]": what the 3D pass costs a window frame. A table-sized canvas with a
/// felt-sized picture and the jhandi munda table's 3D view holding its six textured dice, spinning;
/// frames alternate between the view shown and hidden, vsync off, each timed from before the world's
/// tick to after the buffer swap, so the difference of the two series is the pass and its compositing.
/// </summary>
internal static class DiceBench
{
    private const int Frames = 600;

    public static int Run(IReadOnlyList<string> args)
    {
        string? shot = null;
        for (int i = 0; i + 1 < args.Count; i++)
            if (args[i] == "--screenshot") shot = args[i + 1];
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

        var shown = new List<long>(Frames);
        var hidden = new List<long>(Frames);
        for (int f = 0; f < Frames * 2 + 120; f++)
        {
            bool withDice = f % 2 == 0;
            viewNode.SetActive(withDice);
            for (int i = 0; i < dice.Count; i++) dice[i].LocalEulerAngles = new Vector3(f * 3 + i * 40, f * 2, f + i * 15);
            long t0 = Stopwatch.GetTimestamp();
            host.RunOneFrame();
            long t = Stopwatch.GetTimestamp() - t0;
            if (f < 120) continue;
            (withDice ? shown : hidden).Add(t);
            if (f == 121 && shot != null) host.SaveScreenshot(shot);
        }
        // The dice at rest, as they lie landed for most of a reveal: the pass keeps its last picture.
        var resting = new List<long>(Frames);
        viewNode.SetActive(true);
        for (int f = 0; f < Frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunOneFrame();
            resting.Add(Stopwatch.GetTimestamp() - t0);
        }
        Console.WriteLine("window frame with the dice: " + Describe(shown));
        Console.WriteLine("with the dice at rest:      " + Describe(resting));
        Console.WriteLine("window frame without them:  " + Describe(hidden));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"the 3D pass adds {Ms(shown.Average() - hidden.Average()):0.000} ms mean, {Ms(Percentile(shown, 0.5) - Percentile(hidden, 0.5)):0.000} ms at the median ({((RaylibRenderer3D)host.Renderer.ThreeD!).PassesRendered} passes)"));
        return 0;
    }

    private static double Ms(double ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Percentile(List<long> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * p) - 1, 0, sorted.Length - 1)];
    }

    private static string Describe(List<long> values) => string.Create(CultureInfo.InvariantCulture,
        $"{Ms(values.Average()):0.000} ms mean, p50 {Ms(Percentile(values, 0.5)):0.000}, p99 {Ms(Percentile(values, 0.99)):0.000}");
}
