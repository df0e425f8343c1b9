/*
 * Opens the point, pool and deal rummy lists in the client and checks their rows, the table scene
 * that follows and the choice stored for it. Each test seeds a signed-in account, reaches a list
 * from the home page, waits for the rows to arrive from the sandbox and reads them with Column. A
 * play button stores the chosen table in the preferences and loads its scene, and Pref reads those
 * values back. The last test taps no row: the player already has a seat, so the list itself leads
 * back to the table.
 */
using System.Globalization;
using Casino.Engine.Net;
using Casino.Engine.Platform;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Rummy.Table;

namespace Casino.EndToEnd.Tests;

/// <summary>The rummy table lists against the sandbox: rows, tabs, the play buttons and the way back to a table already joined.</summary>
[Collection(GameCollection.Name)]
public sealed class RummyListTests(BuiltContent content)
{
    /// <summary>
    /// The three list scenes share this path, so Column and the row taps work in each of them.
    /// </summary>
    private const string Rows = "Tables/Viewport/Content";

    /// <summary>
    /// Rows already destroyed, such as those a tab change replaces, are skipped. A live row without
    /// the named cell throws, so the name must suit the scene: PointValue and the like for points,
    /// Cell_n for pool and deal.
    /// </summary>
    private static string[] Column(GameUnderTest game, string cell) =>
        [.. game.Host.Require(Rows).Children.Where(r => !r.IsDestroyed).Select(r => r.FindChild(cell)!.GetComponent<Text>()!.Value)];

