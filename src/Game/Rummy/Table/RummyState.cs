namespace Casino.Game.Rummy.Table;

// The table state of the status address, and the round-end shapes read from the same text.
// The shapes share most members but not their types: chaal, active_game_id and declare_user_id
// are text in one shape and numbers in another, and the lenient reader takes either.
#pragma warning disable CA1707, IDE1006, CS8981 // Wire names are the fields' names.

/// <summary>The state: one object, read on every fetch.</summary>
public class RuziruvGameData
{
    public List<TableUser> table_users = [];
    public TableDetail? table_detail;
    public string? active_game_id;
    public int game_status;
    public string? table_amount;
    public List<Pointss> points = [];
    public List<RuziruvGameLog> game_log = [];
    public List<TableUser> all_users = [];
    public bool declare;
    public string? declare_user_id;
    public List<GameUser> game_users = [];
    public string? chaal;
    public string? game_amount;
    public LastCard? last_card;
    public int cut_point;
    public int round;
    public List<DropCard> drop_card = [];
    public string? joker;
    public string? message;
    public int code;
}

/// <summary>The round end of the point and pool tables.</summary>
public class PointRummyGameData
{
    public List<TableUser> table_users = [];
    public TableDetail? table_detail;
    public string? active_game_id;
    public int game_status;
    public string? table_amount;
    public List<Points> points = [];
    public List<PointRummyGameLog> game_log = [];
    public List<TableUser> all_users = [];
    public bool declare;
    public string? declare_user_id;
    public List<GameUser> game_users = [];
    public string? chaal;
    public string? game_amount;
    public LastCard? last_card;
    public List<DiscardedCard> discarded_card = [];
    public int cut_point;
    public int round;
    public List<DropCard> drop_card = [];
    public string? joker;
    public string? message;
    public List<GameUserCards> game_users_cards = [];
    public string? winner_user_id;
    public int code;
}

/// <summary>The round end of the deal table: <c>chaal</c> a number, <c>table_winner_id</c> "0" while the deal goes on.</summary>
public class RootObject2
{
    public List<TableUser> table_users = [];
    public TableDetail2? table_detail;
    public string? active_game_id;
    public int game_status;
    public string? table_amount;
    public List<Pointss> points = [];
    public List<RuziruvGameLog> game_log = [];
    public List<TableUser> all_users = [];
    public bool declare;
    public string? declare_user_id;
    public List<GameUser> game_users = [];
    public int chaal;
    public string? game_amount;
    public LastCard? last_card;
    public int cut_point;
    public List<DropCard> drop_card = [];
    public string? joker;
    public string? message;
    public string? table_winner_id;
    public List<GameUserCards> game_users_cards = [];
    public string? winner_user_id;
    public int code;
}

/// <summary>The round end's third shape: ids as numbers, the table detail shaped as a seat, and the hands the client flattens.</summary>
public class RummyGameData
{
    public List<TableUser> table_users = [];
    public TableUser? table_detail;
    public int active_game_id;
    public int game_status;
    public string? table_amount;
    public List<Pointss> points = [];
    public List<RuziruvGameLog> game_log = [];
    public List<TableUser> all_users = [];
    public bool declare;
    public int declare_user_id;
    public List<GameUser> game_users = [];
    public int chaal;
    public string? game_amount;
    public LastCard? last_card;
    public int cut_point;
    public List<DropCard> drop_card = [];
    public string? joker;
    public string? message;
    public List<GameUserCards> game_users_cards = [];
    public string? winner_user_id;
    public int code;
    public List<FlattenedUserCards> flattened_user_cards = [];
}

/// <summary>One chair: <c>user_id</c> "0" is an empty chair whatever the other members say.</summary>
/// <remarks>Other players' phone numbers are not the client's to keep: the record has no member for them.</remarks>
public class TableUser
{
    public string? id;
    public string? table_id;
    public string? user_id;
    public string? seat_position;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
    public string? name;
    public string? total_points;
    public string? profile_pic;
    public string? wallet;
    public string? user_type;
    public string? no_of_players;

    public bool IsEmptyChair => string.IsNullOrEmpty(user_id) || user_id == "0";
}

public class TableDetail
{
    public string? id;
    public string? boot_value;
    public string? no_of_players;
    public string? maximum_blind;
    public string? chaal_limit;
    public string? pot_limit;
    public string? private_value;
    public string? code;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
}

public class TableDetail2
{
    public string? id;
    public string? boot_value;
    public string? no_of_players;
    public string? maximum_blind;
    public string? chaal_limit;
    public string? pot_limit;
    public string? Private;
    public string? code;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
}

/// <summary>Points of one player in one round and his running total (the pool table reads the total as a whole number).</summary>
public class Pointss
{
    public string? game_id;
    public string? user_id;
    public string? points;
    public string? total_points;
    public string? name;
}

public class Points : Pointss
{
}

public class RuziruvGameLog
{
    public string? id;
    public string? game_id;
    public string? user_id;
    public string? action;
    public string? json;
    public string? seen;
    public string? amount;
    public string? points;
    public string? timeout;
    public string? added_date;
}

public class PointRummyGameLog : RuziruvGameLog
{
}

public class GameUser
{
    public string? user_id;
    public string? packed;
    public string? name;
    public string? win;
    public string? result;
    public string? score;
    public string? total;
    public List<CardGroup> cards = [];
}

public class CardGroup
{
    public string? card_group;
    public List<string> cards = [];
}

public class GameUserCards
{
    public GameUser? user;
}

/// <summary>The last draw: <c>is_drop_card</c> "0" from the closed deck; <c>isDeleted</c> "0" while it is current.</summary>
public class LastCard
{
    public string? id;
    public string? game_id;
    public string? user_id;
    public string? card;
    public string? packed;
    public string? is_drop_card;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
}

/// <summary>An open-pile card; the state lists the top card first.</summary>
public class DropCard
{
    public string? card;
}

public class DiscardedCard
{
    public string? id;
    public string? game_id;
    public string? user_id;
    public string? card;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
}

/// <summary>Built by the client: one player's cards group after group, "Empty" between two groups.</summary>
public class FlattenedUserCards
{
    public string? user_id;
    public List<string> all_cards = [];
}
#pragma warning restore CA1707, IDE1006, CS8981
