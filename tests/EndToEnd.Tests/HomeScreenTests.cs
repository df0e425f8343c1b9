/*
 * Checks the home screen against the sandbox: what a refresh puts in the header and the
 * preferences, which history tabs the switchboard shows, where tiles lead, and how a session ended
 * elsewhere signs the player out. SeedAccount is the shared starting point, used by other test
 * classes too: a first run creates the user and session in the device's sandbox store, and the
 * preferences are then written so the next start is signed in. Tests change the server's side
 * through hooks, the store or a direct request, then wait for the screen to follow.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Casino.Engine.Platform;
using Casino.Engine.Ui;
using Casino.Game.Account;
using Casino.Game.Scenes;

namespace Casino.EndToEnd.Tests;

/// <summary>The home screen against the sandbox: header, switchboard, tiles and the end of a session signed in elsewhere.</summary>
[Collection(GameCollection.Name)]
public sealed class HomeScreenTests(BuiltContent content)
{
    /// <summary>
    /// Used both to create the account and to sign it in from the second device, so the two must
    /// stay the same.
    /// </summary>
    private const string Password = "home-pass-1";
    private const string Tabs = "BetHistory/Viewport/Tabs/";

    /// <summary>
    /// Id is the user's number as culture-independent text, the form kept in the preferences;
    /// Mobile is what a login by request needs besides the password.
    /// </summary>
    internal sealed record Account(string Id, string Token, string Mobile);

    /// <summary>A player with a live session and a wallet in the device's sandbox store, stored as signed in.</summary>
    internal static async Task<Account> SeedAccount(BuiltContent content, TestDevice device, string name, decimal deposit)
    {
        // The upper bound is exclusive and the lower one keeps nine digits, so the number always
        // has ten: 123456789 gives 9123456789.
        string mobile = "9" + RandomNumberGenerator.GetInt32(100_000_000, 999_999_999).ToString(CultureInfo.InvariantCulture);
        Account account;
        // A first run makes the sandbox's store on the device; the account and its session outlive it.
        await using (var first = await GameUnderTest.StartAsync(content, device))
        {
            // With no session stored yet, the first run stops at the login screen; reaching it
            // shows the boot is over before the store is used.
            first.WaitForScene("LoginRegister");
            Assert.True(first.Sandbox.Store.TryCreateUser(name, mobile, Password, out var userId));
            first.Sandbox.Store.Deposit(userId, deposit, "opening");
            account = new Account(userId.ToString(CultureInfo.InvariantCulture), first.Sandbox.Store.CreateSession(userId), mobile);
        }
        // Written after the first game has been disposed, so that run can no longer write over the
        // id and token.
        var prefs = new JsonPreferenceStore(device.PrefsPath);
        prefs.SetString("id", account.Id);
        prefs.SetString("token", account.Token);
        prefs.Save();
        return account;
    }

    private static string Text(GameUnderTest game, string path) => game.Host.Text(path);

    private static void AssertNoErrors(GameUnderTest game) =>
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));

    [Fact]
    public async Task The_header_shows_the_refreshed_name_id_and_wallet_and_the_switchboard_shows_exactly_the_tabs_that_are_on()
    {
        using var device = new TestDevice();
        var account = await SeedAccount(content, device, "Meera Iyer", 1234.5m);
        await using var game = await GameUnderTest.StartAsync(content, device);
        // Off, and values that are not exactly "1": only "1" turns a tab on.
        (string Field, string Value)[] switches =
        [
            ("poker", "0"), ("dragon_tiger", "0"), ("roulette", ""), ("Aviator", "yes"), ("bacarate", "11"), ("head_tails", " 1"),
        ];
        // The reply's code is checked at once, so a refused hook is not mistaken for a tab wrongly
        // shown.
        var set = await game.HookAsync("test/game_on_off", switches);
        Assert.Equal(200, set.GetProperty("code").GetInt32());

        game.WaitForScene("HomePage");
        Assert.True(game.RunUntil(() => Text(game, "TopBar/PlayerName") == "Meera Iyer", 20),
            "the header was not refreshed; errors: " + string.Join(" | ", game.Errors));
        Assert.Equal("ID :" + account.Id, Text(game, "TopBar/PlayerId"));
        // The deposit of 1234.5 is stored and shown with two decimals and no thousands separator.
        Assert.Equal("1234.50", game.Prefs.GetString("wallet"));
        Assert.Equal("1234.50", Text(game, "TopBar/WalletPanel/Wallet"));
        Assert.Equal(account.Mobile, game.Prefs.GetString("mobile"));

        // The expected tabs come from the scene's own table minus the six fields set above, so a
        // tab added there is expected to be on without a change here. Shown walks the same table,
        // which keeps both lists in one order.
        var off = switches.Select(s => s.Field).ToHashSet();
        var expected = HomeScene.HistoryTabs.Select(t => t.Field).Where(f => !off.Contains(f)).ToList();
        List<string> Shown() => HomeScene.HistoryTabs.Select(t => t.Field).Where(f => game.Host.IsVisible(Tabs + f)).ToList();
        Assert.True(game.RunUntil(() => Shown().SequenceEqual(expected), 20), "tabs shown: " + string.Join(", ", Shown()));
        // The tabs are read again after half a second, so a set that was right only for a moment
        // does not pass.
        game.StepSeconds(0.5f);
        Assert.Equal(expected, Shown());
        Assert.DoesNotContain(game.Toasts, t => t == "User not found");
        AssertNoErrors(game);
    }

    [Fact]
    public async Task The_wallet_button_stores_every_figure_of_the_refresh_and_the_header_shows_the_new_wallet()
    {
        using var device = new TestDevice();
        var account = await SeedAccount(content, device, "Sunil", 20m);
        await using var game = await GameUnderTest.StartAsync(content, device);
        game.WaitForHome();
        // Waiting for the opening figure first ensures that the later change comes from the tap on
        // the button.
        Assert.True(game.RunUntil(() => Text(game, "TopBar/WalletPanel/Wallet") == "20.00", 20));
        Assert.Equal("20.00", game.Prefs.GetString("unutilized"));

        long id = long.Parse(account.Id, CultureInfo.InvariantCulture);
        // Both entries are made directly in the store: 20 + 15.25 + 4 gives a wallet of 39.25, of
        // which 4.00 is winnings and 35.25 is deposited money.
        game.Sandbox.Store.Deposit(id, 15.25m, "top-up");
        game.Sandbox.Store.CreditWin(id, 4m, "win");
        game.Tap("TopBar/WalletPanel/RefreshWalletButton");
        Assert.True(game.RunUntil(() => Text(game, "TopBar/WalletPanel/Wallet") == "39.25", 20),
            "wallet shown: " + Text(game, "TopBar/WalletPanel/Wallet"));
        Assert.Equal(("39.25", "4.00", "35.25"),
            (game.Prefs.GetString("wallet"), game.Prefs.GetString("winning"), game.Prefs.GetString("unutilized")));
        AssertNoErrors(game);
    }

    [Theory]
    [InlineData(-1, "Tile_Aviator", "Aviator", "Aviator")]
    [InlineData(-1, "Tile_TeenPatti", "TeenPatti_GamePlay", "Teen Patti")]
    [InlineData(-1, "Tile_Poker", "pokertable", "Poker")]
    [InlineData(3, "Tile_CarRoulette", "CarRoulette", "Car Roulette")]
    public async Task A_tile_of_a_game_not_built_yet_opens_its_labelled_stand_in_and_back_returns_home(int category, string tile, string scene, string title)
    {
        using var device = new TestDevice();
        await SeedAccount(content, device, "Ravi", 50m);
        await using var game = await GameUnderTest.StartAsync(content, device);
        game.WaitForHome();
        // A negative category means the tile can be tapped as home opens; 3 first taps Category_3
        // and steps two frames before the tile is looked for.
        if (category >= 0)
        {
            game.Tap("Categories/Category_" + category.ToString(CultureInfo.InvariantCulture));
            game.Host.Step(2);
        }

        game.Tap(tile);
        game.WaitForScene(scene);
        Assert.Equal(title, Text(game, "Panel/Title"));
        game.Tap("BackButton");
        game.WaitForScene("HomePage");
        game.StepSeconds(0.5f);
        Assert.DoesNotContain("Couldn't open that screen. Please try again.", game.Toasts);
        AssertNoErrors(game);
    }

    [Fact]
    public async Task A_refresh_at_home_after_a_sign_in_elsewhere_signs_out_with_the_message_and_the_pictures_cleared()
    {
        using var device = new TestDevice();
        var account = await SeedAccount(content, device, "Kiran", 10m);
        await using var game = await GameUnderTest.StartAsync(content, device);
        game.WaitForHome();
        // The first refresh has to succeed before the session is ended, so the sign-out seen later
        // belongs to the second one.
        Assert.True(game.RunUntil(() => Text(game, "TopBar/PlayerName") == "Kiran", 20));
        SpriteManager Keeper() => game.Host.Invoke(() => SpriteManager.Instance)!;
        // Avatars and banners must have arrived, or finding the lists empty at the end would prove
        // nothing.
        Assert.True(game.RunUntil(() => Keeper().avatar.Count > 0 && Keeper().app_banner.Count > 0, 20), "no avatars or banners arrived");

        // The same account signs in on a second device: this one's token is dead from now on.
        using (var http = new HttpClient())
        {
            using var form = new MultipartFormDataContent { { new StringContent(account.Mobile), "mobile" }, { new StringContent(Password), "password" } };
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(game.Sandbox.BaseAddress, "api/User/login")) { Content = form };
            // The request carries the game's own client token in its header, as well as the
            // account's mobile and password in the form.
            request.Headers.Add("Token", game.ClientToken);
            using var reply = await http.SendAsync(request);
            using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
            // The outcome is read from the code in the reply's body; without a successful login
            // the old session would not have been replaced.
            Assert.Equal(200, json.RootElement.GetProperty("code").GetInt32());
        }

        // Back from a game, the home screen refreshes the profile.
        game.Tap("Tile_Aviator");
        game.WaitForScene("Aviator");
        game.Tap("BackButton");
        // Home opens first and only its refresh leads on to the login screen, so the two scenes
        // are awaited in this order.
        game.WaitForScene("HomePage");
        game.WaitForScene("LoginRegister");
        Assert.True(game.RunUntil(() => game.Toasts.Contains("You are signed in on another device"), 5),
            "toasts: " + string.Join(" | ", game.Toasts));
        Assert.Equal(("", "", ""), (game.Prefs.GetString("id"), game.Prefs.GetString("token"), game.Prefs.GetString("wallet")));
        // The keeper is fetched anew because the scene has changed since it was last read.
        var keeper = Keeper();
        Assert.Empty(keeper.avatar);
        Assert.Empty(keeper.app_banner);
        Assert.Null(keeper.profile_image);
        AssertNoErrors(game);
    }
}
