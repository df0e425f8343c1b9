/*
 * Counts the distinct colours in the PNG files of a folder and returns 1 if there are none or if a
 * picture has fewer than 16, else 0. Faulty pictures are all reported before it returns, not just
 * the first.
 */
using Raylib_cs;

namespace Casino.WindowTool;

/// <summary>Fails a smoke run whose screenshots are missing, blank or of one colour.</summary>
internal static class ScreenshotCheck
{
    public static int Run(string folder)
    {
        // A folder that does not exist is treated like an empty one, so both fail with the same
        // message.
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png") : [];
        if (files.Length == 0)
        {
            Console.Error.WriteLine($"no screenshots in {folder}");
            return 1;
        }
        int bad = 0;
        foreach (var file in files)
        {
            int colours = CountColours(file);
            if (colours < 16)
            {
                Console.Error.WriteLine($"{Path.GetFileName(file)}: only {colours} distinct colours");
                bad++;
            }
        }
        return bad == 0 ? 0 : 1;
    }

    private static unsafe int CountColours(string file)
    {
        Image image = Raylib.LoadImage(file);
        // An unreadable file counts as 0 colours and so falls under the caller's limit.
        if (image.Width == 0) return 0;
        try
        {
            Color* pixels = Raylib.LoadImageColors(image);
            var seen = new HashSet<int>();
            int n = image.Width * image.Height;
            // Looks at one pixel in seven and stops at 1000 colours, so the result is a lower
            // bound, enough for a limit of 16.
            for (int i = 0; i < n && seen.Count < 1000; i += 7)
            {
                Color c = pixels[i];
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
            Raylib.UnloadImageColors(pixels);
            return seen.Count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
