namespace Casino.Sandbox.Timed;

/// <summary>
/// Andar bahar: a joker drawn first, then cards dealt alternately to andar (first) and bahar until
/// one has the joker's rank; the pile that took it wins.
/// <para>Wire (namespace "/ander_bahar"; the bet calls also need the client token in the <c>Token</c> header):</para>
/// <list type="bullet">
/// <item>Emit <c>["ander_bahar_timer","ander_bahar_timer"]</c> to join; answered with the current tick while betting is open.</item>
/// <item><c>["ander_bahar_timer","15"]</c>: seconds left, in the order of <see cref="TimedTable"/>.</item>
/// <item><c>["ander_bahar_status",{...}]</c>: the shared state record with <c>game_data[0]</c>
/// {"id","room_id","main_card","winning","status",...}, <c>main_card</c> (the joker, e.g. "RPK") set
/// from the round's first state "0"; <c>winning</c> ("0" andar, "1" bahar) and <c>game_cards</c>
/// (<c>{"id","ander_bahar_id","card","added_date"}</c>, in deal order, the last one matching the joker)
/// only in the state "1"; <c>online</c>, <c>ander_bet</c> and <c>bahar_bet</c> as numbers; at most 20
/// <c>last_winning</c> entries {"main_card","winning",...}. Card texts: suit RP (hearts), RS (diamonds),
/// BL (spades), BP (clubs) followed by the rank A 2-10 J Q K ("BL10").</item>
/// <item><c>POST /api/AnderBahar/place_bet</c>, a JSON object (or form) {user_id, token, game_id, bet
/// ("0" andar, "1" bahar), amount}: 200 with <c>wallet</c>; 402 "Insufficient balance" for a stake above
/// the wallet; 406 betting closed, unknown bet or bad amount.</item>
/// <item><c>cancel_bet</c> and <c>get_result</c> as at every timed table.</item>
/// <item>Test switch "script" (game=ander_bahar): <c>cards</c> (the deal) and optionally <c>winning</c>
/// (else the pile of the last card). The joker stays the one the round showed while betting.</item>
/// </list>
/// Payouts, stake included: andar 1.9x, bahar 2x.
/// </summary>
internal sealed class AndarBaharRules : ITimedRules
{
    public const string Name = "ander_bahar";

    public const string Andar = "0";
    public const string Bahar = "1";

    /// <summary>The longest deal the table makes; the screen has a place for each of its cards.</summary>
    public const int MaxDeal = 17;

    public static readonly TimedLengths Lengths = new(BettingSeconds: 20, ResultSeconds: 14);

    private const int MaxFieldLength = 16;

    private static readonly string[] Suits = ["RP", "RS", "BL", "BP"];
    private static readonly string[] Ranks = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    /// <summary>Every card text, "RPA" to "BPK".</summary>
    public static IReadOnlyList<string> Deck { get; } = [.. Suits.SelectMany(s => Ranks.Select(r => s + r))];

    private static readonly Dictionary<string, (string Side, decimal Times)> Pays = new(StringComparer.Ordinal)
    {
        [Andar] = (Andar, 1.9m),
        [Bahar] = (Bahar, 2m),
    };

    public static TimedGame Game { get; } = new()
    {
        Name = Name,
        ClockEvent = "ander_bahar_timer",
        StatusEvent = "ander_bahar_status",
        ClockRequests = ["ander_bahar_timer"],
        Controller = "AnderBahar",
        Lengths = Lengths,
        Rules = new AndarBaharRules(),
        NotCoveredCode = 402,
        Shape = new TimedShape
        {
            CardRoundField = "ander_bahar_id",
            RoundFields = ["main_card", "winning"],
            OpenFields = new HashSet<string>(StringComparer.Ordinal) { "main_card" },
            HistoryFields = ["main_card", "winning"],
            Totals = [("ander_bet", Andar), ("bahar_bet", Bahar)],
            OnlineAsNumber = true,
        },
    };

    public IReadOnlySet<string> BetCodes { get; } = new HashSet<string>(Pays.Keys, StringComparer.Ordinal);

    /// <summary>The rank part of a card text ("BL10" → "10").</summary>
    public static string RankOf(string card) => card.Length > 2 ? card[2..] : "";

    /// <summary>The pile a deal of that many cards ends on: andar takes the odd-numbered cards.</summary>
    public static string SideOf(int dealt) => dealt % 2 == 1 ? Andar : Bahar;

    public TimedOutcome Deal(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        while (true)
        {
            var deck = Deck.ToList();
            var joker = Take(deck, random);
            var dealt = new List<string>(MaxDeal);
            while (dealt.Count < MaxDeal)
            {
                var card = Take(deck, random);
                dealt.Add(card);
                if (RankOf(card) == RankOf(joker))
                    return Outcome(joker, dealt, null);
            }
            // Too long for the table's places: shuffled again, which keeps every shorter deal as likely as it was.
        }
    }

    private static string Take(List<string> deck, Random random)
    {
        var i = random.Next(deck.Count);
        var card = deck[i];
        deck.RemoveAt(i);
        return card;
    }

    public TimedOutcome? Script(IReadOnlyDictionary<string, string> fields, out string reason)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var cards = (fields.GetValueOrDefault("cards") ?? "")
            .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(c => c.ToUpperInvariant()).ToList();
        var winning = fields.GetValueOrDefault("winning");
        if (cards.Count is 0 or > MaxDeal || cards.Any(c => !IsFieldText(c)) || !(string.IsNullOrEmpty(winning) || IsFieldText(winning)))
        {
            reason = "cards: 1 to " + MaxDeal + " texts separated by commas; winning: a short text";
            return null;
        }
        reason = "";
        return Outcome("", cards, winning is { Length: > 0 } ? winning : null);
    }

    public decimal Returned(string bet, decimal stake, TimedOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        return Pays.TryGetValue(bet, out var pay) && outcome.Winning == pay.Side ? stake * pay.Times : 0m;
    }

    private static TimedOutcome Outcome(string joker, IReadOnlyList<string> dealt, string? winning)
        => new(dealt, new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["main_card"] = joker,
            ["winning"] = winning ?? SideOf(dealt.Count),
        });

    private static bool IsFieldText(string text) => text.Length is > 0 and <= MaxFieldLength && text.All(c => c is > ' ' and < '\x7f');
}
