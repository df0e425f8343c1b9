using System.Globalization;
using Casino.Engine.Platform;
using Casino.Engine.Ui;
using Casino.Game.Account;
using Casino.Sandbox.Store;

namespace Casino.EndToEnd.Tests;

/// <summary>The daily reward popup over a calendar moved day by day, referrals and the share sheet, and support tickets.</summary>
[Collection(GameCollection.Name)]
public sealed class RewardsTests(BuiltContent content)
{
    private const string Panel = "DailyRewardPanel";

    internal sealed record Player(long Id, string Token, string Mobile, string Code);

    /// <summary>A registered player (with a referral code) signed in on the device, made in a first run that also makes the device's store.</summary>
    private static async Task<Player> SeedPlayer(BuiltContent content, TestDevice device, string name, int welcomeBonusDays)
    {
        string mobile = "8" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(CultureInfo.InvariantCulture);
        Player player;
        await using (var first = await GameUnderTest.StartAsync(content, device, welcomeBonusDays))
        {
            first.WaitForScene("LoginRegister");
            var made = first.Sandbox.Store.TryCreateAccount(new NewAccount(name, mobile, "pass-1234", "f", "avatar_1.png", "", ""), 100m);
            Assert.NotNull(made);
            var account = first.Sandbox.Store.FindAccount(made.Value.UserId)!;
            player = new Player(made.Value.UserId, made.Value.Token, mobile, account.ReferralCode);
        }
        var prefs = new JsonPreferenceStore(device.PrefsPath);
        prefs.SetString("id", player.Id.ToString(CultureInfo.InvariantCulture));
        prefs.SetString("token", player.Token);
        prefs.Save();
        return player;
    }

    private static bool PopupOpen(GameUnderTest game) => game.Host.IsVisible(Panel) && game.Host.Require(Panel).LocalScale.X > 0.99f;

    private static void AssertNoErrors(GameUnderTest game) => Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));

    /// <summary>Which tiles show the collected mark, and which tiles are shown at all.</summary>
    private static (int Shown, int Marked) Tiles(GameUnderTest game)
    {
        int shown = 0, marked = 0;
        for (int day = 1; day <= 7; day++)
        {
            var tile = Panel + "/Days/Day_" + day.ToString(CultureInfo.InvariantCulture);
            if (!game.Host.IsVisible(tile)) continue;
            shown++;
            if (game.Host.IsVisible(tile + "/Collected")) marked++;
        }
        return (shown, marked);
    }

    [Fact]
    public async Task The_popup_opens_by_itself_once_a_run_while_todays_bonus_is_due_and_collect_credits_each_day_once()
    {
        using var device = new TestDevice();
        var player = await SeedPlayer(content, device, "Asha Rao", welcomeBonusDays: 3);
        // One run a row; "next day" moves the sandbox's bonus calendar on before the run starts.
        (bool NextDay, bool OpensItself, int MarkedWhenOpen, string Toast, decimal Bonus)[] days =
        [
            (false, true, 0, "Day 1 bonus of 10 coins collected", 10m),
            (false, false, 1, "Today's bonus is already collected. Come back tomorrow!", 10m),
            (true, true, 1, "Day 2 bonus of 20 coins collected", 30m),
            (true, true, 2, "Day 3 bonus of 30 coins collected", 60m),
            (true, false, 3, "You have collected every day of the welcome bonus", 60m),
        ];
        foreach (var (nextDay, opensItself, marked, toast, bonus) in days)
        {
            await using var game = await GameUnderTest.StartAsync(content, device, welcomeBonusDays: 3);
            if (nextDay) Assert.Equal(200, (await game.HookAsync("test/next_day")).GetProperty("code").GetInt32());
            game.WaitForScene("HomePage");
            Assert.True(game.RunUntil(() => game.Host.Text("TopBar/PlayerName") == "Asha Rao", 20));
            bool opened = game.RunUntil(() => PopupOpen(game), opensItself ? 20 : 2);
            Assert.Equal(opensItself, opened);
            if (!opensItself)
            {
                game.Tap("TopBar/RewardsButton");
                Assert.True(game.RunUntil(() => PopupOpen(game), 20), "the rewards button did not open the popup");
            }
            Assert.True(game.Host.IsVisible("Canvas/Blackin"), "the popup opened without its dim overlay");
            // Three days of seven tiles: the tiles follow the schedule, the marks the days collected.
            Assert.Equal((3, marked), Tiles(game));
            Assert.Equal(["10", "20", "30"], Enumerable.Range(1, 3).Select(d => game.Host.Text(Panel + "/Days/Day_" + d.ToString(CultureInfo.InvariantCulture) + "/Coins")));

            game.Tap(Panel + "/CollectButton");
            Assert.True(game.RunUntil(() => game.Toasts.Contains(toast), 20), "toasts: " + string.Join(" | ", game.Toasts));
            Assert.True(game.RunUntil(() => !game.Host.IsVisible(Panel) && !game.Host.IsVisible("Canvas/Blackin"), 5), "the popup did not close");
            var balance = game.Sandbox.Store.GetBalance(player.Id);
            Assert.Equal(bonus, balance.Bonus);
            var paid = game.Sandbox.Store.GetLedger(player.Id).Where(r => r.Reference?.StartsWith("welcome_bonus:", StringComparison.Ordinal) == true).ToList();
            Assert.Equal(bonus, paid.Sum(r => r.Amount));
            Assert.Equal(paid.Count, paid.Select(r => r.Reference).Distinct().Count());
            string wallet = WalletBalance.Format(balance.Total);
            Assert.True(game.RunUntil(() => game.Host.Text("TopBar/WalletPanel/Wallet") == wallet, 20),
                "wallet shown: " + game.Host.Text("TopBar/WalletPanel/Wallet") + ", ledger: " + wallet);

            // Home again in the same run: the popup does not open by itself a second time.
            game.Tap("Tile_Aviator");
            game.WaitForScene("Aviator");
            game.Tap("BackButton");
            game.WaitForScene("HomePage");
            Assert.False(game.RunUntil(() => game.Host.IsVisible(Panel), 2));
            AssertNoErrors(game);
        }
    }
}
