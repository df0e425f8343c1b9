/*
 * Checks the Socket.IO layer packet by packet: a test opens raw sockets to the server held by
 * SocketFixture, sends literal frames and compares the frames or the close status that come back.
 * In these texts the first digit is the Engine.IO type (4 is a message) and the second the
 * Socket.IO type, followed by an optional attachment count with a dash, the namespace with a
 * comma, the ack id and the JSON. ConnectAsync leaves joining to the test, while EchoAsync returns
 * a socket already in /echo. Server and log are shared, so checks must pick out their own clients
 * and lines.
 */
using System.Net.WebSockets;

namespace Casino.Sandbox.Tests.SocketIo;

/// <summary>The Socket.IO layer with exact packet texts: namespaces, events, acks, disconnects, bad packets.</summary>
[Collection(SocketCollection.Name)]
public sealed class SocketProtocolTests(SocketFixture sockets)
{
    [Fact]
    public async Task Root_namespace_answers_without_a_namespace_prefix()
    {
        await using var socket = await sockets.ConnectAsync();

        // Joining yields an id that belongs to the namespace client. It must differ from the
        // connection's sid, or one could be mistaken for the other.
        var id = await socket.JoinAsync("/");

        Assert.NotEqual(socket.Sid, id);
    }

    /// <summary>
    /// A missing auth reaches the namespace as null, with or without the comma after the name,
    /// while an empty object stays an empty object. The expected text is what the "auth" event acks
    /// with.
    /// </summary>
    [Theory]
    [InlineData("40/echo,", "null")]
    [InlineData("40/echo", "null")]
    [InlineData("40/echo,{}", "{}")]
    [InlineData("40/echo,{\"token\":\"abc\",\"user_id\":12}", "{\"token\":\"abc\",\"user_id\":12}")]
    public async Task Namespace_connect_with_or_without_auth_reaches_the_namespace(string connect, string auth)
    {
        await using var socket = await sockets.ConnectAsync();

        await socket.SendAsync(connect);
        // The sid is 20 characters from the URL-safe Base64 alphabet; its value is random, so only
        // the shape is compared.
        Assert.Matches("^40/echo,\\{\"sid\":\"[A-Za-z0-9_-]{20}\"\\}$", await socket.ReceiveAsync());
        await socket.SendAsync("42/echo,1[\"auth\"]");

        Assert.Equal($"43/echo,1[{auth}]", await socket.ReceiveAsync());
    }

    [Fact]
    public async Task Unknown_namespace_is_refused_and_the_connection_stays_usable()
    {
        await using var socket = await sockets.ConnectAsync();

        await socket.SendAsync("40/no_such_table,{\"token\":\"t\"}");
        // Type 44 is a connect error for that namespace alone. The join that follows on the same
        // socket shows that the connection survived it.
        Assert.Equal("44/no_such_table,{\"message\":\"Invalid namespace\"}", await socket.ReceiveAsync());

        await socket.JoinAsync("/echo");
    }

    [Fact]
    public async Task Namespace_check_can_refuse_with_its_message_and_a_later_connect_succeeds()
    {
        await using var socket = await sockets.ConnectAsync();

        // The check on /echo refuses when the auth holds "refuse" and sends that text back as the
        // message.
        await socket.SendAsync("40/echo,{\"refuse\":\"Table is full\"}");
        Assert.Equal("44/echo,{\"message\":\"Table is full\"}", await socket.ReceiveAsync());
        // Matched on the connection's sid instead of counted, because the shared server may still
        // hold clients of other tests.
        Assert.DoesNotContain(sockets.Host.Sockets.Of("/echo").Clients, c => c.ConnectionId == socket.Sid);

        await socket.JoinAsync("/echo", "{\"token\":\"ok\"}");
        Assert.Contains(sockets.Host.Sockets.Of("/echo").Clients, c => c.ConnectionId == socket.Sid);
    }

