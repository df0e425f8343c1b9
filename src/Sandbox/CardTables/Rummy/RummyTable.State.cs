/*
 * Builds the replies that show this table to one viewer, without changing the table. State takes
 * the lock and copies the phase, chairs, dealt players and piles into one snapshot; StateUser
 * makes the chair rows and GameUser the rows of the dealt players, whose groups GroupCode labels.
 * ChairsReply and StartReply read the same fields but take no lock themselves, so their caller
 * should hold Gate, as Join does. The phase and the viewer's id decide what is left blank.
 */
using Casino.Sandbox.Store;

namespace Casino.Sandbox.CardTables.Rummy;

internal sealed partial class RummyTable
{
    /// <summary>
    /// The state as one player may see it: his own phone number only, nobody's cards until the
    /// round is over (his own come by "my-card"), and every player's cards at the round end.
    /// </summary>
    public RummyStateReply State(long viewer)
    {
        // Held for the whole build, so the phase, pot, piles and seats in one reply belong to the
        // same moment.
        lock (Gate)
        {
            // This flag opens the hidden parts: hands, scores, wins and the winner are filled only
            // while it is true.
            var over = _phase == Phase.RoundOver;
            // While the table is waiting or starting, lists and cards go out empty even if the
            // fields still hold an earlier round.
            var inGame = _phase is Phase.Playing or Phase.Declaring or Phase.RoundOver;
            var users = Seats.Select(s => StateUser(s, viewer)).ToList();
            // Sorted by seat because a dictionary promises no order of its own.
            var gameUsers = inGame ? _players.Values.OrderBy(p => p.Seat).Select(p => GameUser(p, over)).ToList() : [];
            // Point tables have no shared pot, so both amounts show the boot value; pool and deal
            // show _pot. The open pile is read from its end, newest first: a pile of A, B, C, D
            // gives D, C, B. The round number is the rounds already played plus one, so the first
            // round shows 1, and deal tables send null.
            return new RummyStateReply
            {
                Code = 200,
                Message = "Success",
                table_users = users,
                table_detail = new RummyTableDetail
                {
                    id = Id,
                    boot_value = WalletBalance.Format(Master.BootValue),
                    no_of_players = Text(Master.Players),
                    private_value = Variant.Scoring == RummyScoring.Deal ? null : "0",
                    Private = Variant.Scoring == RummyScoring.Deal ? "0" : null,
                    added_date = _opened,
                    updated_date = _opened,
                },
                active_game_id = GameIdText,
                game_status = _phase switch { Phase.Playing or Phase.Declaring => 1, Phase.RoundOver => 2, _ => 0 },
                table_amount = WalletBalance.Format(Variant.Scoring == RummyScoring.Point ? Master.BootValue : _pot),
                points = [.. _points],
                game_log = inGame ? [.. _log] : [],
                all_users = [.. users.Where(u => u.user_id != "0")],
                declare = _phase == Phase.Declaring || (over && _declarer != 0),
                declare_user_id = _declarer == 0 ? "" : Text(_declarer),
                game_users = gameUsers,
                chaal = _phase == Phase.Playing && TurnSeat >= 0 && _players.TryGetValue(TurnSeat, out var turn) ? Text(turn.UserId) : "",
                game_amount = WalletBalance.Format(Variant.Scoring == RummyScoring.Point ? Master.BootValue : _pot),
                last_card = inGame && _lastDraw.UserId != 0
                    ? new RummyLastCard
                    {
                        id = Text(_log.Count),
                        game_id = GameIdText,
                        user_id = Text(_lastDraw.UserId),
                        // The open card is public; a card from the closed deck is only its taker's to know.
                        card = _lastDraw.FromOpen || _lastDraw.UserId == viewer ? _lastDraw.Card : "",
                        is_drop_card = _lastDraw.FromOpen ? "1" : "0",
                        isDeleted = _lastDraw.Current ? "0" : "1",
                        added_date = _opened,
                        updated_date = _opened,
                    }
                    : new RummyLastCard(),
                discarded_card = inGame ? [.. _discards] : [],
                round = Variant.Scoring == RummyScoring.Deal ? null : _roundsPlayed + 1,
                drop_card = inGame ? [.. Enumerable.Reverse(_open).Take(3).Select(c => new RummyOpenRow { card = c })] : [],
                joker = inGame ? _joker : "",
                table_winner_id = Variant.Scoring == RummyScoring.Deal ? (over && _matchWinner != 0 && !_matchRunning ? Text(_matchWinner) : "0") : null,
                game_users_cards = over ? [.. gameUsers.Select(u => new RummyUserCards { user = u })] : [],
                winner_user_id = over ? Text(_winner) : "",
            };
        }
    }

