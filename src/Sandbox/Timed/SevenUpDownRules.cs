using System.Globalization;

namespace Casino.Sandbox.Timed;

/// <summary>
/// 7 up down: two dice; a round is won by "0" down (sum 2 to 6), "1" up (8 to 12) or "2" seven.
/// <para>Wire (namespace "/seven_up_down"; the calls need the client token in the <c>Token</c> header):</para>
/// <list type="bullet">
/// <item>The screen asks for nothing: every socket of the namespace is on the broadcast from its
/// connect. Ticks <c>["seven_up_down_timer","15"]</c> and states <c>["seven_up_down_status",{...}]</c>
/// come in the order every timed table keeps (see <see cref="TimedTable"/>): the one state "1" of
/// a round comes with the tick "1", then the result pause of at least 8 s for the jar.</item>
/// <item>The state: <c>game_data</c> [{id, room_id, main_card, winning, status, ...}],
/// <c>game_cards</c> (only in the state "1": one entry
/// <c>{"id","seven_up_id","card":"9","added_date"}</c> whose <c>card</c> is the dice sum),
/// <c>online</c> (text), <c>down_bet</c>, <c>up_bet</c>, <c>tie_bet</c> (whole numbers),
/// <c>last_winning</c> (newest first, at most 20, with <c>main_card</c> the two dice "3,6" and
/// <c>winning</c>), <c>code</c>. The round's <c>winning</c> is the area of the sum.</item>
/// <item><c>POST /api/SevenUp/place_bet</c> user_id, token, game_id, bet ("0", "1", "2"), amount;
/// <c>cancel_bet</c> and <c>get_result</c> as at every timed table.</item>
/// <item>Test switch "script" (game=seven_up_down): <c>cards</c> the sum ("7") or the two dice
/// ("3,4"); a sum two dice cannot make ("13", "x") needs <c>winning</c>.</item>
/// </list>
/// What a winning stake brings back is the table's configuration, <see cref="Pays"/>.
/// </summary>
internal sealed class SevenUpDownRules : ITimedRules
{
    public const string Name = "seven_up_down";

    public const string Down = "0";
    public const string Up = "1";
    public const string Seven = "2";

    /// <summary>The jar's reveal runs 7.4 s after the round's end; the pause leaves it whole.</summary>
    public static readonly TimedLengths Lengths = new(BettingSeconds: 20, ResultSeconds: 10);

    /// <summary>What a winning stake brings back, stake included, by bet code: down and up double, seven five times.</summary>
    public static IReadOnlyDictionary<string, decimal> Pays { get; } = new Dictionary<string, decimal>(StringComparer.Ordinal)
    {
        [Down] = 2m,
        [Up] = 2m,
        [Seven] = 5m,
    };

    private const int MaxFieldLength = 8;

    public static TimedGame Game { get; } = new()
    {
        Name = Name,
        ClockEvent = "seven_up_down_timer",
        StatusEvent = "seven_up_down_status",
        ClockRequests = [],
        JoinOnConnect = true,
        Controller = "SevenUp",
        Lengths = Lengths,
        Rules = new SevenUpDownRules(),
        Shape = new TimedShape
        {
            CardRoundField = "seven_up_id",
            RoundFields = ["main_card", "winning"],
            HistoryFields = ["main_card", "winning"],
            Totals = [("down_bet", Down), ("up_bet", Up), ("tie_bet", Seven)],
        },
    };

    public IReadOnlySet<string> BetCodes { get; } = new HashSet<string>(Pays.Keys, StringComparer.Ordinal);

    /// <summary>The area a sum wins: below 7 down, 7 seven, above 7 up.</summary>
    public static string AreaOf(int sum) => sum < 7 ? Down : sum == 7 ? Seven : Up;

    public TimedOutcome Deal(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        int a = random.Next(1, 7), b = random.Next(1, 7);
        return Outcome(a + b, Text(a) + "," + Text(b), null);
    }

    public TimedOutcome? Script(IReadOnlyDictionary<string, string> fields, out string reason)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var parts = (fields.GetValueOrDefault("cards") ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var winning = fields.GetValueOrDefault("winning");
        if (parts.Length is < 1 or > 2 || parts.Any(p => !IsFieldText(p)) || !(string.IsNullOrEmpty(winning) || IsFieldText(winning)))
        {
            reason = "cards: the sum or the two dice separated by a comma; winning: a short text";
            return null;
        }
        reason = "";
        int? made = null;
        string dice = "";
        if (parts.Length == 2)
        {
            if (!(Die(parts[0]) is { } a && Die(parts[1]) is { } b))
            {
                reason = "two dice are two numbers from 1 to 6";
                return null;
            }
            made = a + b;
            dice = parts[0] + "," + parts[1];
        }
        else if (int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int sum) && sum is >= 2 and <= 12)
            made = sum;
        if (made is { } total)
        {
            // A sum the dice can make decides the round: a winner that disagrees is no round of this table.
            if (!string.IsNullOrEmpty(winning) && winning != AreaOf(total))
            {
                reason = "winning must be the area of the sum";
                return null;
            }
            return Outcome(total, dice, null);
        }
        // One two dice cannot make (for the screen's edge cases) must name its winner.
        if (string.IsNullOrEmpty(winning))
        {
            reason = "winning is needed unless the sum is 2 to 12";
            return null;
        }
        return new TimedOutcome([parts[0]], Fields("", winning));
    }

    public decimal Returned(string bet, decimal stake, TimedOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        return bet == outcome.Winning && Pays.TryGetValue(bet, out var times) ? stake * times : 0m;
    }

    private static TimedOutcome Outcome(int sum, string dice, string? winning) =>
        new([Text(sum)], Fields(dice, string.IsNullOrEmpty(winning) ? AreaOf(sum) : winning));

    private static Dictionary<string, string> Fields(string dice, string winning) => new(StringComparer.Ordinal)
    {
        ["main_card"] = dice,
        ["winning"] = winning,
    };

    private static int? Die(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int d) && d is >= 1 and <= 6 ? d : null;

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool IsFieldText(string text) => text.Length is > 0 and <= MaxFieldLength && text.All(c => c is > ' ' and < '\x7f');
}
