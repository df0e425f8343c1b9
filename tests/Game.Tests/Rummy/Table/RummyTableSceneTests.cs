/*
 * Feeds written server states to the table session and checks what the scene draws from them. Open
 * stores the player's id and table size and builds the scene, State writes the JSON, and Draw
 * parses it and passes it to the session on the host. The tests cover seating, badges, the turn
 * timer, the open pile, the points panel and leaving when the player has no seat. No server takes
 * part, so clock replies and button presses are calls made directly on the session.
 */
using Casino.Engine.Content;
using Casino.Engine.Json;
using Casino.Game.App.Config;
using Casino.Game.Art;
using Casino.Game.Rummy.Hand;
using Casino.Game.Rummy.Table;
using Casino.Game.Scenes;
using Casino.Game.Tests.Support;

namespace Casino.Game.Tests.Rummy.Table;

/// <summary>The table scene drawing states it is handed, on the headless host, without a server.</summary>
public sealed class RummyTableSceneTests : IDisposable
{
    private const string Me = "1003";

    private static readonly byte[] Picture =
        [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 200, 0, 0, 1, 26];

    private readonly GameWorld _game = new();
    /// <summary>
    /// Set while Open builds the scene; Session reads through it, so Open has to come first in each
    /// test that uses either.
    /// </summary>
    private RummyTableParts _parts = null!;

    private RummyTableSession Session => (RummyTableSession)_parts.Hand.Hand.session!;

    private void Open(RummyVariant variant, string players = "6")
    {
        // The same picture answers every request in the rummy group, and other groups get none, so
        // no art files are needed.
        _game.World.SetService(new SpriteLibrary(_game.Host.Renderer, (group, _) => group == GameArt.Rummy ? Picture : null));
        _game.Prefs.SetString(PrefKeys.Id, Me);
        // Both the point and the pool player counts are stored, so a caller can choose the table
        // size without minding which variant reads which.
        _game.Prefs.SetString(PrefKeys.Getpointplayer, players);
        _game.Prefs.SetString(PrefKeys.Getpoolplayer, players);
        _game.Open(scene => _parts = RummyTableScenes.Build(scene, variant));
    }

