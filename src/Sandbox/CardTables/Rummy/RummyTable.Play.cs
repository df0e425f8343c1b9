/*
 * Carries out the moves of a running game: drawing, discarding, declaring, showing cards and
 * dropping out. Public methods take the Gate lock and check the request first; a refused one is
 * answered with code 406 and changes nothing, while an accepted move updates the shared hands and
 * piles. A turn runs draw, discard, NextTurn, and a declaration follows the discard, when the turn
 * has already passed on. AfterMove then decides after drops, declarations and shows whether
 * EndRound is due. Bots use the same methods with a null client.
 */
using System.Globalization;

namespace Casino.Sandbox.CardTables.Rummy;

internal sealed partial class RummyTable
{
    /// <summary>
    /// One shared instance answers each discard attempted out of turn, so nothing may write to it.
    /// </summary>
    private static readonly RummyCodeReply NotYourTurn = new() { code = 406, message = "Please Wait For Your Chaal" };

    /// <summary>"start-game": starts the next game once every player of the last round asked; harmless at any other time.</summary>
    public void StartGame(long userId, Casino.Sandbox.SocketIo.SocketClient client)
    {
        lock (Gate)
        {
            switch (_phase)
            {
                case Phase.Playing or Phase.Declaring:
                    Send(client, "start-game", StartReply(200, "Game already started"));
                    return;
                case Phase.RoundOver:
                    _startAsked.Add(userId);
                    // Humans who are leaving are not waited for. OnSecond also calls NextGame when
                    // its countdown runs out, so a player who never asks only delays the next
                    // game.
                    if (Seats.Where(s => s.IsHuman && !s.Leaving).All(s => _startAsked.Contains(s.UserId)))
                        NextGame();
                    // The phase is read again because NextGame may just have run: it is Playing
                    // only if Deal found enough players, otherwise the asker is told to wait.
                    Send(client, "start-game", _phase == Phase.Playing
                        ? StartReply(200, "Game started")
                        : StartReply(200, "Waiting for the other players"));
                    return;
                default:
                    Send(client, "start-game", StartReply(406, "Waiting for players to join"));
                    return;
            }
        }
    }

    /// <summary>
    /// Answers "my-card" with the hand in its stored order, numbered from 1, so a card just drawn
    /// comes last. It works in Declaring too, and for a player who has packed, since he stays in
    /// _players until the next game.
    /// </summary>
    public void MyCards(long userId, Casino.Sandbox.SocketIo.SocketClient client)
    {
        lock (Gate)
        {
            if (PlayerOf(userId) is not { } player || _phase is not (Phase.Playing or Phase.Declaring))
            {
                Send(client, "my-card", new RummyMyCardsReply { code = 406, message = "You are not in this game" });
                return;
            }
            Send(client, "my-card", new RummyMyCardsReply
            {
                code = 200,
                message = "Success",
                cards = [.. player.Hand.Select((card, i) => new RummyDealtCard { id = Text(i + 1), card = card, card_group = "0" })],
            });
        }
    }

    /// <summary>"get-card": the top card of the closed deck.</summary>
    public void DrawClosed(long userId, Casino.Sandbox.SocketIo.SocketClient? client)
    {
        lock (Gate)
        {
            if (MayDraw(userId) is not { } player)
            {
                Send(client, "get-card", new RummyClosedCardReply { code = 406, message = RefusalOfDraw(userId) });
                return;
            }
            // This may first turn the open pile into a new closed deck, so it must run only after
            // the draw has been allowed.
            var card = TakeClosed();
            Drawn(player, card, fromOpen: false);
            Send(client, "get-card", new RummyClosedCardReply { code = 200, message = "Success", card = [new RummyClosedCard { cards = card }] });
            Trigger(GameIdText);
        }
    }

