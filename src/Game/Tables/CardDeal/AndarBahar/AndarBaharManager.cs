using System.Collections;
using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Scheduling;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Tables.Kit;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Tables.CardDeal.AndarBahar;

/// <summary>
/// The andar bahar table: a joker shown from the round's first state, then the server's deal to
/// the two piles; bets on the pile that matches. The shared protocol with its steps in this
/// table's order, the kit's chips, bots and coins, and its own reveal: the deal, the blinking
/// pile, the coins' way to the seats and the history panel.
/// </summary>
public sealed class AndarBaharManager : BotTable<RootObject>
{
    public const string CustomNamespace = "/ander_bahar";

    public static readonly TimedTableConfig TableConfig = new()
    {
        Namespace = CustomNamespace,
        ClockRequest = "ander_bahar_timer",
        ClockEvent = "ander_bahar_timer",
        StateEvent = "ander_bahar_status",
        StateHandlerName = "Onander_bahar_statusResponse",
        ListensLeaveTable = true,
        PlaceBet = new(() => Configuration.AnderBaharPlaceBet, CallClient.Json),
        CancelBet = new(() => Configuration.AndarbaharCancelBet, CallClient.WebRequest),
        GetResult = new(() => Configuration.BaseUrl + AndarBaharConfig.GetResultPath),
        RoundIdKey = PrefKeys.AndarBaharRoundId,
    };

    // One index for landing and counting: a stake on a pile lands and counts on that pile.
    public static readonly BetArea Andar = new("Andar", "0", 0, WalletRule.CoversChip, "Insufficient Balance");
    public static readonly BetArea Bahar = new("Bahar", "1", 1, WalletRule.CoversChip, "Insufficient Balance");

    public static readonly BetArea[] Areas = [Andar, Bahar];

    /// <summary>Past rounds the history panel counts at most.</summary>
    public const int HistoryLength = 20;

    /// <summary>The strip picture of a <c>winning</c> value: 0 andar, 1 bahar, -1 none.</summary>
    public static int StripSprite(string? winning) => winning switch { "0" => 0, "1" => 1, _ => -1 };

    /// <summary>
    /// The andar share of the counted results in percent, and the bahar share; 0 and 0 when none
    /// was counted.
    /// </summary>
    public static (float Andar, float Bahar) HistoryShare(int andar, int bahar)
    {
        int counted = andar + bahar;
        if (counted == 0) return (0, 0);
        float share = andar / (float)counted * 100f;
        return (share, 100f - share);
    }

    // The two piles' images that blink, in area order.
    public Image? andar;
    public Image? bahar;
    public Image? maincard;
    public Image? maincard2;
    public Sprite? bl2;
    public Node? startPosition;
    public List<Node> endPositions = [];
    public List<Node> cardsRotateList = [];
    public Node? m_FirstMovePosition;
    public bool showresult;
    public bool start;
    public List<Image> lastwinningimagestoshow = [];
    public List<Sprite?> lastwinningsprite = [];

    // The history panel.
    public Node? historyprediction;
    public List<Image> lastwinningpredictionimagestoshow = [];
    public Text? andaramounttext;
    public Text? baharamounttext;
    public Slider? abpredictionslider;
    public Text? andarpredictiontext;
    public Text? baharpredictiontext;

    /// <summary>The size a dealt card is drawn at.</summary>
    public Vector2 cardSize = new(120, 168);

    /// <summary>Finds a card picture by the lower-cased card text.</summary>
    public Func<string, Sprite?> allcards = _ => null;

    /// <summary>The round's dealt pictures, in <c>game_cards</c> order.</summary>
    public List<Sprite> cards = [];

    public AndarBaharBetResult? abresultdata => LastResult as AndarBaharBetResult;

    public decimal andaramountint => OwnAmounts.Length > 0 ? OwnAmounts[Andar.Area] : 0;
    public decimal baharamountint => OwnAmounts.Length > 1 ? OwnAmounts[Bahar.Area] : 0;

