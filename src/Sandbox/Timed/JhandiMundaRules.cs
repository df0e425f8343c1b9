namespace Casino.Sandbox.Timed;

/// <summary>
/// Jhandi munda: six dice whose faces carry six symbols, "1" heart, "2" spade, "3" diamond,
/// "4" club, "5" face, "6" flag. A symbol wins when at least one die shows it.
/// <para>Wire (namespace "/jhandi_munda"; the calls need the client token in the <c>Token</c> header):</para>
/// <list type="bullet">
/// <item>Emit <c>["jhandi_munda_timer","jhandi_munda_timer"]</c> to join the table's broadcast;
/// ticks <c>["jhandi_munda_timer","15"]</c> and states <c>["jhandi_munda_status",{...}]</c> come in
/// the order every timed table keeps (see <see cref="RedBlackRules"/>): each second of the window a
/// tick and a state "0", then the tick "1" and at once the one state "1", then the result pause.</item>
/// <item>The state: <c>bot_user</c> (six bots, avatars under "data/post/"), <c>message</c>,
/// <c>game_data</c> [{id, room_id, winning, status, added_date, time_remaining, end_datetime,
/// updated_date}], <c>game_cards</c>, <c>online</c> (text), <c>online_users</c> (always empty),
/// <c>heart_amount</c> ... <c>flag_amount</c> (whole numbers: every player's standing stakes),
/// <c>last_bet</c>, <c>last_winning</c> (newest first, at most 20, with <c>main_card</c> "" and
/// <c>winning</c>), <c>code</c>. Only the "1" state carries the dice: six
/// <c>{"id":"4201","jhandi_munda_id":"42","card":"3","added_date":"..."}</c> and <c>winning</c>,
/// the symbol most dice show (the lowest code among equals).</item>
/// <item><c>POST /api/JhandiMunda/place_bet</c> user_id, token, game_id, bet "1" to "6", amount;
/// <c>cancel_bet</c> and <c>get_result</c> as at every timed table.</item>
/// <item>Test switches: "/test/timed/script" with game=jhandi_munda, <c>cards</c> (six symbol codes
/// separated by commas) and optionally <c>winning</c>; other dice texts or counts need <c>winning</c>.</item>
/// </list>
/// A stake comes back once for every die showing its symbol: one die returns the stake, three
/// dice three times the stake, none nothing.
/// </summary>
internal sealed class JhandiMundaRules : ITimedRules
{
    public const string Name = "jhandi_munda";

    public const int DiceCount = 6;

    public static readonly TimedLengths Lengths = new(BettingSeconds: 20, ResultSeconds: 12);

    /// <summary>The symbol codes: heart, spade, diamond, club, face, flag.</summary>
    public static IReadOnlyList<string> Symbols { get; } = ["1", "2", "3", "4", "5", "6"];

    private const int MaxScriptDice = 8;
    private const int MaxFieldLength = 8;

    public static TimedGame Game { get; } = new()
    {
        Name = Name,
        ClockEvent = "jhandi_munda_timer",
        StatusEvent = "jhandi_munda_status",
        ClockRequests = ["jhandi_munda_timer"],
        Controller = "JhandiMunda",
        Lengths = Lengths,
        Rules = new JhandiMundaRules(),
        Shape = new TimedShape
        {
            CardRoundField = "jhandi_munda_id",
            RoundFields = ["winning"],
            HistoryFields = ["main_card", "winning"],
            Totals =
            [
                ("heart_amount", "1"), ("spade_amount", "2"), ("diamond_amount", "3"),
                ("club_amount", "4"), ("face_amount", "5"), ("flag_amount", "6"),
            ],
        },
    };

    public IReadOnlySet<string> BetCodes { get; } = new HashSet<string>(Symbols, StringComparer.Ordinal);

    public TimedOutcome Deal(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var dice = new List<string>(DiceCount);
        for (var i = 0; i < DiceCount; i++)
            dice.Add(Symbols[random.Next(Symbols.Count)]);
        return Outcome(dice, null);
    }

    public TimedOutcome? Script(IReadOnlyDictionary<string, string> fields, out string reason)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var dice = (fields.GetValueOrDefault("cards") ?? "")
            .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToList();
        var winning = fields.GetValueOrDefault("winning");
        if (dice.Count > MaxScriptDice || dice.Any(d => !IsFieldText(d)) || !(string.IsNullOrEmpty(winning) || IsFieldText(winning)))
        {
            reason = "cards: up to 8 short texts separated by commas; winning: a short text";
            return null;
        }
        // A real throw decides its own winner; any other (for the screens' edge cases) must name it.
        var judged = dice.Count == DiceCount && dice.All(Symbols.Contains);
        if (!judged && string.IsNullOrEmpty(winning))
        {
            reason = "winning is needed unless cards are six symbol codes 1 to 6";
            return null;
        }
        reason = "";
        return Outcome(dice, string.IsNullOrEmpty(winning) ? null : winning);
    }

    public decimal Returned(string bet, decimal stake, TimedOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        return BetCodes.Contains(bet) ? stake * outcome.Cards.Count(c => c == bet) : 0m;
    }

    /// <summary>The symbol most dice show; among equals the lowest code.</summary>
    public static string WinnerOf(IReadOnlyList<string> dice)
    {
        var best = Symbols[0];
        var most = -1;
        foreach (var symbol in Symbols)
        {
            var count = dice.Count(d => d == symbol);
            if (count > most)
            {
                most = count;
                best = symbol;
            }
        }
        return best;
    }

    private static TimedOutcome Outcome(IReadOnlyList<string> dice, string? winning)
        => new(dice, new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["main_card"] = "",
            ["winning"] = winning ?? WinnerOf(dice),
        });

    private static bool IsFieldText(string text) => text.Length is > 0 and <= MaxFieldLength && text.All(c => c is > ' ' and < '\x7f');
}
