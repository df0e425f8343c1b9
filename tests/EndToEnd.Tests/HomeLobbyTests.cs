/*
 * Drives a whole game on its headless host through the home screen's popup, banner strip, notices
 * and settings. Each test signs an account into a temporary device with
 * HomeScreenTests.SeedAccount, then starts a game on that same device, so the boot finds a stored
 * session and lands on the home screen. Live components are read inside Host.Invoke, and RunUntil
 * runs the game until a condition holds or its limit is reached. What the player would see is
 * checked together with what the preferences, the audio device and the sandbox hold, and each test
 * ends by requiring an empty error list.
 */
using System.Text.Json;
using Casino.Engine.Audio;
using Casino.Engine.Core;
using Casino.Engine.Platform;
using Casino.Engine.Ui;
using Casino.Game.Account;
using Casino.Game.Ui.Audio;

namespace Casino.EndToEnd.Tests;

/// <summary>The home screen's banner strip and welcome popup, its notice list, and its settings, against the sandbox.</summary>
[Collection(GameCollection.Name)]
public sealed class HomeLobbyTests(BuiltContent content)
{
    /// <summary>
    /// These are node paths for Host.Require, IsVisible and Tap; a child is reached by appending a
    /// slash and its name, so renaming a node in the scene breaks the lookups here.
    /// </summary>
    private const string Strip = "Categories/BannerStrip";
    private const string Notices = "NotificationPanel";
    private const string Picture = "NotificationPicture";
    private const string Settings = "SettingsPanel";

