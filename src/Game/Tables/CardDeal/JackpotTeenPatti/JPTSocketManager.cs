using System.Collections;
using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Scheduling;
using Casino.Engine.Tweens;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Tables.Kit;
using Casino.Game.Ui;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Tables.CardDeal.JackpotTeenPatti;

/// <summary>
/// The jackpot teen patti table: three cards dealt by the server, bets on the hand's class. The
/// kit without bots or coins: states are handled only while its betting window is open, the first
/// state with status "1" reveals, the area totals are the server's, and a resume changes nothing.
/// </summary>
public sealed class JPTSocketManager : KitTable<jktRoot>
{
    public static readonly TimedTableConfig TableConfig = new()
    {
        Namespace = JackpotTeenPattiConfig.CustomNamespace,
        ClockRequest = "jackpot_timer",
        ClockEvent = "jackpot_timer",
        StateEvent = "jackpot_status",
        StateHandlerName = "OnJackpot_TeenPAtti_statusResponse",
        PlaceBet = new(() => Configuration.BaseUrl + JackpotTeenPattiConfig.JackpotTeenPattiPutBet),
        CancelBet = new(() => Configuration.JackpotpattiCancelBet, CallClient.WebRequest),
        GetResult = new(() => Configuration.BaseUrl + JackpotTeenPattiConfig.JackpotTeenPattiResult),
        RoundIdKey = PrefKeys.JackpotTeenPattiRoundId,
        Gate = RevealGate.FirstResultState,
        Resume = ResumeKind.Nothing,
        PlaceBetBanner = BannerTrigger.FirstTick,
        StatesOnlyWhileOpen = true,
    };

    private static readonly StateStep[] Steps = [StateStep.Stakes, StateStep.RevealGate];

    // One area per hand class; the index is the class less one, for stakes, totals and highlights alike.
    public static readonly BetArea HighCard = new("HighCard", "1", 0);
    public static readonly BetArea Pair = new("Pair", "2", 1);
    public static readonly BetArea Colour = new("Colour", "3", 2);
    public static readonly BetArea Sequence = new("Sequence", "4", 3);
    public static readonly BetArea PureSequence = new("PureSequence", "5", 4);
    public static readonly BetArea Set = new("Set", "6", 5);

    public static readonly BetArea[] Areas = [HighCard, Pair, Colour, Sequence, PureSequence, Set];

    /// <summary>The strip's text of each class, "1" to "6".</summary>
    public static readonly string[] StripTexts = ["HIGH", "PAIR", "COLOR", "SEQ", "PURE SEQ", "SET"];

    /// <summary>The strip text of a <c>winning</c> value, or null when it names no class.</summary>
    public static string? ShowText(string? winning) =>
        int.TryParse(winning, NumberStyles.Integer, CultureInfo.InvariantCulture, out int k) && k >= 1 && k <= StripTexts.Length ? StripTexts[k - 1] : null;

    /// <summary>Highlights, index = hand class less one.</summary>
    public List<Node?> highlights = [];
    /// <summary>The three cards on the table and their pictures.</summary>
    public List<Node> cardsRotateList = [];
    public List<Image> cardImages = [];
    public List<Sprite?> cardsSpriteList = [];
    public Sprite? back_Card;
    /// <summary>Strip objects, each with a text.</summary>
    public List<Text> lastwinningimagestoshow = [];
    /// <summary>Shown on the strip until its first entry is written.</summary>
    public Node? stripEmpty;
    /// <summary>The bet buttons, one per hand class in class order.</summary>
    public List<Button> betButtons = [];
    /// <summary>Hidden at the first reveal and never shown again.</summary>
    public Node? putbetanim;
    public bool GameEnded;

    /// <summary>Finds a card picture by the server's card text.</summary>
    public Func<string, Sprite?> allcards = _ => null;

    public jktRoot? game_data => GameState;

    public JTPBetResult? resultdata => LastResult as JTPBetResult;

    protected override TimedTableConfig Config => TableConfig;

    protected override IReadOnlyList<StateStep> StateSteps => Steps;

    public override IReadOnlyList<BetArea> BetAreas => Areas;

    protected override bool CountsStakeInTotal => false;

    /// <summary>A tap on a bet button: the same checks as the bet, then the button's pulse and the bet.</summary>
    public void placebetanim(Button button, string code)
    {
        if (!MayBet()) return;
        if (button.IsAlive())
        {
            var node = button.Node;
            node.DOKill();
            node.LocalScale = Vector3.One;
            node.DOScale(new Vector3(1.06f, 1.06f, 1f), 0.12f).OnComplete(() =>
            {
                if (node.IsAlive()) node.DOScale(Vector3.One, 0.12f);
            });
        }
        PlaceBet(code);
    }

