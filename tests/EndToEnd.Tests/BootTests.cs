/*
 * Boots the game on a test device and follows it from the loading scene to the first real one:
 * sign-in after a download, home when content is cached and an id is stored, or the retry panel
 * when the content host fails. Handlers on game.Frame sample the screen while WaitForScene and
 * RunUntil step the frames, and the assertions then judge the collected samples. The device
 * outlives a single game, so two starts on it share cached content and preferences.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Casino.Engine.Ui;
using Casino.Game.Screens;

namespace Casino.EndToEnd.Tests;

[Collection(GameCollection.Name)]
public sealed partial class BootTests(BuiltContent content)
{
    private const string Panel = "Canvas/DownloadPanel";
    private const string RetryPanel = "Canvas/RetryPanel";

    /// <summary>
    /// Anchored at both ends, so "Downloading.. 42%" yields 42 and a text with a fraction or
    /// anything trailing does not match.
    /// </summary>
    [GeneratedRegex(@"^Downloading\.\. (\d+)%$")]
    private static partial Regex PercentText();

    [Fact]
    public async Task A_fresh_device_downloads_the_sign_in_content_counting_up_to_100_percent_and_opens_the_sign_in_scene()
    {
        using var device = new TestDevice();
        await using var game = await GameUnderTest.StartAsync(content, device);
        var texts = new List<string>();
        var bar = new List<float>();
        // The handler must be attached before WaitForScene runs the frames; attached later, it
        // would miss the download.
        game.Frame += () =>
        {
            if (game.Scene != "Loading" || game.Host.FindNode(Panel) is not { ActiveInHierarchy: true } panel) return;
            texts.Add(game.Host.Text(Panel + "/ProgressText"));
            bar.Add(panel.FindChild("ProgressBar")!.GetComponent<Slider>()!.Value);
        };

        game.WaitForScene("LoginRegister");

        Assert.NotEmpty(texts);
        var percents = texts.Select(t =>
        {
            var match = PercentText().Match(t);
            Assert.True(match.Success, "progress text: " + t);
            return int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        }).ToList();
        Assert.Equal(0, percents[0]);
        Assert.Equal(100, percents[^1]);
        // A list equal to its own sorted copy never falls: 0, 40, 40, 100 passes, 0, 40, 30 does
        // not.
        Assert.Equal(percents.Order(), percents);
        Assert.Equal(bar.Order(), bar);
        Assert.Equal(1f, bar[^1], 1e-5f);

        Assert.Equal(["Loading", "LoginRegister"], game.ScenesOpened);
        game.StepSeconds(0.1f);
        Assert.Equal(["LoginRegister loaded successfully!"], game.Toasts);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public async Task A_second_start_with_the_content_cached_and_a_stored_id_fills_the_bar_until_two_seconds_and_opens_home_without_a_boot_toast()
    {
        using var device = new TestDevice();
        // This run fills the content cache and is disposed before the preferences are written and
        // the second game opens the same device.
        await using (var first = await GameUnderTest.StartAsync(content, device))
            first.WaitForScene("LoginRegister");
        var prefs = new Casino.Engine.Platform.JsonPreferenceStore(device.PrefsPath);
        prefs.SetString("id", "1001");
        prefs.Save();

        await using var game = await GameUnderTest.StartAsync(content, device);
        bool panelShown = false;
        var samples = new List<(double Time, float Value)>();
        double homeAt = -1;
        game.Frame += () =>
        {
            if (game.Scene == "Loading")
            {
                panelShown |= game.Host.IsVisible(Panel);
                samples.Add((game.Time, game.Host.Require("Canvas/LoadingBar").GetComponent<Slider>()!.Value));
            }
            else if (game.Scene == "HomePage" && homeAt < 0)
            {
                // The negative start value marks "not seen yet", so only the first home frame sets
                // the time.
                homeAt = game.Time;
            }
        };

        game.WaitForScene("HomePage");
        // The extra time lets a late toast or scene change show itself before the exact lists are
        // compared.
        game.StepSeconds(3.5f);

        Assert.False(panelShown);
        Assert.Contains(game.Lines.Lines, l => l.Line == "Group Login-Home is already cached, loading directly.");
        // The bar runs from 0 at start to 1 at 2 s, and the home scene follows, not before.
        var moving = samples.Where(s => s.Value is > 0 and < 1).ToList();
        // Assert.All passes on an empty list, so the number of samples is checked first.
        Assert.True(moving.Count >= 10, $"the bar barely moved: {moving.Count} frames between empty and full");
        // The bar is linear over two seconds: at 1.5 s it must stand at 0.75, give or take 0.001.
        Assert.All(moving, s => Assert.Equal(s.Time / 2, s.Value, 1e-3));
        Assert.Equal(1f, samples[^1].Value);
        Assert.InRange(homeAt, 2.0, 2.0 + 0.1);
        Assert.Equal(["Loading", "HomePage"], game.ScenesOpened);
        // The boot shows no toast; the stored id has no account here, so home's refresh shows the refusal.
        Assert.Equal(["User not found"], game.Toasts);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public async Task A_failing_content_host_shows_the_retry_message_and_retrying_once_it_is_back_boots_to_the_sign_in_scene()
    {
        using var device = new TestDevice();
        await using var game = await GameUnderTest.StartAsync(content, device);
        game.Sandbox.ContentFailure = 503;

        Assert.True(game.RunUntil(() => game.Host.IsVisible(RetryPanel), 20), "no retry panel");
        Assert.Equal(LoadingManager.RetryMessage, game.Host.Text(RetryPanel + "/Message"));
        Assert.True(game.Host.IsVisible(RetryPanel + "/RetryButton"));
        Assert.Equal(["Failed to get download size."], game.Errors);
        // Two idle seconds show that the game neither retries by itself nor moves on without the
        // content.
        game.StepSeconds(2);
        Assert.Equal("Loading", game.Scene);
        Assert.True(game.Host.IsVisible(RetryPanel));
        Assert.False(game.Host.IsVisible(Panel));

        game.Sandbox.ContentFailure = null;
        game.Tap("RetryButton");
        Assert.False(game.Host.IsVisible(RetryPanel));
        game.WaitForScene("LoginRegister");
        game.StepSeconds(0.1f);

        Assert.Equal(["LoginRegister loaded successfully!"], game.Toasts);
        // Still the single error from the first attempt: the successful retry adds none.
        Assert.Equal(["Failed to get download size."], game.Errors);
    }
}
