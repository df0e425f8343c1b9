using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Hosts;
using Casino.Engine.Render;
using Casino.Engine.Tweens;
using Casino.Engine.Ui;

namespace Casino.Benchmarks;

/// <summary>
/// The frame benchmark's scene: one root canvas holding a grid of UI nodes, every tenth a label and
/// the rest images showing one of a few generated textures, with endless move, scale and fade
/// tweens on some of the images. Half the labels count down once a second, half stay as they are.
/// The same code builds the scene for the headless benchmark, the allocation test and the window
/// draw benchmark (with no labels and no tweens there, so raw draw calls can show the same picture).
/// </summary>
/// <remarks>
/// Counting labels take their strings from a table made here, the way a countdown keeps its digits:
/// a label handed a freshly formatted string would allocate that string, which is the caller's
/// cost, not the frame's.
/// </remarks>
internal sealed class FrameScene
{
    public const int DefaultNodes = 1000;
    public const int DefaultLabels = 100;
    public const int DefaultTweens = 200;

    /// <summary>The scene of <paramref name="nodes"/> nodes with labels and tweens in the default proportions (a tenth, a fifth).</summary>
    public static FrameScene Build(World world, IRenderer renderer, int nodes) =>
        Build(world, renderer, nodes, nodes * DefaultLabels / DefaultNodes, nodes * DefaultTweens / DefaultNodes);

    /// <summary>Seconds a counting label takes to show every string of its table once.</summary>
    public const int LabelCycleSeconds = 10;

    /// <summary>The longest tween loop (yoyo there and back), in seconds.</summary>
    public const float LongestTweenLoop = 2 * 1.6f;

    /// <summary>The grid of the default scene; larger scenes keep its shape with smaller cells.</summary>
    private const int DefaultColumns = 40;

    /// <summary>The most nodes a scene takes.</summary>
    public const int MaxNodes = 100_000;
    private const int TextureSize = 64;
    private const int SpritesPerTextureRun = 25;

    private FrameScene(Node canvas, ITexture[] textures, List<Image> images, List<Text> labels, List<Text> countingLabels, int tweens)
    {
        Canvas = canvas;
        Textures = textures;
        Images = images;
        Labels = labels;
        CountingLabels = countingLabels;
        TweenCount = tweens;
    }

    public Node Canvas { get; }
    public IReadOnlyList<ITexture> Textures { get; }
    /// <summary>In draw order.</summary>
    public IReadOnlyList<Image> Images { get; }
    public IReadOnlyList<Text> Labels { get; }
    public IReadOnlyList<Text> CountingLabels { get; }
    public int TweenCount { get; }
    public int NodeCount => Images.Count + Labels.Count;

    /// <summary>
    /// Builds the scene in the world's current scene. <paramref name="labels"/> of the
    /// <paramref name="nodes"/> are labels (spread evenly), the others images;
    /// <paramref name="tweens"/> images get an endless tween (at most one each). The default 1000
    /// nodes fill a 40x25 grid; more nodes fill a finer grid of the same shape.
    /// </summary>
    public static FrameScene Build(World world, IRenderer renderer, int nodes = DefaultNodes, int labels = DefaultLabels, int tweens = DefaultTweens)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(renderer);
        if (nodes < 1 || nodes > MaxNodes) throw new ArgumentOutOfRangeException(nameof(nodes));
        if (labels < 0 || labels > nodes) throw new ArgumentOutOfRangeException(nameof(labels));
        if (tweens < 0 || tweens > nodes - labels) throw new ArgumentOutOfRangeException(nameof(tweens));

        var textures = MakeTextures(renderer);
        var sprites = Array.ConvertAll(textures, t => new Sprite(t));
        var canvas = UiFactory.Canvas(world.Scenes.Current, "FrameCanvas");
        var countdown = CountdownTable();
        var images = new List<Image>(nodes - labels);
        var labelList = new List<Text>(labels);
        var counting = new List<Text>(labels / 2 + 1);
        int labelEvery = labels == 0 ? int.MaxValue : nodes / labels;
        int columns = Math.Max(DefaultColumns, (int)Math.Ceiling(DefaultColumns * Math.Sqrt(nodes / (double)DefaultNodes)));
        int rows = (nodes + columns - 1) / columns;
        var cell = new Vector2(1920f / columns, 1080f / Math.Max(rows, DefaultNodes / DefaultColumns));
        float shrink = DefaultColumns / (float)columns;

        for (int i = 0; i < nodes; i++)
        {
            int col = i % columns, row = i / columns;
            var center = new Vector2(-960 + cell.X * (col + 0.5f), 540 - cell.Y * (row + 0.5f));
            if (labels > 0 && i % labelEvery == 0 && labelList.Count < labels)
            {
                var text = UiFactory.Text(canvas, "Label" + i.ToString(CultureInfo.InvariantCulture), "", new Vector2(cell.X * 2, cell.Y * 0.6f),
                    center, fontSize: 18 * shrink, color: ColorF.White);
                text.Wrap = false;
                if (labelList.Count % 2 == 0)
                {
                    CountDown(text, countdown, labelList.Count);
                    counting.Add(text);
                }
                else
                {
                    text.Value = "Bet " + ((labelList.Count + 1) * 50).ToString(CultureInfo.InvariantCulture);
                }
                labelList.Add(text);
                continue;
            }
            int run = i / SpritesPerTextureRun % sprites.Length;
            float side = (36 + (i * 7 % 5) * 6) * shrink;
            var img = UiFactory.Image(canvas, "Sprite" + i.ToString(CultureInfo.InvariantCulture), new Vector2(side, side),
                Tint(i), center, sprites[run]);
            img.RaycastTarget = false;
            images.Add(img);
        }

