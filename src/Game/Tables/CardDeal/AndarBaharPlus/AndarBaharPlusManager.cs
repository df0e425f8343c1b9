/*
 * Runs the andar bahar plus table on the device, driven by clock ticks and state events that reach
 * it through the base protocol. A betting state opens the round, and the player's chip and bet
 * taps then become bets through the base's TapArea. A main card spins the reel and deals the two
 * side cards; a result state closes betting and, after a delay, blinks the winning spots and
 * fetches the result. These steps are overlapping timed routines, so StartGame,
 * middle_card_animate and _revealedRound keep repeated states from restarting them. Coins on the
 * felt stay in m_DummyObjects until they go back to their pool.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Scheduling;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Tables.CardDeal.AndarBahar;
using Casino.Game.Tables.Kit;
using Casino.Game.Ui;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Tables.CardDeal.AndarBaharPlus;

/// <summary>
/// The andar bahar plus table: the main card spun on a reel, one card to andar and one to bahar,
/// bets on the piles and on the deciding card's rank, colour, suit and rank group. It shares the
/// timed tables' protocol (link, clock, bet and result calls, teardown) and the kit's landing point
/// for coins, and nothing else: no bots, no cancel, no round id, no popup; a ring clock and a
/// toast for the result.
/// </summary>
public sealed class AndarBaharPlusManager : TimedTableProtocol<Root>
{
    public const string CustomNamespace = "/ander_bahar_plus";

    /// <summary>
    /// Both addresses are lambdas, so Configuration.BaseUrl is read when they are called and not
    /// when this static field is initialised.
    /// </summary>
    public static readonly TimedTableConfig TableConfig = new()
    {
        Namespace = CustomNamespace,
        ClockRequest = "ander_bahar_plus_timer",
        ClockEvent = "ander_bahar_plus_timer",
        StateEvent = "ander_bahar_plus_status",
        StateHandlerName = "Onander_bahar_plus_statusResponse",
        PlaceBet = new(() => Configuration.BaseUrl + AndarBaharConfig.PlusPlaceBetPath, CallClient.WebRequest),
        GetResult = new(() => Configuration.BaseUrl + AndarBaharConfig.PlusGetResultPath, CallClient.WebRequest),
        Resume = ResumeKind.Nothing,
        RefusalCodes = [406, 402],
        PlaceBetBanner = BannerTrigger.None,
    };

    /// <summary>
    /// Keys are matched by exact case. The ranks "2" to "10" are absent because GetCardValue passes
    /// them through as their own codes.
    /// </summary>
    private static readonly Dictionary<string, string> NamedCodes = new(StringComparer.Ordinal)
    {
        ["anadr-btn"] = "0", ["bahar-btn"] = "1",
        ["j"] = "11", ["q"] = "12", ["k"] = "13", ["a"] = "14",
        ["red-cards"] = "15", ["black-cards"] = "16",
        ["heart"] = "17", ["spade"] = "18", ["diamond"] = "19", ["club"] = "20",
        ["ato6"] = "21", ["7ranks"] = "22", ["8tok"] = "23",
    };

    /// <summary>The bet code of a bet button's name: "2" to "10" as they are, the names of the table above; null for any other.</summary>
    public static string? GetCardValue(string? name)
    {
        Log.Info("ClickObjectName::" + name);
        if (name == null) return null;
        // The digit test comes before int.Parse, so parsing cannot fail. "10" passes, "11" is out
        // of range and "02" is stopped by the leading zero; the latter two then miss in the table
        // and give null.
        if (name.Length is 1 or 2 && name.All(char.IsAsciiDigit) && int.Parse(name, CultureInfo.InvariantCulture) is >= 2 and <= 10 && name[0] != '0')
            return name;
        return NamedCodes.GetValueOrDefault(name);
    }

    public TimerFillController? timerFillController;
    public Node? showwaitanim;
    public Text? timer_text;
    public Text? UserWallet;
    public Text? UserWinAmount;
    public Root? abp => GameState;
    /// <summary>Finds a card face by the lower-cased card text.</summary>
    public Func<string, Sprite?> all_cards = _ => null;
    public List<Image> history_images = [];
    public List<string> last_history = [];
    public CardsAnimate? middle_card, andar_animate_card, bahar_animate_card;
    public Node? modelAnimation;
    /// <summary>
    /// True from the start of the reel until the reveal begins, so that repeated states with the
    /// same main card do not spin it again.
    /// </summary>
    public bool middle_card_animate;
    public List<Image> highlight_card = [];
    public List<Button> coin_btn = [];
    /// <summary>
    /// Indexed by buttonIndex, so the pools must stand in the same order as coin_btn and
    /// m_buttonAnimator.
    /// </summary>
    public List<ObjectPoolUtil> m_coins = [];
    public List<Button> m_BetButton = [];
    /// <summary>The landing area of each bet button, in <see cref="m_BetButton"/> order.</summary>
    public List<Node> m_LandingAreas = [];
    /// <summary>
    /// The node names must equal the server's winning texts exactly, since the reveal picks the
    /// spots to blink by name.
    /// </summary>
    public List<Node> m_AllHightlights = [];
    public List<Node?> m_buttonAnimator = [];
    public Toggle? soundToggle, musicToggle;
    public Node? m_SpawnInitialPosition;
    /// <summary>
    /// -1 means no chip has been chosen yet, and ThrowPlayerCoin then throws nothing.
    /// </summary>
    public int buttonIndex = -1;
    /// <summary>
    /// The player's coins now on the felt. A coin is taken off this list whenever it is released,
    /// so that it is not released twice.
    /// </summary>
    public List<Node> m_DummyObjects = [];
    public bool belPlacePopUp;
    public int card_highlight;

    /// <summary>Betting allowed on the device.</summary>
    public bool StartGame { get => gamestart; set => gamestart = value; }

    /// <summary>Reveals started so far, one per round at most.</summary>
    public int Reveals { get; private set; }

    /// <summary>Results fetched so far.</summary>
    public int ResultsFetched { get; private set; }

    private readonly GameBetUtil _landing = new();
    /// <summary>
    /// The round whose result state was last acted on; TableStep compares against it to reveal a
    /// round once.
    /// </summary>
    private string _revealedRound = "";

    protected override TimedTableConfig Config => TableConfig;

    protected override IReadOnlyList<StateStep> StateSteps { get; } = [StateStep.Table];

    /// <summary>
    /// Both toggles mean muted when on, so they are set when the stored preference is anything but
    /// On. Setting them without notifying keeps changesound and changemusic from running, which
    /// would save preferences and start or stop audio.
    /// </summary>
    protected override void OnOpening()
    {
        WalletText = UserWallet;
        if (timerFillController.IsAlive()) timerFillController!.SetTimer(15);
        Log.Info("RES_CHECK Socket URL Andar bahar+ " + Configuration.BaseSocketUrl);
        if (musicToggle.IsAlive()) musicToggle!.SetIsOnWithoutNotify(Prefs.GetString(PrefKeys.Music) != PrefKeys.On);
        if (soundToggle.IsAlive()) soundToggle!.SetIsOnWithoutNotify(Prefs.GetString(PrefKeys.Sound) != PrefKeys.On);
    }

    protected override void Start()
    {
        for (int i = 0; i < m_coins.Count; i++) if (m_coins[i].IsAlive()) m_coins[i].InitializePool(10);
    }

    // ---- Clock and states ----

    /// <summary>The round opens on the device at its first tick or first betting state, whichever comes first.</summary>
    public override void Stopshowwait()
    {
        // Betting states repeat during a round. This guard keeps the later ones from resetting the
        // player's chip to the first and showing the banner again.
        if (StartGame) return;
        Log.Info("RES_Check + Entered Stopshowwait");
        if (showwaitanim.IsAlive()) showwaitanim!.SetActive(false);
        // Must come before SelectChip, which ignores taps while betting is closed.
        StartGame = true;
        if (coin_btn.Count > 0) SelectChip(0);
        Showplacebet();
    }

    private void Showplacebet() => ShowBanner("PLACE BET", 2f);

    /// <summary>
    /// A payload that is not a number leaves the ring as it was but is still shown as text. Each
    /// tick also clears the last win amount.
    /// </summary>
    protected override void OnTick(string payload)
    {
        if (timerFillController.IsAlive() && float.TryParse(payload, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds))
            timerFillController!.SetTimer(seconds);
        if (timer_text.IsAlive()) timer_text!.Value = payload;
        if (UserWinAmount.IsAlive()) UserWinAmount!.Value = "0.00";
    }

    /// <summary>
    /// Handles one state in three independent parts: the main card's reel, the change between
    /// betting and result, and the history. A single state can trigger all of them, for example
    /// when it is the first to name the main card and already carries a result.
    /// </summary>
    protected override void TableStep(Root s)
    {
        if (!middle_card_animate && s.MainCard.Length > 0)
        {
            Log.Info("Main Card:" + s.MainCard);
            if (middle_card.IsAlive())
            {
                // The face is set before the animation starts, so the reel has the right card to
                // stop on.
                middle_card!.main_card = GetCard(s.MainCard.ToLowerInvariant());
                middle_card.StartSlotAnimation();
            }
            middle_card_animate = true;
            // The routine keeps this state, so the cards dealt 2 s later are the ones it listed,
            // even if newer states have arrived.
            StartRoutine(After(2f, () => AnimateCards(s)));
        }
        if (s.Status == "1" && s.RoundId != _revealedRound)
        {
            // Once per round: a repeated result state neither stops betting again nor reveals again.
            _revealedRound = s.RoundId;
            StartGame = false;
            if (timerFillController.IsAlive()) timerFillController!.SetTimer(0);
            if (UserWinAmount.IsAlive()) UserWinAmount!.Value = "0.00";
            if (timer_text.IsAlive()) timer_text!.Value = "0";
            belPlacePopUp = false;
            ShowBanner("STOP BET", 2f);
            AudioManager._instance?.PlayStopBetSound();
            // A copy, because by the end of the reveal the live list may also hold coins of the
            // next round.
            var staked = m_DummyObjects.ToList();
            // If this same state started the reel, bahar's card comes 2 + 2 = 4 s after it, so the
            // blinking starts at about the moment the deciding card is shown.
            StartRoutine(After(4f, () => StartRoutine(ShowCardWinner(s, staked))));
        }
        else if (s.Status == "0")
        {
            Stopshowwait();
        }
        ShowLast10Win(s);
    }

    private static IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    /// <summary>
    /// Callers lower-case the text first, as the lookup expects; null means there is no face for
    /// it.
    /// </summary>
    public Sprite? GetCard(string text) => all_cards(text);

    /// <summary>The dealer deals: andar's card (the second-to-last), then 2 s later bahar's (the last).</summary>
    private void AnimateCards(Root s)
    {
        var cards = s.CardTexts;
        if (modelAnimation.IsAlive()) modelAnimation!.SetActive(true);
        // Counting from the end picks the newest pair. With a single card andar gets none and that
        // card goes to bahar; with no cards only the dealer's animation runs.
        if (cards.Count >= 2 && andar_animate_card.IsAlive())
        {
            andar_animate_card!.main_card = GetCard(cards[^2].ToLowerInvariant());
            andar_animate_card.SetMiddleSprite();
        }
        StartRoutine(After(2f, () =>
        {
            if (cards.Count >= 1 && bahar_animate_card.IsAlive())
            {
                bahar_animate_card!.main_card = GetCard(cards[^1].ToLowerInvariant());
                bahar_animate_card.SetMiddleSprite();
            }
            if (modelAnimation.IsAlive()) modelAnimation!.SetActive(false);
        }));
    }

    /// <summary>
    /// The reveal of the round that state ended (the next round's states may already be in). When
    /// the next round has opened before the reveal ends (a slow device, a short result pause), its
    /// table stays open: no cover, and only the ended round's coins (<paramref name="staked"/>) leave.
    /// </summary>
    public IEnumerator ShowCardWinner(Root round, IReadOnlyList<Node>? staked = null)
    {
        Reveals++;
        // Clearing the flag lets the next state with a main card spin the reel.
        middle_card_animate = false;
        var blinking = new List<Node>();
        var cards = round.CardTexts;
        if (cards.Count > 0)
        {
            var winner = cards[^1].ToLowerInvariant();
            Log.Info("winner_card:" + winner);
            // The first two characters are the suit, so "rp10" gives "10" and "bla" gives "a". A
            // text of two characters or fewer has no rank.
            var rank = winner.Length > 2 ? winner[2..] : "";
            var card = highlight_card.FirstOrDefault(h => h.IsAlive() && h.Node.Name == rank);
            // The card itself stays as it is; its first child is the glow that is switched on and
            // off.
            if (card != null && card.Node.ChildCount > 0) blinking.Add(card.Node.GetChild(0));
        }
        var winners = round.WinningTexts;
        Log.Info("Winner:" + winners.Count.ToString(CultureInfo.InvariantCulture));
        var matching = m_AllHightlights.Where(h => h.IsAlive() && winners.Contains(h.Name)).ToList();
        Log.Info("MatchingHighlights: Count" + matching.Count.ToString(CultureInfo.InvariantCulture));
        blinking.AddRange(matching);
        // Six blinks of 0.4 s on and 0.4 s off take 4.8 s, so the result is fetched about 8.8 s
        // after the result state came in. Nodes are checked at each step because the scene may be
        // torn down meanwhile.
        for (int n = 0; n < 6; n++)
        {
            foreach (var h in blinking) if (h.IsAlive()) h.SetActive(true);
            yield return new WaitForSeconds(0.4f);
            foreach (var h in blinking) if (h.IsAlive()) h.SetActive(false);
            yield return new WaitForSeconds(0.4f);
        }
        ResultsFetched++;
        // Uses the id of the round that ended, since the table's own RoundId may already be the
        // next one's.
        GetResult(round.RoundId);
        // Betting open under another round id means the next round has begun. Covering the table
        // or clearing all coins now would wipe bets already placed in it.
        if (StartGame && RoundId != round.RoundId)
        {
            foreach (var coin in staked ?? [])
                if (m_DummyObjects.Remove(coin)) PooledCoin.Release(coin);
            yield break;
        }
        if (showwaitanim.IsAlive()) showwaitanim!.SetActive(true);
        ClearCoins();
    }


    /// <summary>
    /// Pairs entries with pictures by index and stops at the shorter list, so pictures beyond the
    /// last entry keep their earlier face. A null entry or an unknown card becomes a text without a
    /// face, and its picture is hidden.
    /// </summary>
    public override void ShowLast10Win(Root s)
    {
        last_history.Clear();
        foreach (var entry in s.last_winning) last_history.Add((entry?.main_card ?? "").ToLowerInvariant());
        for (int i = 0; i < history_images.Count && i < last_history.Count; i++)
        {
            if (!history_images[i].IsAlive()) continue;
            history_images[i].Sprite = GetCard(last_history[i]);
            history_images[i].Node.SetActive(history_images[i].Sprite != null);
        }
    }

    // ---- Chips and bets ----

    public void OnCoinSelected(string name, Button button)
    {
        if (!StartGame) return;
        foreach (var b in coin_btn) if (b.IsAlive()) b.Node.LocalScale = Vector3.One;
        button.Node.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        // The chip node's name is the stake itself, so renaming a chip in the scene changes the
        // amount bet.
        betamount = name;
        Log.Info("Coin Selected::" + betamount + " == Button Name == " + name);
        m_SpawnInitialPosition = button.Node;
    }

    /// <summary>
    /// An index outside the list turns every chip animation off but is still stored; SelectChip
    /// checks the range before calling.
    /// </summary>
    public void ButtonSelect(int index)
    {
        for (int i = 0; i < m_buttonAnimator.Count; i++) if (m_buttonAnimator[i].IsAlive()) m_buttonAnimator[i]!.SetActive(i == index);
        buttonIndex = index;
    }

    /// <summary>A chip tap: chosen and its coin picture taken for the next throws, only while betting is open.</summary>
    public void SelectChip(int index)
    {
        if (!StartGame || index < 0 || index >= coin_btn.Count) return;
        OnCoinSelected(coin_btn[index].Node.Name, coin_btn[index]);
        ButtonSelect(index);
    }

    public void OnBetButtonClick(string name, Button button)
    {
        if (!StartGame) return;
        if (GetCardValue(name) is not { } code)
        {
            Log.Error("Invalid card value");
            return;
        }
        // The button's position in m_BetButton travels in the BetArea and later picks the landing
        // area, so a button missing from that list cannot take a bet.
        int index = m_BetButton.IndexOf(button);
        if (index < 0) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Index Number::{0}", code) + "Clicked Button Name::" + name);
        TapArea(new BetArea(name, code, index));
    }

    /// <summary>
    /// Returns null, with no sound and no coin taken from the pool, when no chip is chosen, its
    /// pool or button is gone, or the area has no landing node.
    /// </summary>
    protected override Node? ThrowPlayerCoin(BetArea area)
    {
        if (buttonIndex < 0 || buttonIndex >= m_coins.Count || !m_coins[buttonIndex].IsAlive() || !m_SpawnInitialPosition.IsAlive()) return null;
        if (area.Area < 0 || area.Area >= m_LandingAreas.Count) return null;
        AudioManager._instance?.PlayCoinDrop();
        var coin = m_coins[buttonIndex].GetObject();
        // Pooled coins keep the place of their last use, so the coin is moved to the chosen chip
        // before it flies.
        coin.Position = m_SpawnInitialPosition!.Position;
        m_DummyObjects.Add(coin);
        _landing.Land(coin, m_LandingAreas[area.Area], new Vector3(0.62f, 0.62f, 1f), new Vector3(0.55f, 0.55f, 1f));
        return coin;
    }

    /// <summary>
    /// Ignores a null or destroyed coin. The coin leaves the list before its release, so a later
    /// ClearCoins does not release it again.
    /// </summary>
    protected override void TakeBackCoin(Node? coin)
    {
        if (coin is not { IsDestroyed: false } c) return;
        m_DummyObjects.Remove(c);
        PooledCoin.Release(c);
    }

    protected override void ClearCoins()
    {
        foreach (var coin in m_DummyObjects) PooledCoin.Release(coin);
        m_DummyObjects.Clear();
    }

    // ---- Result ----

    protected override void OnResult(TimedBetResult result, BetOutcome outcome)
    {
        // Outcomes other than won and lost show no message and play no sound, but the delayed
        // updatedata call below still runs for them.
        switch (outcome)
        {
            case BetOutcome.Won:
                AudioManager._instance?.PlayWinSound();
                if (UserWinAmount.IsAlive()) UserWinAmount!.Value = ResultCodes.Amount(result.win_amount);
                CommonUtil.ShowToast("congratulation!! You Won " + ResultCodes.Amount(result.win_amount));
                break;
            case BetOutcome.Lost:
                if (UserWinAmount.IsAlive()) UserWinAmount!.Value = "";
                AudioManager._instance?.PlayLoseSound();
                CommonUtil.ShowToast("Better Luck Next Time, You Lost " + ResultCodes.Amount(result.diff_amount));
                break;
        }
        Invoke(updatedata, 0.5f, nameof(updatedata));
    }

    // ---- Toggles and the rest of the protocol ----

    /// <summary>On is muted.</summary>
    public void changesound(bool muted)
    {
        // The argument is the toggle's state, so muting stores an empty text and unmuting stores
        // On, matching what OnOpening reads.
        Prefs.SetString(PrefKeys.Sound, muted ? "" : PrefKeys.On);
        Prefs.Save();
        if (muted) AudioManager._instance?.StopEffect();
    }

    /// <summary>On is muted, as for the sound.</summary>
    public void changemusic(bool muted)
    {
        Prefs.SetString(PrefKeys.Music, muted ? "" : PrefKeys.On);
        Prefs.Save();
        if (muted) AudioManager._instance?.StopBackgroundAudio();
        else AudioManager._instance?.PlayBackgroundAudio();
    }

    public void PlaceBetPopup()
    {
        // Stays set until the next result state clears it. The chip selection below has an effect
        // only while betting is open.
        belPlacePopUp = true;
        if (coin_btn.Count > 0) SelectChip(0);
        AudioManager._instance?.PlayPlaceBetSound();
        ShowBanner("PLACE BET", 2f);
    }

    public override void updateprofile(Root s) { }

    public override void ResetAmounts(bool isSameGame) { }

    public override void SyncChips() { }

    /// <summary>
    /// Ends at once, so a caller that runs it as a routine waits for nothing.
    /// </summary>
    protected override IEnumerator gameover() { yield break; }

    protected override void Teardown()
    {
        // Coins go back to their pools before the base class tears the table down.
        ClearCoins();
        base.Teardown();
    }
}
