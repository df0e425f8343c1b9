using System.Collections;
using System.Globalization;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Json;
using Casino.Engine.Platform;
using Casino.Engine.Scheduling;
using Casino.Engine.Ui;
using Casino.Game.Account;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Game.Screens;
using Casino.Game.Ui;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Tables.Kit;

/// <summary>The steps of a state event, each table keeping its own order.</summary>
public enum StateStep
{
    /// <summary>The strip of last results is redrawn.</summary>
    Strip,
    /// <summary>Bot seats (and once a round the name and wallet texts).</summary>
    Profiles,
    /// <summary>The reveal list is emptied.</summary>
    ClearReveal,
    /// <summary>Betting opened or closed: bots, stakes by round id, coins after a resume.</summary>
    Betting,
    /// <summary>The dealt cards' pictures are looked up.</summary>
    Cards,
    /// <summary>Whether this state reveals the round.</summary>
    RevealGate,
    /// <summary>The stakes by round id and the round id stored, on every state whatever its status.</summary>
    Stakes,
    /// <summary>A table's own handling of the state, for a table whose round does not follow the reference steps.</summary>
    Table,
}

/// <summary>
/// The part every timed table shares: the connection in the table's namespace, the clock request,
/// the clock and state handlers (the state's steps in the table's order), the three bet calls, the
/// round-id rule, the banners, the wallet refresh, resume, the two exits, and a teardown of socket,
/// routines, delayed calls and sounds whichever way the screen ends.
/// </summary>
public abstract class TimedTableProtocol<TState> : Component where TState : class, ITimedRound
{
    public static readonly StateStep[] ReferenceOrder =
        [StateStep.Strip, StateStep.Profiles, StateStep.ClearReveal, StateStep.Betting, StateStep.Cards, StateStep.RevealGate];

    // The scene's texts and banner.
    public Text? timertext;
    public Text? stoptext;
    public Node? showstop;
    public Text? TotalBetText;
    public Text? UserName;
    public Text? WalletText;
    public Image? ProfilePicture;
    public Toggle? MusicToggle;
    public Toggle? SoundToggle;
    public GameSelection? selection;

    // The protocol's flags, as the round goes.
    public bool gamestart;
    public bool online;
    public bool invoke;
    public bool reconnected;
    public int timetoinvoke;
    public bool check;
    public bool showrecord;
    public string betamount = "0";
    public string bet = "";
    public decimal TotalBet;

    /// <summary>The last state, parsed.</summary>
    public TState? GameState { get; private set; }

    /// <summary>The last result reply.</summary>
    public TimedBetResult? LastResult { get; protected set; }

    /// <summary>State events handled so far; the tests and the frame bench read it.</summary>
    public long StatesHandled { get; private set; }

    public ITableLink? Link => _link;

    private ITableLink? _link;
    private IAppLifecycle? _lifecycle;
    private bool _connectedOnce;
    private bool _onlineBeforeState;

    protected abstract TimedTableConfig Config { get; }

    /// <summary>The table's order of state steps.</summary>
    protected virtual IReadOnlyList<StateStep> StateSteps => ReferenceOrder;

    protected IPreferenceStore Prefs => Configuration.Of(World!).Store;

    public string Status => GameState is { HasRound: true } s ? s.Status : "";

    public string RoundId => GameState is { HasRound: true } s ? s.RoundId : "";

    // ---- Opening and teardown ----

    protected override void OnEnable()
    {
        OnOpening();
        if (UserName.IsAlive()) UserName!.Value = Prefs.GetString(PrefKeys.Name);
        ShowWallet();
        if (ProfilePicture.IsAlive() && SpriteManager.Instance?.profile_image is { } picture) ProfilePicture!.Sprite = picture;
        Log.Info("Socket host " + Configuration.BaseSocketUrl);
        OpenLink();
        if (MusicToggle.IsAlive()) MusicToggle!.SetIsOnWithoutNotify(Prefs.GetString(PrefKeys.Music) == PrefKeys.On);
        if (SoundToggle.IsAlive()) SoundToggle!.SetIsOnWithoutNotify(Prefs.GetString(PrefKeys.Sound) == PrefKeys.On);
        _lifecycle = World!.GetService<IAppLifecycle>();
        if (_lifecycle != null) _lifecycle.Resumed += OnResumed;
    }

