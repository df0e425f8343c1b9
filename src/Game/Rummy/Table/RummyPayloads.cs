namespace Casino.Game.Rummy.Table;

// What the rummy table session sends: one record per event, written as one JSON object whose
// members are the fields in the order declared. Fields an event does not name stay null.
#pragma warning disable CA1707, IDE1006, CS8981 // Wire names are the fields' names.

/// <summary>Point and pool "get-table" and "leave-table".</summary>
public class PointRummyTableData
{
    public string? user_id;
    public string? token;
    public string? no_of_players;
    public string? tournament_id;
    public string? boot_value;
    public string? Id;
}

/// <summary>Deal "get-table" and "leave-table" (and teen patti's "leave-table").</summary>
public class TabbleData
{
    public string? Id;
    public string? user_id;
    public string? token;
    public string? no_of_players;
    public string? tournament_id;
    public string? boot_value;
}

/// <summary>"start-game", "get-card", "get-drop-card".</summary>
public class basicID
{
    public string? user_id;
    public string? token;
}

/// <summary>"my-card": <c>gameid</c> is the state's <c>active_game_id</c>.</summary>
public class GameCardData
{
    public string? user_id;
    public string? token;
    public string? gameid;
}

/// <summary>"drop-card": the card's name in upper case and the hand as JSON.</summary>
public class GameCardDropData
{
    public string? card;
    public string? user_id;
    public string? token;
    public string? json;
}

/// <summary>"pack-game", "declare", "wrong-delclare", "declare-back".</summary>
public class GamePackData
{
    public string? user_id;
    public string? token;
    public string? json;
}

/// <summary>One group of the hand inside <c>json</c>: "5" sequence, "6" set, "0" otherwise.</summary>
public class finalcarddata
{
    public string? card_group;
    public List<string> cards = [];
}
#pragma warning restore CA1707, IDE1006, CS8981
