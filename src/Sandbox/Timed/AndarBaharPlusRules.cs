namespace Casino.Sandbox.Timed;

/// <summary>
/// Andar bahar plus: a main card, then one card to andar and one to bahar; the bahar card, dealt
/// last, decides the side bets. The pile whose card has the main card's colour wins; when both or
/// neither has it, the higher rank (ace high), andar on a tie.
/// <para>Wire (namespace "/ander_bahar_plus"; the calls also need the client token in the <c>Token</c> header):</para>
/// <list type="bullet">
/// <item>Emit <c>["ander_bahar_plus_timer","ander_bahar_plus_timer"]</c> to join; ticks and states as at every timed table (15 s window).</item>
/// <item><c>["ander_bahar_plus_status",{...}]</c>: <c>game_data[0]</c> {"id","room_id","main_card","winning",
/// "winning_red_black","winning_shape","winning_ak","winning_up_down","status",...}; in the "0" states
/// every result field (<c>main_card</c> too) is ""; the "1" state carries them and <c>game_cards</c>
/// [andar card, bahar card] (<c>{"id","ander_baher_plus_id","card","added_date"}</c>). The winning texts are the
/// names of the screen's bet buttons and highlights: <c>winning</c> "anadr-btn" or "bahar-btn";
/// <c>winning_red_black</c> "red-cards" or "black-cards"; <c>winning_shape</c> "heart", "spade",
/// "diamond", "club"; <c>winning_ak</c> the deciding card's rank "a", "2" … "10", "j", "q", "k";
/// <c>winning_up_down</c> "ato6", "7ranks" or "8tok". <c>last_winning</c> entries carry
/// main_card, card1 (andar), card2 (bahar), card3 ("") and the five texts.</item>
/// <item><c>POST /api/AnderBaharPlus/place_bet</c> user_id, token, game_id, bet (0 andar, 1 bahar, 2-10 and
/// 11 J, 12 Q, 13 K, 14 A for the rank; 15 red, 16 black, 17 heart, 18 spade, 19 diamond, 20 club,
/// 21 A-6, 22 seven, 23 8-K), amount; no cancel. <c>get_result</c> as at every timed table.</item>
/// <item>Test switch "script" (game=ander_bahar_plus): <c>main_card</c> and <c>cards</c> (andar, bahar).</item>
/// </list>
/// Payouts, stake included: andar or bahar 2x, colour 2x, suit 4x, A-6 or 8-K 2x, seven 12x, rank 12x.
/// </summary>
internal sealed class AndarBaharPlusRules : ITimedRules
{
    public const string Name = "ander_bahar_plus";

    public static readonly TimedLengths Lengths = new(BettingSeconds: 15, ResultSeconds: 14);

    private static readonly string[] Suits = ["RP", "RS", "BL", "BP"];
    private static readonly string[] Ranks = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    public static IReadOnlyList<string> Deck { get; } = [.. Suits.SelectMany(s => Ranks.Select(r => s + r))];

    private static readonly Dictionary<string, string> ShapeOf = new(StringComparer.Ordinal)
    {
        ["RP"] = "heart", ["BL"] = "spade", ["RS"] = "diamond", ["BP"] = "club",
    };

    /// <summary>Bet code → the field it is judged on, the value that wins and what a stake brings back.</summary>
    private static readonly Dictionary<string, (string Field, string Value, decimal Times)> Pays = MakePays();

    private static Dictionary<string, (string, string, decimal)> MakePays()
    {
        var pays = new Dictionary<string, (string, string, decimal)>(StringComparer.Ordinal)
        {
            ["0"] = ("winning", "anadr-btn", 2m),
            ["1"] = ("winning", "bahar-btn", 2m),
            ["11"] = ("winning_ak", "j", 12m),
            ["12"] = ("winning_ak", "q", 12m),
            ["13"] = ("winning_ak", "k", 12m),
            ["14"] = ("winning_ak", "a", 12m),
            ["15"] = ("winning_red_black", "red-cards", 2m),
            ["16"] = ("winning_red_black", "black-cards", 2m),
            ["17"] = ("winning_shape", "heart", 4m),
            ["18"] = ("winning_shape", "spade", 4m),
            ["19"] = ("winning_shape", "diamond", 4m),
            ["20"] = ("winning_shape", "club", 4m),
            ["21"] = ("winning_up_down", "ato6", 2m),
            ["22"] = ("winning_up_down", "7ranks", 12m),
            ["23"] = ("winning_up_down", "8tok", 2m),
        };
        for (var n = 2; n <= 10; n++)
        {
            var text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            pays[text] = ("winning_ak", text, 12m);
        }
        return pays;
    }

