namespace Casino.Engine.Diagnostics;

/// <summary>
/// Secrets the process knows about (the client token, session tokens). The sinks pass every line
/// through <see cref="Redact"/>, so a secret that slips into a log line by mistake is written as
/// "***". This is the second line of defence: code must still never log a secret on purpose.
/// </summary>
public static class LogRedactor
{
    /// <summary>Shorter values are not registered: masking them would shred ordinary text.</summary>
    public const int MinimumLength = 4;

    public const string Mask = "***";

    private static readonly object Gate = new();
    // Longest first, so a secret that contains another one is masked whole.
    private static string[] _secrets = [];

    public static void AddSecret(string? secret)
    {
        if (string.IsNullOrEmpty(secret) || secret.Length < MinimumLength) return;
        lock (Gate)
        {
            if (Array.IndexOf(_secrets, secret) >= 0) return;
            _secrets = [.. _secrets.Append(secret).OrderByDescending(s => s.Length)];
        }
    }

    public static void RemoveSecret(string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return;
        lock (Gate) _secrets = _secrets.Where(s => s != secret).ToArray();
    }

    public static string Redact(string line)
    {
        var secrets = Volatile.Read(ref _secrets);
        foreach (var secret in secrets)
        {
            if (line.Contains(secret, StringComparison.Ordinal))
                line = line.Replace(secret, Mask, StringComparison.Ordinal);
        }
        return line;
    }
}
