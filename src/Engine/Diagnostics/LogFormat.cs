using System.Globalization;

namespace Casino.Engine.Diagnostics;

/// <summary>The one line layout of the console and file sinks.</summary>
internal static class LogFormat
{
    public static string Level(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "?????",
    };

    /// <summary>
    /// Timestamp, level and the redacted text on one physical line. Line breaks inside the text are
    /// written as \n and \r, so text that came from outside (a server message) cannot forge entries.
    /// </summary>
    public static string Line(DateTime utcNow, LogLevel level, string text)
    {
        var safe = LogRedactor.Redact(text ?? "");
        if (safe.AsSpan().IndexOfAny('\n', '\r') >= 0)
            safe = safe.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
        return utcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + Level(level) + " " + safe;
    }
}