    private static void AssertNoErrors(GameUnderTest game) => Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));

    private static string Pref(GameUnderTest game, string key) => game.Host.Invoke(() => Configuration.Prefs.GetString(key));

    [Fact]
    public async Task The_point_tile_lists_two_player_tables_the_six_player_tab_lists_six_and_play_opens_the_table_with_the_choice()
    {
        using var device = new TestDevice();
        await HomeScreenTests.SeedAccount(content, device, "Ravi", 500m);
        await using var game = await GameUnderTest.StartAsync(content, device);
        game.WaitForScene("HomePage");

        // The tile's short name opens the list, which downloads the rummy group on its way.
        game.Tap("Tile_PointRummy");
        game.WaitForScene("PointTable", 40);

        // The practice table (boot 0.00) is not listed.
        Assert.True(game.RunUntil(() => Column(game, "PointValue").Length == 4), "no point rows");
        Assert.Equal(["0.10", "0.25", "0.50", "1.00"], Column(game, "PointValue"));
        // The entry is 80 times the point value: 0.10 × 80 = 8.00 and 1.00 × 80 = 80.00.
        Assert.Equal(["8.00", "20.00", "40.00", "80.00"], Column(game, "MinEntry"));
        Assert.All(Column(game, "MaxPlayers"), p => Assert.Equal("2", p));
        Assert.True(game.Host.IsVisible("TwoPlayers/Chosen"));

        game.Tap("SixPlayers");
        // The pattern asks for exactly four rows before All is tried, because All is also true of
        // an empty list while the tab is reloading.
        Assert.True(game.RunUntil(() => Column(game, "MaxPlayers") is [_, _, _, _] six && six.All(p => p == "6")), "the six-player tab did not list");
        Assert.True(game.Host.IsVisible("SixPlayers/Chosen"));
        Assert.False(game.Host.IsVisible("TwoPlayers/Chosen"));

        game.Tap(Rows + "/Row_3/PlayButton");
        game.WaitForScene("Rummy_13");
        // Rows are numbered from 1, and what is stored as the boot is the third row's entry
        // amount, not its point value of 0.50.
        Assert.Equal("40.00", Pref(game, PrefKeys.Getpointboot));
        Assert.Equal("6", Pref(game, PrefKeys.Getpointplayer));
        AssertNoErrors(game);
    }

    [Fact]
    public async Task The_pool_and_deal_lists_store_the_chosen_table_and_its_player_count()
    {
        using var device = new TestDevice();
        await HomeScreenTests.SeedAccount(content, device, "Ira", 500m);
        await using var game = await GameUnderTest.StartAsync(content, device);
        game.WaitForScene("HomePage");

        game.Host.Invoke(() => Pelk.SceneLoader.Instance!.LoadDynamicScene("Join_Table(Pool)"));
        game.WaitForScene("Join_Table(Pool)", 40);
        Assert.True(game.RunUntil(() => Column(game, "Cell_1").Length == 4), "no pool rows");
        Assert.Equal(["1", "2", "3", "4"], Column(game, "Cell_0"));
        Assert.All(Column(game, "Cell_1"), p => Assert.Equal("Pool-101", p));
        Assert.Equal(["10.00", "25.00", "50.00", "100.00"], Column(game, "Cell_2"));
        game.Tap("SixPlayers");
        // The two-player list has four rows as well, so the count alone cannot show that the tab
        // has changed. This second lets the new rows arrive, and the stored player count of 6
        // confirms it below.
        game.StepSeconds(1);
        Assert.True(game.RunUntil(() => Column(game, "Cell_2").Length == 4), "no six-player pool rows");
        game.Tap(Rows + "/Row_2/PlayButton");
        game.WaitForScene("Pool_Rummy");
        Assert.Equal("6", Pref(game, PrefKeys.Getpoolplayer));
        Assert.Equal("25.00", Pref(game, PrefKeys.Getpoolboot));
        Assert.Equal("106", Pref(game, PrefKeys.Getpooltableid));

        game.Host.Invoke(() => Pelk.SceneLoader.Instance!.LoadDynamicScene("Join_Table(Deal)"));
        game.WaitForScene("Join_Table(Deal)");
        Assert.True(game.RunUntil(() => Column(game, "Cell_1").Length == 4), "no deal rows");
        // The boot is in Cell_1 here, while the pool list has it in Cell_2.
        Assert.Equal(["10.00", "25.00", "50.00", "100.00"], Column(game, "Cell_1"));
        // Nobody is online at the deal tables; the table's own player count is what is stored.
        Assert.All(Column(game, "Cell_2"), p => Assert.Equal("0", p));
        game.Tap(Rows + "/Row_2/PlayButton");
        game.WaitForScene("DealRummy");
        Assert.Equal("2", Pref(game, PrefKeys.Getdealplayer));
        Assert.Equal("202", Pref(game, PrefKeys.Getdealid));
        Assert.Equal("25.00", Pref(game, PrefKeys.Getdealboot));
        AssertNoErrors(game);
    }

    [Fact]
    public async Task A_player_already_at_a_pool_table_is_taken_back_to_it_from_the_list()
    {
        using var device = new TestDevice();
        var account = await HomeScreenTests.SeedAccount(content, device, "Noor", 500m);
        await using var game = await GameUnderTest.StartAsync(content, device);
        game.WaitForScene("HomePage");
        // Without bots the player is the only one seated, which the Single check on the reply
        // depends on.
        await game.HookAsync("test/rummy/bots", ("variant", "pool"), ("bots", "0"));

        // The player sits down at a pool table over the table's own socket, with the client's own payload.
        string? joined = null;
        // Both handlers are set before connecting so that neither event is missed, and the request
        // goes out only once the link is up. The connection is returned open and stays so until
        // the end of the test, while the list looks for the player's table.
        var socket = game.Host.Invoke(() =>
        {
            var connection = new SocketConnection(game.Host.World, game.Sandbox.SocketAddress.OriginalString, "/rummy_pool");
            connection.On("get-table", text => joined = text);
            connection.OnConnected += () => connection.Emit("get-table", new PointRummyTableData
            {
                user_id = account.Id, token = account.Token, no_of_players = "2", boot_value = "50.00", Id = "103",
            });
            _ = connection.ConnectAsync();
            return connection;
        });
        Assert.True(game.RunUntil(() => joined != null), "the table never answered");
        var reply = Casino.Engine.Json.LenientJson.Parse<SocketResponse>(joined);
        Assert.Equal(200, reply.code);
        // Empty seats carry the user id "0". Single throws unless exactly one seat is taken, and
        // that one must be this player's.
        Assert.Equal(account.Id, reply.table_data.Select(t => t.user_id).Single(id => id != "0"));

        game.Host.Invoke(() => Pelk.SceneLoader.Instance!.LoadDynamicScene("Join_Table(Pool)"));
        game.WaitForScene("Join_Table(Pool)", 40);
        var listed = game.Time;
        game.WaitForScene("Pool_Rummy");
        // No button is tapped: the list moves on by itself. The time is taken once the list scene
        // is up, so the difference covers the pause before the table opens.
        Assert.True(game.Time - listed >= 0.4, "the table opened before its delay");
        // The three stored values equal those sent over the socket, so the client returns to that
        // very table and not to another with the same boot.
        Assert.Equal("2", Pref(game, PrefKeys.Getpoolplayer));
        Assert.Equal("50.00", Pref(game, PrefKeys.Getpoolboot));
        Assert.Equal("103", Pref(game, PrefKeys.Getpooltableid));
        game.Host.Invoke(socket.Close);
        AssertNoErrors(game);
    }
}