    [Fact]
    public async Task Events_go_both_ways_with_their_arguments_unchanged()
    {
        await using var socket = await sockets.EchoAsync();

        // The third argument is a text that happens to contain JSON. It must come back still
        // quoted and escaped, not turned into an object.
        await socket.SendAsync("42/echo,[\"echo\",\"a\",{\"b\":[1,2.5,true,null]},\"{\\\"json\\\":\\\"text\\\"}\",-7]");

        Assert.Equal("42/echo,[\"echo\",\"a\",{\"b\":[1,2.5,true,null]},\"{\\\"json\\\":\\\"text\\\"}\",-7]", await socket.ReceiveAsync());
        // The event had no ack id, so 150 ms of silence after the echo is the proof that no ack
        // was sent.
        Assert.True(await socket.QuietForAsync(TimeSpan.FromMilliseconds(150)), "no ack was asked for, none may come");
    }

    [Fact]
    public async Task Client_ack_request_is_answered_with_its_id()
    {
        await using var socket = await sockets.EchoAsync();

        await socket.SendAsync("42/echo,17[\"echo\",\"x\",2]");

        // The handler's own event comes first, then the ack. The ack repeats id 17 and carries the
        // arguments without the event name, so ["echo","x",2] becomes ["x",2].
        Assert.Equal("42/echo,[\"echo\",\"x\",2]", await socket.ReceiveAsync());
        Assert.Equal("43/echo,17[\"x\",2]", await socket.ReceiveAsync());
    }

    [Fact]
    public async Task Server_ack_request_is_resolved_by_the_client_answer()
    {
        await using var socket = await sockets.EchoAsync();

        // "ask" makes the server send a "question" event with an ack id of its own and pass the
        // client's ack on as an "answer" event.
        await socket.SendAsync("42/echo,[\"ask\",\"ready?\"]");
        var question = await socket.ReceiveAsync();
        // The server picks the id, so it is captured from the packet and put into the 43 reply; a
        // fixed number would match no waiting question.
        var match = System.Text.RegularExpressions.Regex.Match(question, "^42/echo,(\\d+)\\[\"question\",\"ready\\?\"\\]$");
        Assert.True(match.Success, question);
        await socket.SendAsync($"43/echo,{match.Groups[1].Value}[\"yes\",{{\"seat\":3}}]");

        Assert.Equal("42/echo,[\"answer\",\"yes\",{\"seat\":3}]", await socket.ReceiveAsync());
    }

    [Fact]
    public async Task Ack_for_an_id_nobody_waits_for_is_ignored()
    {
        await using var socket = await sockets.EchoAsync();

        // A stray ack gets no reply, so the echo sent after it shows both that nothing came back
        // for id 999 and that the connection is still open.
        await socket.SendAsync("43/echo,999[\"late\"]");
        await socket.SendAsync("42/echo,[\"echo\",\"still here\"]");

        Assert.Equal("42/echo,[\"echo\",\"still here\"]", await socket.ReceiveAsync());
    }

    [Fact]
    public async Task Client_namespace_disconnect_leaves_the_namespace_and_can_rejoin()
    {
        var echo = sockets.Host.Sockets.Of("/echo");
        await using var socket = await sockets.ConnectAsync();
        var first = await socket.JoinAsync("/echo");

        await socket.SendAsync("41/echo,");
        // A 41 from the client is not answered, so the leave shows only when the old id drops out
        // of Clients. A second 40 while still joined would count as malformed.
        await Eventually.TrueAsync(() => echo.Clients.All(c => c.Id != first), "left /echo");
        var second = await socket.JoinAsync("/echo");

        Assert.NotEqual(first, second);
        await socket.SendAsync("42/echo,[\"echo\",1]");
        Assert.Equal("42/echo,[\"echo\",1]", await socket.ReceiveAsync());
    }

    [Fact]
    public async Task Server_namespace_disconnect_sends_41_and_keeps_the_connection()
    {
        await using var socket = await sockets.ConnectAsync();
        await socket.JoinAsync("/");
        await socket.JoinAsync("/echo");

        await socket.SendAsync("42/echo,[\"kick\"]");
        // The server's own 41 names only /echo; it does not end the connection, unlike the "close"
        // event in the next test.
        Assert.Equal("41/echo,", await socket.ReceiveAsync());

        // Still connected: the namespace can be joined again, and pings go on.
        await Task.Delay(SocketFixture.PingInterval * 3);
        Assert.False(socket.IsClosed);
        await socket.JoinAsync("/echo");
    }

