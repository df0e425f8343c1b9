using System.Collections;
using System.Globalization;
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

namespace Casino.Game.Tables.Reveal.SevenUpDown;

/// <summary>
/// The 7 up down table: two dice rolled by the server, bets on their sum being 2 to 6 (down),
/// 8 to 12 (up) or exactly 7. The shared protocol with its own state step (this table reveals on
/// the first closed state and asks for no clock), the kit's chips, bots and coins, and its own
/// reveal: the dice jar shaken and opened on the sum, the winning area lit, the coins' way to the
/// seats and the result.
/// </summary>
#pragma warning disable CS8981 // The table's own name.
public sealed class sevenupdownmanager : BotTable<sevenupdownRootObject>
{
    public const string CustomNamespace = "/seven_up_down";

    public static readonly TimedTableConfig TableConfig = new()
    {
        Namespace = CustomNamespace,
        // The clock comes unasked: nothing is ever emitted under this name.
        ClockRequest = "seven_up_down_timer",
        SendsClockRequest = false,
        ChipsOpenOnTick = false,
        ClockEvent = "seven_up_down_timer",
        StateEvent = "seven_up_down_status",
        StateHandlerName = "Onsevenupdownstatus_statusResponse",
        PlaceBet = new(() => Configuration.BaseUrl + SevenupdownConfig.SevenupDownPlacebet),
        CancelBet = new(() => Configuration.sevenupdownCancelBet, CallClient.WebRequest),
        GetResult = new(() => Configuration.SevenUpDownResult),
        RoundIdKey = PrefKeys.SevenUpDownRoundId,
        Gate = RevealGate.FirstClosedState,
        Resume = ResumeKind.Nothing,
        RefusalCodes = [],
        SilentRefusalCodes = [406],
        ToastsOtherRefusals = true,
        PaysOn103 = false,
        PlaceBetBanner = BannerTrigger.None,
        RevealToast = false,
        CoinAfterAcceptance = true,
    };

    // One order for the colliders, the area totals and the player's texts: down, up, seven, as the codes.
    public static readonly BetArea Down = new("Down", "0", 0);
    public static readonly BetArea Up = new("Up", "1", 1);
    public static readonly BetArea Seven = new("Seven", "2", 2);

    public static readonly BetArea[] Areas = [Down, Up, Seven];

    /// <summary>The lowest and highest sum two dice make; the jar has one picture for each.</summary>
    public const int LowestSum = 2, HighestSum = 12;

    /// <summary>The jar picture of a dice sum (sum − 2), or -1 for a sum two dice cannot make.</summary>
    public static int DiceSprite(int sum) => sum is >= LowestSum and <= HighestSum ? sum - LowestSum : -1;

    /// <summary>The strip's text of a result code; null leaves the image as it is.</summary>
    public static string? StripText(string? winning) => winning switch { "0" => "2-6", "1" => "8-12", "2" => "7", _ => null };

    /// <summary>A popup amount as a general number: up to seven significant digits, no trailing zeros.</summary>
    public static string GeneralNumber(decimal value) => value.ToString("G7", CultureInfo.InvariantCulture);

    // The reveal.
    public Image? jar;
    public JarShake? m_JarAnimatoin;
    /// <summary>Where the jar is shaken, and where it rests.</summary>
    public Node? targetPoint;
    public Node? targetPoint2;
    /// <summary>The closed jar, shown while it is shaken.</summary>
    public Sprite? closedjar;
    /// <summary>Eleven pictures, one per sum 2 to 12.</summary>
    public List<Sprite?> lastwindiceimage = [];
    /// <summary>The winning-area highlights, named as the table names them: <c>sevendown</c> lights the 8 to 12 area, <c>sevenup</c> the 2 to 6 area.</summary>
    public Node? sevendown;
    public Node? seven;
    public Node? sevenup;
    /// <summary>Where the collected coins gather.</summary>
    public Node? m_ModelForAnimation;
    /// <summary>The strip of last results: each image's first child is its text.</summary>
    public List<Image> lastwinningdata = [];
    public Node? lastwinningstrip;

    /// <summary>Seconds of real time from a window's first state to the bots' first throws.</summary>
    public float botStartDelay = 2f;

    // Run-time state.
    public bool GameEnded;
    public int winner;
    public List<string> lastwinning = [];

