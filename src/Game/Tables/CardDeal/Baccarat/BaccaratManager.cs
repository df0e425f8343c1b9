using System.Collections;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Scheduling;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Tables.Kit;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Tables.CardDeal.Baccarat;

/// <summary>
/// The baccarat table: a coup of four to six cards dealt by the server, bets on player, banker,
/// tie and the two pairs. The shared protocol with baccarat's differences (its clock request under
/// andar bahar's name, the banner after the first tick, no result toast, the strip drawn once on
/// opening and then at each round's end), the kit's chips and bots, and its own reveal.
/// </summary>
public sealed class BaccaratManager : BotTable<BacRoot>
{
    public const string CustomNamespace = "/baccarat";

    public static readonly TimedTableConfig TableConfig = new()
    {
        Namespace = CustomNamespace,
        // The backend answers this name on the baccarat namespace too.
        ClockRequest = "ander_bahar_timer",
        ClockEvent = "baccarat_timer",
        StateEvent = "baccarat_status",
        StateHandlerName = "OnBaccarat_statusResponse",
        PlaceBet = new(() => Configuration.BaseUrl + BacarratConfig.BaccaratPutBet),
        CancelBet = new(() => Configuration.BaccaratCancelBet, CallClient.WebRequest),
        GetResult = new(() => Configuration.BaseUrl + BacarratConfig.BaccaratResult),
        RoundIdKey = PrefKeys.BaccaratRoundId,
        PlaceBetBanner = BannerTrigger.FirstTick,
        RevealToast = false,
    };

    private static readonly StateStep[] Steps =
        [StateStep.Strip, StateStep.Profiles, StateStep.Betting, StateStep.ClearReveal, StateStep.Cards, StateStep.RevealGate];

    // The bet areas lie in the order player pair, banker pair, player, tie, banker; a stake lands
    // and counts in the same area, whoever throws it.
    public static readonly BetArea Player = new("Player", "0", 2, WalletRule.CoversChip, "Insufficient Balance");
    public static readonly BetArea Banker = new("Banker", "1", 4, WalletRule.CoversChip, "Insufficient Balance");
    public static readonly BetArea Tie = new("Tie", "2", 3, WalletRule.CoversChip, "Insufficient Balance");
    public static readonly BetArea PlayerPair = new("PlayerPair", "3", 0, WalletRule.CoversChip, "Insufficient Balance");
    public static readonly BetArea BankerPair = new("BankerPair", "4", 1, WalletRule.CoversChip, "Insufficient Balance");

    /// <summary>In bet-code order: the own counters and texts follow it.</summary>
    public static readonly BetArea[] Areas = [Player, Banker, Tie, PlayerPair, BankerPair];

    /// <summary>The bet area of a <c>winning</c> value ("0" player, "1" banker, "2" tie), or null.</summary>
    public static BetArea? WinningArea(string? winning) => winning switch
    {
        "0" => Player,
        "1" => Banker,
        "2" => Tie,
        _ => null,
    };

    /// <summary>The strip picture of a <c>winning</c> value (0 player, 1 banker, 2 tie), or -1.</summary>
    public static int StripSprite(string? winning) => winning switch { "0" => 0, "1" => 1, "2" => 2, _ => -1 };

    /// <summary>Player, banker, tie highlights (index = <c>winning</c>).</summary>
    public List<Node?> highlights = [];
    /// <summary>Player pair and banker pair highlights.</summary>
    public List<Node?> highlights2 = [];
    /// <summary>Per result, where collected coins gather first.</summary>
    public List<Node?> cariconsforcoins = [];
    /// <summary>The card places on the table, in deal order (player 1, banker 1, player 2, banker 2, player 3, banker 3).</summary>
    public List<Node> main_cards = [];
    public List<Image> cardImages = [];
    /// <summary>How many card places show a back while betting; the third cards come only when dealt.</summary>
    public int cardsShownWhileBetting = 4;
    public Sprite? back_card;
    public List<Image> lastwinningimagestoshow = [];
    public List<Sprite?> lastwinningsprite = [];
    public bool show_history;
    public int totalcoinsleft;
    public bool start;
    public int poolSize = 50;

    /// <summary>Finds a card picture by the server's card text.</summary>
    public Func<string, Sprite?> allcards = _ => null;

    /// <summary>The reveal pictures of the round, one place per dealt card (null: not found or not dealt).</summary>
    public List<Sprite?> cards = [];

    public BacRoot? baccarat_data => GameState;

    public BaccaretBetResult? bacresultdata => LastResult as BaccaretBetResult;

    protected override TimedTableConfig Config => TableConfig;

    protected override IReadOnlyList<StateStep> StateSteps => Steps;

    public override IReadOnlyList<BetArea> BetAreas => Areas;

    protected override bool ShowsBotCoin => true;

    public void ClickedPlayer() => TapArea(Player);
    public void ClickedBanker() => TapArea(Banker);
    public void ClickedTie() => TapArea(Tie);
    public void ClickedPPair() => TapArea(PlayerPair);
    public void ClickedBPair() => TapArea(BankerPair);

