using System.Collections;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Scheduling;
using Casino.Engine.Tweens;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Tables.Kit;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Tables.CardDeal.RedBlack;

/// <summary>
/// The red and black table: three cards dealt by the server, bets on the hand's colour and on its
/// rank class. The shared protocol in its reference order, the kit's chips and bots, and its own
/// reveal: the flip, the blinking highlights, the result and the coins' way to the seats.
/// </summary>
public sealed class RBManager : BotTable<RBRootObject>
{
    public const string CustomNamespace = "/red_black";

    public static readonly TimedTableConfig TableConfig = new()
    {
        Namespace = CustomNamespace,
        ClockRequest = "red_black_timer",
        ClockEvent = "red_black_timer",
        StateEvent = "red_black_status",
        StateHandlerName = "OnRed_Black_statusResponse",
        ListensLeaveTable = true,
        PlaceBet = new(() => Configuration.BaseUrl + RBConfig.PlaceBetPath),
        CancelBet = new(() => Configuration.RedBlackCancelBet, CallClient.WebRequest),
        GetResult = new(() => Configuration.BaseUrl + RBConfig.GetResultPath),
        RoundIdKey = PrefKeys.RedBlackRoundId,
    };

    // The bet areas, in scene order: a stake lands and counts in the same area.
    public static readonly BetArea Red = new("Red", "1", 0);
    public static readonly BetArea Black = new("Black", "2", 1);
    public static readonly BetArea Pair = new("Pair", "3", 2);
    public static readonly BetArea Colour = new("Colour", "4", 3, WalletRule.CoversChip, "Insufficient Balance");
    public static readonly BetArea Sequence = new("Sequence", "5", 4);
    public static readonly BetArea PureSequence = new("PureSequence", "6", 5);
    public static readonly BetArea Set = new("Set", "7", 6);

    public static readonly BetArea[] Areas = [Red, Black, Pair, Colour, Sequence, PureSequence, Set];

    /// <summary>The bet area a <c>winning_rule</c> names ("2" pair to "6" set), or -1.</summary>
    public static int RuleArea(string? rule) => rule switch
    {
        "2" => Pair.Area,
        "3" => Colour.Area,
        "4" => Sequence.Area,
        "5" => PureSequence.Area,
        "6" => Set.Area,
        _ => -1,
    };

    /// <summary>The strip picture of a <c>winning</c> value: 0 red, 1 black, -1 none.</summary>
    public static int StripSprite(string? winning) => winning switch { "1" => 0, "2" => 1, _ => -1 };

    // Highlights of the areas, in area order.
    public List<Node?> highlights = [];
    /// <summary>The three cards on the table and their pictures.</summary>
    public List<Node> cardsRotateList = [];
    public List<Image> cardImages = [];
    public Sprite? back_card;
    public List<Image> lastwinningimagestoshow = [];
    public List<Sprite?> lastwinningsprite = [];
    public bool start;
    public int poolSize = 50;

    /// <summary>Finds a card picture by the server's card text.</summary>
    public Func<string, Sprite?> allcards = _ => null;

    /// <summary>The reveal pictures of the round, one place per dealt card (null: not found, it keeps its back).</summary>
    public List<Sprite?> cards = [];

    public RedAndBlackBetResult? rbresultdata => LastResult as RedAndBlackBetResult;

    protected override TimedTableConfig Config => TableConfig;

    public override IReadOnlyList<BetArea> BetAreas => Areas;

    public void ClickedRed() => TapArea(Red);
    public void ClickedBlack() => TapArea(Black);
    public void ClickedPair() => TapArea(Pair);
    public void Clickedcolor() => TapArea(Colour);
    public void ClickedSeq() => TapArea(Sequence);
    public void ClickedPureSeq() => TapArea(PureSequence);
    public void ClickedSet() => TapArea(Set);

    public override void ShowLast10Win(RBRootObject s)
    {
        var history = s.History;
        for (int i = 0; i < history.Count && i < lastwinningimagestoshow.Count; i++)
        {
            int sprite = StripSprite(history[i]);
            if (sprite < 0 || sprite >= lastwinningsprite.Count || !lastwinningimagestoshow[i].IsAlive()) continue;
            lastwinningimagestoshow[i].Sprite = lastwinningsprite[sprite];
            lastwinningimagestoshow[i].Node.SetActive(true);
        }
    }

