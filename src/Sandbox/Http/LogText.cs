namespace Casino.Sandbox.Http;

/// <summary>Outside text (a header, a setting) made fit for one log or error line.</summary>
internal static class LogText
{
    /// <summary>Control characters dropped, at most <paramref name="max"/> characters and an ellipsis.</summary>
    public static string Printable(string text, int max = 64)
    {
        var clean = new string(text.Where(c => !char.IsControl(c)).Take(max + 1).ToArray());
        return clean.Length > max ? clean[..max] + "…" : clean;
    }
}