    public SevenUpDownBetResult? sevenupanddownresult => LastResult as SevenUpDownBetResult;

    public decimal sevendownint => OwnAmounts.Length > 0 ? OwnAmounts[Down.Area] : 0;
    public decimal sevenupint => OwnAmounts.Length > 1 ? OwnAmounts[Up.Area] : 0;
    public decimal sevenint => OwnAmounts.Length > 2 ? OwnAmounts[Seven.Area] : 0;

    /// <summary>Times the jar has been opened on a sum's picture; the tests read it.</summary>
    public int JarOpened { get; private set; }

    protected override TimedTableConfig Config => TableConfig;

    public override IReadOnlyList<BetArea> BetAreas => Areas;

    protected override IReadOnlyList<StateStep> StateSteps { get; } = [StateStep.Profiles, StateStep.Table];

    // Every coin of the player, the bots and the online users is its own tween.
    protected override void OnOpening()
    {
        base.OnOpening();
        Tweens.SetTweensCapacity(1250, 50);
    }

    protected override bool ShowsBotCoin => true;

    public void ClickedSeveDown() => HandleBetClick(Down);
    public void ClickedSevenUp() => HandleBetClick(Up);
    public void ClickedTie() => HandleBetClick(Seven);

    private void HandleBetClick(BetArea area)
    {
        // Without a stake the player hears why; outside the window (chips closed or the round over) nothing happens.
        if (betamount != "0" && !gamestart) return;
        TapArea(area);
    }

    public override void GetTimer()
    {
        GameEnded = false;
        base.GetTimer();
    }

    // ---- The state, in this table's order ----

    protected override void TableStep(sevenupdownRootObject s)
    {
        if (s.Status == "0")
        {
            var key = Config.RoundIdKey!;
            ResetAmounts(Prefs.GetString(key) == s.RoundId);
            if (reconnected)
            {
                ClearCoins();
                reconnected = false;
                GameEnded = false;
            }
            Prefs.SetString(key, s.RoundId);
            if (online) return;
            AudioManager._instance?.PlayPlaceBetSound();
            ShowBanner("PLACE BET");
            foreach (var seat in m_Bots)
            {
                seat.NoUser?.SetActive(false);
                seat.UserCome?.SetActive(true);
            }
            Stopshowwait();
            online = true;
            CancelInvoke(nameof(StartBots));
            InvokeRealtime(StartBots, botStartDelay, nameof(StartBots));
            return;
        }
        if (!online) return;
        CommonUtil.ShowToast("winning: " + s.Winning + " , Game Id: " + s.RoundId);
        online = false;
        CancelInvoke(nameof(StartBots));
        Kit.StopBet();
        _revealed = s;
        StartRoutine(gameover());
    }

    private void StartBots()
    {
        if (!online) return;
        StartRoutine(Kit.StartBet(Targets, isAI: true, Clock));
        StartRoutine(Kit.StartBet(Targets, isAI: false, Clock));
    }

    // The bots start two seconds into the window, not at its first state.
    protected override void OnBettingOpened() { }

    // The strip waits for a result: it is redrawn after each one.
    public override void ShowLast10Win(sevenupdownRootObject s)
    {
        lastwinning.Clear();
        lastwinning.AddRange(s.History);
        for (int i = 0; i < lastwinning.Count && i < lastwinningdata.Count; i++)
        {
            if (StripText(lastwinning[i]) is not { } text || !lastwinningdata[i].IsAlive()) continue;
            var image = lastwinningdata[i];
            if (image.Node.ChildCount > 0 && image.Node.GetChild(0).GetComponent<Text>() is { } label) label.Value = text;
            image.Node.SetActive(true);
        }
        if (lastwinningstrip.IsAlive() && lastwinning.Count > 0) lastwinningstrip!.SetActive(true);
    }

    /// <summary>A cancel takes back every stake of the player and every coin on the table.</summary>
    protected override void OnCancelled()
    {
        ZeroOwn();
        ZeroTotals();
        ClearCoins();
    }

    // ---- The reveal ----

    // The round being revealed: its reveal outlasts it when the next round's first states come early.
    private sevenupdownRootObject? _revealed;