    /// <summary>"get-drop-card": the open pile's top card, unless it is wild.</summary>
    public void DrawOpen(long userId, Casino.Sandbox.SocketIo.SocketClient? client)
    {
        lock (Gate)
        {
            if (MayDraw(userId) is not { } player)
            {
                Send(client, "get-drop-card", new RummyOpenCardReply { code = 406, message = RefusalOfDraw(userId) });
                return;
            }
            // The bot tests the same two conditions before it calls, because a refusal here would
            // leave it without a card.
            if (_open.Count == 0 || IsWild(_open[^1]))
            {
                Send(client, "get-drop-card", new RummyOpenCardReply { code = 406, message = "You cannot pick joker card" });
                return;
            }
            var card = _open[^1];
            _open.RemoveAt(_open.Count - 1);
            Drawn(player, card, fromOpen: true);
            // The id is the number of discards so far, which is also the id of the newest discard
            // row. It is 0 when the card turned up at the deal is taken before anyone has
            // discarded.
            Send(client, "get-drop-card", new RummyOpenCardReply { code = 200, message = "Success", card = [new RummyOpenCard { id = Text(_discards.Count), card = card }] });
            Trigger(GameIdText);
        }
    }

    /// <summary>"drop-card": a card from the hand onto the open pile, which ends the turn.</summary>
    public void Discard(long userId, string? card, Casino.Sandbox.SocketIo.SocketClient? client)
    {
        lock (Gate)
        {
            var player = OnTurn(userId);
            // Card names are matched exactly in trimmed upper case, so " h5 " finds "H5". A null
            // becomes empty text and is left to the hand check below.
            var name = card?.Trim().ToUpperInvariant() ?? "";
            // The order matters: the later tests read player, which is known to be non-null only
            // once the turn test has passed.
            RummyCodeReply? refusal = player is null ? NotYourTurn
                : !player.Drew ? new RummyCodeReply { code = 406, message = "Please draw a card first" }
                : !player.Hand.Contains(name) ? new RummyCodeReply { code = 406, message = "That card is not in your hand" }
                : null;
            if (refusal is not null)
            {
                Send(client, "drop-card", refusal);
                return;
            }
            PutOnOpen(player!, name);
            Send(client, "drop-card", new RummyCodeReply { code = 200, message = "Success" });
            // The turn moves on even when a declaration is about to follow; Declare stops the next
            // player's turn if the hand proves valid.
            NextTurn();
            Trigger(GameIdText);
        }
    }

    /// <summary>
    /// "declare" or "wrong-delclare", sent right after the finish card went out as a discard: the
    /// finish card comes back off the open pile and the hand left is judged by the server. A
    /// declaration the judge refuses counts as a wrong one.
    /// </summary>
    public void Declare(long userId, bool claimedValid, Casino.Sandbox.SocketIo.SocketClient? client)
    {
        lock (Gate)
        {
            var eventName = claimedValid ? "declare" : "wrong-delclare";
            // The turn has already passed on, so the right to declare rests on _lastDiscard
            // instead of TurnSeat. Say seat 2 discards and seat 3 is up: seat 2 may declare until
            // seat 3 draws, because Drawn clears _lastDiscard. Packed stops a second try after a
            // wrong declaration.
            if (PlayerOf(userId) is not { } player || player.Packed || _phase != Phase.Playing
                || _lastDiscard is not { } finish || finish.Seat != player.Seat || _open.Count == 0 || _open[^1] != finish.Card)
            {
                Send(client, eventName, new RummyCodeReply { code = 406, message = "Finish a card before you declare" });
                return;
            }
            _open.RemoveAt(_open.Count - 1);
            var verdict = RummyJudge.Judge(player.Hand, _wildRank);
            // Both the claim and the judge must agree: a "wrong-delclare" costs the penalty even
            // if the hand would have been valid.
            if (claimedValid && verdict.Valid)
            {
                Log(player, "declare", finish.Card);
                // The phase changes before AfterMove runs, so that AfterMove waits for the others
                // to show their cards instead of counting who is left. EndTurns stops the turn
                // that Discard started for the next player, and OnSecond counts _countdown down.
                _phase = Phase.Declaring;
                _declarer = player.UserId;
                player.ShowedCards = true;
                EndTurns();
                _countdown = Timing.DeclareBackSeconds;
                Send(client, "declare", new RummyCodeReply { code = 200, message = "Declared" });
                AfterMove();
            }
            else
            {
                // The finish card stays on the open pile; the player is out of this game with the full penalty.
                _open.Add(finish.Card);
                Log(player, "wrong_declare", finish.Card);
                // No NextTurn is needed, as the discard already passed the turn. AfterMove ends
                // the round if this leaves one player: with two at the table, the other wins at
                // once.
                player.Packed = true;
                player.PackPoints = WrongDeclarePoints;
                Send(client, eventName, new RummyCodeReply { code = 200, message = "Wrong declaration" });
                AfterMove();
            }
            Trigger(GameIdText);
        }
    }

