using System.Globalization;

namespace Casino.Sandbox.Timed;

/// <summary>
/// Baccarat: a coup of four to six cards from one deck, drawn by the standard tableau; the higher
/// hand (totals modulo ten, court cards and tens worth nothing) wins, equal totals tie.
/// <para>Wire (namespace "/baccarat"; every call also needs the client token in the <c>Token</c> header):</para>
/// <list type="bullet">
/// <item>The screen emits <c>["ander_bahar_timer","ander_bahar_timer"]</c> on "/baccarat" to join the
/// table's broadcast ("baccarat_timer" is taken too); the ticks come as <c>["baccarat_timer","15"]</c>
/// and the states as <c>["baccarat_status",{...}]</c>, in the order of every timed table.</item>
/// <item>The state: <c>bot_user</c>, <c>game_data</c> entry 0 with <c>winning</c> ("0" player,
/// "1" banker, "2" tie), <c>player_pair</c> and <c>banker_pair</c> ("1" when the side's first two
/// cards have one rank, else "0"), all "" until the round is over; <c>game_cards</c> in the "1"
/// state only, entries <c>{"id":"4201","baccarat_id":"42","card":"RP_A","added_date":"..."}</c> in
/// the screen's card places' order: player 1, banker 1, player 2, banker 2, player 3, banker 3. A
/// third card not drawn is left out at the end; a player who stands while the banker draws leaves
/// an entry with the card "" in the player's third place. <c>online</c> is a number; the totals
/// <c>player_amount</c>, <c>banker_amount</c>, <c>tie_amount</c>, <c>player_pair_amount</c>,
/// <c>banker_pair_amount</c> are whole numbers; <c>last_winning</c> entries carry
/// <c>main_card</c> (""), <c>winning</c>, <c>player_pair</c>, <c>banker_pair</c>.</item>
/// <item><c>POST /api/Baccarat/place_bet</c> user_id, token, game_id, bet ("0" player, "1" banker,
/// "2" tie, "3" player pair, "4" banker pair), amount; <c>cancel_bet</c> and
/// <c>get_result</c> as at every timed table.</item>
/// <item>Scripts ("/test/timed/script", game=baccarat): <c>cards</c> in deal order (player 1,
/// banker 1, player 2, banker 2, then the third cards in the order they are drawn); the coup's
/// draws are checked against the tableau and the result is worked out from the cards.</item>
/// </list>
/// Payouts, stake included: player 2x, banker 1.95x (five per cent commission), tie 9x, each pair
/// 12x. A tie gives player and banker stakes back.
/// </summary>
internal sealed class BaccaratRules : ITimedRules
{
    public const string Name = "baccarat";

    public static readonly TimedLengths Lengths = new(BettingSeconds: 20, ResultSeconds: 12);

    public const string Player = "0";
    public const string Banker = "1";
    public const string Tie = "2";

    public const string PlayerBet = "0";
    public const string BankerBet = "1";
    public const string TieBet = "2";
    public const string PlayerPairBet = "3";
    public const string BankerPairBet = "4";

    /// <summary>The card places of the screen, in the order of <c>game_cards</c>.</summary>
    public const int Places = 6;

    private static readonly string[] Ranks = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    public static TimedGame Game { get; } = new()
    {
        Name = Name,
        ClockEvent = "baccarat_timer",
        StatusEvent = "baccarat_status",
        // The screen asks under andar bahar's name on its own namespace.
        ClockRequests = ["ander_bahar_timer", "baccarat_timer"],
        Controller = "Baccarat",
        Lengths = Lengths,
        Rules = new BaccaratRules(),
        Shape = new TimedShape
        {
            CardRoundField = "baccarat_id",
            RoundFields = ["winning", "player_pair", "banker_pair"],
            HistoryFields = ["main_card", "winning", "player_pair", "banker_pair"],
            Totals =
            [
                ("player_amount", PlayerBet), ("banker_amount", BankerBet), ("tie_amount", TieBet),
                ("player_pair_amount", PlayerPairBet), ("banker_pair_amount", BankerPairBet),
            ],
            OnlineAsNumber = true,
        },
    };

    public IReadOnlySet<string> BetCodes { get; } = new HashSet<string>([PlayerBet, BankerBet, TieBet, PlayerPairBet, BankerPairBet], StringComparer.Ordinal);

    /// <summary>A coup as dealt: both hands in the order their cards came.</summary>
    public sealed record Coup(IReadOnlyList<string> Player, IReadOnlyList<string> Banker)
    {
        public int PlayerTotal => Total(Player);
        public int BankerTotal => Total(Banker);
    }