    [Fact]
    public async Task Server_can_close_the_whole_connection()
    {
        await using var socket = await sockets.EchoAsync();

        await socket.SendAsync("42/echo,[\"close\"]");

        // A close the server chose to make reports NormalClosure, which sets it apart from the
        // ProtocolError given for bad packets.
        Assert.Equal(WebSocketCloseStatus.NormalClosure, await socket.ClosedAsync());
    }

    [Fact]
    public async Task Event_after_leaving_the_namespace_closes_the_connection()
    {
        await using var socket = await sockets.EchoAsync();

        // The two packets are sent without a wait between them. The server takes them in order, so
        // the event arrives for a namespace already left, the same case as "42/other" in
        // Malformed.
        await socket.SendAsync("41/echo,");
        await socket.SendAsync("42/echo,[\"echo\",1]");

        Assert.Equal(WebSocketCloseStatus.ProtocolError, await socket.ClosedAsync());
    }

    /// <summary>
    /// Each row is sent on a socket that has already joined /echo, which is why a plain "40/echo,"
    /// is an error here. In the attachment rows the count follows the type: "4511-" reads as type
    /// 45 with 11 attachments and "450-" as type 45 with none. The ack id of twenty nines lies
    /// beyond 9007199254740991, which ReferencePackets shows is still accepted. A new row must end
    /// in ProtocolError, whatever the reason for it.
    /// </summary>
    public static TheoryData<string> Malformed => new()
    {
        "4abc",                                 // unknown Socket.IO packet type
        "49[\"echo\"]",                         // no such type
        "42{}",                                 // event payload not an array
        "42/echo,{}",
        "42abc[\"echo\"]",                      // bad ack id
        "42/echo,abc[\"echo\"]",
        "42/echo,",                             // event without payload
        "42/echo,[]",                           // event without a name
        "42/echo,[true]",                       // name neither a text nor a number
        "42/echo,[\"disconnect\"]",             // reserved name
        "42/echo,99999999999999999999[\"echo\"]", // ack id beyond a JavaScript integer
        "4511-/echo,[\"echo\"]",                  // more attachments than a packet may have
        "450-/echo,[\"echo\"]",
        "42/echo,[\"echo\"",                    // truncated JSON
        "42/echo,[\"echo\",{\"a\":]",             // an argument that is not JSON
        "42/echo,[\"echo\",]",                  // trailing comma
        "42/echo,[\"echo\"]x",                  // something after the arguments
        "42/echo,[\"echo\"][1]",
        "42/echo, ",                            // only blanks
        "43/echo,[\"x\"]",                      // ack without id
        "43/echo,5{}",                          // ack payload not an array
        "41/echo,{}",                           // disconnect with payload
        "40/echo,[1]",                          // auth not an object
        "40/echo,\"token\"",
        "40/echo,",                             // already joined
        "44/echo,{\"message\":\"x\"}",          // connect error is the server's
        "46/echo,1-1[{\"_placeholder\":true,\"num\":0}]",   // attachment count after the namespace
        "42/other,[\"echo\"]",                  // namespace not joined
        "4",                                    // empty Socket.IO packet
        "",                                     // empty Engine.IO packet
        "2",                                    // client ping: only the server pings
        "3probe",
        "0",
        "x",
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task Malformed_packet_closes_the_connection(string packet)
    {
        await using var socket = await sockets.EchoAsync();

        await socket.SendAsync(packet);

        Assert.Equal(WebSocketCloseStatus.ProtocolError, await socket.ClosedAsync());
        // The client can see the close before the server's log line is captured, so the line is
        // polled for. The sid ties it to this socket, since other rows log closings as well.
        await Eventually.TrueAsync(() => sockets.Logs.Lines.Any(l => l.Text.Contains(socket.Sid, StringComparison.Ordinal)
            && l.Text.Contains("closing", StringComparison.Ordinal)), "close logged");
    }

    /// <summary>
    /// The second column lists the complete answer in order, and an empty list means that nothing
    /// comes back. 9007199254740991 is 2^53 - 1, the largest integer up to which JavaScript counts
    /// exactly, and it must return digit for digit, which a 32-bit id could not do. In the last row
    /// only the blanks outside the texts disappear.
    /// </summary>
    public static TheoryData<string, string[]> ReferencePackets => new()
    {
        // sent, then what comes back
        { "42/echo,3[7,\"a\"]", ["43/echo,3[\"seven\"]"] },                       // an event named by a number
        { "42/echo,4299999999999[\"echo\",1]", ["42/echo,[\"echo\",1]", "43/echo,4299999999999[1]"] }, // ack id past 2^31
        { "42/echo,9007199254740991[\"echo\"]", ["42/echo,[\"echo\"]", "43/echo,9007199254740991[]"] },
        { "5", [] },                                                                // upgrade: nothing to do
        { "42/echo,[ \"echo\" , {\"a\":[1, \"b\"]},\n\"c\" ] ", ["42/echo,[\"echo\",{\"a\":[1,\"b\"]},\"c\"]"] }, // blanks between arguments
    };

    [Theory]
    [MemberData(nameof(ReferencePackets))]
    public async Task Packets_a_reference_server_takes_are_taken(string sent, string[] answers)
    {
        await using var socket = await sockets.EchoAsync();

        await socket.SendAsync(sent);

        foreach (var answer in answers)
            Assert.Equal(answer, await socket.ReceiveAsync());
        // Frames arrive in order, so receiving this echo next proves that the connection is open
        // and that no answer beyond the listed ones came before it.
        await socket.SendAsync("42/echo,[\"echo\",\"still open\"]");
        Assert.Equal("42/echo,[\"echo\",\"still open\"]", await socket.ReceiveAsync());
    }

    /// <summary>
    /// The root namespace is answered as "40{...}" with neither name nor comma, any other as
    /// "40/echo,{...}". The prefix goes into a regular expression unescaped, so it must stay free
    /// of special characters.
    /// </summary>
    [Theory]
    [InlineData("40{}", "40")]
    [InlineData("40", "40")]
    [InlineData("40/echo,{}", "40/echo,")]
    public async Task Connect_with_an_empty_auth_object_joins(string connect, string answerPrefix)
    {
        await using var socket = await sockets.ConnectAsync();

        await socket.SendAsync(connect);

        Assert.Matches("^" + answerPrefix + "\\{\"sid\":\"[A-Za-z0-9_-]{20}\"\\}$", await socket.ReceiveAsync());
    }

    [Fact]
    public async Task Binary_event_and_its_ack_go_both_ways_with_their_attachments()
    {
        await using var socket = await sockets.EchoAsync();

        // "452-" is type 45 with two attachments. The placeholders 0 and 1 stand for the two
        // binary frames that follow, and the server can run the handler only when both are in.
        await socket.SendAsync("452-/echo,9[\"echo\",{\"_placeholder\":true,\"num\":0},\"text\",{\"_placeholder\":true,\"num\":1}]");
        await socket.SendBinaryAsync([0x00, 0xFF, 0x10]);
        // An attachment of zero bytes still counts as one of the two and must come back as an
        // empty frame.
        await socket.SendBinaryAsync([]);

        // ReceiveAsync shows a binary frame as "bin:" plus hex. The echoed event and its two
        // attachments come first, then the ack (type 46) with its own two; frames of the two
        // packets must not mix, since an attachment belongs to the text frame before it.
        Assert.Equal("452-/echo,[\"echo\",{\"_placeholder\":true,\"num\":0},\"text\",{\"_placeholder\":true,\"num\":1}]", await socket.ReceiveAsync());
        Assert.Equal("bin:00FF10", await socket.ReceiveAsync());
        Assert.Equal("bin:", await socket.ReceiveAsync());
        Assert.Equal("462-/echo,9[{\"_placeholder\":true,\"num\":0},\"text\",{\"_placeholder\":true,\"num\":1}]", await socket.ReceiveAsync());
        Assert.Equal("bin:00FF10", await socket.ReceiveAsync());
        Assert.Equal("bin:", await socket.ReceiveAsync());
    }

    [Fact]
    public async Task Binary_ack_answers_the_server_question_with_its_bytes()
    {
        await using var socket = await sockets.EchoAsync();

        await socket.SendAsync("42/echo,[\"ask\",\"bytes?\"]");
        var question = await socket.ReceiveAsync();
        var id = System.Text.RegularExpressions.Regex.Match(question, "^42/echo,(\\d+)\\[").Groups[1].Value;
        // Type 46 is the binary form of the ack, here with one attachment and the id the server
        // chose. The question is resolved only after the bytes that follow have arrived.
        await socket.SendAsync($"461-/echo,{id}[{{\"_placeholder\":true,\"num\":0}}]");
        await socket.SendBinaryAsync([0xCA, 0xFE]);

        // The answer holds bytes, so the server has to send it as a binary event with its own
        // attachment count.
        Assert.Equal("451-/echo,[\"answer\",{\"_placeholder\":true,\"num\":0}]", await socket.ReceiveAsync());
        Assert.Equal("bin:CAFE", await socket.ReceiveAsync());
    }

    /// <summary>
    /// In the second column "bin" makes the test send a one-byte binary frame; other values go out
    /// as text. With one attachment only num 0 exists, so num 1 in the first row points at nothing.
    /// </summary>
    public static TheoryData<string, string> BadBinary => new()
    {
        // the binary packet, then what follows it
        { "451-/echo,[\"echo\",{\"_placeholder\":true,\"num\":1}]", "bin" },   // placeholder past the attachments
        { "451-/echo,[\"echo\",{\"_placeholder\":true,\"num\":0}]", "42/echo,[\"echo\"]" }, // text while an attachment is due
    };

    [Theory]
    [MemberData(nameof(BadBinary))]
    public async Task Binary_packet_that_does_not_fit_its_attachments_closes_the_connection(string packet, string next)
    {
        await using var socket = await sockets.EchoAsync();

        await socket.SendAsync(packet);
        if (next == "bin")
            await socket.SendBinaryAsync([1]);
        else
            await socket.SendAsync(next);

        Assert.Equal(WebSocketCloseStatus.ProtocolError, await socket.ClosedAsync());
    }

    [Fact]
    public async Task Events_are_debug_lines_so_a_flood_leaves_the_information_log_readable()
    {
        await using var socket = await sockets.EchoAsync();
        // The log is shared and already holds lines of other tests, so the check further down
        // compares the growth and not the total.
        var before = sockets.Logs.Lines.Count(l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Information);

        for (var i = 0; i < 300; i++)
            await socket.SendAsync("42/echo,[\"nobody-listens\",1]");
        // Events of one socket are taken in order, so the answer to this one means the 300 before
        // it are through and their lines can be counted.
        await socket.SendAsync("42/echo,[\"echo\",\"done\"]");
        Assert.Equal("42/echo,[\"echo\",\"done\"]", await socket.ReceiveAsync());

        // At least 300 and not exactly 300, because another test sends the same event name to the
        // shared server.
        Assert.True(sockets.Logs.Lines.Count(l => l.Text.StartsWith("Socket event nobody-listens", StringComparison.Ordinal)) >= 300,
            "each event is still a debug line");
        Assert.DoesNotContain(sockets.Logs.Lines, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Information
            && l.Text.StartsWith("Socket event", StringComparison.Ordinal));
        // One Information line per event would add 300; the margin of 10 leaves room for unrelated
        // lines.
        Assert.True(sockets.Logs.Lines.Count(l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Information) - before < 10,
            "the information log grows with the events");
    }

    [Fact]
    public async Task Events_and_their_handlers_are_logged_by_name_never_by_payload()
    {
        // The marker goes into the auth, an argument, a nested token, a failing handler's argument
        // and a broken packet, so each of these paths gets the chance to leak it into the log.
        const string marker = "SECRET-PAYLOAD-7f3a";
        await using var socket = await sockets.EchoAsync($"{{\"token\":\"{marker}-auth\"}}");

        await socket.SendAsync($"42/echo,[\"echo\",\"{marker}\",{{\"token\":\"{marker}\"}}]");
        await socket.ReceiveAsync();
        await socket.SendAsync($"42/echo,[\"fail\",\"{marker}\"]");
        // The missing bracket makes this packet malformed, so the server closes the connection,
        // and ClosedAsync waits for that.
        await socket.SendAsync($"42/echo,[\"{marker}-bad\"");
        await socket.ClosedAsync();

        // Both expected lines must be present before the check for the marker; on a log still
        // being filled, its absence would prove nothing.
        await Eventually.TrueAsync(() => sockets.Logs.Lines.Any(l => l.Text.Contains("Socket event echo on /echo", StringComparison.Ordinal)),
            "event name logged");
        await Eventually.TrueAsync(() => sockets.Logs.Lines.Any(l => l.Text.Contains("Deliberate failure", StringComparison.Ordinal)),
            "handler failure logged");
        Assert.DoesNotContain(sockets.Logs.Lines, l => l.Text.Contains(marker, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Failing_handler_is_logged_and_the_next_event_is_still_handled()
    {
        await using var socket = await sockets.EchoAsync();

        await socket.SendAsync("42/echo,[\"fail\"]");
        await socket.SendAsync("42/echo,[\"echo\",\"next\"]");

        // "fail" sends nothing back, so the first frame received is already the answer to the
        // second event.
        Assert.Equal("42/echo,[\"echo\",\"next\"]", await socket.ReceiveAsync());
    }

    [Fact]
    public async Task Event_without_a_handler_is_ignored()
    {
        await using var socket = await sockets.EchoAsync();

        // The event asks for an ack with id 5, yet none comes: the next frame is the echo of the
        // second event.
        await socket.SendAsync("42/echo,5[\"nobody-listens\",1]");
        await socket.SendAsync("42/echo,[\"echo\",2]");

        Assert.Equal("42/echo,[\"echo\",2]", await socket.ReceiveAsync());
    }

    [Fact]
    public async Task Rooms_and_broadcasts_reach_exactly_their_members()
    {
        await using var inRoom = await sockets.EchoAsync();
        await using var outside = await sockets.EchoAsync();
        await using var otherNamespace = await sockets.ConnectAsync();
        await otherNamespace.JoinAsync("/");
        // A fresh name keeps the room apart from rooms of other tests on the same server.
        var room = "table-" + Guid.NewGuid().ToString("N");

        // The ack is awaited before the other socket sends, because there is no order between two
        // connections and the room could otherwise still be empty.
        await inRoom.SendAsync($"42/echo,1[\"join\",\"{room}\"]");
        Assert.Equal("43/echo,1[\"joined\"]", await inRoom.ReceiveAsync());
        // The sender is not in the room itself. It asks the server to send "deal" there, so the
        // member receives it and the sender must hear nothing.
        await outside.SendAsync($"42/echo,[\"room\",\"{room}\",\"deal\",{{\"n\":1}}]");

        Assert.Equal("42/echo,[\"room\",\"deal\",{\"n\":1}]", await inRoom.ReceiveAsync());
        Assert.True(await outside.QuietForAsync(TimeSpan.FromMilliseconds(150)));

        // A broadcast reaches every client of the namespace, the sender too, and no other namespace.
        await outside.SendAsync("42/echo,[\"broadcast\",\"all\"]");
        Assert.Equal("42/echo,[\"broadcast\",\"all\"]", await inRoom.ReceiveAsync());
        Assert.Equal("42/echo,[\"broadcast\",\"all\"]", await outside.ReceiveAsync());
        Assert.True(await otherNamespace.QuietForAsync(TimeSpan.FromMilliseconds(150)));
    }
}
