using System.Globalization;
using System.Text.Json;
using Casino.Sandbox.Files;
using Casino.Sandbox.SocketIo;
using Casino.Sandbox.Store;
using Microsoft.Extensions.Logging;

namespace Casino.Sandbox.Timed;

/// <summary>What a table is doing at one moment, for the test hooks.</summary>
internal sealed record TimedTableStatus(long RoundId, bool Open, int SecondsLeft, bool Held, int Online, int ScriptsQueued);

/// <summary>
/// One timed table running its rounds for ever: open a round in the round book, count the
/// betting window down one tick and one state per second, close and settle it, publish its
/// result, pause, and again.
/// <para>
/// The order of events is a contract the screens' reveal depends on: for k = N down to 2 the tick
/// "k" and then a state with status "0"; then the tick "1" and at once the round's one state with
/// status "1", carrying its cards and result; then no event at all for the result pause. The
/// round is settled in the round book before its "1" state goes out, so a screen that refreshes
/// the wallet on that state already sees the winnings.
/// </para>
/// <para>
/// A socket is on the table's broadcast once it sends the clock request (or from its connect at
/// tables whose screens never ask). The request is answered with the current tick while the
/// window is open and with nothing in the result pause, where a tick would open the next round
/// on the screen too early; it never brings a state. Everything the table sends goes out under
/// one lock, so an answer can never overtake or fall behind the broadcast around it.
/// </para>
/// </summary>
internal sealed class TimedTable : IAsyncDisposable
{
    /// <summary>How many finished rounds the strip of last results carries.</summary>
    public const int HistorySize = 20;

    /// <summary>The most scripted outcomes waiting for their rounds.</summary>
    public const int MaxScripts = 100;

    private const string Room = "table";

    private static readonly (string Name, string Gender)[] BotNames =
    [
        ("Aarav", "male"), ("Priya", "female"), ("Kabir", "male"), ("Meera", "female"), ("Rohan", "male"), ("Isha", "female"),
    ];

    private readonly SandboxStore _store;
    private readonly SocketNamespace _ns;
    private readonly TimeSpan _second;
    private readonly TimeProvider _time = TimeProvider.System;
    private readonly Random _random;
    private readonly ILogger _log;
    private readonly SemaphoreSlim _emit = new(1, 1);
    private readonly Lock _gate = new();
    private readonly Queue<TimedOutcome> _scripts = new();
    private readonly List<TimedHistory> _history = [];
    private readonly CancellationTokenSource _stop = new();
    private readonly CancellationToken _stopping;
    private Task _loop = Task.CompletedTask;
    private Round? _round;
    private long _lastRoundId;
    private int _secondsLeft;
    private bool _held;
    private long _anchor;
    private TimeSpan _elapsed;

    public TimedTable(TimedGame game, TimedOptions options, int seed, SandboxStore store, SocketServer sockets, ILogger log)
    {
        Game = game;
        var lengths = options.LengthsOf(game.Name, game.Lengths);
        Lengths = lengths.ResultSeconds < game.LeastResultSeconds ? lengths with { ResultSeconds = game.LeastResultSeconds } : lengths;
        _second = options.Second;
        _random = new Random(seed);
        _store = store;
        _log = log;
        Bots = [.. BotNames.Select((bot, i) => new TimedBot(
            (i + 1).ToString(CultureInfo.InvariantCulture), bot.Name, bot.Gender,
            (_random.Next(50, 5000) * 10).ToString(CultureInfo.InvariantCulture),
            SandboxPictures.Avatars[i % SandboxPictures.Avatars.Count]))];
        _stopping = _stop.Token;
        _ns = sockets.Of(game.Namespace);
        _ns.OnConnection(OnConnectionAsync);
    }

    public TimedGame Game { get; }

    public TimedLengths Lengths { get; }

    public IReadOnlyList<TimedBot> Bots { get; }

    /// <summary>Starts the rounds (once).</summary>
    public void Start()
    {
        if (_loop == Task.CompletedTask)
            _loop = Task.Run(RunAsync);
    }