    /// <summary>Places a bet on a hand class; it checks the stake and the window itself, whoever calls it.</summary>
    public void PlaceBet(string code)
    {
        if (!MayBet()) return;
        var area = Areas.FirstOrDefault(a => a.Code == code);
        if (area == null)
        {
            Log.Warning("No bet area for code " + code);
            return;
        }
        bet = code;
        Log.Info("RES_Check + API-Call + PlaceBet");
        StartRoutine(PlaceBet(area, betamount, RoundId, null));
    }

    private bool MayBet()
    {
        if (betamount == "0")
        {
            CommonUtil.ShowToast("Insuffiecient Balance");
            return false;
        }
        if (!gamestart || Status != "0")
        {
            CommonUtil.ShowToast("Please wait for the round to start");
            return false;
        }
        return true;
    }

    protected override void OnBetAccepted(BetArea area, decimal stake)
    {
        base.OnBetAccepted(area, stake);
        AudioManager._instance?.PlayCoinDrop();
    }

    public override void ResetAmounts(bool isSameGame)
    {
        if (!isSameGame)
        {
            base.ResetAmounts(false);
            return;
        }
        var totals = GameState?.Totals ?? [];
        for (int i = 0; i < m_colidertext.Count && i < totals.Count; i++)
            if (m_colidertext[i].IsAlive()) m_colidertext[i].Value = string.IsNullOrWhiteSpace(totals[i]) ? "0" : totals[i]!.Trim();
    }

    // Bots and the strip are not part of this table's states.
    public override void updateprofile(jktRoot s) { }

    /// <summary>The strip from the last state; the total bet returns to 0 with it.</summary>
    public override void ShowLast10Win(jktRoot s)
    {
        TotalBet = 0;
        if (TotalBetText.IsAlive()) TotalBetText!.Value = "0";
        var history = s.History;
        for (int i = 0; i < history.Count && i < lastwinningimagestoshow.Count; i++)
        {
            if (ShowText(history[i]) is not { } text)
            {
                Log.Info("Default: Value is out of range");
                continue;
            }
            if (!lastwinningimagestoshow[i].IsAlive()) continue;
            lastwinningimagestoshow[i].Value = text;
            lastwinningimagestoshow[i].Node.Parent?.SetActive(true);
            if (stripEmpty.IsAlive()) stripEmpty!.SetActive(false);
        }
    }

    protected override IEnumerator gameover()
    {
        if (timertext.IsAlive()) timertext!.Value = "0";
        if (putbetanim.IsAlive()) putbetanim!.SetActive(false);
        GameEnded = true;
        yield return base.gameover();
    }

    protected override IEnumerator Reveal()
    {
        var round = GameState!;
        var texts = round.CardTexts;
        cardsSpriteList.Clear();
        for (int i = 0; i < cardsRotateList.Count && i < cardImages.Count; i++)
        {
            var text = i < texts.Count ? texts[i].ToLowerInvariant() : "";
            Log.Info("My Card " + text);
            var sprite = text.Length > 0 ? allcards(text) : null;
            cardsSpriteList.Add(sprite);
            if (sprite == null)
            {
                Log.Info("RES_CHECK Card not found: " + text);
                continue;
            }
            StartRoutine(CardUtil.AnimateFlipCard(cardsRotateList[i], cardImages[i], sprite, 0.3f, -2f, 180f));
        }
        int k = int.TryParse(round.Winning, NumberStyles.Integer, CultureInfo.InvariantCulture, out int w) ? w - 1 : -1;
        StartRoutine(highlightwin(k >= 0 && k < highlights.Count ? highlights[k] : null));
        yield break;
    }

    public IEnumerator highlightwin(Node? highlight)
    {
        yield return new WaitForSeconds(2.5f);
        updatedata();
        AudioManager._instance?.PlayHighlightWinSound();
        for (int i = 0; i < 4; i++)
        {
            if (highlight.IsAlive()) highlight!.SetActive(true);
            yield return new WaitForSeconds(0.5f);
            if (highlight.IsAlive()) highlight!.SetActive(false);
            yield return new WaitForSeconds(0.5f);
        }
        GetResult();
        ZeroOwnTexts();
        ZeroTotals();
        cardsSpriteList.Clear();
        yield return new WaitForSeconds(2f);
        for (int i = 0; i < cardsRotateList.Count && i < cardImages.Count; i++)
            StartRoutine(CardUtil.AnimateFlipCard(cardsRotateList[i], cardImages[i], back_Card, 0.3f, 2f, 0f));
        if (GameState != null) ShowLast10Win(GameState);
    }

    protected override void OnResult(TimedBetResult result, BetOutcome outcome)
    {
        base.OnResult(result, outcome);
        if (GameState != null) ShowLast10Win(GameState);
    }

    /// <summary>The one exit that also stops every routine and says so.</summary>
    public new void Disconnect()
    {
        StopAllRoutines();
        Log.Info("Disconnected: ");
        base.Disconnect();
    }
}