    /// <summary>
    /// The collected errors become the failure message, so a failing run says what went wrong in
    /// the game.
    /// </summary>
    private static void AssertNoErrors(GameUnderTest game) =>
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));

    /// <summary>
    /// Both the lookup and the component read happen inside Host.Invoke. The null-forgiving mark
    /// checks nothing: a node without the component gives null, which fails only where it is first
    /// used.
    /// </summary>
    private static T On<T>(GameUnderTest game, string path) where T : class =>
        game.Host.Invoke(() => game.Host.Require(path).GetComponent<T>())!;

    [Fact]
    public async Task The_welcome_popup_opens_on_the_first_home_of_a_run_only_and_the_strip_shows_every_banner_each_time()
    {
        using var device = new TestDevice();
        await HomeScreenTests.SeedAccount(content, device, "Anita", 75m);
        // Two starts on one device show that the popup is limited per run, not per device: it must
        // open again in the second pass although the first pass closed it.
        for (int run = 0; run < 2; run++)
        {
            await using var game = await GameUnderTest.StartAsync(content, device);
            game.WaitForScene("HomePage");
            Assert.True(game.RunUntil(() => game.Host.IsVisible("WelcomePopup"), 20), "no welcome popup; errors: " + string.Join(" | ", game.Errors));
            Assert.True(game.Host.IsVisible("Blackin"), "the popup opened without its dim");
            var keeper = game.Host.Invoke(() => SpriteManager.Instance)!;
            var welcome = On<Image>(game, "WelcomePopup/Banner");
            Assert.NotNull(welcome.Sprite);
            // Same compares references, so the popup has to show the very sprite object the keeper
            // holds.
            Assert.Same(keeper.welcome_app_banner, welcome.Sprite);

            var strip = On<BannerManager>(game, Strip);
            // The message is built after RunUntil has returned, so it reports the count at the end
            // of the wait.
            Assert.True(game.RunUntil(() => game.Host.Invoke(() => strip.app_banner.Count) == 3, 20), "banner tiles: " + strip.app_banner.Count);
            // The tiles' sprites are compared with the keeper's list element by element, so a
            // wrong order fails too. The null check that follows is needed because two lists of
            // nulls would also be equal.
            var shown = game.Host.Invoke(() => strip.app_banner.Select(t => t.FindChild("Picture")!.GetComponent<Image>()!.Sprite).ToList());
            Assert.Equal(game.Host.Invoke(() => keeper.app_banner.ToList()), shown);
            Assert.All(shown, Assert.NotNull);

            game.StepSeconds(0.5f);
            game.Tap("WelcomePopup/CloseButton");
            Assert.True(game.RunUntil(() => !game.Host.IsVisible("WelcomePopup") && !game.Host.IsVisible("Blackin"), 5));

            // Back from a game in the same run: the strip is rebuilt, the popup stays shut.
            game.Tap("Tile_Aviator");
            game.WaitForScene("Aviator");
            // The flag is fed by a frame handler hooked up before the tap on back, so a popup that
            // opened only briefly on the way home would still be caught.
            var popupSeen = false;
            game.Frame += () => popupSeen |= game.Scene == "HomePage" && game.Host.IsVisible("WelcomePopup");
            game.Tap("BackButton");
            game.WaitForScene("HomePage");
            var again = On<BannerManager>(game, Strip);
            // Coming home must give a new strip component; without this check the old one, already
            // holding three tiles, could satisfy the wait below.
            Assert.NotSame(strip, again);
            Assert.True(game.RunUntil(() => game.Host.Invoke(() => again.Enabled && again.app_banner.Count == 3), 20), "the strip was not rebuilt");
            // One more second gives a late popup the chance to appear before the flag is read.
            game.StepSeconds(1);
            Assert.False(popupSeen, "the welcome popup opened twice in one run");
            AssertNoErrors(game);
        }
    }

    [Fact]
    public async Task Notices_are_numbered_rows_with_their_dates_one_bad_date_shows_raw_and_an_empty_list_says_so()
    {
        using var device = new TestDevice();
        await HomeScreenTests.SeedAccount(content, device, "Bhavna", 10m);
        await using var game = await GameUnderTest.StartAsync(content, device);
        // The middle row's date is in another format than its neighbours', and a good row follows
        // it, so the test also shows that one unreadable date does not spoil the rows after it.
        object[] rows =
        [
            new { msg = "Diwali bonus is live", image = "notice_1.png", added_date = "2024-03-05 00:07:09" },
            new { msg = "Servers back after upkeep", image = "", added_date = "05/03/2024 10:00" },
            new { msg = "Noon tournament starts", image = "notice_2.png", added_date = "2024-03-05 12:00:00" },
        ];
        // The rows are put in the sandbox before the panel is first opened, so the first listing
        // already has them.
        Assert.Equal(200, (await game.HookAsync("test/notifications", ("rows", JsonSerializer.Serialize(rows)))).GetProperty("code").GetInt32());
        game.WaitForHome();

        game.Tap("NotificationButton");
        var list = On<NotificationManager>(game, Notices);
        Assert.True(game.RunUntil(() => game.Host.Invoke(() => list.rows.Count) == 3, 20), "rows: " + list.rows.Count);
        // Dates turn into a day line and a twelve-hour time line without seconds: 00:07:09 becomes
        // 12:07 AM and 12:00:00 becomes 12:00 PM, the two hours where such a conversion easily
        // slips. The second row keeps its text unchanged.
        var texts = game.Host.Invoke(() => list.rows.Select(r => (r.Number.Value, r.Message.Value, r.Date.Value)).ToList());
        Assert.Equal(
        [
            ("1", "Diwali bonus is live", "05-Mar-24\n12:07 AM"),
            ("2", "Servers back after upkeep", "05/03/2024 10:00"),
            ("3", "Noon tournament starts", "05-Mar-24\n12:00 PM"),
        ], texts);
        Assert.False(game.Host.IsVisible(Notices + "/NoData"));

        // A row's picture opens over the list; a tap on its dim closes it.
        game.StepSeconds(0.5f);
        // Rows are tapped at the centre of the node taken from the list component, so no path to a
        // row is needed.
        var first = game.Host.Invoke(() => list.rows[0].Node);
        game.Host.TapAt(Casino.Engine.Hosts.HeadlessHost.CenterOf(first));
        Assert.True(game.RunUntil(() => game.Host.IsVisible(Picture), 20), "the picture popup did not open");
        Assert.NotNull(On<Image>(game, Picture + "/Frame/Picture").Sprite);
        Assert.False(game.Host.IsVisible(Picture + "/Frame/NoPicture"));
        game.Tap(Picture);
        Assert.True(game.RunUntil(() => !game.Host.IsVisible(Picture), 5));
        // The tap on the dim must close the picture alone and leave the list open beneath it.
        Assert.True(game.Host.IsVisible(Notices));

        // A notice without a picture says so in the popup instead of an empty frame.
        var second = game.Host.Invoke(() => list.rows[1].Node);
        game.Host.TapAt(Casino.Engine.Hosts.HeadlessHost.CenterOf(second));
        Assert.True(game.RunUntil(() => game.Host.IsVisible(Picture + "/Frame/NoPicture"), 20), "no word of the missing picture");
        game.Tap(Picture);
        Assert.True(game.RunUntil(() => !game.Host.IsVisible(Picture), 5));

        Assert.Equal(200, (await game.HookAsync("test/notifications", ("rows", "[]"))).GetProperty("code").GetInt32());
        // The panel is closed and opened again so that it shows the emptied list. The same
        // component is read as before, so its three old rows must be gone, not just covered by the
        // notice.
        game.Tap(Notices + "/CloseButton");
        Assert.True(game.RunUntil(() => !game.Host.IsVisible(Notices), 5));
        game.Tap("NotificationButton");
        Assert.True(game.RunUntil(() => game.Host.IsVisible(Notices + "/NoData") && game.Host.Invoke(() => list.rows.Count) == 0, 20));

        // The text of the notices must stay out of the raw lines; one word from each of the first
        // two messages is searched for.
        Assert.DoesNotContain(game.RawLines, l => l.Contains("Diwali", StringComparison.Ordinal) || l.Contains("upkeep", StringComparison.Ordinal));
        AssertNoErrors(game);
    }

    /// <summary>
    /// Stands in for the platform's link opener and keeps the addresses in the order they were
    /// opened, so no browser is started and the test can examine them.
    /// </summary>
    private sealed class Links : ILinkOpener
    {
        public List<Uri> Opened { get; } = [];
        public void Open(Uri uri) => Opened.Add(uri);
    }

    [Fact]
    public async Task The_switches_start_on_store_their_state_and_start_and_stop_the_music_and_the_click_sound()
    {
        using var device = new TestDevice();
        await HomeScreenTests.SeedAccount(content, device, "Chitra", 10m);
        var prefs = new JsonPreferenceStore(device.PrefsPath);
        // Both keys are removed and saved before the game starts, so the "on" asserted below
        // cannot be left over from the run that made the account.
        prefs.DeleteKey("music");
        prefs.DeleteKey("sound");
        prefs.Save();
        await using var game = await GameUnderTest.StartAsync(content, device);
        var links = new Links();
        // The recorder is registered before any link button is tapped, otherwise the taps would go
        // to the opener already in place.
        game.Host.Invoke(() => game.Host.World.SetService<ILinkOpener>(links));
        var audio = (SilentAudioDevice)game.Host.Invoke(() => game.Host.World.GetService<IAudioDevice>())!;
        game.WaitForHome();
        var music = game.Host.Invoke(() => game.Host.World.Slots.Instance<AudioManager>()!.bgAudioSource!);
        bool Playing() => game.Host.Invoke(() => music.IsPlaying);
        // Counts every click played since the start, so the checks compare it with an earlier
        // reading and never with a fixed number.
        int Clicks() => game.Host.Invoke(() => audio.Played.Count(p => p.EndsWith("button-click.wav", StringComparison.Ordinal)));
        Assert.Equal(("on", "on"), (game.Prefs.GetString("music"), game.Prefs.GetString("sound")));
        Assert.True(game.RunUntil(Playing, 20), "the music did not start");

        int clicks = Clicks();
        game.Tap("SettingsButton");
        Assert.True(game.RunUntil(() => Clicks() > clicks, 5), "the settings button did not click");
        game.StepSeconds(0.5f);
        var musicSwitch = On<Toggle>(game, Settings + "/MusicRow/MusicToggle");
        var soundSwitch = On<Toggle>(game, Settings + "/SoundRow/SoundToggle");
        Assert.True(game.Host.Invoke(() => musicSwitch.IsOn && soundSwitch.IsOn));

        game.Tap(Settings + "/MusicRow/MusicToggle");
        // The switch and its stored value are checked straight after the tap, while the music gets
        // up to five seconds to stop.
        Assert.False(game.Host.Invoke(() => musicSwitch.IsOn));
        Assert.Equal("", game.Prefs.GetString("music"));
        Assert.True(game.RunUntil(() => !Playing(), 5), "the music did not stop");
        game.Tap(Settings + "/MusicRow/MusicToggle");
        Assert.Equal("on", game.Prefs.GetString("music"));
        Assert.True(game.RunUntil(Playing, 5), "the music did not start again");

        game.Tap(Settings + "/SoundRow/SoundToggle");
        Assert.Equal("", game.Prefs.GetString("sound"));
        // The count is taken after the sound is switched off, so a click from that tap itself is
        // not held against the silent period that follows.
        clicks = Clicks();
        game.Tap(Settings + "/PrivacyButton");
        game.StepSeconds(0.5f);
        Assert.Equal(clicks, Clicks());
        game.Tap(Settings + "/SoundRow/SoundToggle");
        Assert.Equal("on", game.Prefs.GetString("sound"));
        game.Tap(Settings + "/TermsButton");
        Assert.True(game.RunUntil(() => Clicks() > clicks, 5), "the click came back with the sound");
        // The privacy link was tapped while the sound was off, so this also shows that a muted
        // button still does its work.
        Assert.Equal(["privacy-policy", "terms-conditions"], links.Opened.Select(u => u.AbsolutePath.TrimStart('/')));
        // Authority is host and port, so both links must point at the sandbox this run started.
        Assert.All(links.Opened, u => Assert.Equal(game.Sandbox.BaseAddress.Authority, u.Authority));

        // The pages the switches' panel links to are there.
        using var http = new HttpClient();
        foreach (var page in links.Opened)
            using (var reply = await http.GetAsync(page))
                Assert.True(reply.IsSuccessStatusCode, page + " answered " + (int)reply.StatusCode);
        // Neither the sound switch nor the links may have stopped the music.
        Assert.True(Playing());
        AssertNoErrors(game);
    }
}
