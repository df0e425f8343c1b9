using System.Text.Json;

namespace Casino.Sandbox.SocketIo;

/// <summary>
/// "/echo", registered for tests only: a namespace whose events exercise each part of the
/// server from the client's side.
/// </summary>
internal static class EchoNamespace
{
    public const string Name = "/echo";

    public static void Register(SocketServer server)
    {
        var ns = server.Of(Name);
        // {"refuse":"why"} in the auth object is refused with that message.
        ns.Authorize(client => Task.FromResult(RefusalOf(client.Auth)));
        ns.OnConnection(client =>
        {
            // Sends the arguments back as the same event, and answers the ack with them too;
            // attachments go back as attachments.
            client.On("echo", async e =>
            {
                await e.Client.EmitAsync("echo", Echoed(e));
                await e.AckAsync(Echoed(e));
            });
            // Answers the ack with the auth object (null when the client sent none).
            client.On("auth", e => e.AckAsync(e.Client.Auth is { } auth ? JsonDocument.Parse(auth).RootElement.Clone() : null));
            // Asks the client a "question" with an ack, then reports its answer as "answer".
            client.On("ask", async e =>
            {
                var answer = await e.Client.AskAsync("question", TimeSpan.FromSeconds(10), Echoed(e));
                await e.Client.EmitAsync("answer", Echoed(answer));
            });
            // Event names may be numbers; this one answers its ack with its name.
            client.On("7", e => e.AckAsync("seven"));
            client.On("join", e =>
            {
                e.Client.Join(e.Text(0)!);
                return e.AckAsync("joined");
            });
            client.On("room", e => e.Client.Namespace.To(e.Text(0)!).EmitAsync("room", [.. e.Args.Skip(1).Cast<object?>()]));
            client.On("broadcast", e => e.Client.Namespace.BroadcastAsync("broadcast", [.. e.Args.Cast<object?>()]));
            client.On("kick", _ => client.DisconnectAsync());
            client.On("close", _ => client.DisconnectAsync(closeConnection: true));
            client.On("fail", _ => throw new InvalidOperationException("Deliberate failure in an event handler."));
            return Task.CompletedTask;
        });
    }

    /// <summary>The arguments of an event, each placeholder argument as its bytes.</summary>
    private static object?[] Echoed(SocketEvent e) => [.. e.Args.Select((arg, i) => e.Bytes(i) ?? (object?)arg)];

    private static string? RefusalOf(string? auth)
    {
        if (auth is null)
            return null;
        using var document = JsonDocument.Parse(auth);
        return document.RootElement.TryGetProperty("refuse", out var refuse) ? SocketJson.Text(refuse) : null;
    }
}
