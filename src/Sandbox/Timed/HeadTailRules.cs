namespace Casino.Sandbox.Timed;

/// <summary>
/// Head and tail: one coin toss a round, heads or tails alike.
/// <para>Wire (namespace "/head_tail"; every call also needs the client token in the <c>Token</c> header):</para>
/// <list type="bullet">
/// <item>Connect with the Socket.IO auth object <c>{"user_id":"7","token":"..."}</c> to have the
/// player's own stakes in every state sent to that socket; a socket without it (or with a session
/// that is not current) reads "0" for both.</item>
/// <item>Emit <c>["head_tail_timer","head_tail_timer"]</c> to join the table's broadcast (again at
/// any time: it only answers with the current tick while betting is open, never with a state).</item>
/// <item><c>["head_tail_timer","15"]</c>: seconds left as text; each second of the window a tick and
/// then a state with status "0"; then the tick "1" and at once the one state with status "1"; then
/// nothing for the result pause (12 s by default, never under 10 s for the screen's toss).</item>
/// <item><c>["head_tail_status",{...}]</c>: the timed state record with <c>game_data[0]</c>
/// <c>{"id","room_id","main_card":"","winning","status",...}</c> (<c>winning</c> "0" head, "1" tail,
/// "" until the round is over), <c>game_cards</c> one entry <c>{"head_tail_id","card":"0"|"1"}</c>
/// in the "1" state, <c>online</c> a number, <c>head_bet</c> and <c>tail_bet</c> (everybody's
/// stakes, text), <c>my_head_bet</c> and <c>my_tail_bet</c> (the socket's player's, text) and
/// <c>last_winning</c> (newest first, at most 20).</item>
/// <item><c>POST /api/HeadTail/place_bet</c> user_id, token, game_id, bet ("0" head, "1" tail),
/// amount (whole). 200 <c>{"code":200,"message":"Bet placed","bet_id":7,"wallet":"990.00"}</c>;
/// 406 with a message; 404 / 411 for an unknown user or a session that is not current.</item>
/// <item><c>POST /api/HeadTail/cancel_bet</c>, <c>POST /api/HeadTail/get_result</c>: as at every timed table.</item>
/// </list>
/// Payout, stake included: the called side 2x.
/// </summary>
internal sealed class HeadTailRules : ITimedRules
{
    public const string Name = "head_tail";

    public static readonly TimedLengths Lengths = new(BettingSeconds: 20, ResultSeconds: 12);

    /// <summary>The screen's toss and collection take ten seconds from the result.</summary>
    public const int LeastResultSeconds = 10;

    public const string Head = "0";
    public const string Tail = "1";

    private const int MaxFieldLength = 16;

    public const decimal Times = 2m;

    public static TimedGame Game { get; } = new()
    {
        Name = Name,
        ClockEvent = "head_tail_timer",
        StatusEvent = "head_tail_status",
        ClockRequests = ["head_tail_timer"],
        Controller = "HeadTail",
        Lengths = Lengths,
        LeastResultSeconds = LeastResultSeconds,
        Rules = new HeadTailRules(),
        Shape = new TimedShape
        {
            CardRoundField = "head_tail_id",
            RoundFields = ["main_card", "winning"],
            HistoryFields = ["main_card", "winning"],
            Totals = [("head_bet", Head), ("tail_bet", Tail)],
            TotalsAsText = true,
            OnlineAsNumber = true,
            PlayerTotals = [("my_head_bet", Head), ("my_tail_bet", Tail)],
        },
    };

    public IReadOnlySet<string> BetCodes { get; } = new HashSet<string>(StringComparer.Ordinal) { Head, Tail };

    public TimedOutcome Deal(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return Outcome(random.Next(2) == 0 ? Head : Tail);
    }

    /// <summary>The hook's <c>winning</c>: "0" or "1", or any other short text for the screen's edge cases.</summary>
    public TimedOutcome? Script(IReadOnlyDictionary<string, string> fields, out string reason)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var winning = fields.GetValueOrDefault("winning");
        if (winning is not { Length: > 0 and <= MaxFieldLength } || !winning.All(c => c is > ' ' and < '\x7f'))
        {
            reason = "winning: \"0\" head, \"1\" tail (or another short text)";
            return null;
        }
        reason = "";
        return Outcome(winning);
    }

    public decimal Returned(string bet, decimal stake, TimedOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        return BetCodes.Contains(bet) && outcome.Winning == bet ? stake * Times : 0m;
    }

    private static TimedOutcome Outcome(string winning)
        => new([winning], new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["main_card"] = "",
            ["winning"] = winning,
        });
}
