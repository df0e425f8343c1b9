using Casino.Benchmarks;
using Casino.Engine.Hosts;
using Casino.Engine.Tweens;

namespace Casino.Engine.Tests.Perf;

/// <summary>
/// The frame benchmark's scene, stepped and drawn headless: once warm, a frame (tick with tweens,
/// counting labels and layout, then the draw walk into the null renderer) allocates nothing.
/// Allocation is counted on the test's own thread, frame by frame, not timed, so the check holds on
/// any machine.
/// </summary>
/// <remarks>
/// Warm means steady: besides the clock time every label string and tween loop needs, the warm-up
/// goes on until a run of frames in a row has allocated nothing, however long the runtime's
/// background recompilation takes on a busy machine (bounded, so a scene that allocates every frame
/// still fails). Only then are the measured frames counted, each on its own. A window of frames
/// that allocated is measured once more: every loop of the scene repeats within a window, so an
/// allocation of the frame's own shows again, while a one-off of the runtime's on this thread (type
/// loading, recompilation) does not.
/// </remarks>
public class FrameAllocationTests
{
    private const int Frames = FrameAllocation.Frames;
    private const int SteadyRun = FrameAllocation.SteadyRun;
    private const double WarmUpLimitSeconds = FrameAllocation.WarmUpLimitSeconds;

    [Fact]
    public void A_warm_frame_of_the_benchmark_scene_allocates_nothing()
    {
        using var host = new HeadlessHost { DrawFrames = true };
        var scene = FrameScene.Build(host.World, host.Renderer);
        Assert.Equal(FrameScene.DefaultNodes, scene.NodeCount);
        Assert.Equal(FrameScene.DefaultLabels, scene.Labels.Count);
        FrameScene.WarmUp(host, wallSeconds: 1.5);
        Assert.True(FrameAllocation.WarmUntilSteady(host, out long lastBytes),
            $"no run of {SteadyRun} frames without allocation within {WarmUpLimitSeconds} s of warm-up; the last frame allocated {lastBytes} bytes");

        var counting = scene.CountingLabels[0];
        string shownBefore = counting.Value;
        var faded = scene.Images.Select(i => i.Alpha).ToArray();
        string first = FrameAllocation.MeasureWindow(host);
        string again = first.Length == 0 ? "" : FrameAllocation.MeasureWindow(host);

        Assert.True(again.Length == 0, $"frames allocated in two windows of {Frames}: {first}; then {again}");
        // the frames did the work the figure is about
        Assert.Equal(FrameScene.DefaultTweens, TweenManager.For(host.World).TotalPlaying);
        Assert.Equal(scene.Images.Count, host.Renderer.Stats.Quads);
        Assert.True(host.Renderer.Stats.Glyphs > 0);
        Assert.NotEqual(shownBefore, counting.Value);
        Assert.Contains(scene.Images.Select(i => i.Alpha).Zip(faded), p => p.First != p.Second);
    }
}
