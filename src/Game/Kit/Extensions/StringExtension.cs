namespace Pelk;

public static class StringExtension
{
    private static readonly string[] LineBreaks = ["\r\n", "\r", "\n"];

    /// <summary>The lines of a text split at "\r\n", "\r" or "\n"; without the empty ones when asked.</summary>
    public static string[] GetLines(this string? text, bool removeEmptyLines = false) =>
        text == null ? [] : text.Split(LineBreaks, removeEmptyLines ? StringSplitOptions.RemoveEmptyEntries : StringSplitOptions.None);

    /// <summary>The text without any <paramref name="c"/>.</summary>
    public static string RemoveChar(this string? text, char c) =>
        string.IsNullOrEmpty(text) ? "" : text.Replace(c.ToString(), "", StringComparison.Ordinal);
}
