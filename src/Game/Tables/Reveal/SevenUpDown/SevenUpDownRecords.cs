using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.Reveal.SevenUpDown;

/// <summary>The 7 up down state event "seven_up_down_status".</summary>
public class sevenupdownRootObject : TimedRoot<sevenupdownGameData, sevenupdownBotUser, sevenupdownGameCard, sevenupdownLastWinning>
{
    public string? online;
    public List<sevenupdownOnlineUser> online_users = [];
    public List<string> last_bet = [];
    public int down_bet;
    public int up_bet;
    public int tie_bet;

    /// <summary>The dice sum as the server wrote it: the <c>card</c> of the first <c>game_cards</c> entry.</summary>
    public string SumText => game_cards.Count > 0 && game_cards[0] != null ? game_cards[0].card ?? "" : "";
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

/// <summary><c>winning</c>: "0" down, "1" up, "2" seven.</summary>
public class sevenupdownGameData : TimedGameData
{
    public string? main_card;
}

/// <summary><c>card</c>: the dice sum as decimal text, 2 to 12.</summary>
public class sevenupdownGameCard : TimedGameCard
{
    public string? seven_up_id;
}

public class sevenupdownLastWinning : TimedLastWinning
{
    public string? main_card;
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
