using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Casino.Engine.Json;

/// <summary>
/// The one JSON mapper of the client: reply and payload texts onto records with public fields.
/// <list type="bullet">
/// <item>Members match the record's public fields and properties by name, without regard to case;
/// members the record lacks are ignored; members the text lacks leave the default.</item>
/// <item>A JSON number or boolean read into a text member becomes its text exactly as written:
/// 12.50 gives "12.50", 1e5 gives "1e5", true gives "true" (lower case, as JSON writes it).</item>
/// <item>A number, boolean or numeric text read into a number member is converted in the invariant
/// culture (no thousands separators); null or an empty text leaves the default (or null for a
/// nullable member); a fraction into a whole-number member, or anything else, fails. Money is decimal.</item>
/// <item>A missing or null list or array member reads as empty.</item>
/// <item>No type names, no reference metadata, dates stay text, nesting at most <see cref="MaxDepth"/>.</item>
/// </list>
/// Every failure is a <see cref="JsonMappingException"/> that names the member, never the value.
/// </summary>
public static class LenientJson
{
    /// <summary>Deepest nesting read; replies are a few levels deep, anything far deeper is not one.</summary>
    public const int MaxDepth = 64;

    private static readonly JsonSerializerSettings Settings = new()
    {
        ContractResolver = LenientContractResolver.Instance,
        TypeNameHandling = TypeNameHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Decimal,
        Culture = CultureInfo.InvariantCulture,
        MaxDepth = MaxDepth,
        Formatting = Formatting.None,
        CheckAdditionalContent = false,
    };

    private static readonly JsonLoadSettings TreeSettings = new()
    {
        CommentHandling = CommentHandling.Ignore,
        LineInfoHandling = LineInfoHandling.Ignore,
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Replace,
    };

    /// <summary>Reads a JSON object into a new <typeparamref name="T"/>.</summary>
    /// <exception cref="JsonMappingException">The text is not one JSON object, or a value does not fit its member.</exception>
    public static T Parse<T>(string? json) => (T)Parse(json, typeof(T));

    /// <summary>Reads a JSON object into a new object of <paramref name="type"/>.</summary>
    /// <exception cref="JsonMappingException">The text is not one JSON object, or a value does not fit its member.</exception>
    public static object Parse(string? json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Read(json, type, reader =>
        {
            var value = JsonSerializer.Create(Settings).Deserialize(reader, type);
            return value ?? throw new JsonMappingException(type, "the object could not be created");
        });
    }

    /// <summary>
    /// Reads a JSON object into a new <typeparamref name="T"/> and, in the same pass, reports the
    /// root member <paramref name="rootMember"/> (matched without regard to case) as text: a number
    /// or boolean in the invariant culture, "{" or "[" for a container, null when it is null or absent.
    /// </summary>
    /// <exception cref="JsonMappingException">The text is not one JSON object, or a value does not fit its member.</exception>
    public static T Parse<T>(string? json, string rootMember, out string? rootMemberText)
    {
        ArgumentNullException.ThrowIfNull(rootMember);
        WatchingReader? watcher = null;
        var value = Read(json, typeof(T), text => watcher = new WatchingReader(text, rootMember), reader =>
        {
            var result = JsonSerializer.Create(Settings).Deserialize(reader, typeof(T));
            return result ?? throw new JsonMappingException(typeof(T), "the object could not be created");
        });
        rootMemberText = watcher is { Found: true } ? watcher.Text : null;
        return (T)value;
    }

    /// <summary>Reads a JSON object as a tree, for replies no record describes.</summary>
    /// <exception cref="JsonMappingException">The text is not one JSON object.</exception>
    public static JObject ParseObject(string? json) =>
        (JObject)Read(json, typeof(JObject), reader => JToken.ReadFrom(reader, TreeSettings));

    /// <summary>Reads any JSON value (object, array, text, number) as a tree.</summary>
    /// <exception cref="JsonMappingException">The text is not one JSON value.</exception>
    public static JToken ParseTree(string? json) =>
        Read(json, null, reader => JToken.ReadFrom(reader, TreeSettings));

