/*
 * Drives the connection monitor with a fake network whose state the tests flip between steps. The
 * monitor compares the reachability it sees with what it last knew and raises an event only on a
 * change. Handlers write "lost" or "restored" to one list, so both the number and the order of
 * events can be checked.
 */
using Casino.Engine.Platform;
using Casino.Game.Tests.Support;
using Casino.Game.Ui;

namespace Casino.Game.Tests.Ui;

public sealed class InternetMonitorTests : IDisposable
{
    private readonly GameWorld _game = new();
    private readonly FakeReachability _network = new();
    private readonly List<string> _events = [];

    public InternetMonitorTests()
    {
        // The fake must be in place before Start opens the scene, since the monitor takes its
        // first state from it.
        _game.World.SetService<IReachability>(_network);
        // The events belong to the type and not to a monitor, so handlers can be attached before
        // one exists.
        _game.OnMainThread(() =>
        {
            InternetMonitor.OnInternetLost += Lost;
            InternetMonitor.OnInternetRestored += Restored;
        });
    }

    public void Dispose()
    {
        // Handlers come off on the game's main thread, so this has to happen before the game is
        // disposed.
        _game.OnMainThread(() =>
        {
            InternetMonitor.OnInternetLost -= Lost;
            InternetMonitor.OnInternetRestored -= Restored;
        });
        _game.Dispose();
    }

    private void Lost() => _events.Add("lost");

    private void Restored() => _events.Add("restored");

    private InternetMonitor Start() => _game.Open(scene => scene.Add("Network").AddComponent<InternetMonitor>())
        .Find("Network")!.GetComponent<InternetMonitor>()!;

    [Fact]
    public void Each_change_of_reachability_raises_its_event_once_however_long_it_lasts()
    {
        var monitor = Start();
        Assert.True(monitor.hasInternet);
        _game.Host.Step(5);
        Assert.Empty(_events);

        _network.IsReachable = false;
        _game.Host.Step(10);
        Assert.Equal(["lost"], _events);
        Assert.False(monitor.hasInternet);

        _network.IsReachable = true;
        _game.Host.Step(10);
        Assert.Equal(["lost", "restored"], _events);
        Assert.True(monitor.hasInternet);

        // A single step is enough for a change to be noticed in either direction.
        _network.IsReachable = false;
        _game.Host.Step();
        _network.IsReachable = true;
        _game.Host.Step();
        Assert.Equal(["lost", "restored", "lost", "restored"], _events);
        Assert.Contains("🚨 Internet Lost!", _game.Infos);
        Assert.Contains("✅ Internet Restored!", _game.Infos);
    }

    [Fact]
    public void Starting_without_a_network_raises_no_loss_and_the_first_connection_is_a_restore()
    {
        // Offline is the starting state here, so there is no change to report until the network
        // comes up.
        _network.IsReachable = false;
        var monitor = Start();
        _game.Host.Step(5);
        Assert.False(monitor.hasInternet);
        Assert.Empty(_events);

        _network.IsReachable = true;
        _game.Host.Step(5);
        Assert.Equal(["restored"], _events);
    }

    private sealed class FakeReachability : IReachability
    {
        public bool IsReachable { get; set; } = true;

        public void Poll() { }
    }
}
