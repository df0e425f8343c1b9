/*
 * Runs the table from one round to the next. OnSecond drives the phases: Waiting seats bots,
 * Starting counts down to Deal, Declaring ends in EndRound and RoundOver in NextGame, which deals
 * again; turns during Playing are limited by OnTurnTimeout. The phases share _countdown, so
 * whoever enters a timed phase sets it. Deal resets what belongs to one game, while totals, pot
 * and eliminated players last for a whole pool or deal match, as long as _matchRunning is set.
 */
using System.Globalization;
using System.Security.Cryptography;
using Casino.Sandbox.Store;

namespace Casino.Sandbox.CardTables.Rummy;

internal sealed partial class RummyTable
{
    private static readonly string[] BotNames = ["Aarav", "Diya", "Kabir", "Meera", "Rohan", "Sana", "Vikram", "Isha", "Arjun", "Naina"];

    /// <summary>
    /// The "or" parts belong to the pattern, so the id test covers all three phases. While the
    /// table waits or starts, the text is empty even if an earlier game had an id.
    /// </summary>
    private string GameIdText => _gameId > 0 && _phase is Phase.Playing or Phase.Declaring or Phase.RoundOver ? Text(_gameId) : "";

    protected override void OnSecond()
    {
        CountAway();
        switch (_phase)
        {
            case Phase.Waiting:
                var humans = Seats.Count(s => s.IsHuman);
                // Without a human the countdown stands still, so bots never take chairs at an
                // empty table.
                if (humans == 0)
                    return;
                // Once bots are seated the countdown is no longer touched, so this happens once
                // until NextGame resets the flag.
                if (!_botsSeated && --_countdown <= 0)
                    SeatBots();
                var seated = Seats.Count(s => !s.IsEmpty);
                // A full table starts at once. A partly filled one starts only after the bots have
                // had their chance, and then two players are enough.
                if (seated == Seats.Count || (_botsSeated && seated >= 2))
                {
                    _phase = Phase.Starting;
                    _countdown = Timing.StartSeconds;
                    Trigger();
                }
                break;
            case Phase.Starting:
                // Players may leave during the countdown, so the conditions are checked again each
                // second.
                if (Seats.Count(s => !s.IsEmpty) < 2 || !Seats.Any(s => s.IsHuman))
                {
                    _phase = Phase.Waiting;
                    Trigger();
                    return;
                }
                // The value goes out before it is lowered: from 3, clients see 3, 2, 1, and the
                // cards are dealt on the tick that sent 1.
                SendAll("rummy_timer", _countdown);
                if (--_countdown <= 0)
                    Deal();
                break;
            case Phase.Declaring:
                // Bots show their cards at once; a player who does not in time is shown as he stands.
                foreach (var bot in _players.Values.Where(p => !p.Packed && Seats[p.Seat].IsBot))
                    bot.ShowedCards = true;
                // When time is up the round ends whoever has shown. Before that, AfterMove ends it
                // early if the bots' shows just completed the table.
                if (--_countdown <= 0)
                    EndRound(PlayerOf(_declarer));
                else
                    AfterMove();
                break;
            case Phase.RoundOver:
                // This is the fallback for StartGame, which calls NextGame sooner if all the
                // humans ask.
                if (--_countdown <= 0)
                    NextGame();
                break;
        }
    }

    /// <summary>
    /// Uses the same event as the countdown before the deal, so clients get both through one timer.
    /// </summary>
    protected override void OnTurnClock(int secondsLeft) => SendAll("rummy_timer", secondsLeft);

    /// <summary>
    /// Time is up: a player holding the drawn card loses it to the open pile (the same card his
    /// client drops on its own); three timeouts in a row drop him from the game.
    /// </summary>
    protected override void OnTurnTimeout(CardSeat seat)
    {
        // A seat with no player in this game cannot be penalised; the turn just moves on.
        if (!_players.TryGetValue(seat.Index, out var player))
        {
            NextTurn();
            return;
        }
        // PutOnOpen also clears Drew, so a Drop further down does not give back a second card.
        if (player.Drew)
            PutOnOpen(player, _lastDraw.Card);
        // The count is kept on the Player object, which Deal creates anew for each game.
        player.Timeouts++;
        if (player.Timeouts >= TimeoutsBeforeDrop)
        {
            // Drop passes the turn on itself, since this player has it. Calling NextTurn here as
            // well would skip someone.
            Drop(player);
            AfterMove();
        }
        else
        {
            NextTurn();
        }
        Trigger(GameIdText);
    }

