using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;

namespace Casino.Game.Tests.Kit;

/// <summary>
/// A headless host stepping 1/64 s a frame (exact in binary, so times add up to whole frames) with
/// the log of its flow captured. Kit statics answer in <see cref="Run"/> or inside a frame.
/// </summary>
public sealed class TweenRig : IDisposable
{
    public const float Frame = 1f / 64f;

    private readonly IDisposable _listening;
    private int _scenes;

    public TweenRig(float frame = Frame)
    {
        _listening = Log.Listen(Lines);
        Host = new HeadlessHost(frame);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MemoryLogSink Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    public void Run(Action action) => Host.Invoke(action);

    public T Run<T>(Func<T> function) => Host.Invoke(function);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A node in the current scene.</summary>
    public Node Node(string name = "Thing") => Run(() => World.Scenes.Current.Add(new Node(name)));

    /// <summary>Opens a new, empty scene in place of the current one.</summary>
    public void OpenScene()
    {
        string name = "Scene" + (++_scenes).ToString(System.Globalization.CultureInfo.InvariantCulture);
        World.Scenes.Register(name, _ => { });
        Run(() => World.Scenes.LoadScene(name));
        for (int i = 0; i < 10 && World.Scenes.Current.Name != name; i++) Step();
        Assert.Equal(name, World.Scenes.Current.Name);
    }

    public void Dispose()
    {
        _listening.Dispose();
        Host.Dispose();
    }
}
