/*
 * Loads a regular and a bold typeface from a folder and owns both until Dispose, after which
 * neither may be used for drawing. Load gives either a complete set or an exception.
 */
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>The two DejaVu faces, loaded from files so that no system font can change the output.</summary>
internal sealed class FontSet : IDisposable
{
    private FontSet(SKTypeface regular, SKTypeface bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public SKTypeface Regular { get; }
    public SKTypeface Bold { get; }

    public static FontSet Load(string fontsDir)
    {
        var regular = LoadFace(Path.Combine(fontsDir, ContentBuild.RegularFontFile));
        try
        {
            return new FontSet(regular, LoadFace(Path.Combine(fontsDir, ContentBuild.BoldFontFile)));
        }
        catch
        {
            // If the bold face fails to load, no set exists yet to own the regular one, so it is
            // released here before the error goes on.
            regular.Dispose();
            throw;
        }
    }

    private static SKTypeface LoadFace(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException("Font not found: " + path, path);
        // FromFile returns null for a file it cannot read as a font, which becomes an exception
        // here.
        return SKTypeface.FromFile(path) ?? throw new InvalidDataException("Not a font file: " + path);
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