    private void SeatBots()
    {
        _botsSeated = true;
        // Null from BotsFor means no limit, so every empty chair is filled.
        var wanted = _setup.BotsFor(Variant) ?? Seats.Count;
        foreach (var seat in Seats.Where(s => s.IsEmpty).Take(wanted))
        {
            var id = _nextBotId();
            // Name and picture follow from the id: an id ending in 023 gives n = 23 and, with ten
            // names, the name at index 3.
            var n = (int)(id % 1000);
            seat.Sit(id, bot: true, BotNames[n % BotNames.Length], Files.SandboxPictures.Avatars[n % Files.SandboxPictures.Avatars.Count], "");
            // Bot money lives in this table's dictionary and not in the store: 5000 to 9990 in
            // steps of 10.
            _botWallets[id] = 5000m + RandomNumberGenerator.GetInt32(0, 500) * 10m;
        }
        Trigger();
    }

    /// <summary>Shuffles, applies a waiting test deal, picks the wild card and deals 13 cards to every player.</summary>
    private void Deal()
    {
        // Players out of a running pool match keep their chairs but get no cards. This filter runs
        // before _out is cleared below, so NextGame has to empty _out once a match is over.
        var seated = Seats.Where(s => !s.IsEmpty && !s.Leaving && !_out.Contains(s.UserId)).ToList();

        if (Variant.Scoring != RummyScoring.Point && !_matchRunning)
        {
            // A new match: everybody pays the entry into the pot.
            _totals.Clear();
            _out.Clear();
            _points.Clear();
            _roundsPlayed = 0;
            _pot = 0m;
            _matchWinner = 0;
            // Loops over a copy because seats that cannot pay are removed from seated. Bots add to
            // the pot without a debit: two humans and four bots at an entry of 100 make a pot of
            // 600.
            foreach (var seat in seated.ToList())
            {
                if (seat.IsHuman && !_store.TryDebitBet(seat.UserId, Master.BootValue, $"rummy:{Id}:entry:{Stamp()}", out _))
                {
                    seated.Remove(seat);
                    Free(seat);
                    continue;
                }
                _pot += Master.BootValue;
            }
            _matchRunning = true;
        }
        else if (Variant.Scoring == RummyScoring.Point)
        {
            // A player who can no longer cover a full loss stands up.
            foreach (var seat in seated.Where(s => s.IsHuman && _store.GetBalance(s.UserId).Total < Master.BootValue).ToList())
            {
                seated.Remove(seat);
                Free(seat);
            }
        }
        // Checked after the payments, which may have emptied chairs, and before BeginCardGame, so
        // that a deal that falls through opens no game in the store.
        if (seated.Count < 2)
        {
            _phase = Phase.Waiting;
            _matchRunning = false;
            EndTurns();
            Trigger();
            return;
        }

        _gameId = _store.BeginCardGame("rummy_" + Variant.Key, Id);
        _players.Clear();
        _discards.Clear();
        _log.Clear();
        // Each round needs fresh requests; old ones would let the next round start too early.
        _startAsked.Clear();
        _declarer = 0;
        _winner = 0;
        _lastDiscard = null;
        _lastDraw = (0, "", false, false);

        var deck = RummyCards.TwoDecks();
        RummyCards.Shuffle(deck);
        // A test may deal a bot's hand too (by the bot's id); the wild card comes from the first deal that names one.
        var setups = seated.Select(s => (Seat: s, Setup: _setup.TakeDeal(s.UserId))).Where(x => x.Setup is not null).ToList();
        // Prefers the first deal that names a wild card, then the first deal of all. With no test
        // deals the default tuple gives null, and everything below is drawn at random.
        var forced = setups.Select(x => x.Setup).FirstOrDefault(x => x!.Joker is { Length: > 0 }) ?? setups.FirstOrDefault().Setup;
        // Moves a named card out of the deck, so it cannot be dealt a second time. A name may be
        // taken as often as the two decks hold it; after that the deal fails with an exception.
        string Take(string name)
        {
            var upper = name.Trim().ToUpperInvariant();
            var at = deck.IndexOf(upper);
            if (at < 0)
                throw new InvalidOperationException("A test deal named a card the decks no longer hold.");
            deck.RemoveAt(at);
            return upper;
        }

        // Named cards are taken first, before the random hands could use them up. A test hand gets
        // just the cards its setup lists.
        foreach (var (seat, setup) in setups)
        {
            var player = new Player(seat.Index, seat.UserId, seat.Name);
            foreach (var card in setup!.Cards)
                player.Hand.Add(Take(card));
            _players[seat.Index] = player;
        }
        // The wild card leaves the deck, so this copy is in nobody's hand or pile.
        _joker = forced?.Joker is { Length: > 0 } wanted ? Take(wanted) : TakeWild(deck);
        _wildRank = RummyCards.WildRank(_joker);
        var open = forced?.OpenCard is { Length: > 0 } openName ? Take(openName) : null;
        // ToList makes the takes happen now; a lazy Select would leave these cards in the deck
        // while the random hands are dealt.
        var top = forced?.DeckTop.Select(Take).ToList() ?? [];
        foreach (var seat in seated.Where(s => !_players.ContainsKey(s.Index)))
        {
            var player = new Player(seat.Index, seat.UserId, seat.Name);
            for (var i = 0; i < 13; i++)
            {
                player.Hand.Add(deck[^1]);
                deck.RemoveAt(deck.Count - 1);
            }
            _players[seat.Index] = player;
        }
        // The card turned up may be wild, in which case DrawOpen refuses it and the first player
        // must use the closed deck.
        if (open is null)
        {
            open = deck[^1];
            deck.RemoveAt(deck.Count - 1);
        }
        // The closed deck's top is its last card: the test's first card is drawn first.
        top.Reverse();
        deck.AddRange(top);
        _closed = deck;
        _open = [open];

        _phase = Phase.Playing;
        // The deal moves round by one player per game. With players on seats 0, 2 and 3 and dealer
        // 0, seat 2 becomes dealer and seat 3 plays first.
        _dealer = NextSeatAfter(_dealer, seated);
        StartTurn(NextSeatAfter(_dealer, seated));
        Trigger(GameIdText);
    }

