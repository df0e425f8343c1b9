namespace Casino.Sandbox.Timed;

/// <summary>
/// Red and black: three distinct cards from one deck; the hand's colour (the colour most of its
/// cards have) and its rank class decide the round.
/// <para>Wire (namespace "/red_black"; every call also needs the client token in the <c>Token</c> header):</para>
/// <list type="bullet">
/// <item>Emit <c>["red_black_timer","red_black_timer"]</c> to join the table's broadcast. While
/// betting is open the answer is the current tick; in the result pause nothing.</item>
/// <item><c>["red_black_timer","15"]</c>: seconds left as text. Each second of the window (N down to
/// 2) a tick and then a state with status "0"; then the tick "1" and at once the one state with
/// status "1"; then nothing for the result pause (12 s by default; window 20 s).</item>
/// <item><c>["red_black_status",{...}]</c>, a JSON object:
/// <c>{"bot_user":[{"id":"1","name":"Aarav","gender":"male","coin":"12340","avatar":"avatar_1.png",
/// "added_date":"...","updated_date":"...","isDeleted":"0"}, ...6],"message":"Success",
/// "game_data":[{"id":"42","room_id":"1","winning":"","winning_rule":"","status":"0",
/// "added_date":"2026-01-01 10:00:00","time_remaining":15,"end_datetime":"...","updated_date":"..."}],
/// "game_cards":[],"online":"1","online_users":[],"red_amount":0,"black_amount":0,"pair_amount":0,
/// "color_amount":0,"sequence_amount":0,"pure_sequence_amount":0,"set_amount":0,"last_bet":[],
/// "last_winning":[{"id":"41","room_id":"1","main_card":"","winning":"2","winning_rule":"3","status":"1",
/// "winning_amount":"40","user_amount":"40","comission_amount":"0","total_amount":"30","admin_profit":"-10",
/// "end_datetime":"...","random":"0","added_date":"...","updated_date":"..."}, ...newest first, at most 20],
/// "code":200}</c>. In the "1" state <c>winning</c> ("1" red, "2" black) and <c>winning_rule</c>
/// ("1" none, "2" pair, "3" colour, "4" sequence, "5" pure sequence, "6" set) are set and
/// <c>game_cards</c> holds three <c>{"id":"4201","red_black_id":"42","card":"RP_A","added_date":"..."}</c>;
/// card texts are the card pictures' names in capitals: suit RP (hearts), RS (diamonds), BL (spades),
/// BP (clubs), "_", rank A 2-10 J Q K. Area totals are every player's standing stakes; avatars are
/// files under "data/post/".</item>
/// <item><c>POST /api/RedBlack/place_bet</c> (form or JSON) user_id, token, game_id (round id),
/// bet ("1" red, "2" black, "3" pair, "4" colour, "5" sequence, "6" pure sequence, "7" set),
/// amount (a whole number). 200 <c>{"code":200,"message":"Bet placed","bet_id":7,"wallet":"990.00"}</c>;
/// 406 with a message (betting closed or another round, unknown bet, bad amount, more than the wallet);
/// 404 / 411 for an unknown user or a session that is not current.</item>
/// <item><c>POST /api/RedBlack/cancel_bet</c> user_id, token, game_id: every stake of the player on
/// the open round goes back. 200 <c>{"code":200,"message":"Bet cancelled","wallet":"1000.00"}</c>;
/// 406 "No bet to cancel" or betting closed.</item>
/// <item><c>POST /api/RedBlack/get_result</c> user_id, token, game_id; the same answer every time:
/// <c>{"code":102,"message":"You won","win_amount":40,"bet_amount":30,"diff_amount":10}</c>.
/// 102 won more than staked, 103 staked and got back no more (win_amount may be above 0),
/// 101 no stake or the round was void, 104 not over yet, 404 no such round of this table.
/// diff_amount is the difference between the two, without its sign.</item>
/// </list>
/// Payouts, stake included: red or black 2x, pair 3x, colour 6x, sequence 8x, pure sequence 21x,
/// set 26x; only the round's named rule pays among the rule bets.
/// </summary>
internal sealed class RedBlackRules : ITimedRules
{
    public const string Name = "red_black";

    public static readonly TimedLengths Lengths = new(BettingSeconds: 20, ResultSeconds: 12);

    public const string Red = "1";
    public const string Black = "2";
    public const string NoRule = "1";
    public const string Pair = "2";
    public const string Colour = "3";
    public const string Sequence = "4";
    public const string PureSequence = "5";
    public const string Set = "6";

    private const int HandSize = 3;
    private const int MaxScriptCards = 8;
    private const int MaxFieldLength = 16;

    private static readonly string[] Suits = ["RP", "RS", "BL", "BP"];
    private static readonly string[] Ranks = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    /// <summary>Every card text, "RP_A" to "BP_K".</summary>
    public static IReadOnlyList<string> Deck { get; } = [.. Suits.SelectMany(s => Ranks.Select(r => s + "_" + r))];

