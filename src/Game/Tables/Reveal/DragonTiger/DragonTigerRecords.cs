using Casino.Game.App.Config;
using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.Reveal.DragonTiger;

/// <summary>
/// The dragon tiger state event "dragon_tiger_status". <c>game_cards</c>: entry 0 dragon's card, entry 1
/// tiger's (only once the round is over).
/// </summary>
public class DTSocketResponse : TimedRoot<DTGameData, DTBotUser, DTGameCard, DTLastWinning>
{
    // The server's own counters; the table shows what it counted itself.
    public string? my_dragon_bet;
    public string? my_tiger_bet;
    public string? my_tie_bet;
    public int dragon_bet;
    public int tiger_bet;
    public int tie_bet;
}

public class DTBotUser : TimedBotUser
{
}

/// <summary><c>winning</c>: "0" dragon, "1" tiger, "2" tie; <c>status</c>: "0" bets open, "1" round over.</summary>
public class DTGameData : TimedGameData
{
    public string? main_card;
}

/// <summary><c>card</c> names the card picture (matched lower-cased).</summary>
public class DTGameCard : TimedGameCard
{
    public string? dragon_tiger_id;
}

public class DTLastWinning : TimedLastWinning
{
    public string? main_card;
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
