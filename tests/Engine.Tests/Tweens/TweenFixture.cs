using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;

namespace Casino.Engine.Tests.Tweens;

// The facade runs against World.Current and the log is process-wide: keep these tests away from
// others that create worlds or write errors at the same time.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TweenCollection
{
    public const string Name = "Tweens";
}

/// <summary>A headless host at 60 frames a second with a node in its scene and the log captured.</summary>
public abstract class TweenFixture : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected TweenFixture()
    {
        Host = new HeadlessHost(Frame);
        Log = new LogCapture();
        Casino.Engine.Diagnostics.Log.AddSink(Log);
    }

    protected HeadlessHost Host { get; }
    protected LogCapture Log { get; }

    protected Node AddNode(string name = "Node") => Host.World.Scenes.Current.Add(new Node(name));

    protected void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Casino.Engine.Diagnostics.Log.RemoveSink(Log);
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

public sealed class LogCapture : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> _lines = [];

    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        get { lock (_lines) return [.. _lines]; }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    public void Write(LogLevel level, string line)
    {
        lock (_lines) _lines.Add((level, line));
    }
}
