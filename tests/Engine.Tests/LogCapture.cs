using Casino.Engine.Diagnostics;

namespace Casino.Engine.Tests;

/// <summary>Captures the process log for the life of a test.</summary>
public sealed class LogCapture : IDisposable
{
    public MemoryLogSink Sink { get; } = new();

    public LogCapture() => Log.AddSink(Sink);

    public IReadOnlyList<(LogLevel Level, string Line)> Lines => Sink.Lines;

    public IReadOnlyList<string> At(LogLevel level) => Sink.Lines.Where(l => l.Level == level).Select(l => l.Line).ToArray();

    public IReadOnlyList<string> Errors => At(LogLevel.Error);

    /// <summary>Whether a line of the level contains the text.</summary>
    public bool Has(LogLevel level, string text) => Sink.Lines.Any(l => l.Level == level && l.Line.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveSink(Sink);
}