    /// <summary>A card's worth: ace 1, two to nine their number, ten and court cards 0.</summary>
    public static int Value(string card)
    {
        var rank = card[(card.IndexOf('_') + 1)..];
        var index = Array.IndexOf(Ranks, rank);
        return index is >= 0 and < 9 ? index + 1 : 0;
    }

    public static int Total(IEnumerable<string> hand) => hand.Sum(Value) % 10;

    /// <summary>Whether the banker draws on <paramref name="banker"/> after the player's third card (null: the player stood).</summary>
    public static bool BankerDraws(int banker, int? playerThird) => playerThird switch
    {
        null => banker <= 5,
        int p => banker switch
        {
            <= 2 => true,
            3 => p != 8,
            4 => p is >= 2 and <= 7,
            5 => p is >= 4 and <= 7,
            6 => p is 6 or 7,
            _ => false,
        },
    };

    /// <summary>
    /// The coup the tableau makes of a run of cards (deal order); the cards it uses are the first
    /// four to six. Null when the run is too short for the draws it calls for.
    /// </summary>
    public static Coup? Play(IReadOnlyList<string> run)
    {
        if (run.Count < 4)
            return null;
        var player = new List<string> { run[0], run[2] };
        var banker = new List<string> { run[1], run[3] };
        var next = 4;
        int p = Total(player), b = Total(banker);
        if (p >= 8 || b >= 8)
            return new Coup(player, banker);
        int? third = null;
        if (p <= 5)
        {
            if (next >= run.Count)
                return null;
            player.Add(run[next++]);
            third = Value(player[2]);
        }
        if (BankerDraws(b, third))
        {
            if (next >= run.Count)
                return null;
            banker.Add(run[next++]);
        }
        return new Coup(player, banker);
    }

    public TimedOutcome Deal(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var run = new List<string>(Places);
        while (run.Count < Places)
        {
            var card = RedBlackRules.Deck[random.Next(RedBlackRules.Deck.Count)];
            if (!run.Contains(card))
                run.Add(card);
        }
        return Outcome(Play(run)!);
    }

    public TimedOutcome? Script(IReadOnlyDictionary<string, string> fields, out string reason)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var run = (fields.GetValueOrDefault("cards") ?? "")
            .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(c => c.ToUpperInvariant()).ToList();
        if (run.Count > Places || run.Any(c => !RedBlackRules.Deck.Contains(c)) || run.Distinct().Count() != run.Count
            || Play(run) is not { } coup || coup.Player.Count + coup.Banker.Count != run.Count)
        {
            reason = "cards: the four to six distinct deck cards of a coup in deal order, as the tableau draws them";
            return null;
        }
        reason = "";
        return Outcome(coup);
    }

    public decimal Returned(string bet, decimal stake, TimedOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        var winning = outcome.Winning;
        return bet switch
        {
            PlayerBet => winning == Player ? stake * 2m : winning == Tie ? stake : 0m,
            BankerBet => winning == Banker ? stake * 1.95m : winning == Tie ? stake : 0m,
            TieBet => winning == Tie ? stake * 9m : 0m,
            PlayerPairBet => outcome.Field("player_pair") == "1" ? stake * 12m : 0m,
            BankerPairBet => outcome.Field("banker_pair") == "1" ? stake * 12m : 0m,
            _ => 0m,
        };
    }

    /// <summary>The coup's cards in the screen's places and its result fields.</summary>
    public static TimedOutcome Outcome(Coup coup)
    {
        ArgumentNullException.ThrowIfNull(coup);
        var places = new List<string> { coup.Player[0], coup.Banker[0], coup.Player[1], coup.Banker[1] };
        if (coup.Player.Count == 3 || coup.Banker.Count == 3)
            places.Add(coup.Player.Count == 3 ? coup.Player[2] : "");
        if (coup.Banker.Count == 3)
            places.Add(coup.Banker[2]);
        int p = coup.PlayerTotal, b = coup.BankerTotal;
        return new TimedOutcome(places, new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["main_card"] = "",
            ["winning"] = p > b ? Player : b > p ? Banker : Tie,
            ["player_pair"] = Pair(coup.Player) ? "1" : "0",
            ["banker_pair"] = Pair(coup.Banker) ? "1" : "0",
            ["player_total"] = p.ToString(CultureInfo.InvariantCulture),
            ["banker_total"] = b.ToString(CultureInfo.InvariantCulture),
        });
    }

    private static bool Pair(IReadOnlyList<string> hand) => Rank(hand[0]) == Rank(hand[1]);

    private static string Rank(string card) => card[(card.IndexOf('_') + 1)..];
}