    public TimedTableStatus Status()
    {
        var online = _ns.To(Room).Clients.Count;
        lock (_gate)
            return new TimedTableStatus(_round?.Id ?? _lastRoundId, _round is not null, _round is null ? 0 : _secondsLeft, _held, online, _scripts.Count);
    }

    /// <summary>While held, the window stays open on its current tick (repeated each second with a state "0") instead of counting down.</summary>
    public void Hold(bool held)
    {
        lock (_gate)
            _held = held;
    }

    /// <summary>
    /// The next round to close (the open one, while it takes bets) ends with this outcome instead
    /// of its own. False when <see cref="MaxScripts"/> are queued already.
    /// </summary>
    public bool Script(TimedOutcome outcome)
    {
        lock (_gate)
        {
            if (_scripts.Count >= MaxScripts)
                return false;
            _scripts.Enqueue(outcome);
            return true;
        }
    }

    /// <summary>Closes the whole connection of every socket on the namespace, or of the one with this socket or connection id.</summary>
    public async Task<int> DropAsync(string? id)
    {
        var chosen = _ns.Clients.Where(c => id is null || c.Id == id || c.ConnectionId == id).ToList();
        foreach (var client in chosen)
            await client.DisconnectAsync(closeConnection: true);
        return chosen.Count;
    }

    public async Task StopAsync()
    {
        if (!_stop.IsCancellationRequested)
            await _stop.CancelAsync();
        await _loop;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        _stop.Dispose();
    }

    private Task OnConnectionAsync(SocketClient client)
    {
        if (Game.Shape.PlayerTotals.Count > 0)
            client.Data = PlayerOf(client.Auth);
        foreach (var request in Game.ClockRequests)
            client.On(request, e => ClockRequestAsync(e.Client));
        return Game.JoinOnConnect ? ClockRequestAsync(client, answer: false) : Task.CompletedTask;
    }