    protected override void OnDisable() => Teardown();

    protected override void OnDestroy() => Teardown();

    /// <summary>Before the link opens (the kit sets its coin scales here).</summary>
    protected virtual void OnOpening() { }

    /// <summary>Everything the screen started ends with it: no handler of it runs afterwards.</summary>
    protected virtual void Teardown()
    {
        if (_lifecycle != null) _lifecycle.Resumed -= OnResumed;
        _lifecycle = null;
        CloseLink();
        StopAllRoutines();
        CancelInvoke();
        AudioManager._instance?.StopEffect();
    }

    private void OpenLink()
    {
        var factory = World!.GetService<ITableLinkFactory>() ?? SocketTableLink.Factory;
        // Read at every open: a resume reconnects with the session the player has then.
        var link = Config.HandshakeAuth
            ? factory.Create(this, Configuration.BaseSocketUrl, Config.Namespace, new Dictionary<string, string>
            {
                ["user_id"] = Prefs.GetString(PrefKeys.Id),
                ["token"] = Prefs.GetString(PrefKeys.Token),
            })
            : factory.Create(this, Configuration.BaseSocketUrl, Config.Namespace);
        _link = link;
        link.Connected += () => { if (_link == link) OnConnected(); };
        link.Disconnected += reason => { if (_link == link) OnDisconnected(reason); };
        link.On(Config.ClockEvent, payload => { if (_link == link) OnTimer(payload); });
        link.On(Config.StateEvent, payload => { if (_link == link) OnStatus(payload); });
        if (Config.ListensLeaveTable) link.On("leave-table", payload => Log.Info("get-table Json :" + payload.Length.ToString(CultureInfo.InvariantCulture) + " chars"));
        link.Open();
    }

    private void CloseLink()
    {
        var link = _link;
        _link = null;
        link?.Close();
    }

    // ---- Socket handlers ----

    public void OnConnected()
    {
        // A link that comes back by itself is a resume too: the next betting state sorts the stakes.
        if (_connectedOnce) reconnected = true;
        _connectedOnce = true;
        invoke = true;
        Log.Info("RES_CHECK On - Connected + " + Config.Namespace);
        GetTimer();
    }

    /// <summary>The link dropped; it comes back by itself (a table that closes it for good would need a restart).</summary>
    public virtual void OnDisconnected(string reason) { }

    public virtual void GetTimer()
    {
        if (!Config.SendsClockRequest) return;
        try
        {
            Log.Info("RES_CHECK EMIT-" + Config.ClockRequest + " ");
            OnClockRequest();
            _link?.Emit(Config.ClockRequest, Config.ClockArgument);
        }
        catch (Exception e)
        {
            Log.Warning("Clock request failed: " + e.Message);
        }
    }

