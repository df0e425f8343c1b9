/*
 * Carries one player's side of a rummy game over a socket. Player actions go out through the
 * API_CALL methods with the user's id and token, and those that need the cards also carry the hand
 * serialized by cardswithme. Answers arrive at the handlers set up in RegisterHandlers, which
 * parse them with TryRead, store the result in the public fields and then tell the hand what to
 * show. The hand reads those fields back through IRummyHandSession, so a handler must fill them
 * before it calls the hand. Differences between variants are decided by Policy at the point where
 * they matter.
 */
using System.Collections;
using System.Globalization;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Json;
using Casino.Engine.Net;
using Casino.Engine.Scheduling;
using Casino.Game.App.Config;
using Casino.Game.CardTables;
using Casino.Game.Rummy.Hand;
using Casino.Game.Screens;
using Casino.Game.Ui;

namespace Casino.Game.Rummy.Table;

/// <summary>
/// The rummy table session: joins the chosen table, sends the player's moves, fetches the whole
/// state on every "trigger" and redraws seats, turn, open pile, round result and points from it.
/// The server deals, checks and scores; the session shows and sends. One class for the three
/// tables, configured by <see cref="Policy"/>.
/// </summary>
public abstract partial class RummyTableSession : CardTableSession<RuziruvGameData>, IRummyHandSession
{
    protected RummyTableSession(RummyVariantPolicy policy)
    {
        Policy = policy;
        countdownTime = policy.FirstCountdown;
    }

    public RummyVariantPolicy Policy { get; }

    /// <summary>The scene's parts; set by the scene before the session is enabled.</summary>
    public RummyTableParts? Parts;

    /// <summary>
    /// Null until the scene has set Parts, which is why callers use a null check or "?." and
    /// quietly skip the hand's work.
    /// </summary>
    public RummyHand? Hand => Parts?.Hand.Hand;

    /// <summary>
    /// Last readable get-table or leave-table reply; an unreadable one leaves the earlier value in
    /// place.
    /// </summary>
    public SocketResponse? socketResponse;
    public List<RuziruvGameData> gameDataList = [];
    public List<PointRummyGameData> gameDataListFinal = [];
    public List<RootObject2> dealDataListFinal = [];
    public RummyGameData? gameData;
    public List<TableUser> placementdata = [];
    public List<JsonCardData> mycarddata = [];
    /// <summary>
    /// Names from "my-card" in lower case, whereas cardswithme sends names in upper case.
    /// </summary>
    public List<string> cardNamesList = [];
    /// <summary>
    /// Card named by the latest draw reply, from the closed deck or the open pile alike.
    /// </summary>
    public string askedCardName = "";
    public List<string> cardsdropped = [];
    public string IdroppedName = "";
    /// <summary>
    /// Last number received from "rummy_timer"; text that is not a number leaves it unchanged.
    /// </summary>
    public int chaaltimer;
    public bool tookcard;
    public bool get_card;
    public bool in_game;
    public bool gamestarted;
    public bool waitforchaal;
    public bool drawcards;
    public bool iamagameuser;
    public bool startgamedatabool;
    public bool isgamestarted;
    public bool Done;
    public bool declared;
    public string currentchaalid = "";
    public float countdownTime;
    public string jokername = "";

    /// <summary>Result rows drawn for the round on show.</summary>
    public List<RummyResultRow> ResultRows { get; } = [];

    /// <summary>Round ends drawn since the scene opened: what tests watch.</summary>
    public int RoundEndsDrawn { get; private set; }

    private const string CountdownName = "UpdateCountdown";
    private readonly List<RummyPointsRow> _pointRows = [];

    // ---- what the hand reads and calls --------------------------------------------------------

    IReadOnlyList<string> IRummyHandSession.cardNames => cardNamesList;

    string IRummyHandSession.askedCard => askedCardName;

    string IRummyHandSession.Idropped { get => IdroppedName; set => IdroppedName = value; }

    /// <summary>
    /// Read from the last drawn state, so it is empty until a first state exists.
    /// </summary>
    string IRummyHandSession.joker => State?.joker ?? "";

    bool IRummyHandSession.declare => State?.declare ?? false;

    /// <summary>The last state drawn.</summary>
    public RuziruvGameData? State => gameDataList.Count > 0 ? gameDataList[0] : null;

    private static string Me => Configuration.GetId();

    private basicID Basic() => new() { user_id = Me, token = Configuration.GetToken() };

    public void API_CALL_get_card()
    {
        // Cleared before the request goes out; OnEnable sets it to true under the same policy
        // flag.
        if (Policy.GlowsOnTimer) get_card = false;
        Move("get-card", Basic());
    }

