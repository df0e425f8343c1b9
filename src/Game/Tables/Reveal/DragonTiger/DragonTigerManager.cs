using System.Collections;
using System.Globalization;
using System.Numerics;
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

namespace Casino.Game.Tables.Reveal.DragonTiger;

/// <summary>
/// The dragon tiger table: one card to dragon, one to tiger, stakes on dragon, tiger or tie. The
/// shared protocol with its steps in this table's order, the kit's chips, bots and coins, and its
/// own reveal: the two cards turned, the winning side's shout and blinking line, the coins
/// collected once the result is in, and the history panel of the last results.
/// </summary>
public sealed class DragonTigerManager : BotTable<DTSocketResponse>
{
    public const string CustomNamespace = "/dragon_tiger";

    public static readonly TimedTableConfig TableConfig = new()
    {
        Namespace = CustomNamespace,
        ClockRequest = "dragon_tiger_timer",
        ClockEvent = "dragon_tiger_timer",
        StateEvent = "dragon_tiger_status",
        StateHandlerName = "OnDragon_Tiger_statusResponse",
        PlaceBet = new(() => Configuration.BaseUrl + DragonTigerConfig.DragonTigerPutBet),
        CancelBet = new(() => Configuration.DragonTigerCancelBet, CallClient.WebRequest),
        GetResult = new(() => Configuration.BaseUrl + DragonTigerConfig.DragonTigerResult, CallClient.WebRequest),
        RoundIdKey = PrefKeys.DragonTigerRoundId,
        Gate = RevealGate.FirstClosedState,
        // A resume is only logged: the link's own reconnection brings the table back.
        Resume = ResumeKind.Nothing,
        RefusalCodes = [406],
        PaysOn103 = false,
        PlaceBetBanner = BannerTrigger.None,
        RevealToast = false,
    };

    // One index for the collider, the area total and the strip picture.
    public static readonly BetArea DragonArea = new("Dragon", "0", 0, WalletRule.CoversChip, "Insufficient Balance");
    public static readonly BetArea TigerArea = new("Tiger", "1", 1, WalletRule.CoversChip, "Insufficient Balance");
    public static readonly BetArea TieArea = new("Tie", "2", 2, WalletRule.CoversChip, "Insufficient Balance");

    public static readonly BetArea[] Areas = [DragonArea, TigerArea, TieArea];

    private static readonly StateStep[] Steps = [StateStep.Table, StateStep.Profiles, StateStep.Betting, StateStep.RevealGate];

    /// <summary>The strip picture of a <c>winning</c> value: 0 dragon, 1 tiger, 2 tie, -1 none.</summary>
    public static int StripSprite(string? winning) => winning switch { "0" => 0, "1" => 1, "2" => 2, _ => -1 };

    /// <summary>The results' counts and shares in percent: dragon, tie, and tiger the rest; all 0 without results.</summary>
    public static (float Dragon, float Tiger, float Tie) HistoryShare(int dragon, int tiger, int tie)
    {
        int results = dragon + tiger + tie;
        if (results == 0) return (0, 0, 0);
        float d = dragon / (float)results * 100f;
        float t = tie / (float)results * 100f;
        return (d, 100f - (d + t), t);
    }

    /// <summary>A share as the panel writes it: a general number of up to seven digits and "%".</summary>
    public static string ShareText(float share) => share.ToString("G7", CultureInfo.InvariantCulture) + "%";

    // The cards: each object's picture, the faces by the server's card text, the back.
    public Node? Dragoncard;
    public Node? TigerCard;
    public Image? DragoncardFace;
    public Image? TigerCardFace;
    public Func<string, Sprite?> allcards = _ => null;
    public Sprite? backcard;
    /// <summary>The round's two faces: dragon's, tiger's (null: not found, the card keeps its face).</summary>
    public readonly Sprite?[] finalCards = new Sprite?[2];

    // The winning side's object, its line that blinks and its shout, in area order.
    public Node? dragonwin;
    public Node? tigerwin;
    public Node? tieWin;
    public Node? DraginHighlitLine;
    public Node? TigerHighlitLine;
    public Node? TieHighlitLine;

