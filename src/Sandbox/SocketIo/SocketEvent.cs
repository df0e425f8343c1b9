using System.Text.Json;

namespace Casino.Sandbox.SocketIo;

/// <summary>One event a client sent: its name, its arguments and, when the client asked for one, the ack.</summary>
public sealed class SocketEvent
{
    private readonly long? _ackId;
    private int _acked;

    internal SocketEvent(SocketClient client, string name, IReadOnlyList<JsonElement> args, IReadOnlyList<byte[]> attachments, long? ackId)
    {
        Client = client;
        Name = name;
        Args = args;
        Attachments = attachments;
        _ackId = ackId;
    }

    public SocketClient Client { get; }

    public string Name { get; }

    /// <summary>The arguments after the event name, as the client sent them.</summary>
    public IReadOnlyList<JsonElement> Args { get; }

    /// <summary>
    /// The binary attachments of a binary event, in order; an argument (or a value nested in one)
    /// that is {"_placeholder":true,"num":N} stands for attachment N. Empty for a text event.
    /// </summary>
    public IReadOnlyList<byte[]> Attachments { get; }

    /// <summary>Argument <paramref name="index"/> as bytes when it is an attachment placeholder; null otherwise.</summary>
    public byte[]? Bytes(int index)
        => index >= 0 && index < Args.Count && SocketJson.IsPlaceholder(Args[index], Attachments.Count, out var n) ? Attachments[n] : null;

    /// <summary>True when the client waits for an answer to this event.</summary>
    public bool WantsAck => _ackId is not null;

    /// <summary>
    /// Argument <paramref name="index"/> as text: a JSON string as its value, an object, array,
    /// number or boolean as its JSON; null when the client sent fewer arguments.
    /// </summary>
    public string? Text(int index) => index >= 0 && index < Args.Count ? SocketJson.Text(Args[index]) : null;

    /// <summary>
    /// Answers the client's ack with these arguments (bytes go as binary attachments). Only the
    /// first call sends anything, and nothing is sent when the client asked for no ack.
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
