/*
 * Shapes the JSON that the rummy tables send: answers to socket events, the table state, and the
 * table lists. The classes only hold data; a caller fills them once through object initialisers,
 * and the row types nest inside the replies as lists or single objects. Socket replies carry their
 * own message and code, while the state and list replies extend ApiReply and number their
 * properties to place them after the inherited ones. Non-nullable members start with a default, so
 * one left unset goes out as empty text, zero or an empty list, whereas a nullable one is left out
 * while null. Property names and value types are the contract with the client, so renaming or
 * retyping one changes the wire.
 */
using System.Text.Json.Serialization;
using Casino.Sandbox.Api;

namespace Casino.Sandbox.CardTables.Rummy;

#pragma warning disable IDE1006, CA1707 // Wire names are the members' names.

// ---- Socket replies ---------------------------------------------------------------------------

/// <summary>"get-table" and "leave-table": the chairs of the joined table.</summary>
internal sealed class RummyTableReply
{
    public string message { get; init; } = "";
    public List<RummyChairRow> table_data { get; init; } = [];
    /// <summary>
    /// Nothing forces a caller to set this, so a reply built without it goes out with code 0.
    /// </summary>
    public int code { get; init; }
}

/// <summary>
/// Holds the same keys as RummyStateUser except total_points, which only the state carries. A key
/// added to one seat shape usually has to be weighed for the other.
/// </summary>
internal sealed class RummyChairRow
{
    public string id { get; init; } = "";
    public string table_id { get; init; } = "";
    public string user_id { get; init; } = "0";
    public string seat_position { get; init; } = "";
    public string added_date { get; init; } = "";
    public string updated_date { get; init; } = "";
    public string isDeleted { get; init; } = "0";
    public string name { get; init; } = "";
    public string mobile { get; init; } = "";
    public string profile_pic { get; init; } = "";
    public string wallet { get; init; } = "0.00";
    public string user_type { get; init; } = "";
    public string no_of_players { get; init; } = "";
}

/// <summary>"start-game": the game id is a JSON number.</summary>
internal sealed class RummyStartReply
{
    public string message { get; init; } = "";
    /// <summary>
    /// Other shapes carry a game id as text (active_game_id, and game_id in the point, log and card
    /// rows). Game 57 is therefore 57 here and "57" there, and a reader comparing the two must
    /// convert.
    /// </summary>
    public long game_id { get; init; }
    public string table_amount { get; init; } = "0.00";
    public int code { get; init; }
}

internal sealed class RummyMyCardsReply
{
    public List<RummyDealtCard> cards { get; init; } = [];
    public string message { get; init; } = "";
    public int code { get; init; }
}

internal sealed class RummyDealtCard
{
    public string id { get; init; } = "";
    public string card { get; init; } = "";
    /// <summary>
    /// The hand is a flat list and the group is repeated on each card. Two cards of group "1" are
    /// two rows here, while RummyCardGroup states the group once with both cards in its list.
    /// </summary>
    public string card_group { get; init; } = "0";
}

/// <summary>"get-card": the card from the closed deck.</summary>
internal sealed class RummyClosedCardReply
{
    public string message { get; init; } = "";
    public int code { get; init; }
    /// <summary>
    /// An array in spite of the singular key, so a reader has to take the card out of a list even
    /// when there is one. Left unset it is an empty array, not null.
    /// </summary>
    public List<RummyClosedCard> card { get; init; } = [];
}

internal sealed class RummyClosedCard
{
    /// <summary>
    /// The key is plural although it holds a single text, and the open pile's row spells it "card".
    /// The two draw replies therefore need separate row types.
    /// </summary>
    public string cards { get; init; } = "";
}

/// <summary>"get-drop-card": the card taken from the open pile.</summary>
internal sealed class RummyOpenCardReply
{
    public string message { get; init; } = "";
    public int code { get; init; }
    public List<RummyOpenCard> card { get; init; } = [];
}

internal sealed class RummyOpenCard
{
    public string id { get; init; } = "";
    public string card { get; init; } = "";
}

/// <summary>The answer to a move that carries nothing else ("drop-card", "declare", "pack-game", ...).</summary>
internal sealed class RummyCodeReply
{
    public string message { get; init; } = "";
    public int code { get; init; }
}