    /// <summary>
    /// Searches from the front of the shuffled deck and passes over printed jokers.
    /// </summary>
    private static string TakeWild(List<string> deck)
    {
        var at = deck.FindIndex(c => RummyCards.Parse(c) is { IsPrintedJoker: false });
        var card = deck[at];
        deck.RemoveAt(at);
        return card;
    }

    private int NextSeatAfter(int seat, List<CardSeat> seated)
    {
        for (var step = 1; step <= Seats.Count; step++)
        {
            // A negative seat counts as -1, so the first step tries seat 0. From seat 5 of 6, step
            // 1 gives (5 + 1 + 6) % 6 = 0. The last step comes back to the starting seat.
            var next = ((seat < 0 ? -1 : seat) + step + Seats.Count) % Seats.Count;
            if (seated.Any(s => s.Index == next))
                return next;
        }
        return seated[0].Index;
    }

    /// <summary>Scores the round by the server's judge, moves the money and, for pool and deal, the match on.</summary>
    private void EndRound(Player? winner)
    {
        // Turns stop first, so no timeout can strike while the round is scored.
        EndTurns();
        _phase = Phase.RoundOver;
        _countdown = Timing.NextGameSeconds;
        _winner = winner?.UserId ?? 0;
        foreach (var player in _players.Values)
        {
            var verdict = RummyJudge.Judge(player.Hand, _wildRank);
            player.Groups = verdict.Valid ? verdict.Groups : RummyJudge.BySuit(player.Hand);
            // The winner scores 0 whatever the judge says, since he may have won because all
            // others dropped, with a hand that is not a valid declaration.
            if (player == winner)
            {
                player.Score = 0;
                player.Result = "Winner";
                player.Groups = verdict.Groups;
            }
            else if (player.Packed)
            {
                player.Score = player.PackPoints;
                player.Result = "Dropped";
            }
            else
            {
                player.Score = verdict.Points;
                player.Result = "Looser";
            }
        }

        var reference = "rummy:" + Text(_gameId);
        switch (Variant.Scoring)
        {
            case RummyScoring.Point:
                var pot = 0m;
                foreach (var loser in _players.Values.Where(p => p != winner))
                {
                    // A score of 40 at a point value of 0.5 loses 20.
                    var loss = loser.Score * Master.PointValue;
                    if (loss <= 0)
                        continue;
                    if (Seats[loser.Seat].IsBot)
                    {
                        _botWallets[loser.UserId] = _botWallets.GetValueOrDefault(loser.UserId) - loss;
                    }
                    else
                    {
                        // A human pays at most what he has: with 15 left, a loss of 20 becomes 15.
                        // If nothing can be debited he is skipped, so the pot holds only what was
                        // collected.
                        loss = Math.Min(loss, _store.GetBalance(loser.UserId).Total);
                        if (loss <= 0 || !_store.TryDebitBet(loser.UserId, loss, reference, out _))
                            continue;
                    }
                    loser.Win = -loss;
                    pot += loss;
                }
                if (winner is not null && pot > 0)
                {
                    winner.Win = pot;
                    Pay(winner, pot, reference);
                }
                break;
            case RummyScoring.Pool:
            case RummyScoring.Deal:
                _roundsPlayed++;
                foreach (var player in _players.Values)
                {
                    // Totals are kept by user id, because the Player objects do not outlive the
                    // game.
                    var total = _totals.GetValueOrDefault(player.UserId) + player.Score;
                    _totals[player.UserId] = total;
                    // Only a total above the limit puts a player out; one that equals it stays in.
                    if (Variant.Scoring == RummyScoring.Pool && total > RummyVariant.PoolLimit)
                        _out.Add(player.UserId);
                }
                // The newest round first, its players in chair order: a player's first row is his total now.
                _points.InsertRange(0, _players.Values.OrderBy(p => p.Seat).Select(p => new RummyPointsRow
                {
                    game_id = Text(_gameId),
                    user_id = Text(p.UserId),
                    points = Text(p.Score),
                    total_points = Text(_totals[p.UserId]),
                    name = p.Name,
                }));
                var left = _players.Values.Where(p => !_out.Contains(p.UserId)).ToList();
                // A pool match ends when at most one player is within the limit, a deal match
                // after a fixed number of rounds.
                var over = Variant.Scoring == RummyScoring.Pool ? left.Count <= 1 : _roundsPlayed >= RummyVariant.DealsPerMatch;
                if (over)
                {
                    // A pool goes to the player left, or to the round's winner if none is. A deal
                    // match goes to the lowest total, ties to the round's winner: with 30, 30 and
                    // 55 he wins if he is one of the two at 30.
                    var champion = Variant.Scoring == RummyScoring.Pool
                        ? left.FirstOrDefault() ?? winner
                        : _players.Values.OrderBy(p => _totals[p.UserId]).ThenBy(p => p == winner ? 0 : 1).First();
                    _matchWinner = champion?.UserId ?? 0;
                    // Makes the next Deal collect entries for a new match.
                    _matchRunning = false;
                    if (champion is not null)
                    {
                        champion.Win = _pot;
                        Pay(champion, _pot, reference);
                    }
                }
                break;
        }
        _store.EndCardGame(_gameId, _winner);
        Trigger(GameIdText);
    }