    public void OnTimer(string payload)
    {
        try
        {
            Log.Info("RES_CHECK Timmer:" + payload);
            if (Config.ChipsOpenOnTick) Stopshowwait();
            if (timertext.IsAlive()) timertext!.Value = payload;
            OnTick(payload);
        }
        catch (Exception e)
        {
            Log.Error("Clock handler failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>Whenever the clock request goes out (on connect, after a resume, where a table asks again).</summary>
    protected virtual void OnClockRequest() { }

    /// <summary>After each tick is shown (a table with more than the clock text).</summary>
    protected virtual void OnTick(string payload) { }

    /// <summary>The first tick of a betting window opens it on the device.</summary>
    public virtual void Stopshowwait()
    {
        if (gamestart) return;
        gamestart = true;
        SyncChips();
        if (Config.PlaceBetBanner == BannerTrigger.FirstTick) Invoke(() => ShowBanner("PLACE BET"), 0.5f, nameof(ShowBanner));
    }

    public void OnStatus(string payload)
    {
        Log.Info("RES_CHECK " + Config.StateHandlerName + " ");
        TState parsed;
        try
        {
            parsed = LenientJson.Parse<TState>(payload);
        }
        catch (JsonMappingException e)
        {
            Log.Error("State of " + Config.Namespace + " not read: " + e.Message);
            return;
        }
        StatesHandled++;
        if (!parsed.HasRound)
        {
            Log.Warning("State of " + Config.Namespace + " names no round; kept the last one");
            return;
        }
        GameState = parsed;
        if (Config.StatesOnlyWhileOpen && !gamestart) return;
        // A state is logged by what identifies it, never whole: it lists other players.
        Log.Info("RES_VALUE Status Game : round " + parsed.RoundId + " status " + parsed.Status);
        _onlineBeforeState = online;
        try
        {
            foreach (var step in StateSteps) RunStep(step, parsed);
        }
        catch (Exception e)
        {
            Log.Error("State handler of " + Config.Namespace + " failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    private void RunStep(StateStep step, TState s)
    {
        switch (step)
        {
            case StateStep.Strip: ShowLast10Win(s); break;
            case StateStep.Profiles: updateprofile(s); break;
            case StateStep.ClearReveal: ClearReveal(); break;
            case StateStep.Betting: BettingStep(s); break;
            case StateStep.Cards: CollectCards(s); break;
            case StateStep.RevealGate: RevealGateStep(s); break;
            case StateStep.Stakes: StakesStep(s); break;
            case StateStep.Table: TableStep(s); break;
        }
    }

    private void BettingStep(TState s)
    {
        if (s.Status == "0")
        {
            OnBettingState(s);
            if (!online)
            {
                online = true;
                OnBettingOpened();
            }
            bool isSameGame = Config.RoundIdKey is { } key && Prefs.GetString(key) == s.RoundId;
            ResetAmounts(isSameGame);
            if (reconnected)
            {
                ClearCoins();
                reconnected = false;
            }
            if (Config.RoundIdKey is { } k) Prefs.SetString(k, s.RoundId);
        }
        else
        {
            OnClosedState(s);
            if (online)
            {
                online = false;
                OnBettingClosed();
            }
        }
    }

    private void StakesStep(TState s)
    {
        bool isSameGame = Config.RoundIdKey is { } key && Prefs.GetString(key) == s.RoundId;
        ResetAmounts(isSameGame);
        if (Config.RoundIdKey is { } k) Prefs.SetString(k, s.RoundId);
    }

    private void RevealGateStep(TState s)
    {
        switch (Config.Gate)
        {
            case RevealGate.LastTick:
                if (timertext.IsAlive() && timertext!.Value == "1" && invoke && MayReveal(s))
                {
                    if (Config.RevealToast) CommonUtil.ShowToast("winning: " + s.Winning + " , Game Id: " + s.RoundId);
                    timertext.Value = "0";
                    OnlineUsersOff();
                    if (s.Status == "1") BeginReveal();
                }
                break;
            case RevealGate.FirstResultState:
                if (s.Status == "1" && invoke && MayReveal(s))
                {
                    if (Config.RevealToast) CommonUtil.ShowToast("winning: " + s.Winning + " , Game Id: " + s.RoundId);
                    BeginReveal();
                }
                break;
            case RevealGate.FirstClosedState:
                if (s.Status != "0" && _onlineBeforeState && MayReveal(s)) BeginReveal();
                break;
        }
    }

    private void BeginReveal()
    {
        Log.Info("Reveal of round " + RoundId);
        StartRoutine(gameover());
        gamestart = false;
        SyncChips();
    }

    /// <summary>Further conditions of a table's gate (cards dealt, ...).</summary>
    protected virtual bool MayReveal(TState s) => true;

    // ---- The steps a table fills in ----

    public abstract void ShowLast10Win(TState s);

    public abstract void updateprofile(TState s);

    protected virtual void ClearReveal() { }

    protected virtual void CollectCards(TState s) { }

    protected virtual void OnBettingOpened() { }

    /// <summary>The table's own step, where its order names one.</summary>
    protected virtual void TableStep(TState s) { }

    /// <summary>Every state "0", before the betting step's own work (a table clears its last deal here).</summary>
    protected virtual void OnBettingState(TState s) { }

    protected virtual void OnBettingClosed() { }

    /// <summary>Every state of a round whose betting is closed, before the bots stop.</summary>
    protected virtual void OnClosedState(TState s) { }

    public abstract void ResetAmounts(bool isSameGame);

    /// <summary>Every coin on the table goes.</summary>
    protected virtual void ClearCoins() { }

    protected virtual void OnlineUsersOff() { }

    /// <summary>The reveal routine (its common start is the kit's).</summary>
    protected abstract IEnumerator gameover();

    /// <summary>The chip buttons follow the wallet and the betting window.</summary>
    public abstract void SyncChips();

    // ---- Banners ----

    public void ShowBanner(string text, float seconds = 2f)
    {
        if (stoptext.IsAlive()) stoptext!.Value = text;
        if (showstop.IsAlive()) showstop!.SetActive(true);
        CancelInvoke(nameof(HideBanner));
        if (seconds > 0) Invoke(HideBanner, seconds, nameof(HideBanner));
    }

    public void HideBanner()
    {
        CancelInvoke(nameof(HideBanner));
        if (showstop.IsAlive()) showstop!.SetActive(false);
    }

    // ---- Bets ----

    /// <summary>
    /// A tap on a bet area: no stake, no bet; outside the window, silence; the table's own wallet
    /// rule; then the bet is posted and the coin flies at once.
    /// </summary>
    public void TapArea(BetArea area)
    {
        Log.Info("RES Check " + Status);
        if (betamount == "0")
        {
            CommonUtil.ShowToast("Insufficient balance");
            return;
        }
        if (Status != "0") return;
        if (area.Rule == WalletRule.CoversChip)
        {
            bet = area.Code;
            var wallet = ChipSync.Value(Prefs.GetString(PrefKeys.Wallet)) ?? 0;
            var chip = ChipSync.Value(betamount) ?? 0;
            if (wallet < chip)
            {
                CommonUtil.ShowToast(area.RefusalText ?? "Insufficient Balance");
                return;
            }
        }
        bet = area.Code;
        var coin = Config.CoinAfterAcceptance ? null : ThrowPlayerCoin(area);
        OnBetSent(area, ChipSync.Value(betamount) ?? 0);
        StartRoutine(PlaceBet(area, betamount, RoundId, coin));
    }

    /// <summary>The player's coin into the area, before any reply; null at tables that throw none.</summary>
    protected virtual Node? ThrowPlayerCoin(BetArea area) => null;

    /// <summary>A refused or failed bet's coin leaves the table.</summary>
    protected virtual void TakeBackCoin(Node? coin) { }

    // Bets placed in quick succession are answered in any order, and each reply's wallet is the
    // ledger at the moment that bet was taken: the reply that arrives last may be an older balance.
    // While bets overlap no reply's wallet is shown; once the last one is answered the wallet is
    // asked for again, after every one of them was taken.
    private int _betsInFlight;
    private bool _betsOverlapped;

    /// <summary>As a bet is posted, before any reply (a table that shows the stake at once).</summary>
    protected virtual void OnBetSent(BetArea area, decimal stake) { }

    /// <summary>A bet that was not taken (refused, another code, or no reply): what <see cref="OnBetSent"/> showed goes back.</summary>
    protected virtual void OnBetNotTaken(BetArea area, decimal stake, int? code) { }

    public IEnumerator PlaceBet(BetArea area, string amount, string gameId, Node? coin)
    {
        _betsInFlight++;
        if (_betsInFlight > 1) _betsOverlapped = true;
        try
        {
            yield return PlaceOneBet(area, amount, gameId, coin);
        }
        finally
        {
            _betsInFlight--;
        }
        if (_betsInFlight > 0 || !_betsOverlapped) yield break;
        _betsOverlapped = false;
        yield return Configuration.GetProfileWalletAsync();
        if (_betsInFlight == 0) ShowWallet();
        SyncChips();
    }

    private IEnumerator PlaceOneBet(BetArea area, string amount, string gameId, Node? coin)
    {
        var form = new List<KeyValuePair<string, string>>
        {
            new("user_id", Prefs.GetString(PrefKeys.Id)),
            new("token", Prefs.GetString(PrefKeys.Token)),
            new("game_id", gameId),
            new("bet", area.Code),
            new("amount", amount),
        };
        var call = Post<JsonResponse>(Config.PlaceBet, form);
        var wait = new TaskWait<JsonResponse>(call);
        yield return wait;
        if (!wait.Succeeded || wait.Result is not { } reply)
        {
            Log.Warning("Bet on " + area.Name + " not placed: " + (wait.Error?.Message ?? "no reply"));
            TakeBackCoin(coin);
            OnBetNotTaken(area, ChipSync.Value(amount) ?? 0, null);
            CommonUtil.ShowToast("Bet not placed, please try again");
            yield break;
        }
        Log.Info("RES_Check bet amount " + amount + " code " + reply.code.ToString(CultureInfo.InvariantCulture));
        if (Config.SilentRefusalCodes.Contains(reply.code))
        {
            TakeBackCoin(coin);
            OnBetNotTaken(area, ChipSync.Value(amount) ?? 0, reply.code);
            Log.Info("Bet on " + area.Name + " refused with code " + reply.code.ToString(CultureInfo.InvariantCulture));
            yield break;
        }
        if (reply.code != 200 && RefusalText(reply) is { } refusal)
        {
            TakeBackCoin(coin);
            OnBetNotTaken(area, ChipSync.Value(amount) ?? 0, reply.code);
            CommonUtil.ShowToast(refusal);
            yield break;
        }
        if (reply.code != 200)
        {
            // Not taken (an unknown player, a session signed in elsewhere): nothing of it stays on the table.
            TakeBackCoin(coin);
            OnBetNotTaken(area, ChipSync.Value(amount) ?? 0, reply.code);
            Log.Warning("Bet on " + area.Name + " answered code " + reply.code.ToString(CultureInfo.InvariantCulture));
            if (Config.ToastsOtherRefusals) CommonUtil.ShowToast(reply.message ?? "");
        }
        else
        {
            var stake = ChipSync.Value(amount) ?? 0;
            TotalBet += stake;
            if (TotalBetText.IsAlive()) TotalBetText!.Value = ChipSync.Text(TotalBet);
            if (Config.CoinAfterAcceptance) ThrowPlayerCoin(area);
            if (!_betsOverlapped) StoreWallet(reply.wallet);
            OnBetAccepted(area, stake);
        }
        SyncChips();
    }

    /// <summary>The toast of a refused bet; null where the code is not a refusal the player is told of.</summary>
    protected virtual string? RefusalText(JsonResponse reply) => Config.RefusalCodes.Contains(reply.code) ? reply.message ?? "" : null;

    /// <summary>An accepted stake counts under its area.</summary>
    protected virtual void OnBetAccepted(BetArea area, decimal stake) { }

    // ---- Cancel ----

    public void Cancel_Bet()
    {
        if (Config.CancelBet == null) return;
        if (Status == "0") StartRoutine(CancelBet());
        else CommonUtil.ShowToast("Game not started");
    }

    public IEnumerator CancelBet()
    {
        var form = new List<KeyValuePair<string, string>>
        {
            new("user_id", Prefs.GetString(PrefKeys.Id)),
            new("token", Prefs.GetString(PrefKeys.Token)),
            new("game_id", RoundId),
        };
        var request = WebRequest.PostForm(Config.CancelBet!.Url(), form);
        yield return request;
        if (!request.Succeeded)
        {
            Log.Info("Error: " + request.Error);
            yield break;
        }
        if (!request.TryParse<RoulettePutBetResponse>(out var reply))
        {
            Log.Info("Error: the cancel reply was not read");
            yield break;
        }
        if (reply.code != 200)
        {
            CommonUtil.ShowToast("No bet to cancel");
            yield break;
        }
        CommonUtil.ShowToast(reply.message ?? "");
        if (ChipSync.Value(reply.wallet ?? "") is { } w)
        {
            Prefs.SetString(PrefKeys.Wallet, w.ToString("F2", CultureInfo.InvariantCulture));
            Prefs.Save();
            ShowWallet();
        }
        TotalBet = 0;
        if (TotalBetText.IsAlive()) TotalBetText!.Value = "0";
        OnCancelled();
        SyncChips();
    }

    /// <summary>The stakes reset after a cancel (tables differ on the area totals).</summary>
    protected virtual void OnCancelled() { }

    // ---- Result and wallet ----

    public void GetResult() => GetResult(RoundId);

    /// <summary>The result of a given round: a reveal that outlasts its round asks for its own, not the next one's.</summary>
    public async void GetResult(string gameId)
    {
        Log.Info("RES_Check + API-Call + Result");
        var form = new List<KeyValuePair<string, string>>
        {
            new("user_id", Prefs.GetString(PrefKeys.Id)),
            new("token", Prefs.GetString(PrefKeys.Token)),
            new("game_id", gameId),
        };
        TimedBetResult reply;
        try
        {
            reply = await Post<TimedBetResult>(Config.GetResult, form);
        }
        catch (Exception e)
        {
            Log.Warning("Result not fetched: " + e.GetType().Name);
            return;
        }
        if (IsDestroyed || !Enabled) return;
        LastResult = reply;
        Log.Info("Result Message" + reply.message);
        try
        {
            OnResult(reply, ResultCodes.Interpret(reply.code, reply.win_amount, Config.PaysOn103));
        }
        catch (Exception e)
        {
            Log.Error("Result display failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    protected virtual void OnResult(TimedBetResult result, BetOutcome outcome) { }

    /// <summary>The wallet refresh; the text follows the stored wallet once it is in.</summary>
    public async void updatedata()
    {
        await Configuration.GetProfileWalletAsync();
        if (IsDestroyed) return;
        ShowWallet();
    }

    protected void StoreWallet(string? wallet)
    {
        // A reply without a usable number must not wipe the balance the player sees.
        if (!Wallet.IsAmount(wallet))
        {
            Log.Warning("Bet reply without a wallet amount; stored wallet kept");
            return;
        }
        Prefs.SetString(PrefKeys.Wallet, wallet!.Trim());
        ShowWallet();
    }

    public void ShowWallet()
    {
        if (WalletText.IsAlive()) WalletText!.Value = WalletShown(Prefs.GetString(PrefKeys.Wallet));
    }

    /// <summary>The stored wallet as the header shows it.</summary>
    protected virtual string WalletShown(string stored) => CommonUtil.GetFormattedWallet(stored);

    private static Task<T> Post<T>(TableCall call, List<KeyValuePair<string, string>> form)
    {
        var api = APIManager.Instance ?? throw new InvalidOperationException("no APIManager to post with");
        return call.Client == CallClient.Json ? api.PostRaw<T>(call.Url(), form) : api.Post<T>(call.Url(), form);
    }

    // ---- Resume and leaving ----

    private void OnResumed()
    {
        if (Config.Resume != ResumeKind.Reconnect) return;
        Log.Info("RES_Check + resume");
        RequestGameStateUpdate();
    }

    public void RequestGameStateUpdate()
    {
        invoke = false;
        Log.Info("URL+ " + Configuration.BaseSocketUrl);
        CloseLink();
        OpenLink();
        GetTimer();
        reconnected = true;
        timetoinvoke = 0;
        StopRoutine(_invokeRoutine);
        _invokeRoutine = StartRoutine(invokefortime());
    }

    private Routine? _invokeRoutine;

    public IEnumerator invokefortime()
    {
        while (timetoinvoke < 2)
        {
            yield return new WaitForSeconds(1f);
            timetoinvoke++;
        }
        invoke = true;
    }

    /// <summary>One exit: the connection closed, every routine stopped, home.</summary>
    public void CALL_Leave_table()
    {
        CloseLink();
        StopAllRoutines();
        selection?.loaddynamicscenebyname(GameSelection.HomePage);
    }

    /// <summary>The other exit: the connection closed, the effects stopped, home.</summary>
    public void Disconnect()
    {
        CloseLink();
        AudioManager._instance?.StopEffect();
        Pelk.SceneLoader.Instance?.LoadDynamicScene(GameSelection.HomePage);
    }

    public void OnMusicToggleChanged(bool on)
    {
        Prefs.SetString(PrefKeys.Music, on ? PrefKeys.On : "");
        Prefs.Save();
        Log.Info("Music: " + on.ToString(CultureInfo.InvariantCulture));
        if (on) AudioManager._instance?.PlayBackgroundAudio();
        else AudioManager._instance?.StopBackgroundAudio();
    }

    public void OnSoundToggleChanged(bool on)
    {
        Prefs.SetString(PrefKeys.Sound, on ? PrefKeys.On : "");
        Prefs.Save();
        Log.Info("Sound: " + on.ToString(CultureInfo.InvariantCulture));
        if (!on) AudioManager._instance?.StopEffect();
    }
}
