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
/// One Socket.IO packet as a client sends it: type, namespace, optional ack id and the JSON payload.
/// The payload is detached from any document, so it outlives the frame it came in.
/// </summary>
internal sealed record SocketPacket(SocketPacketType Type, string Namespace, int? AckId, JsonElement? Payload)
{
    public const string RootNamespace = "/";

    /// <summary>Events a client may never send: the client library uses these names for itself.</summary>
    private static readonly HashSet<string> ReservedEvents = new(StringComparer.Ordinal)
    {
        "connect", "connect_error", "disconnect", "disconnecting", "newListener", "removeListener",
    };

    public static bool IsReserved(string eventName) => ReservedEvents.Contains(eventName);

    /// <summary>
    /// Reads the Socket.IO part of an Engine.IO message (the text after its leading "4").
    /// Anything that a conforming client would not send yields false and a fixed reason, never
    /// the offending text: the caller closes the connection and logs only the reason.
    /// </summary>
    public static bool TryDecode(string text, out SocketPacket? packet, out string error)
    {
        packet = null;
        if (text.Length == 0 || text[0] is < '0' or > '6')
        {
            error = "unknown packet type";
            return false;
        }
        var type = (SocketPacketType)(text[0] - '0');
        if (type is SocketPacketType.BinaryEvent or SocketPacketType.BinaryAck)
        {
            error = "binary packets are not supported";
            return false;
        }
        if (type == SocketPacketType.ConnectError)
        {
            error = "connect errors are sent by the server only";
            return false;
        }

        var i = 1;
        var ns = RootNamespace;
        if (i < text.Length && text[i] == '/')
        {
            var comma = text.IndexOf(',', i);
            var end = comma < 0 ? text.Length : comma;
            ns = text[i..end];
            i = comma < 0 ? text.Length : comma + 1;
        }

        int? ackId = null;
        var digitsStart = i;
        while (i < text.Length && char.IsAsciiDigit(text[i]))
            i++;
        if (i > digitsStart)
        {
            if (!int.TryParse(text.AsSpan(digitsStart, i - digitsStart), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            {
                error = "bad ack id";
                return false;
            }
            ackId = id;
        }

        JsonElement? payload = null;
        if (i < text.Length)
        {
            try
            {
                using var document = JsonDocument.Parse(text.AsMemory(i));
                payload = document.RootElement.Clone();
            }
            catch (JsonException)
            {
                error = "payload is not JSON";
                return false;
            }
        }

        if (!IsValid(type, ackId, payload, out error))
            return false;
        packet = new SocketPacket(type, ns, ackId, payload);
        return true;
    }

    private static bool IsValid(SocketPacketType type, int? ackId, JsonElement? payload, out string error)
    {
        error = "";
        switch (type)
        {
            case SocketPacketType.Connect:
                if (ackId is not null || payload is { ValueKind: not JsonValueKind.Object })
                    error = "connect payload must be an object";
                break;
            case SocketPacketType.Disconnect:
                if (ackId is not null || payload is not null)
                    error = "disconnect carries no payload";
                break;
            case SocketPacketType.Event:
                if (payload is not { ValueKind: JsonValueKind.Array } args || args.GetArrayLength() == 0)
                    error = "event payload must be a non-empty array";
                else if (args[0].ValueKind != JsonValueKind.String || IsReserved(args[0].GetString()!))
                    error = "event name must be an unreserved text";
                break;
            case SocketPacketType.Ack:
                if (ackId is null)
                    error = "bad ack id";
                else if (payload is not { ValueKind: JsonValueKind.Array })
                    error = "ack payload must be an array";
                break;
            default:
                error = "unknown packet type";
                break;
        }
        return error.Length == 0;
    }

    /// <summary>The whole Engine.IO message text ("4" + Socket.IO packet) for a packet the server sends.</summary>
    public static string Encode(SocketPacketType type, string ns, int? ackId = null, string? json = null)
    {
        var text = new StringBuilder(2 + ns.Length + (json?.Length ?? 0) + 12);
        text.Append('4').Append((char)('0' + (int)type));
        if (ns != RootNamespace)
            text.Append(ns).Append(',');
        if (ackId is { } id)
            text.Append(id.ToString(CultureInfo.InvariantCulture));
        text.Append(json);
        return text.ToString();
    }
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

    /// <summary>A JSON array of the optional event name followed by the arguments.</summary>
    public static string Array(string? eventName, IReadOnlyList<object?> args)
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
                else
                    JsonSerializer.Serialize(writer, arg, arg.GetType(), Options);
            }
            writer.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>An argument as text: a JSON string as its value, anything else as its JSON.</summary>
    public static string Text(JsonElement element)
        => element.ValueKind == JsonValueKind.String ? element.GetString()! : element.GetRawText();
}
