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

namespace Casino.Game.Tables.Reveal.ColorPrediction;

/// <summary>
/// The colour-prediction wheel: stakes on the numbers 0 to 9 and on three colours, a wheel that
/// spins onto the server's number. The kit's chips, cancel and popup without bots or area
/// totals; its own state handling (a clock request before each state, the round end once per
/// round id) and its own coins, which land only once the server took the stake.
/// </summary>
public sealed class ColorPredicationManager : KitTable<CPRoot>
{
    public const string CustomNamespace = "/color_prediction";

    public static readonly TimedTableConfig TableConfig = new()
    {
        Namespace = CustomNamespace,
        ClockRequest = "color_prediction_timer",
        ClockEvent = "color_prediction_timer",
        StateEvent = "color_prediction_status",
        StateHandlerName = "OnColor_Prediction_statusResponse",
        PlaceBet = new(() => Configuration.Color_Prediction_PutBet, CallClient.Json),
        CancelBet = new(() => Configuration.ColorPredicationCancelBet, CallClient.WebRequest),
        GetResult = new(() => Configuration.ColorPredictionResult),
        RoundIdKey = PrefKeys.ColourPredictionRoundId,
        PlaceBetBanner = BannerTrigger.None,
        RefusalCodes = [],
        // 103 is a loss here whatever it carries.
        PaysOn103 = false,
    };

    private static readonly StateStep[] Steps = [StateStep.Table];

    /// <summary>The targets: the code is the target's index in <see cref="KitTable{TState}.m_ColliderList"/>.</summary>
    public static readonly BetArea[] Areas =
    [
        .. Enumerable.Range(0, ColorPredictionContract.NumberCount).Select(n =>
        {
            var code = n.ToString(CultureInfo.InvariantCulture);
            return new BetArea("Number" + code, code, n);
        }),
        new BetArea("Green", ColorPredictionContract.Green, 10),
        new BetArea("Violet", ColorPredictionContract.Violet, 11),
        new BetArea("Red", ColorPredictionContract.Red, 12),
    ];

    // The wheel and what it shows.
    public WheelAnimator? wheelanim;
    /// <summary>One highlight per wheel segment, by drawn number.</summary>
    public List<Node?> winHighlight = [];

    // The player's seat and coins.
    public Node? Userprofile;
    /// <summary>The coin template of each chip, in chip order.</summary>
    public List<ObjectPoolUtil> coins = [];
    public List<Node> m_DummyObjects = [];

    // The strip of last results: an image and a text per entry, a sprite per drawn number.
    public List<Image> lastwinningimagestoshow = [];
    public List<Text> lastwinning = [];
    public List<Sprite?> lastwinningimages = [];
    public List<string> lastwinningdata = [];
    /// <summary>Shown on the strip until its first entry is written.</summary>
    public Node? stripEmpty;
    /// <summary>The history panel's entries, newest first.</summary>
    public List<Image> historyballs = [];
    public List<Text> historytexts = [];

    public bool IsConnection => Link is { IsConnected: true };
    public bool GameEnded;

    public ColorPredictionBetResult? cpresultdata => LastResult as ColorPredictionBetResult;

    public CPRoot? game_data => GameState;

    /// <summary>Round ends run so far, one per round id; the tests read it.</summary>
    public int RoundEnds { get; private set; }

    /// <summary>Result requests sent so far; the tests read it.</summary>
    public int ResultRequests { get; private set; }

    private string _endedRound = "";
    private string _seenRound = "";

    protected override TimedTableConfig Config => TableConfig;

    protected override IReadOnlyList<StateStep> StateSteps => Steps;

    public override IReadOnlyList<BetArea> BetAreas => Areas;

    protected override bool CountsStakeInTotal => false;

    protected override void OnOpening()
    {
        Kit.Flights = GetComponent<CoinFlights>() ?? Node.AddComponent(new CoinFlights());
    }

    protected override void Start()
    {
        foreach (var pool in coins) if (pool.IsAlive()) pool.InitializePool(10);
        base.Start();
    }

    // ---- Socket ----

    public override void OnDisconnected(string reason)
    {
        // The link comes back by itself; only what plays now stops.
        AudioManager._instance?.StopEffect();
        Log.Info("Colour prediction link dropped: " + reason);
    }

    // ---- Clock ----

