using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.CardDeal.Baccarat;

/// <summary>The baccarat state event "baccarat_status".</summary>
public class BacRoot : TimedRoot<BacGameData, TimedBotUser, BacGameCard, BacLastWinning>
{
    public int online;
    public int player_amount;
    public int banker_amount;
    public int tie_amount;
    public int player_pair_amount;
    public int banker_pair_amount;
    public List<object?> last_bet = [];

    public string PlayerPair => HasRound ? game_data[0].player_pair ?? "" : "";
    public string BankerPair => HasRound ? game_data[0].banker_pair ?? "" : "";
}

public class BacGameData : TimedGameData
{
    public string? player_pair;
    public string? banker_pair;
}

/// <summary><c>card</c> names the card picture (compared case-insensitively); empty for a place no card was dealt to.</summary>
public class BacGameCard : TimedGameCard
{
    public string? baccarat_id;
}

public class BacLastWinning : TimedLastWinning
{
    public string? main_card;
    public string? player_pair;
    public string? banker_pair;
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
