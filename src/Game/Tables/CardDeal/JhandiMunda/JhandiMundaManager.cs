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
using Casino.Game.Ui;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Tables.CardDeal.JhandiMunda;

/// <summary>
/// The jhandi munda table: six dice with the symbols heart, spade, diamond, club, face and flag,
/// thrown by the server; a stake on a symbol wins when a die shows it. The shared protocol without
/// the card step, the "PLACE BET" banner from the clock, the reveal only once dice are dealt, and its
/// own reveal: the dice spun and landed by their symbols, the symbols blinking, the result and the
/// coins' way to the seats.
/// </summary>
public sealed class JhandiMundaManager : BotTable<JMRootObject>
{
    public const string CustomNamespace = "/jhandi_munda";

    public static readonly TimedTableConfig TableConfig = new()
    {
        Namespace = CustomNamespace,
        ClockRequest = "jhandi_munda_timer",
        ClockEvent = "jhandi_munda_timer",
        StateEvent = "jhandi_munda_status",
        StateHandlerName = "On_Jandi_Munda_statusResponse",
        ListensLeaveTable = true,
        PlaceBet = new(() => Configuration.BaseUrl + JhandiMundaConfig.JhundiMunda_Prediction_PutBet),
        CancelBet = new(() => Configuration.JhandimundaCancelBet, CallClient.WebRequest),
        GetResult = new(() => Configuration.BaseUrl + JhandiMundaConfig.JhandimundaResult),
        RoundIdKey = PrefKeys.JhandiMundaRoundId,
        PlaceBetBanner = BannerTrigger.FirstTick,
        // Every closed state toasts the result already.
        RevealToast = false,
    };

    /// <summary>The state's steps: no card pictures are looked up at this table.</summary>
    private static readonly StateStep[] Steps = [StateStep.Strip, StateStep.Profiles, StateStep.Betting, StateStep.RevealGate];

    // The bet areas, in scene order: a stake lands and counts in its symbol's area. A stake equal to the wallet is affordable.
    public static readonly BetArea Heart = new("Heart", "1", 0, WalletRule.CoversChip, "Insufficient Balance");
    public static readonly BetArea Spade = new("Spade", "2", 1, WalletRule.CoversChip, "Insufficient Balance");
    public static readonly BetArea Diamond = new("Diamond", "3", 2, WalletRule.CoversChip, "Insufficient Balance");
    public static readonly BetArea Club = new("Club", "4", 3, WalletRule.CoversChip, "Insufficient Balance");
    public static readonly BetArea Face = new("Face", "5", 4, WalletRule.CoversChip, "Insufficient Balance");
    public static readonly BetArea Flag = new("Flag", "6", 5, WalletRule.CoversChip, "Insufficient Balance");

    public static readonly BetArea[] Areas = [Heart, Spade, Diamond, Club, Face, Flag];

    /// <summary>The symbol a server text names (1 to 6), or 0.</summary>
    public static int Symbol(string? code) => code is { Length: 1 } && code[0] is >= '1' and <= '6' ? code[0] - '0' : 0;

    /// <summary>The strip picture of a <c>winning</c> value (symbol - 1), or -1.</summary>
    public static int StripSprite(string? winning) => Symbol(winning) - 1;

    /// <summary>The most bytes of a bot's picture taken.</summary>
    public const long MaxBotPictureBytes = 10L * 1024 * 1024;

    public List<DiceController> m_alldice = [];
    /// <summary>Per symbol (index = symbol - 1), the points where a die showing it comes to rest.</summary>
    public List<Node>[] cardslocations = [[], [], [], [], [], []];
    /// <summary>The symbols of the current throw, in <c>game_cards</c> order.</summary>
    public List<int> winners = [];
    /// <summary>Where collected coins gather.</summary>
    public Node? model;
    /// <summary>The highlight of each symbol's area, in area order.</summary>
    public List<Node?> highlights = [];
    public List<Image> lastwinningimagestoshow = [];
    public List<Sprite?> lastwinningsprite = [];
    public int totalcoinsleft;
    public bool start;
    public int poolSize = 50;

