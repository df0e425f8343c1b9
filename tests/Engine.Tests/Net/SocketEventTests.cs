/*
 * Exercises SocketConnection from end to end: a SocketRig supplies a test server, a host and a log
 * capture, and each test uses its own namespace so that its log lines can be picked out. The test
 * thread acts as the main thread. Handlers must be registered before the server sends;
 * SocketRig.Run then performs the server's sends, and rig.Until waits for the effect that the
 * handlers record. Tests that expect nothing further to happen add a rig.For wait before the final
 * check. The constructor checks need no server and use a HeadlessHost alone.
 */
using Casino.Engine.Diagnostics;
using Casino.Engine.Net;

namespace Casino.Engine.Tests.Net;

/// <summary>A record as the game writes them: public fields with the wire names.</summary>
public sealed class BetForm
{
    /// <summary>
    /// These are fields, not properties, and the tests expect them on the wire under exactly these
    /// names and in this order. The amount must keep its trailing zero, as 12.50.
    /// </summary>
    public string user_id = "7";
    public decimal amount = 12.50m;
    public int[] codes = [1, 2];
}

/// <summary>Events, emits and acks through the real client library against the test server.</summary>
public class SocketEventTests
{
    [Fact]
    public void Events_reach_their_handlers_on_the_main_thread_in_arrival_order_as_text()
    {
        using var rig = new SocketRig("/order");
        var connection = rig.Joined("/order");
        int main = Environment.CurrentManagedThreadId;
        var numbers = new List<string>();
        var threads = new HashSet<int>();
        var mixed = new List<IReadOnlyList<string>>();
        string? first = null;
        string? empty = null;
        // The handlers store the thread id in a set, so a single callback on another thread leaves
        // a second entry and fails the comparison with main.
        connection.On("n", s => { numbers.Add(s); threads.Add(Environment.CurrentManagedThreadId); });
        connection.OnArgs("mix", args => { mixed.Add(args); threads.Add(Environment.CurrentManagedThreadId); });
        connection.On("mix", s => first = s);
        connection.On("bare", s => empty = s);

        SocketRig.Run(async () =>
        {
            // Three hundred numbered events make a reordering or a loss visible when the list is
            // compared with 0 to 299.
            for (int i = 0; i < 300; i++) await rig.Server.EmitAsync("/order", "n", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            await rig.Server.EmitAsync("/order", "mix", "\"hello\"", "{\"a\":1,\"b\":\"x\"}", "12.50", "[1,2]", "null", "true");
            await rig.Server.EmitAsync("/order", "bare");
            await rig.Server.EmitAsync("/order", "unheard", "\"nobody listens\"");
        });
        // The bare event is sent after the numbers and the mix, so with delivery in order its
        // arrival means that those have been handled too. It has no arguments, yet its handler
        // still gets a text and not null.
        Assert.True(rig.Until(() => empty != null));

        Assert.Equal(Enumerable.Range(0, 300).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), numbers);
        Assert.Equal([main], threads);
        // A JSON string loses its quotes, while other values keep their JSON text: 12.50 is not
        // shortened to 12.5, and null arrives as the word. On passes just the first of these
        // arguments, OnArgs the whole list.
        Assert.Equal(["hello", "{\"a\":1,\"b\":\"x\"}", "12.50", "[1,2]", "null", "true"], Assert.Single(mixed));
        Assert.Equal("hello", first);
        Assert.Equal("", empty);
        Assert.Empty(rig.LinesOf("/order", LogLevel.Error));
        // names are logged, payloads never
        Assert.Contains(rig.LinesOf("/order", LogLevel.Info), l => l.Contains("event 'mix'", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Log.Lines, l => l.Line.Contains("hello", StringComparison.Ordinal) || l.Line.Contains("nobody listens", StringComparison.Ordinal));
    }

    [Fact]
    public void Off_removes_the_handlers_of_one_event_only()
    {
        using var rig = new SocketRig("/off");
        var connection = rig.Joined("/off");
        var got = new List<string>();
        connection.On("a", s => got.Add("a" + s));
        connection.On("a", s => got.Add("A" + s));
        connection.On("b", s => got.Add("b" + s));
        // Waiting for both handlers before Off matters: otherwise the first event could still be
        // on its way when they are removed.
        SocketRig.Run(() => rig.Server.EmitAsync("/off", "a", "1"));
        Assert.True(rig.Until(() => got.Count == 2));
        connection.Off("a");
        // The server sends "a" before "b", so a handler left on "a" would record a2 ahead of b3.
        SocketRig.Run(async () => { await rig.Server.EmitAsync("/off", "a", "2"); await rig.Server.EmitAsync("/off", "b", "3"); });
        Assert.True(rig.Until(() => got.Count == 3));
        rig.For(0.2);
        Assert.Equal(["a1", "A1", "b3"], got);
    }

    [Fact]
    public void Emits_go_out_in_order_with_their_arguments_as_json()
    {
        using var rig = new SocketRig("/emit");
        var connection = rig.Joined("/emit");
        for (int i = 0; i < 50; i++) Assert.True(connection.Emit("seq", i));
        Assert.True(connection.Emit("place_bet", "abc", 5, 12.50m, new BetForm(), null, true));
        Assert.True(rig.Until(() => rig.Server.Received.Count == 51));

        // The 50 numbered emits come first, so index 50 is the bet.
        var received = rig.Server.Received.ToArray();
        Assert.Equal(Enumerable.Range(0, 50).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            received.Take(50).Select(r => Assert.Single(r.Args)));
        var bet = received[50];
        Assert.Equal("place_bet", bet.Event);
        // Each argument is serialised on its own: the string gains quotes, the decimals keep two
        // places and the form becomes an object of its fields. Without a callback the packet asks
        // for no ack, hence the null id.
        Assert.Equal(["\"abc\"", "5", "12.50", "{\"user_id\":\"7\",\"amount\":12.50,\"codes\":[1,2]}", "null", "true"], bet.Args);
        Assert.Null(bet.AckId);
        Assert.Contains(rig.LinesOf("/emit", LogLevel.Info), l => l.EndsWith("emit 'place_bet'", StringComparison.Ordinal));
    }

    [Fact]
    public void An_ack_runs_on_the_main_thread_with_the_answer_as_text()
    {
        using var rig = new SocketRig("/ack");
        var connection = rig.Joined("/ack");
        int main = Environment.CurrentManagedThreadId;
        // The reply is a list of JSON arguments, and it has to be set before the emits that it
        // answers. The callback gets just the first one as text, so the "2" sent for "obj" does
        // not reach it, and "done" arrives without its quotes.
        rig.Server.AckReply = r => r.Event == "obj" ? ["{\"code\":200,\"wallet\":\"10.5\"}", "2"] : ["\"done\""];
        var acks = new List<(string Text, int Thread)>();
        Assert.True(connection.Emit("obj", s => acks.Add((s, Environment.CurrentManagedThreadId)), new BetForm()));
        Assert.True(connection.Emit("str", s => acks.Add((s, Environment.CurrentManagedThreadId))));
        Assert.True(rig.Until(() => acks.Count == 2));

        Assert.Equal([("{\"code\":200,\"wallet\":\"10.5\"}", main), ("done", main)], acks);
        var sent = rig.Server.Received.ToArray();
        // Passing a callback is what makes the client attach an ack id; the callback itself is not
        // among the arguments sent.
        Assert.All(sent, r => Assert.NotNull(r.AckId));
        Assert.Equal("{\"user_id\":\"7\",\"amount\":12.50,\"codes\":[1,2]}", Assert.Single(sent[0].Args));
    }

    [Fact]
    public void Credentials_travel_in_the_auth_payload_never_in_the_query_string_or_the_log()
    {
        const string token = "tok-SECRET-9f8e7d6c";
        using var rig = new SocketRig("/auth");
        var connection = rig.Joined("/auth", new { user_id = "42", token });
        // The token is sent a second time as an event argument, so the log check below covers
        // emitted payloads as well as the auth payload.
        Assert.True(connection.Emit("get-table", new { user_id = "42", token }));
        Assert.True(rig.Until(() => !rig.Server.Received.IsEmpty));

        var (ns, auth) = Assert.Single(rig.Server.Joins);
        Assert.Equal("/auth", ns);
        Assert.Equal("{\"user_id\":\"42\",\"token\":\"" + token + "\"}", auth);
        // The whole query string is compared, so any extra parameter fails, not just one that
        // holds the token.
        Assert.All(rig.Server.Queries, q => Assert.Equal("EIO=4&transport=websocket", q));
        Assert.DoesNotContain(rig.Log.Lines, l => l.Line.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_auth_the_connect_packet_carries_none()
    {
        using var rig = new SocketRig("/noauth");
        rig.Joined("/noauth");
        Assert.Equal(("/noauth", ""), Assert.Single(rig.Server.Joins));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_later_handlers_and_events_still_run()
    {
        using var rig = new SocketRig("/throw");
        var connection = rig.Joined("/throw");
        var got = new List<string>();
        connection.On("boom", _ => throw new InvalidOperationException("kaput"));
        connection.On("boom", s => got.Add("boom " + s));
        connection.On("later", s => got.Add("later " + s));
        int acks = 0;
        rig.Server.AckReply = _ => ["1"];
        // The counter goes up before the throw, so the wait below can see that the callback ran
        // even though it fails.
        connection.Emit("x", _ => { acks++; throw new FormatException("bad ack"); });
        SocketRig.Run(async () => { await rig.Server.EmitAsync("/throw", "boom", "1"); await rig.Server.EmitAsync("/throw", "later", "2"); });
        // Waits for both the events and the ack, since the test fixes no order between them.
        Assert.True(rig.Until(() => got.Count == 2 && acks == 1));

        // The second handler of "boom" and the later event both ran, so an exception ends just the
        // callback that threw it.
        Assert.Equal(["boom 1", "later 2"], got);
        Assert.True(connection.IsConnected);
        var errors = rig.LinesOf("/throw", LogLevel.Error);
        // One error is logged for the handler and one for the ack, each naming its event and
        // carrying the exception's message.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("Socket /throw: error in ", e, StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("handler of 'boom'", StringComparison.Ordinal) && e.Contains("kaput", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("ack of 'x'", StringComparison.Ordinal) && e.Contains("bad ack", StringComparison.Ordinal));
    }

    [Fact]
    public void A_handler_that_closes_the_connection_is_the_last_to_run()
    {
        using var rig = new SocketRig("/selfclose");
        var connection = rig.Joined("/selfclose");
        var ran = new List<string>();
        // Closes from inside the dispatch of the event. The second handler of the same event and
        // the event that follows must both be skipped, though they were registered beforehand.
        connection.On("leave", _ => { ran.Add("first"); connection.Close(); });
        connection.On("leave", _ => ran.Add("second"));
        connection.On("after", _ => ran.Add("after"));
        SocketRig.Run(async () => { await rig.Server.EmitAsync("/selfclose", "leave"); await rig.Server.EmitAsync("/selfclose", "after"); });
        Assert.True(rig.Until(() => connection.State == SocketState.Closed));
        // The state turns Closed during the first handler, so this extra time lets a late call
        // show itself before the list is checked.
        rig.For(0.3);
        Assert.Equal(["first"], ran);
        // The server must also see the client leave; a closed state on the client side alone would
        // not prove that.
        Assert.True(rig.Until(() => rig.Server.Peers.Count == 0));
    }

    [Fact]
    public void Emitting_while_not_connected_drops_the_event_with_a_warning()
    {
        using var rig = new SocketRig("/early");
        var connection = rig.Make("/early");
        // Make gives a connection that has not been started. Both forms of Emit, with and without
        // an ack callback, return false and log one warning each.
        Assert.False(connection.Emit("too-soon", 1));
        Assert.False(connection.Emit("too-soon", _ => { }, 1));
        Assert.Equal(2, rig.LinesOf("/early", LogLevel.Warning).Count(l => l.Contains("emit 'too-soon' dropped: not connected", StringComparison.Ordinal)));
        // No handshake means that an early emit does not open the connection by itself.
        Assert.Equal(0, rig.Server.Handshakes);
    }

    [Fact]
    public void The_connection_is_used_from_the_main_thread_only()
    {
        using var rig = new SocketRig("/thread");
        var connection = rig.Make("/thread");
        Exception? thrown = null;
        var worker = new Thread(() =>
        {
            // The exception is caught on the worker, because one left unhandled there would end
            // the process. Join then makes the stored value ready to read on the test thread.
            try { connection.On("x", _ => { }); }
            catch (InvalidOperationException e) { thrown = e; }
        });
        worker.Start();
        worker.Join();
        Assert.NotNull(thrown);
        // Close is the exception: it may come from anywhere.
        var closer = new Thread(connection.Close);
        closer.Start();
        closer.Join();
        // The host is stepped on the main thread before the state is read, so the test asks for
        // Closed after that step and not at the moment Close returns.
        rig.Host.Step();
        Assert.Equal(SocketState.Closed, connection.State);
    }

    /// <summary>
    /// The root must be an http address with no path, query or user info. The namespace must start
    /// with a slash and may not hold a comma, which ends the namespace in a packet, nor a query or
    /// a space. ThrowsAny also accepts exceptions derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:5000", "/t")]
    [InlineData("ftp://127.0.0.1:5000", "/t")]
    [InlineData("http://127.0.0.1:5000/api", "/t")]
    [InlineData("http://127.0.0.1:5000/?token=abc", "/t")]
    [InlineData("http://user:pw@127.0.0.1:5000", "/t")]
    [InlineData("http://127.0.0.1:5000", "t")]
    [InlineData("http://127.0.0.1:5000", "/a,b")]
    [InlineData("http://127.0.0.1:5000", "/a?token=x")]
    [InlineData("http://127.0.0.1:5000", "/a b")]
    [InlineData("http://127.0.0.1:5000", "")]
    public void A_bad_root_or_namespace_is_refused(string root, string ns)
    {
        var host = new Casino.Engine.Hosts.HeadlessHost();
        Assert.ThrowsAny<ArgumentException>(() => new SocketConnection(host.World, root, ns));
    }

    /// <summary>
    /// The constructor itself refuses the payload, before any connection is tried. A text or a
    /// number has no named fields to send.
    /// </summary>
    [Theory]
    [InlineData("a text")]
    [InlineData(12)]
    public void An_auth_payload_must_be_an_object(object auth)
    {
        var host = new Casino.Engine.Hosts.HeadlessHost();
        Assert.Throws<ArgumentException>(() => new SocketConnection(host.World, "http://127.0.0.1:5000", "/t", auth));
    }

    [Fact]
    public void Packets_a_reference_client_takes_reach_their_handlers()
    {
        using var rig = new SocketRig("/ref");
        var connection = rig.Joined("/ref");
        var got = new List<string>();
        SocketMessage? file = null;
        string? answer = null;
        // The event name on the wire is the number 1, and it is matched to the handler registered
        // under the text "1".
        connection.On("1", s => got.Add("number name: " + s));
        connection.On("text", s => got.Add("text: " + s));
        connection.OnMessage("file", m => file = m);
        connection.OnMessage("ask", m => m.Ack("yes", new byte[] { 9 }));
        // This is the connection's first emit with a callback, so its ack id is 0, the id that the
        // server's reply below must repeat.
        connection.Emit("bytes", a => answer = a, new byte[] { 1, 2 }, "tag");
        var peer = rig.Server.JoinedTo("/ref")[0];

        SocketRig.Run(async () =>
        {
            await peer.SendAsync("42/ref,[1,\"a\"]");
            // The doubled backslash puts a JSON escape on the wire. It stands for half of a
            // surrogate pair, which the client must hand on unchanged instead of refusing the
            // packet.
            await peer.SendAsync("42/ref,[\"text\",\"x\\ud800y\"]");
            // The 2 after 45 announces two binary frames, which must follow directly and in the
            // order of their num values. The handler can run only when both have arrived.
            await peer.SendAsync("452-/ref,[\"file\",{\"_placeholder\":true,\"num\":0},\"name\",{\"_placeholder\":true,\"num\":1}]");
            await peer.SendBinaryAsync([0x00, 0xFF]);
            await peer.SendBinaryAsync([0x7F]);
            // The id is larger than a 32-bit integer can hold, and the answer has to return it
            // digit for digit.
            await peer.SendAsync("42/ref,4299999999999[\"ask\",\"ready?\"]");
        });
        Assert.True(rig.Until(() => file != null && got.Count == 2 && rig.Server.Frames.Any(f => f.StartsWith("46", StringComparison.Ordinal))));
        // Skips the frames from before the emit; the server records a binary frame as "bin:" and
        // its bytes in hex, so 1, 2 reads bin:0102.
        var ackAsk = rig.Server.Frames.SkipWhile(f => !f.StartsWith("451-/ref,0[\"bytes\"", StringComparison.Ordinal)).ToList();
        SocketRig.Run(async () =>
        {
            await peer.SendAsync("461-/ref,0[{\"_placeholder\":true,\"num\":0}]");
            await peer.SendBinaryAsync([0xAB]);
        });
        Assert.True(rig.Until(() => answer != null));

        Assert.Equal(["number name: a", "text: x\ud800y"], got);
        // Arguments keep their places, attachments included: bytes at 0, the name at 1, bytes at
        // 2. Bytes gives null for the text at 1.
        Assert.Equal(("name", 3), (file!.Text(1), file.Count));
        Assert.Equal([0x00, 0xFF], file.Bytes(0));
        Assert.Equal([0x7F], file.Bytes(2));
        Assert.Null(file.Bytes(1));
        Assert.False(file.WantsAck);
        Assert.Equal(["451-/ref,0[\"bytes\",{\"_placeholder\":true,\"num\":0},\"tag\"]", "bin:0102"], ackAsk.Take(2));
        var answerFrames = rig.Server.Frames.SkipWhile(f => !f.StartsWith("46", StringComparison.Ordinal)).Take(2);
        Assert.Equal(["461-/ref,4299999999999[\"yes\",{\"_placeholder\":true,\"num\":0}]", "bin:09"], answerFrames);
        // A text callback receives a binary answer as Base64, so the single byte 0xAB arrives as
        // "qw==".
        Assert.Equal(Convert.ToBase64String([0xAB]), answer);
        Assert.DoesNotContain(rig.Log.Lines, l => l.Line.Contains("dropped a packet", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_ack_is_answered_once_and_only_while_connected()
    {
        using var rig = new SocketRig("/answer");
        var connection = rig.Joined("/answer");
        var results = new List<bool>();
        SocketMessage? later = null;
        connection.OnMessage("q", m =>
        {
            // For the event with id 12 this adds true, true and false: an ack is wanted, the first
            // answer is sent and the second is refused.
            results.Add(m.WantsAck);
            results.Add(m.Ack(m.Text(0)));
            results.Add(m.Ack("again"));
        });
        // Setting later last means that both results are already in the list when the wait below
        // sees it. Without an id, WantsAck and Ack are both false.
        connection.OnMessage("no-ack", m => { results.Add(m.WantsAck); results.Add(m.Ack("x")); later = m; });
        var peer = rig.Server.JoinedTo("/answer")[0];

        SocketRig.Run(async () =>
        {
            await peer.SendAsync("42/answer,12[\"q\",\"first\"]");
            await peer.SendAsync("42/answer,[\"no-ack\"]");
        });
        Assert.True(rig.Until(() => later != null && rig.Server.Frames.Contains("43/answer,12[\"first\"]")));

        Assert.Equal([true, true, false, false, false], results);
        // The refused answers must leave no trace on the wire, so the server holds a single ack
        // frame.
        Assert.Single(rig.Server.Frames, f => f.StartsWith("43", StringComparison.Ordinal));
    }
}
