using Casino.Game.App.Config;
using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.Reveal.DragonTiger;

/// <summary>The dragon tiger state event "dragon_tiger_status".</summary>
public class DTSocketResponse : ITimedRound
{
    public List<DTBotUser> bot_user = [];
    public string? message;
    public List<DTGameData> game_data = [];
    /// <summary>Entry 0 dragon's card, entry 1 tiger's (only once the round is over).</summary>
    public List<DTGameCard> game_cards = [];
    // The server's own counters; the table shows what it counted itself.
    public string? my_dragon_bet;
    public string? my_tiger_bet;
    public string? my_tie_bet;
    public int dragon_bet;
    public int tiger_bet;
    public int tie_bet;
    public List<DTLastWinning> last_winning = [];
    public int code;

    public bool HasRound => game_data.Count > 0 && game_data[0] != null;
    public string RoundId => HasRound ? game_data[0].id ?? "" : "";
    public string Status => HasRound ? game_data[0].status ?? "" : "";
    public string Winning => HasRound ? game_data[0].winning ?? "" : "";
    public IReadOnlyList<string> CardTexts => [.. game_cards.Select(c => c?.card ?? "")];
    public IReadOnlyList<string> History => [.. last_winning.Select(w => w?.winning ?? "")];
    public IReadOnlyList<TimedBotUser> Bots => bot_user;
}

public class DTBotUser : TimedBotUser
{
}

public class DTGameData
{
    public string? id;
    public string? room_id;
    public string? main_card;
    /// <summary>"0" dragon, "1" tiger, "2" tie.</summary>
    public string? winning;
    /// <summary>"0" bets open, "1" round over.</summary>
    public string? status;
    public string? added_date;
    public int time_remaining;
    public string? end_datetime;
    public string? updated_date;
}

public class DTGameCard
{
    public string? id;
    public string? dragon_tiger_id;
    /// <summary>Names the card picture (matched lower-cased).</summary>
    public string? card;
    public string? added_date;
}

public class DTLastWinning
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

/// <summary>The dragon tiger result reply.</summary>
public class DragonVsTigerResult : TimedBetResult
{
}

/// <summary>The table's paths after the admin host's base, and its stored round id.</summary>
public static class DragonTigerConfig
{
    public const string DragonTigerPutBet = "api/DragonTiger/place_bet";
    public const string DragonTigerResult = "api/DragonTiger/get_result";
    /// <summary>The bet history's path for this table.</summary>
    public const string DragonTigerHistory = "api/User/wallet_history_dragon";

    public static string GetDragonTigerId(Casino.Engine.Platform.IPreferenceStore prefs) => prefs.GetString(PrefKeys.DragonTigerRoundId);
}
