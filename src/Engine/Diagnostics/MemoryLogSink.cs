namespace Casino.Engine.Diagnostics;

/// <summary>Keeps every line in memory, for tests that assert on what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Line)> _lines = [];

    /// <summary>A snapshot of the lines so far (redacted, without timestamp).</summary>
    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public void Write(LogLevel level, string line)
    {
        var safe = LogRedactor.Redact(line ?? "");
        lock (_gate) _lines.Add((level, safe));
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