    protected override TimedTableConfig Config => TableConfig;

    public override IReadOnlyList<BetArea> BetAreas => Areas;

    public void ClickedAndar() => TapArea(Andar);
    public void ClickedBahar() => TapArea(Bahar);

    protected override void OnOpening()
    {
        base.OnOpening();
        showresult = false;
    }

    /// <summary>A cancel takes back the player's stakes; the piles' totals keep what the others staked.</summary>
    protected override void OnCancelled() => ZeroOwn();

    public override void ShowLast10Win(RootObject s)
    {
        // Drawn on the screen's first state; afterwards only at the end of each round.
        if (showresult) return;
        showresult = true;
        DrawStrip(s);
    }

    private void DrawStrip(RootObject s)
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

    public override void updateprofile(RootObject s)
    {
        base.updateprofile(s);
        ShowMainCard(s);
    }

    /// <summary>The joker, looked up until found in a round; every state flickers it.</summary>
    private void ShowMainCard(RootObject s)
    {
        if (!start && allcards(s.MainCard.ToLowerInvariant()) is { } joker)
        {
            Invoke(CardUtil.PlayCardFlipSound, 0.2f, nameof(CardUtil.PlayCardFlipSound));
            if (maincard.IsAlive())
            {
                maincard!.Sprite = joker;
                maincard.Node.SetActive(true);
            }
            start = true;
        }
        StopRoutine(_flicker);
        _flicker = StartRoutine(anim());
    }

    private Routine? _flicker;

    public IEnumerator anim()
    {
        if (maincard.IsAlive()) maincard!.Node.SetActive(false);
        if (maincard2.IsAlive()) maincard2!.Node.SetActive(true);
        yield return new WaitForSeconds(0.3f);
        if (maincard.IsAlive()) maincard!.Node.SetActive(true);
        if (maincard2.IsAlive()) maincard2!.Node.SetActive(false);
    }

    protected override void ClearReveal() => cards.Clear();

    protected override void OnBettingState(RootObject s) => ClearDeal();

    private void ClearDeal()
    {
        foreach (var card in cardsRotateList) if (card.IsAlive()) card.Destroy();
        cardsRotateList.Clear();
    }

    protected override void CollectCards(RootObject s)
    {
        if (maincard.IsAlive() && allcards(s.MainCard.ToLowerInvariant()) is { } joker) maincard!.Sprite = joker;
        foreach (var text in s.CardTexts)
        {
            var name = text.ToLowerInvariant();
            var sprite = name == "bl2" ? bl2 : allcards(name);
            if (sprite == null)
            {
                Log.Info("RES_CHECK Card not found: " + text);
                continue;
            }
            cards.Add(sprite);
        }
    }

    protected override IEnumerator gameover()
    {
        // The round's cards wait, hidden, in their places: one place per card in deal order.
        ClearDeal();
        for (int i = 0; i < cards.Count && i < endPositions.Count; i++)
        {
            var slot = endPositions[i];
            if (!slot.IsAlive()) continue;
            var copy = UiFactory.Image(slot, "Card" + i.ToString(CultureInfo.InvariantCulture), cardSize, ColorF.White, Vector2.Zero, cards[i]);
            copy.RaycastTarget = false;
            copy.Node.SetActive(false);
            cardsRotateList.Add(copy.Node);
        }
        if (cards.Count > endPositions.Count) Log.Warning("Andar bahar: " + cards.Count.ToString(CultureInfo.InvariantCulture) + " cards dealt, places for " + endPositions.Count.ToString(CultureInfo.InvariantCulture));
        start = false;
        _revealed = GameState;
        yield return base.gameover();
    }

    // The round being revealed: its reveal outlasts it when the next round's first states come early.
    private RootObject? _revealed;

    protected override IEnumerator Reveal()
    {
        if (startPosition.IsAlive()) yield return CardUtil.MoveAllCards(cardsRotateList, endPositions, startPosition!);
        yield return highlightwin();
    }

