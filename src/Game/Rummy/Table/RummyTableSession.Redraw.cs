/*
 * Draws each server state onto the table and carries a finished round over to the next game.
 * Redraw is the entry: it fills the seats and, once at least two players are in the game, updates
 * badges, round end, the request for the dealt hand, the turn timers and the open pile, in that
 * order. States arrive repeatedly, so flags such as gamestarted, Done and drawcards let one-off
 * steps run once a game. RoundEnd shows the results and, unless the match is over, starts a
 * countdown whose last tick runs resettostart, which clears those flags and calls StartGame. Seats
 * are found by the user id that showTableUsers writes into their timers.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Json;
using Casino.Engine.Scheduling;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Art;
using Casino.Game.Rummy.Hand;
using Casino.Game.Screens;
using Casino.Game.Ui;

namespace Casino.Game.Rummy.Table;

public abstract partial class RummyTableSession
{
    /// <summary>Where seat 1 sits on a two-player table: opposite the player.</summary>
    public static readonly Vector2 TwoPlayerOpposite = new(0, 400);

    public const string Winner = "Winner", Dropped = "Dropped", Looser = "Looser";
    public const string PoolOut = "Better Luck Next Time!! You Exceeded 100 points";
    public const string PoolWon = "Congratulations!! You Won the Game";
    public const string DealWon = "Congratulations!! You won!";
    public const string DealLost = "Better Luck Next Time!! You Lost";
    public const string NoPointsYet = "Please play atleast one round to see the points";

    /// <summary>The own row was missing from the state and the player was sent home.</summary>
    public bool LeftUnseated { get; private set; }

    /// <summary>
    /// Prepares the chairs before any state is drawn, with the player's own data from Configuration
    /// in seat 0. On a two-player table the roots of seats 2 and up are hidden; the redraw switches
    /// only parts inside a seat, so those seats stay hidden.
    /// </summary>
    private void OpenSeats()
    {
        if (Parts == null) return;
        var seats = Parts.profiles;
        if (Policy.TwoPlayerLayout && Policy.Choice().Players == "2")
        {
            for (int i = 2; i < seats.Count; i++) seats[i].Root.SetActive(false);
            if (seats.Count > 1) seats[1].Root.Rect!.AnchoredPosition = TwoPlayerOpposite;
        }
        var own = seats[0];
        own.Occupied.SetActive(true);
        own.EmptyChair.SetActive(false);
        own.Name.Value = Configuration.GetName();
        var wallet = Configuration.GetWallet();
        // A wallet text that is not a number is not shown; the label then keeps the text it had.
        if (decimal.TryParse(wallet, NumberStyles.Number, CultureInfo.InvariantCulture, out _)) own.Wallet.Value = wallet;
        own.Picture.Sprite = Avatar(Me);
    }

    /// <summary>A seat's picture: the generated avatar the user id picks.</summary>
    private static Engine.Render.Sprite? Avatar(string userId)
    {
        int n = 0;
        // A plain base-31 hash gives a user id the same picture on every run, which
        // string.GetHashCode does not promise. Overflow wraps, so n may turn out negative.
        foreach (var ch in userId) n = unchecked(n * 31 + ch);
        // Brings the remainder, -7 to 7, into 1 to 8. For "12", n is 49 * 31 + 50 = 1569, the
        // remainder is 1 and the picture is number 2; a remainder of -3 gives 6.
        var index = ((n % 8) + 8) % 8 + 1;
        return GameArt.Sprite(GameArt.Rummy, "Seat_Avatar_" + index.ToString(CultureInfo.InvariantCulture));
    }

    private void ShowLabel(bool on)
    {
        if (Parts == null) return;
        Parts.join.SetActive(on);
        Parts.join2?.SetActive(on);
        // The text is written only when the label is switched on, so with LabelByStatus each state
        // that still waits refreshes the clock reading.
        if (on) Parts.joinText.Value = Policy.LabelByStatus ? chaaltimer.ToString(CultureInfo.InvariantCulture) : "Waiting for players...";
    }

    /// <summary>Draws a state read elsewhere (a replayed reply): what a fetch's reply does.</summary>
    public void DrawState(RuziruvGameData state, string text) => Redraw(state, text);

    protected override void Redraw(RuziruvGameData state, string text)
    {
        // The list holds just the newest state; RoundEnd takes its players from entry 0, so this
        // must come before it.
        gameDataList.Clear();
        gameDataList.Add(state);
        var parts = Parts;
        if (parts == null) return;

        if (Policy.LabelByStatus)
        {
            // Statuses other than 0 and 1 leave the flag alone, so the waiting label does not come
            // back when a running game reaches status 2.
            if (state.game_status == 1) isgamestarted = true;
            else if (state.game_status == 0) isgamestarted = false;
            ShowLabel(!isgamestarted);
        }

        // An empty id in the state does not wipe the known gameID, though the two texts below show
        // the state's own value.
        if (!string.IsNullOrEmpty(state.active_game_id)) gameID = state.active_game_id;
        parts.gameidtext.Value = "Game_ID: " + state.active_game_id;
        parts.info.Value = "#" + state.active_game_id + Policy.InfoTitle + state.table_detail?.boot_value;

        // Runs before showTableUsers, so a drawn card flies to the seat ids left by the previous
        // state.
        OtherPlayersDraw(state);
        if (!Policy.GlowsOnTimer) PointGlows(state);
        showTableUsers(state);
        // The leave call has gone out and the home page is loading, so nothing more of this state
        // is drawn.
        if (LeftUnseated) return;

        // With fewer than two players in the game the redraw ends here, and badges, timers and the
        // open pile stay as they are.
        startgamedatabool = state.game_users.Count > 1;
        if (!startgamedatabool) return;
        if (!Policy.LabelByStatus) ShowLabel(false);

        // Worked out anew from each state; OpenPile needs it to decide whether the player has a
        // hand to show.
        iamagameuser = false;
        foreach (var seat in parts.profiles) seat.DroppedBadge.SetActive(false);
        foreach (var user in state.game_users)
        {
            if (user.user_id == Me) iamagameuser = true;
            // A game user without an enabled seat is skipped; his id has still counted for
            // iamagameuser.
            if (SeatOf(user.user_id) is not { } seat) continue;
            seat.WaitingBadge.SetActive(false);
            if (user.packed == "1") seat.DroppedBadge.SetActive(true);
        }

        var hand = Hand!;
        // Another player's declaration brings up the declare-back control and takes away the drop
        // control, but only while declared is not set.
        if (state.declare && !declared && state.declare_user_id != Me)
        {
            hand.declareback?.SetActive(true);
            hand.drop?.SetActive(false);
        }

        // Status 2 can come with several states in a row; Done, set at the end of RoundEnd and
        // cleared by resettostart, keeps the result from being built again.
        if (state.game_status == 2 && !Done) RoundEnd(text);

        // Asks for the dealt hand once a game. waitforchaal must be set before Turn below, because
        // the first seat timer to start reads it, waits 5 seconds instead of 1 and clears it.
        if (!gamestarted && state.game_status == 1)
        {
            Manager?.Emit("my-card", new GameCardData { user_id = Me, token = Configuration.GetToken(), gameid = state.active_game_id });
            gamestarted = waitforchaal = true;
        }

        Turn(state);
        OpenPile(state);
    }

    /// <summary>
    /// Matches on the timer's id and ignores disabled timers, so an empty chair is never found. A
    /// null or empty id gives null at once, since empty chairs hold "" as their id.
    /// </summary>
    private RummySeat? SeatOf(string? userId)
    {
        if (string.IsNullOrEmpty(userId) || Parts == null) return null;
        foreach (var seat in Parts.profiles)
            if (seat.Timer.Enabled && seat.Timer.id == userId) return seat;
        return null;
    }

    /// <summary>
    /// Flies a card back to the seat of the player who drew last. currentchaalid remembers that
    /// player, so repeated states do not fly the same draw again.
    /// </summary>
    private void OtherPlayersDraw(RuziruvGameData state)
    {
        var last = state.last_card;
        if (last == null || last.isDeleted != "0" || last.user_id == currentchaalid || string.IsNullOrEmpty(last.user_id)) return;
        // The own timer's start flag is set by the player's first turn and cleared by
        // resettostart, so draws before that first turn are neither flown nor remembered.
        if (Parts == null || !Parts.profiles[0].Timer.start) return;
        // The player's own draw is remembered too, although it is not flown. With two players this
        // is what makes the opponent's next draw count as new.
        currentchaalid = last.user_id!;
        if (last.user_id == Me || SeatOf(last.user_id) is not { } seat) return;
        var from = last.is_drop_card == "0" ? Parts.ClosedDeckCanvas : Parts.OpenPileCanvas;
        var card = UiFactory.Image(Parts.FlightLayer, "DrawnCard", new Vector2(84, 118), Engine.Render.ColorF.White, from, Parts.backcard);
        card.RaycastTarget = false;
        card.Node.AddComponent<StraightFlight>().Begin(from, seat.CanvasPosition, 0.5f);
    }

    /// <summary>
    /// Sets the hand's glows on tables whose policy does not put them on the timer. The closed deck
    /// glows only until tookcard is set, and another player's turn clears tookcard for the player's
    /// next one.
    /// </summary>
    private void PointGlows(RuziruvGameData state)
    {
        var hand = Hand;
        if (hand == null) return;
        if (state.chaal == Me)
        {
            hand.placeholderglow?.SetActive(!tookcard);
            hand.discardglow?.SetActive(true);
            hand.finishdeskglow?.SetActive(true);
        }
        else
        {
            tookcard = false;
            hand.placeholderglow?.SetActive(false);
            hand.discardglow?.SetActive(false);
            hand.finishdeskglow?.SetActive(false);
        }
    }

    /// <summary>Fills the seats from the state's chairs, the player's own row first.</summary>
    public void showTableUsers(RuziruvGameData state)
    {
        var parts = Parts!;
        placementdata.Clear();
        placementdata.AddRange(state.table_users);
        int mine = placementdata.FindIndex(u => u.user_id == Me);
        // Only the own row moves and the others keep their order: [A, B, Me, C] becomes [Me, A, B,
        // C]. Index 0 needs no move, and -1 means the row is missing, which is handled after the
        // loop.
        if (mine > 0)
        {
            var row = placementdata[mine];
            placementdata.RemoveAt(mine);
            placementdata.Insert(0, row);
        }
        for (int i = 0; i < parts.profiles.Count; i++)
        {
            var seat = parts.profiles[i];
            // Seats beyond the end of the list are drawn as empty chairs as well. Disabling the
            // timer and clearing its id takes the seat out of SeatOf and Turn.
            if (i >= placementdata.Count || placementdata[i].IsEmptyChair)
            {
                seat.Occupied.SetActive(false);
                seat.EmptyChair.SetActive(true);
                seat.Timer.Enabled = false;
                seat.Timer.id = "";
                continue;
            }
            var user = placementdata[i];
            seat.Timer.Enabled = true;
            seat.Timer.id = user.user_id!;
            seat.Occupied.SetActive(true);
            seat.EmptyChair.SetActive(false);
            seat.Name.Value = user.name ?? "";
            seat.Wallet.Value = user.wallet ?? "";
            seat.Picture.Sprite = Avatar(user.user_id!);
        }
        if (mine < 0)
        {
            // The server no longer seats the player: leave cleanly on every table.
            Log.Warning("the state has no row of the player: leaving the table");
            // The flag is set first so that Redraw stops after this call. The leave request goes
            // out before the connection is closed.
            LeftUnseated = true;
            CALL_Leave_table();
            Manager?.Close();
            GoHome();
        }
    }

    /// <summary>
    /// Prefers the GameSelection on this node and falls back to the shared scene loader if that is
    /// alive; with neither, nothing happens.
    /// </summary>
    private void GoHome()
    {
        var selection = Node.GetComponent<GameSelection>();
        if (selection != null) selection.loaddynamicscenebyname(GameSelection.HomePage);
        else if (Pelk.SceneLoader.Instance is { } loader && loader.IsAlive()) loader.LoadDynamicScene(GameSelection.HomePage);
    }

    /// <summary>
    /// Hands the turn to the seat named by chaal and stops the other enabled timers. Stopping is
    /// more than hiding a bar: it may fly a card back or discard the player's 14th card, and the
    /// timers' own flags keep repeated stops from doing so twice.
    /// </summary>
    private void Turn(RuziruvGameData state)
    {
        var parts = Parts!;
        var hand = Hand!;
        foreach (var seat in parts.profiles)
        {
            if (!seat.Timer.Enabled) continue;
            if (!string.IsNullOrEmpty(state.chaal) && seat.Timer.id == state.chaal)
            {
                seat.Timer.StartChaal();
                // Set here as well as in the timer's routine, so StartChaal sees a running turn on
                // the next state even if the routine has not taken its first step.
                seat.Timer.ischaal = true;
            }
            else seat.Timer.StopChaal();
        }
        if (state.chaal == Me)
        {
            if (Policy.OwnTurnDelay > 0)
            {
                // Each state of the own turn restarts the wait, so states arriving faster than
                // OwnTurnDelay push the opening back. The glows further down are not reached on
                // such tables.
                CancelInvoke(nameof(OpenOwnTurn));
                Invoke(OpenOwnTurn, Policy.OwnTurnDelay, nameof(OpenOwnTurn));
                return;
            }
            hand.ischaal = true;
            hand.getcard = true;
            if (get_card)
            {
                var own = parts.profiles[0].Timer;
                own.placeholderglow?.SetActive(true);
                own.discardglow?.SetActive(true);
            }
        }
        else
        {
            hand.ischaal = false;
            // Another player's turn arms get_card again, so the glows come on at the player's next
            // turn.
            if (Policy.GlowsOnTimer) get_card = true;
        }
    }

    /// <summary>The player's turn opens after the wait only when the newest state still gives it to him.</summary>
    private void OpenOwnTurn()
    {
        // When the turn moves on during the wait, Turn does not cancel the pending call, so the
        // newest state is checked again here.
        var hand = Hand;
        if (hand == null || State?.chaal != Me) return;
        hand.ischaal = true;
        hand.getcard = true;
    }

    private void OpenPile(RuziruvGameData state)
    {
        var hand = Hand!;
        // While placeholderclicked is set the pile is left untouched.
        if (hand.placeholderclicked) return;
        if (state.drop_card.Count > 0)
        {
            var top = state.drop_card[0].card ?? "";
            // Only a changed top card is recorded, so the last entry equals the top card from here
            // on and reading it below is valid.
            if (cardsdropped.Count == 0 || cardsdropped[^1] != top)
            {
                cardsdropped.Add(top);
                // The first open card of a game brings up the hand, as drawcards is cleared at
                // every reset.
                if (iamagameuser && !drawcards) ShowHand();
            }
            // The card the player dropped himself does not become discardedcard. The comparison
            // uses the server's spelling; only the stored name is in lower case.
            if (cardsdropped[^1] != IdroppedName) hand.discardedcard = cardsdropped[^1].ToLowerInvariant();
        }
        displaylatestdropcardtrigger(state);
    }

    /// <summary>Shows the open pile's top card; a card of the wild card's rank gets the joker marker.</summary>
    public void displaylatestdropcardtrigger(RuziruvGameData state)
    {
        var parts = Parts!;
        var hand = Hand!;
        if (state.drop_card.Count == 0) return;
        var name = (state.drop_card[0].card ?? "").ToLowerInvariant();
        // A name without a template in the deck leaves the pile showing its previous card.
        if (!hand.deck.Exists(t => t.Name.Equals(name, StringComparison.OrdinalIgnoreCase)))
        {
            Log.Info("no card template for the open card");
            return;
        }
        var pile = hand.discardholder;
        // the same card on top needs no new copy
        if (pile.ChildCount > 1 && pile.GetChild(1).Name == name + Card.CloneSuffix) return;
        pile.SetActive(true);
        parts.Hand.ShowOpenCard(name);
    }

    // ---- round end --------------------------------------------------------------------------

    private void RoundEnd(string text)
    {
        // Builds the result panel from the reply's raw text, because the winner and the shown
        // hands are not members of the state record. The text is parsed once for the table's own
        // round-end shape and once more as RummyGameData, which supplies the wild card and the
        // players' names and scores.
        var parts = Parts!;
        var hand = Hand!;
        RoundEndsDrawn++;
        var users = gameDataList[0].game_users;
        List<GameUserCards> cards;
        string? winner;
        string? tableWinner = null;
        if (Policy.DealMatch)
        {
            var end = LenientJson.Parse<RootObject2>(text);
            dealDataListFinal.Add(end);
            cards = end.game_users_cards;
            winner = end.winner_user_id;
            tableWinner = end.table_winner_id;
        }
        else
        {
            var end = LenientJson.Parse<PointRummyGameData>(text);
            gameDataListFinal.Add(end);
            cards = end.game_users_cards;
            winner = end.winner_user_id;
        }
        gameData = LenientJson.Parse<RummyGameData>(text);
        // A match end skips StartCountdown, which would otherwise hide this control, so it is
        // hidden here.
        if (Policy.Kind != RummyVariant.Point) hand.declareback?.SetActive(false);

        bool countdown = true;
        bool allButWinnerDropped = false;
        string matchText = "";
        if (Policy.PoolMatch)
        {
            var points = LenientJson.Parse<PointRummyGameData>(text).points;
            // A total above 100 puts a player out: 101 ends the match for him, 100 plays on. The
            // own total is tested first, so when both of two players are over, the player reads
            // that he lost.
            int own = Total(points.FirstOrDefault(p => p.user_id == Me));
            if (own > 100)
            {
                countdown = false;
                matchText = PoolOut;
                allButWinnerDropped = true;
            }
            else if (users.Count == 2)
            {
                int other = Total(points.FirstOrDefault(p => p.user_id != Me));
                if (other > 100)
                {
                    countdown = false;
                    matchText = PoolWon;
                    allButWinnerDropped = true;
                }
            }
            else allButWinnerDropped = true;
        }
        else if (Policy.DealMatch && tableWinner != "0" && !string.IsNullOrEmpty(tableWinner))
        {
            countdown = false;
            matchText = tableWinner == Me ? DealWon : DealLost;
        }

        if (countdown)
        {
            // Without a per-round value, countdownTime keeps what the last reset or an earlier
            // setting left in it.
            if (Policy.CountdownEachRound is { } each) countdownTime = each;
            StartCountdown();
        }
        parts.panel.SetActive(true);
        parts.CountdownArea.SetActive(countdown);
        parts.MatchEndArea.SetActive(!countdown);
        if (!countdown)
        {
            parts.countdownText.Value = matchText;
            parts.MatchEndText.Value = matchText;
        }

        jokername = gameData.joker ?? "";
        parts.PanelWildCard.Sprite = parts.jokercards(jokername);

        gameData.flattened_user_cards = [];
        foreach (var entry in cards)
        {
            var flat = new FlattenedUserCards { user_id = entry.user?.user_id };
            // An entry without a user or cards gives an empty list, which FillSlots draws as a row
            // of default pictures.
            var groups = entry.user?.cards ?? [];
            for (int g = 0; g < groups.Count; g++)
            {
                // The marker goes only between groups: [a, b] and [c] become a, b, Empty, c.
                if (g > 0) flat.all_cards.Add("Empty");
                flat.all_cards.AddRange(groups[g].cards);
            }
            gameData.flattened_user_cards.Add(flat);
        }

        ClearRows();
        foreach (var flat in gameData.flattened_user_cards)
        {
            // rows follow the players by id, whatever order the lists come in
            var user = users.FirstOrDefault(u => u.user_id == flat.user_id);
            // Name, score and win come from the round-end reply, with the state's player as
            // fallback. The label below uses the state's player for his packed flag.
            var shown = gameData.game_users.FirstOrDefault(u => u.user_id == flat.user_id) ?? user;
            var row = parts.resultprefab(parts.resultcontent);
            ResultRows.Add(row);
            row.Name.Value = shown?.name ?? "";
            row.Score.Value = shown?.score ?? "";
            row.Win.Value = shown?.win ?? "";
            row.Extra.Value = "0";
            row.Label.Value = Label(flat.user_id, winner, user, allButWinnerDropped);
            FillSlots(row, flat.all_cards);
        }
        // Set last, once the whole panel is built, so later states of this round skip it.
        Done = true;
    }

    /// <summary>
    /// The order of the tests decides: winner first, then the pool's dropped-for-all case, then
    /// policies that know only winner and looser. Only after these does the player's own packed
    /// flag count.
    /// </summary>
    private string Label(string? userId, string? winner, GameUser? user, bool allButWinnerDropped)
    {
        if (userId == winner) return Winner;
        if (allButWinnerDropped) return Dropped;
        if (Policy.Labels == ResultLabels.WinnerLooser) return Looser;
        return user?.packed == "1" ? Dropped : Looser;
    }

    /// <summary>
    /// A missing entry or a total that is not a whole number counts as 0, so it never puts a player
    /// over the limit.
    /// </summary>
    private static int Total(Pointss? p) =>
        p != null && int.TryParse(p.total_points, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private void FillSlots(RummyResultRow row, List<string> cards)
    {
        var parts = Parts!;
        var hand = Hand!;
        // All slots are hidden first, so slots past the end of the hand stay out of sight.
        foreach (var slot in row.Slots) slot.Node.SetActive(false);
        // A player without shown cards gets up to ten slots with the default picture.
        if (cards.Count == 0)
        {
            for (int k = 0; k < 10 && k < row.Slots.Count; k++)
            {
                row.Slots[k].Node.SetActive(true);
                row.Slots[k].Sprite = parts.defaultsprite;
                row.Slots[k].Enabled = true;
            }
            return;
        }
        // Gaps use up slots too: 13 cards in four groups take 13 + 3 = 16, and the limit of 19
        // leaves room for six gaps. Anything beyond is not drawn.
        for (int k = 0; k < cards.Count && k < 19 && k < row.Slots.Count; k++)
        {
            var slot = row.Slots[k];
            var name = cards[k];
            // An empty name leaves its slot hidden, unlike "Empty" below, where the node is active
            // and only its picture is off, which makes the gap between groups.
            if (name.Length == 0) continue;
            slot.Node.SetActive(true);
            slot.Node.GetChild(0).SetActive(false);
            if (name == "Empty")
            {
                slot.Enabled = false;
                continue;
            }
            slot.Enabled = true;
            slot.Sprite = parts.jokercards(name);
            if (hand.handlewildcardforresult(name)) slot.Node.GetChild(0).SetActive(true);
        }
    }

    /// <summary>
    /// The nodes must be destroyed as well as the list cleared, or old rows would stay in the panel
    /// beside the new ones.
    /// </summary>
    private void ClearRows()
    {
        foreach (var row in ResultRows) row.Root.Destroy();
        ResultRows.Clear();
    }

    // ---- countdown and the next game --------------------------------------------------------

    public void StartCountdown()
    {
        // Expects countdownTime to be set already. The old repeat is cancelled before the new one
        // starts, so a second call does not make the clock run twice as fast.
        var hand = Hand;
        hand?.groupButton?.SetActive(false);
        hand?.declare?.SetActive(false);
        hand?.declareback?.SetActive(false);
        CancelInvoke(CountdownName);
        InvokeRepeating(UpdateCountdown, 1, 1, CountdownName);
    }

    public void UpdateCountdown()
    {
        // Counts down before showing: from 10 the first text, one second after the start, says 9,
        // and the tenth tick says 0 and starts the reset.
        countdownTime -= 1;
        if (Parts != null) Parts.countdownText.Value = "New game starts in " + countdownTime.ToString("0", CultureInfo.InvariantCulture) + "!";
        if (countdownTime > 0) return;
        // Stops the ticks first, so that the reset is started only once.
        CancelInvoke(CountdownName);
        StartRoutine(resettostart());
    }

    private IEnumerator resettostart()
    {
        var parts = Parts!;
        var hand = Hand!;
        if (Policy.ResetShowsLabel) ShowLabel(true);
        foreach (var seat in parts.profiles)
        {
            // With start cleared, stopping a timer in the new game neither flies a card back nor
            // discards until that seat has had a turn.
            seat.Timer.start = false;
            seat.WaitingBadge.SetActive(true);
            seat.DroppedBadge.SetActive(false);
        }
        hand.ResetForNextGame(Policy.ResetShowsLabel);
        parts.panel.SetActive(false);
        // Clearing these lets the next game request its hand, show it and draw its result again.
        gamestarted = waitforchaal = Done = drawcards = declared = false;
        cardsdropped.Clear();
        mycarddata.Clear();
        cardNamesList.Clear();
        placementdata.Clear();
        gameDataListFinal.Clear();
        dealDataListFinal.Clear();
        gameDataList.Clear();
        askedCardName = jokername = gameID = "";
        IdroppedName = "";
        parts.PanelWildCard.Sprite = null;
        ClearRows();
        countdownTime = Policy.ResetCountdown;
        // Comes after all clearing, so that nothing of the new game is wiped by the reset.
        StartGame();
        yield return new WaitForSeconds(2);
    }

    // ---- points board -----------------------------------------------------------------------

    public void showpoints()
    {
        var parts = Parts;
        var state = State;
        if (parts?.showpointpanel == null || parts.pointshowprefab == null || parts.pointscontent == null) return;
        // Removes the old rows before anything else, so the board is rebuilt rather than extended,
        // and it stays closed when there are no points yet.
        closeshowpoints();
        if (Policy.PointsBoard == PointsBoard.ByRounds)
        {
            // The current round is unfinished, so round 1 has nothing to show and round 4 gives
            // three rows.
            if (state == null || state.round < 2)
            {
                Hand?.showtoastmessage(NoPointsYet);
                return;
            }
            parts.showpointpanel.SetActive(true);
            int n = state.game_users.Count;
            for (int c = 0; c < parts.PointHeaders.Count; c++) parts.PointHeaders[c].Node.SetActive(c < n);
            for (int r = 0; r < state.round - 1; r++)
            {
                var row = parts.pointshowprefab(parts.pointscontent);
                _pointRows.Add(row);
                row.Number.Value = (r + 1).ToString(CultureInfo.InvariantCulture);
                for (int c = 0; c < row.Cells.Count; c++)
                {
                    row.Cells[c].Node.SetActive(c < n);
                    row.Cells[c].Value = "";
                }
            }
            for (int i = 0; i < n && i < parts.PointHeaders.Count; i++)
            {
                var userId = state.game_users[i].user_id;
                // The player's entries are taken in list order, entry k going to row k, so the
                // state must list his rounds from the first on. A cell reads like "45 ( + 20)":
                // the running total, then the round's points.
                var mine = state.points.Where(p => p.user_id == userId).ToList();
                parts.PointHeaders[i].Value = "Player " + (i + 1).ToString(CultureInfo.InvariantCulture) + "\n" + (mine.FirstOrDefault()?.name ?? state.game_users[i].name);
                // Both limits are needed, since the list may hold more entries than finished
                // rounds. The cell index follows the headers, so a row needs a cell for every
                // header in use.
                for (int k = 0; k < mine.Count && k < _pointRows.Count; k++)
                    _pointRows[k].Cells[i].Value = mine[k].total_points + " ( + " + mine[k].points + ")";
            }
            return;
        }
        if (state == null || state.points.Count == 0)
        {
            CommonUtil.ShowToast(NoPointsYet);
            return;
        }
        parts.showpointpanel.SetActive(true);
        for (int c = 0; c < parts.PointHeaders.Count; c++) parts.PointHeaders[c].Node.SetActive(c < 2);
        if (parts.PointHeaders.Count > 1)
        {
            parts.PointHeaders[0].Value = "Player 1 " + state.points[0].name;
            parts.PointHeaders[1].Value = "Player 2 " + (state.points.Count > 1 ? state.points[1].name : "");
        }
        // Here the points come in pairs, one entry for each of two players per round. Five entries
        // give two rows, numbered 1 and 2, and the unpaired last entry is left out.
        for (int k = 0; k + 1 < state.points.Count; k += 2)
        {
            var row = parts.pointshowprefab(parts.pointscontent);
            _pointRows.Add(row);
            row.Number.Value = (k / 2 + 1).ToString(CultureInfo.InvariantCulture);
            for (int c = 0; c < row.Cells.Count; c++) row.Cells[c].Node.SetActive(c < 2);
            row.Cells[0].Value = state.points[k].total_points + " (" + state.points[k].points + ")";
            row.Cells[1].Value = state.points[k + 1].total_points + " (" + state.points[k + 1].points + ")";
        }
    }

    public void closeshowpoints()
    {
        foreach (var row in _pointRows) row.Root.Destroy();
        _pointRows.Clear();
        Parts?.showpointpanel?.SetActive(false);
    }

    /// <summary>Points-board rows on show.</summary>
    public int PointRows => _pointRows.Count;
}

/// <summary>A card back flying in a straight line on the canvas, removed when it lands.</summary>
public sealed class StraightFlight : Component
{
    private Vector2 _from, _to;
    private float _seconds, _elapsed;

    /// <summary>
    /// Must be called right after the component is added, as it supplies the path and the duration
    /// that Update divides by.
    /// </summary>
    public void Begin(Vector2 from, Vector2 to, float seconds)
    {
        _from = from;
        _to = to;
        _seconds = seconds;
        _elapsed = 0;
    }

    protected override void Update()
    {
        _elapsed += Clock.DeltaTime;
        // The clamp makes the last step land exactly on the target, however long the frame was.
        // With 0.5 seconds, 0.125 elapsed puts the card a quarter of the way.
        var t = Math.Clamp(_elapsed / _seconds, 0f, 1f);
        Node.Rect!.AnchoredPosition = Vector2.Lerp(_from, _to, t);
        if (t >= 1) Node.Destroy();
    }
}
