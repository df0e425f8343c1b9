/*
 * Tests how the game moves between scenes: through the persistent SceneLoader with its popup,
 * progress bar and hold, or directly without them. A rig boots to the sign-in screen against a
 * test backend, and each test starts a switch by tap or by call, then steps frames until the
 * wanted scene is current. Names of loaded scenes collect in _opened, the main evidence that a
 * switch happened once and in the right order. A switch is over when the loader's loading flag
 * falls, which can be later than the new scene's arrival. The time estimate behind the bar is
 * tested separately, as plain arithmetic.
 */
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Ui;
using Casino.Game.Account;
using Casino.Game.App;
using Casino.Game.App.Config;
using Casino.Game.Screens;
using Casino.Game.Tests.Net;
using Pelk;

namespace Casino.Game.Tests.Screens;

public sealed class SceneSwitchTests : IAsyncLifetime
{
    private const string GuestButton = "AuthCard/LoginPanel/GuestButton";
    private const string GuestPath = "/api/user/guest_register";

    // The sign-in screen's guest play is the way home: the backend hands out a session at once.
    // The home screen refreshes the guest's profile and reads the switchboard, which has teen patti's history on.
    private readonly TestBackend _backend = new(request => request.Target switch
    {
        var t when t.EndsWith(GuestPath, StringComparison.Ordinal) =>
            TestReply.Json("{\"code\":200,\"message\":\"Success\",\"user_id\":\"7\",\"token\":\"guest-session-token\"}"),
        var t when t.EndsWith("/api/User/profile", StringComparison.Ordinal) =>
            TestReply.Json("{\"code\":200,\"message\":\"Success\",\"user_data\":[{\"id\":\"7\",\"name\":\"Guest 7\",\"wallet\":\"1000.00\"}]}"),
        var t when t.EndsWith("/api/user/game_on_off", StringComparison.Ordinal) =>
            TestReply.Json("{\"code\":200,\"message\":\"Success\",\"game_setting\":{\"teen_patti\":\"1\"}}"),
        _ => TestReply.Json("{\"code\":404,\"message\":\"Not here\"}"),
    });
    private const string TeenPattiHistory = "BetHistory/Viewport/Tabs/teen_patti";
    private readonly GameRig _rig;
    /// <summary>
    /// Filled by the SceneLoaded event, in the order in which the scenes come in.
    /// </summary>
    private readonly List<string> _opened = [];

    public SceneSwitchTests()
    {
        _rig = new GameRig(admin: _backend.Root);
        _rig.BootToSignIn();
        // As if this run had shown its welcome popup already: it would cover the screens these tests tap.
        _rig.Host.Invoke(() => ImageUtil.Instance!.bannerloaded = true);
        // Subscribed after the boot, so the boot and sign-in scenes are not in the list.
        _rig.World.Scenes.SceneLoaded += scene => _opened.Add(scene.Name);
    }

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The game goes first, so that it no longer runs when the backend it talks to is closed.
    /// </summary>
    public async Task DisposeAsync()
    {
        _rig.Dispose();
        await _backend.DisposeAsync();
    }

    /// <summary>
    /// Instance belongs to a world, so it is read through Invoke on this rig's host.
    /// </summary>
    private SceneLoader Loader => _rig.Host.Invoke(() => SceneLoader.Instance)!;

    /// <summary>The current screen's scene switcher (one is added to a screen that has none, as the sign-in screen).</summary>
    private GameSelection Selection => _rig.Host.Invoke(() =>
        _rig.Current.Roots.Select(r => r.GetComponent<GameSelection>()).FirstOrDefault(s => s != null)
        ?? _rig.Current.Roots.First().AddComponent<GameSelection>());

    private int GuestRequests => _backend.Requests.Count(r => r.Target.EndsWith(GuestPath, StringComparison.Ordinal));
    private double Now => _rig.World.Clock.UnscaledTime;
    /// <summary>
    /// Looks in the current scene alone; the popup lives in the scene being left, so it is gone
    /// from here once the new scene is current.
    /// </summary>
    private Node? Popup => _rig.Current.Find(LoadingPopup.Name);

