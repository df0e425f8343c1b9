using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.CardDeal.JhandiMunda;

/// <summary>
/// The jhandi munda state event "jhandi_munda_status". <c>game_cards</c> holds the thrown dice, one
/// entry per die; <c>card</c> is the symbol code.
/// </summary>
public class JMRootObject : TimedRoot<JMGameData, JMBotUser, JMGameCard, JMLastWinning>
{
    public string? online;
    // The other players' records are not read: the table declares no type for them.
    public int heart_amount;
    public int spade_amount;
    public int diamond_amount;
    public int club_amount;
    public int face_amount;
    public int flag_amount;
}

public class JMGameData : TimedGameData
{
}

public class JMGameCard : TimedGameCard
{
    public string? jhandi_munda_id;
}

public class JMBotUser : TimedBotUser
{
}

public class JMLastWinning : TimedLastWinning
{
    public string? main_card;
}

/// <summary>The jhandi munda result reply.</summary>
public class JMBetResult : TimedBetResult
{
}

/// <summary>The table's two endpoint addresses as the scene keeps them; the controller uses its own.</summary>
public sealed class JhandiMundaConfig : Casino.Engine.Core.Component
{
    public const string JhandimundaResult = "/api/JhandiMunda/get_result";
    public const string JhundiMunda_Prediction_PutBet = "/api/JhandiMunda/place_bet";
}

/// <summary>Present in the scene, with no behaviour.</summary>
public sealed class JhandiMundaResponse : Casino.Engine.Core.Component
{
}
