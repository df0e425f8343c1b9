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
    }

    protected HeadlessHost Host { get; }
    protected LogCapture Log { get; }

    protected Node AddNode(string name = "Node") => Host.World.Scenes.Current.Add(new Node(name));

    protected void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

