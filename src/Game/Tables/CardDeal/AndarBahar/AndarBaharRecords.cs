using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.CardDeal.AndarBahar;

/// <summary>The andar bahar state event "ander_bahar_status".</summary>
public class RootObject : ITimedRound
{
    public List<BotUser> bot_user = [];
    public string? message;
    public List<ABGameData> game_data = [];
    public List<GameCard> game_cards = [];
    public List<LastBet> last_bet = [];
    public int online;
    public int ander_bet;
    public int bahar_bet;
    public List<LastWinning> last_winning = [];
    public int code;

    public bool HasRound => game_data.Count > 0 && game_data[0] != null;
    public string RoundId => HasRound ? game_data[0].id ?? "" : "";
    public string Status => HasRound ? game_data[0].status ?? "" : "";
    public string Winning => HasRound ? game_data[0].winning ?? "" : "";
    /// <summary>The joker's card text ("" until the server names it).</summary>
    public string MainCard => HasRound ? game_data[0].main_card ?? "" : "";
    public IReadOnlyList<string> CardTexts => [.. game_cards.Select(c => c?.card ?? "")];
    public IReadOnlyList<string> History => [.. last_winning.Select(w => w?.winning ?? "")];
    public IReadOnlyList<TimedBotUser> Bots => bot_user;
}

public class BotUser : TimedBotUser
{
}

public class ABGameData
{
    public string? id;
    public string? room_id;
    public string? main_card;
    public string? winning;
    public string? status;
    public string? added_date;
    public int time_remaining;
    public string? end_datetime;
    public string? updated_date;
}

public class GameCard
{
    public string? id;
    public string? ander_bahar_id;
    public string? card;
    public string? added_date;
}

public class LastWinning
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

public class LastBet
{
    public string? id;
    public string? ander_baher_id;
    public string? user_id;
    public string? bet;
    public string? amount;
    public string? winning_amount;
    public string? user_amount;
    public string? comission_amount;
    public string? added_date;
}

/// <summary>The andar bahar result reply.</summary>
public class AndarBaharBetResult : TimedBetResult
{
    public string? wallet;
}

/// <summary>The addresses of both andar bahar tables as the scene keeps them; each controller uses its own copy.</summary>
public sealed class AndarBaharConfig : Casino.Engine.Core.Component
{
    public const string GetResultPath = "/api/AnderBahar/get_result";
    public const string PlaceBetPath = "/api/AnderBahar/place_bet";
    public const string PlusPlaceBetPath = "/api/AnderBaharPlus/place_bet";
    public const string PlusGetResultPath = "/api/AnderBaharPlus/get_result";
}

/// <summary>Present in the scene, with no behaviour.</summary>
public sealed class AndarBaharResponse : Casino.Engine.Core.Component
{
}