    protected override IEnumerator gameover()
    {
        var round = _revealed ?? GameState!;
        foreach (var b in btns) if (b.IsAlive()) b.Interactable = false;
        if (timertext.IsAlive()) timertext!.Value = "0";
        AudioManager._instance?.PlayStopBetSound();
        ShowBanner("STOP BET", 1.5f);
        yield return new WaitForSeconds(1f);

        gamestart = false;
        GameEnded = true;
        SyncChips();
        AudioManager._instance?.PlayDiceSound();
        winner = int.TryParse(round.SumText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int sum) ? sum : 0;
        if (jar.IsAlive())
        {
            if (closedjar != null) jar!.Sprite = closedjar;
            if (targetPoint.IsAlive())
                jar!.Node.DOMove(targetPoint!.Position, 0.5f).OnComplete(() =>
                {
                    if (!m_JarAnimatoin.IsAlive()) return;
                    m_JarAnimatoin!.Enabled = true;
                    m_JarAnimatoin.start = true;
                });
        }
        yield return new WaitForSeconds(1.8f);

        if (m_JarAnimatoin.IsAlive())
        {
            m_JarAnimatoin!.start = false;
            m_JarAnimatoin.Enabled = false;
        }
        OpenJar(winner);
        yield return new WaitForSeconds(1f);

        if (jar.IsAlive() && targetPoint2.IsAlive())
            jar!.Node.DOMove(targetPoint2!.Position, 0.5f).OnComplete(() =>
            {
                if (m_JarAnimatoin.IsAlive()) m_JarAnimatoin!.Enabled = true;
            });
        decimal roundTotal = sevendownint + sevenupint + sevenint;
        yield return new WaitForSeconds(0.1f);

        GetResult(round.RoundId);
        var lit = Highlight(winner);
        if (lit.IsAlive()) lit!.SetActive(true);
        yield return new WaitForSeconds(0.5f);

        HideHighlights();
        yield return new WaitForSeconds(1f);

        if (m_ModelForAnimation.IsAlive())
            Kit.MoveAllCoinsIntoTop(m_DummyObjects, m_ModelForAnimation!, m_ColliderList, round.Winning, roundTotal, roundTotal, userprofile, profiles, () => { });
        yield return new WaitForSeconds(2f);

        updatedata();
        ZeroOwn();
        TotalBet = 0;
        if (TotalBetText.IsAlive()) TotalBetText!.Value = "0";
        ZeroTotals();
        GameEnded = false;
        GetTimer();
    }

    // The kit's common start is not this table's: its own gameover runs the whole reveal.
    protected override IEnumerator Reveal()
    {
        yield break;
    }

    /// <summary>The jar shows the sum's picture; a sum two dice cannot make keeps the jar as it is.</summary>
    private void OpenJar(int sum)
    {
        int index = DiceSprite(sum);
        if (index < 0 || index >= lastwindiceimage.Count || lastwindiceimage[index] is not { } picture)
        {
            Log.Warning("7 up down: no jar picture for the sum " + sum.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (!jar.IsAlive()) return;
        jar!.Sprite = picture;
        JarOpened++;
    }

    /// <summary>The highlight of a sum's area: 8 and more up, 7 seven, below 7 down; none for a sum two dice cannot make.</summary>
    public Node? Highlight(int sum)
    {
        if (DiceSprite(sum) < 0) return null;
        if (sum >= 8) return sevendown;
        return sum == 7 ? seven : sevenup;
    }

    private void HideHighlights()
    {
        foreach (var h in new[] { sevendown, seven, sevenup }) if (h.IsAlive()) h!.SetActive(false);
    }

    // ---- Result ----

    protected override void OnResult(TimedBetResult result, BetOutcome outcome)
    {
        if (result.code == ResultCodes.NoBet) return;
        switch (result.code)
        {
            case ResultCodes.Won:
                AudioManager._instance?.PlayHighlightWinSound();
                ShowPopup("Congratulation!! You Won : " + GeneralNumber(result.win_amount));
                break;
            case ResultCodes.Lost:
                AudioManager._instance?.PlayLoseSound();
                ShowPopup("Better Luck Next Time, You Lost : " + GeneralNumber(result.diff_amount));
                break;
        }
        if (GameState != null) ShowLast10Win(GameState);
    }

    protected override void OnDestroy()
    {
        ClearCoins();
        base.OnDestroy();
    }
}
#pragma warning restore CS8981