    public List<Image> lastwinningimagestoshow = [];
    public List<Sprite?> lastwinningsprite = [];
    public List<string> lastwinning = [];

    // The history panel.
    public Node? historyprediction;
    public List<Image> lastwinningpredictionimagestoshow = [];
    public Text? dragonamounttext;
    public Text? tigeramounttext;
    public Text? tieamounttext;
    public Text? dragonpredictiontext;
    public Text? tigerpredictiontext;
    public Text? tiepredictiontext;
    public Slider? DTpredictionslider;
    public Slider? Tiepredictionslider;

    public bool GameEnded;
    public bool firstHistory;

    public DragonVsTigerResult? dragonvstigerresult => LastResult as DragonVsTigerResult;

    public decimal dragonint => OwnAmounts.Length > 0 ? OwnAmounts[DragonArea.Area] : 0;
    public decimal tigerint => OwnAmounts.Length > 1 ? OwnAmounts[TigerArea.Area] : 0;
    public decimal tieint => OwnAmounts.Length > 2 ? OwnAmounts[TieArea.Area] : 0;

    /// <summary>Reveals played so far (one per round at most).</summary>
    public int Reveals { get; private set; }

    /// <summary>Wallet refreshes the coin collections asked for.</summary>
    public int WalletRefreshes { get; private set; }

    /// <summary>Coin collections started (one per result reply).</summary>
    public int Collections { get; private set; }

    protected override TimedTableConfig Config => TableConfig;

    protected override IReadOnlyList<StateStep> StateSteps => Steps;

    public override IReadOnlyList<BetArea> BetAreas => Areas;

    public void ClickedDragon() => TapArea(DragonArea);
    public void ClickedTiger() => TapArea(TigerArea);
    public void ClickedTie() => TapArea(TieArea);

    protected override int PoolSize => 50;

    private IAppLifecycle? _lifecycle;

    protected override void OnOpening()
    {
        base.OnOpening();
        firstHistory = false;
        // Room for a busy round's coins in flight without the tween list growing mid-round.
        Casino.Engine.Tweens.Tweens.SetTweensCapacity(1250, 50);
        _lifecycle = World?.GetService<IAppLifecycle>();
        if (_lifecycle != null) _lifecycle.Resumed += OnResume;
    }

    /// <summary>Back from the background the table only notes it: its link reconnects by itself when it was lost.</summary>
    private void OnResume() => Log.Info("RES_Check + resume, the table stays connected");

    protected override void Teardown()
    {
        if (_lifecycle != null) _lifecycle.Resumed -= OnResume;
        _lifecycle = null;
        base.Teardown();
    }

    // ---- Clock ----

    /// <summary>The first tick of a round: the strip, the place-bet popup, the chips open.</summary>
    public override void Stopshowwait()
    {
        if (gamestart) return;
        if (GameState != null) ShowLast10Win(GameState);
        AudioManager._instance?.PlayPlaceBetSound();
        ShowBanner("PLACE BET", 2f);
        gamestart = true;
        SyncChips();
    }

    /// <summary>The clock request also ends the round's reveal on the device.</summary>
    private void RequestClock()
    {
        GameEnded = false;
        GetTimer();
    }

    // ---- State steps ----

    /// <summary>The first state after opening draws the strip; later ones leave it to the round's end.</summary>
    protected override void TableStep(DTSocketResponse s)
    {
        if (firstHistory) return;
        firstHistory = true;
        ShowLast10Win(s);
    }

    protected override void OnClosedState(DTSocketResponse s) =>
        CommonUtil.ShowToast("winning: " + s.Winning + " , Game Id: " + s.RoundId);

    protected override bool MayReveal(DTSocketResponse s) => s.Status == "1";

    public override void ResetAmounts(bool isSameGame)
    {
        if (isSameGame)
        {
            base.ResetAmounts(true);
            return;
        }
        TotalBet = 0;
        if (TotalBetText.IsAlive()) TotalBetText!.Value = "0";
        base.ResetAmounts(false);
    }