    /// <summary>Reads a tree (for example a member of <see cref="ParseObject"/>) into a record.</summary>
    /// <remarks>Numbers in a tree have lost their written form: 12.50 read into text gives "12.50", but 1e5 gives "100000".</remarks>
    public static T ToRecord<T>(JToken token)
    {
        ArgumentNullException.ThrowIfNull(token);
        try
        {
            using var reader = token.CreateReader();
            reader.DateParseHandling = DateParseHandling.None;
            reader.MaxDepth = MaxDepth;
            return JsonSerializer.Create(Settings).Deserialize<T>(reader)
                ?? throw new JsonMappingException(typeof(T), "the value is null");
        }
        catch (JsonException e)
        {
            throw Wrap(e, typeof(T));
        }
    }

    /// <summary>The JSON text of a value: public fields and properties by their own names, invariant culture.</summary>
    public static string Serialize(object? value) => JsonConvert.SerializeObject(value, Settings);

    private static T Read<T>(string? json, Type? type, Func<JsonTextReader, T> read) =>
        Read(json, type, static text => new JsonTextReader(text), read);

    private static T Read<T>(string? json, Type? type, Func<TextReader, JsonTextReader> open, Func<JsonTextReader, T> read)
    {
        if (string.IsNullOrWhiteSpace(json))
            throw new JsonMappingException(type, "the text is empty");
        using var reader = open(new StringReader(json));
        reader.DateParseHandling = DateParseHandling.None;
        reader.FloatParseHandling = FloatParseHandling.Decimal;
        reader.Culture = CultureInfo.InvariantCulture;
        reader.MaxDepth = MaxDepth;
        reader.ArrayPool = CharPool.Instance;
        try
        {
            if (!MoveToContent(reader))
                throw new JsonMappingException(type, "the text holds no JSON value");
            if (type != null && reader.TokenType != JsonToken.StartObject)
                throw new JsonMappingException(type, "the text is not a JSON object", reader.Path, reader.LineNumber, reader.LinePosition);
            var value = read(reader);
            if (MoveToContent(reader))
                throw new JsonMappingException(type, "there is more text after the JSON value", reader.Path, reader.LineNumber, reader.LinePosition);
            return value;
        }
        catch (JsonException e)
        {
            throw Wrap(e, type, json);
        }
    }

    /// <summary>Lends the readers their buffers, so a small reply does not allocate a fresh one each time.</summary>
    private sealed class CharPool : IArrayPool<char>
    {
        public static readonly CharPool Instance = new();

        public char[] Rent(int minimumLength) => System.Buffers.ArrayPool<char>.Shared.Rent(minimumLength);

        public void Return(char[]? array)
        {
            if (array != null) System.Buffers.ArrayPool<char>.Shared.Return(array);
        }
    }

    /// <summary>Whether the text is one whole, well-formed JSON value, read without any typed reads.</summary>
    private static bool IsWellFormed(string json)
    {
        using var reader = new JsonTextReader(new StringReader(json))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            MaxDepth = MaxDepth,
        };
        try
        {
            if (!MoveToContent(reader)) return false;
            JToken.ReadFrom(reader, TreeSettings);
            return !MoveToContent(reader);
        }
        catch (JsonReaderException)
        {
            return false;
        }
    }

    private static bool MoveToContent(JsonTextReader reader)
    {
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment) return true;
        }
        return false;
    }

    // The parser's own messages quote the offending value, and reply texts carry tokens: keep only
    // where it went wrong.
    private static JsonMappingException Wrap(JsonException e, Type? type, string? json = null) => e switch
    {
        JsonReaderException r => new JsonMappingException(type, ReaderReason(r, json), r.Path, r.LineNumber, r.LinePosition),
        JsonSerializationException s => new JsonMappingException(type, SerializationReason(s, json), s.Path, s.LineNumber, s.LinePosition),
        _ => new JsonMappingException(type, "the text could not be read"),
    };

    // The reader also fails typed reads (an object where text belongs): a text that reads cleanly
    // token by token was well-formed, so the value did not fit.
    private static string ReaderReason(JsonReaderException e, string? json) =>
        e.Message.StartsWith("The reader's MaxDepth", StringComparison.Ordinal)
            ? "it is nested deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture) + " levels"
            : json is not null && IsWellFormed(json)
                ? "the value does not fit its member"
                : "the text is not valid JSON";

    private static string SerializationReason(JsonSerializationException e, string? json) =>
        json is not null && !IsWellFormed(json)
            ? "the text is not valid JSON"
            : e.InnerException is null && e.Message.StartsWith(LenientScalarConverter.UnfitPrefix, StringComparison.Ordinal)
                ? e.Message
                : "the value does not fit its member";
}