    /// <summary>"declare-back": after someone declared, a player shows his cards.</summary>
    public void DeclareBack(long userId, Casino.Sandbox.SocketIo.SocketClient? client)
    {
        lock (Gate)
        {
            // The declarer is refused because Declare already marked his cards as shown; packed
            // players have nothing to show.
            if (_phase != Phase.Declaring || PlayerOf(userId) is not { Packed: false } player || player.UserId == _declarer)
            {
                Send(client, "declare-back", new RummyCodeReply { code = 406, message = "Nothing to declare back" });
                return;
            }
            player.ShowedCards = true;
            Send(client, "declare-back", new RummyCodeReply { code = 200, message = "Success" });
            AfterMove();
            Trigger(GameIdText);
        }
    }

    /// <summary>"pack-game": the player drops out of this game.</summary>
    public void Pack(long userId, Casino.Sandbox.SocketIo.SocketClient? client)
    {
        lock (Gate)
        {
            // Dropping does not need the turn: anyone still in the game may pack while it is in
            // play.
            if (_phase != Phase.Playing || PlayerOf(userId) is not { Packed: false } player)
            {
                Send(client, "pack-game", new RummyCodeReply { code = 406, message = "You are not playing" });
                return;
            }
            Drop(player);
            Send(client, "pack-game", new RummyCodeReply { code = 200, message = "Packed" });
            AfterMove();
            Trigger(GameIdText);
        }
    }

    // ---- Helpers of the moves -----------------------------------------------------------------------

    private Player? PlayerOf(long userId) => _players.Values.FirstOrDefault(p => p.UserId == userId);

    /// <summary>
    /// Gives the player only if the game is in play, the turn is on his seat and he has not packed;
    /// otherwise null. A negative TurnSeat means nobody has the turn.
    /// </summary>
    private Player? OnTurn(long userId)
        => _phase == Phase.Playing && TurnSeat >= 0 && _players.TryGetValue(TurnSeat, out var p) && p.UserId == userId && !p.Packed ? p : null;

    /// <summary>
    /// Drew stays set from a draw until PutOnOpen, which limits a turn to one draw from either
    /// pile.
    /// </summary>
    private Player? MayDraw(long userId) => OnTurn(userId) is { Drew: false } p ? p : null;

    /// <summary>
    /// Only a player on turn who has already drawn gets the first text; a wrong phase or a stranger
    /// gets the second.
    /// </summary>
    private string RefusalOfDraw(long userId)
        => OnTurn(userId) is { Drew: true } ? "You already have 14 cards, Please Discard a Card" : "Please Wait For Your Chaal";

    /// <summary>
    /// A name that Parse cannot turn into a card counts as not wild.
    /// </summary>
    private bool IsWild(string card) => RummyCards.Parse(card) is { } c && c.IsWild(_wildRank);

    private string TakeClosed()
    {
        if (_closed.Count == 0)
        {
            // The open pile but its top card is shuffled into a new closed deck.
            var top = _open[^1];
            // With 30 cards on the open pile, 29 go into the new closed deck and the top one stays
            // open for the next player to take.
            _closed = [.. _open.Take(_open.Count - 1)];
            RummyCards.Shuffle(_closed);
            _open = [top];
        }
        // The last item is the top of either pile, so cards are taken from the end.
        var card = _closed[^1];
        _closed.RemoveAt(_closed.Count - 1);
        return card;
    }

