using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.CardDeal.RedBlack;

/// <summary>The red and black state event "red_black_status".</summary>
public class RBRootObject : ITimedRound
{
    public List<TimedBotUser> bot_user = [];
    public string? message;
    public List<RBGameData> game_data = [];
    public List<RBGameCard> game_cards = [];
    public string? online;
    public List<RBOnlineUser> online_users = [];
    public int red_amount;
    public int black_amount;
    public int pair_amount;
    public int color_amount;
    public int sequence_amount;
    public int pure_sequence_amount;
    public int set_amount;
    public List<string> last_bet = [];
    public List<RBLastWinning> last_winning = [];
    public int code;

    public bool HasRound => game_data.Count > 0 && game_data[0] != null;
    public string RoundId => HasRound ? game_data[0].id ?? "" : "";
    public string Status => HasRound ? game_data[0].status ?? "" : "";
    public string Winning => HasRound ? game_data[0].winning ?? "" : "";
    public string WinningRule => HasRound ? game_data[0].winning_rule ?? "" : "";
    public IReadOnlyList<string> CardTexts => [.. game_cards.Select(c => c?.card ?? "")];
    public IReadOnlyList<string> History => [.. last_winning.Select(w => w?.winning ?? "")];
    public IReadOnlyList<TimedBotUser> Bots => bot_user;
}

public class RBGameData
{
    public string? id;
    public string? room_id;
    public string? winning;
    public string? winning_rule;
    public string? status;
    public string? added_date;
    public int time_remaining;
    public string? end_datetime;
    public string? updated_date;
}

public class RBGameCard
{
    public string? id;
    public string? red_black_id;
    /// <summary>Names the card picture (compared case-insensitively).</summary>
    public string? card;
    public string? added_date;
}

/// <summary>Another player at the table: only what a table may show of them.</summary>
public class RBOnlineUser
{
    public string? id;
    public string? name;
    public string? user_type;
}

public class RBLastWinning
{
    public string? id;
    public string? room_id;
    public string? main_card;
    public string? winning;
    public string? winning_rule;
    public string? status;
    public string? winning_amount;
    public string? user_amount;
    public string? comission_amount;
    public string? total_amount;
    public string? admin_profit;
    public string? end_datetime;
    public string? random;
    public string? added_date;
    public string? updated_date;
}

/// <summary>The red and black result reply.</summary>
public class RedAndBlackBetResult : TimedBetResult
{
}

/// <summary>The table's two endpoint addresses as the scene keeps them; the controller uses its own.</summary>
public sealed class RBConfig : Casino.Engine.Core.Component
{
    public const string PlaceBetPath = "/api/RedBlack/place_bet";
    public const string GetResultPath = "/api/RedBlack/get_result";
}

/// <summary>Present in the scene, with no behaviour.</summary>
public sealed class RedAndBlackResponses : Casino.Engine.Core.Component
{
}
