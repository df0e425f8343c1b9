using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.Reveal.HeadTail;

/// <summary>The head and tail state event "head_tail_status", with the player's own stakes of the round.</summary>
public class HTRootObject : ITimedRound
{
    public List<HTBotUser> bot_user = [];
    public string? message;
    public List<HTGameData> game_data = [];
    public List<HTGameCard> game_cards = [];
    public List<HTOnlineUser> online_users = [];
    public int online;
    /// <summary>The player's stake on head this round (as the server filled it for this socket).</summary>
    public string? my_head_bet;
    public string? my_tail_bet;
    public string? head_bet;
    public string? tail_bet;
    public List<HTLastWinning> last_winning = [];
    public int code;

    public bool HasRound => game_data.Count > 0 && game_data[0] != null;
    public string RoundId => HasRound ? game_data[0].id ?? "" : "";
    public string Status => HasRound ? game_data[0].status ?? "" : "";
    public string Winning => HasRound ? game_data[0].winning ?? "" : "";
    public IReadOnlyList<string> CardTexts => [.. game_cards.Select(c => c?.card ?? "")];
    public IReadOnlyList<string> History => [.. last_winning.Select(w => w?.winning ?? "")];
    public IReadOnlyList<TimedBotUser> Bots => bot_user;
}

public class HTBotUser : TimedBotUser
{
}

public class HTGameData
{
    public string? id;
    public string? room_id;
    public string? main_card;
    /// <summary>"0" head, "1" tail.</summary>
    public string? winning;
    /// <summary>"0" bets open.</summary>
    public string? status;
    public string? added_date;
    public int time_remaining;
    public string? end_datetime;
    public string? updated_date;
}

public class HTGameCard
{
    public string? id;
    public string? head_tail_id;
    public string? card;
    public string? added_date;
}

/// <summary>Another player at the table: only what a table may show of them.</summary>
public class HTOnlineUser
{
    public string? id;
    public string? name;
    public string? user_type;
    public string? profile_pic;
}

public class HTLastWinning
{
    public string? id;
    public string? room_id;
    public string? main_card;
    public string? winning;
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

/// <summary>The place-bet reply of this table.</summary>
public class RBPutBetResponse
{
    public string? message;
    public string? wallet;
    public int code;
}

/// <summary>The head and tail result reply.</summary>
public class HeadAndtailBetResult : TimedBetResult
{
}

/// <summary>The table's place-bet and result addresses as the scene keeps them.</summary>
public sealed class HeadTailConfig : Casino.Engine.Core.Component
{
    public const string HeadTailPutBet = "/api/HeadTail/place_bet";
    public const string HeadTailResult = "/api/HeadTail/get_result";
}
