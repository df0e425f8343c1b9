namespace Casino.Game.Account;

/// <summary>The referral code a shared invitation carries after "777-".</summary>
public static class ReferralCode
{
    public const string Marker = "777-";
    public const int MaxLength = 32;

    /// <summary>
    /// The code after the first "777-" of a clipboard text, up to the first blank; null when there
    /// is none, it is longer than <see cref="MaxLength"/>, or it holds anything but ASCII letters,
    /// digits and hyphens. Clipboards hold whatever the player copied last, so nothing else is taken.
    /// </summary>
    public static string? FromClipboard(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        int at = text.IndexOf(Marker, StringComparison.Ordinal);
        if (at < 0) return null;
        var rest = text.AsSpan(at + Marker.Length);
        int end = 0;
        while (end < rest.Length && !char.IsWhiteSpace(rest[end])) end++;
        var code = rest[..end];
        if (code.Length is 0 or > MaxLength) return null;
        foreach (var c in code)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-') return null;
        return code.ToString();
    }
}