    public override void Stopshowwait()
    {
        if (gamestart) return;
        gamestart = true;
        AudioManager._instance?.PlayPlaceBetSound();
        ShowBanner("PLACE BET");
        AudioManager._instance?.PlayPlaceBetSound();
        SyncChips();
    }

    // ---- State ----

    /// <summary>Every state: the clock request first, the header, then betting or the round's end.</summary>
    protected override void TableStep(CPRoot s)
    {
        GetTimer();
        GameEnded = false;
        if (UserName.IsAlive()) UserName!.Value = Prefs.GetString(PrefKeys.Name);
        ShowWallet();
        if (ProfilePicture.IsAlive() && Casino.Game.Account.SpriteManager.Instance?.profile_image is { } picture) ProfilePicture!.Sprite = picture;
        if (s.RoundId != _seenRound)
        {
            // A new round's stake starts from nothing, whatever became of the last one's end.
            _seenRound = s.RoundId;
            TotalBet = 0;
            if (TotalBetText.IsAlive()) TotalBetText!.Value = "0";
        }
        if (s.Status == "0")
        {
            if (reconnected)
            {
                reconnected = false;
                GameEnded = false;
                if (Prefs.GetString(PrefKeys.ColourPredictionRoundId) != s.RoundId) ClearCoins();
            }
            Prefs.SetString(PrefKeys.ColourPredictionRoundId, s.RoundId);
            return;
        }
        // A repeated end state of a round replays nothing: one wheel, one result, one wallet refresh.
        if (s.RoundId == _endedRound)
        {
            Log.Info("Round " + s.RoundId + " already ended here; state kept");
            return;
        }
        _endedRound = s.RoundId;
        CommonUtil.ShowToast("winning: " + s.Winning + " , Game Id: " + s.RoundId);
        RoundEnds++;
        if (timertext.IsAlive()) timertext!.Value = "0";
        GameEnded = true;
        gamestart = false;
        SyncChips();
        AudioManager._instance?.PlayStopBetSound();
        ShowBanner("STOP BET");
        // The coins lying now are this round's; a next round that opens early keeps its own.
        StartRoutine(Wheel(s.RoundId, s.Winning, [.. m_DummyObjects]));
    }

    /// <summary>The wheel routine, timed from the end state: spin at 2 s, hold and blink at 4 s, rest at 8 s.</summary>
    public IEnumerator Wheel(string roundId, string winning, List<Node> roundCoins)
    {
        if (timertext.IsAlive()) timertext!.Value = "0";
        int? number = WinningIndex(winning, winHighlight.Count);
        if (number == null) Log.Warning("Drawn value " + winning + " names no segment; the wheel stays as it is");
        yield return new WaitForSeconds(2f);
        AudioManager._instance?.PlayWheelSound();
        if (number is { } n && wheelanim.IsAlive()) wheelanim!.SetInteger("winning", n);
        yield return new WaitForSeconds(2f);
        if (wheelanim.IsAlive()) wheelanim!.speed = 0;
        if (number is { } lit) StartRoutine(Blink(winHighlight[lit]));
        StartRoutine(Settle(roundId, roundCoins));
        if (GameState != null) ShowLast10Win(GameState);
        GameEnded = false;
        yield return new WaitForSeconds(4f);
        if (wheelanim.IsAlive())
        {
            wheelanim!.SetInteger("winning", -1);
            wheelanim.speed = 1;
        }
    }

