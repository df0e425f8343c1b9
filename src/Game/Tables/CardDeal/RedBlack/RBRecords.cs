using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.CardDeal.RedBlack;

/// <summary>The red and black state event "red_black_status".</summary>
public class RBRootObject : TimedRoot<RBGameData, TimedBotUser, RBGameCard, RBLastWinning>
{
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

    public string WinningRule => HasRound ? game_data[0].winning_rule ?? "" : "";
}

public class RBGameData : TimedGameData
{
    public string? winning_rule;
}

/// <summary><c>card</c> names the card picture (compared case-insensitively).</summary>
public class RBGameCard : TimedGameCard
{
    public string? red_black_id;
}

/// <summary>Another player at the table: only what a table may show of them.</summary>
public class RBOnlineUser
{
    public string? id;
    public string? name;
    public string? user_type;
}

public class RBLastWinning : TimedLastWinning
{
    public string? main_card;
    public string? winning_rule;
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