        // spread the tweened images over the grid instead of taking the first ones
        int made = 0;
        var manager = TweenManager.For(world);
        manager.SetTweensCapacity(tweens, 0);
        int stride = tweens == 0 ? 1 : Math.Max(1, images.Count / tweens);
        for (int k = 0; k < images.Count && made < tweens; k += stride)
        {
            var img = images[k];
            var node = img.Node;
            float duration = 0.6f + made % 6 * 0.2f;
            switch (made % 3)
            {
                case 0:
                    node.DOLocalMove(node.LocalPosition + new Vector3(0, 14, 0), duration).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    node.DOScale(1.3f, duration).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
                    break;
                default:
                    manager.To(() => img.Alpha, a => img.Alpha = a, 0.25f, duration).SetTarget(img).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
                    break;
            }
            made++;
        }
        return new FrameScene(canvas, textures, images, labelList, counting, made);
    }

    /// <summary>
    /// Steps the host until at least <paramref name="wallSeconds"/> of wall time have passed (the
    /// runtime recompiles hot methods on a timer, so a frame count alone is not a warm-up) and long
    /// enough on its clock that every label string has been laid out and every tween has looped.
    /// Returns the frames stepped.
    /// </summary>
    public static int WarmUp(HeadlessHost host, double wallSeconds)
    {
        ArgumentNullException.ThrowIfNull(host);
        double clockUntil = host.Clock.UnscaledTime + LabelCycleSeconds + LongestTweenLoop + 1;
        var wall = Stopwatch.StartNew();
        int frames = 0;
        while (wall.Elapsed.TotalSeconds < wallSeconds || host.Clock.UnscaledTime < clockUntil)
        {
            host.Step();
            frames++;
        }
        return frames;
    }

    private static string[] CountdownTable()
    {
        var table = new string[LabelCycleSeconds];
        for (int s = 0; s < table.Length; s++)
            table[s] = "0:" + (LabelCycleSeconds - s).ToString("00", CultureInfo.InvariantCulture);
        return table;
    }

    private static ColorF Tint(int i)
    {
        // a spread of warm and cool tints, all opaque
        float h = i * 0.618034f % 1f;
        return new ColorF(0.55f + 0.45f * Wave(h), 0.55f + 0.45f * Wave(h + 1 / 3f), 0.55f + 0.45f * Wave(h + 2 / 3f));
    }

    private static float Wave(float x) => 0.5f + 0.5f * MathF.Cos(x * MathF.Tau);

    /// <summary>A chip, a card face, a diamond and a soft glow: a few textures like a table's.</summary>
    private static ITexture[] MakeTextures(IRenderer renderer)
    {
        const int n = TextureSize;
        var names = new[] { "bench-chip", "bench-card", "bench-diamond", "bench-glow" };
        var result = new ITexture[names.Length];
        var px = new byte[n * n * 4];
        for (int t = 0; t < names.Length; t++)
        {
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float u = (x + 0.5f) / n * 2 - 1, v = (y + 0.5f) / n * 2 - 1;
                    float r = MathF.Sqrt(u * u + v * v);
                    (byte R, byte G, byte B, byte A) c = t switch
                    {
                        0 => r > 1 ? default : r > 0.78f ? ((byte)240, (byte)240, (byte)240, (byte)255)
                            : r > 0.62f ? ((byte)190, (byte)30, (byte)45, (byte)255) : ((byte)250, (byte)250, (byte)250, (byte)255),
                        1 => MathF.Abs(u) > 0.92f || MathF.Abs(v) > 0.92f ? ((byte)40, (byte)40, (byte)40, (byte)255)
                            : ((byte)250, (byte)248, (byte)240, (byte)255),
                        2 => MathF.Abs(u) + MathF.Abs(v) > 1 ? default : ((byte)220, (byte)40, (byte)60, (byte)255),
                        _ => ((byte)255, (byte)230, (byte)140, (byte)(255 * MathF.Max(0, 1 - r))),
                    };
                    int o = (y * n + x) * 4;
                    px[o] = c.R; px[o + 1] = c.G; px[o + 2] = c.B; px[o + 3] = c.A;
                }
            result[t] = renderer.CreateTexture(n, n, px, names[t]);
        }
        return result;
    }

    /// <summary>Counts a label down through the table once a second, each label a tenth of a second after the one before.</summary>
    private static void CountDown(Text text, string[] table, int offset)
    {
        int shown = offset % table.Length;
        text.Value = table[shown];
        text.InvokeRepeating(() => text.Value = table[shown = (shown + 1) % table.Length], 1f + offset % 10 * 0.1f, 1f, "CountDown");
    }
}
