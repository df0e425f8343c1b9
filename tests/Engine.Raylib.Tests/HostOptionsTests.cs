using Casino.Engine.Hosts;

namespace Casino.Engine.Raylib.Tests;

public sealed class HostOptionsTests
{
    [Fact]
    public void Raylib_host_options_read_the_command_line_and_ignore_bad_numbers()
    {
        var o = RaylibHostOptions.FromArgs(["--width", "1600", "--height", "x", "--frames", "40", "--title", "Casino test", "--hidden", "--other"]);
        Assert.Equal(1600, o.Window.Width);
        Assert.Equal(720, o.Window.Height);
        Assert.Equal(40, o.FrameLimit);
        Assert.Equal("Casino test", o.Window.Title);
        Assert.True(o.Window.Hidden);
        Assert.True(o.Window.VSync && o.Window.Msaa && o.Window.Resizable);
    }
}
