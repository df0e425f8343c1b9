using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.Reveal.ColorPrediction;

/// <summary>The colour-prediction state event "color_prediction_status".</summary>
public class CPRoot : ITimedRound
{
    /// <summary>Sent, and shown by no screen of this stream.</summary>
    public List<CPBotUser> bot_user = [];
    public string? message;
    public List<CPGameData> game_data = [];
    public string? online;
    public List<CPLastWinning> last_winning = [];
    public int code;

    public bool HasRound => game_data.Count > 0 && game_data[0] != null;
    public string RoundId => HasRound ? game_data[0].id ?? "" : "";
    public string Status => HasRound ? game_data[0].status ?? "" : "";
    public string Winning => HasRound ? game_data[0].winning ?? "" : "";
    public IReadOnlyList<string> CardTexts => [];
    public IReadOnlyList<string> History => [.. last_winning.Select(w => w?.winning ?? "")];
    public IReadOnlyList<TimedBotUser> Bots => bot_user;
}

public class CPBotUser : TimedBotUser
{
}

public class CPGameData
{
    public string? id;
    public string? room_id;
    /// <summary>The drawn number as decimal text; "" until the round is over.</summary>
    public string? winning;
    /// <summary>"0" bets open.</summary>
    public string? status;
    public string? added_date;
    public string? time_remaining;
    public string? end_datetime;
    public string? updated_date;
}

public class CPLastWinning
{
    public string? id;
    public string? room_id;
    public string? card1;
    public string? card2;
    public string? card3;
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

/// <summary>The place-bet reply: the shared bet reply's fields.</summary>
public class CPTPutBetResponse : JsonResponse
{
}

/// <summary>The result reply.</summary>
public class ColorPredictionBetResult : TimedBetResult
{
}
