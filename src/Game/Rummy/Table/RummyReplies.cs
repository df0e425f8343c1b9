namespace Casino.Game.Rummy.Table;

// What the rummy table's socket events answer. Read leniently: a member the server sends as a
// number or as text reads either way; members a record lacks are ignored.
#pragma warning disable CA1707, IDE1006, CS8981 // Wire names are the fields' names.

/// <summary>"get-table" and "leave-table". Code 406: the balance is below the table's minimum.</summary>
public class SocketResponse
{
    public string? message;
    public List<Table> table_data = [];
    public int code;
}

/// <summary>One chair of the joined table; the session sends the first entry's <c>table_id</c> with every state fetch.</summary>
/// <remarks>Other players' phone numbers are not the client's to keep: the record has no member for them.</remarks>
public class Table
{
    public string? id;
    public string? table_id;
    public string? user_id;
    public string? seat_position;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
    public string? name;
    public string? profile_pic;
    public string? wallet;
    public string? user_type;
    public string? no_of_players;
}

/// <summary>"start-game": <c>game_id</c> is a number here and text in the state; both become the same game id.</summary>
public class GameResponse
{
    public string? message;
    public int game_id;
    public string? table_amount;
    public int code;
}

/// <summary>"my-card": the dealt hand.</summary>
public class JsonCardData
{
    public List<MYCardData> cards = [];
    public string? message;
    public int code;
}

public class MYCardData
{
    public string? id;
    public string? card;
    public string? card_group;
}

/// <summary>"get-card": the card from the closed deck.</summary>
public class OneCard
{
    public string? message;
    public int code;
    public List<singlecarddata> card = [];
}

public class singlecarddata
{
    public string? cards;
}

/// <summary>"get-drop-card": the card taken from the open pile.</summary>
public class DropCardResponse
{
    public string? message;
    public int code;
    public List<DropCardData> card = [];
}

public class DropCardData
{
    public string? id;
    public string? card;
}

/// <summary>"drop-card": 200 accepted, anything else refused with <c>message</c>.</summary>
public class OnDropCardData
{
    public string? message;
    public int code;
}

/// <summary>The status reply read first: 403 means the player no longer sits at the table.</summary>
public class MyJSONObject
{
    public string? message;
    public int code;
}
#pragma warning restore CA1707, IDE1006, CS8981
