/*
 * Checks how PacketGuard.Check classifies one text packet, given the namespace of the connection
 * and whether that namespace has been joined. The tests call it directly with literal packets,
 * with no socket or server, and compare the returned kind, ping timings and detail. The same text
 * can give a different kind when the joined flag or the namespace changes, so each case states its
 * packet together with that context.
 */
using Casino.Engine.Net;

namespace Casino.Engine.Tests.Net;

public class PacketGuardTests
{
    /// <summary>
    /// A packet reads left to right: transport type, message type, attachment count with a dash,
    /// namespace with a comma, ack id, JSON. So 451-/t,[...] is a message (4) holding a binary
    /// event (5) with one attachment for /t. The order matters: 45/t,1-[...] has the count after
    /// the namespace and is dropped. An event needs a string or number as its first element, while
    /// an ack needs an id and an array, which may be empty.
    /// </summary>
    [Theory]
    [InlineData("0{\"sid\":\"a\",\"upgrades\":[],\"pingInterval\":300,\"pingTimeout\":200,\"maxPayload\":1000}", false, "Open")]
    [InlineData("2", true, "Ping")]
    [InlineData("1", true, "Pass")]
    [InlineData("6", true, "Pass")]
    [InlineData("40/t,{\"sid\":\"x\"}", false, "Joined")]
    [InlineData("44/t,{\"message\":\"Invalid namespace\"}", false, "Refused")]
    [InlineData("42/t,[\"evt\",1,{\"a\":\"b\"}]", true, "Event")]
    [InlineData("42/t,17[\"evt\"]", true, "Event")]
    [InlineData("42/t,[1,\"a\"]", true, "Event")]                    // a number as the name
    [InlineData("42/t,4299999999999[\"evt\"]", true, "Event")]       // an ack id past 2^31
    [InlineData("451-/t,[\"evt\",{\"_placeholder\":true,\"num\":0}]", true, "Event")]
    [InlineData("43/t,5[\"ok\"]", true, "Ack")]
    [InlineData("43/t,5[]", true, "Ack")]
    [InlineData("461-/t,5[{\"_placeholder\":true,\"num\":0}]", true, "Ack")]
    [InlineData("41/t,", true, "Pass")]
    [InlineData("41/t", true, "Pass")]
    // garbage and packets out of turn
    [InlineData("", true, "Drop")]
    [InlineData("xyz", true, "Drop")]
    [InlineData("9", true, "Drop")]
    [InlineData("5", true, "Drop")]
    [InlineData("2probe", true, "Drop")]
    [InlineData("0{}", false, "Drop")]
    [InlineData("0not json", false, "Drop")]
    [InlineData("4", true, "Drop")]
    [InlineData("4abc", true, "Drop")]
    [InlineData("42abc", true, "Drop")]
    [InlineData("42[", true, "Drop")]
    [InlineData("42{}", true, "Drop")]
    [InlineData("42/t,[true]", true, "Drop")]
    [InlineData("42/t,[]", true, "Drop")]
    [InlineData("42/t,{\"a\":1}", true, "Drop")]
    [InlineData("42/t,", true, "Drop")]
    [InlineData("42/t,[\"e\",{]", true, "Drop")]
    [InlineData("42/t,[\"evt\"]", false, "Drop")]          // before the namespace was joined
    [InlineData("42/other,[\"evt\"]", true, "Drop")]
    [InlineData("42[\"evt\"]", true, "Drop")]              // the root namespace, not ours
    [InlineData("42/t,9007199254740992[\"evt\"]", true, "Drop")] // ack id past a JavaScript integer
    [InlineData("4511-/t,[\"evt\"]", true, "Drop")]                  // more attachments than a packet may have
    [InlineData("450-/t,[\"evt\"]", true, "Drop")]
    [InlineData("43/t,[\"ok\"]", true, "Drop")]
    [InlineData("43/t,5{}", true, "Drop")]
    [InlineData("40/t,{}", false, "Drop")]
    [InlineData("40/t,{\"sid\":\"x\"}", true, "Drop")]     // a second CONNECT
    [InlineData("41/t,[1]", true, "Drop")]
    [InlineData("45/t,1-[\"evt\",{\"_placeholder\":true,\"num\":0}]", true, "Drop")]
    [InlineData("46/t,1-1[{\"_placeholder\":true,\"num\":0}]", true, "Drop")]
    [InlineData("47/t,", true, "Drop")]
    public void Packets_are_passed_taken_or_dropped(string text, bool joined, string expected)
    {
        // Enum.Parse throws on a name that PacketKind lacks, so a misspelt expectation fails its
        // row.
        Assert.Equal(Enum.Parse<PacketKind>(expected), PacketGuard.Check(text, "/t", joined).Kind);
    }

    [Fact]
    public void The_open_packet_gives_the_ping_timings()
    {
        var v = PacketGuard.Check("0{\"sid\":\"a\",\"upgrades\":[],\"pingInterval\":300,\"pingTimeout\":200,\"maxPayload\":1000}", "/t", false);
        Assert.Equal((300, 200), (v.PingIntervalMs, v.PingTimeoutMs));
        // A timing that is not a number (pingInterval) or is absent (pingTimeout) reads as 0, and
        // the packet still counts as Open.
        var missing = PacketGuard.Check("0{\"sid\":\"a\",\"pingInterval\":\"soon\"}", "/t", false);
        Assert.Equal((PacketKind.Open, 0, 0), (missing.Kind, missing.PingIntervalMs, missing.PingTimeoutMs));
    }

    /// <summary>
    /// The message comes from the object's message field or from a bare JSON string. An object
    /// without that field and text that is not JSON both fall back to "refused", and the kind stays
    /// Refused, so a malformed refusal is not dropped.
    /// </summary>
    [Theory]
    [InlineData("44/t,{\"message\":\"Not authorised\"}", "Not authorised")]
    [InlineData("44/t,\"Invalid namespace\"", "Invalid namespace")]
    [InlineData("44/t,{\"data\":1}", "refused")]
    [InlineData("44/t,garbage", "refused")]
    public void A_refusal_carries_the_servers_message(string text, string message)
    {
        var v = PacketGuard.Check(text, "/t", false);
        Assert.Equal((PacketKind.Refused, message), (v.Kind, v.Detail));
    }

    /// <summary>
    /// For "/" the packet leaves out the namespace and its comma, and a packet that names /t
    /// belongs to another namespace and is dropped.
    /// </summary>
    [Fact]
    public void The_root_namespace_takes_packets_without_a_prefix()
    {
        Assert.Equal(PacketKind.Joined, PacketGuard.Check("40{\"sid\":\"x\"}", "/", false).Kind);
        Assert.Equal(PacketKind.Event, PacketGuard.Check("42[\"evt\"]", "/", true).Kind);
        Assert.Equal(PacketKind.Drop, PacketGuard.Check("42/t,[\"evt\"]", "/", true).Kind);
    }
}
