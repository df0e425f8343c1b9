using Casino.Engine.Diagnostics;

namespace Casino.Engine.Tests;

/// <summary>Captures the lines a test's own flow of work writes, for the life of the test.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable _listening;

    public MemoryLogSink Sink { get; } = new();

    public LogCapture() => _listening = Log.Listen(Sink);

    public IReadOnlyList<(LogLevel Level, string Line)> Lines => Sink.Lines;

    public IReadOnlyList<string> At(LogLevel level) => Sink.Lines.Where(l => l.Level == level).Select(l => l.Line).ToArray();

    public IReadOnlyList<string> Errors => At(LogLevel.Error);

    /// <summary>Whether a line of the level contains the text.</summary>
    public bool Has(LogLevel level, string text) => Sink.Lines.Any(l => l.Level == level && l.Line.Contains(text, StringComparison.Ordinal));

    public void Dispose() => _listening.Dispose();
}
