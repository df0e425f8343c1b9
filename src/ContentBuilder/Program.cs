/*
 * Turns command-line arguments into one ContentBuild.BuildAll call and reports the outcome.
 * Arguments are read left to right, then the fonts folder is settled, then the build runs. The
 * exit code is 0 for success or help, 1 when the build throws an expected file or data error, and
 * 2 for bad usage.
 */
namespace Casino.ContentBuilder;

internal static class Program
{
    private const string Usage = "usage: ContentBuilder --out DIR [--fonts DIR] [--force]";

    private static int Main(string[] args)
    {
        string? outDir = null, fontsDir = null;
        var force = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a following value, so a trailing "--out" falls through to
                // default and is reported as incomplete.
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--fonts" when i + 1 < args.Length: fontsDir = args[++i]; break;
                case "--force": force = true; break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default:
                    Console.Error.WriteLine("unknown or incomplete argument: " + args[i]);
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (outDir is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // An explicit --fonts wins, then the working directory, then the program's own folder.
        fontsDir ??= ContentBuild.LocateFonts(Directory.GetCurrentDirectory()) ?? ContentBuild.LocateFonts(AppContext.BaseDirectory);
        if (fontsDir is null)
        {
            Console.Error.WriteLine("fonts not found: pass --fonts DIR (the folder holding "
                + ContentBuild.RegularFontFile + " and " + ContentBuild.BoldFontFile + ")");
            return 2;
        }
        try
        {
            var result = ContentBuild.BuildAll(outDir, fontsDir, force);
            Console.WriteLine("content: " + result + " -> " + Path.GetFullPath(outDir));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine("content build failed: " + e.Message);
            return 1;
        }
    }
}