    /// <summary>Returned per stake by bet code, for the colour bets on the colour and the rule bets on their rule.</summary>
    private static readonly Dictionary<string, (string Field, string Value, decimal Times)> Pays = new(StringComparer.Ordinal)
    {
        ["1"] = ("winning", Red, 2m),
        ["2"] = ("winning", Black, 2m),
        ["3"] = ("winning_rule", Pair, 3m),
        ["4"] = ("winning_rule", Colour, 6m),
        ["5"] = ("winning_rule", Sequence, 8m),
        ["6"] = ("winning_rule", PureSequence, 21m),
        ["7"] = ("winning_rule", Set, 26m),
    };

    // After the tables above: static fields start in the order they are written.
    public static TimedGame Game { get; } = new()
    {
        Name = Name,
        ClockEvent = "red_black_timer",
        StatusEvent = "red_black_status",
        ClockRequests = ["red_black_timer"],
        Controller = "RedBlack",
        Lengths = Lengths,
        Rules = new RedBlackRules(),
        Shape = new TimedShape
        {
            CardRoundField = "red_black_id",
            RoundFields = ["winning", "winning_rule"],
            HistoryFields = ["main_card", "winning", "winning_rule"],
            Totals =
            [
                ("red_amount", "1"), ("black_amount", "2"), ("pair_amount", "3"), ("color_amount", "4"),
                ("sequence_amount", "5"), ("pure_sequence_amount", "6"), ("set_amount", "7"),
            ],
        },
    };

    public IReadOnlySet<string> BetCodes { get; } = new HashSet<string>(Pays.Keys, StringComparer.Ordinal);

    public TimedOutcome Deal(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var picks = new List<string>(HandSize);
        while (picks.Count < HandSize)
        {
            var card = Deck[random.Next(Deck.Count)];
            if (!picks.Contains(card))
                picks.Add(card);
        }
        return Outcome(picks, null, null);
    }

    public TimedOutcome? Script(IReadOnlyDictionary<string, string> fields, out string reason)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var cards = (fields.GetValueOrDefault("cards") ?? "")
            .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(c => c.ToUpperInvariant()).ToList();
        var winning = fields.GetValueOrDefault("winning");
        var rule = fields.GetValueOrDefault("winning_rule");
        if (cards.Count > MaxScriptCards || cards.Any(c => !IsFieldText(c)) || !IsOptionalField(winning) || !IsOptionalField(rule))
        {
            reason = "cards: up to 8 texts separated by commas; winning and winning_rule: short texts";
            return null;
        }
        // A hand the rules can judge decides what is not given; any other (cards without a
        // picture, too few or too many, for the screens' edge cases) must say its result.
        var judged = cards.Count == HandSize && cards.Distinct().Count() == HandSize && cards.All(Deck.Contains);
        if (!judged && (string.IsNullOrEmpty(winning) || string.IsNullOrEmpty(rule)))
        {
            reason = "winning and winning_rule are needed unless cards are three distinct cards of the deck";
            return null;
        }
        reason = "";
        return Outcome(cards, winning is { Length: > 0 } ? winning : null, rule is { Length: > 0 } ? rule : null);
    }

    public decimal Returned(string bet, decimal stake, TimedOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        return Pays.TryGetValue(bet, out var pay) && outcome.Field(pay.Field) == pay.Value ? stake * pay.Times : 0m;
    }

    /// <summary>"1" when most of the three cards are red (hearts, diamonds), else "2".</summary>
    public static string ColourOf(IReadOnlyList<string> hand)
        => hand.Count(c => c.StartsWith('R')) * 2 > hand.Count ? Red : Black;

    /// <summary>The hand's rank class, highest first: set, pure sequence, sequence, colour, pair, else none.</summary>
    public static string RuleOf(IReadOnlyList<string> hand)
    {
        var ranks = hand.Select(c => Array.IndexOf(Ranks, c[(c.IndexOf('_') + 1)..]) + 1).Order().ToArray();
        var oneSuit = hand.Select(c => c[..2]).Distinct().Count() == 1;
        var distinctRanks = ranks.Distinct().Count();
        // A-2-3 and Q-K-A both run; K-A-2 does not.
        var run = distinctRanks == HandSize
            && ((ranks[2] - ranks[0] == 2) || ranks.SequenceEqual([1, 12, 13]));
        if (distinctRanks == 1)
            return Set;
        if (run)
            return oneSuit ? PureSequence : Sequence;
        if (oneSuit)
            return Colour;
        return distinctRanks == 2 ? Pair : NoRule;
    }

    private static TimedOutcome Outcome(IReadOnlyList<string> cards, string? winning, string? rule)
        => new(cards, new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["main_card"] = "",
            ["winning"] = winning ?? ColourOf(cards),
            ["winning_rule"] = rule ?? RuleOf(cards),
        });

    private static bool IsFieldText(string text) => text.Length is > 0 and <= MaxFieldLength && text.All(c => c is > ' ' and < '\x7f');

    private static bool IsOptionalField(string? text) => string.IsNullOrEmpty(text) || IsFieldText(text);
}
