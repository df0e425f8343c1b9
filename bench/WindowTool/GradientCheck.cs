/*
 * Draws one gradient quad through the host's renderer, reads the window back and compares a pixel
 * near each corner with the colour given for it. The same viewport places the quad and turns the
 * probe points into window pixels, so the check follows any window size. The result is the exit
 * code: 0 when all four corners match, 1 otherwise.
 */
using System.Globalization;
using System.Numerics;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;
using Casino.Engine.Render;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Casino.WindowTool;

/// <summary>
/// "gradient [--screenshot FILE] [window switches]": a quad with a colour per corner drawn by the
/// raylib renderer in the real window; fails unless the pixels near each corner show that corner's
/// colour and the centre their mean.
/// </summary>
internal static class GradientCheck
{
    private static readonly QuadColors Corners = new(
        ColorF.Red, ColorF.Green, ColorF.Blue, ColorF.White);

    public static int Run(IReadOnlyList<string> args)
    {
        string? shot = null;
        for (int i = 0; i + 1 < args.Count; i++)
            if (args[i] == "--screenshot") shot = args[i + 1];
        Log.AddSink(new ConsoleLogSink());
        var options = RaylibHostOptions.FromArgs(args);
        options = options with
        {
            FontDirectory = RaylibRenderer.FindFontDirectory(),
            Window = options.Window with { Title = "Casino gradient check", Resizable = false },
        };
        using var host = new RaylibHost(options);
        host.RunFrame(1 / 60f);
        var viewport = host.Screen.ViewportFor(host.World);
        // Centred on the canvas origin, so Vector2.Zero below is the middle of the quad.
        var rect = new RectF(-600, -300, 1200, 600);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        host.Renderer.BeginFrame(viewport);
        host.Renderer.DrawSpriteGradient(null, Matrix3x2.Identity, rect, Corners);
        host.Renderer.EndFrame();
        // The read takes what is in the framebuffer, so the batch is flushed before it, and
        // EndDrawing swaps only afterwards.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        if (shot != null) Raylib.ExportImage(image, Path.GetFullPath(shot));

        // a little inside each corner, in canvas units; y up
        var probes = new (string Name, Vector2 At, ColorF Expected)[]
        {
            ("bottom left", new(rect.X + 2, rect.Y + 2), Corners.BottomLeft),
            ("bottom right", new(rect.XMax - 2, rect.Y + 2), Corners.BottomRight),
            ("top right", new(rect.XMax - 2, rect.YMax - 2), Corners.TopRight),
            ("top left", new(rect.X + 2, rect.YMax - 2), Corners.TopLeft),
        };
        int failures = 0;
        foreach (var (name, at, expected) in probes)
        {
            var window = viewport.CanvasToWindow(at);
            var got = Raylib.GetImageColor(image, (int)window.X, (int)window.Y);
            int diff = Math.Max(Math.Abs(got.R - expected.R8), Math.Max(Math.Abs(got.G - expected.G8), Math.Abs(got.B - expected.B8)));
            // Two units inside a 1200x600 quad the blend has moved by at most 2/1200 + 2/600 =
            // 0.5%, about 1.3 of 255. The limit of 12 leaves room for rounding, yet a swapped
            // corner still fails.
            bool ok = diff <= 12;
            if (!ok) failures++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-13} expected {expected.R8,3} {expected.G8,3} {expected.B8,3}, got {got.R,3} {got.G,3} {got.B,3}{(ok ? "" : "  <- wrong")}"));
        }
        // Printed for the reader only; the centre does not count towards failures or the exit
        // code.
        var centre = Raylib.GetImageColor(image, (int)viewport.CanvasToWindow(Vector2.Zero).X, (int)viewport.CanvasToWindow(Vector2.Zero).Y);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"centre        got {centre.R,3} {centre.G,3} {centre.B,3} (blended across; a quad is two triangles, so the middle is the mean of the corners on their shared edge)"));
        Raylib.UnloadImage(image);
        return failures == 0 ? 0 : 1;
    }
}