    /// <summary>
    /// Records a draw from either pile. EverDrew stays set and raises the cost of a later drop,
    /// _lastDraw remembers which card a timeout or drop gives back, and clearing _lastDiscard ends
    /// the previous player's chance to declare.
    /// </summary>
    private void Drawn(Player player, string card, bool fromOpen)
    {
        player.Hand.Add(card);
        player.Drew = true;
        player.EverDrew = true;
        _lastDraw = (player.UserId, card, fromOpen, true);
        _lastDiscard = null;
        Log(player, fromOpen ? "pick_open" : "pick_closed", card);
    }

    /// <summary>
    /// Shared by discards, timeouts and drops, so that each leaves the same trail. Remove takes out
    /// one copy only, so the twin from the second deck stays in the hand.
    /// </summary>
    private void PutOnOpen(Player player, string card)
    {
        player.Hand.Remove(card);
        player.Drew = false;
        _open.Add(card);
        _lastDiscard = (player.Seat, card);
        // Only the Current flag is lowered; who drew which card stays on record.
        _lastDraw = _lastDraw with { Current = false };
        _discards.Add(new RummyDiscardRow
        {
            id = Text(_discards.Count + 1),
            game_id = GameIdText,
            user_id = Text(player.UserId),
            card = card,
            added_date = Stamp(),
            updated_date = Stamp(),
        });
        Log(player, "discard", card);
    }

    /// <summary>A drop: 20 points before the player's first draw, 40 after it; the drawn card goes back to the open pile.</summary>
    private void Drop(Player player)
    {
        // Brings a hand of 14 back to 13. _lastDraw still holds this player's card, because nobody
        // else can draw during his turn.
        if (player.Drew && player.Hand.Count > 13)
            PutOnOpen(player, _lastDraw.Card);
        // Packed must be set before NextTurn, which skips packed players; otherwise the turn could
        // come back to him.
        player.Packed = true;
        player.PackPoints = player.EverDrew ? MiddleDropPoints : FirstDropPoints;
        Log(player, "pack", "");
        // A drop out of turn leaves the running turn alone.
        if (TurnSeat == player.Seat)
            NextTurn();
    }

    /// <summary>After a drop, a declaration or a show: ends the round when nothing more can happen in it.</summary>
    private void AfterMove()
    {
        // If three play, one declares and one has packed, only the third player's show is awaited.
        // In Playing, the last player not packed wins without his hand being tested.
        var inGame = _players.Values.Where(p => !p.Packed).ToList();
        if (_phase == Phase.Playing && inGame.Count <= 1)
        {
            EndRound(inGame.FirstOrDefault());
            return;
        }
        if (_phase == Phase.Declaring && inGame.All(p => p.ShowedCards))
            EndRound(PlayerOf(_declarer));
    }

    private void NextTurn()
    {
        if (_phase != Phase.Playing)
            return;
        // With no turn running, the search starts after the dealer. With 6 seats and the turn at 4
        // it tries 5, 0, 1, 2, 3 and lastly 4 again.
        var from = TurnSeat < 0 ? _dealer : TurnSeat;
        for (var step = 1; step <= Seats.Count; step++)
        {
            var seat = (from + step) % Seats.Count;
            if (_players.TryGetValue(seat, out var p) && !p.Packed)
            {
                StartTurn(seat);
                return;
            }
        }
        // Nobody is left who can play, so no turn may keep running.
        EndTurns();
    }

    /// <summary>
    /// Rows are numbered from 1 within a game, as Deal clears the log. The json field gets the bare
    /// card name, empty for a pack.
    /// </summary>
    private void Log(Player player, string action, string card)
        => _log.Add(new RummyLogRow
        {
            id = Text(_log.Count + 1),
            game_id = GameIdText,
            user_id = Text(player.UserId),
            action = action,
            json = card,
            added_date = Stamp(),
        });

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// UTC, with the invariant culture because ":" in a format string is otherwise replaced by the
    /// culture's own time separator.
    /// </summary>
    private static string Stamp() => DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
