using BenchmarkDotNet.Attributes;
using Casino.Engine.Hosts;

namespace Casino.Benchmarks;

/// <summary>
/// One headless frame of the frame scene: the world's tick (tweens, counting labels, layout) and the
/// scene draw walk into the null renderer, and the draw walk alone, at 1000, 5000 and 20000 nodes
/// (labels and tweens in the same proportions).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(1000, 5000, 20000)]
    public int Nodes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { DrawFrames = true };
        FrameScene.Build(_host.World, _host.Renderer, Nodes);
        // the labels' strings laid out once and the tweens looped: the steady state the game runs in
        _host.StepSeconds(FrameScene.LabelCycleSeconds + FrameScene.LongestTweenLoop + 1);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Tick and draw, as <see cref="HeadlessHost.Step"/> runs them.</summary>
    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>The draw walk only (what <see cref="Frame"/> adds to the tick).</summary>
    [Benchmark]
    public void FrameDrawOnly() => _host.DrawNow();
}