    /// <summary>The player a socket's handshake names with a current session; null for anybody else.</summary>
    private TimedPlayer? PlayerOf(string? auth)
    {
        if (auth is null)
            return null;
        try
        {
            using var document = JsonDocument.Parse(auth);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("user_id", out var idField) || !root.TryGetProperty("token", out var tokenField)
                || tokenField.ValueKind != JsonValueKind.String)
                return null;
            var idText = idField.ValueKind == JsonValueKind.Number ? idField.GetRawText() : idField.ValueKind == JsonValueKind.String ? idField.GetString() : null;
            if (!long.TryParse(idText, NumberStyles.None, CultureInfo.InvariantCulture, out var userId) || userId <= 0)
                return null;
            return _store.CheckSession(userId, tokenField.GetString()) == SessionCheck.Valid ? new TimedPlayer(userId) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private async Task ClockRequestAsync(SocketClient client, bool answer = true)
    {
        try
        {
            await _emit.WaitAsync(_stopping);
        }
        catch (OperationCanceledException)
        {
            // The sandbox is stopping.
            return;
        }
        try
        {
            client.Join(Room);
            int secondsLeft;
            lock (_gate)
                secondsLeft = _round is null ? 0 : _secondsLeft;
            if (answer && secondsLeft >= 2)
                await Bounded(client.EmitAsync(Game.ClockEvent, Text(secondsLeft)));
        }
        finally
        {
            _emit.Release();
        }
    }

    private async Task RunAsync()
    {
        var ct = _stopping;
        try
        {
            // A round left open by a run that stopped in the middle of it can never be dealt now.
            var voided = _store.VoidOpenTimedRounds(Game.Name);
            if (voided > 0)
                _log.LogWarning("Timed table {Table}: {Count} unfinished round(s) of an earlier run voided, stakes refunded", Game.Name, voided);
            LoadHistory();
            _anchor = _time.GetTimestamp();
            _elapsed = TimeSpan.Zero;
            while (!ct.IsCancellationRequested)
            {
                try
                {
                    await PlayRoundAsync(ct);
                }
                catch (OperationCanceledException) when (ct.IsCancellationRequested)
                {
                    break;
                }
                catch (Exception ex)
                {
                    // The table goes on with a fresh round rather than stopping for good; the
                    // failed one must not go on taking stakes that nothing would ever settle.
                    _log.LogError(ex, "Timed table {Table}: round failed", Game.Name);
                    lock (_gate)
                        _round = null;
                    VoidUnfinished();
                    await WaitSecondsAsync(1, ct);
                }
            }
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
        }
        catch (ObjectDisposedException) when (ct.IsCancellationRequested)
        {
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Timed table {Table} stopped", Game.Name);
        }
    }

    private async Task PlayRoundAsync(CancellationToken ct)
    {
        var id = _store.OpenTimedRound(Game.Name);
        var opened = _time.GetUtcNow();
        var round = new Round(id, opened, opened + _second * Lengths.BettingSeconds, Game.Rules.Deal(_random));
        _log.LogDebug("Timed table {Table}: round {Round} open", Game.Name, id);

        for (var k = Lengths.BettingSeconds; ;)
        {
            await _emit.WaitAsync(ct);
            try
            {
                lock (_gate)
                {
                    _round = round;
                    _secondsLeft = k;
                }
                await BroadcastAsync(Game.ClockEvent, Text(k));
                await BroadcastStateAsync(round, over: false, k, round.Outcome);
            }
            finally
            {
                _emit.Release();
            }
            await WaitSecondsAsync(1, ct);
            bool held;
            lock (_gate)
                held = _held;
            if (held)
                continue;
            if (k == 2)
                break;
            k--;
        }

        await _emit.WaitAsync(ct);
        try
        {
            lock (_gate)
                _secondsLeft = 1;
            await BroadcastAsync(Game.ClockEvent, Text(1));
            var outcome = TakeScript() is { } script ? KeepOpenFields(script, round.Outcome) : round.Outcome;
            Settle(round, outcome);
            lock (_gate)
            {
                _round = null;
                _lastRoundId = round.Id;
                _secondsLeft = 0;
            }
            await BroadcastStateAsync(round, over: true, 0, outcome);
        }
        finally
        {
            _emit.Release();
        }
        _log.LogDebug("Timed table {Table}: round {Round} over", Game.Name, id);
        // The pause counts from the result actually sent: the screens' reveal needs all of it,
        // even when a busy machine made the window run late.
        _anchor = _time.GetTimestamp();
        _elapsed = TimeSpan.Zero;
        await WaitSecondsAsync(Lengths.ResultSeconds, ct);
    }

    private void Settle(Round round, TimedOutcome outcome)
    {
        decimal staked, returned;
        try
        {
            (staked, returned) = _store.SettleTimedRound(Game.Name, round.Id, TimedState.Serialize(outcome),
                (bet, stake) => Game.Rules.Returned(bet, stake, outcome));
        }
        catch (Exception ex)
        {
            // Nothing of the settlement was written; the stakes go back instead of waiting for a restart.
            _log.LogError(ex, "Timed table {Table}: round {Round} could not be settled; voiding it", Game.Name, round.Id);
            VoidUnfinished();
            return;
        }
        lock (_gate)
        {
            _history.Insert(0, new TimedHistory(round.Id, outcome, staked, returned, round.Opened, _time.GetUtcNow()));
            if (_history.Count > HistorySize)
                _history.RemoveAt(_history.Count - 1);
        }
    }

    private Task BroadcastStateAsync(Round round, bool over, int secondsLeft, TimedOutcome outcome)
    {
        var online = _ns.To(Room).Clients.Count;
        // An empty table writes no state: most sandboxes run with nobody at it.
        if (online == 0)
            return Task.CompletedTask;
        var totals = _store.TimedTotals(round.Id);
        List<TimedHistory> history;
        lock (_gate)
            history = [.. _history];
        var view = new TimedRoundView(round.Id, over, secondsLeft, outcome, round.Opened, round.Ends, totals, online, history, Bots);
        var state = TimedState.Build(Game, view);
        if (Game.Shape.PlayerTotals.Count == 0)
            return BroadcastAsync(Game.StatusEvent, state);
        // Each socket its own player's stakes, and nobody else's.
        var stakes = _store.TimedStakesByPlayer(round.Id);
        var sends = _ns.To(Room).Clients.Select(client => client.EmitAsync(Game.StatusEvent,
            TimedState.ForPlayer(Game.Shape, state, client.Data is TimedPlayer p ? stakes.GetValueOrDefault(p.UserId) : null)));
        return Bounded(Task.WhenAll(sends));
    }

    private void VoidUnfinished()
    {
        try
        {
            _store.VoidOpenTimedRounds(Game.Name);
        }
        catch (Exception ex)
        {
            // Left open, the round is voided when the sandbox next starts.
            _log.LogError(ex, "Timed table {Table}: an unfinished round could not be voided", Game.Name);
        }
    }

    /// <summary>
    /// A script cannot change what the players saw while betting (the joker of a round): the
    /// shape's open fields stay the round's own.
    /// </summary>
    private TimedOutcome KeepOpenFields(TimedOutcome script, TimedOutcome dealt)
    {
        if (Game.Shape.OpenFields.Count == 0)
            return script;
        var fields = new Dictionary<string, string>(script.Fields, StringComparer.Ordinal);
        foreach (var field in Game.Shape.OpenFields)
            fields[field] = dealt.Field(field);
        return script with { Fields = fields };
    }

    private TimedOutcome? TakeScript()
    {
        lock (_gate)
            return _scripts.TryDequeue(out var script) ? script : null;
    }

    private void LoadHistory()
    {
        var rounds = _store.LastTimedRounds(Game.Name, HistorySize);
        lock (_gate)
        {
            _history.Clear();
            foreach (var round in rounds)
            {
                if (TimedState.Deserialize(round.Result) is { } outcome)
                    _history.Add(new TimedHistory(round.Id, outcome, round.Staked, round.Returned, round.OpenedAt, round.ClosedAt ?? round.OpenedAt));
            }
            _lastRoundId = rounds.Count > 0 ? rounds[0].Id : 0;
        }
    }

    private Task BroadcastAsync(string eventName, object payload) => Bounded(_ns.To(Room).EmitAsync(eventName, payload));

    /// <summary>
    /// Waits for a send at most one table second. A socket that stopped reading holds its own
    /// sends until its connection times out; the table goes on meanwhile. Each connection's
    /// packets are queued in the order they were handed over, so nothing overtakes.
    /// </summary>
    private async Task Bounded(Task sending)
    {
        if (sending.IsCompleted)
        {
            await sending;
            return;
        }
        try
        {
            await sending.WaitAsync(_second);
        }
        catch (TimeoutException)
        {
            _log.LogDebug("Timed table {Table}: a slow socket is still being sent to", Game.Name);
        }
    }

    /// <summary>
    /// Waits until the table's clock has moved on by that many seconds, counted from where the
    /// last wait was due rather than from now, so that the time spent sending does not add up.
    /// A machine that stalled for longer than a second goes on from now instead of catching up
    /// with a burst of ticks.
    /// </summary>
    private async Task WaitSecondsAsync(int seconds, CancellationToken ct)
    {
        _elapsed += _second * seconds;
        var wait = _elapsed - _time.GetElapsedTime(_anchor);
        if (wait < -_second)
        {
            _anchor = _time.GetTimestamp();
            _elapsed = TimeSpan.Zero;
            return;
        }
        if (wait > TimeSpan.Zero)
            await Task.Delay(wait, _time, ct);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The signed-in player a socket's handshake named.</summary>
    private sealed record TimedPlayer(long UserId);

    private sealed record Round(long Id, DateTimeOffset Opened, DateTimeOffset Ends, TimedOutcome Outcome);
}