    /// <summary>A cancel gives the player's stakes back; the area totals and the coins stay.</summary>
    protected override void OnCancelled() => ZeroOwn();

    public override void ShowLast10Win(DTSocketResponse s)
    {
        lastwinning.Clear();
        lastwinning.AddRange(s.History);
        for (int i = 0; i < lastwinning.Count && i < lastwinningimagestoshow.Count; i++)
        {
            int sprite = StripSprite(lastwinning[i]);
            if (sprite < 0 || sprite >= lastwinningsprite.Count || !lastwinningimagestoshow[i].IsAlive()) continue;
            lastwinningimagestoshow[i].Sprite = lastwinningsprite[sprite];
            lastwinningimagestoshow[i].Node.SetActive(true);
        }
    }

    // ---- Reveal ----

    // The round being revealed: the next round's first states may come before its reveal ends.
    private DTSocketResponse? _revealed;

    protected override IEnumerator gameover()
    {
        var round = GameState!;
        _revealed = round;
        Reveals++;
        AudioManager._instance?.PlayStopBetSound();
        ShowBanner("STOP BET", 2.1f);
        foreach (var b in btns) if (b.IsAlive()) b.Interactable = false;
        foreach (var p in chipParticles) if (p.IsAlive()) p!.SetActive(false);
        currentParticle = null;
        yield return new WaitForSeconds(2.1f);
        yield return Reveal();
    }

    protected override IEnumerator Reveal()
    {
        var round = _revealed ?? GameState!;
        if (timertext.IsAlive()) timertext!.Value = "0";
        FindCards(round);
        CardUtil.PlayCardFlipSound();
        TurnCards(up: true);
        yield return new WaitForSeconds(1f);

        var (win, line) = WinObjects(round.Winning);
        PlayShout(round.Winning);
        if (win.IsAlive()) win!.SetActive(true);
        if (line.IsAlive()) StartRoutine(Blink(line!));
        yield return new WaitForSeconds(2.5f);

        GameEnded = true;
        gamestart = false;
        if (GameState != null) ShowLast10Win(GameState);
        foreach (var w in new[] { dragonwin, tigerwin, tieWin }) if (w.IsAlive()) w!.SetActive(false);
        // The stakes as they stand now decide whether the player's seat takes coins back.
        _staked = OwnAmounts.Any(a => a > 0);
        _collectWinning = round.Winning;
        GetResult(round.RoundId);
        ZeroOwnTexts();
        TurnCards(up: false);
        yield return new WaitForSeconds(1f);

        for (int i = 0; i < OwnAmounts.Length; i++) OwnAmounts[i] = 0;
        RequestClock();
    }

    /// <summary>Each dealt card's face by its text, lower-cased; a card without one keeps its face.</summary>
    private void FindCards(DTSocketResponse round)
    {
        var texts = round.CardTexts;
        for (int i = 0; i < finalCards.Length; i++)
        {
            finalCards[i] = null;
            if (i >= texts.Count) continue;
            var name = texts[i].ToLowerInvariant();
            finalCards[i] = allcards(name);
            if (finalCards[i] == null) Log.Info("Card not found: " + name);
        }
    }

    private void TurnCards(bool up)
    {
        var cards = new[] { (Dragoncard, DragoncardFace), (TigerCard, TigerCardFace) };
        for (int i = 0; i < cards.Length; i++)
        {
            var (card, face) = cards[i];
            if (!card.IsAlive() || !face.IsAlive()) continue;
            card!.LocalScale = Vector3.One;
            StartRoutine(CardTurn.Turn(card, face!, up, finalCards[i], backcard, Clock));
        }
    }

    /// <summary>The winning side's object and line: "0" dragon, "1" tiger, any other value tie.</summary>
    private (Node? Win, Node? Line) WinObjects(string winning) => winning switch
    {
        "0" => (dragonwin, DraginHighlitLine),
        "1" => (tigerwin, TigerHighlitLine),
        _ => (tieWin, TieHighlitLine),
    };

