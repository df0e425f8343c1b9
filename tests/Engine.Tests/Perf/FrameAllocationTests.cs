using Casino.Benchmarks;
using Casino.Engine.Hosts;
using Casino.Engine.Tweens;

namespace Casino.Engine.Tests.Perf;

/// <summary>
/// The frame benchmark's scene, stepped and drawn headless: once warm, a frame (tick with tweens,
/// counting labels and layout, then the draw walk into the null renderer) allocates nothing.
/// Allocation is counted, not timed, so the check holds on any machine.
/// </summary>
public class FrameAllocationTests
{
    [Fact]
    public void A_warm_frame_of_the_benchmark_scene_allocates_nothing()
    {
        using var host = new HeadlessHost { DrawFrames = true };
        var scene = FrameScene.Build(host.World, host.Renderer);
        Assert.Equal(FrameScene.DefaultNodes, scene.NodeCount);
        Assert.Equal(FrameScene.DefaultLabels, scene.Labels.Count);
        FrameScene.WarmUp(host, wallSeconds: 1.5);

        var counting = scene.CountingLabels[0];
        string shownBefore = counting.Value;
        var faded = scene.Images.Select(i => i.Alpha).ToArray();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(1000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // the frames did the work the figure is about
        Assert.Equal(FrameScene.DefaultTweens, TweenManager.For(host.World).TotalPlaying);
        Assert.Equal(scene.Images.Count, host.Renderer.Stats.Quads);
        Assert.True(host.Renderer.Stats.Glyphs > 0);
        Assert.NotEqual(shownBefore, counting.Value);
        Assert.Contains(scene.Images.Select(i => i.Alpha).Zip(faded), p => p.First != p.Second);
    }
}