    public List<Node> heartcardslocation => cardslocations[0];
    public List<Node> spadescardslocation => cardslocations[1];
    public List<Node> diamondcardslocation => cardslocations[2];
    public List<Node> clubscardslocation => cardslocations[3];
    public List<Node> facecardslocation => cardslocations[4];
    public List<Node> flagcardslocation => cardslocations[5];

    public JMRootObject? jm_data => GameState;

    public TimedBetResult? jm_resultdata => LastResult;

    protected override TimedTableConfig Config => TableConfig;

    protected override IReadOnlyList<StateStep> StateSteps => Steps;

    public override IReadOnlyList<BetArea> BetAreas => Areas;

    protected override bool ShowsBotCoin => true;

    protected override long? BotPictureLimit => MaxBotPictureBytes;

    public void ClickedHeart() => TapArea(Heart);
    public void ClickedSpade() => TapArea(Spade);
    public void ClickedDiamond() => TapArea(Diamond);
    public void ClickedClub() => TapArea(Club);
    public void ClickedFace() => TapArea(Face);
    public void ClickedFlag() => TapArea(Flag);

    protected override void Start()
    {
        base.Start();
        betamount = "10";
        if (btns.Count > 0) PickChip(0);
        SyncChips();
    }

    /// <summary>The kit's chip rule, then the table's own: a chip whose name is no number stays off while betting.</summary>
    public override void SyncChips()
    {
        base.SyncChips();
        FindLastInteractableButton(ChipSync.Value(Prefs.GetString(PrefKeys.Wallet)));
    }

    /// <summary>Chips by wallet from the last to the first, only while the window is open (all chips stay off outside it).</summary>
    public void FindLastInteractableButton(decimal? wallet)
    {
        if (!gamestart || wallet is not { } money) return;
        for (int i = btns.Count - 1; i >= 0; i--)
            if (btns[i].IsAlive()) btns[i].Interactable = ChipSync.Value(btns[i].Node.Name) is { } v && money >= v;
    }

    public override void Stopshowwait()
    {
        if (gamestart) return;
        foreach (var b in btns) if (b.IsAlive()) b.Interactable = true;
        Invoke(() => AudioManager._instance?.PlayPlaceBetSound(), 0.5f, "PlaceBetSound");
        base.Stopshowwait();
    }

    protected override bool MayReveal(JMRootObject s) => s.game_cards.Count > 0;

    protected override void OnClosedState(JMRootObject s) =>
        CommonUtil.ShowToast("winning: " + s.Winning + " , Game Id: " + s.RoundId);

    protected override void OnBettingOpened()
    {
        // A round whose result never came leaves its dice and coins until the next one opens.
        HideDice();
        ClearCoins();
        base.OnBettingOpened();
    }

    public override void ResetAmounts(bool isSameGame)
    {
        base.ResetAmounts(isSameGame);
        if (isSameGame) return;
        TotalBet = 0;
        if (TotalBetText.IsAlive()) TotalBetText!.Value = "0";
    }

    public override void ShowLast10Win(JMRootObject s)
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

    // ---- Reveal ----

    protected override IEnumerator Reveal()
    {
        start = false;
        yield return cardanim(GameState!);
    }

    /// <summary>The dice spun for a second, then each die of the throw landed by its symbol, then the highlights.</summary>
    public IEnumerator cardanim(JMRootObject round)
    {
        winners.Clear();
        var random = Kit.Random;
        foreach (var die in m_alldice)
        {
            if (!die.IsAlive()) continue;
            die.Node.SetActive(true);
            var spin = new Vector3(random.Next(360), random.Next(360), random.Next(360));
            die.Node.DOKill();
            die.Node.DOLocalRotate(spin, 0.5f, RotateMode.FastBeyond360).SetLoops(2);
        }
        yield return new WaitForSeconds(1f);
        foreach (var text in round.CardTexts)
            if (Symbol(text) is > 0 and var symbol) winners.Add(symbol);
        for (int i = 0; i < winners.Count && i < m_alldice.Count; i++)
        {
            var die = m_alldice[i];
            if (!die.IsAlive()) continue;
            die.Node.SetActive(true);
            var points = cardslocations[winners[i] - 1];
            die.Node.DOKill();
            if (points.Count > 0)
            {
                die.Node.SetParent(points[random.Next(points.Count)], worldPositionStays: true);
                die.Node.DOLocalMove(Vector3.Zero, 1f).SetEase(Ease.OutQuad);
            }
            die.SetDiceSide(winners[i]);
        }
        Invoke(() => SetHighlighter(round), 1f, nameof(SetHighlighter));
    }

