/*
 * Checks that the lenient JSON reader fills the rummy records whichever way the server writes a
 * value, as text or as a number. One large state is parsed into four record types that declare the
 * same members differently, and small replies cover the game id and the socket answers. The last
 * tests check that phone numbers have no field to land in, and that payloads are written with
 * fixed member order and explicit nulls.
 */
using Casino.Engine.Json;
using Casino.Game.Rummy.Table;

namespace Casino.Game.Tests.Rummy.Table;

public sealed class RummyRecordTests
{
    // One state as a server may write it: ids as numbers where the state's own shape says text,
    // text where the round-end shapes say numbers, a phone number nobody keeps, lists left out.
    private const string State = """
        {
          "table_users": [
            { "id": 1, "table_id": 12, "user_id": "7", "seat_position": 1, "name": "Asha", "mobile": "9876543210",
              "total_points": 40, "wallet": 960.50, "user_type": 0, "no_of_players": "2" },
            { "id": "2", "table_id": "12", "user_id": "0", "name": "left over", "wallet": "0.00" }
          ],
          "table_detail": { "id": 12, "boot_value": "40.00", "no_of_players": 2, "private_value": "0", "Private": "0" },
          "active_game_id": "345",
          "game_status": "2",
          "table_amount": 80,
          "points": [ { "game_id": 345, "user_id": 7, "points": 0, "total_points": "40", "name": "Asha" } ],
          "declare": true,
          "declare_user_id": "7",
          "game_users": [
            { "user_id": 7, "packed": 0, "name": "Asha", "win": 12.50, "result": "Winner", "score": 0,
              "cards": [ { "card_group": 5, "cards": ["RP_A", "RP_2", "RP_3"] } ] },
            { "user_id": "2000000001", "packed": "1", "name": "Kabir", "win": "-10.00", "result": "Dropped", "score": "20" }
          ],
          "chaal": 2000000001,
          "last_card": { "user_id": 7, "card": "BP_7", "is_drop_card": 0, "isDeleted": "1" },
          "discarded_card": [ { "id": 1, "game_id": 345, "user_id": 7, "card": "BP_7" } ],
          "cut_point": "0",
          "round": "2",
          "drop_card": [ { "card": "BP_7" }, { "card": "RS_2" } ],
          "joker": "RS_4",
          "message": "Success",
          "table_winner_id": 0,
          "game_users_cards": [ { "user": { "user_id": "7", "cards": [ { "card_group": "5", "cards": ["RP_A", "RP_2", "RP_3"] } ] } } ],
          "winner_user_id": 7,
          "code": "200"
        }
        """;

    /// <summary>
    /// The same text goes through all four shapes, so a member such as chaal has to come out as
    /// text in one and as a number in another. Changing a value in State therefore affects the
    /// checks of several records.
    /// </summary>
    [Fact]
    public void Every_state_shape_reads_the_same_text_whatever_is_text_or_a_number()
    {
        var state = LenientJson.Parse<RuziruvGameData>(State);
        // Written as a bare number in the state, and expected back as its digits.
        Assert.Equal("2000000001", state.chaal);
        Assert.Equal("345", state.active_game_id);
        Assert.Equal(2, state.game_status);
        Assert.Equal(2, state.round);
        // The JSON has the number 960.50 without quotes. The closing zero must survive, so the
        // text has to come from the number as written; going through a double would give "960.5".
        Assert.Equal("960.50", state.table_users[0].wallet);
        // User id "0" marks the chair as empty even though the row still carries a name and a
        // wallet.
        Assert.True(state.table_users[1].IsEmptyChair);
        Assert.False(state.table_users[0].IsEmptyChair);
        Assert.Equal(["BP_7", "RS_2"], state.drop_card.Select(d => d.card));
        Assert.Equal("0", state.last_card!.is_drop_card);
        // The state has no game_log, and its second game user has no cards. Both must read as
        // empty lists, not null, so that callers can loop over them without a check.
        Assert.Empty(state.game_log);
        Assert.Empty(state.game_users[1].cards);

        var pointEnd = LenientJson.Parse<PointRummyGameData>(State);
        // Here the winner's id goes from number to text, while the nested cards below are reached
        // through a user object inside each entry.
        Assert.Equal("7", pointEnd.winner_user_id);
        Assert.Equal("BP_7", Assert.Single(pointEnd.discarded_card).card);
        Assert.Equal(["RP_A", "RP_2", "RP_3"], pointEnd.game_users_cards[0].user!.cards[0].cards);
        Assert.Equal("40", Assert.Single(pointEnd.points).total_points);

        var dealEnd = LenientJson.Parse<RootObject2>(State);
        // The same chaal value is read as a number this time; 2000000001 still fits in a 32-bit
        // integer, whose top is 2147483647.
        Assert.Equal(2000000001, dealEnd.chaal);
        Assert.Equal("0", dealEnd.table_winner_id);
        Assert.Equal("0", dealEnd.table_detail!.Private);

        var third = LenientJson.Parse<RummyGameData>(State);
        // The id is quoted in the state but numeric in this record, the reverse of the conversion
        // checked for the first shape.
        Assert.Equal(345, third.active_game_id);
        Assert.Equal(7, third.declare_user_id);
        Assert.Equal("12", third.table_detail!.id);
        Assert.Equal("RS_4", third.joker);
        // The state has no member of this name, so the list starts out empty.
        Assert.Empty(third.flattened_user_cards);
    }