// ---- The table state (status address) --------------------------------------------------------

/// <summary>
/// The state as one object that reads as every shape the client keeps: the running state, the
/// point and pool round end and, on the deal table, its own round end (<c>Private</c> in the table
/// detail, <c>table_winner_id</c>, no <c>round</c>).
/// </summary>
internal sealed class RummyStateReply : ApiReply
{
    /// <summary>
    /// System.Text.Json treats a property without an order as 0 and writes lower orders first, so
    /// starting at 1 puts these after inherited properties that have no order. A new property
    /// without a number would be written ahead of this one.
    /// </summary>
    [JsonPropertyOrder(1)] public List<RummyStateUser> table_users { get; init; } = [];
    /// <summary>
    /// Starts as an object rather than null, so a state built without table details still has the
    /// nested keys, filled with their defaults.
    /// </summary>
    [JsonPropertyOrder(2)] public RummyTableDetail table_detail { get; init; } = new();
    [JsonPropertyOrder(3)] public string active_game_id { get; init; } = "";
    [JsonPropertyOrder(4)] public int game_status { get; init; }
    [JsonPropertyOrder(5)] public string table_amount { get; init; } = "0.00";
    [JsonPropertyOrder(6)] public List<RummyPointsRow> points { get; init; } = [];
    [JsonPropertyOrder(7)] public List<RummyLogRow> game_log { get; init; } = [];
    [JsonPropertyOrder(8)] public List<RummyStateUser> all_users { get; init; } = [];
    /// <summary>
    /// A real JSON boolean, unlike flags such as packed and isDeleted, which travel as the texts
    /// "0" and "1".
    /// </summary>
    [JsonPropertyOrder(9)] public bool declare { get; init; }
    [JsonPropertyOrder(10)] public string declare_user_id { get; init; } = "";
    [JsonPropertyOrder(11)] public List<RummyGameUser> game_users { get; init; } = [];
    [JsonPropertyOrder(12)] public string chaal { get; init; } = "";
    [JsonPropertyOrder(13)] public string game_amount { get; init; } = "0.00";
    /// <summary>
    /// When no card is given, the client still receives an object: its card is empty and its
    /// isDeleted is "1".
    /// </summary>
    [JsonPropertyOrder(14)] public RummyLastCard last_card { get; init; } = new();
    [JsonPropertyOrder(15)] public List<RummyDiscardRow> discarded_card { get; init; } = [];
    [JsonPropertyOrder(16)] public int cut_point { get; init; }
    /// <summary>
    /// Only null removes the key: a round of 0 is still written as "round":0. Leave it null, not
    /// zero, where the client must see no round at all.
    /// </summary>
    [JsonPropertyOrder(17), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public int? round { get; init; }
    [JsonPropertyOrder(18)] public List<RummyOpenRow> drop_card { get; init; } = [];
    [JsonPropertyOrder(19)] public string joker { get; init; } = "";
    /// <summary>
    /// Leave this null where the key must be absent; an empty text would still be written as a key
    /// with an empty value.
    /// </summary>
    [JsonPropertyOrder(20), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? table_winner_id { get; init; }
    [JsonPropertyOrder(21)] public List<RummyUserCards> game_users_cards { get; init; } = [];
    [JsonPropertyOrder(22)] public string winner_user_id { get; init; } = "";
}

internal sealed class RummyStateUser
{
    public string id { get; init; } = "";
    public string table_id { get; init; } = "";
    public string user_id { get; init; } = "0";
    public string seat_position { get; init; } = "";
    public string added_date { get; init; } = "";
    public string updated_date { get; init; } = "";
    public string isDeleted { get; init; } = "0";
    public string name { get; init; } = "";
    public string mobile { get; init; } = "";
    public string total_points { get; init; } = "0";
    public string profile_pic { get; init; } = "";
    public string wallet { get; init; } = "0.00";
    public string user_type { get; init; } = "";
    public string no_of_players { get; init; } = "";
}

internal sealed class RummyTableDetail
{
    public string id { get; init; } = "";
    public string boot_value { get; init; } = "0.00";
    public string no_of_players { get; init; } = "";
    public string maximum_blind { get; init; } = "0";
    public string chaal_limit { get; init; } = "0";
    public string pot_limit { get; init; } = "0";
    /// <summary>
    /// This and Private are two separate keys, each dropped on its own while null. Setting one
    /// neither fills nor hides the other.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? private_value { get; init; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? Private { get; init; }
    /// <summary>
    /// Text inside the table detail, distinct from the numeric code that the socket replies carry
    /// at their top level.
    /// </summary>
    public string code { get; init; } = "";
    public string added_date { get; init; } = "";
    public string updated_date { get; init; } = "";
    public string isDeleted { get; init; } = "0";
}

internal sealed class RummyPointsRow
{
    public string game_id { get; init; } = "";
    public string user_id { get; init; } = "";
    public string points { get; init; } = "0";
    public string total_points { get; init; } = "0";
    public string name { get; init; } = "";
}

internal sealed class RummyLogRow
{
    public string id { get; init; } = "";
    public string game_id { get; init; } = "";
    public string user_id { get; init; } = "";
    public string action { get; init; } = "";
    /// <summary>
    /// Held as text, so JSON placed here is escaped as a string and not nested. A value of {"a":1}
    /// goes out as "{\"a\":1}", and the reader must parse it a second time.
    /// </summary>
    public string json { get; init; } = "";
    public string seen { get; init; } = "0";
    public string amount { get; init; } = "0.00";
    public string points { get; init; } = "0";
    public string timeout { get; init; } = "0";
    public string added_date { get; init; } = "";
}

internal sealed class RummyGameUser
{
    public string user_id { get; init; } = "";
    public string packed { get; init; } = "0";
    public string name { get; init; } = "";
    public string win { get; init; } = "0.00";
    public string result { get; init; } = "";
    public string score { get; init; } = "0";
    public string total { get; init; } = "0";
    /// <summary>
    /// Cards are nested by group: each entry names its group once and lists its cards as plain
    /// texts, not as objects with an id.
    /// </summary>
    public List<RummyCardGroup> cards { get; init; } = [];
}

internal sealed class RummyCardGroup
{
    public string card_group { get; init; } = "0";
    public List<string> cards { get; init; } = [];
}

/// <summary>
/// Adds one level of nesting: an entry of game_users_cards is {"user":{...}}, while game_users
/// holds the same RummyGameUser objects directly.
/// </summary>
internal sealed class RummyUserCards
{
    public RummyGameUser user { get; init; } = new();
}

internal sealed class RummyLastCard
{
    public string id { get; init; } = "";
    public string game_id { get; init; } = "";
    public string user_id { get; init; } = "";
    public string card { get; init; } = "";
    public string packed { get; init; } = "0";
    public string is_drop_card { get; init; } = "0";
    public string added_date { get; init; } = "";
    public string updated_date { get; init; } = "";
    /// <summary>
    /// Starts at "1" where the other rows start at "0", so an untouched last card reads as deleted.
    /// Code that fills in a real card has to set this as well.
    /// </summary>
    public string isDeleted { get; init; } = "1";
}

internal sealed class RummyDiscardRow
{
    public string id { get; init; } = "";
    public string game_id { get; init; } = "";
    public string user_id { get; init; } = "";
    public string card { get; init; } = "";
    public string added_date { get; init; } = "";
    public string updated_date { get; init; } = "";
    public string isDeleted { get; init; } = "0";
}

/// <summary>
/// Keeps the entries of drop_card as objects, [{"card":"..."}], instead of bare texts.
/// </summary>
internal sealed class RummyOpenRow
{
    public string card { get; init; } = "";
}

// ---- The table lists ---------------------------------------------------------------------------

/// <summary>The point list: one row per point table of the asked player count.</summary>
internal sealed class RummyPointListReply : ApiReply
{
    [JsonPropertyOrder(1)] public List<RummyPointMasterRow> table_data { get; init; } = [];
}

internal sealed class RummyPointMasterRow
{
    public string id { get; init; } = "";
    public string point_value { get; init; } = "0.00";
    public string boot_value { get; init; } = "0.00";
    public string added_date { get; init; } = "";
    public string updated_date { get; init; } = "";
    public string isDeleted { get; init; } = "0";
    public string online_members { get; init; } = "0";
    public string no_of_players { get; init; } = "";
}

internal sealed class RummyPoolListReply : ApiReply
{
    [JsonPropertyOrder(1)] public List<RummyPoolMasterRow> table_data { get; init; } = [];
}

internal sealed class RummyPoolMasterRow
{
    public string id { get; init; } = "";
    public string boot_value { get; init; } = "0.00";
    /// <summary>
    /// An unset value goes out as "101", so a table with another pool limit must set it explicitly.
    /// </summary>
    public string pool_point { get; init; } = "101";
    public string maximum_blind { get; init; } = "0";
    public string chaal_limit { get; init; } = "0";
    public string pot_limit { get; init; } = "0";
    public string winning_amount { get; init; } = "0.00";
    public string name { get; init; } = "";
    public string founder_id { get; init; } = "0";
    public string max_player { get; init; } = "";
    public string invitation_code { get; init; } = "";
    public string viewer_status { get; init; } = "0";
    public string added_date { get; init; } = "";
    public string updated_date { get; init; } = "";
    public string isDeleted { get; init; } = "0";
    public string online_members { get; init; } = "0";
    public string no_of_players { get; init; } = "";
}

internal sealed class RummyDealListReply : ApiReply
{
    /// <summary>
    /// The key is table_data in the point, pool, deal and seated replies alike, but the row type
    /// differs, so a reader must know which list it asked for.
    /// </summary>
    [JsonPropertyOrder(1)] public List<RummyDealMasterRow> table_data { get; init; } = [];
}

/// <summary>A deal table; <c>no_of_players</c> carries its player count (the list shows it).</summary>
internal sealed class RummyDealMasterRow
{
    public string id { get; init; } = "";
    public string table_id { get; init; } = "";
    public string user_id { get; init; } = "0";
    public string seat_position { get; init; } = "";
    public string total_points { get; init; } = "0";
    public string card { get; init; } = "";
    public string card_position { get; init; } = "";
    public string added_date { get; init; } = "";
    public string updated_date { get; init; } = "";
    public string isDeleted { get; init; } = "0";
    public string name { get; init; } = "";
    public string mobile { get; init; } = "";
    public string profile_pic { get; init; } = "";
    public string wallet { get; init; } = "0.00";
    public string user_type { get; init; } = "";
    public string fcm { get; init; } = "";
    public string boot_value { get; init; } = "0.00";
    public string online_members { get; init; } = "0";
    /// <summary>
    /// Starts at "2", whereas the other rows leave the player count empty. A deal table of another
    /// size must set it.
    /// </summary>
    public string no_of_players { get; init; } = "2";
}

/// <summary>
/// Code 205, the player already sits at a table of this kind: his seat there. <c>id</c> names the
/// table kind (what the list rows call <c>id</c>) so that the list can open it again.
/// </summary>
internal sealed class RummySeatedReply : ApiReply
{
    /// <summary>
    /// Shares its key with the lists but holds seats instead of tables to choose from, so the
    /// reply's code has to be checked before the rows are read.
    /// </summary>
    [JsonPropertyOrder(1)] public List<RummySeatedRow> table_data { get; init; } = [];
    /// <summary>
    /// Stands beside the rows as well as inside them. Neither value is derived from the other, so
    /// the caller has to set both.
    /// </summary>
    [JsonPropertyOrder(2)] public string no_of_players { get; init; } = "";
}

/// <summary>
/// The keys of RummyChairRow plus boot_value, point_value and online_members, which otherwise
/// appear on list rows. One type serves the table kinds, so an amount that is not set still goes
/// out as "0.00".
/// </summary>
internal sealed class RummySeatedRow
{
    public string id { get; init; } = "";
    public string table_id { get; init; } = "";
    public string user_id { get; init; } = "";
    public string seat_position { get; init; } = "";
    public string added_date { get; init; } = "";
    public string updated_date { get; init; } = "";
    public string isDeleted { get; init; } = "0";
    public string name { get; init; } = "";
    public string mobile { get; init; } = "";
    public string profile_pic { get; init; } = "";
    public string wallet { get; init; } = "0.00";
    public string user_type { get; init; } = "";
    public string no_of_players { get; init; } = "";
    public string boot_value { get; init; } = "0.00";
    public string point_value { get; init; } = "0.00";
    public string online_members { get; init; } = "0";
}
#pragma warning restore IDE1006, CA1707
