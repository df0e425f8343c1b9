namespace Casino.Sandbox.Timed;

/// <summary>
/// Jackpot teen patti: three distinct cards from one deck, classed as high card, pair, colour,
/// sequence, pure sequence or set (the best class the hand makes).
/// <para>Wire (namespace "/jackpot"; every call also needs the client token in the <c>Token</c> header):</para>
/// <list type="bullet">
/// <item>Emit <c>["jackpot_timer","jackpot_timer"]</c> to join the broadcast; ticks
/// <c>["jackpot_timer","15"]</c> and states <c>["jackpot_status",{...}]</c> in the order of every
/// timed table: exactly one "1" state right after the tick "1", and nothing in the result pause.</item>
/// <item>The state: <c>game_data</c> entry 0 with <c>winning</c> ("1" high card, "2" pair,
/// "3" colour, "4" sequence, "5" pure sequence, "6" set; "" until the round is over);
/// <c>game_cards</c> (three, <c>jackpot_id</c>) in the "1" state only; the area totals
/// <c>high_card_amount</c>, <c>pair_amount</c>, <c>color_amount</c>, <c>sequence_amount</c>,
/// <c>pure_sequence_amount</c>, <c>set_amount</c> as text, every player's standing stakes, in every
/// state; <c>last_winning</c> entries with <c>card1</c>, <c>card2</c>, <c>card3</c> and <c>winning</c>.</item>
/// <item><c>POST /api/jackpot/place_bet</c> user_id, token, game_id, bet ("1" to "6" as above),
/// amount; <c>cancel_bet</c> and <c>get_result</c> as at every timed table.</item>
/// <item>Scripts ("/test/timed/script", game=jackpot): <c>cards</c>, three distinct deck cards; the
/// class is worked out from them.</item>
/// </list>
/// Payouts, stake included: high card 1.5x, pair 4x, colour 5x, sequence 7x, pure sequence 30x,
/// set 40x; only the hand's own class pays.
/// </summary>
internal sealed class JackpotRules : ITimedRules
{
    public const string Name = "jackpot";

    /// <summary>The screen's reveal runs ten seconds after the result; the pause gives it all of them.</summary>
    public static readonly TimedLengths Lengths = new(BettingSeconds: 20, ResultSeconds: 14);

    public const string HighCard = "1";
    public const string Pair = "2";
    public const string Colour = "3";
    public const string Sequence = "4";
    public const string PureSequence = "5";
    public const string Set = "6";

    private const int HandSize = 3;

    private static readonly Dictionary<string, decimal> Pays = new(StringComparer.Ordinal)
    {
        [HighCard] = 1.5m,
        [Pair] = 4m,
        [Colour] = 5m,
        [Sequence] = 7m,
        [PureSequence] = 30m,
        [Set] = 40m,
    };

    public static TimedGame Game { get; } = new()
    {
        Name = Name,
        ClockEvent = "jackpot_timer",
        StatusEvent = "jackpot_status",
        ClockRequests = ["jackpot_timer"],
        Controller = "Jackpot",
        Lengths = Lengths,
        Rules = new JackpotRules(),
        Shape = new TimedShape
        {
            CardRoundField = "jackpot_id",
            RoundFields = ["winning"],
            HistoryFields = ["card1", "card2", "card3", "winning"],
            Totals =
            [
                ("high_card_amount", HighCard), ("pair_amount", Pair), ("color_amount", Colour),
                ("sequence_amount", Sequence), ("pure_sequence_amount", PureSequence), ("set_amount", Set),
            ],
            TotalsAsText = true,
        },
    };

    public IReadOnlySet<string> BetCodes { get; } = new HashSet<string>(Pays.Keys, StringComparer.Ordinal);

    /// <summary>The hand's class; red and black's rank classes with "no class" as the high card.</summary>
    public static string ClassOf(IReadOnlyList<string> hand)
    {
        var rule = RedBlackRules.RuleOf(hand);
        return rule == RedBlackRules.NoRule ? HighCard : rule;
    }

    public TimedOutcome Deal(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var hand = new List<string>(HandSize);
        while (hand.Count < HandSize)
        {
            var card = RedBlackRules.Deck[random.Next(RedBlackRules.Deck.Count)];
            if (!hand.Contains(card))
                hand.Add(card);
        }
        return Outcome(hand);
    }

    public TimedOutcome? Script(IReadOnlyDictionary<string, string> fields, out string reason)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var hand = (fields.GetValueOrDefault("cards") ?? "")
            .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(c => c.ToUpperInvariant()).ToList();
        if (hand.Count != HandSize || hand.Distinct().Count() != HandSize || !hand.All(RedBlackRules.Deck.Contains))
        {
            reason = "cards: three distinct deck cards";
            return null;
        }
        reason = "";
        return Outcome(hand);
    }

    public decimal Returned(string bet, decimal stake, TimedOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        return bet == outcome.Winning && Pays.TryGetValue(bet, out var times) ? stake * times : 0m;
    }

    private static TimedOutcome Outcome(IReadOnlyList<string> hand)
        => new(hand, new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["card1"] = hand[0],
            ["card2"] = hand[1],
            ["card3"] = hand[2],
            ["winning"] = ClassOf(hand),
        });
}
