using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.Reveal.HeadTail;

/// <summary>The head and tail state event "head_tail_status", with the player's own stakes of the round.</summary>
public class HTRootObject : TimedRoot<HTGameData, HTBotUser, HTGameCard, HTLastWinning>
{
    public List<HTOnlineUser> online_users = [];
    public int online;
    /// <summary>The player's stake on head this round (as the server filled it for this socket).</summary>
    public string? my_head_bet;
    public string? my_tail_bet;
    public string? head_bet;
    public string? tail_bet;
}

public class HTBotUser : TimedBotUser
{
}

/// <summary><c>winning</c>: "0" head, "1" tail.</summary>
public class HTGameData : TimedGameData
{
    public string? main_card;
}

public class HTGameCard : TimedGameCard
{
    public string? head_tail_id;
}

/// <summary>Another player at the table: only what a table may show of them.</summary>
public class HTOnlineUser
{
    public string? id;
    public string? name;
    public string? user_type;
    public string? profile_pic;
}

public class HTLastWinning : TimedLastWinning
{
    public string? main_card;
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
