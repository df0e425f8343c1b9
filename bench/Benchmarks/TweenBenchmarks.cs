using BenchmarkDotNet.Attributes;
using Casino.Engine.Hosts;
using Pelk;

namespace Casino.Benchmarks;

/// <summary>
/// One headless frame with 500 live kit tweens, and the same frame with the tween updater switched
/// off: the difference is the updater's cost. With <see cref="Relaunching"/> every fifth tween
/// starts itself again from its completion action.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private HeadlessHost _host = null!;
    private SimpleTween _updater = null!;

    [Params(false, true)]
    public bool Relaunching { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Invoke(() => TweenLoad.Build(_host.World, TweenLoad.DefaultTweens, Relaunching));
        _updater = _host.Invoke(() => SimpleTween.Instance)!;
        // every tween through a few cycles: the pool as warm as the game runs it
        _host.StepSeconds(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FrameWithTweens()
    {
        _updater.Enabled = true;
        _host.Step();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutUpdater()
    {
        _updater.Enabled = false;
        _host.Step();
    }
}
