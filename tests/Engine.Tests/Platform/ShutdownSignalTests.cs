using System.Runtime.InteropServices;
using Casino.Engine.Hosts;
using Casino.Engine.Platform;

namespace Casino.Engine.Tests.Platform;

/// <summary>
/// A shutdown signal ends the run loop the way closing the window does, and only the first one is
/// kept from the runtime. The real signal is tried on the program under Xvfb by the smoke run.
/// </summary>
public sealed class ShutdownSignalTests
{
    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    public void The_first_signal_asks_the_host_to_close_and_keeps_the_process_the_second_is_left_to_the_runtime(PosixSignal signal)
    {
        using var host = new HeadlessHost();
        using var signals = new ShutdownSignals(host.Quit, listen: false);
        Assert.False(host.QuitRequested);

        var first = new PosixSignalContext(signal);
        // the handler runs on the runtime's signal thread, not the main thread
        var thread = new Thread(() => signals.Handle(first));
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)));

        Assert.True(first.Cancel);
        Assert.True(host.QuitRequested);
        var second = new PosixSignalContext(signal);
        signals.Handle(second);
        Assert.False(second.Cancel);
        Assert.Equal(2, signals.Received);
    }

}
