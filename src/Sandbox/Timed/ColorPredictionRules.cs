using System.Globalization;
using Casino.Game.Tables.Reveal.ColorPrediction;

namespace Casino.Sandbox.Timed;

/// <summary>
/// The colour-prediction stream: each round draws one number from 0 to 9, whose colours, size
/// and payouts are the shared <see cref="ColorPredictionContract"/> the screens read too.
/// <para>Wire (namespace "/color_prediction"; the bet calls also need the client token in the <c>Token</c> header):</para>
/// <list type="bullet">
/// <item>Emit <c>["color_prediction_timer","color_prediction_timer"]</c> to join the broadcast; it is
/// answered with the current tick while the window is open, with nothing in the result pause and
/// never with a state. The wheel's screen sends it before handling each state.</item>
/// <item>Ticks <c>["color_prediction_timer","15"]</c> and states <c>["color_prediction_status",{...}]</c>
/// in the order of every timed table: exactly one "1" state per round, right after the tick "1".</item>
/// <item>The state: <c>game_data</c> entry 0 with <c>winning</c> (the drawn number as text, "" until
/// the round is over); no cards; no area totals; at most 20 <c>last_winning</c> entries with
/// <c>card1</c>, <c>card2</c>, <c>card3</c> ("") and <c>winning</c>.</item>
/// <item><c>POST /api/ColorPrediction/place_bet</c> (served with the socket host's calls; a JSON object
/// or a form) user_id, token, game_id, bet ("0" to "9", "10" green, "11" violet, "12" red, "15" big,
/// "16" small), amount: 200 with <c>bet_id</c> and <c>wallet</c>; 226 "Already Added Bet On The Same
/// Color" for a second stake on a colour in one round; 406 closed, unknown bet, bad amount or too
/// little money. <c>get_result</c> with the place bet; <c>cancel_bet</c> with the admin host's calls
/// (one server in the sandbox: every path answers on it).</item>
/// <item>Scripts ("/test/timed/script", game=color_prediction): <c>winning</c>, a number from 0 to 9.</item>
/// </list>
/// </summary>
internal sealed class ColorPredictionRules : ITimedRules
{
    public const string Name = "color_prediction";

    /// <summary>The screen's round end runs eight seconds after the result (wheel, hold, reset); the pause gives it all of them.</summary>
    public static readonly TimedLengths Lengths = new(BettingSeconds: 20, ResultSeconds: 10);

    public static TimedGame Game { get; } = new()
    {
        Name = Name,
        ClockEvent = "color_prediction_timer",
        StatusEvent = "color_prediction_status",
        ClockRequests = ["color_prediction_timer"],
        Controller = "ColorPrediction",
        Lengths = Lengths,
        Rules = new ColorPredictionRules(),
        OncePerRound = new HashSet<string>(ColorPredictionContract.Colours, StringComparer.Ordinal),
        RepeatedBet = (ColorPredictionContract.RepeatedColourCode, ColorPredictionContract.RepeatedColourMessage),
        Shape = new TimedShape
        {
            CardRoundField = "color_prediction_id",
            RoundFields = ["winning"],
            HistoryFields = ["card1", "card2", "card3", "winning"],
            Totals = [],
        },
    };

    public IReadOnlySet<string> BetCodes { get; } = new HashSet<string>(ColorPredictionContract.BetCodes, StringComparer.Ordinal);

    public TimedOutcome Deal(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return Outcome(random.Next(ColorPredictionContract.LowestNumber, ColorPredictionContract.HighestNumber + 1));
    }

    public TimedOutcome? Script(IReadOnlyDictionary<string, string> fields, out string reason)
    {
        ArgumentNullException.ThrowIfNull(fields);
        if (ColorPredictionContract.Number(fields.GetValueOrDefault("winning")) is not { } number)
        {
            reason = "winning: a number from " + ColorPredictionContract.LowestNumber.ToString(CultureInfo.InvariantCulture)
                + " to " + ColorPredictionContract.HighestNumber.ToString(CultureInfo.InvariantCulture);
            return null;
        }
        reason = "";
        return Outcome(number);
    }

    public decimal Returned(string bet, decimal stake, TimedOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        return ColorPredictionContract.Number(outcome.Winning) is { } number ? stake * ColorPredictionContract.Pays(bet, number) : 0m;
    }

    private static TimedOutcome Outcome(int number)
        => new([], new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["card1"] = "",
            ["card2"] = "",
            ["card3"] = "",
            ["winning"] = number.ToString(CultureInfo.InvariantCulture),
        });
}
