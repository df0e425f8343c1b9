using System.Globalization;
using System.Text.Json;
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

    public static void Compressed(SandboxOptions options) => options.Timed.Second = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Signs in a new player with this wallet and opens the table through its home tile (download,
    /// then open; pressed rather than tapped with <paramref name="pressTile"/>), or by its content
    /// address through a tile's loader when no tile names it.
    /// </summary>
    public static async Task<TimedTableRig<TTable, TState>> OpenAsync(
        BuiltContent content, TestDevice device, string player, decimal wallet,
        string tableName, string scene, string? tile, Action<SandboxOptions>? sandbox = null, bool pressTile = false)
    {
        var account = await HomeScreenTests.SeedAccount(content, device, player, wallet);
        var game = await GameUnderTest.StartAsync(content, device, sandbox ?? Compressed);
        try
        {
            game.WaitForHome();
            void Open()
            {
                // A tile further down the grid than a tap reaches without scrolling is pressed as a tap presses it.
                if (tile is not null && pressTile)
                    game.Host.Invoke(() => game.Host.World.Find(tile)!.GetComponent<Casino.Engine.Ui.Button>()!.OnClick.Invoke());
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
    /// the sandbox then holds the next round on its first tick, so this waits for the round the
    /// server holds, not for the one the client happened to show. The round id is returned.
    /// </summary>
    public async Task<string> HoldBetting(Func<TTable, bool>? early = null)
    {
        Until(() => Read(t => t.Status == "0" && (early?.Invoke(t) ?? true)), "no betting window", 60);
        await Hook("hold", ("hold", "1"));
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
        Until(() => Read(t => t.RoundId == held && t.Status == "0"), "the client never showed the held round " + held + " taking bets", 60);
        return held;
    }

    /// <summary>Lets the held window count down again.</summary>
    public Task Release() => Hook("hold", ("hold", "0"));

    public async ValueTask DisposeAsync() => await Game.DisposeAsync();
}
