using System.Globalization;
using System.Text.Json;

namespace Casino.Engine.Net;

internal enum PacketKind
{
    /// <summary>Well formed; the client library handles it.</summary>
    Pass,
    /// <summary>The Engine.IO open packet, with the server's ping timings.</summary>
    Open,
    Ping,
    /// <summary>The server accepted the namespace.</summary>
    Joined,
    /// <summary>The server refused the namespace (CONNECT_ERROR).</summary>
    Refused,
    /// <summary>An event (text or binary) for our namespace: read here, never by the library.</summary>
    Event,
    /// <summary>The answer to one of our emits (text or binary): read here, never by the library.</summary>
    Ack,
    /// <summary>Malformed, binary, for another namespace or out of turn: never reaches the library.</summary>
    Drop,
}

internal readonly record struct PacketVerdict(PacketKind Kind, string Detail = "", int PingIntervalMs = 0, int PingTimeoutMs = 0)
{
    /// <summary>Event and Ack: the packet's ack id, when it has one.</summary>
    public long? AckId { get; init; }

    /// <summary>Event and Ack: the JSON array (an event's starts with its name).</summary>
    public JsonElement Payload { get; init; }

    /// <summary>Event and Ack of the binary types: the attachment frames that follow.</summary>
    public int Attachments { get; init; }

    public static PacketVerdict Pass => new(PacketKind.Pass);
    public static PacketVerdict Drop(string why) => new(PacketKind.Drop, why);
}

/// <summary>
/// Reads each text frame from the server before the client library sees it. The library stops
/// reading for good when a packet makes it throw (an event whose name is not a string, a second
/// CONNECT, a binary packet), and the link then looks alive while nothing arrives; so anything
/// that is not a well formed Engine.IO v4 / Socket.IO v5 packet for our namespace is dropped here.
/// Events and acks, binary ones included, are read here and never reach the library: it keeps
/// the transport, the heartbeat and the namespace connect.
/// </summary>
internal static class PacketGuard
{
    // JavaScript integers: ack ids up to 2^53 - 1, which is sixteen digits.
    private const int MaxAckDigits = 16;
    private const long MaxAckId = (1L << 53) - 1;
    private const int MaxAttachments = 10;

    public static PacketVerdict Check(string text, string nameSpace, bool joined)
    {
        if (string.IsNullOrEmpty(text)) return PacketVerdict.Drop("empty frame");
        switch (text[0])
        {
            case '0':
                return CheckOpen(text.AsSpan(1));
            case '1':
            case '6':
                return text.Length == 1 ? PacketVerdict.Pass : PacketVerdict.Drop("engine packet with a body");
            case '2':
                return text.Length == 1 ? new PacketVerdict(PacketKind.Ping) : PacketVerdict.Drop("ping with a body");
            case '4':
                return CheckMessage(text, nameSpace, joined);
            default:
                return PacketVerdict.Drop("engine packet type " + Kind(text[0]));
        }
    }

    private static PacketVerdict CheckOpen(ReadOnlySpan<char> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToString());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("sid", out var sid) || sid.ValueKind != JsonValueKind.String)
                return PacketVerdict.Drop("open packet without a sid");
            int interval = ReadMs(root, "pingInterval");
            int timeout = ReadMs(root, "pingTimeout");
            return new PacketVerdict(PacketKind.Open, "", interval, timeout);
        }
        catch (JsonException)
        {
            return PacketVerdict.Drop("open packet is not JSON");
        }
    }

    private static int ReadMs(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int ms) && ms > 0 ? ms : 0;

    private static PacketVerdict CheckMessage(string text, string nameSpace, bool joined)
    {
        if (text.Length < 2) return PacketVerdict.Drop("message without a type");
        char type = text[1];
        int i = 2;
        int attachments = 0;
        if (type is '5' or '6')
        {
            int dash = text.IndexOf('-', i);
            if (dash <= i || dash - i > 2 || !int.TryParse(text.AsSpan(i, dash - i), NumberStyles.None, CultureInfo.InvariantCulture, out attachments)
                || attachments is < 1 or > MaxAttachments)
                return PacketVerdict.Drop("binary packet with a bad attachment count");
            i = dash + 1;
        }
        string ns = "/";
        if (i < text.Length && text[i] == '/')
        {
            int comma = text.IndexOf(',', i);
            ns = comma < 0 ? text[i..] : text[i..comma];
            i = comma < 0 ? text.Length : comma + 1;
        }
        if (!string.Equals(ns, nameSpace, StringComparison.Ordinal)) return PacketVerdict.Drop("packet for another namespace");
        int digits = i;
        while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
        bool hasAck = i > digits;
        long ackId = 0;
        if (hasAck && (i - digits > MaxAckDigits
            || !long.TryParse(text.AsSpan(digits, i - digits), NumberStyles.None, CultureInfo.InvariantCulture, out ackId) || ackId > MaxAckId))
            return PacketVerdict.Drop("ack id out of range");
        string payload = text[i..];

        switch (type)
        {
            case '0':
                if (joined) return PacketVerdict.Drop("second CONNECT");
                if (hasAck) return PacketVerdict.Drop("CONNECT with an ack id");
                return IsObjectWithSid(payload) ? new PacketVerdict(PacketKind.Joined) : PacketVerdict.Drop("CONNECT without a sid");
            case '1':
                return payload.Length == 0 && !hasAck ? PacketVerdict.Pass : PacketVerdict.Drop("DISCONNECT with a body");
            case '2':
            case '5':
                if (!joined) return PacketVerdict.Drop("EVENT before CONNECT");
                if (EventArray(payload) is not { } args) return PacketVerdict.Drop("EVENT payload is not [name, ...]");
                return new PacketVerdict(PacketKind.Event, EventName(args[0]))
                    { AckId = hasAck ? ackId : null, Payload = args, Attachments = attachments };
            case '3':
            case '6':
                if (!hasAck) return PacketVerdict.Drop("ACK without an id");
                if (Array(payload) is not { } answer) return PacketVerdict.Drop("ACK payload is not an array");
                return new PacketVerdict(PacketKind.Ack) { AckId = ackId, Payload = answer, Attachments = attachments };
            case '4':
                return new PacketVerdict(PacketKind.Refused, RefusalMessage(payload));
            default:
                return PacketVerdict.Drop("socket packet type " + Kind(type));
        }
    }

    /// <summary>An event name as handlers know it: a number is named by its digits, as the reference client does.</summary>
    private static string EventName(JsonElement name) =>
        name.ValueKind == JsonValueKind.String ? SocketPayload.ToText(name) : name.GetRawText();

    private static JsonElement? EventArray(string json)
    {
        var root = Array(json);
        return root is { } r && r.GetArrayLength() > 0 && r[0].ValueKind is JsonValueKind.String or JsonValueKind.Number ? r : null;
    }

    private static JsonElement? Array(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Array ? doc.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool IsObjectWithSid(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("sid", out var sid) && sid.ValueKind == JsonValueKind.String;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The refusal's message: Socket.IO v5 sends {"message": ...}, older servers a bare string.</summary>
    private static string RefusalMessage(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.String) return root.GetString() ?? "";
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String)
                return m.GetString() ?? "";
        }
        catch (JsonException)
        {
        }
        return "refused";
    }

    /// <summary>A packet type for a log line: the character when it is printable, else its code.</summary>
    private static string Kind(char c) =>
        c is > ' ' and < (char)127 ? "'" + c + "'" : "U+" + ((int)c).ToString("X4", CultureInfo.InvariantCulture);
}
