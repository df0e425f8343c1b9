/*
 * Checks how host options are parsed from a command line and how a frame-rate cap is chosen from
 * an optional maximum and the monitor's rate.
 */
using Casino.Engine.Hosts;
using Casino.Engine.Render;

namespace Casino.Engine.Raylib.Tests;

public sealed class HostOptionsTests
{
    [Fact]
    public void Raylib_host_options_read_the_command_line_and_ignore_bad_numbers()
    {
        // "x" is not a number, so the height stays at 720, and the unknown "--other" is skipped
        // without an error.
        var o = RaylibHostOptions.FromArgs(["--width", "1600", "--height", "x", "--frames", "40", "--title", "Casino test", "--hidden", "--other"]);
        Assert.Equal(1600, o.Window.Width);
        Assert.Equal(720, o.Window.Height);
        Assert.Equal(40, o.FrameLimit);
        Assert.Equal("Casino test", o.Window.Title);
        Assert.True(o.Window.Hidden);
        // None of these three switches is on the command line, so they show their default of true.
        Assert.True(o.Window.VSync && o.Window.Msaa && o.Window.Resizable);
    }

    [Theory]
    [InlineData(null, 144, 144)] // the monitor's rate
    [InlineData(null, 0, 60)] // unknown (as under Xvfb): 60
    [InlineData(null, -1, 60)]
    [InlineData(0, 144, 0)] // uncapped on request
    [InlineData(30, 144, 30)]
    public void The_frame_rate_is_capped_at_the_monitor_rate_unless_told(int? max, int monitorHz, int cap)
    {
        Assert.Equal(cap, new WindowOptions { MaxFrameRate = max }.FrameRateCap(monitorHz));
    }
}