    /// <summary>
    /// Positions count from one, so the chair with index 0 is sent as "1".
    /// </summary>
    private RummyStateUser StateUser(CardSeat seat, long viewer)
    {
        // An empty chair still gets a row, which keeps its place in the list, but no name or
        // wallet is looked up for it.
        if (seat.IsEmpty)
            return new RummyStateUser { id = Text(seat.Index + 1), table_id = Id, seat_position = Text(seat.Index + 1), no_of_players = Text(Master.Players) };
        // A player with no entry in _totals yet shows 0 points.
        return new RummyStateUser
        {
            id = Text(seat.Index + 1),
            table_id = Id,
            user_id = Text(seat.UserId),
            seat_position = Text(seat.Index + 1),
            added_date = _opened,
            updated_date = _opened,
            name = seat.Name,
            mobile = seat.UserId == viewer ? seat.Mobile : "",
            total_points = Text(_totals.GetValueOrDefault(seat.UserId)),
            profile_pic = seat.ProfilePic,
            wallet = WalletBalance.Format(WalletOf(seat)),
            user_type = seat.IsBot ? "1" : "0",
            no_of_players = Text(Master.Players),
        };
    }

    /// <summary>
    /// Win, result, score and cards stay blank until the round is over, while the match total is
    /// sent in each phase.
    /// </summary>
    private RummyGameUser GameUser(Player player, bool over) => new()
    {
        user_id = Text(player.UserId),
        packed = player.Packed ? "1" : "0",
        name = player.Name,
        win = WalletBalance.Format(over ? player.Win : 0m),
        result = over ? player.Result : "",
        score = Text(over ? player.Score : 0),
        total = Text(_totals.GetValueOrDefault(player.UserId)),
        cards = over ? [.. player.Groups.Select(g => new RummyCardGroup { card_group = GroupCode(g), cards = [.. g] })] : [],
    };

    /// <summary>The code a group is shown with: "5" a sequence, "6" a set, "0" anything else.</summary>
    private string GroupCode(IReadOnlyList<string> group)
    {
        // Wild cards count towards the three, since the size is checked before they are removed.
        if (group.Count < 3)
            return "0";
        // Only natural cards decide the kind of group. A name that does not parse is dropped here
        // together with the wild ones.
        var naturals = group.Select(RummyCards.Parse).Where(c => c is { } card && !card.IsWild(_wildRank)).Select(c => c!.Value).ToList();
        // A set has one rank and no repeated suit: two sevens of different suits plus a wild card
        // give "6". One natural with two wild cards would pass both tests, and is a set because
        // this one runs first.
        if (naturals.Count > 0 && naturals.Select(c => c.Rank).Distinct().Count() == 1 && naturals.Select(c => c.Suit).Distinct().Count() == naturals.Count)
            return "6";
        // One suit with no repeated rank. A group of nothing but wild cards has no naturals, fails
        // the set test on its count and gets "5" here, as zero suits is within the limit.
        if (naturals.Select(c => c.Suit).Distinct().Count() <= 1 && naturals.Select(c => c.Rank).Distinct().Count() == naturals.Count)
            return "5";
        return "0";
    }

    /// <summary>
    /// A bot has no account in the store, so its money is kept by the table and reads as zero
    /// without an entry.
    /// </summary>
    private decimal WalletOf(CardSeat seat)
        => seat.IsBot ? _botWallets.GetValueOrDefault(seat.UserId) : _store.GetBalance(seat.UserId).Total;

    /// <summary>The chairs as the "get-table" reply lists them; only the player's own row carries his phone number.</summary>
    private RummyTableReply ChairsReply(long viewer, int code, string message) => new()
    {
        code = code,
        message = message,
        table_data = [.. Seats.Select(s => new RummyChairRow
        {
            id = Text(s.Index + 1),
            table_id = Id,
            user_id = Text(s.UserId),
            seat_position = Text(s.Index + 1),
            added_date = _opened,
            updated_date = _opened,
            name = s.Name,
            mobile = s.UserId == viewer ? s.Mobile : "",
            profile_pic = s.ProfilePic,
            wallet = s.IsEmpty ? "0.00" : WalletBalance.Format(WalletOf(s)),
            user_type = s.IsBot ? "1" : "0",
            no_of_players = Text(Master.Players),
        })],
    };

    /// <summary>
    /// The game id is 0 until cards are dealt, so the id of an earlier game is not taken for a
    /// running one.
    /// </summary>
    private RummyStartReply StartReply(int code, string message) => new()
    {
        code = code,
        message = message,
        game_id = _phase is Phase.Playing or Phase.Declaring or Phase.RoundOver ? _gameId : 0,
        table_amount = WalletBalance.Format(Variant.Scoring == RummyScoring.Point ? Master.BootValue : _pot),
    };
}
