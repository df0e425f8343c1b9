using System.Text.Json;

namespace Casino.Sandbox.SocketIo;

/// <summary>One event a client sent: its name, its arguments and, when the client asked for one, the ack.</summary>
public sealed class SocketEvent
{
    private readonly int? _ackId;
    private int _acked;

    internal SocketEvent(SocketClient client, string name, IReadOnlyList<JsonElement> args, int? ackId)
    {
        Client = client;
        Name = name;
        Args = args;
        _ackId = ackId;
    }

    public SocketClient Client { get; }

    public string Name { get; }

    /// <summary>The arguments after the event name, as the client sent them.</summary>
    public IReadOnlyList<JsonElement> Args { get; }

    /// <summary>True when the client waits for an answer to this event.</summary>
    public bool WantsAck => _ackId is not null;

    /// <summary>
    /// Argument <paramref name="index"/> as text: a JSON string as its value, an object, array,
    /// number or boolean as its JSON; null when the client sent fewer arguments.
    /// </summary>
    public string? Text(int index) => index >= 0 && index < Args.Count ? SocketJson.Text(Args[index]) : null;

    /// <summary>
    /// Answers the client's ack with these arguments. Only the first call sends anything, and
    /// nothing is sent when the client asked for no ack.
    /// </summary>
    public Task AckAsync(params object?[] args)
    {
        // A lone null binds to the params array itself; it means one null argument.
        args ??= [null];
        if (_ackId is not { } id || Interlocked.Exchange(ref _acked, 1) != 0)
            return Task.CompletedTask;
        return Client.SendAckAsync(id, args);
    }
}
