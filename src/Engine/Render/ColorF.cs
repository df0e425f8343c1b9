/*
 * Carries colours through the renderer as four floats and converts them to and from bytes and hex
 * text. Hex input goes through TryParseHex, which packs the digits into one 32-bit RGBA value and
 * hands its bytes to FromBytes; FromHex only adds the exception. Output runs the other way, from
 * the byte properties through ToByte into ToHex. The constructor and arithmetic do not clamp
 * channels, so a value outside 0..1 survives until it is turned into a byte.
 */
using System.Globalization;

namespace Casino.Engine.Render;

/// <summary>A colour with float channels 0..1 (straight, not premultiplied alpha).</summary>
public readonly record struct ColorF(float R, float G, float B, float A = 1f)
{
    public static readonly ColorF White = new(1, 1, 1);
    public static readonly ColorF Black = new(0, 0, 0);
    public static readonly ColorF Clear = new(0, 0, 0, 0);
    public static readonly ColorF Red = new(1, 0, 0);
    public static readonly ColorF Green = new(0, 1, 0);
    public static readonly ColorF Blue = new(0, 0, 1);
    public static readonly ColorF Yellow = new(1, 0.92f, 0.016f);
    public static readonly ColorF Cyan = new(0, 1, 1);
    public static readonly ColorF Magenta = new(1, 0, 1);
    public static readonly ColorF Gray = new(0.5f, 0.5f, 0.5f);
    public static readonly ColorF DarkGray = new(0.2f, 0.2f, 0.2f);
    public static readonly ColorF LightGray = new(0.8f, 0.8f, 0.8f);
    public static readonly ColorF Orange = new(1, 0.55f, 0);
    public static readonly ColorF Gold = FromBytes(230, 190, 80);
    public static readonly ColorF FeltGreen = FromBytes(12, 90, 45);
    public static readonly ColorF CasinoRed = FromBytes(190, 30, 45);
    public static readonly ColorF Letterbox = FromBytes(8, 8, 12);

    public static ColorF FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional); throws on anything else.</summary>
    public static ColorF FromHex(string hex) =>
        TryParseHex(hex, out var c) ? c : throw new FormatException($"'{hex}' is not a #RRGGBB[AA] colour.");

    /// <summary>
    /// Gives false and the all-zero colour for null, empty or malformed text. Surrounding white
    /// space is trimmed before the optional '#' is removed, so a space after the '#' counts towards
    /// the length or fails the parse.
    /// </summary>
    public static bool TryParseHex(string? hex, out ColorF color)
    {
        color = default;
        if (string.IsNullOrEmpty(hex)) return false;
        var s = hex.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length is not (6 or 8)) return false;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so they move up a byte and get an opaque one: E6BE50 becomes
        // E6BE50FF, which unpacks as 230, 190, 80, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public ColorF WithAlpha(float a) => this with { A = a };

    public static ColorF Lerp(ColorF a, ColorF b, float t)
    {
        // Clamping keeps the result between the two colours; a t of 1.5 gives b.
        t = Math.Clamp(t, 0f, 1f);
        return new ColorF(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Channel-wise product: how a tint modulates a colour.</summary>
    public static ColorF operator *(ColorF a, ColorF b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Scales only the alpha: with straight alpha, fading must leave red, green and blue alone.
    /// </summary>
    public static ColorF operator *(ColorF a, float alpha) => a with { A = a.A * alpha };

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    /// <summary>
    /// Alpha is left out when it rounds to 255, and parsing such text gives an opaque colour again.
    /// </summary>
    public string ToHex() => A8 == 255
        ? string.Create(CultureInfo.InvariantCulture, $"#{R8:X2}{G8:X2}{B8:X2}")
        : string.Create(CultureInfo.InvariantCulture, $"#{R8:X2}{G8:X2}{B8:X2}{A8:X2}");

    /// <summary>
    /// Rounds before clamping, so a byte that came through FromBytes returns unchanged; 0.5 becomes
    /// 127.5 and then 128, while 1.2 ends at 255.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public override string ToString() => ToHex();
}
