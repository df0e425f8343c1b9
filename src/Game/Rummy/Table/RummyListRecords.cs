namespace Casino.Game.Rummy.Table;

// The replies of the three rummy table lists, read leniently, and the chosen-table record.
#pragma warning disable CA1707, IDE1006 // Wire names are the fields' names.

/// <summary>The point list and the lobby's "Rummy" tab.</summary>
public class ResponseData
{
    public string? message;
    public List<TableData> table_data = [];
    public int code;
}

/// <summary>One point table; a "0.00" boot value is not listed.</summary>
public class TableData
{
    public string? id;
    public string? point_value;
    public string? boot_value;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
    public string? online_members;
    public string? no_of_players;
}

/// <summary>The lobby's "Pool" tab.</summary>
public class PoolResponseData
{
    public string? message;
    public List<PoolTableData> table_data = [];
    public int code;
}

/// <summary>One pool table. The table's password is never read: the record has no member for it.</summary>
public class PoolTableData
{
    public string? id;
    public string? boot_value;
    public string? pool_point;
    public string? maximum_blind;
    public string? chaal_limit;
    public string? pot_limit;
    public string? winning_amount;
    public string? name;
    public string? founder_id;
    public string? max_player;
    public string? invitation_code;
    public string? viewer_status;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
    public string? online_members;
    public string? no_of_players;
}

/// <summary>The lobby's "Ludo" tab.</summary>
public class LudoRoot
{
    public string? message;
    public List<TableData> table_data = [];
    public int code;
}

/// <summary>The deal list.</summary>
public class DealTableData
{
    public string? message;
    public List<DealTableEntry> table_data = [];
    public int code;
}

/// <summary>One deal table; <c>no_of_players</c> is its player count, which the list stores for the table.</summary>
public class DealTableEntry
{
    public string? id;
    public string? table_id;
    public string? user_id;
    public string? seat_position;
    public string? total_points;
    public string? card;
    public string? card_position;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
    public string? name;
    public string? profile_pic;
    public string? wallet;
    public string? user_type;
    public string? fcm;
    public string? boot_value;
    public string? online_members;
    public string? no_of_players;
}

/// <summary>Code 205: the player already sits at a table of this kind; his seat there.</summary>
public class TableDataifalready
{
    public string? message;
    public List<PlayerData> table_data = [];
    public string? no_of_players;
    public int code;
}

public class PlayerData
{
    public string? id;
    public string? table_id;
    public string? user_id;
    public string? seat_position;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
    public string? name;
    public string? mobile;
    public string? profile_pic;
    public string? wallet;
    public string? user_type;
    public string? no_of_players;
    public string? boot_value;
}

/// <summary>The table chosen on the lobby's "Rummy" tab; no table session reads it.</summary>
public class RummyScriptable
{
    public string? user_id;
    public string? token;
    public string? no_of_players;
    public string? boot_value;
    public string? tableCode;
    public string? id;
}
#pragma warning restore CA1707, IDE1006