    private static void PlayShout(string winning)
    {
        var audio = AudioManager._instance;
        if (audio == null) return;
        switch (winning)
        {
            case "0": audio.PlayDragonHightligtWin(); break;
            case "1": audio.PlayTigerHighlightWin(); break;
            default: audio.PlayHighlightWinSound(); break;
        }
    }

    /// <summary>Six times shown 0.4 s and hidden 0.4 s; it ends hidden.</summary>
    private static IEnumerator Blink(Node line)
    {
        for (int n = 0; n < 6; n++)
        {
            if (line.IsAlive()) line.SetActive(true);
            yield return new WaitForSeconds(0.4f);
            if (line.IsAlive()) line.SetActive(false);
            yield return new WaitForSeconds(0.4f);
        }
    }

    // ---- Result and the coins ----

    private bool _staked;
    private string _collectWinning = "";

    protected override void OnResult(TimedBetResult result, BetOutcome outcome)
    {
        base.OnResult(result, outcome);
        if (result.code == ResultCodes.NoBet) StartRoutine(NextFrame(Collect));
        else Collect();
    }

    private static IEnumerator NextFrame(Action then)
    {
        yield return null;
        then();
    }

    /// <summary>Every coin to its seat, and one wallet refresh for the whole collection.</summary>
    private void Collect()
    {
        Collections++;
        bool refreshed = false;
        void RefreshOnce()
        {
            if (refreshed || IsDestroyed) return;
            refreshed = true;
            WalletRefreshes++;
            updatedata();
        }
        var gather = timertext.IsAlive() ? timertext!.Node : null;
        if (gather != null)
            Kit.MoveAllCoinsIntoTop(m_DummyObjects, gather, m_ColliderList, _collectWinning, _staked, userprofile, profiles, RefreshOnce);
        // Nothing left to fly (no coins, or no winning area to take them): the wallet still follows the round.
        if (gather == null || m_DummyObjects.Count == 0 || StripSprite(_collectWinning) < 0) RefreshOnce();
    }

    // ---- History panel ----

    public void ShowHistoryPrediction()
    {
        var history = GameState?.History ?? [];
        int dragon = 0, tiger = 0, tie = 0;
        for (int i = 0; i < history.Count; i++)
        {
            int sprite = StripSprite(history[i]);
            if (sprite == 0) dragon++;
            else if (sprite == 1) tiger++;
            else if (sprite == 2) tie++;
            if (i < lastwinningpredictionimagestoshow.Count && lastwinningpredictionimagestoshow[i].IsAlive() && sprite >= 0 && sprite < lastwinningsprite.Count)
            {
                lastwinningpredictionimagestoshow[i].Sprite = lastwinningsprite[sprite];
                lastwinningpredictionimagestoshow[i].Node.SetActive(true);
            }
        }
        var (dragonShare, tigerShare, tieShare) = HistoryShare(dragon, tiger, tie);
        if (dragonamounttext.IsAlive()) dragonamounttext!.Value = dragon.ToString(CultureInfo.InvariantCulture);
        if (tigeramounttext.IsAlive()) tigeramounttext!.Value = tiger.ToString(CultureInfo.InvariantCulture);
        if (tieamounttext.IsAlive()) tieamounttext!.Value = tie.ToString(CultureInfo.InvariantCulture);
        if (DTpredictionslider.IsAlive()) DTpredictionslider!.Value = dragonShare / 100f;
        if (Tiepredictionslider.IsAlive()) Tiepredictionslider!.Value = (dragonShare + tieShare) / 100f;
        if (dragonpredictiontext.IsAlive()) dragonpredictiontext!.Value = ShareText(dragonShare);
        if (tigerpredictiontext.IsAlive()) tigerpredictiontext!.Value = ShareText(tigerShare);
        if (tiepredictiontext.IsAlive()) tiepredictiontext!.Value = ShareText(tieShare);
        if (historyprediction.IsAlive()) historyprediction!.SetActive(true);
    }

    public void HideHistoryPrediction()
    {
        if (historyprediction.IsAlive()) historyprediction!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        ClearCoins();
        base.OnDestroy();
    }
}
