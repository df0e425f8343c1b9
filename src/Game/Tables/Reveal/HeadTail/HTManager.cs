using System.Collections;
using System.Globalization;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Platform;
using Casino.Engine.Render;
using Casino.Engine.Scheduling;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Tables.Kit;
using Casino.Game.Ui;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Tables.Reveal.HeadTail;

/// <summary>
/// The head and tail table: a coin tossed by the server each round, bets on the side it lands on.
/// The player's stakes come from the server's state (each socket is sent its own player's), the
/// player's coin lands before the server answers and goes back with its stake if the bet is not
/// taken, large amounts read with "k", and the table reconnects when the app comes back.
/// </summary>
public sealed class HTManager : BotTable<HTRootObject>
{
    public const string CustomNamespace = "/head_tail";

    public static readonly TimedTableConfig TableConfig = new()
    {
        Namespace = CustomNamespace,
        ClockRequest = "head_tail_timer",
        ClockEvent = "head_tail_timer",
        StateEvent = "head_tail_status",
        StateHandlerName = "OnHead_Tail_statusResponse",
        PlaceBet = new(() => Configuration.BaseUrl + HeadTailConfig.HeadTailPutBet),
        CancelBet = new(() => Configuration.HeadTailCancelBet, CallClient.WebRequest),
        GetResult = new(() => Configuration.BaseUrl + HeadTailConfig.HeadTailResult),
        RoundIdKey = PrefKeys.HeadTailRoundId,
        Gate = RevealGate.FirstClosedState,
        RefusalCodes = [406],
        PaysOn103 = false,
        PlaceBetBanner = BannerTrigger.None,
        RevealToast = false,
        HandshakeAuth = true,
    };

    // One index for landing and counting: a stake on a side lands and counts on that side.
    public static readonly BetArea Head = new("Head", "0", 0);
    public static readonly BetArea Tail = new("Tail", "1", 1);

    public static readonly BetArea[] Areas = [Head, Tail];

    /// <summary>This table's order: the seats, the strip on the first state, then its own betting and reveal step.</summary>
    public static readonly StateStep[] Steps = [StateStep.Profiles, StateStep.Strip, StateStep.Table];

