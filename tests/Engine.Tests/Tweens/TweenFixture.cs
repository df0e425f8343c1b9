using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;

namespace Casino.Engine.Tests.Tweens;

// The facade runs against the world whose frame is running: the tests run their bodies through
// the host. Each has its own world and its own log capture, so they run beside other tests.
[CollectionDefinition(Name)]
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