    private bool RunUntilScene(string name, float seconds = 5) => _rig.Host.RunUntil(() => _rig.Current.Name == name, seconds);

    /// <summary>Signs in as the player would (the sign-in screen's guest play) and waits until home has settled.</summary>
    private void GoHome()
    {
        _rig.Host.Tap(GuestButton);
        Assert.True(_rig.Host.WaitFor(() => _rig.Current.Name == "HomePage", 20));
        Assert.True(_rig.Host.RunUntil(() => !Loader.loading, 2));
        // Forgets the way home, so a test that starts there lists just its own switches.
        _opened.Clear();
    }

    [Fact]
    public void The_boot_scene_leaves_one_persistent_loader_with_the_loading_popup()
    {
        Assert.NotNull(_rig.Host.Invoke(() => SceneLoader.Instance));
        Assert.Same(_rig.World.Scenes.Persistent, Loader.Node.Scene);
        Assert.NotNull(Loader.LoadGroupPrefab);

        // A second loader (the boot scene opened again) removes itself and leaves the first in place.
        var first = Loader;
        // The copy goes into the current scene, not the persistent one, as it would when the boot
        // scene opens again.
        var again = _rig.Current.Add(new Node("Services")).AddComponent<SceneLoader>();
        _rig.Host.Step();
        Assert.True(again.IsDestroyed);
        Assert.Same(first, _rig.Host.Invoke(() => SceneLoader.Instance));
    }

