using Casino.Game.Tables.Kit;

namespace Casino.Game.Tables.Reveal.ColorPrediction;

/// <summary>The colour-prediction state event "color_prediction_status".</summary>
public class CPRoot : TimedRoot<CPGameData>
{
    /// <summary>Sent, and shown by no screen of this stream.</summary>
    public List<CPBotUser> bot_user = [];
    public string? online;
    public List<CPLastWinning> last_winning = [];

    public override IReadOnlyList<string> CardTexts => [];
    public override IReadOnlyList<string> History => [.. last_winning.Select(w => w?.winning ?? "")];
    public override IReadOnlyList<TimedBotUser> Bots => bot_user;
}

public class CPBotUser : TimedBotUser
{
}

/// <summary><c>winning</c>: the drawn number as decimal text, "" until the round is over; the seconds left come as text.</summary>
public class CPGameData : TimedRoundData
{
    public string? time_remaining;
}

public class CPLastWinning : TimedLastWinning
{
    public string? card1;
    public string? card2;
    public string? card3;
}

/// <summary>The place-bet reply: the shared bet reply's fields.</summary>
public class CPTPutBetResponse : JsonResponse
{
}

/// <summary>The result reply.</summary>
public class ColorPredictionBetResult : TimedBetResult
{
}
