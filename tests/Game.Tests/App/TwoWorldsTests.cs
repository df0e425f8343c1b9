using Casino.Engine.Core;
using Casino.Game.App;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Game.Screens;
using Casino.Game.Tests.Support;
using Pelk;

namespace Casino.Game.Tests.App;

/// <summary>
/// Two games in one process (two clients of one end-to-end test) keep their own wallet, session,
/// request client and scene loader behind the same static names, stepped in turn on one thread or
/// each on a thread of its own.
/// </summary>
public sealed class TwoWorldsTests : IDisposable
{
    private readonly GameWorld _a = new();
    private readonly GameWorld _b = new();

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
    }

    private static void Boot(GameWorld game, string admin, string id, string wallet)
    {
        // Run as main-thread work: the thread that boots a world is its main thread from then on.
        game.OnMainThread(() => Configuration.Init(game.World, GameWorld.Settings(admin, "https://socket.example"), game.Prefs));
        game.Prefs.SetString("id", id);
        game.Prefs.SetString("wallet", wallet);
        game.Open(scene =>
        {
            var services = scene.Add("Services");
            services.AddComponent<APIManager>();
            services.AddComponent<SceneLoader>();
            services.AddComponent<LoaderUtil>();
        });
    }

    /// <summary>What the statics answer inside one of <paramref name="game"/>'s frames.</summary>
    private static (string Url, string Id, string Wallet, APIManager? Api, SceneLoader? Loader, LoaderUtil? Util) Seen(GameWorld game)
    {
        (string, string, string, APIManager?, SceneLoader?, LoaderUtil?) seen = default;
        game.World.AddSystem(new Probe(() => seen = (Configuration.wallet, Configuration.GetId(), Configuration.GetWallet(),
            APIManager.Instance, SceneLoader.Instance, LoaderUtil.instance)), FramePhase.Early);
        game.Host.Step();
        return seen;
    }

    private sealed class Probe(Action look) : IFrameSystem
    {
        private bool _done;

        public void Tick(World world)
        {
            if (_done) return;
            _done = true;
            look();
        }
    }

    private void Check()
    {
        var a = Seen(_a);
        var b = Seen(_b);
        Assert.Equal(("https://a.example/api/User/wallet", "1", "10.00"), (a.Url, a.Id, a.Wallet));
        Assert.Equal(("https://b.example/api/User/wallet", "2", "20.00"), (b.Url, b.Id, b.Wallet));
        Assert.Same(_a.World, a.Api!.World);
        Assert.Same(_b.World, b.Api!.World);
        Assert.Same(_a.World, a.Loader!.World);
        Assert.Same(_b.World, b.Loader!.World);
        Assert.Same(_a.World, a.Util!.World);
        Assert.Same(_b.World, b.Util!.World);
    }

    [Fact]
    public void Two_worlds_stepped_in_turn_on_one_thread_never_share_a_configuration_a_session_or_a_loader()
    {
        Boot(_a, "https://a.example/", "1", "10.00");
        Boot(_b, "https://b.example/", "2", "20.00");
        Check();

        // One world's app-wide instance going away leaves the other's in place.
        _a.OnMainThread(() => APIManager.Instance!.Node.Destroy());
        _a.Host.Step();
        Assert.Null(_a.Host.Invoke(() => APIManager.Instance));
        Assert.Same(_b.World, _b.Host.Invoke(() => APIManager.Instance)!.World);
    }

    [Fact]
    public async Task Two_worlds_each_on_its_own_thread_keep_their_own_state()
    {
        using var bothBooted = new Barrier(2);
        Task Run(GameWorld game, string admin, string id, string wallet) => Task.Factory.StartNew(() =>
        {
            Boot(game, admin, id, wallet);
            bothBooted.SignalAndWait(TimeSpan.FromSeconds(30));
            // Frames of both worlds now run at the same time, each on its thread.
            for (int i = 0; i < 200; i++) game.Host.Step();
        }, TaskCreationOptions.LongRunning);

        await Task.WhenAll(Run(_a, "https://a.example/", "1", "10.00"), Run(_b, "https://b.example/", "2", "20.00"));

        Check();
    }

    [Fact]
    public async Task Off_a_world_s_main_thread_the_statics_fail_loudly_instead_of_answering_for_some_world()
    {
        Boot(_a, "https://a.example/", "1", "10.00");

        // Test code between frames runs in no frame, and a thread-pool thread is no world's main thread.
        Assert.Throws<InvalidOperationException>(() => World.Current);
        Assert.Null(World.CurrentOrNull);
        // A thread of its own (as a socket's): a pool thread might be the very one the test ran on.
        var offThread = await Task.Factory.StartNew(() => (
            Record.Exception(() => World.Current),
            Record.Exception(() => APIManager.Instance),
            Record.Exception(() => Configuration.GetWallet()),
            Record.Exception(() => _a.World.Scenes.Current.Add(new Node("from a socket thread")))), TaskCreationOptions.LongRunning);
        Assert.All([offThread.Item1, offThread.Item2, offThread.Item3, offThread.Item4], e => Assert.IsType<InvalidOperationException>(e));
        Assert.Null(_a.World.Find("from a socket thread"));

        // Inside a frame, or work run through the host, the world answers.
        Assert.Same(_a.World, _a.Host.Invoke(() => World.Current));
        Assert.Equal("10.00", _a.Host.Invoke(Configuration.GetWallet));
    }
}