    /// <summary>
    /// An amount as the table writes it: 1,000 to 9,999 in thousands with one decimal and "k"
    /// (2.5k, 1.0k), from 10,000 with at most one decimal (25k, 12.3k); anything else as it came.
    /// </summary>
    public static string FormatNumber(string? text)
    {
        if (!decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n)) return text ?? "";
        if (n >= 10_000m) return (n / 1000m).ToString("0.#", CultureInfo.InvariantCulture) + "k";
        if (n >= 1_000m) return (n / 1000m).ToString("0.0", CultureInfo.InvariantCulture) + "k";
        return text!;
    }

    /// <summary>The strip picture of a <c>winning</c> value: 0 head, 1 for anything else.</summary>
    public static int StripSprite(string? winning) => winning == Head.Code ? 0 : 1;

    // The toss and what the round leaves on the felt.
    public CoinToss? anim;
    public Node? head;
    public Node? tail;
    public Node? dummycoin;
    public Node? dummycointail;
    public Node? m_coinMoveposition;
    public List<Image> lastwinningdata = [];
    public List<Sprite?> HT_Listsprites = [];
    /// <summary>Objects of the scene that leave with the table's coins.</summary>
    public List<Node> headobj = [];
    public List<Node> tailobj = [];

    public bool GameEnded;
    public bool showlastdata;
    public bool click;

    public HeadAndtailBetResult? HeadTailsdata => LastResult as HeadAndtailBetResult;

    public HTRootObject? HTData => GameState;

    public Text? headamount => ownTexts.Count > Head.Area ? ownTexts[Head.Area] : null;
    public Text? tailamount => ownTexts.Count > Tail.Area ? ownTexts[Tail.Area] : null;
    public decimal headint => OwnAmounts.Length > Head.Area ? OwnAmounts[Head.Area] : 0;
    public decimal tailint => OwnAmounts.Length > Tail.Area ? OwnAmounts[Tail.Area] : 0;

    /// <summary>Bets posted and not answered yet: while there are any, the stakes on screen are the device's own.</summary>
    public int BetsInFlight { get; private set; }

    /// <summary>Reveals started; the tests read it.</summary>
    public int Reveals { get; private set; }

    protected override TimedTableConfig Config => TableConfig;

    protected override IReadOnlyList<StateStep> StateSteps => Steps;

    public override IReadOnlyList<BetArea> BetAreas => Areas;

    protected override bool ShowsBotCoin => true;

    protected override bool PlayerCoinSound => false;

    private IAppLifecycle? _lifecycle;

    // ---- Opening and teardown ----

    protected override void OnEnable()
    {
        base.OnEnable();
        _lifecycle = World!.GetService<IAppLifecycle>();
        if (_lifecycle != null) _lifecycle.Resumed += RefreshChipsOnResume;
    }

    protected override void Teardown()
    {
        if (_lifecycle != null) _lifecycle.Resumed -= RefreshChipsOnResume;
        _lifecycle = null;
        base.Teardown();
    }

    // The protocol reconnects first (its handler came earlier); the chips follow the stored wallet.
    private void RefreshChipsOnResume() => SyncChips();

    protected override void OnClockRequest() => GameEnded = false;

    protected override string WalletShown(string stored) => WalletLine(stored);

    /// <summary>The header's wallet: abbreviated only above 10,000, otherwise as stored.</summary>
    public static string WalletLine(string stored) =>
        decimal.TryParse(stored, NumberStyles.Float, CultureInfo.InvariantCulture, out var w) && w > 10_000m ? FormatNumber(stored) : stored;

    protected override string BotCoinText(string coin) => FormatNumber(coin);

    // ---- Clock and state ----

    /// <summary>The first tick of the screen's life opens the chips for good: only the round's status gates a bet afterwards.</summary>
    public override void Stopshowwait()
    {
        if (gamestart) return;
        if (GameState != null) DrawStrip(GameState);
        foreach (var b in btns) if (b.IsAlive()) b.Interactable = true;
        base.Stopshowwait();
    }

    public override void ShowLast10Win(HTRootObject s)
    {
        if (showlastdata) return;
        showlastdata = true;
        DrawStrip(s);
    }

    private void DrawStrip(HTRootObject s)
    {
        var history = s.History;
        for (int i = 0; i < history.Count && i < lastwinningdata.Count; i++)
        {
            int sprite = StripSprite(history[i]);
            if (sprite >= HT_Listsprites.Count || !lastwinningdata[i].IsAlive()) continue;
            lastwinningdata[i].Sprite = HT_Listsprites[sprite];
            lastwinningdata[i].Node.SetActive(true);
        }
    }

    public override void updateprofile(HTRootObject s)
    {
        click = true;
        base.updateprofile(s);
    }

    protected override void TableStep(HTRootObject s)
    {
        if (s.Status == "0")
        {
            if (reconnected)
            {
                ClearCoins();
                reconnected = false;
                GameEnded = false;
            }
            Prefs.SetString(PrefKeys.HeadTailRoundId, s.RoundId);
            ShowServerStakes(s);
            if (online) return;
            online = true;
            OnBettingOpened();
            return;
        }
        if (!online) return;
        online = false;
        Kit.StopBet();
        SyncChips();
        GameEnded = true;
        _revealed = s;
        Reveals++;
        StartRoutine(gameover());
    }

    /// <summary>
    /// The server's figures of the player's stakes, in the texts and (with no bet of the device
    /// still unanswered) in the counters, so a resumed or re-entered table counts on from them.
    /// </summary>
    private void ShowServerStakes(HTRootObject s)
    {
        if (BetsInFlight > 0) return;
        var mine = new[] { s.my_head_bet, s.my_tail_bet };
        decimal total = 0;
        for (int i = 0; i < mine.Length && i < OwnAmounts.Length; i++)
        {
            if (i < ownTexts.Count && ownTexts[i].IsAlive()) ownTexts[i].Value = mine[i] ?? "0";
            var stake = ChipSync.Value(mine[i] ?? "") ?? 0;
            OwnAmounts[i] = stake;
            total += stake;
        }
        TotalBet = total;
        if (TotalBetText.IsAlive()) TotalBetText!.Value = ChipSync.Text(total);
    }

    protected override void OnBettingOpened()
    {
        AudioManager._instance?.PlayPlaceBetSound();
        ShowBanner("PLACE BET", 2.1f);
        base.OnBettingOpened();
    }

    // ---- Bets ----

    public void ClickedHead() => HandleBet(Head);
    public void ClickedTail() => HandleBet(Tail);

    private void HandleBet(BetArea area)
    {
        if (betamount == "0" || !gamestart || Status != "0") return;
        var wallet = ChipSync.Value(Prefs.GetString(PrefKeys.Wallet)) ?? 0;
        if (wallet < (ChipSync.Value(betamount) ?? 0))
        {
            CommonUtil.ShowToast("Insufficient Balance");
            SyncChips();
            return;
        }
        TapArea(area);
    }

    /// <summary>The stake shows on its side at once, before the server answers.</summary>
    protected override void OnBetSent(BetArea area, decimal stake)
    {
        BetsInFlight++;
        int i = IndexOf(area);
        if (i < 0) return;
        OwnAmounts[i] += stake;
        ShowOwn(i);
        if (area.Area < m_colidertext.Count) GameBetUtil.AddToText(m_colidertext[area.Area], (long)stake);
    }

    protected override void OnBetAccepted(BetArea area, decimal stake)
    {
        BetsInFlight = Math.Max(0, BetsInFlight - 1);
        int i = IndexOf(area);
        if (i >= 0) ShowOwn(i);
    }

    /// <summary>Refused, another code or no reply: the stake comes off its side and its total, as the coin leaves.</summary>
    protected override void OnBetNotTaken(BetArea area, decimal stake, int? code)
    {
        BetsInFlight = Math.Max(0, BetsInFlight - 1);
        int i = IndexOf(area);
        if (i < 0) return;
        OwnAmounts[i] = Math.Max(0, OwnAmounts[i] - stake);
        ShowOwn(i);
        if (area.Area < m_colidertext.Count) GameBetUtil.AddToText(m_colidertext[area.Area], -(long)stake);
    }

    private void ShowOwn(int i)
    {
        if (i < ownTexts.Count && ownTexts[i].IsAlive()) ownTexts[i].Value = ChipSync.Text(OwnAmounts[i]);
    }

    /// <summary>A cancel takes every coin off the table with the stakes.</summary>
    protected override void OnCancelled()
    {
        base.OnCancelled();
        ClearCoins();
    }

    protected override void ClearCoins()
    {
        base.ClearCoins();
        foreach (var o in headobj) if (o.IsAlive()) o.Destroy();
        foreach (var o in tailobj) if (o.IsAlive()) o.Destroy();
        headobj.Clear();
        tailobj.Clear();
    }

    // ---- Reveal ----

    // The round being revealed: the next round's states may come while its reveal still runs.
    private HTRootObject? _revealed;

    /// <summary>"STOP BET" for 2.1 s, then the toss and the round's end.</summary>
    protected override IEnumerator gameover()
    {
        AudioManager._instance?.PlayStopBetSound();
        ShowBanner("STOP BET", 0);
        yield return new WaitForSeconds(2.1f);
        HideBanner();
        yield return Reveal();
    }

    protected override IEnumerator Reveal()
    {
        var round = _revealed ?? GameState!;
        string winning = round.Winning, id = round.RoundId;
        CommonUtil.ShowToast("winning: " + winning + " , Game Id: " + id);
        if (anim.IsAlive())
        {
            anim!.Node.SetActive(true);
            anim.Toss(winning == Head.Code);
        }
        AudioManager._instance?.PlayCoinFlipSound();
        if (dummycoin.IsAlive()) dummycoin!.SetActive(false);
        if (dummycointail.IsAlive()) dummycointail!.SetActive(false);
        if (timertext.IsAlive()) timertext!.Value = "0";
        yield return new WaitForSeconds(3f);

        // The toss ends on the server's side; a side the table does not know leaves the toss as it lies.
        AudioManager._instance?.PlayHighlightWinSound();
        var (highlight, rest) = winning == Head.Code ? (head, dummycoin) : winning == Tail.Code ? (tail, dummycointail) : (null, null);
        if (highlight != null)
        {
            StartRoutine(Blink(highlight));
            if (rest.IsAlive()) rest!.SetActive(true);
            if (anim.IsAlive()) anim!.Node.SetActive(false);
        }
        yield return new WaitForSeconds(2f);

        GetResult(id);
        if (m_coinMoveposition.IsAlive())
            Kit.MoveAllCoinsIntoTop(m_DummyObjects, m_coinMoveposition!, m_ColliderList, winning, headint, tailint, userprofile, profiles, null);
        // Coins with no winning side to go to leave the table at once.
        if (highlight == null) ClearCoins();
        ZeroOwnTexts();
        ZeroTotals();
        yield return new WaitForSeconds(2f);

        for (int i = 0; i < OwnAmounts.Length; i++) OwnAmounts[i] = 0;
        ZeroOwnTexts();
        TotalBet = 0;
        if (TotalBetText.IsAlive()) TotalBetText!.Value = "0";
        if (GameState != null) DrawStrip(GameState);
        GetTimer();
    }

    private static IEnumerator Blink(Node highlight)
    {
        for (int n = 0; n < 3; n++)
        {
            if (highlight.IsAlive()) highlight.SetActive(true);
            yield return new WaitForSeconds(0.5f);
            if (highlight.IsAlive()) highlight.SetActive(false);
            yield return new WaitForSeconds(0.5f);
        }
    }

    /// <summary>Every code refreshes the wallet after the popup (a round without a bet too).</summary>
    protected override void OnResult(TimedBetResult result, BetOutcome outcome)
    {
        base.OnResult(result, outcome);
        Log.Info("Head and tail result code " + result.code.ToString(CultureInfo.InvariantCulture));
        updatedata();
    }
}
