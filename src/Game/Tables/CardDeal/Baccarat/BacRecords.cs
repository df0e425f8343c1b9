using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.CardDeal.Baccarat;

/// <summary>The baccarat state event "baccarat_status".</summary>
public class BacRoot : ITimedRound
{
    public List<TimedBotUser> bot_user = [];
    public string? message;
    public List<BacGameData> game_data = [];
    public List<BacGameCard> game_cards = [];
    public int online;
    public int player_amount;
    public int banker_amount;
    public int tie_amount;
    public int player_pair_amount;
    public int banker_pair_amount;
    public List<object?> last_bet = [];
    public List<BacLastWinning> last_winning = [];
    public int code;

    public bool HasRound => game_data.Count > 0 && game_data[0] != null;
    public string RoundId => HasRound ? game_data[0].id ?? "" : "";
    public string Status => HasRound ? game_data[0].status ?? "" : "";
    public string Winning => HasRound ? game_data[0].winning ?? "" : "";
    public string PlayerPair => HasRound ? game_data[0].player_pair ?? "" : "";
    public string BankerPair => HasRound ? game_data[0].banker_pair ?? "" : "";
    public IReadOnlyList<string> CardTexts => [.. game_cards.Select(c => c?.card ?? "")];
    public IReadOnlyList<string> History => [.. last_winning.Select(w => w?.winning ?? "")];
    public IReadOnlyList<TimedBotUser> Bots => bot_user;
}

public class BacGameData
{
    public string? id;
    public string? room_id;
    public string? winning;
    public string? player_pair;
    public string? banker_pair;
    public string? status;
    public string? added_date;
    public int time_remaining;
    public string? end_datetime;
    public string? updated_date;
}

public class BacGameCard
{
    public string? id;
    public string? baccarat_id;
    /// <summary>Names the card picture (compared case-insensitively); empty for a place no card was dealt to.</summary>
    public string? card;
    public string? added_date;
}

public class BacLastWinning
{
    public string? id;
    public string? room_id;
    public string? main_card;
    public string? winning;
    public string? player_pair;
    public string? banker_pair;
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

/// <summary>The baccarat result reply.</summary>
public class BaccaretBetResult : TimedBetResult
{
}

/// <summary>The table's two endpoint addresses as the scene keeps them; the controller uses its own.</summary>
public sealed class BacarratConfig : Casino.Engine.Core.Component
{
    public const string BaccaratPutBet = "/api/Baccarat/place_bet";
    public const string BaccaratResult = "/api/baccarat/get_result";
}

/// <summary>Present in the scene, with no behaviour.</summary>
public sealed class BacarratResponsee : Casino.Engine.Core.Component
{
}
