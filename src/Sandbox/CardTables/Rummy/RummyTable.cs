using System.Globalization;
using System.Security.Cryptography;
using Casino.Sandbox.SocketIo;
using Casino.Sandbox.Store;
using Microsoft.Extensions.Logging;

namespace Casino.Sandbox.CardTables.Rummy;

/// <summary>
/// One running rummy table: 13 cards each from two decks and two printed jokers, a wild card,
/// turns of draw (closed deck, or the open pile unless its card is wild) and discard, drops,
/// finish and declaration judged on the server's own copy of the hand, and the variant's scoring
/// (point, pool, deal). Players' money moves through the ledger; bots play legal moves.
/// </summary>
internal sealed partial class RummyTable : CardTable
{
    private const int FirstDropPoints = 20;
    private const int MiddleDropPoints = 40;
    private const int WrongDeclarePoints = RummyJudge.MaxPoints;
    private const int TimeoutsBeforeDrop = 3;

    private readonly SandboxStore _store;
    private readonly RummyTestSetup _setup;
    private readonly Action<RummyTable, long> _released;
    private readonly Func<long> _nextBotId;
    private readonly string _opened;

    private Phase _phase = Phase.Waiting;
    private int _countdown;
    private bool _botsSeated;
    private int _dealer = -1;

    // The game being played (or just ended).
    private long _gameId;
    private List<string> _closed = [];
    private List<string> _open = [];
    private string _joker = "";
    private int _wildRank;
    private readonly Dictionary<int, Player> _players = [];
    private (long UserId, string Card, bool FromOpen, bool Current) _lastDraw;
    private (int Seat, string Card)? _lastDiscard;
    private readonly List<RummyDiscardRow> _discards = [];
    private readonly List<RummyLogRow> _log = [];
    private long _declarer;
    private long _winner;
    private readonly HashSet<long> _startAsked = [];

    // The match (pool and deal): totals over its rounds, who is out, the pot, the match winner.
    private readonly Dictionary<long, int> _totals = [];
    private readonly HashSet<long> _out = [];
    private readonly List<RummyPointsRow> _points = [];
    private int _roundsPlayed;
    private decimal _pot;
    private bool _matchRunning;
    private long _matchWinner;

    private readonly Dictionary<long, decimal> _botWallets = [];

    public RummyTable(string id, RummyMaster master, SandboxStore store, RummyTestSetup setup, CardTableTiming timing,
        ILogger log, Action<RummyTable, long> released, Func<long> nextBotId)
        : base(id, master.Players, timing, log)
    {
        Master = master;
        _store = store;
        _setup = setup;
        _released = released;
        _nextBotId = nextBotId;
        _opened = Stamp();
    }

    public RummyMaster Master { get; }

    private RummyVariant Variant => Master.Variant;

    private enum Phase
    {
        Waiting,
        Starting,
        Playing,
        Declaring,
        RoundOver,
    }

    private sealed class Player(int seat, long userId, string name)
    {
        public int Seat { get; } = seat;
        public long UserId { get; } = userId;
        public string Name { get; } = name;
        public List<string> Hand { get; } = [];
        public bool Drew { get; set; }
        public bool EverDrew { get; set; }
        public bool Packed { get; set; }
        public int PackPoints { get; set; }
        public int Timeouts { get; set; }
        public bool ShowedCards { get; set; }
        public int Score { get; set; }
        public decimal Win { get; set; }
        public string Result { get; set; } = "";
        public IReadOnlyList<IReadOnlyList<string>> Groups { get; set; } = [];
    }

    // ---- Joining and leaving -----------------------------------------------------------------------

    /// <summary>Seats the player (again, when he already sits here) with this socket. False when the table is full.</summary>
    public bool Join(Account account, SocketClient client)
    {
        lock (Gate)
        {
            var seat = Seats.FirstOrDefault(s => s.IsHuman && s.UserId == account.Id) ?? Seats.FirstOrDefault(s => s.IsEmpty);
            if (seat is null)
                return false;
            if (seat.UserId != account.Id)
                seat.Sit(account.Id, bot: false, account.Name, account.ProfilePic, account.Mobile);
            seat.Client = client;
            seat.Leaving = false;
            seat.AwayLeft = 0;
            if (_phase == Phase.Waiting && !_botsSeated)
                _countdown = Timing.BotJoinSeconds;
            Send(client, "get-table", ChairsReply(account.Id, 200, "Success"));
            Trigger(GameIdText);
            return true;
        }
    }

    /// <summary>
    /// The socket went away: the chair stays the player's for a turn's length, so that a dropped link
    /// he makes again (joining by the same table choice) finds him where he sat.
    /// </summary>
    public void Disconnected(SocketClient client)
    {
        lock (Gate)
        {
            foreach (var seat in Seats.Where(s => s.Client == client))
            {
                seat.Client = null;
                if (seat.IsHuman && !seat.Leaving)
                    seat.AwayLeft = Math.Max(1, Timing.TurnSeconds);
            }
        }
    }

    public void Leave(long userId, SocketClient client)
    {
        lock (Gate)
        {
            Send(client, "leave-table", new RummyTableReply { code = 200, message = "You left the table" });
            if (SeatOf(userId) is not { } seat)
                return;
            StandUp(seat);
            Trigger(GameIdText);
        }
    }

    /// <summary>A player away longer than a turn has left the table as if he had asked to (under the lock).</summary>
    private void CountAway()
    {
        foreach (var seat in Seats.Where(s => s.AwayLeft > 0).ToList())
        {
            if (seat.Client is not null || --seat.AwayLeft > 0)
                continue;
            seat.AwayLeft = 0;
            if (!seat.IsHuman || seat.Leaving)
                continue;
            StandUp(seat);
            Trigger(GameIdText);
        }
    }

    /// <summary>The player stands up: dropped from the game he plays, his chair freed when nothing of a round holds it.</summary>
    private void StandUp(CardSeat seat)
    {
        if (_players.TryGetValue(seat.Index, out var player) && !player.Packed && _phase is Phase.Playing or Phase.Declaring)
        {
            Drop(player);
            seat.Leaving = true;
            seat.Client = null;
            AfterMove();
        }
        else if (_phase is Phase.Playing or Phase.Declaring or Phase.RoundOver && _players.ContainsKey(seat.Index))
        {
            seat.Leaving = true;
            seat.Client = null;
        }
        else
        {
            Free(seat);
        }
    }

    /// <summary>New players are seated at tables that have not dealt yet.</summary>
    public bool IsOpen
    {
        get
        {
            lock (Gate)
                return _phase is Phase.Waiting or Phase.Starting;
        }
    }

    public bool IsSeated(long userId)
    {
        lock (Gate)
            return SeatOf(userId) is not null;
    }

    private CardSeat? SeatOf(long userId) => Seats.FirstOrDefault(s => s.IsHuman && s.UserId == userId && !s.Leaving);

    private void Free(CardSeat seat)
    {
        var userId = seat.UserId;
        var human = seat.IsHuman;
        seat.Clear();
        if (human)
            _released(this, userId);
    }
}