    /// <summary>A state as the server writes it: chairs in server order (the player's in the middle), ids as text or numbers.</summary>
    private static string State(int status, string chaal, bool withMe = true, string extra = "") =>
        "{\"table_users\":["
        + string.Join(",", new[] { "1001", "0", withMe ? Me : "0", "1004", "1005", "1006" }.Select((id, i) =>
            $"{{\"user_id\":{(i == 3 ? id : "\"" + id + "\"")},\"name\":\"P{id}\",\"wallet\":\"{100 + i}.00\"}}"))
        + "],\"table_detail\":{\"boot_value\":\"8.00\"},\"active_game_id\":\"77\",\"game_status\":" + status
        + ",\"game_users\":[{\"user_id\":\"1001\",\"packed\":\"0\"},{\"user_id\":1003,\"packed\":\"0\"},{\"user_id\":\"1004\",\"packed\":\"1\"}]"
        + ",\"chaal\":" + chaal + ",\"drop_card\":[{\"card\":\"BL_9\"}],\"joker\":\"RS_4\"" + extra + "}";

    /// <summary>
    /// The session takes the parsed record and the raw text, so both are made from one string and
    /// can't disagree.
    /// </summary>
    private void Draw(string json) => _game.Host.Invoke(() => Session.DrawState(LenientJson.Parse<RuziruvGameData>(json), json));

    [Fact]
    public void A_state_fills_the_seats_with_the_player_first_badges_the_turn_and_the_open_pile()
    {
        Open(RummyVariant.Point);
        Draw(State(1, "\"1004\""));
        var seats = _parts.profiles;
        // The server's order is 1001, empty, 1003, 1004, 1005, 1006. The player moves to the first
        // seat and the others keep their order behind, the empty chair included.
        Assert.Equal(["P1003", "P1001", "", "P1004", "P1005", "P1006"], seats.Select(s => s.Occupied.ActiveSelf ? s.Name.Value : ""));
        Assert.True(seats[2].EmptyChair.ActiveSelf);
        Assert.False(seats[2].Timer.Enabled);
        // Wallets are written as 100 plus the server position, and 1004 is at position 3. The
        // value must follow its user, not the seat drawn before it.
        Assert.Equal("103.00", seats[3].Wallet.Value);
        // game users lose their waiting badge; the one who packed shows the dropped badge
        Assert.False(seats[0].WaitingBadge.ActiveSelf);
        // User 1005 sits at the table but isn't among the game users, so the waiting badge stays
        // on.
        Assert.True(seats[4].WaitingBadge.ActiveSelf);
        Assert.True(seats[3].DroppedBadge.ActiveSelf);
        Assert.False(seats[1].DroppedBadge.ActiveSelf);
        Assert.True(seats[3].Timer.ischaal);
        Assert.False(seats[0].Timer.ischaal);
        Assert.Equal("#77     Point Rummy    8.00", _parts.info.Value);
        Assert.Equal("77", Session.gameID);
        // The card is the second child of the holder and its node name is in lower case, while the
        // session's list below keeps the server's spelling.
        Assert.Equal("bl_9" + Card.CloneSuffix, _parts.Hand.Hand.discardholder.GetChild(1).Name);
        Assert.Equal(["BL_9"], Session.cardsdropped);

        // the bar shows a second after the turn began, and fills as the server's clock runs down
        _game.Host.StepSeconds(5.2f);
        Assert.True(seats[3].Timer.Showing);
        // The clock has 15 left of 30, so the bar must be half full once it has had about a second
        // to follow.
        _game.Host.Invoke(() => Session.OnRummyTimerResponse("15"));
        _game.Host.StepSeconds(1.1f);
        Assert.Equal(0.5f, seats[3].Timer.slider!.Value, 3);
        Assert.Equal("15", seats[3].Timer.timertext!.Value);

        // the turn moves on: the bar goes and one card flies back to the pile, however many states follow
        Draw(State(1, "\"1005\""));
        // The repeated state is deliberate: a card flies back when the turn changes, not whenever
        // a state is drawn, so the count must stay at 1.
        Draw(State(1, "\"1005\""));
        Assert.False(seats[3].Timer.Showing);
        Assert.Equal(1, seats[3].Timer.FlyBacks);
        Assert.True(seats[4].Timer.ischaal);
        Assert.True(!_game.Errors.Any(), string.Join(" | ", _game.Errors));
    }

    /// <summary>
    /// The fill is the share of the 30 that has gone: a clock of 15 gives (30-15)/30 = 0.5. A clock
    /// of 45 would give -0.5 and is held at 0; -3 would give 1.1 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(30, 0f)]
    [InlineData(15, 0.5f)]
    [InlineData(0, 1f)]
    [InlineData(45, 0f)]
    [InlineData(-3, 1f)]
    public void The_turn_bar_fills_as_the_clock_runs_out_and_stays_within_its_ends(int clock, float fill) =>
        Assert.Equal(fill, RummyChaalSlider.Fill(clock, 30), 3);

    [Fact]
    public void A_two_player_table_hides_the_far_chairs_and_seats_the_opponent_across()
    {
        Open(RummyVariant.Pool, players: "2");
        // Only the first two seats remain on a two-player table, and the second one is moved to
        // the place opposite the player.
        Assert.All(_parts.profiles.Skip(2), s => Assert.False(s.Root.ActiveSelf));
        Assert.Equal(RummyTableSession.TwoPlayerOpposite, _parts.profiles[1].Root.Rect!.AnchoredPosition);
        Assert.True(_parts.join.ActiveSelf);
    }

    [Fact]
    public void Pool_points_before_a_second_round_and_deal_points_by_pairs()
    {
        Open(RummyVariant.Pool);
        // In round 1 there is nothing to show yet, so the request must end in a toast and leave
        // the panel closed.
        Draw(State(1, "\"1001\"", extra: ",\"round\":1"));
        _game.Host.Invoke(Session.showpoints);
        _game.Host.Step(2);
        Assert.Contains(RummyTableSession.NoPointsYet, _game.Toasts);
        Assert.False(_parts.showpointpanel!.ActiveSelf);

        Draw(State(1, "\"1001\"", extra: ",\"round\":3,\"points\":[{\"user_id\":\"1001\",\"points\":\"20\",\"total_points\":\"20\",\"name\":\"A\"},{\"user_id\":\"1003\",\"points\":\"0\",\"total_points\":\"0\",\"name\":\"Me\"},{\"user_id\":\"1001\",\"points\":\"5\",\"total_points\":\"25\",\"name\":\"A\"}]"));
        _game.Host.Invoke(Session.showpoints);
        Assert.True(_parts.showpointpanel.ActiveSelf);
        // Three entries for two players make two rows: A and Me in the first, then A's second
        // entry on its own. The fourth header is hidden because only two players have points.
        Assert.Equal(2, Session.PointRows);
        Assert.Equal("Player 1\nA", _parts.PointHeaders[0].Value);
        Assert.False(_parts.PointHeaders[3].Node.ActiveSelf);
        _game.Host.Invoke(Session.closeshowpoints);
        // Closing must clear the rows as well as hide the panel, or the next opening would add to
        // the old ones.
        Assert.Equal(0, Session.PointRows);
        Assert.False(_parts.showpointpanel.ActiveSelf);
    }

    [Fact]
    public void A_state_without_the_players_row_leaves_the_table()
    {
        Open(RummyVariant.Pool);
        // The player's chair is written as "0", although game_users still lists 1003. Having a
        // seat is thus decided by the table's users, not by the game's.
        Draw(State(1, "\"1001\"", withMe: false));
        Assert.True(Session.LeftUnseated);
        // the way home is asked for; this world has no loader to take it
        Assert.Contains(_game.Errors, e => e.Contains("no scene loader", StringComparison.Ordinal));
        // Leaving this way must not be drawn as the end of a round.
        Assert.Equal(0, Session.RoundEndsDrawn);
    }

    public void Dispose() => _game.Dispose();
}
