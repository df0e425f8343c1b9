using System.Globalization;
using Casino.Engine.Core;
using Casino.Game.Tables.CardDeal.JackpotTeenPatti;
using Casino.Game.Tables.Kit;
using Casino.Sandbox;

namespace Casino.EndToEnd.Tests;

/// <summary>
/// The jackpot teen patti table against the sandbox's round engine over real websockets and HTTP,
/// time compressed on both sides as at red and black.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class JackpotTeenPattiTableTests(BuiltContent content)
{
    private const string TableName = "jackpot";
    private const float ClockScale = 10;

    private static void Compressed(SandboxOptions options) => options.Timed.Second = TimeSpan.FromMilliseconds(100);

    [Fact]
    public async Task A_scripted_pair_pays_the_pair_board_and_the_screen_shows_the_servers_totals_cards_highlight_popup_and_the_ledgers_wallet()
    {
        using var device = new TestDevice();
        var account = await HomeScreenTests.SeedAccount(content, device, "Lata", 1000m);
        await using var game = await GameUnderTest.StartAsync(content, device, Compressed);
        game.WaitForHome();
        game.Tap("Tile_JackpotTeenPatti");
        Assert.True(game.RunUntil(() => game.Toasts.Contains("Download Successfully..."), 30), "the table was not downloaded");
        game.StepSeconds(0.5f);
        game.Tap("Tile_JackpotTeenPatti");
        game.WaitForScene(JackpotTeenPattiScene.Name);
        game.Host.Invoke(() => game.Host.Clock.TimeScale = ClockScale);
        var table = game.Host.Invoke(() => game.Host.World.Find("Canvas")!.GetComponent<JPTSocketManager>()!);
        T Read<T>(Func<JPTSocketManager, T> read) => game.Host.Invoke(() => read(table));
        void Until(Func<bool> condition, string what, float seconds = 30) =>
            Assert.True(game.RunUntil(condition, seconds), what + "; toasts: [" + string.Join(" | ", game.Toasts) + "]; errors: [" + string.Join(" | ", game.Errors) + "]");
        async Task Hook(string path, params (string, string)[] fields)
        {
            var reply = await game.HookAsync("test/timed/" + path, [("game", TableName), .. fields]);
            Assert.Equal(200, reply.GetProperty("code").GetInt32());
        }
        long userId = long.Parse(account.Id, CultureInfo.InvariantCulture);

        Until(() => Read(t => t.Status == "0" && t.gamestart && int.TryParse(t.timertext!.Value, out int s) && s >= 4), "no betting window");
        await Hook("hold", ("hold", "1"));
        string round = Read(t => t.RoundId);

        game.Tap("100");
        game.Tap("Area_Pair");
        Until(() => game.Host.Text("Own_Pair/Value") == "100", "the pair stake was not counted");
        game.Tap("50");
        game.Tap("Area_Set");
        Until(() => game.Host.Text("Own_Set/Value") == "50", "the set stake was not counted");
        Assert.Equal("150", game.Host.Text("TotalBet"));
        // The totals are the server's, over every player: the next states carry the stakes.
        Until(() => game.Host.Text("Total_Pair/Value") == "100" && game.Host.Text("Total_Set/Value") == "50", "the server's totals were not shown");
        Assert.Equal(850m, game.Sandbox.Store.GetBalance(userId).Total);

        await Hook("script", ("cards", "RP_Q,BP_Q,BL_7"));
        var seen = new HashSet<int>();
        game.Frame += () =>
        {
            if (game.Scene != JackpotTeenPattiScene.Name) return;
            for (int i = 0; i < table.highlights.Count; i++) if (table.highlights[i]!.ActiveSelf) seen.Add(i);
        };
        await Hook("hold", ("hold", "0"));

        var faces = Read(t => new[] { t.allcards("rp_q"), t.allcards("bp_q"), t.allcards("bl_7") });
        Assert.All(faces, Assert.NotNull);
        Until(() => Read(t => t.cardImages.Select(i => i.Sprite).SequenceEqual(faces)), "the server's cards were not turned");
        Assert.Contains("winning: 2 , Game Id: " + round, game.Toasts);
        Until(() => Read(t => t.winLosePopup!.Shown) == 1, "no result popup");
        Assert.Equal([1], seen);

        var result = await game.HookAsync("api/jackpot/get_result", ("user_id", account.Id), ("token", account.Token), ("game_id", round));
        Assert.Equal(102, result.GetProperty("code").GetInt32());
        Assert.Equal(400m, result.GetProperty("win_amount").GetDecimal());
        Assert.Equal(ResultCodes.WinLine(400m), Read(t => t.winLosePopup!.text!.Value));
        Until(() => game.Host.Text("PlayerSeat/Wallet") == game.Sandbox.Store.GetBalance(userId).Total.ToString("F2", CultureInfo.InvariantCulture), "the wallet shown is not the ledger's");
        Assert.Equal(1250m, game.Sandbox.Store.GetBalance(userId).Total);
        Until(() => Read(t => t.lastwinningimagestoshow[0].Value) == "PAIR", "the strip does not show the round");

        // The next round's first handled state zeroes the stakes and the totals.
        Until(() => Read(t => t.RoundId != round && t.gamestart && t.Status == "0"), "no next round", 60);
        Assert.Equal("0", game.Host.Text("Own_Pair/Value"));
        Assert.Equal("0", game.Host.Text("Total_Pair/Value"));

        game.Tap("BackButton");
        game.WaitForScene("HomePage");
        long handled = table.StatesHandled;
        var state = await game.HookAsync("test/timed/state", ("game", TableName));
        for (int i = 0; i < 100 && state.GetProperty("online").GetInt32() != 0; i++)
        {
            game.StepSeconds(0.1f);
            state = await game.HookAsync("test/timed/state", ("game", TableName));
        }
        Assert.Equal(0, state.GetProperty("online").GetInt32());
        game.StepSeconds(1);
        Assert.Equal(handled, table.StatesHandled);
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }
}