    protected override void Start()
    {
        base.Start();
        HideThirdCards();
    }

    /// <summary>On the first state after opening; afterwards the end of each round redraws it.</summary>
    public override void ShowLast10Win(BacRoot s)
    {
        if (show_history) return;
        show_history = true;
        DrawStrip(s);
    }

    public void DrawStrip(BacRoot s)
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

    protected override void CollectCards(BacRoot s)
    {
        foreach (var text in s.CardTexts)
        {
            if (text.Length == 0)
            {
                // A place the coup dealt no card to.
                cards.Add(null);
                continue;
            }
            var sprite = allcards(text.ToLowerInvariant());
            if (sprite == null) Log.Info("RES_CHECK Card not found: " + text);
            cards.Add(sprite);
        }
    }

    // The table's coins stay through a resume: only a result collects them.
    protected override void ClearCoins() { }

    protected override IEnumerator Reveal()
    {
        start = false;
        var round = GameState!;
        StartRoutine(highlightwin(round));
        for (int i = 0; i < main_cards.Count && i < cardImages.Count; i++)
        {
            if (i >= cards.Count || cards[i] == null) continue;
            main_cards[i].SetActive(true);
            StartRoutine(CardUtil.AnimateFlipCard(main_cards[i], cardImages[i], cards[i], 0.5f, -2f, 180f));
        }
        yield break;
    }

    public IEnumerator highlightwin(BacRoot round)
    {
        yield return new WaitForSeconds(2.5f);
        updatedata();
        totalcoinsleft = 0;
        if (int.TryParse(round.Winning, out int winning)) StartRoutine(HighlightWinning(winning));
        if (round.PlayerPair == "1") StartRoutine(HighlightWinning2(0));
        if (round.BankerPair == "1") StartRoutine(HighlightWinning2(1));
        for (int i = 0; i < main_cards.Count && i < cardImages.Count; i++)
            StartRoutine(CardUtil.AnimateFlipCard(main_cards[i], cardImages[i], back_card, 0.5f, 2f, 0f));
        GetResult();
        ZeroOwnTexts();
        TotalBet = 0;
        if (TotalBetText.IsAlive()) TotalBetText!.Value = "0";
        ZeroTotals();
        check = false;
        showrecord = false;
        yield return new WaitForSeconds(2f);
        for (int i = 0; i < OwnAmounts.Length; i++) OwnAmounts[i] = 0;
        HideThirdCards();
        if (GameState != null) DrawStrip(GameState);
    }

    private void HideThirdCards()
    {
        for (int i = cardsShownWhileBetting; i < main_cards.Count; i++) if (main_cards[i].IsAlive()) main_cards[i].SetActive(false);
    }

    /// <summary>Blinks the result's highlight four times; a value with no highlight blinks nothing.</summary>
    public IEnumerator HighlightWinning(int n) => Blink(n >= 0 && n < highlights.Count ? highlights[n] : null);

    public IEnumerator HighlightWinning2(int n) => Blink(n >= 0 && n < highlights2.Count ? highlights2[n] : null);

    private static IEnumerator Blink(Node? highlight)
    {
        if (!highlight.IsAlive()) yield break;
        AudioManager._instance?.PlayHighlightWinSound();
        for (int i = 0; i < 4; i++)
        {
            highlight!.SetActive(true);
            yield return new WaitForSeconds(0.5f);
            if (!highlight.IsAlive()) yield break;
            highlight.SetActive(false);
            yield return new WaitForSeconds(0.5f);
            if (!highlight.IsAlive()) yield break;
        }
    }

    protected override void OnResult(TimedBetResult result, BetOutcome outcome)
    {
        // Code 103 with a win reads without the blank after the colon at this table.
        if (result.code == ResultCodes.Lost && outcome == BetOutcome.Won)
        {
            AudioManager._instance?.PlayWinSound();
            ShowPopup("Congratulation!! You Won :" + ResultCodes.Amount(result.win_amount));
        }
        else base.OnResult(result, outcome);
        CoinAnim(outcome == BetOutcome.Won);
    }

    /// <summary>
    /// The coins' way off the table: to the result's gathering point, over the winning area, then
    /// to the seats. A result that names no area sends every coin back to its pool at once.
    /// </summary>
    public void CoinAnim(bool won)
    {
        var area = WinningArea(GameState?.Winning);
        int index = area == null ? -1 : int.Parse(area.Code, System.Globalization.CultureInfo.InvariantCulture);
        if (area == null || area.Area >= m_ColliderList.Count || index >= cariconsforcoins.Count || !cariconsforcoins[index].IsAlive())
        {
            Log.Warning("Result " + (GameState?.Winning ?? "") + " names no area; the table's coins are cleared");
            foreach (var coin in m_DummyObjects) PooledCoin.Release(coin);
            m_DummyObjects.Clear();
            return;
        }
        Log.Info("WINBOBJECT NAME::" + m_ColliderList[area.Area].Name);
        CollectCoins(cariconsforcoins[index]!, m_ColliderList[area.Area], won);
    }
}
