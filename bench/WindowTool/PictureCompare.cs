/*
 * Loads two pictures, brings both to the same four-byte pixel layout and walks them in step,
 * counting the pixels whose colours differ and the largest difference. With a crop it also exports
 * that part of both, enlarged side by side. The exit code tells whether the comparison could be
 * made, not whether the pictures match: 2 for too few arguments, 1 for unreadable or unequal
 * sizes, 0 otherwise.
 */
using System.Globalization;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Casino.WindowTool;

/// <summary>
/// "compare A.png B.png [--crop X,Y,W,H --zoom N --out FILE]": how many pixels of two pictures of
/// one size differ and by how much; with a crop, that part of both side by side, enlarged, to look at.
/// </summary>
internal static class PictureCompare
{
    public static unsafe int Run(IReadOnlyList<string> args)
    {
        if (args.Count < 2) return 2;
        string? crop = null, output = null;
        int zoom = 4;
        for (int i = 2; i + 1 < args.Count; i++)
        {
            if (args[i] == "--crop") crop = args[i + 1];
            if (args[i] == "--zoom") zoom = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--out") output = args[i + 1];
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var a = Raylib.LoadImage(args[0]);
        var b = Raylib.LoadImage(args[1]);
        // A picture that fails to load has width 0. Two failed loads would agree in size, hence
        // the separate test for zero.
        if (a.Width != b.Width || a.Height != b.Height || a.Width == 0)
        {
            Console.Error.WriteLine("compare: the pictures differ in size or could not be read");
            return 1;
        }
        // The pointer casts below read four bytes per pixel, which holds only after this
        // conversion.
        Raylib.ImageFormat(ref a, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageFormat(ref b, PixelFormat.UncompressedR8G8B8A8);
        var ca = (Color*)a.Data;
        var cb = (Color*)b.Data;
        int differing = 0, over8 = 0, max = 0;
        for (int i = 0, n = a.Width * a.Height; i < n; i++)
        {
            // The difference of a pixel is that of its worst channel, alpha left out. For (10, 20,
            // 30) against (12, 20, 21) the channels give 2, 0 and 9, so d is 9 and the pixel also
            // counts in over8.
            int d = Math.Max(Math.Max(Math.Abs(ca[i].R - cb[i].R), Math.Abs(ca[i].G - cb[i].G)), Math.Abs(ca[i].B - cb[i].B));
            if (d == 0) continue;
            differing++;
            if (d > 8) over8++;
            max = Math.Max(max, d);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"compare: {differing} of {a.Width * a.Height} pixels differ ({over8} by more than 8), by at most {max} in a channel"));
        if (crop != null)
        {
            var p = crop.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            var rect = new Rectangle(p[0], p[1], p[2], p[3]);
            // Room for two enlarged crops and a gap one enlarged pixel wide, where the magenta
            // shows through. A 50 x 20 crop at zoom 4 gives 404 x 80, with the second picture
            // starting at x = 204.
            var side = Raylib.GenImageColor(p[2] * 2 * zoom + zoom, p[3] * zoom, Color.Magenta);
            var pa = Raylib.ImageFromImage(a, rect);
            var pb = Raylib.ImageFromImage(b, rect);
            // Nearest-neighbour scaling turns a source pixel into a solid block, so no blended
            // colours appear that neither picture has.
            Raylib.ImageResizeNN(ref pa, p[2] * zoom, p[3] * zoom);
            Raylib.ImageResizeNN(ref pb, p[2] * zoom, p[3] * zoom);
            Raylib.ImageDraw(ref side, pa, new Rectangle(0, 0, pa.Width, pa.Height), new Rectangle(0, 0, pa.Width, pa.Height), Color.White);
            Raylib.ImageDraw(ref side, pb, new Rectangle(0, 0, pb.Width, pb.Height), new Rectangle(pa.Width + zoom, 0, pb.Width, pb.Height), Color.White);
            Raylib.ExportImage(side, output ?? "compare.png");
            Raylib.UnloadImage(pa);
            Raylib.UnloadImage(pb);
            Raylib.UnloadImage(side);
        }
        Raylib.UnloadImage(a);
        Raylib.UnloadImage(b);
        return 0;
    }
}
