/*
 * Checks the measuring code on made-up data, without opening a window: FrameTimings keeps and sums
 * up samples, GlRenderer classifies a renderer by its name, and FrameRecording saves a frame to a
 * file and loads it again. The timing tests build their samples with Frame, so the expected
 * figures can be worked out by hand.
 */
using System.Numerics;
using Casino.Engine.Hosts;
using Casino.Engine.Render;
using Raylib_cs;

namespace Casino.Engine.Raylib.Tests;

/// <summary>What the window keeps of its frames for measuring: the timings by screen, the GL's kind, and recorded frames.</summary>
public sealed class FrameMeasureTests
{
    /// <summary>
    /// Only the scene, the GL time and, if given, the draw calls vary. The rest is fixed, so a GL
    /// time of 6 costs 1 + 2 + 6 = 9.
    /// </summary>
    private static FrameSample Frame(string scene, double gl, int calls = 10) => new(scene, 1, 2, gl, 0, 16.7, calls, 40, 100);

    [Fact]
    public void Timings_keep_the_last_frames_oldest_first_and_sum_them_up_by_screen()
    {
        // Six samples go into room for four, so 1 and 2 are dropped while Count still says 6. Even
        // numbers are "Home", which leaves 4 and 6 of that screen.
        var t = new FrameTimings(capacity: 4);
        for (int i = 1; i <= 6; i++) t.Add(Frame(i % 2 == 0 ? "Home" : "Table", i));

        Assert.Equal(6, t.Count);
        Assert.Equal([3.0, 4, 5, 6], t.Samples().Select(s => s.Gl));
        Assert.Equal([4.0, 6], t.Samples("Home").Select(s => s.Gl));
        Assert.Equal(1 + 2 + 6, t.Samples("Home")[^1].Cost);

        var line = FrameTimings.Describe(t.Samples("Home"));
        Assert.StartsWith("frames 2: interval mean 16.70 ms", line, StringComparison.Ordinal);
        // The mean of 4 and 6 is 5, and the 99th percentile of two samples is the larger one.
        Assert.Contains("gl 5.00 (p99 6.00)", line, StringComparison.Ordinal);
        Assert.Contains("draw calls 10 (max 10)", line, StringComparison.Ordinal);
        Assert.Equal("", FrameTimings.Describe([]));
    }

    /// <summary>
    /// The rank is p times the number of samples, rounded up: 0.001 of 100 is 0.1, which becomes
    /// rank 1, the smallest value.
    /// </summary>
    [Theory]
    [InlineData(0.5, 50)]
    [InlineData(0.99, 99)]
    [InlineData(1.0, 100)]
    [InlineData(0.001, 1)]
    public void Percentiles_are_nearest_rank(double p, double expected)
    {
        // Handed over in descending order, so the percentile comes out right only if the method
        // sorts the values itself.
        var frames = Enumerable.Range(1, 100).Reverse().Select(i => Frame("Home", i)).ToList();
        Assert.Equal(expected, FrameTimings.Percentile(frames, f => f.Gl, p));
    }

    /// <summary>
    /// The Radeon name also contains "LLVM" yet belongs to a GPU, so that word alone must not
    /// decide. An empty name counts as no software renderer.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("", false)]
    public void Software_rasterisers_are_told_from_GPUs_by_the_renderer_name(string renderer, bool software)
    {
        Assert.Equal(software, GlRenderer.IsSoftware(renderer));
    }

    [Fact]
    public void A_recorded_frame_reads_back_as_it_was_written()
    {
        var rec = new FrameRecording { Viewport = new CanvasViewport(new Vector2(1280, 720), CanvasViewport.Landscape) };
        var red = new Color(200, 10, 20, 255);
        rec.AddScissor(0, 0, 1280, 720);
        rec.AddQuad(7, new(new(-10, 10), new(0, 0), red), new(new(-10, -10), new(0, 1), red), new(new(10, -10), new(1, 1), red), new(new(10, 10), new(1, 0), red));
        rec.BeginFan(3);
        foreach (var p in new[] { Vector2.Zero, new(5, 0), new(0, 5) }) rec.AddFanVertex(new(p, new(0.5f, 0.5f), Color.White));
        // Two by one pixels at four bytes each make the eight bytes given here.
        rec.Textures[7] = new FrameRecording.TextureData(7, 2, 1, Mipmapped: true, [1, 2, 3, 4, 5, 6, 7, 8]);
        var path = Path.Combine(Path.GetTempPath(), "casino-frame-" + Guid.NewGuid().ToString("N") + ".frame");
        try
        {
            rec.Save(path);
            var back = FrameRecording.Load(path);

            Assert.Equal(rec.Viewport, back.Viewport);
            Assert.Equal(rec.Ops, back.Ops);
            Assert.Equal(rec.Vertices, back.Vertices);
            var tex = Assert.Single(back.Textures).Value;
            Assert.Equal((7u, 2, 1, true), (tex.Id, tex.Width, tex.Height, tex.Mipmapped));
            Assert.Equal(rec.Textures[7].Rgba, tex.Rgba);
            // Operations keep the order in which they were added: scissor, quad, fan. Index 2 is
            // thus the fan with its three vertices.
            Assert.Equal(3, back.Ops[2].Count);

            // Three bytes cannot hold a recording, so loading must throw and not return a partial
            // frame; the type of the exception is left open.
            File.WriteAllBytes(path, [1, 2, 3]);
            Assert.ThrowsAny<Exception>(() => FrameRecording.Load(path));
        }
        finally
        {
            // Deleting a file that does not exist does not throw, so a failure in Save still
            // surfaces as itself.
            File.Delete(path);
        }
    }
}
