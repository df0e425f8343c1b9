using System.Globalization;
using System.Text.Json;
using Casino.Engine.Ui;
using Casino.Game.Screens;
using Casino.Game.Tables.Kit;
using Casino.Sandbox;

namespace Casino.EndToEnd.Tests;

/// <summary>
/// A signed-in player at one timed table against the sandbox, time compressed on both sides (a
/// table second is 100 ms, the client's clock ten times as fast), with the table's test hooks.
/// </summary>
internal sealed class TimedTableRig<TTable, TState> : IAsyncDisposable
    where TTable : TimedTableProtocol<TState>
    where TState : class, ITimedRound
{
    public const float ClockScale = 10;

    private TimedTableRig(GameUnderTest game, HomeScreenTests.Account account, TTable table, string tableName)
    {
        Game = game;
        Account = account;
        Table = table;
        TableName = tableName;
    }

    public GameUnderTest Game { get; }

    public HomeScreenTests.Account Account { get; }

    public TTable Table { get; }

    /// <summary>The table's name on the sandbox's hooks ("red_black").</summary>
    public string TableName { get; }

    public long UserId => long.Parse(Account.Id, CultureInfo.InvariantCulture);

    /// <summary>The player's balance on the sandbox's ledger.</summary>
    public decimal Ledger => Game.Sandbox.Store.GetBalance(UserId).Total;

    public static void Compressed(SandboxOptions options) => options.Timed.Second = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Signs in a new player with this wallet and opens the table through its home tile (download,
    /// then open), or by its content address through a tile's loader when no tile names it. A tile
    /// further down the grid than a tap reaches without scrolling is pressed as a tap presses it.
    /// </summary>
    /// <param name="prepare">Runs on the game's main thread before the table is opened.</param>
    public static Task<TimedTableRig<TTable, TState>> OpenAsync(
        BuiltContent content, TestDevice device, string player, decimal wallet,
        string tableName, string scene, string? tile, Action<SandboxOptions>? sandbox = null, bool tileBelowTheFold = false, Action<GameUnderTest>? prepare = null)
        // The log capture starts here, in the test's flow, so that the frames the test steps later are heard.
        => OpenAsync(GameUnderTest.Listen(), content, device, player, wallet, tableName, scene, tile, sandbox, tileBelowTheFold, prepare);

    private static async Task<TimedTableRig<TTable, TState>> OpenAsync(GameUnderTest.Capture capture,
        BuiltContent content, TestDevice device, string player, decimal wallet,
        string tableName, string scene, string? tile, Action<SandboxOptions>? sandbox, bool tileBelowTheFold, Action<GameUnderTest>? prepare)
    {
        HomeScreenTests.Account account;
        try
        {
            account = await HomeScreenTests.SeedAccount(content, device, player, wallet);
        }
        catch
        {
            foreach (var listening in capture.Listening) listening.Dispose();
            throw;
        }
        var game = await GameUnderTest.StartAsync(content, device, capture, sandbox ?? Compressed);
        try
        {
            // Before the table opens: services of the world it reads as it starts.
            if (prepare is not null)
                game.Host.Invoke(() => prepare(game));
            game.WaitForHome();
            void Open()
            {
                if (tile is not null && tileBelowTheFold)
                    game.Host.Invoke(() => game.Host.World.Find(tile)!.GetComponent<Button>()!.OnClick.Invoke());
                else if (tile is not null)
                    game.Tap(tile);
                else
                    game.Host.Invoke(() => game.Host.World.Find("Tile_RedBlack")!.GetComponent<LoaderScript>()!.CheckAndDownload(ContentScenes.Address(scene)));
            }
            Open();
            Assert.True(game.RunUntil(() => game.Toasts.Contains("Download Successfully..."), 30), "the table was not downloaded");
            game.StepSeconds(0.5f);
            Open();
            game.WaitForScene(scene);
            game.Host.Invoke(() => game.Host.Clock.TimeScale = ClockScale);
            var table = game.Host.Invoke(() => game.Host.World.Find("Canvas")!.GetComponent<TTable>()!);
            return new TimedTableRig<TTable, TState>(game, account, table, tableName);
        }
        catch
        {
            await game.DisposeAsync();
            throw;
        }
    }

    public string Text(string path) => Game.Host.Text(path);

    public T Read<T>(Func<TTable, T> read) => Game.Host.Invoke(() => read(Table));

    /// <summary>Runs the game until the condition holds; a failure says where the round was, and the toasts and errors.</summary>
    public void Until(Func<bool> condition, string what, float seconds = 30) =>
        Assert.True(Game.RunUntil(condition, seconds), what + "; round " + Read(t => t.RoundId) + " status " + Read(t => t.Status)
            + "; toasts: [" + string.Join(" | ", Game.Toasts) + "]; errors: [" + string.Join(" | ", Game.Errors) + "]");

    public async Task<JsonElement> Hook(string path, params (string, string)[] fields)
    {
        var reply = await Game.HookAsync("test/timed/" + path, [("game", TableName), .. fields]);
        Assert.Equal(200, reply.GetProperty("code").GetInt32());
        return reply;
    }

    public Task<JsonElement> TableState() => Game.HookAsync("test/timed/state", ("game", TableName));

    /// <summary>
    /// Holds a betting window open and waits until the client shows that very round taking bets.
    /// On a busy machine the hold can land in the result pause, after the window the client saw;
    /// the sandbox then holds the next round on its first tick while the client still reveals the
    /// round before (whose end may clear the table or cover it). Such a hold is let go, and the next
    /// round the client sees from its start is held instead. <paramref name="early"/> picks the window
    /// to hold (say, some seconds left); <paramref name="ready"/> is what the held round must show
    /// before bets go on it (say, its joker). The round id is returned.
    /// </summary>
    public async Task<string> HoldBetting(Func<TTable, bool>? early = null, Func<TTable, bool>? ready = null)
    {
        const int Attempts = 5;
        var slipped = new List<string>();
        for (int attempt = 1; ; attempt++)
        {
            string seen = "";
            Until(() =>
            {
                seen = Read(t => t.Status == "0" && !slipped.Contains(t.RoundId) && (early?.Invoke(t) ?? true) ? t.RoundId : "");
                return seen.Length > 0;
            }, "no betting window", 60);
            await Hook("hold", ("hold", "1"));
            string held = HeldRound();
            if (held != seen && attempt < Attempts)
            {
                await Release();
                slipped.Add(seen);
                slipped.Add(held);
                continue;
            }
            Until(() => Read(t => t.RoundId == held && t.Status == "0" && t.gamestart && (ready?.Invoke(t) ?? true)),
                "the client never showed the held round " + held + " taking bets (" + slipped.Count / 2 + " holds let go)", 60);
            return held;
        }
    }

    /// <summary>The round the sandbox holds, once its hold has taken (in a result pause, at the next round's first tick).</summary>
    private string HeldRound()
    {
        string held = "";
        int frames = 0;
        Assert.True(Game.RunUntil(() =>
        {
            if (frames++ % 10 != 0)
                return false;
            var state = TableState().GetAwaiter().GetResult();
            if (!state.GetProperty("held").GetBoolean() || state.GetProperty("status").GetString() != "0")
                return false;
            held = state.GetProperty("game_id").GetString()!;
            return true;
        }, 60), "the sandbox held no betting window");
        return held;
    }

    /// <summary>Whether the table takes bets with at least this many seconds on its clock: a window worth holding.</summary>
    public static bool SecondsLeft(TTable table, int seconds) =>
        table.gamestart && int.TryParse(table.timertext?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s >= seconds;

    /// <summary>Lets the held window count down again.</summary>
    public Task Release() => Hook("hold", ("hold", "0"));

    /// <summary>Taps a chip, then a bet area, and waits until the area's own stake reads as expected.</summary>
    public void Bet(string chip, string area, string own, string expected)
    {
        Game.Tap(chip);
        Game.Tap(area);
        Until(() => Text(own) == expected, "the stake on " + area + " was not counted");
    }

    /// <summary>
    /// Leaves by the back button, waits until the sandbox counts nobody at the table, and checks that
    /// nothing of the table runs afterwards: no state is handled and the screen is gone.
    /// </summary>
    public async Task LeaveAsync()
    {
        Game.Tap("BackButton");
        Game.WaitForScene("HomePage");
        long handled = Table.StatesHandled;
        var state = await TableState();
        for (int i = 0; i < 100 && state.GetProperty("online").GetInt32() != 0; i++)
        {
            Game.StepSeconds(0.1f);
            state = await TableState();
        }
        Assert.Equal(0, state.GetProperty("online").GetInt32());
        Game.StepSeconds(1);
        Assert.Equal(handled, Table.StatesHandled);
        Assert.True(Table.IsDestroyed);
    }

    public async ValueTask DisposeAsync() => await Game.DisposeAsync();
}
