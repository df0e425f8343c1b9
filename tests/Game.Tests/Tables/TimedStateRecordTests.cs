/*
 * Parses one JSON state into the record type of each timed table and checks that the fields shared
 * by the tables arrive. Most checks go through ITimedRound, so one test body serves records of
 * different shapes; reflection and the concrete RootObject reach what that interface is not used
 * for here. A last test feeds states without round data and expects empty values instead of nulls.
 */
using Casino.Engine.Json;
using Casino.Game.Tables.CardDeal.AndarBahar;
using Casino.Game.Tables.CardDeal.AndarBaharPlus;
using Casino.Game.Tables.CardDeal.Baccarat;
using Casino.Game.Tables.CardDeal.JackpotTeenPatti;
using Casino.Game.Tables.CardDeal.JhandiMunda;
using Casino.Game.Tables.CardDeal.RedBlack;
using Casino.Game.Tables.Kit;
using Casino.Game.Tables.Reveal.ColorPrediction;
using Casino.Game.Tables.Reveal.DragonTiger;
using Casino.Game.Tables.Reveal.HeadTail;
using Casino.Game.Tables.Reveal.SevenUpDown;

namespace Casino.Game.Tests.Tables;

/// <summary>The state records keep their round fields in a shared base: the reader must fill those too.</summary>
public sealed class TimedStateRecordTests
{
    /// <summary>
    /// The ids 4411, 4410 and 4409 differ so that a mix-up between the current round and the past
    /// ones shows. The second card is blank to tell records that keep undealt places from those
    /// that drop them, and the second past round omits some fields the first one has.
    /// </summary>
    private const string State = """
        {
          "bot_user": [ { "id": "7", "name": "Asha", "coin": "1200" } ],
          "message": "Success",
          "game_data": [ { "id": "4411", "room_id": "1", "main_card": "HK", "winning": "1", "status": "1",
                           "added_date": "2026-12-28 03:00:00", "time_remaining": "12", "end_datetime": "2026-12-28 03:00:30",
                           "updated_date": "2026-12-28 03:00:31" } ],
          "game_cards": [ { "id": "1", "card": "DA", "added_date": "x" }, { "id": "2", "card": "", "added_date": "x" }, { "id": "3", "card": "S10" } ],
          "last_winning": [ { "id": "4410", "main_card": "C2", "winning": "0", "winning_amount": "250.5", "status": "1" },
                            { "id": "4409", "main_card": "C3", "winning": "2" } ],
          "code": 205
        }
        """;

    /// <summary>
    /// Each row holds the record type, the expected card texts, the expected history and the number
    /// of bots. History is normally the past "winning" values, "0" and "2"; the Root row expects
    /// the past "main_card" values instead.
    /// </summary>
    public static TheoryData<Type, string[], string[], int> Tables => new()
    {
        { typeof(RootObject), ["DA", "", "S10"], ["0", "2"], 1 },
        { typeof(DTSocketResponse), ["DA", "", "S10"], ["0", "2"], 1 },
        { typeof(HTRootObject), ["DA", "", "S10"], ["0", "2"], 1 },
        { typeof(sevenupdownRootObject), ["DA", "", "S10"], ["0", "2"], 1 },
        { typeof(RBRootObject), ["DA", "", "S10"], ["0", "2"], 1 },
        { typeof(BacRoot), ["DA", "", "S10"], ["0", "2"], 1 },
        { typeof(JMRootObject), ["DA", "", "S10"], ["0", "2"], 1 },
        { typeof(jktRoot), ["DA", "", "S10"], ["0", "2"], 1 },
        // andar bahar plus leaves out undealt places, lists past jokers and shows no bots
        { typeof(Root), ["DA", "S10"], ["C2", "C3"], 0 },
        // colour prediction deals no cards
        { typeof(CPRoot), [], ["0", "2"], 1 },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_table_reads_the_shared_round_fields(Type record, string[] cards, string[] history, int bots)
    {
        // The type is known only at run time, so the overload taking a Type is used. The cast also
        // fails the test for a record that does not implement ITimedRound.
        var state = (ITimedRound)LenientJson.Parse(State, record);

        Assert.True(state.HasRound);
        Assert.Equal(("4411", "1", "1"), (state.RoundId, state.Status, state.Winning));
        Assert.Equal(cards, state.CardTexts);
        Assert.Equal(history, state.History);
        Assert.Equal(bots, state.Bots.Count);
        // The Root row expects no bots, so indexing the first one there would throw.
        if (bots > 0) Assert.Equal(("7", "Asha", "1200"), (state.Bots[0].id, state.Bots[0].name, state.Bots[0].coin));

        // Round is fetched by name because the record type varies by row, so each record in the
        // table needs a public property called exactly that. The cast to the shared base then
        // reaches the inherited fields.
        var round = (TimedRoundData)record.GetProperty("Round")!.GetValue(state)!;
        Assert.Equal(("1", "2026-12-28 03:00:00", "2026-12-28 03:00:30", "2026-12-28 03:00:31"),
            (round.room_id, round.added_date, round.end_datetime, round.updated_date));
        // TimedGameData holds the remaining time as a number, parsed from the quoted "12", and
        // CPGameData holds it as text. The number is turned back into text so both compare with
        // the same value. A round of any other type would fail the cast, so a new one needs its
        // own branch.
        Assert.Equal("12", round is TimedGameData numbered ? numbered.time_remaining.ToString(System.Globalization.CultureInfo.InvariantCulture) : ((CPGameData)round).time_remaining);
    }

    [Fact]
    public void Inherited_members_of_the_nested_records_are_filled()
    {
        var state = LenientJson.Parse<RootObject>(State);

        Assert.Equal(("Success", 205), (state.message, state.code));
        Assert.Equal("HK", state.MainCard);
        // The blank second card still counts here: the list itself keeps all three entries, in
        // order.
        Assert.Equal(["1", "2", "3"], state.game_cards.Select(c => c.id));
        Assert.Equal(("4410", "250.5", "1", "C2"), (state.last_winning[0].id, state.last_winning[0].winning_amount, state.last_winning[0].status, state.last_winning[0].main_card));
    }

    /// <summary>
    /// The two inputs differ in kind: the first leaves the keys out, so defaults stay untouched,
    /// while the second sets them to an explicit null, which a default value alone would not cover.
    /// </summary>
    [Theory]
    [InlineData("""{ "code": 200 }""")]
    [InlineData("""{ "game_data": null, "game_cards": null, "last_winning": null, "bot_user": null }""")]
    public void Missing_shared_lists_read_as_empty_and_no_round(string json)
    {
        // Takes two records with the common expectations and the two whose rows in Tables differ,
        // Root and CPRoot.
        foreach (var record in new[] { typeof(RootObject), typeof(Root), typeof(CPRoot), typeof(BacRoot) })
        {
            var state = (ITimedRound)LenientJson.Parse(json, record);
            Assert.False(state.HasRound);
            // With no round the texts are empty strings, not null, so HasRound is what tells a
            // missing round apart.
            Assert.Equal(("", "", ""), (state.RoundId, state.Status, state.Winning));
            Assert.Empty(state.CardTexts);
            Assert.Empty(state.History);
            Assert.Empty(state.Bots);
        }
    }
}
