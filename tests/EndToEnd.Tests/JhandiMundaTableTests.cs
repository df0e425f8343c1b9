using System.Globalization;
using Casino.Engine.Core;
using Casino.Game.Tables.CardDeal.JhandiMunda;
using Casino.Game.Tables.Kit;
using Casino.Sandbox;

namespace Casino.EndToEnd.Tests;

/// <summary>
/// The jhandi munda table against the sandbox's round engine over real websockets and HTTP, time
/// compressed on both sides as at red and black: a table second is 100 ms, the client's clock ten
/// times as fast.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class JhandiMundaTableTests(BuiltContent content)
{
    private const string TableName = "jhandi_munda";
    private const float ClockScale = 10;

    private static void Compressed(SandboxOptions options) => options.Timed.Second = TimeSpan.FromMilliseconds(100);

    private sealed record AtTable(GameUnderTest Game, HomeScreenTests.Account Account, JhandiMundaManager Table) : IAsyncDisposable
    {
        public long UserId => long.Parse(Account.Id, CultureInfo.InvariantCulture);

        public string Text(string path) => Game.Host.Text(path);

        public T Read<T>(Func<JhandiMundaManager, T> read) => Game.Host.Invoke(() => read(Table));

        public void Until(Func<bool> condition, string what, float seconds = 30) =>
            Assert.True(Game.RunUntil(condition, seconds), what + "; toasts: [" + string.Join(" | ", Game.Toasts) + "]; errors: [" + string.Join(" | ", Game.Errors) + "]");

        public async Task Hook(string path, params (string, string)[] fields)
        {
            var reply = await Game.HookAsync("test/timed/" + path, [("game", TableName), .. fields]);
            Assert.Equal(200, reply.GetProperty("code").GetInt32());
        }

        public async Task<System.Text.Json.JsonElement> TableState() => await Game.HookAsync("test/timed/state", ("game", TableName));

        public void Bet(string chip, string area, string own, string expected)
        {
            Game.Tap(chip);
            Game.Tap(area);
            Until(() => Text(own) == expected, "the stake on " + area + " was not counted");
        }

        public async ValueTask DisposeAsync() => await Game.DisposeAsync();
    }

    private async Task<AtTable> OpenTable(TestDevice device, string name, decimal wallet)
    {
        var account = await HomeScreenTests.SeedAccount(content, device, name, wallet);
        var game = await GameUnderTest.StartAsync(content, device, Compressed);
        game.WaitForHome();
        game.Tap("Tile_JhandiMunda");
        Assert.True(game.RunUntil(() => game.Toasts.Contains("Download Successfully..."), 30), "the table was not downloaded");
        game.StepSeconds(0.5f);
        game.Tap("Tile_JhandiMunda");
        game.WaitForScene("JhandiMunda");
        game.Host.Invoke(() => game.Host.Clock.TimeScale = ClockScale);
        var table = game.Host.Invoke(() => game.Host.World.Find("Canvas")!.GetComponent<JhandiMundaManager>()!);
        return new AtTable(game, account, table);
    }

    [Fact]
    public async Task A_scripted_throw_lands_the_servers_dice_blinks_their_symbols_and_pays_what_the_ledger_says()
    {
        using var device = new TestDevice();
        await using var at = await OpenTable(device, "Kiran", 1000m);
        var game = at.Game;
        var jm = at.Table;
        at.Until(() => at.Read(t => t.Status == "0" && t.gamestart && int.TryParse(t.timertext!.Value, out int s) && s >= 4), "no betting window");
        await at.Hook("hold", ("hold", "1"));
        at.Until(() => at.Read(t => t.Status == "0"), "the held window closed");
        string round = at.Read(t => t.RoundId);

        at.Bet("100", "Area_Heart", "Own_Heart/Value", "100");
        at.Bet("50", "Area_Diamond", "Own_Diamond/Value", "50");
        at.Bet("10", "Area_Club", "Own_Club/Value", "10");
        Assert.Equal("840.00", at.Text("PlayerSeat/Wallet"));
        Assert.Equal(840m, game.Sandbox.Store.GetBalance(at.UserId).Total);

        await at.Hook("script", ("cards", "1,1,3,5,5,6"));
        var seen = new HashSet<int>();
        var landed = new Dictionary<int, string>();
        game.Frame += () =>
        {
            if (game.Scene != "JhandiMunda") return;
            for (int i = 0; i < jm.highlights.Count; i++) if (jm.highlights[i]!.ActiveSelf) seen.Add(i + 1);
            for (int i = 0; i < jm.m_alldice.Count; i++)
                if (jm.m_alldice[i].Node.Parent is { } p && p.Name.StartsWith("DiePoint", StringComparison.Ordinal)) landed[i] = p.Parent!.Name;
        };
        await at.Hook("hold", ("hold", "0"));

        at.Until(() => at.Read(t => t.winLosePopup!.Shown) == 1, "no result popup", 60);
        Assert.Equal([1, 1, 3, 5, 5, 6], at.Read(t => t.winners.ToArray()));
        Assert.Equal(["Area_Heart", "Area_Heart", "Area_Diamond", "Area_Face", "Area_Face", "Area_Flag"], Enumerable.Range(0, 6).Select(i => landed[i]));
        Assert.Equal([1, 3, 5, 6], seen.Order());

        var result = await game.HookAsync("api/JhandiMunda/get_result", ("user_id", at.Account.Id), ("token", at.Account.Token), ("game_id", round));
        Assert.Equal(102, result.GetProperty("code").GetInt32());
        // Two hearts return the heart stake twice, one diamond the diamond stake once; the club is lost.
        Assert.Equal(250m, result.GetProperty("win_amount").GetDecimal());
        Assert.Equal(ResultCodes.WinLine(result.GetProperty("win_amount").GetDecimal()), at.Read(t => t.winLosePopup!.text!.Value));
        at.Until(() => at.Text("PlayerSeat/Wallet") == game.Sandbox.Store.GetBalance(at.UserId).Total.ToString("F2", CultureInfo.InvariantCulture), "the wallet shown is not the ledger's");
        Assert.Equal(1090m, game.Sandbox.Store.GetBalance(at.UserId).Total);
        at.Until(() => at.Read(t => t.m_alldice.TrueForAll(d => !d.Node.ActiveSelf)), "the dice stayed");
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }

    [Fact]
    public async Task Leaving_the_table_closes_its_connection_and_nothing_of_it_runs_afterwards()
    {
        using var device = new TestDevice();
        await using var at = await OpenTable(device, "Dev", 1000m);
        var game = at.Game;
        at.Until(() => at.Read(t => t.StatesHandled > 2), "no state came");
        Assert.Equal(1, (await at.TableState()).GetProperty("online").GetInt32());

        game.Tap("BackButton");
        game.WaitForScene("HomePage");
        long handled = at.Table.StatesHandled;
        var state = await at.TableState();
        for (int i = 0; i < 100 && state.GetProperty("online").GetInt32() != 0; i++)
        {
            game.StepSeconds(0.1f);
            state = await at.TableState();
        }
        Assert.Equal(0, state.GetProperty("online").GetInt32());
        game.StepSeconds(1);
        Assert.Equal(handled, at.Table.StatesHandled);
        Assert.True(at.Table.IsDestroyed);
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }
}
