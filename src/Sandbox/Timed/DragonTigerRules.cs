namespace Casino.Sandbox.Timed;

/// <summary>
/// Dragon tiger: one card to dragon, one to tiger; the higher rank wins (ace low, suits equal),
/// equal ranks are a tie.
/// <para>Wire (namespace "/dragon_tiger"; the bet calls also need the client token in the <c>Token</c> header):</para>
/// <list type="bullet">
/// <item>Emit <c>["dragon_tiger_timer","dragon_tiger_timer"]</c> to join; answered with the current
/// tick while betting is open, with nothing in the result pause.</item>
/// <item><c>["dragon_tiger_timer","15"]</c>: seconds left, in the order of <see cref="TimedTable"/>.</item>
/// <item><c>["dragon_tiger_status",{...}]</c>: the shared state record with <c>game_data[0]</c>
/// {"id","room_id","main_card","winning","status",...}; status "0" while betting, exactly "1" in
/// the round's one end state, which alone carries <c>winning</c> ("0" dragon, "1" tiger, "2" tie)
/// and two <c>game_cards</c> {"id","dragon_tiger_id","card","added_date"}: entry 0 dragon's card,
/// entry 1 tiger's. Card texts are the card pictures' names in capitals: suit RP (hearts),
/// RS (diamonds), BL (spades), BP (clubs), "_", rank A 2-10 J Q K ("BL_10"). <c>dragon_bet</c>,
/// <c>tiger_bet</c>, <c>tie_bet</c> are every player's standing stakes as whole numbers;
/// <c>last_winning</c> the last 20 rounds, newest first.</item>
/// <item><c>POST /api/DragonTiger/place_bet</c> user_id, token, game_id, bet ("0" dragon, "1" tiger,
/// "2" tie), amount: 200 with <c>wallet</c>; 406 with a message (closed, unknown bet, bad amount,
/// more than the wallet).</item>
/// <item><c>get_result</c> and <c>cancel_bet</c> as at every timed table (the screen calls the
/// cancel on a doubled slash, which the sandbox collapses).</item>
/// <item>Test switch "script" (game=dragon_tiger): <c>cards</c> (dragon's, tiger's) and optionally
/// <c>winning</c>; other cards or counts need <c>winning</c>.</item>
/// </list>
/// Payouts, stake included: dragon or tiger 2x, tie 9x; a tie takes the dragon and tiger stakes.
/// </summary>
internal sealed class DragonTigerRules : ITimedRules
{
    public const string Name = "dragon_tiger";

    public const string Dragon = "0";
    public const string Tiger = "1";
    public const string Tie = "2";

    public static readonly TimedLengths Lengths = new(BettingSeconds: 20, ResultSeconds: 10);

    private const int MaxScriptCards = 4;
    private const int MaxFieldLength = 16;

    private static readonly string[] Suits = ["RP", "RS", "BL", "BP"];
    private static readonly string[] Ranks = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    /// <summary>Every card text, "RP_A" to "BP_K".</summary>
    public static IReadOnlyList<string> Deck { get; } = [.. Suits.SelectMany(s => Ranks.Select(r => s + "_" + r))];

    private static readonly Dictionary<string, decimal> Pays = new(StringComparer.Ordinal)
    {
        [Dragon] = 2m,
        [Tiger] = 2m,
        [Tie] = 9m,
    };

    public static TimedGame Game { get; } = new()
    {
        Name = Name,
        ClockEvent = "dragon_tiger_timer",
        StatusEvent = "dragon_tiger_status",
        ClockRequests = ["dragon_tiger_timer"],
        Controller = "DragonTiger",
        Lengths = Lengths,
        Rules = new DragonTigerRules(),
        Shape = new TimedShape
        {
            CardRoundField = "dragon_tiger_id",
            RoundFields = ["main_card", "winning"],
            HistoryFields = ["main_card", "winning"],
            Totals = [("dragon_bet", Dragon), ("tiger_bet", Tiger), ("tie_bet", Tie)],
        },
    };

    public IReadOnlySet<string> BetCodes { get; } = new HashSet<string>(Pays.Keys, StringComparer.Ordinal);

    public TimedOutcome Deal(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        // Two cards of one deck: never the same card twice.
        var dragon = Deck[random.Next(Deck.Count)];
        string tiger;
        do
            tiger = Deck[random.Next(Deck.Count)];
        while (tiger == dragon);
        return Outcome([dragon, tiger], null);
    }

    public TimedOutcome? Script(IReadOnlyDictionary<string, string> fields, out string reason)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var cards = (fields.GetValueOrDefault("cards") ?? "")
            .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToList();
        var winning = fields.GetValueOrDefault("winning");
        if (cards.Count > MaxScriptCards || cards.Any(c => !IsFieldText(c)) || !(string.IsNullOrEmpty(winning) || IsFieldText(winning)))
        {
            reason = "cards: up to 4 short texts separated by commas; winning: a short text";
            return null;
        }
        // Two cards of the deck decide their own result, in any case of letters; any other (for
        // the screens' edge cases: a card without a picture) must name it.
        var judged = cards.Count == 2 && cards.All(c => Deck.Contains(c.ToUpperInvariant()));
        if (!judged && string.IsNullOrEmpty(winning))
        {
            reason = "winning is needed unless cards are two cards of the deck";
            return null;
        }
        reason = "";
        return Outcome(cards, string.IsNullOrEmpty(winning) ? null : winning);
    }

    public decimal Returned(string bet, decimal stake, TimedOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        return Pays.TryGetValue(bet, out var times) && outcome.Winning == bet ? stake * times : 0m;
    }

    /// <summary>A card's rank, ace 1 to king 13; 0 for a text that is no card.</summary>
    public static int RankOf(string card)
    {
        var cut = card.IndexOf('_', StringComparison.Ordinal);
        return cut < 0 ? 0 : Array.IndexOf(Ranks, card[(cut + 1)..].ToUpperInvariant()) + 1;
    }

    /// <summary>"0" when dragon's rank is higher, "1" when tiger's is, "2" when they are equal.</summary>
    public static string WinnerOf(string dragon, string tiger)
    {
        var d = RankOf(dragon);
        var t = RankOf(tiger);
        return d > t ? Dragon : d < t ? Tiger : Tie;
    }

    private static TimedOutcome Outcome(IReadOnlyList<string> cards, string? winning)
        => new(cards, new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["main_card"] = "",
            ["winning"] = winning ?? WinnerOf(cards[0], cards[1]),
        });

    private static bool IsFieldText(string text) => text.Length is > 0 and <= MaxFieldLength && text.All(c => c is > ' ' and < '\x7f');
}