    public void API_CALL_get_drop_card() => Move("get-drop-card", Basic());

    private void Move(string evt, object payload)
    {
        // Counted before the emit and whether or not there is a Manager, so it measures attempts
        // rather than deliveries.
        MovesSent++;
        Manager?.Emit(evt, payload);
    }

    /// <summary>Draws, discards and declarations sent since the scene opened: what tests watch.</summary>
    public int MovesSent { get; private set; }

    public void API_CALL_drop_card(string card) => Move("drop-card", new GameCardDropData { card = card, user_id = Me, token = Configuration.GetToken(), json = cardswithme() });

    public void API_CALL_declare()
    {
        // Set on sending, without waiting for the server's answer. OnDropResponse does not look at
        // it; it checks the hand's own isdeclared.
        declared = true;
        Move("declare", Pack());
    }

    public void API_CALL_Wrongdeclare()
    {
        declared = true;
        Move("wrong-delclare", Pack());
    }

    /// <summary>
    /// Goes straight to the Manager instead of through Move, so packing does not raise MovesSent;
    /// declare-back and start-game do the same.
    /// </summary>
    public void API_CALL_pack_game() => Manager?.Emit("pack-game", Pack());

    public void API_CALL_declareBack() => Manager?.Emit("declare-back", Pack());

    public void StartGame() => Manager?.Emit("start-game", Basic());

    /// <summary>
    /// Building this payload is not a pure read: cardswithme makes the hand check itself again.
    /// </summary>
    private GamePackData Pack() => new() { user_id = Me, token = Configuration.GetToken(), json = cardswithme() };

    /// <summary>The hand as JSON: one group record per non-empty group, labelled as the evaluation sees it.</summary>
    public string cardswithme()
    {
        var hand = Hand;
        if (hand == null) return "[]";
        // Checked before LastEvaluation is read, so that the group labels are not taken from an
        // evaluation made before the latest move.
        hand.CheckAfterEveryMove();
        var eval = hand.LastEvaluation;
        var groups = new List<finalcarddata>();
        var lists = new[] { hand.list1, hand.list2, hand.list3, hand.list4, hand.list5, hand.list6 };
        for (int k = 0; k < lists.Length; k++)
        {
            // Empty lists are skipped but k still advances, so each record keeps the evaluation of
            // its own list. With cards only in list1 and list3, two records are sent, labelled
            // from Groups[0] and Groups[2].
            if (lists[k].Count == 0) continue;
            var names = lists[k].Select(c => (c.GetComponent<Card>()?.name ?? c.Name).ToUpperInvariant()).ToList();
            var code = "0";
            // Without an evaluation, or past GroupCount, the group counts as invalid and keeps
            // code "0".
            var kind = eval != null && k < MeldEvaluation.GroupCount ? eval.Groups[k].Kind : MeldKind.Invalid;
            // The "or" belongs to the pattern and binds before "&&", so pure and impure sequences
            // alike need numberofpuresequence above 0 to get "5". An impure sequence in a hand
            // with no pure one is sent as "0", and a set gets "6" only while the hand's isValid is
            // true.
            if (kind is MeldKind.PureSequence or MeldKind.ImpureSequence && hand.numberofpuresequence > 0) code = "5";
            else if (kind == MeldKind.Set && hand.isValid) code = "6";
            groups.Add(new finalcarddata { card_group = code, cards = names });
        }
        return "[" + string.Join(",", groups.Select(LenientJson.Serialize)) + "]";
    }

    // ---- the skeleton's slots -------------------------------------------------------------------

    protected override string Namespace => Policy.Namespace;

    protected override string StatusUrl => Policy.StatusUrl();

    /// <summary>
    /// Variants without TriggerOnlyInGame accept every trigger; the others accept them only between
    /// OnEnable and CALL_Leave_table, which switch in_game.
    /// </summary>
    protected override bool AcceptsTrigger => !Policy.TriggerOnlyInGame || in_game;

    protected override object JoinPayload()
    {
        var (players, boot, id) = Policy.Choice();
        if (Policy.DealPayload)
            return new TabbleData { Id = id, user_id = Me, token = Configuration.GetToken(), no_of_players = players, boot_value = boot };
        // Point and pool share this payload, but only pool fills Id; for point it stays null.
        return new PointRummyTableData
        {
            user_id = Me, token = Configuration.GetToken(), no_of_players = players, boot_value = boot,
            Id = Policy.Kind == RummyVariant.Pool ? id : null,
        };
    }

