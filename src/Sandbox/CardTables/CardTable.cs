using System.Security.Cryptography;
using System.Threading.Channels;
using Casino.Sandbox.SocketIo;
using Microsoft.Extensions.Logging;

namespace Casino.Sandbox.CardTables;

/// <summary>
/// A server-run card table: chairs, a clock that ticks once a table second, whose turn it is and
/// how long it has left, bots that move when their thinking time is up, and an outbox that sends
/// the table's events in the order they were made. Every change happens under the table's lock
/// (<see cref="Gate"/>); the events it makes go out after the lock is released, one at a time.
/// A game (rummy, teen patti, poker) derives from it and plays its rules in the hooks.
/// </summary>
public abstract class CardTable : IDisposable
{
    /// <summary>The "trigger" argument that asks for a state fetch without naming a game.</summary>
    public const string CallStatus = "call_status";

    private readonly Channel<Outgoing> _outbox = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _stop = new();
    private readonly ILogger _log;
    private int _botWait;
    private int _disposed;

    protected CardTable(string id, int chairs, CardTableTiming timing, ILogger log)
    {
        Id = id;
        Timing = timing;
        _log = log;
        Seats = [.. Enumerable.Range(0, chairs).Select(i => new CardSeat(i))];
        _ = Task.Run(SendLoopAsync);
        _ = Task.Run(ClockLoopAsync);
    }

    /// <summary>The table's id, as the state and the joining reply name it.</summary>
    public string Id { get; }

    public IReadOnlyList<CardSeat> Seats { get; }

    protected CardTableTiming Timing { get; }

    /// <summary>The lock every change of the table holds.</summary>
    protected Lock Gate { get; } = new();

    /// <summary>The chair whose turn it is; -1 between turns.</summary>
    protected int TurnSeat { get; private set; } = -1;

    /// <summary>Table seconds the turn has left.</summary>
    protected int TurnLeft { get; private set; }

    public int Occupied
    {
        get
        {
            lock (Gate)
                return Seats.Count(s => !s.IsEmpty);
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        _stop.Cancel();
        _outbox.Writer.TryComplete();
        _stop.Dispose();
    }

    /// <summary>Gives the turn to a chair for a whole turn; a bot starts thinking.</summary>
    protected void StartTurn(int seat)
    {
        TurnSeat = seat;
        TurnLeft = Timing.TurnSeconds;
        if (Seats[seat].IsBot)
            ThinkAgain();
    }

    protected void EndTurns()
    {
        TurnSeat = -1;
        TurnLeft = 0;
    }

    /// <summary>The bot whose turn it is thinks a while longer before its next move.</summary>
    protected void ThinkAgain(int? seconds = null)
        => _botWait = seconds ?? (Timing.BotThinkMin + RandomNumberGenerator.GetInt32(Math.Max(1, Timing.BotThinkMax - Timing.BotThinkMin + 1)));

    /// <summary>One event to one client; nothing when it has gone.</summary>
    protected void Send(SocketClient? client, string eventName, object? argument)
    {
        if (client is not null)
            _outbox.Writer.TryWrite(new Outgoing([client], eventName, argument));
    }

    /// <summary>One event to every seated player that is connected.</summary>
    protected void SendAll(string eventName, object? argument)
    {
        var clients = Seats.Where(s => s.IsHuman && s.Client is { Connected: true }).Select(s => s.Client!).ToList();
        if (clients.Count > 0)
            _outbox.Writer.TryWrite(new Outgoing(clients, eventName, argument));
    }

    /// <summary>Tells every seated player that the table changed: "trigger" with the game id, or <see cref="CallStatus"/>.</summary>
    protected void Trigger(string? gameId = null) => SendAll("trigger", string.IsNullOrEmpty(gameId) ? CallStatus : gameId);

    /// <summary>Once a table second, under the lock, before the turn clock moves.</summary>
    protected abstract void OnSecond();

    /// <summary>The turn's time ran out (under the lock).</summary>
    protected abstract void OnTurnTimeout(CardSeat seat);

    /// <summary>A bot's thinking time is up on its turn (under the lock).</summary>
    protected abstract void OnBotMove(CardSeat seat);

    /// <summary>The turn clock moved; the game tells the players (under the lock).</summary>
    protected abstract void OnTurnClock(int secondsLeft);

    private void Second()
    {
        lock (Gate)
        {
            OnSecond();
            if (TurnSeat < 0)
                return;
            var seat = Seats[TurnSeat];
            if (seat.IsBot && --_botWait <= 0)
            {
                OnBotMove(seat);
                if (TurnSeat < 0 || Seats[TurnSeat] != seat || seat.IsEmpty)
                    return;
            }
            TurnLeft--;
            OnTurnClock(Math.Max(0, TurnLeft));
            if (TurnLeft <= 0)
                OnTurnTimeout(seat);
        }
    }

    private async Task ClockLoopAsync()
    {
        using var timer = new PeriodicTimer(Timing.Second);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token))
            {
                try
                {
                    Second();
                }
                catch (Exception ex)
                {
                    // A fault in one second's play must not stop the table's clock.
                    _log.LogError(ex, "Card table {Table} failed on its clock", Id);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private async Task SendLoopAsync()
    {
        await foreach (var item in _outbox.Reader.ReadAllAsync())
        {
            foreach (var client in item.Clients)
            {
                try
                {
                    await client.EmitAsync(item.Event, item.Argument);
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    _log.LogDebug(ex, "Card table {Table} could not send {Event}", Id, item.Event);
                }
            }
        }
    }

    private sealed record Outgoing(IReadOnlyList<SocketClient> Clients, string Event, object? Argument);
}