    protected override void ClearReveal() => cards.Clear();

    protected override void CollectCards(RBRootObject s)
    {
        foreach (var text in s.CardTexts)
        {
            var sprite = allcards(text.ToLowerInvariant());
            if (sprite == null) Log.Info("RES_CHECK Card not found: " + text);
            cards.Add(sprite);
        }
    }

    protected override IEnumerator Reveal()
    {
        start = false;
        var round = GameState!;
        for (int i = 0; i < cardsRotateList.Count && i < cardImages.Count; i++)
        {
            if (i >= cards.Count || cards[i] == null) continue;
            Log.Info("My Card " + (i < round.CardTexts.Count ? round.CardTexts[i].ToLowerInvariant() : ""));
            StartRoutine(CardUtil.AnimateFlipCard(cardsRotateList[i], cardImages[i], cards[i], 0.4f, -2f, 180f));
        }
        SetHighlighter(round);
        yield break;
    }

    /// <summary>The colour's and the rule's highlight (either may be none), then the round's end.</summary>
    public void SetHighlighter(RBRootObject round)
    {
        int colour = round.Winning switch { "1" => Red.Area, "2" => Black.Area, _ => -1 };
        var chosen = new List<Node>(2);
        if (Highlight(colour) is { } c) chosen.Add(c);
        if (Highlight(RuleArea(round.WinningRule)) is { } r) chosen.Add(r);
        StartRoutine(highlightwin(chosen, round.WinningRule));
        StartRoutine(startDestroy());
    }

    private Node? Highlight(int area) => area >= 0 && area < highlights.Count && highlights[area].IsAlive() ? highlights[area] : null;

    private string _rule = "";

    public IEnumerator highlightwin(List<Node> chosen, string rule)
    {
        _rule = rule;
        yield return new WaitForSeconds(2.5f);
        updatedata();
        AudioManager._instance?.PlayHighlightWinSound();
        StartRoutine(Blink(chosen));
        yield return new WaitForSeconds(3.5f);
        for (int i = 0; i < cardsRotateList.Count && i < cardImages.Count; i++)
            StartRoutine(CardUtil.AnimateFlipCard(cardsRotateList[i], cardImages[i], back_card, 0.5f, 2f, 0f));
        GetResult();
        ZeroOwnTexts();
        TotalBet = 0;
        if (TotalBetText.IsAlive()) TotalBetText!.Value = "0";
        ZeroTotals();
        check = false;
        showrecord = false;
        yield return new WaitForSeconds(2f);
        for (int i = 0; i < OwnAmounts.Length; i++) OwnAmounts[i] = 0;
        if (GameState != null) ShowLast10Win(GameState);
    }

    private static IEnumerator Blink(List<Node> chosen)
    {
        for (int n = 0; n < 4; n++)
        {
            foreach (var h in chosen) if (h.IsAlive()) h.SetActive(true);
            yield return new WaitForSeconds(0.5f);
            foreach (var h in chosen) if (h.IsAlive()) h.SetActive(false);
            yield return new WaitForSeconds(0.5f);
        }
    }

    public IEnumerator startDestroy()
    {
        yield return new WaitForSeconds(8f);
        ClearCoins();
    }

    protected override void OnResult(TimedBetResult result, BetOutcome outcome)
    {
        base.OnResult(result, outcome);
        CoinAnim(outcome == BetOutcome.Won);
    }

    /// <summary>
    /// The coins' way off the table: to the first gathering point, spread over the rule's area, then
    /// ten to the player when won and the rest to the bots. A round without a rule area moves none.
    /// </summary>
    public void CoinAnim(bool won)
    {
        int ruleArea = RuleArea(_rule);
        if (ruleArea < 0 || ruleArea >= m_ColliderList.Count) return;
        int gatherIndex = ruleArea - 2;
        var gather = gatherIndex >= 0 && gatherIndex < m_ColliderList.Count ? m_ColliderList[gatherIndex] : m_ColliderList[ruleArea];
        CollectCoins(gather, m_ColliderList[ruleArea], won);
    }
}
