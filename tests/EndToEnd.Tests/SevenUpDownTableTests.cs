/*
 * Plays betting rounds by tapping chips and areas, then checks what the screen shows against the
 * sandbox's ledger. Each test opens its own rig with a wallet of 1000 and calls HoldBetting before
 * it bets, so that the window cannot close between taps. The two reveal tests then script the
 * result, attach WatchReveal and only after that release the window, because the watch sees
 * nothing of the frames that ran before it. The third test cancels its bets instead, then leaves
 * and checks that the connection closes.
 */
using System.Globalization;
using Casino.Game.Tables.Reveal.SevenUpDown;

using Rig = Casino.EndToEnd.Tests.TimedTableRig<Casino.Game.Tables.Reveal.SevenUpDown.sevenupdownmanager, Casino.Game.Tables.Reveal.SevenUpDown.sevenupdownRootObject>;

namespace Casino.EndToEnd.Tests;

/// <summary>The 7 up down table against the sandbox over real websockets and HTTP, time compressed on both sides.</summary>
[Collection(GameCollection.Name)]
public sealed class SevenUpDownTableTests(BuiltContent content)
{
    private const string TableName = "seven_up_down";

    private Task<Rig> Open(TestDevice device, string player) =>
        Rig.OpenAsync(content, device, player, 1000m, TableName, SevenUpDownScene.Name, "Tile_SevenUpDown");

    // The dice sound writes its own error-level line by design; any other error is a fault.
    private static List<string> Unexpected(GameUnderTest game) => [.. game.Errors.Where(e => !e.Contains("Play Dice Sound", StringComparison.Ordinal))];

    /// <summary>
    /// The chip is tapped first because the tap on the area stakes the chip in hand. Returning only
    /// once the area's own label reads the expected text keeps a following bet from overtaking this
    /// one.
    /// </summary>
    private static void Bet(Rig at, string chip, string area, string expected)
    {
        at.Game.Tap(chip);
        at.Game.Tap("Area_" + area);
        at.Until(() => at.Text("Own_" + area + "/Value") == expected, "the stake on " + area + " was not counted");
    }

    /// <summary>What the reveal showed, watched frame by frame.</summary>
    private sealed class Watch
    {
        /// <summary>
        /// Names of the areas whose highlight was active in at least one frame; as a set, it holds
        /// an area once however many frames it stayed lit.
        /// </summary>
        public readonly HashSet<string> Lit = [];
        public readonly HashSet<string> JarPictures = [];
        public bool Shook;
    }

    /// <summary>
    /// The returned watch goes on filling while the game runs, so read it only after the reveal is
    /// over, as the tests do by waiting for the result popup.
    /// </summary>
    private static Watch WatchReveal(Rig at)
    {
        var watch = new Watch();
        var table = at.Table;
        at.Game.Frame += () =>
        {
            // The handler is not detached, so it also runs on frames after the table's scene has
            // gone, when the table's nodes must not be touched.
            if (at.Game.Scene != SevenUpDownScene.Name || table.IsDestroyed) return;
            foreach (var h in new[] { table.sevenup, table.seven, table.sevendown }) if (h!.ActiveSelf) watch.Lit.Add(h.Parent!.Name);
            // The picture at index i stands for the sum i + 2, so index 5 is named "Sum_7". A
            // picture missing from the list has index -1 and becomes "Sum_1", which no test
            // expects, so it fails the comparison.
            if (table.jar!.Sprite is { } sprite) watch.JarPictures.Add(sprite == table.closedjar ? "closed" : "Sum_" + (table.lastwindiceimage.IndexOf(sprite) + 2).ToString(CultureInfo.InvariantCulture));
            if (table.m_JarAnimatoin!.Shaking) watch.Shook = true;
        };
        return watch;
    }

    [Fact]
    public async Task A_scripted_seven_opens_the_jar_on_seven_lights_its_area_and_pays_what_the_ledger_says()
    {
        using var device = new TestDevice();
        await using var at = await Open(device, "Asha");
        var game = at.Game;
        string round = await at.HoldBetting(t => t.gamestart);

        Bet(at, "100", "Down", "100");
        Bet(at, "50", "Seven", "50");
        // 1000 less the stakes of 100 and 50 leaves 850; the label is waited for, and the ledger
        // must then agree.
        at.Until(() => at.Text("PlayerSeat/Wallet") == "850.00", "the wallet did not follow the bets");
        Assert.Equal(850m, game.Sandbox.Store.GetBalance(at.UserId).Total);
        // The totals are keyed by area code: the stake on Down is found under "0" and the one on
        // Seven under "2". A missing key reads as 0 and fails the comparison.
        var totals = game.Sandbox.Store.TimedTotals(long.Parse(round, CultureInfo.InvariantCulture));
        Assert.Equal((100m, 50m), (totals.GetValueOrDefault("0"), totals.GetValueOrDefault("2")));
        Assert.Equal("150", at.Text("TotalBet"));

        // The dice are set while the window is still held, so the round cannot settle on others
        // first; 3 and 4 make the seven.
        await at.Hook("script", ("cards", "3,4"));
        var watch = WatchReveal(at);
        await at.Release();
        at.Until(() => at.Read(t => t.winLosePopup!.Shown) == 1, "no result popup", 60);

        Assert.True(watch.Shook, "the jar was never shaken");
        // Ordinal order puts capitals before small letters, hence "Sum_7" before "closed". The
        // exact match also proves that no other sum was shown on the way.
        Assert.Equal(["Sum_7", "closed"], watch.JarPictures.Order(StringComparer.Ordinal));
        Assert.Equal(["Area_Seven"], watch.Lit);
        Assert.Equal(7, at.Read(t => t.winner));
        var result = await game.HookAsync("api/SevenUp/get_result", ("user_id", at.Account.Id), ("token", at.Account.Token), ("game_id", round));
        Assert.Equal(102, result.GetProperty("code").GetInt32());
        decimal won = result.GetProperty("win_amount").GetDecimal();
        // 250 is five times the 50 on Seven; added to the 850 left after the bets, it gives the
        // 1100 checked below.
        Assert.Equal(250m, won);
        Assert.Equal("Congratulation!! You Won : " + sevenupdownmanager.GeneralNumber(won), at.Read(t => t.winLosePopup!.text!.Value));
        at.Until(() => at.Text("PlayerSeat/Wallet") == "1100.00", "the wallet shown is not the ledger's");
        Assert.Equal(1100m, game.Sandbox.Store.GetBalance(at.UserId).Total);
        // The result redraws the strip: the newest result first.
        at.Until(() => at.Read(t => t.lastwinningstrip!.ActiveSelf && t.lastwinningdata[0].Node.GetChild(0).GetComponent<Casino.Engine.Ui.Text>()!.Value == "7"), "the strip did not show the seven");
        Assert.Empty(Unexpected(game));
    }

