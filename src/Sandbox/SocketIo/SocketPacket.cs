using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Casino.Sandbox.SocketIo;

internal enum SocketPacketType
{
    Connect = 0,
    Disconnect = 1,
    Event = 2,
    Ack = 3,
    ConnectError = 4,
    BinaryEvent = 5,
    BinaryAck = 6,
}

/// <summary>
/// One Socket.IO packet as a client sends it: type, namespace, optional ack id, the JSON payload
/// (<see cref="Items"/> when it is an array, <see cref="Payload"/> otherwise) and, for the binary
/// types, how many attachment frames follow it. The payload is detached from any document, so it
/// outlives the frame it came in.
/// </summary>
internal sealed record SocketPacket(SocketPacketType Type, string Namespace, long? AckId, JsonElement? Payload,
    IReadOnlyList<JsonElement>? Items, int Attachments = 0)
{
    public const string RootNamespace = "/";

    /// <summary>Attachments one binary packet may announce; the reference parser has the same bound.</summary>
    public const int MaxAttachments = 10;

    // Ack ids are JavaScript numbers on the reference side: integers up to 2^53 - 1.
    private const long MaxAckId = (1L << 53) - 1;

    /// <summary>Events a client may never send: the client library uses these names for itself.</summary>
    private static readonly HashSet<string> ReservedEvents = new(StringComparer.Ordinal)
    {
        "connect", "connect_error", "disconnect", "disconnecting", "newListener", "removeListener",
    };

    public static bool IsReserved(string eventName) => ReservedEvents.Contains(eventName);

    public bool IsBinary => Type is SocketPacketType.BinaryEvent or SocketPacketType.BinaryAck;

    /// <summary>
    /// Reads the Socket.IO part of an Engine.IO message (the UTF-8 bytes after its leading "4").
    /// Anything that a conforming client would not send yields false and a fixed reason, never
    /// the offending text: the caller closes the connection and logs only the reason.
    /// </summary>
    public static bool TryDecode(ReadOnlyMemory<byte> utf8, out SocketPacket? packet, out string error)
    {
        packet = null;
        var text = utf8.Span;
        if (text.Length == 0 || text[0] is < (byte)'0' or > (byte)'6')
        {
            error = "unknown packet type";
            return false;
        }
        var type = (SocketPacketType)(text[0] - '0');
        if (type == SocketPacketType.ConnectError)
        {
            error = "connect errors are sent by the server only";
            return false;
        }

        var i = 1;
        var attachments = 0;
        if (type is SocketPacketType.BinaryEvent or SocketPacketType.BinaryAck)
        {
            var dash = text.IndexOf((byte)'-');
            if (dash <= i || !TryNumber(text[i..dash], out var count) || count is < 1 or > MaxAttachments)
            {
                error = "bad attachment count";
                return false;
            }
            attachments = (int)count;
            i = dash + 1;
        }

        var ns = RootNamespace;
        if (i < text.Length && text[i] == '/')
        {
            var comma = text[i..].IndexOf((byte)',');
            var end = comma < 0 ? text.Length : i + comma;
            ns = Encoding.UTF8.GetString(text[i..end]);
            i = comma < 0 ? text.Length : end + 1;
        }

        long? ackId = null;
        var digitsStart = i;
        while (i < text.Length && char.IsAsciiDigit((char)text[i]))
            i++;
        if (i > digitsStart)
        {
            if (!TryNumber(text[digitsStart..i], out var id) || id > MaxAckId)
            {
                error = "bad ack id";
                return false;
            }
            ackId = id;
        }

        JsonElement? payload = null;
        JsonElement[]? items = null;
        if (i < text.Length && !TryParsePayload(text[i..], out payload, out items))
        {
            error = "payload is not JSON";
            return false;
        }

        if (!IsValid(type, ackId, payload, items, out error))
            return false;
        packet = new SocketPacket(type, ns, ackId, payload, items, attachments);
        return true;
    }

    /// <summary>
    /// The payload parsed from the frame's own bytes into memory of its own, so that the frame's
    /// buffer can go back at once and handlers may keep what they were given. An array (the
    /// arguments of an event or ack) is parsed one element at a time: a document's index is about
    /// as large as the text it covers and is rented from the shared array pool, which keeps such
    /// arrays per thread and core for a minute or more; a string element needs no index at all,
    /// so a large text argument leaves nothing behind in the pool.
    /// </summary>
    private static bool TryParsePayload(ReadOnlySpan<byte> json, out JsonElement? payload, out JsonElement[]? items)
    {
        payload = null;
        items = null;
        try
        {
            var reader = new Utf8JsonReader(json);
            if (!reader.Read())
                return false;
            if (reader.TokenType == JsonTokenType.StartArray)
            {
                var elements = new List<JsonElement>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    elements.Add(JsonElement.ParseValue(ref reader));
                if (reader.TokenType != JsonTokenType.EndArray)
                    return false;
                items = [.. elements];
            }
            else
                payload = JsonElement.ParseValue(ref reader);
            return json[(int)reader.BytesConsumed..].Trim(" \t\r\n"u8).Length == 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TryNumber(ReadOnlySpan<byte> digits, out long value)
    {
        value = 0;
        if (digits.Length is 0 or > 18)
            return false;
        foreach (var d in digits)
        {
            if (d is < (byte)'0' or > (byte)'9')
                return false;
            value = value * 10 + (d - '0');
        }
        return true;
    }

    /// <summary>An event name as the handlers know it: a number is named by its digits, as the reference does.</summary>
    public static string EventName(JsonElement name)
        => name.ValueKind == JsonValueKind.String ? name.GetString()! : name.GetRawText();

    private static bool IsValid(SocketPacketType type, long? ackId, JsonElement? payload, JsonElement[]? items, out string error)
    {
        error = "";
        switch (type)
        {
            case SocketPacketType.Connect:
                if (ackId is not null || items is not null || payload is { ValueKind: not JsonValueKind.Object })
                    error = "connect payload must be an object";
                break;
            case SocketPacketType.Disconnect:
                if (ackId is not null || payload is not null || items is not null)
                    error = "disconnect carries no payload";
                break;
            case SocketPacketType.Event:
            case SocketPacketType.BinaryEvent:
                if (items is not { Length: > 0 } args)
                    error = "event payload must be a non-empty array";
                else if (args[0].ValueKind is not (JsonValueKind.String or JsonValueKind.Number) || IsReserved(EventName(args[0])))
                    error = "event name must be an unreserved text or a number";
                break;
            case SocketPacketType.Ack:
            case SocketPacketType.BinaryAck:
                if (ackId is null)
                    error = "bad ack id";
                else if (items is null)
                    error = "ack payload must be an array";
                break;
            default:
                error = "unknown packet type";
                break;
        }
        return error.Length == 0;
    }

    /// <summary>
    /// The whole Engine.IO message text ("4" + Socket.IO packet) for a packet the server sends;
    /// a binary type carries the count of attachment frames that follow it.
    /// </summary>
    public static string Encode(SocketPacketType type, string ns, long? ackId = null, string? json = null, int attachments = 0)
    {
        var text = new StringBuilder(2 + ns.Length + (json?.Length ?? 0) + 16);
        if (attachments > 0)
            type = type switch { SocketPacketType.Event => SocketPacketType.BinaryEvent, SocketPacketType.Ack => SocketPacketType.BinaryAck, _ => type };
        text.Append('4').Append((char)('0' + (int)type));
        if (attachments > 0)
            text.Append(attachments.ToString(CultureInfo.InvariantCulture)).Append('-');
        if (ns != RootNamespace)
            text.Append(ns).Append(',');
        if (ackId is { } id)
            text.Append(id.ToString(CultureInfo.InvariantCulture));
        text.Append(json);
        return text.ToString();
    }
}

/// <summary>A message ready for the wire: its text frame and the binary frames that follow it.</summary>
internal readonly record struct OutgoingPacket(string Text, IReadOnlyList<ReadOnlyMemory<byte>> Attachments)
{
    public static implicit operator OutgoingPacket(string text) => new(text, []);
}

/// <summary>How the server writes event arguments: exact member names, public fields included.</summary>
internal static class SocketJson
{
    // Written as a JSON.stringify would: quotes and backslashes escaped, other characters as they are.
    // Nothing here is ever embedded in HTML.
    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = null,
        IncludeFields = true,
        Encoder = Encoder,
    };

    /// <summary>One value as JSON text.</summary>
    public static string Value(object value) => JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>
    /// A JSON array of the optional event name followed by the arguments. An argument that is
    /// bytes (<see cref="byte"/>[] or <see cref="ReadOnlyMemory{T}"/> of bytes) is written as a
    /// placeholder and added to <paramref name="attachments"/>, to go out as a binary frame.
    /// </summary>
    public static string Array(string? eventName, IReadOnlyList<object?> args, List<ReadOnlyMemory<byte>>? attachments = null)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Encoder }))
        {
            writer.WriteStartArray();
            if (eventName is not null)
                writer.WriteStringValue(eventName);
            foreach (var arg in args)
            {
                if (arg is null)
                    writer.WriteNullValue();
                else if (attachments is not null && TryBytes(arg, out var bytes))
                {
                    writer.WriteStartObject();
                    writer.WriteBoolean("_placeholder", true);
                    writer.WriteNumber("num", attachments.Count);
                    writer.WriteEndObject();
                    attachments.Add(bytes);
                }
                else
                    JsonSerializer.Serialize(writer, arg, arg.GetType(), Options);
            }
            writer.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The packet text and attachment frames of an event (or, without a name, an ack).</summary>
    public static OutgoingPacket Packet(SocketPacketType type, string ns, long? ackId, string? eventName, IReadOnlyList<object?> args)
    {
        var attachments = new List<ReadOnlyMemory<byte>>();
        var json = Array(eventName, args, attachments);
        return new OutgoingPacket(SocketPacket.Encode(type, ns, ackId, json, attachments.Count), attachments);
    }

    private static bool TryBytes(object arg, out ReadOnlyMemory<byte> bytes)
    {
        switch (arg)
        {
            case byte[] array:
                bytes = array;
                return true;
            case ReadOnlyMemory<byte> memory:
                bytes = memory;
                return true;
            case Memory<byte> memory:
                bytes = memory;
                return true;
            default:
                bytes = default;
                return false;
        }
    }

    /// <summary>
    /// True when the element is an attachment placeholder ({"_placeholder":true,"num":N}) for one
    /// of <paramref name="count"/> attachments; <paramref name="index"/> is its N.
    /// </summary>
    public static bool IsPlaceholder(JsonElement element, int count, out int index)
    {
        index = -1;
        return element.ValueKind == JsonValueKind.Object
            && element.TryGetProperty("_placeholder", out var flag) && flag.ValueKind == JsonValueKind.True
            && element.TryGetProperty("num", out var num) && num.TryGetInt32(out index)
            && index >= 0 && index < count;
    }

    /// <summary>An argument as text: a JSON string as its value, anything else as its JSON.</summary>
    public static string Text(JsonElement element)
        => element.ValueKind == JsonValueKind.String ? element.GetString()! : element.GetRawText();
}