    [Fact]
    public void A_built_in_switch_steps_the_bar_25_times_holds_a_second_then_activates_and_calls_back()
    {
        // Each progress call is stored with its value, its time and the scene current at that
        // moment, so amount, pace and hold can be checked afterwards.
        var steps = new List<(float Value, double At, string Scene)>();
        double completedAt = -1;
        string completedIn = "";
        // A scene given by build index takes the built-in route, where the new scene is held back
        // until the bar has finished.
        int index = _rig.World.Scenes.Find("pokertable")!.BuildIndex;

        Loader.LoadScene(index, p => steps.Add((p, Now, _rig.Current.Name)), () => (completedAt, completedIn) = (Now, _rig.Current.Name));
        Assert.True(Loader.loading);
        Assert.NotNull(Popup);
        Assert.NotNull(_rig.Current.Find(SceneLoader.LoadControllerName));

        Assert.True(RunUntilScene("pokertable"));
        double activatedAt = Now;

        Assert.Equal(25, steps.Count);
        // Each step adds 0.04, so the first is 0.04, the second 0.08 and the 25th reaches 1. The
        // minimum keeps rounding from lifting the expected value above 1.
        for (int i = 0; i < steps.Count; i++)
            Assert.Equal(Math.Min(1f, 0.04f * (i + 1)), steps[i].Value, 3);
        Assert.All(steps, s => Assert.Equal("LoginRegister", s.Scene)); // held back while the bar runs
        Assert.True(steps[^1].Value >= 0.99f);
        // The hold: a second after the last step, then the activation at the end of that frame.
        Assert.InRange(activatedAt - steps[^1].At, 1.0 - 1e-4, 1.0 + 3 * GameRig.Step);

        // The flag falls after the activation, and the completion callback must have run by then,
        // with the new scene already current.
        Assert.True(_rig.Host.RunUntil(() => !Loader.loading, 1));
        Assert.Equal("pokertable", completedIn);
        Assert.True(completedAt >= activatedAt);
        Assert.Null(Popup);
        Assert.Equal(["pokertable"], _opened);
        Assert.Contains(_rig.Lines(LogLevel.Info), l => l.StartsWith("------------->SceneActivation -  Load time: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_downloadable_switch_shows_the_popup_with_its_bar_and_opens_the_scene()
    {
        // The call goes by name and is logged with index -1, which marks it as a scene without a
        // build index.
        _rig.Host.Invoke(() => Selection.loaddynamicscenebyname("HomePage"));
        var popup = Popup;
        Assert.NotNull(popup);
        var bar = popup!.GetComponentInChildren<PSlider>(includeInactive: true);
        Assert.NotNull(bar);
        // Set to 0 when shown, then the first step runs at once.
        Assert.Equal(0.04f, bar!.FillAmount, 4);
        Assert.Contains("Loading...", popup.GetComponentsInChildren<Text>().Select(t => t.Value));
        Assert.Contains("Scene name HomePage index -1", _rig.Lines(LogLevel.Info));

        _rig.Host.Step();
        Assert.Equal(0.08f, bar.FillAmount, 4);
        Assert.Equal(Loader.loadProgress, bar.FillAmount);
        Assert.True(RunUntilScene("HomePage"));
        // The popup belonged to the scene that was left, and with the new scene in the switch is over,
        // well before the bar and its hold would have ended.
        Assert.False(popup.IsAlive());
        // Two frames are enough because this route has no hold: the switch ends with the scene's
        // arrival, even with the bar still short of 0.99.
        Assert.True(_rig.Host.RunUntil(() => !Loader.loading, 2 * GameRig.Step));
        Assert.True(Loader.loadProgress < 0.99f);
        Assert.Null(_rig.Current.Find(SceneLoader.LoadControllerName));
        Assert.Equal(["HomePage"], _opened);
    }

    [Fact]
    public void A_second_request_while_a_switch_runs_is_ignored()
    {
        _rig.Host.Invoke(() => Selection.loaddynamicscenebyname("HomePage"));
        _rig.Host.Invoke(() => Selection.loaddynamicscenebyname("HomePage"));
        // Together with the repeated call above this makes two refused requests, which matches the
        // two log lines counted below.
        Loader.LoadScene("pokertable");
        Assert.Single(_rig.Current.Roots, r => r.Name == LoadingPopup.Name);

        Assert.True(RunUntilScene("HomePage"));
        // Longer than the one-second hold, so a request that had been queued instead of dropped
        // would show up in the list.
        _rig.Host.StepSeconds(1.5f);
        Assert.Equal(["HomePage"], _opened);
        Assert.Equal(2, _rig.Lines(LogLevel.Info).Count(l => l.Contains("ignored: another switch is running", StringComparison.Ordinal)));

        // The new screen's first tap is taken at once.
        _rig.Host.Tap("LogoutButton");
        // Shows that a refused request leaves nothing behind that blocks later switches.
        Assert.True(RunUntilScene("LoginRegister"));
    }

    [Fact]
    public void A_tap_on_the_new_screen_right_after_it_came_in_is_taken()
    {
        // Does not use GoHome, because that waits for the loader to become idle, and the tap has
        // to come before such a wait.
        _rig.Host.Tap(GuestButton);
        Assert.True(_rig.Host.WaitFor(() => _rig.Current.Name == "HomePage", 20));
        _rig.Host.Tap("Tile_RedBlack");
        Assert.True(RunUntilScene("RedBlack"));
        Assert.Equal(["HomePage", "RedBlack"], _opened);
    }

    [Fact]
    public void Tapping_guest_play_twice_signs_in_and_opens_home_once()
    {
        // The point is worked out once, before the first tap, so that later taps hit the same spot
        // whatever lies over the button by then.
        var at = GameRigExtensions.CenterOf(_rig.Host, GuestButton);
        _rig.Host.Tap(GuestButton);
        // While the request is out the button sends nothing more; once the switch runs, the
        // popup's shade lies over the button and takes the tap.
        _rig.Host.TapAt(at);
        // Accepts home as well as the popup, since the switch may already be over when the
        // condition is next checked.
        Assert.True(_rig.Host.WaitFor(() => _rig.Current.Find(LoadingPopup.Name) != null || _rig.Current.Name == "HomePage", 20));
        _rig.Host.TapAt(at);
        Assert.True(RunUntilScene("HomePage"));
        Assert.True(_rig.Host.RunUntil(() => !Loader.loading, 2));
        Assert.Equal(["HomePage"], _opened);
        // Counted at the backend, so a second request would be noticed even if its answer had no
        // visible effect.
        Assert.Equal(1, GuestRequests);
        Assert.Equal("7", _rig.Prefs.GetString("id"));
    }

    /// <summary>
    /// The same unknown name goes through the downloadable and the built-in route; both must end in
    /// the same way.
    /// </summary>
    [Theory]
    [InlineData(true, "NoSuchScene")]
    [InlineData(false, "NoSuchScene")]
    public void A_scene_that_cannot_be_opened_closes_the_popup_with_a_toast_and_the_next_switch_works(bool downloadable, string name)
    {
        if (downloadable) _rig.Host.Invoke(() => Selection.loaddynamicscenebyname(name));
        else _rig.Host.Invoke(() => Selection.loadscenebyname(name));

        Assert.True(_rig.Host.RunUntil(() => !Loader.loading, 2), "the switch never ended");
        // Popup and load controller must both be gone: the player stays on this screen, and a
        // popup left behind would cover it.
        Assert.Null(Popup);
        Assert.Null(_rig.Current.Find(SceneLoader.LoadControllerName));
        Assert.Equal(SceneLoader.LoadFailedMessage, _rig.Toast);
        Assert.Equal("LoginRegister", _rig.Current.Name);
        Assert.Contains(_rig.Lines(LogLevel.Warning), l => l.Contains("Scene switch to " + name + " failed", StringComparison.Ordinal));
        Assert.NotEmpty(_rig.Lines(LogLevel.Error));

        // A real sign-in shows that the failed switch released the loader.
        _rig.Host.Tap(GuestButton);
        Assert.True(_rig.Host.WaitFor(() => _rig.Current.Name == "HomePage", 20));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(0)]
    [InlineData(-3)]
    public void Loadscene_opens_home_whatever_the_number(int number)
    {
        // The argument has no effect: 7, 0 and -3 lead to the same scene.
        _rig.Host.Invoke(() => Selection.loadscene(number));
        Assert.True(RunUntilScene("HomePage"));
        Assert.Equal(["HomePage"], _opened);
    }

    [Fact]
    public void Practice_rummy_stores_two_players_and_boot_00_before_its_table_opens()
    {
        (string, string)? seen = null;
        // Reads the values at the moment the table's scene comes in. If it never did, seen would
        // stay null and the last check would fail.
        _rig.World.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name == GameSelection.PracticeRummyScene) seen = (Configuration.Getpointplayer(), Configuration.Getpointboot());
        };

        _rig.Host.Invoke(() => Selection.PracticeRummy());
        // Already stored when the call returns, while the switch is still under way.
        Assert.Equal("2", _rig.Prefs.GetString("Getpointplayer"));
        Assert.Equal("00", _rig.Prefs.GetString("Getpointboot"));
        Assert.True(RunUntilScene("Rummy_13"));
        Assert.Equal(("2", "00"), seen);
    }

    [Fact]
    public void Ludo_first_shows_loading_and_its_splash_then_its_menu_without_a_toast_or_popup()
    {
        GoHome();
        // Toasts last three seconds, so four clear the screen for the toast checks that follow.
        _rig.Host.StepSeconds(4); // the welcome toast has gone
        Assert.False(_rig.Host.Invoke(() => ProfileManager.instance!.ludoloaded));
        _rig.Host.Tap("LudoButton");
        Assert.Equal("Loading...", _rig.Toast);
        // The flag is set by the first tap and decides the next one: the first visit goes to the
        // splash, later ones straight to the menu.
        Assert.True(_rig.Host.Invoke(() => ProfileManager.instance!.ludoloaded));
        Assert.Null(Popup);
        Assert.True(RunUntilScene("LoginSplash", 1));
        Assert.False(Loader.loading);

        // The stand-in's way back leads home.
        _rig.Host.Tap("BackButton");
        Assert.True(RunUntilScene("HomePage"));
        Assert.True(_rig.Host.RunUntil(() => !Loader.loading, 2));
        _rig.Host.StepSeconds(4); // the toasts of the way back have gone
        Assert.Null(_rig.Toast);

        _rig.Host.Tap("LudoButton");
        Assert.Null(_rig.Toast);
        Assert.True(RunUntilScene("MenuScene", 1));
        // HomePage stands between the two because the splash's back button led there; the second
        // tap skips the splash.
        Assert.Equal(["LoginSplash", "HomePage", "MenuScene"], _opened);
    }

    [Fact]
    public void The_poker_tile_opens_the_poker_list_directly_without_the_loading_popup()
    {
        GoHome();
        _rig.Host.Tap("Tile_Poker");
        Assert.Null(Popup);
        Assert.False(Loader.loading);
        // Half a second is shorter than the loader's one-second hold, so the scene could not
        // arrive in time by that route.
        Assert.True(RunUntilScene("pokertable", 0.5f));
        Assert.Equal(["pokertable"], _opened);
    }

    [Fact]
    public void Coming_soon_is_a_three_second_toast()
    {
        GoHome();
        _rig.Host.StepSeconds(4); // the welcome toast has gone
        // The tab appears after the switchboard's answer has been read, which turns teen_patti on
        // with "1", so it has to be waited for before the tap.
        Assert.True(_rig.Host.WaitFor(() => _rig.Host.IsVisible(TeenPattiHistory), 20), "the switchboard never showed the tab");
        _rig.Host.Tap(TeenPattiHistory);
        Assert.Equal("Coming Soon", _rig.Toast);
        // Checked on both sides of the limit: still there after 2.9 seconds, gone after 3.1.
        _rig.Host.StepSeconds(2.9f);
        Assert.Equal("Coming Soon", _rig.Toast);
        _rig.Host.StepSeconds(0.2f);
        Assert.Null(_rig.Toast);
    }

    [Fact]
    public void LoaderUtil_opens_a_downloadable_scene_directly_without_popup()
    {
        _rig.Host.Invoke(() => LoaderUtil.LoadScene("HomePage"));
        Assert.Null(Popup);
        // An idle loader and a missing popup show that the static call does not go through
        // SceneLoader.
        Assert.False(Loader.loading);
        Assert.True(RunUntilScene("HomePage", 0.5f));
    }

    [Fact]
    public void A_game_tile_opens_its_table_through_the_loader()
    {
        GoHome();
        _rig.Host.Tap("Tile_RedBlack");
        // Unlike the poker tile, this one goes through the loader, so the flag and the popup are
        // there right after the tap.
        Assert.True(Loader.loading);
        Assert.NotNull(Popup);
        Assert.True(RunUntilScene("RedBlack"));
    }

    [Fact]
    public void The_helper_opens_home_by_itself_after_its_delay()
    {
        // The index 42 has no influence on the target, which is home. The delay is half a second.
        _rig.Current.Add(new Node("Helper")).AddComponent(new SceneLoadHelper { autoLoad = true, autoLoadDelay = 0.5f, autoLoadSceneIndex = 42 });
        // Stops 0.05 seconds short of the delay; the 0.15 seconds allowed below then reach 0.6,
        // just past it.
        _rig.Host.StepSeconds(0.45f);
        Assert.False(Loader.loading);
        Assert.Empty(_opened);
        Assert.True(RunUntilScene("HomePage", 0.15f));
        Assert.Contains("Scene name HomePage index -1", _rig.Lines(LogLevel.Info));
    }

    [Fact]
    public void A_held_scene_is_let_in_when_the_loader_goes_away()
    {
        Loader.LoadScene("MenuScene");
        _rig.Host.StepSeconds(0.3f); // the bar has run; the hold keeps the scene back
        Assert.Equal("LoginRegister", _rig.Current.Name);
        // Most of the one-second hold is still to come, so an arrival within 0.2 seconds is due to
        // the loader's end and not to the hold running out.
        Loader.Node.Destroy();
        Assert.True(RunUntilScene("MenuScene", 0.2f));
        Assert.Null(_rig.Host.Invoke(() => SceneLoader.Instance));
    }

    [Fact]
    public void Current_scene_name_and_index_and_reload()
    {
        Assert.Equal("LoginRegister", Loader.GetCurrentSceneName());
        Assert.Equal(_rig.World.Scenes.Find("LoginRegister")!.BuildIndex, Loader.GetCurrentSceneBuildIndex());
        var before = _rig.Current;
        Loader.ReLoadCurrentScene();
        // Compares scene objects, because the reloaded scene has the same name and a comparison by
        // name would succeed before anything happened.
        Assert.True(_rig.Host.RunUntil(() => _rig.Current != before, 3));
        Assert.Equal("LoginRegister", _rig.Current.Name);
    }
}

/// <summary>
/// Checks how the expected load time, which sets the pace of the bar, is corrected while a load
/// runs.
/// </summary>
public sealed class LoadEstimateTests
{
    /// <summary>
    /// A correction starts once elapsed reaches half the estimate, the half itself included: 0.125
    /// of 0.25 counts. Longer multiplies by 1.1, shorter divides by it, so 0.25 becomes 0.275 or
    /// 0.227273 (not 0.225). The limits apply afterwards: 0.21 / 1.1 is about 0.191 and is raised
    /// to 0.2, while 4.8 * 1.1 is 5.28 and is cut to 5.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.1f, 0.0f, 0.25f)]   // before half the estimate has passed: unchanged
    [InlineData(0.25f, 0.125f, 0.3f, 0.275f)] // lagging below half: 10 % longer
    [InlineData(0.25f, 0.2f, 0.9f, 0.227273f)] // past half: 10 % shorter
    [InlineData(0.21f, 0.2f, 0.9f, 0.2f)]     // not below 0.2 s
    [InlineData(4.8f, 3f, 0.1f, 5f)]          // not above 5 s
    [InlineData(1f, 1f, 0.5f, 1f)]            // exactly half changes nothing
    public void The_estimate_follows_the_load(float estimate, float elapsed, float progress, float expected) =>
        Assert.Equal(expected, SceneLoader.NextLoadEstimate(estimate, elapsed, progress), 5);