    /// <summary>The drawn value as a segment index, or null when the scene has no such segment.</summary>
    public static int? WinningIndex(string? winning, int segments) =>
        int.TryParse(winning, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 0 && n < segments ? n : null;

    private static IEnumerator Blink(Node? highlight)
    {
        AudioManager._instance?.PlayHighlightWinSound();
        for (int i = 0; i < 3; i++)
        {
            if (highlight.IsAlive()) highlight!.SetActive(true);
            yield return new WaitForSeconds(0.5f);
            if (highlight.IsAlive()) highlight!.SetActive(false);
            yield return new WaitForSeconds(0.5f);
        }
    }

    /// <summary>The result and the wallet three seconds on, the coins a second later.</summary>
    private IEnumerator Settle(string roundId, List<Node> roundCoins)
    {
        yield return new WaitForSeconds(3f);
        ResultRequests++;
        GetResult(roundId);
        updatedata();
        yield return new WaitForSeconds(1f);
        foreach (var coin in roundCoins)
        {
            if (!m_DummyObjects.Remove(coin)) continue;
            Kit.Flights?.Cancel(coin);
            PooledCoin.Release(coin);
        }
    }

    public override void updateprofile(CPRoot s) { }

    // ---- Strip and history ----

    public override void ShowLast10Win(CPRoot s)
    {
        lastwinningdata.Clear();
        lastwinningdata.AddRange(s.History);
        for (int i = 0; i < lastwinning.Count && i < lastwinningdata.Count; i++)
        {
            var result = lastwinningdata[i];
            if (WinningIndex(result, lastwinningimages.Count) is not { } k)
            {
                Log.Info("Strip entry " + result + " names no picture; skipped");
                continue;
            }
            if (i < lastwinningimagestoshow.Count && lastwinningimagestoshow[i].IsAlive())
            {
                lastwinningimagestoshow[i].Sprite = lastwinningimages[k];
                lastwinningimagestoshow[i].Node.SetActive(true);
            }
            if (lastwinning[i].IsAlive()) lastwinning[i].Value = result;
            if (stripEmpty.IsAlive()) stripEmpty!.SetActive(false);
        }
    }

    /// <summary>The history panel, once a round has been drawn here.</summary>
    public void showhistory(Node panel)
    {
        if (lastwinningdata.Count == 0)
        {
            CommonUtil.ShowToast("Please play atleast 1 round to view winning history");
            return;
        }
        if (!panel.IsAlive()) return;
        for (int i = 0; i < historyballs.Count; i++)
        {
            int? k = i < lastwinningdata.Count ? WinningIndex(lastwinningdata[i], lastwinningimages.Count) : null;
            if (historyballs[i].IsAlive())
            {
                historyballs[i].Node.SetActive(k != null);
                if (k is { } n) historyballs[i].Sprite = lastwinningimages[n];
            }
            if (k != null && i < historytexts.Count && historytexts[i].IsAlive()) historytexts[i].Value = lastwinningdata[i];
        }
        panel.SetActive(!panel.ActiveSelf);
    }

    // ---- Bets ----

    /// <summary>A tap on a target, with its code.</summary>
    public void placebet(string code)
    {
        if (betamount == "0")
        {
            CommonUtil.ShowToast("Insufficient Balance");
            return;
        }
        if (!gamestart)
        {
            CommonUtil.ShowToast("Please wait for the round to start");
            return;
        }
        var area = Areas.FirstOrDefault(a => a.Code == code);
        if (area == null)
        {
            Log.Warning("No target for code " + code);
            return;
        }
        bet = code;
        StartRoutine(PlaceBet(area, betamount, RoundId, null));
    }

    protected override string? RefusalText(JsonResponse reply) =>
        reply.code == ColorPredictionContract.RepeatedColourCode ? ColorPredictionContract.RepeatedColourMessage : reply.message ?? "";

    /// <summary>Only a stake the server took lands: a copy of the chip's coin from the seat onto the target.</summary>
    protected override void OnBetAccepted(BetArea area, decimal stake)
    {
        base.OnBetAccepted(area, stake);
        if (num < 0 || num >= coins.Count || !coins[num].IsAlive() || !Userprofile.IsAlive()) return;
        if (area.Area < 0 || area.Area >= m_ColliderList.Count) return;
        var coin = coins[num].GetObject();
        coin.SetParent(Userprofile!, worldPositionStays: false);
        coin.LocalPosition = Vector3.Zero;
        AudioManager._instance?.PlayCoinDrop();
        m_DummyObjects.Add(coin);
        Kit.Land(coin, m_ColliderList[area.Area], Vector3.One, new Vector3(0.8f, 0.8f, 1f));
    }

    protected override void OnCancelled()
    {
        base.OnCancelled();
        ClearCoins();
    }

    /// <summary>Every coin on the table goes back to its pool.</summary>
    protected override void ClearCoins()
    {
        foreach (var coin in m_DummyObjects)
        {
            Kit.Flights?.Cancel(coin);
            PooledCoin.Release(coin);
        }
        m_DummyObjects.Clear();
    }

    // The reveal of the kit is not this table's: the round end above runs instead.
    protected override IEnumerator Reveal() { yield break; }

    protected override void Teardown()
    {
        base.Teardown();
        AudioManager._instance?.StopEffect();
    }
}
