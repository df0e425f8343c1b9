using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.CardDeal.JhandiMunda;

/// <summary>The jhandi munda state event "jhandi_munda_status".</summary>
public class JMRootObject : ITimedRound
{
    public List<JMBotUser> bot_user = [];
    public string? message;
    public List<JMGameData> game_data = [];
    /// <summary>The thrown dice, one entry per die; <c>card</c> is the symbol code.</summary>
    public List<JMGameCard> game_cards = [];
    public string? online;
    // The other players' records are not read: the table declares no type for them.
    public int heart_amount;
    public int spade_amount;
    public int diamond_amount;
    public int club_amount;
    public int face_amount;
    public int flag_amount;
    public List<JMLastWinning> last_winning = [];
    public int code;

    public bool HasRound => game_data.Count > 0 && game_data[0] != null;
    public string RoundId => HasRound ? game_data[0].id ?? "" : "";
    public string Status => HasRound ? game_data[0].status ?? "" : "";
    public string Winning => HasRound ? game_data[0].winning ?? "" : "";
    public IReadOnlyList<string> CardTexts => [.. game_cards.Select(c => c?.card ?? "")];
    public IReadOnlyList<string> History => [.. last_winning.Select(w => w?.winning ?? "")];
    public IReadOnlyList<TimedBotUser> Bots => bot_user;
}

public class JMGameData
{
    public string? id;
    public string? room_id;
    public string? winning;
    public string? status;
    public string? added_date;
    public int time_remaining;
    public string? end_datetime;
    public string? updated_date;
}

public class JMGameCard
{
    public string? id;
    public string? jhandi_munda_id;
    public string? card;
    public string? added_date;
}

public class JMBotUser : TimedBotUser
{
}

public class JMLastWinning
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
