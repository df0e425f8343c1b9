/*
 * Checks the JSON that TimedState builds from a table's shape, and the text form that carries an
 * outcome out and back. The theory renders a hand-made round view and parses the result again, so
 * names, order and JSON types are all seen as a reader of the text would see them. The fact needs
 * no shape, only the shared outcome.
 */
using System.Text.Json;
using Casino.Sandbox.Timed;

namespace Casino.Sandbox.Tests.Timed;

/// <summary>The state record written from a table's shape, for a table whose record differs from red and black's.</summary>
public sealed class TimedStateTests
{
    /// <summary>
    /// Each total pairs an output field with a bet key, so left_bet reads key "0" and right_bet key
    /// "1".
    /// </summary>
    private static readonly TimedGame TwoPiles = RedBlackRules.Game with
    {
        Name = "two_piles",
        Shape = new TimedShape
        {
            CardRoundField = "two_piles_id",
            RoundFields = ["main_card", "winning"],
            OpenFields = new HashSet<string>(["main_card"]),
            HistoryFields = ["main_card", "winning"],
            Totals = [("left_bet", "0"), ("right_bet", "1")],
            TotalsAsText = true,
            OnlineAsNumber = true,
        },
    };

    /// <summary>
    /// RS_7 is not among the three cards, so the main_card field cannot be mistaken for one taken
    /// from them.
    /// </summary>
    private static readonly TimedOutcome Outcome = new(["RP_7", "BL_2", "BP_7"],
        new Dictionary<string, string> { ["main_card"] = "RS_7", ["winning"] = "1" });

    [Theory]
    [InlineData(false, "RS_7", "", 0)]
    [InlineData(true, "RS_7", "1", 3)]
    public void A_shape_names_and_types_the_fields_and_shows_only_its_open_fields_before_the_end(bool over, string mainCard, string winning, int cards)
    {
        var opened = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
        // Only key "1" holds a stake, which makes left_bet prove that a missing key is written as
        // "0".
        var view = new TimedRoundView(42, over, over ? 0 : 7, Outcome, opened, opened.AddSeconds(20),
            new Dictionary<string, decimal> { ["1"] = 30m }, 3,
            [new TimedHistory(41, Outcome, 50m, 20m, opened.AddMinutes(-1), opened)], [new TimedBot("1", "Aarav", "male", "100", "avatar_1.png")]);

        using var json = JsonDocument.Parse(TimedState.Build(TwoPiles, view).ToJsonString());
        var state = json.RootElement;

        // The name comparison is order-sensitive: the shape's own fields must sit between room_id
        // and status.
        var round = state.GetProperty("game_data")[0];
        Assert.Equal(["id", "room_id", "main_card", "winning", "status", "added_date", "time_remaining", "end_datetime", "updated_date"],
            round.EnumerateObject().Select(p => p.Name));
        Assert.Equal((mainCard, winning, over ? "1" : "0"),
            (round.GetProperty("main_card").GetString(), round.GetProperty("winning").GetString(), round.GetProperty("status").GetString()));
        Assert.Equal("2026-01-02 03:04:05", round.GetProperty("added_date").GetString());
        Assert.Equal(over ? 0 : 7, round.GetProperty("time_remaining").GetInt32());
        Assert.Equal(cards, state.GetProperty("game_cards").GetArrayLength());
        if (over)
            Assert.Equal(["42", "42", "42"], state.GetProperty("game_cards").EnumerateArray().Select(c => c.GetProperty("two_piles_id").GetString()));
        // GetString throws on a JSON number and GetInt32 on a string, so these reads also pin
        // TotalsAsText and OnlineAsNumber.
        Assert.Equal(("0", "30"), (state.GetProperty("left_bet").GetString(), state.GetProperty("right_bet").GetString()));
        Assert.Equal(3, state.GetProperty("online").GetInt32());
        // The profit is derived: 50 staked less 20 paid gives 30.
        var past = state.GetProperty("last_winning")[0];
        Assert.Equal(("RS_7", "1", "50", "20", "30"),
            (past.GetProperty("main_card").GetString(), past.GetProperty("winning").GetString(), past.GetProperty("total_amount").GetString(),
             past.GetProperty("winning_amount").GetString(), past.GetProperty("admin_profit").GetString()));
    }

    [Fact]
    public void An_outcome_goes_through_the_round_book_unchanged_and_a_damaged_one_reads_as_none()
    {
        var back = TimedState.Deserialize(TimedState.Serialize(Outcome));

        Assert.NotNull(back);
        Assert.Equal(Outcome.Cards, back.Cards);
        Assert.Equal(Outcome.Fields.OrderBy(f => f.Key), back.Fields.OrderBy(f => f.Key));
        // Covers absent, empty, cut-off and non-object text, a number in place of a card, and
        // missing fields; each must give null and not throw.
        foreach (var damaged in new[] { null, "", "{", "[]", "{\"cards\":[1],\"fields\":{}}", "{\"cards\":[]}" })
            Assert.Null(TimedState.Deserialize(damaged));
    }
}