    /// <summary>
    /// Columns are the JSON, the id expected as text and the id expected as a number. An empty id
    /// is the edge case: it stays "" as text and becomes 0 as a number instead of failing the
    /// parse.
    /// </summary>
    public static TheoryData<string, string?, int> GameIds => new()
    {
        // The start reply's game id is a number; the state's is text: both become the same text.
        { """{ "active_game_id": "" }""", "", 0 },
        { """{ "active_game_id": 9 }""", "9", 9 },
        { """{ "active_game_id": "12" }""", "12", 12 },
    };

    [Theory]
    [MemberData(nameof(GameIds))]
    public void A_game_id_reads_as_text_and_as_a_number(string json, string? text, int number)
    {
        // One JSON text is read by two records, so both conversions are checked on the same input.
        Assert.Equal(text, LenientJson.Parse<RuziruvGameData>(json).active_game_id);
        Assert.Equal(number, LenientJson.Parse<RummyGameData>(json).active_game_id);
    }

    [Fact]
    public void The_socket_replies_read_their_numbers_as_numbers_and_their_cards_as_text()
    {
        // The two conversions run in opposite directions within one reply: the quoted game id
        // becomes the number 345, and the bare amount 40 becomes the text "40".
        var start = LenientJson.Parse<GameResponse>("""{ "message": "Game started", "game_id": "345", "table_amount": 40, "code": 200 }""");
        Assert.Equal(345, start.game_id);
        Assert.Equal("40", start.table_amount);
        var joined = LenientJson.Parse<SocketResponse>("""{ "message": "Success", "code": "406", "table_data": [ { "table_id": 12, "mobile": "98" } ] }""");
        Assert.Equal(406, joined.code);
        Assert.Equal("12", joined.table_data[0].table_id);
        var dealt = LenientJson.Parse<JsonCardData>("""{ "cards": [ { "id": 1, "card": "rp_a", "card_group": 0 } ], "code": 200 }""");
        Assert.Equal("rp_a", dealt.cards[0].card);
        // In this reply each entry names its single card "cards", while the drop reply on the next
        // line calls it "card". The two shapes can't be swapped, since the name wouldn't match.
        Assert.Equal("BL_9", LenientJson.Parse<OneCard>("""{ "code": 200, "card": [ { "cards": "BL_9" } ] }""").card[0].cards);
        Assert.Equal("RS_2", LenientJson.Parse<DropCardResponse>("""{ "code": 200, "card": [ { "id": 3, "card": "RS_2" } ] }""").card[0].card);
        Assert.Equal(403, LenientJson.Parse<MyJSONObject>("""{ "code": 403, "message": "You are not on this table" }""").code);
        // A refusal comes without a card list, and the record must still offer an empty one.
        Assert.Empty(LenientJson.Parse<OneCard>("""{ "code": 406 }""").card);
    }

    [Fact]
    public void Other_players_phone_numbers_have_nowhere_to_go()
    {
        // The state above does send a mobile number, and reading it must simply drop the value.
        // GetFields returns public fields, and the name is compared without regard to case, so a
        // field called Mobile would fail too.
        foreach (var record in new[] { typeof(TableUser), typeof(Casino.Game.Rummy.Table.Table) })
            Assert.DoesNotContain(record.GetFields(), f => f.Name.Equals("mobile", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_payload_is_written_with_its_members_in_order_and_unset_ones_null()
    {
        // Only four members are set. The exact text pins the order of the members and shows that
        // tournament_id and Id are written as null instead of being left out.
        var json = LenientJson.Serialize(new PointRummyTableData { user_id = "7", token = "t", no_of_players = "2", boot_value = "40.00" });
        Assert.Equal("""{"user_id":"7","token":"t","no_of_players":"2","tournament_id":null,"boot_value":"40.00","Id":null}""", json);
        var group = LenientJson.Serialize(new finalcarddata { card_group = "5", cards = ["RP_A", "RP_2", "RP_3"] });
        Assert.Equal("""{"card_group":"5","cards":["RP_A","RP_2","RP_3"]}""", group);
    }
}
