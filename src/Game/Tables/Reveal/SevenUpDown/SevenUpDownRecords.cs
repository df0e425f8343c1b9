using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.Reveal.SevenUpDown;

/// <summary>The 7 up down state event "seven_up_down_status".</summary>
public class sevenupdownRootObject : ITimedRound
{
    public List<sevenupdownBotUser> bot_user = [];
    public string? message;
    public List<sevenupdownGameData> game_data = [];
    public List<sevenupdownGameCard> game_cards = [];
    public string? online;
    public List<sevenupdownOnlineUser> online_users = [];
    public List<string> last_bet = [];
    public List<sevenupdownLastWinning> last_winning = [];
    public int down_bet;
    public int up_bet;
    public int tie_bet;
    public int code;

    public bool HasRound => game_data.Count > 0 && game_data[0] != null;
    public string RoundId => HasRound ? game_data[0].id ?? "" : "";
    public string Status => HasRound ? game_data[0].status ?? "" : "";
    public string Winning => HasRound ? game_data[0].winning ?? "" : "";
    /// <summary>The dice sum as the server wrote it: the <c>card</c> of the first <c>game_cards</c> entry.</summary>
    public string SumText => game_cards.Count > 0 && game_cards[0] != null ? game_cards[0].card ?? "" : "";
    public IReadOnlyList<string> CardTexts => [.. game_cards.Select(c => c?.card ?? "")];
    public IReadOnlyList<string> History => [.. last_winning.Select(w => w?.winning ?? "")];
    public IReadOnlyList<TimedBotUser> Bots => bot_user;
}

public class sevenupdownBotUser : TimedBotUser
{
}

/// <summary>Another player at the table: only what a table may show of them (the table reads none of it).</summary>
public class sevenupdownOnlineUser
{
    public string? id;
    public string? name;
}

public class sevenupdownGameData
{
    public string? id;
    public string? room_id;
    public string? main_card;
    /// <summary>"0" down, "1" up, "2" seven.</summary>
    public string? winning;
    /// <summary>"0" bets open, otherwise the round is over.</summary>
    public string? status;
    public string? added_date;
    public int time_remaining;
    public string? end_datetime;
    public string? updated_date;
}

public class sevenupdownGameCard
{
    public string? id;
    public string? seven_up_id;
    /// <summary>The dice sum as decimal text, 2 to 12.</summary>
    public string? card;
    public string? added_date;
}

public class sevenupdownLastWinning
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

/// <summary>The 7 up down result reply.</summary>
public class SevenUpDownBetResult : TimedBetResult
{
}

/// <summary>The table's place-bet address after the admin host's root, as the scene keeps it.</summary>
public sealed class SevenupdownConfig : Casino.Engine.Core.Component
{
    public const string SevenupDownPlacebet = "api/SevenUp/place_bet";
}