    [Fact]
    public async Task A_sum_two_dice_cannot_make_keeps_the_jar_closed_and_lights_nothing_but_the_round_still_shows_its_result()
    {
        using var device = new TestDevice();
        await using var at = await Open(device, "Ravi");
        var game = at.Game;
        string round = await at.HoldBetting(t => t.gamestart);
        Bet(at, "100", "Up", "100");

        // Two dice reach 12 at most, so 13 has no picture to show. The winner is therefore given
        // outright, as "1", and the stake on Up is paid: 900 + 200 = 1100.
        await at.Hook("script", ("cards", "13"), ("winning", "1"));
        var watch = WatchReveal(at);
        // Taken before the release and compared afterwards, so that jars opened in rounds before
        // the held one do not count.
        int opened = at.Read(t => t.JarOpened);
        await at.Release();
        at.Until(() => at.Read(t => t.winLosePopup!.Shown) == 1, "no result popup", 60);

        Assert.Equal(opened, at.Read(t => t.JarOpened));
        Assert.Equal(["closed"], watch.JarPictures);
        Assert.Empty(watch.Lit);
        var result = await game.HookAsync("api/SevenUp/get_result", ("user_id", at.Account.Id), ("token", at.Account.Token), ("game_id", round));
        Assert.Equal(102, result.GetProperty("code").GetInt32());
        Assert.Equal("Congratulation!! You Won : " + sevenupdownmanager.GeneralNumber(result.GetProperty("win_amount").GetDecimal()), at.Read(t => t.winLosePopup!.text!.Value));
        at.Until(() => at.Text("PlayerSeat/Wallet") == "1100.00", "the wallet shown is not the ledger's");
        Assert.Equal(1100m, game.Sandbox.Store.GetBalance(at.UserId).Total);
        Assert.Empty(Unexpected(game));
    }

    [Fact]
    public async Task A_cancel_gives_the_stakes_back_clears_the_table_and_leaving_closes_the_connection()
    {
        using var device = new TestDevice();
        await using var at = await Open(device, "Neel");
        var game = at.Game;
        await at.HoldBetting(t => t.gamestart);
        Bet(at, "100", "Down", "100");
        Bet(at, "10", "Up", "10");
        // Cancelling waits until the ledger has taken both stakes, 1000 - 110 = 890. Otherwise a
        // balance of 1000 later could mean bets that never arrived instead of a refund.
        at.Until(() => game.Sandbox.Store.GetBalance(at.UserId).Total == 890m, "the bets were not taken");

        game.Tap("CancelButton");
        at.Until(() => game.Toasts.Contains("Bet cancelled") && at.Text("PlayerSeat/Wallet") == "1000.00", "the cancel was not shown");
        Assert.Equal(1000m, game.Sandbox.Store.GetBalance(at.UserId).Total);
        Assert.Equal(["0", "0", "0", "0"], new[] { "Own_Down/Value", "Own_Up/Value", "Own_Seven/Value", "TotalBet" }.Select(at.Text));
        await at.Release();

        // Shows that the player counts as online before leaving, without which the 0 expected
        // later would prove nothing.
        Assert.Equal(1, (await at.TableState()).GetProperty("online").GetInt32());
        game.Tap("BackButton");
        game.WaitForScene("HomePage");
        // Read as soon as the home page is open, so a state handled during the polling or the
        // extra second below makes the last comparison fail.
        long handled = at.Table.StatesHandled;
        var state = await at.TableState();
        // The sandbox learns of the closed connection a little later, so it is asked again after
        // each 0.1 s step, up to 100 times or about 10 s of game time.
        for (int i = 0; i < 100 && state.GetProperty("online").GetInt32() != 0; i++)
        {
            game.StepSeconds(0.1f);
            state = await at.TableState();
        }
        Assert.Equal(0, state.GetProperty("online").GetInt32());
        game.StepSeconds(1);
        Assert.Equal(handled, at.Table.StatesHandled);
        Assert.True(at.Table.IsDestroyed);
        Assert.Empty(Unexpected(game));
    }
}
