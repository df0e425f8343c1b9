using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.CardDeal.AndarBahar;

/// <summary>The andar bahar state event "ander_bahar_status".</summary>
public class RootObject : TimedRoot<ABGameData, BotUser, GameCard, LastWinning>
{
    public List<LastBet> last_bet = [];
    public int online;
    public int ander_bet;
    public int bahar_bet;

    /// <summary>The joker's card text ("" until the server names it).</summary>
    public string MainCard => HasRound ? game_data[0].main_card ?? "" : "";
}

public class BotUser : TimedBotUser
{
}

public class ABGameData : TimedGameData
{
    public string? main_card;
}

public class GameCard : TimedGameCard
{
    public string? ander_bahar_id;
}

public class LastWinning : TimedLastWinning
{
    public string? main_card;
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
