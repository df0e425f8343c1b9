using System.Numerics;
using System.Text;

namespace Casino.Engine.Render;

/// <summary>Per-codepoint advances and line height of a font at a size, in canvas units.</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint, float size);
    float LineHeight(float size);
}

/// <summary>A glyph placed on a line: X is its pen position from the line's left end.</summary>
public readonly record struct LayoutGlyph(int Codepoint, int CharIndex, int CharLength, float X, float Advance, int Line);

/// <summary>A laid-out line: its glyph range, visible width (trailing spaces excluded) and char range.</summary>
public readonly record struct LayoutLine(int FirstGlyph, int GlyphCount, float Width, int FirstChar, int EndChar);

/// <summary>
/// Text broken into lines and glyph positions for one font, size and wrap width. Labels keep it
/// until their text or settings change, so a frame draws without measuring or re-encoding.
/// </summary>
public sealed class TextLayout
{
    internal TextLayout(string text, IFont font, float size, float wrapWidth, float lineHeight, LayoutGlyph[] glyphs, LayoutLine[] lines)
    {
        Text = text;
        Font = font;
        FontSize = size;
        WrapWidth = wrapWidth;
        LineHeight = lineHeight;
        Glyphs = glyphs;
        Lines = lines;
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, l.Width);
        Size = new Vector2(w, lines.Length * lineHeight);
    }

    public string Text { get; }
    public IFont Font { get; }
    public float FontSize { get; }
    /// <summary>0 when the text was not wrapped.</summary>
    public float WrapWidth { get; }
    public float LineHeight { get; }
    public LayoutGlyph[] Glyphs { get; }
    public LayoutLine[] Lines { get; }
    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Size { get; }

    /// <summary>What a renderer keeps with the layout (resolved atlas glyphs); not part of the layout.</summary>
    public object? RendererData { get; set; }

    internal long LastUsedFrame;

    /// <summary>The line holding a caret placed before char <paramref name="charIndex"/>, and the caret's x on it.</summary>
    public (int Line, float X) Caret(int charIndex)
    {
        if (Lines.Length == 0) return (0, 0);
        int line = 0;
        for (int i = 0; i < Lines.Length; i++)
            if (Lines[i].FirstChar <= charIndex) line = i;
        var l = Lines[line];
        for (int g = l.FirstGlyph; g < l.FirstGlyph + l.GlyphCount; g++)
            if (Glyphs[g].CharIndex >= charIndex) return (line, Glyphs[g].X);
        if (l.GlyphCount == 0) return (line, 0);
        var last = Glyphs[l.FirstGlyph + l.GlyphCount - 1];
        return (line, last.X + last.Advance);
    }

    /// <summary>The char index whose caret position is nearest to x on a line.</summary>
    public int CharIndexAt(int line, float x)
    {
        if (Lines.Length == 0) return 0;
        var l = Lines[Math.Clamp(line, 0, Lines.Length - 1)];
        for (int g = l.FirstGlyph; g < l.FirstGlyph + l.GlyphCount; g++)
        {
            var gl = Glyphs[g];
            if (x < gl.X + gl.Advance / 2) return gl.CharIndex;
        }
        return l.EndChar;
    }
}

/// <summary>Breaks text into lines at spaces (or inside a word too long for a line) and at '\n'.</summary>
public static class TextLayouter
{
    public static TextLayout Layout(string text, IFont font, IGlyphMetrics metrics, float size, float wrapWidth, float lineSpacing = 1f)
    {
        text ??= "";
        var glyphs = new List<LayoutGlyph>(text.Length);
        var lines = new List<LayoutLine>();
        bool wrap = wrapWidth > 0;
        float pen = 0;
        int lineStart = 0, lineFirstChar = 0, lastSpace = -1;

        void EndLine(int endChar, int nextFirstChar)
        {
            int count = glyphs.Count - lineStart;
            float width = 0;
            for (int g = glyphs.Count - 1; g >= lineStart; g--)
            {
                if (glyphs[g].Codepoint == ' ') continue;
                width = glyphs[g].X + glyphs[g].Advance;
                break;
            }
            lines.Add(new LayoutLine(lineStart, count, width, lineFirstChar, endChar));
            lineStart = glyphs.Count;
            lineFirstChar = nextFirstChar;
            pen = 0;
            lastSpace = -1;
        }

        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int len);
            if (len <= 0) len = 1;
            int cp = rune.Value;
            if (cp == '\n')
            {
                EndLine(i, i + len);
                i += len;
                continue;
            }
            if (cp == '\r' || cp == '\t') cp = ' ';
            float adv = metrics.Advance(cp, size);
            if (wrap && cp != ' ' && pen + adv > wrapWidth && glyphs.Count > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // carry the word after the last space over to a new line
                    int moveFrom = lastSpace + 1;
                    var moved = glyphs.GetRange(moveFrom, glyphs.Count - moveFrom);
                    glyphs.RemoveRange(moveFrom, glyphs.Count - moveFrom);
                    int firstChar = moved.Count > 0 ? moved[0].CharIndex : i;
                    EndLine(glyphs[^1].CharIndex + glyphs[^1].CharLength, firstChar);
                    float shift = moved.Count > 0 ? moved[0].X : 0;
                    foreach (var m in moved)
                    {
                        glyphs.Add(m with { X = m.X - shift });
                        pen = m.X - shift + m.Advance;
                    }
                }
                else
                {
                    EndLine(i, i);
                }
            }
            if (cp == ' ') lastSpace = glyphs.Count;
            glyphs.Add(new LayoutGlyph(cp, i, len, pen, adv, 0));
            pen += adv;
            i += len;
        }
        EndLine(text.Length, text.Length);

        var arr = glyphs.ToArray();
        var lineArr = lines.ToArray();
        for (int l = 0; l < lineArr.Length; l++)
            for (int g = lineArr[l].FirstGlyph; g < lineArr[l].FirstGlyph + lineArr[l].GlyphCount; g++)
                arr[g] = arr[g] with { Line = l };
        return new TextLayout(text, font, size, wrapWidth, metrics.LineHeight(size) * lineSpacing, arr, lineArr);
    }
}
