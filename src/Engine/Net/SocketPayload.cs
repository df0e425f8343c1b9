using System.Globalization;
using System.Text.Json;
using Newtonsoft.Json;
using JsonSerializer = Newtonsoft.Json.JsonSerializer;

namespace Casino.Engine.Net;

/// <summary>Between the game's objects and the library's JSON: arguments out, payload texts in.</summary>
internal static class SocketPayload
{
    // The game's records are public fields with wire names; Newtonsoft writes them as they are.
    private static readonly JsonSerializerSettings Settings = new()
    {
        TypeNameHandling = TypeNameHandling.None,
        Culture = CultureInfo.InvariantCulture,
        NullValueHandling = NullValueHandling.Include,
    };

    private static readonly JsonSerializer Serializer = JsonSerializer.Create(Settings);

    /// <summary>An argument as the JSON the library sends verbatim.</summary>
    public static JsonElement ToElement(object? value)
    {
        if (value is JsonElement element) return element.Clone();
        var writer = new StringWriter(CultureInfo.InvariantCulture);
        Serializer.Serialize(writer, value);
        using var doc = JsonDocument.Parse(writer.ToString());
        return doc.RootElement.Clone();
    }

    /// <summary>Each argument as JSON, except bytes, which stay bytes to go as binary attachments.</summary>
    public static object[] ToElements(object?[]? args)
    {
        if (args == null || args.Length == 0) return [];
        var result = new object[args.Length];
        for (int i = 0; i < args.Length; i++) result[i] = args[i] is byte[] bytes ? bytes.ToArray() : ToElement(args[i]);
        return result;
    }

    /// <summary>
    /// One Socket.IO packet as the text frame and attachment frames to send: "4", the type (binary
    /// when there are bytes), the attachment count, the namespace, the ack id and the JSON array
    /// of the optional event name and the arguments.
    /// </summary>
    public static (string Text, List<byte[]> Attachments) Packet(bool ack, string nameSpace, long? ackId, string? evt, object[] args)
    {
        var attachments = new List<byte[]>();
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartArray();
            if (evt != null) writer.WriteStringValue(evt);
            foreach (var arg in args)
            {
                if (arg is byte[] bytes)
                {
                    writer.WriteStartObject();
                    writer.WriteBoolean("_placeholder", true);
                    writer.WriteNumber("num", attachments.Count);
                    writer.WriteEndObject();
                    attachments.Add(bytes);
                }
                else ((JsonElement)arg).WriteTo(writer);
            }
            writer.WriteEndArray();
        }
        var text = new System.Text.StringBuilder(buffer.WrittenCount + nameSpace.Length + 24);
        text.Append('4').Append(attachments.Count == 0 ? (ack ? '3' : '2') : (ack ? '6' : '5'));
        if (attachments.Count > 0) text.Append(attachments.Count.ToString(CultureInfo.InvariantCulture)).Append('-');
        if (nameSpace != "/") text.Append(nameSpace).Append(',');
        if (ackId is { } id) text.Append(id.ToString(CultureInfo.InvariantCulture));
        text.Append(System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
        return (text.ToString(), attachments);
    }

    /// <summary>
    /// A string argument as its text; any other value as its JSON. A string that escapes a lone
    /// surrogate ("\ud800") is still text: the surrogate is kept as it came, as a JavaScript
    /// string would keep it.
    /// </summary>
    public static string ToText(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.String) return element.GetRawText();
        try
        {
            return element.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            return Unescape(element.GetRawText());
        }
    }

    /// <summary>A JSON string literal (quotes included) as its UTF-16 text, lone surrogates allowed.</summary>
    private static string Unescape(string literal)
    {
        var text = new System.Text.StringBuilder(literal.Length);
        for (int i = 1; i < literal.Length - 1; i++)
        {
            char c = literal[i];
            if (c != '\\') { text.Append(c); continue; }
            char e = literal[++i];
            switch (e)
            {
                case 'b': text.Append('\b'); break;
                case 'f': text.Append('\f'); break;
                case 'n': text.Append('\n'); break;
                case 'r': text.Append('\r'); break;
                case 't': text.Append('\t'); break;
                case 'u':
                    text.Append((char)int.Parse(literal.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                    i += 4;
                    break;
                default: text.Append(e); break;
            }
        }
        return text.ToString();
    }
}

/// <summary>
/// One event from the server as its handler sees it: its arguments as text or, for binary
/// attachments, as bytes; and, when the server asked for one, the means to answer it.
/// </summary>
public sealed class SocketMessage
{
    private readonly object[] _args;
    private readonly Func<object?[], bool>? _answer;
    private int _answered;

    internal SocketMessage(string evt, object[] args, Func<object?[], bool>? answer)
    {
        Event = evt;
        _args = args;
        _answer = answer;
    }

    /// <summary>The event name; a number the server used as a name comes as its digits.</summary>
    public string Event { get; }

    public int Count => _args.Length;

    /// <summary>
    /// Argument <paramref name="index"/> as text: a string as itself, any other value as its JSON,
    /// bytes as base64; "" past the last argument.
    /// </summary>
    public string Text(int index) => index < 0 || index >= _args.Length ? "" : _args[index] switch
    {
        byte[] bytes => Convert.ToBase64String(bytes),
        var value => (string)value,
    };

    /// <summary>Argument <paramref name="index"/> when it is a binary attachment; null otherwise.</summary>
    public byte[]? Bytes(int index) => index >= 0 && index < _args.Length ? _args[index] as byte[] : null;

    /// <summary>Every argument as <see cref="Text"/> gives it.</summary>
    public IReadOnlyList<string> Texts => [.. Enumerable.Range(0, _args.Length).Select(Text)];

    /// <summary>True when the server waits for an answer to this event.</summary>
    public bool WantsAck => _answer != null;

    /// <summary>
    /// Answers the server's ack with these arguments (bytes go as binary attachments). Only the
    /// first answer is sent; false when the server asked for none, it was answered already, or the
    /// link is gone.
    /// </summary>
    public bool Ack(params object?[] args)
    {
        if (_answer == null || Interlocked.Exchange(ref _answered, 1) != 0) return false;
        return _answer(args ?? [null]);
    }
}