    protected override object LeavePayload() => Policy.DealPayload
        ? new TabbleData { user_id = Me, token = Configuration.GetToken() }
        : new PointRummyTableData { user_id = Me, token = Configuration.GetToken() };

    protected override void OnEnable()
    {
        // The flags, seats and label are prepared before base.OnEnable, so whatever the base
        // starts already finds them set.
        if (Policy.TriggerOnlyInGame) in_game = true;
        OpenSeats();
        if (!Policy.LabelByStatus) ShowLabel(true);
        if (Policy.GlowsOnTimer) get_card = true;
        base.OnEnable();
        GiveButtonsTheClick();
    }

    protected override void OnDisable()
    {
        // Drops delayed calls still waiting, such as the leave queued after a 406 reply, so they
        // do not fire on a disabled session.
        CancelInvoke();
        base.OnDisable();
    }

    protected override void RegisterHandlers(SocketConnection socket)
    {
        socket.On("start-game", OnStartGameResponse);
        socket.On("rummy_timer", OnRummyTimerResponse);
        socket.On("my-card", OnGetCardResponse);
        socket.On("get-card", OnGetOneCardResponse);
        socket.On("get-drop-card", OnGetDropCardResponse);
        socket.On("drop-card", OnDropResponse);
        socket.On("declare", _ => Hand?.CheckAfterEveryMove());
        // A policy value other than these two registers no handler for the event here. The event
        // string must stay identical to the one sent by API_CALL_Wrongdeclare.
        switch (Policy.WrongDeclareEvent)
        {
            case WrongDeclareEvent.Logged: socket.On("wrong-delclare", _ => Log.Info("wrong-delclare answered")); break;
            case WrongDeclareEvent.Reevaluates: socket.On("wrong-delclare", _ => Hand?.CheckAfterEveryMove()); break;
        }
        socket.On("pack-game", _ => Log.Info("pack-game answered"));
        socket.On("declare-back", _ => Log.Info("declare-back answered"));
    }

    protected override void OnDisconnected(string reason)
    {
        base.OnDisconnected(reason);
        // Point reports the loss in its connection text, while the other variants stop their
        // running routines here.
        if (Policy.Kind == RummyVariant.Point) { if (Parts != null) Parts.connectiontext.Value = "Disconnected"; }
        else StopAllRoutines();
    }

    protected override void OnNotSeated()
    {
        if (Policy.NotSeatedLeaveDelay > 0) Invoke(CALL_Leave_table, Policy.NotSeatedLeaveDelay, nameof(leave));
        else CALL_Leave_table();
    }

    // ---- socket replies ---------------------------------------------------------------------

    protected override void OnGetTableResponse(string text)
    {
        if (!TryRead<SocketResponse>(text, "get-table", out var reply)) return;
        socketResponse = reply;
        // An empty table list or a null id gives an empty TableId rather than an error.
        TableId = reply.table_data.Count > 0 ? reply.table_data[0].table_id ?? "" : "";
        // On code 406 the message is shown first and leaving waits 1.5 seconds, which gives the
        // player time to read it.
        if (reply.code == 406)
        {
            Hand?.showtoastmessage(reply.message ?? "");
            Invoke(leave, 1.5f, nameof(leave));
        }
    }

    public void OnStartGameResponse(string text)
    {
        if (!TryRead<GameResponse>(text, "start-game", out var reply)) return;
        // With StartGameToast.None the reply is only logged, and gameID is not updated from it.
        if (Policy.StartToast == StartGameToast.None)
        {
            Log.Info("start-game answered " + reply.code.ToString(CultureInfo.InvariantCulture));
            return;
        }
        gameID = reply.game_id.ToString(CultureInfo.InvariantCulture);
        // Under UnlessOk anything but 200 shows a toast; otherwise only 406 does. A code of 404 is
        // therefore shown in the first case and silent in the second.
        bool toast = Policy.StartToast == StartGameToast.UnlessOk ? reply.code != 200 : reply.code == 406;
        if (toast) CommonUtil.ShowToast(reply.message ?? "");
    }

    public void OnRummyTimerResponse(string text)
    {
        // The number may arrive wrapped in quotes, which int.TryParse would reject.
        var t = text.Trim().Trim('"');
        if (!int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            Log.Warning("rummy_timer: not a number");
            return;
        }
        chaaltimer = value;
        if (Parts?.sockettimertext is { } debug) debug.Value = "socket timer: " + t;
        // Values 2 to 10 are shown as they are, while 1 and anything above 10 show the start text:
        // 12 gives "Lets Start!!!", 7 gives "7".
        if (Policy.LabelByStatus && Parts != null) Parts.joinText.Value = value == 1 || value > 10 ? "Lets Start!!!" : t;
    }

