using System.Numerics;
using Casino.Benchmarks;
using Casino.Engine.Hosts;
using Pelk;

namespace Casino.Game.Tests.Kit;

/// <summary>
/// The tween benchmark's scene, 500 live kit tweens stepped headless: once warm, a frame allocates
/// nothing. Allocation is counted on the test's own thread, frame by frame, not timed, so the check
/// holds on any machine.
/// </summary>
/// <remarks>
/// Warm means steady: the warm-up goes on until a run of frames in a row has allocated nothing,
/// however long the runtime's background recompilation takes on a busy machine (bounded, so an
/// updater that allocates every frame still fails). A window of frames that allocated is measured
/// once more: every tween repeats within a window, so an allocation of the updater's own shows
/// again, while a one-off of the runtime's on this thread does not.
/// </remarks>
public sealed class TweenAllocationTests
{
    private const int Frames = FrameAllocation.Frames;
    private const int SteadyRun = FrameAllocation.SteadyRun;
    private const double WarmUpLimitSeconds = FrameAllocation.WarmUpLimitSeconds;

    [Fact]
    public void A_warm_frame_with_500_live_tweens_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var load = host.Invoke(() => TweenLoad.Build(host.World));
        // every tween through a full cycle first (the longest lasts 2 s)
        host.StepSeconds(2.5f);
        Assert.True(FrameAllocation.WarmUntilSteady(host, out long lastBytes),
            $"no run of {SteadyRun} frames without allocation within {WarmUpLimitSeconds} s of warm-up; the last frame allocated {lastBytes} bytes");

        var positions = load.Nodes.Select(n => n.Position).ToArray();
        float value = load.LastValue;
        int cycles = load.Cycles;
        string first = FrameAllocation.MeasureWindow(host);
        string again = first.Length == 0 ? "" : FrameAllocation.MeasureWindow(host);

        Assert.True(again.Length == 0, $"frames allocated in two windows of {Frames}: {first}; then {again}");
        // the frames did the work the figure is about
        var pool = host.Invoke(() => SimpleTween.tweenObjects);
        Assert.Equal(TweenLoad.DefaultTweens, pool.Count(t => !t.IsFree));
        Assert.NotEqual(value, load.LastValue);
        Assert.True(load.Cycles - cycles > TweenLoad.DefaultTweens, $"{load.Cycles - cycles} cycles completed");
        Assert.Contains(load.Nodes.Select(n => n.Position).Zip(positions), p => p.First != p.Second && p.First != Vector3.Zero);
    }
}