    public IEnumerator highlightwin()
    {
        var round = _revealed ?? GameState!;
        string winning = round.Winning;
        updatedata();
        AudioManager._instance?.PlayHighlightWinSound();
        var side = winning == Andar.Code ? andar : bahar;
        if (side.IsAlive()) side!.Color = ColorF.White;
        for (int n = 0; n < 6; n++)
        {
            yield return new WaitForSeconds(0.5f);
            if (side.IsAlive()) side!.Color = n % 2 == 0 ? Green : ColorF.White;
        }
        if (side.IsAlive()) side!.Color = ColorF.White;
        if (m_FirstMovePosition.IsAlive())
        {
            _cleared = false;
            Kit.MoveAllCoinsIntoTop(m_DummyObjects, m_FirstMovePosition!, m_ColliderList, winning, andaramountint, baharamountint, userprofile, profiles, startcards);
        }
        GetResult(round.RoundId);
        ZeroOwnTexts();
        TotalBet = 0;
        if (TotalBetText.IsAlive()) TotalBetText!.Value = "0";
        ZeroTotals();
        check = false;
        showrecord = false;
        yield return new WaitForSeconds(2f);
        for (int i = 0; i < OwnAmounts.Length; i++) OwnAmounts[i] = 0;
        if (GameState != null) DrawStrip(GameState);
    }

    private static readonly ColorF Green = new(0, 1, 0, 1);

    private bool _cleared = true;

    /// <summary>The first coin at a seat clears the deal and every coin still on the table, a frame later.</summary>
    public void startcards()
    {
        if (_cleared) return;
        _cleared = true;
        StartRoutine(ClearTable());
    }

    private IEnumerator ClearTable()
    {
        yield return null;
        if (cardsRotateList.Count == 0) yield break;
        Log.Info("Enter 2");
        ClearDeal();
        ClearCoins();
    }

    public void ShowHistoryPrediction()
    {
        var history = GameState?.History ?? [];
        int andarCount = 0, baharCount = 0;
        for (int i = 0; i < history.Count && i < HistoryLength; i++)
        {
            int sprite = StripSprite(history[i]);
            if (sprite == 0) andarCount++;
            else if (sprite == 1) baharCount++;
            if (i < lastwinningpredictionimagestoshow.Count && lastwinningpredictionimagestoshow[i].IsAlive() && sprite >= 0 && sprite < lastwinningsprite.Count)
            {
                lastwinningpredictionimagestoshow[i].Sprite = lastwinningsprite[sprite];
                lastwinningpredictionimagestoshow[i].Node.SetActive(true);
            }
        }
        var (andarShare, baharShare) = HistoryShare(andarCount, baharCount);
        if (andaramounttext.IsAlive()) andaramounttext!.Value = andarCount.ToString(CultureInfo.InvariantCulture);
        if (baharamounttext.IsAlive()) baharamounttext!.Value = baharCount.ToString(CultureInfo.InvariantCulture);
        if (abpredictionslider.IsAlive()) abpredictionslider!.Value = andarShare / 100f;
        if (andarpredictiontext.IsAlive()) andarpredictiontext!.Value = andarShare.ToString(CultureInfo.InvariantCulture) + "%";
        if (baharpredictiontext.IsAlive()) baharpredictiontext!.Value = baharShare.ToString(CultureInfo.InvariantCulture) + "%";
        Log.Info("RES_Check + Andar amount " + andarCount.ToString(CultureInfo.InvariantCulture));
        Log.Info("RES_Check + Andar Percentage " + andarShare.ToString(CultureInfo.InvariantCulture));
        if (historyprediction.IsAlive()) historyprediction!.SetActive(true);
    }

    public void HideHistoryPrediction()
    {
        if (historyprediction.IsAlive()) historyprediction!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        ClearDeal();
        ClearCoins();
        base.OnDestroy();
    }
}