    public void OnGetCardResponse(string text)
    {
        if (!TryRead<JsonCardData>(text, "my-card", out var reply)) return;
        mycarddata.Add(reply);
        // Names are appended, so those already in the list stay, and a null card becomes an empty
        // name.
        foreach (var c in reply.cards) cardNamesList.Add((c.card ?? "").ToLowerInvariant());
        ShowHand();
    }

    public void OnGetOneCardResponse(string text)
    {
        // A reply without a card is ignored and leaves tookcard and askedCardName as they were.
        if (!TryRead<OneCard>(text, "get-card", out var reply) || reply.card.Count == 0) return;
        tookcard = true;
        askedCardName = reply.card[0].cards ?? "";
        Hand?.InatntiateSingleCard(RummyHand.ClosedDeckName);
    }

    public void OnGetDropCardResponse(string text)
    {
        if (!TryRead<DropCardResponse>(text, "get-drop-card", out var reply) || reply.card.Count == 0) return;
        tookcard = true;
        // Stored before the hand is called, because the hand gets the drawn card's name through
        // askedCard.
        askedCardName = reply.card[0].card ?? "";
        Hand?.InatntiateSingleCard(RummyHand.OpenPileName);
    }

    public void OnDropResponse(string text)
    {
        var hand = Hand;
        if (hand == null) return;
        // Set before parsing, so even an unreadable reply counts as an answer to the drop.
        hand.dropcardresponse = true;
        if (!TryRead<OnDropCardData>(text, "drop-card", out var reply))
        {
            // Only some variants return the card when the reply cannot be read; a readable refusal
            // below returns it in all of them.
            if (Policy.UnreadableDropMovesBack) hand.MoveCardBack(hand.discardCard, hand.draggedCardOriginalPosition, 0.5f);
            return;
        }
        if (reply.code == 200)
        {
            // An accepted drop ends on the open pile, or on the finish desk with finishdeskcard
            // when the hand is in its declared state.
            if (!hand.isdeclared) hand.DiscardAfterONResponse(hand.discardCard, RummyHand.OpenPileName);
            else hand.DiscardAfterONResponse(hand.finishdeskcard, RummyHand.FinishDeskName);
            return;
        }
        hand.MoveCardBack(hand.discardCard, hand.draggedCardOriginalPosition, 0.5f);
        if (Policy.Kind == RummyVariant.Deal) CommonUtil.ShowToast(reply.message ?? "");
        else hand.showtoastmessage(reply.message ?? "");
    }

    public override void CALL_Leave_table()
    {
        // Cleared before the leave request, so triggers arriving while the player is leaving are
        // refused.
        if (Policy.TriggerOnlyInGame) in_game = false;
        base.CALL_Leave_table();
    }

    public void leave()
    {
        if (Policy.Kind == RummyVariant.Deal) StartRoutine(LeaveThenWait());
        else CALL_Leave_table();
    }

    private IEnumerator LeaveThenWait()
    {
        CALL_Leave_table();
        yield return new WaitForSeconds(1);
    }

    protected override void OnLeaveTableResponse(string text)
    {
        // The base receives the raw text even when parsing fails, so leaving does not depend on a
        // readable reply.
        if (TryRead<SocketResponse>(text, "leave-table", out var reply)) socketResponse = reply;
        base.OnLeaveTableResponse(text);
    }

    /// <summary>Shows or hides an object (the menu, the rules).</summary>
    public void openclosepanel(Node target)
    {
        // Pool flips the panel 0.1 seconds later and reads ActiveSelf only then, so two quick
        // presses flip it twice and cancel out.
        if (Policy.Kind == RummyVariant.Pool) Invoke(() => target.SetActive(!target.ActiveSelf), 0.1f);
        else target.SetActive(!target.ActiveSelf);
    }

    /// <summary>
    /// On failure reply is a fresh empty object, not null, and callers must go by the returned
    /// bool. Exceptions outside the listed kinds still reach the caller.
    /// </summary>
    private static bool TryRead<T>(string text, string what, out T reply) where T : class, new()
    {
        try
        {
            reply = LenientJson.Parse<T>(text);
            return true;
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidOperationException or FormatException)
        {
            Log.Error("Error: " + what + " reply unreadable: " + e.GetType().Name);
            reply = new T();
            return false;
        }
    }

    private void ShowHand()
    {
        var hand = Hand;
        if (hand == null) return;
        // Set before the node is activated, so code that runs on activation already sees it.
        drawcards = true;
        hand.Node.SetActive(true);
    }
}