    /// <summary>
    /// Credits a bot's wallet at the table or a human's balance in the store, where an amount of
    /// zero is not booked.
    /// </summary>
    private void Pay(Player player, decimal amount, string reference)
    {
        if (Seats[player.Seat].IsBot)
            _botWallets[player.UserId] = _botWallets.GetValueOrDefault(player.UserId) + amount;
        else if (amount > 0)
            _store.CreditWin(player.UserId, amount, reference);
    }

    /// <summary>After a round: players who left stand up, pool players who are out stay to watch, and the next game is dealt.</summary>
    private void NextGame()
    {
        foreach (var seat in Seats.Where(s => s.Leaving).ToList())
            Free(seat);
        // Must come before _out is cleared below, or eliminated bots would keep their chairs.
        foreach (var seat in Seats.Where(s => s.IsBot && _out.Contains(s.UserId)).ToList())
            seat.Clear();
        if (!_matchRunning)
            _out.Clear();
        _players.Clear();
        // Resetting _botsSeated lets a later human get bots again after the waiting countdown.
        if (!Seats.Any(s => s.IsHuman))
        {
            // Nobody is left to play with the bots: the table empties.
            foreach (var seat in Seats.Where(s => s.IsBot))
                seat.Clear();
            _botsSeated = false;
            _phase = Phase.Waiting;
            _matchRunning = false;
            Trigger();
            return;
        }
        // Skips the Starting phase; if too few players remain, Deal itself sends the table back to
        // Waiting.
        Deal();
    }
}
