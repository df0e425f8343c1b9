/*
 * Times recorded frames drawn again under several variants, then compares the resulting pictures.
 * Run reads the switches, loads the recordings and opens one window sized by the first, which must
 * exist before Replay uploads any texture. For each recording Replay runs Frame for the timings
 * and then Capture for the pictures; both go through Draw, so what is timed and what is compared
 * come from the same calls. DrawCalls and Coverage work only from the recorded data and describe
 * the frame as recorded, whatever the variant.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Casino.Engine.Render;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Casino.WindowTool;

/// <summary>
/// "replay FILE... [--no-msaa] [--frames N] [--variants A,B] [--save DIR]": frames the program recorded (the smoke run with
/// CASINO_SMOKE_RECORD=1 writes one beside each screenshot) drawn again in a window of their size,
/// exactly as the renderer handed them to rlgl, and beside them the same frame changed one way at a
/// time, in alternate frames so that the machine's load falls on each alike: every texture sampled
/// bilinear instead of trilinear, the clips left out, every draw with one texture (what batching
/// could win at most), and nothing but the clear and the swap (the floor). Each is timed from
/// before its draw calls to after the swap, and its picture compared with the frame as drawn.
/// MSAA is the window's: run once with and once without (--no-msaa) to see its cost.
/// </summary>
internal static class FrameReplay
{
    /// <summary>
    /// Draw and its callers branch on these. AsDrawn has to be in each run, because Replay compares
    /// the other pictures with it.
    /// </summary>
    private enum Variant { AsDrawn, Bilinear, NoClips, OneTexture, Nothing }

    public static int Run(IReadOnlyList<string> args)
    {
        int frames = 300;
        var files = new List<string>();
        var variants = Enum.GetValues<Variant>();
        for (int i = 0; i < args.Count; i++)
        {
            // Each ++i steps over a switch's value so that it is not taken for a file name.
            // AsDrawn is put first and duplicates are dropped, since Replay keys dictionaries by
            // variant: "nothing,bilinear,nothing" becomes AsDrawn, Nothing, Bilinear. The
            // directory after --save is skipped here and read by the loop further down.
            if (args[i] == "--frames" && i + 1 < args.Count) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--variants" && i + 1 < args.Count)
                variants = [.. args[++i].Split(',').Select(v => Enum.Parse<Variant>(v, ignoreCase: true)).Prepend(Variant.AsDrawn).Distinct()];
            else if (args[i] == "--save") i++;
            else if (!args[i].StartsWith("--", StringComparison.Ordinal)) files.Add(args[i]);
        }
        if (files.Count == 0)
        {
            Console.Error.WriteLine("replay: no recorded frame given");
            return 2;
        }
        bool msaa = !args.Contains("--no-msaa");
        string? save = null;
        for (int i = 0; i + 1 < args.Count; i++)
            if (args[i] == "--save") save = args[i + 1];
        // ToList forces the loading now, so a file that fails to load throws before a window is
        // open.
        var recordings = files.Select(FrameRecording.Load).ToList();
        var size = recordings[0].Viewport.WindowSize;
        var flags = msaa ? ConfigFlags.Msaa4xHint : 0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The sample count is fixed when the window's framebuffer is created, so the flags must be
        // set before InitWindow.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow((int)size.X, (int)size.Y, "Casino frame replay");
        Raylib.SetTargetFPS(0);
        try
        {
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv, $"replay: window {size.X}x{size.Y}, MSAA {(msaa ? "4x" : "off")}, {frames} frames of each variant, {Environment.ProcessorCount} processors"));
            for (int i = 0; i < recordings.Count; i++) Replay(Path.GetFileNameWithoutExtension(files[i]), recordings[i], frames, variants,
                save == null ? null : Path.Combine(save, Path.GetFileNameWithoutExtension(files[i]) + (msaa ? "-msaa.png" : "-nomsaa.png")));
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static void Replay(string name, FrameRecording rec, int frames, Variant[] variants, string? savePicture)
    {
        // Keyed by the id the texture had when recorded; the texture held here has the id GL gave
        // it in this run.
        var loaded = new Dictionary<uint, Texture2D>();
        foreach (var t in rec.Textures.Values) loaded[t.Id] = Load(t);
        var times = variants.ToDictionary(v => v, _ => new List<(double Issue, double Gl)>());
        // Warm-up rounds pass null, so their times are thrown away.
        for (int warm = 0; warm < 20; warm++)
            foreach (var v in variants) Frame(rec, loaded, v, null);
        for (int i = 0; i < frames; i++)
            foreach (var v in variants) Frame(rec, loaded, v, times[v]);

        // Taken after all timed rounds, so that reading back the screen does not disturb the
        // times.
        var pictures = variants.ToDictionary(v => v, v => Capture(rec, loaded, v));
        var inv = CultureInfo.InvariantCulture;
        int draws = DrawCalls(rec, oneTexture: false);
        Console.WriteLine(string.Create(inv,
            $"{name}: {rec.Ops.Count} draws, {rec.Textures.Count} textures ({rec.Textures.Values.Count(t => t.Mipmapped)} mipmapped, {rec.Textures.Values.Sum(t => (long)t.Width * t.Height) / 1e6:0.0} Mpx), {draws} draw calls, pixels covered {Coverage(rec):0.0}x the window"));
        foreach (var v in variants)
        {
            var t = times[v];
            // Sorted so that percentiles are plain indexes: with 300 frames p50 is element 150 and
            // p99 is element 297 - 1 = 296.
            var whole = t.Select(x => x.Issue + x.Gl).Order().ToArray();
            var (differing, max) = Compare(pictures[Variant.AsDrawn], pictures[v]);
            Console.WriteLine(string.Create(inv,
                $"  {v,-11} mean {whole.Average():0.00} ms, p50 {whole[whole.Length / 2]:0.00}, p99 {whole[Math.Max(0, (int)Math.Ceiling(whole.Length * 0.99) - 1)]:0.00} = calls {t.Average(x => x.Issue):0.00} + gl {t.Average(x => x.Gl):0.00}; picture: {differing} pixels differ (by at most {max})"));
        }
        if (savePicture != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(savePicture))!);
            Raylib.ExportImage(pictures[Variant.AsDrawn], savePicture);
        }
        foreach (var p in pictures.Values) Raylib.UnloadImage(p);
        foreach (var t in loaded.Values) Raylib.UnloadTexture(t);
    }

    /// <summary>
    /// The image only borrows the managed bytes, so it is never unloaded, and its pointer holds
    /// only while they are pinned. The upload happens inside the fixed block, after which the
    /// texture no longer needs them. The caller unloads the texture.
    /// </summary>
    private static unsafe Texture2D Load(FrameRecording.TextureData t)
    {
        Texture2D tex;
        fixed (byte* p = t.Rgba)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (t.Mipmapped) Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static void Frame(FrameRecording rec, Dictionary<uint, Texture2D> textures, Variant v, List<(double, double)>? into)
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        Draw(rec, textures, v);
        // Draw flushes its batch before returning, so the first part holds the draw calls and the
        // flush, and the second only EndDrawing.
        long t1 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t2 = Stopwatch.GetTimestamp();
        into?.Add((Ms(t1 - t0), Ms(t2 - t1)));
    }

    private static Image Capture(FrameRecording rec, Dictionary<uint, Texture2D> textures, Variant v)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        Draw(rec, textures, v);
        // Queued quads must reach the framebuffer before it is read, and the read must come before
        // EndDrawing swaps the buffers. The caller unloads the image.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }

    private static void Draw(FrameRecording rec, Dictionary<uint, Texture2D> textures, Variant v)
    {
        // Filters belong to the textures, which the variants share, so each frame sets them again
        // over what the previous variant left. This comes before the return for Nothing, so the
        // floor includes its cost.
        foreach (var (id, t) in textures)
        {
            bool trilinear = rec.Textures[id].Mipmapped && v != Variant.Bilinear;
            Raylib.SetTextureFilter(t, trilinear ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        if (v == Variant.Nothing) return;
        var vp = rec.Viewport;
        Rlgl.DrawRenderBatchActive();
        // The negative y scale below mirrors the winding of the vertices, so culling is off while
        // they are drawn.
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        float s = vp.Scale;
        // Moves the origin to the middle of the canvas and turns y up. With no offset, a 1920x1080
        // reference and scale 0.5, the origin lands at (480, 270) and the point (100, 100) at
        // (530, 220).
        Rlgl.Translatef(vp.Offset.X + vp.ReferenceSize.X / 2 * s, vp.Offset.Y + vp.ReferenceSize.Y / 2 * s, 0);
        Rlgl.Scalef(s, -s, 1);
        uint single = textures.Count > 0 ? textures.Values.First().Id : 0;
        var verts = rec.Vertices;
        foreach (var op in rec.Ops)
        {
            if (op.Kind == FrameRecording.OpKind.Scissor)
            {
                // BeginScissorMode also flushes the batch, so NoClips saves those flushes as well
                // as the clipping.
                if (v != Variant.NoClips) Raylib.BeginScissorMode(op.X, op.Y, op.W, op.H);
                continue;
            }
            uint tex = v == Variant.OneTexture ? single : textures.TryGetValue(op.Texture, out var t) ? t.Id : 0;
            bool quad = op.Kind == FrameRecording.OpKind.Quad;
            // Flushes first if the operation's vertices would not fit in the batch, so that no
            // primitive is cut in two.
            Rlgl.CheckRenderBatchLimit(op.Count);
            Rlgl.SetTexture(tex);
            Rlgl.Begin(quad ? DrawMode.Quads : DrawMode.Triangles);
            Rlgl.Normal3f(0, 0, 1);
            for (int i = op.First; i < op.First + op.Count; i++)
            {
                // rlgl attaches the current colour and texture coordinate to a vertex when it is
                // queued, so the position comes last.
                var x = verts[i];
                Rlgl.Color4ub(x.Color.R, x.Color.G, x.Color.B, x.Color.A);
                Rlgl.TexCoord2f(x.Uv.X, x.Uv.Y);
                Rlgl.Vertex2f(x.P.X, x.P.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // Flushed while the last clip and the culling state still hold, since they apply when the
        // batch is rasterised, not when it is queued.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Rlgl.PopMatrix();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Batches as rlgl makes them: a new one at each change of texture or primitive, and at each clip.</summary>
    private static int DrawCalls(FrameRecording rec, bool oneTexture)
    {
        int calls = 0;
        // MaxValue stands for "no open batch", and a clip resets to it. Two quads with texture 1,
        // a clip, another such quad and then triangles with texture 1 count as 3. Flushes forced
        // by a full batch are not counted.
        uint last = uint.MaxValue;
        var mode = FrameRecording.OpKind.Scissor;
        foreach (var op in rec.Ops)
        {
            if (op.Kind == FrameRecording.OpKind.Scissor) { last = uint.MaxValue; continue; }
            uint tex = oneTexture ? 0 : op.Texture;
            if (tex == last && op.Kind == mode) continue;
            calls++;
            last = tex;
            mode = op.Kind;
        }
        return calls;
    }

    /// <summary>The window pixels the draws cover, added up, over the window's pixels (overdraw).</summary>
    private static double Coverage(FrameRecording rec)
    {
        double area = 0;
        var verts = rec.Vertices;
        foreach (var op in rec.Ops)
        {
            // Clips are skipped, so areas count in full even where a clip hides them.
            if (op.Kind == FrameRecording.OpKind.Scissor) continue;
            int step = op.Kind == FrameRecording.OpKind.Quad ? 4 : 3;
            for (int i = op.First; i + step <= op.First + op.Count; i += step)
            {
                // Shoelace sum, twice the signed area; Abs makes the winding irrelevant. The
                // square (0,0), (2,0), (2,2), (0,2) sums to 8, giving area 4.
                double a = 0;
                for (int k = 0; k < step; k++)
                {
                    Vector2 p = verts[i + k].P, q = verts[i + (k + 1) % step].P;
                    a += p.X * q.Y - q.X * p.Y;
                }
                area += Math.Abs(a) / 2;
            }
        }
        var vp = rec.Viewport;
        // Areas are in canvas units, so the scale applies twice: 1920x1080 at scale 0.5 over a
        // 960x540 window gives 1.0.
        return area * vp.Scale * vp.Scale / (vp.WindowSize.X * vp.WindowSize.Y);
    }

    private static unsafe (int Differing, int Max) Compare(Image a, Image b)
    {
        // A count of -1 marks pictures of different sizes, which cannot be compared pixel by
        // pixel.
        if (a.Width != b.Width || a.Height != b.Height) return (-1, 255);
        var ca = Raylib.LoadImageColors(a);
        var cb = Raylib.LoadImageColors(b);
        int differing = 0, max = 0;
        for (int i = 0, n = a.Width * a.Height; i < n; i++)
        {
            // A pixel's difference is its largest channel difference, alpha left out: (10, 20, 30)
            // against (12, 20, 25) gives 5.
            int d = Math.Max(Math.Max(Math.Abs(ca[i].R - cb[i].R), Math.Abs(ca[i].G - cb[i].G)), Math.Abs(ca[i].B - cb[i].B));
            if (d == 0) continue;
            differing++;
            max = Math.Max(max, d);
        }
        Raylib.UnloadImageColors(ca);
        Raylib.UnloadImageColors(cb);
        return (differing, max);
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