    [Fact]
    public void A_load_stuck_below_half_stretches_the_steps_to_a_fifth_of_a_second()
    {
        // A step is a 25th of the estimate, at first 0.01 seconds. Twelve steps reach 0.12, still
        // below half of 0.25; the thirteenth passes 0.125 and the stretching begins.
        float estimate = 0.25f, elapsed = 0;
        var stepLengths = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            elapsed += estimate / 25;
            estimate = SceneLoader.NextLoadEstimate(estimate, elapsed, 0.2f);
            stepLengths.Add(estimate / 25);
        }
        // A sequence equal to its own sorted copy never falls.
        Assert.Equal(stepLengths.Order(), stepLengths); // never shorter
        // The estimate ends at its upper limit of 5 seconds, and 5 / 25 is 0.2.
        Assert.Equal(0.2f, stepLengths[^1], 5);
        Assert.True(stepLengths[0] < 0.2f);
    }
}

internal static class GameRigExtensions
{
    /// <summary>
    /// Gives a node's centre as a point that can be kept and tapped again after the node is covered
    /// or its scene has gone. The node must exist when this is called.
    /// </summary>
    public static System.Numerics.Vector2 CenterOf(Casino.Engine.Hosts.HeadlessHost host, string name) =>
        Casino.Engine.Hosts.HeadlessHost.CenterOf(host.Require(name));
}