    /// <summary>Each dealt die's symbol area, once per die (a symbol thrown twice counts twice), then the round's end.</summary>
    public void SetHighlighter(JMRootObject round)
    {
        var chosen = new List<Node>();
        foreach (var text in round.CardTexts)
        {
            int area = Symbol(text) - 1;
            if (area >= 0 && area < highlights.Count && highlights[area].IsAlive()) chosen.Add(highlights[area]!);
        }
        StartRoutine(highlightwin(chosen));
    }

    public IEnumerator highlightwin(List<Node> chosen)
    {
        updatedata();
        AudioManager._instance?.PlayHighlightWinSound();
        for (int n = 0; n < 4; n++)
        {
            foreach (var h in chosen) if (h.IsAlive()) h.SetActive(true);
            yield return new WaitForSeconds(0.5f);
            foreach (var h in chosen) if (h.IsAlive()) h.SetActive(false);
            if (n < 3) yield return new WaitForSeconds(0.5f);
        }
        totalcoinsleft = 0;
        GetResult();
        ZeroOwnTexts();
        showrecord = false;
        ZeroTotals();
        check = false;
        yield return new WaitForSeconds(2f);
        for (int i = 0; i < OwnAmounts.Length; i++) OwnAmounts[i] = 0;
        if (GameState != null) ShowLast10Win(GameState);
    }

    private void HideDice()
    {
        foreach (var die in m_alldice)
        {
            if (!die.IsAlive()) continue;
            die.SetOriginalPosition();
            die.Node.SetActive(false);
        }
    }

    protected override void OnResult(TimedBetResult result, BetOutcome outcome)
    {
        HideDice();
        base.OnResult(result, outcome);
        CoinAnim(outcome == BetOutcome.Won);
    }

    /// <summary>
    /// Every coin to the gathering point, on to the point the gathering node names, then ten to the
    /// player when won and the rest to the bots' seats.
    /// </summary>
    public void CoinAnim(bool won)
    {
        if (!model.IsAlive()) return;
        var gather = model!;
        var onward = gather.LocalPosition;
        int toPlayer = 0;
        var random = Kit.Random;
        foreach (var coin in m_DummyObjects.ToArray())
        {
            if (!coin.IsAlive()) continue;
            coin.DOKill();
            Kit.Flights?.Cancel(coin);
            coin.LocalScale = LandedScale;
            coin.SetParent(gather, worldPositionStays: true);
            Node seat;
            if (won && toPlayer < 10 && userprofile.IsAlive())
            {
                seat = userprofile!;
                toPlayer++;
            }
            else if (profiles.Count > 0) seat = profiles[random.Next(profiles.Count)];
            else seat = gather;
            var first = 0.5f + (float)random.NextDouble() * 0.4f;
            coin.DOLocalMove(Vector3.Zero, first).OnComplete(() =>
            {
                if (!coin.IsAlive()) return;
                coin.DOLocalMove(onward, 0.7f).OnComplete(() =>
                {
                    if (!coin.IsAlive()) return;
                    coin.SetParent(seat, worldPositionStays: true);
                    coin.DOLocalMove(Vector3.Zero, 0.7f).OnComplete(() =>
                    {
                        m_DummyObjects.Remove(coin);
                        PooledCoin.Release(coin);
                    });
                });
            });
        }
        m_DummyObjects.RemoveAll(c => !c.IsAlive());
    }
}