    public static TimedGame Game { get; } = new()
    {
        Name = Name,
        ClockEvent = "ander_bahar_plus_timer",
        StatusEvent = "ander_bahar_plus_status",
        ClockRequests = ["ander_bahar_plus_timer"],
        Controller = "AnderBaharPlus",
        HasCancel = false,
        Lengths = Lengths,
        Rules = new AndarBaharPlusRules(),
        Shape = new TimedShape
        {
            CardRoundField = "ander_baher_plus_id",
            RoundFields = ["main_card", "winning", "winning_red_black", "winning_shape", "winning_ak", "winning_up_down"],
            HistoryFields = ["main_card", "card1", "card2", "card3", "winning", "winning_red_black", "winning_shape", "winning_ak", "winning_up_down"],
            Totals = [("ander_bet", "0"), ("bahar_bet", "1")],
            OnlineAsNumber = true,
        },
    };

    public IReadOnlySet<string> BetCodes { get; } = new HashSet<string>(Pays.Keys, StringComparer.Ordinal);

    public TimedOutcome Deal(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var deck = Deck.ToList();
        var picks = new string[3];
        for (var i = 0; i < 3; i++)
        {
            var at = random.Next(deck.Count);
            picks[i] = deck[at];
            deck.RemoveAt(at);
        }
        return Outcome(picks[0], picks[1], picks[2]);
    }

    public TimedOutcome? Script(IReadOnlyDictionary<string, string> fields, out string reason)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var main = (fields.GetValueOrDefault("main_card") ?? "").Trim().ToUpperInvariant();
        var cards = (fields.GetValueOrDefault("cards") ?? "")
            .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(c => c.ToUpperInvariant()).ToList();
        if (!Deck.Contains(main) || cards.Count != 2 || !cards.All(Deck.Contains) || cards.Append(main).Distinct().Count() != 3)
        {
            reason = "main_card and cards (andar, bahar): three distinct cards of the deck";
            return null;
        }
        reason = "";
        return Outcome(main, cards[0], cards[1]);
    }

    public decimal Returned(string bet, decimal stake, TimedOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        return Pays.TryGetValue(bet, out var pay) && outcome.Field(pay.Field) == pay.Value ? stake * pay.Times : 0m;
    }

    private static int RankIndex(string card) => Array.IndexOf(Ranks, card[2..]);

    private static bool IsRed(string card) => card[0] == 'R';

    /// <summary>The pile that wins: the one whose card has the main card's colour; else the higher rank, ace high; andar on a tie.</summary>
    public static string WinnerOf(string main, string andar, string bahar)
    {
        bool a = IsRed(andar) == IsRed(main), b = IsRed(bahar) == IsRed(main);
        if (a != b)
            return a ? "anadr-btn" : "bahar-btn";
        int High(string card) => RankIndex(card) == 0 ? 13 : RankIndex(card);
        return High(bahar) > High(andar) ? "bahar-btn" : "anadr-btn";
    }

    /// <summary>The rank group of a deciding card: "ato6", "7ranks" or "8tok".</summary>
    public static string GroupOf(string card) => RankIndex(card) switch { < 6 => "ato6", 6 => "7ranks", _ => "8tok" };

    private static TimedOutcome Outcome(string main, string andar, string bahar)
        => new([andar, bahar], new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["main_card"] = main,
            ["card1"] = andar,
            ["card2"] = bahar,
            ["card3"] = "",
            ["winning"] = WinnerOf(main, andar, bahar),
            ["winning_red_black"] = IsRed(bahar) ? "red-cards" : "black-cards",
            ["winning_shape"] = ShapeOf[bahar[..2]],
            ["winning_ak"] = bahar[2..].ToLowerInvariant(),
            ["winning_up_down"] = GroupOf(bahar),
        });
}
