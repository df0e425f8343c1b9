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

    public static object[] ToElements(object?[]? args)
    {
        if (args == null || args.Length == 0) return [];
        var result = new object[args.Length];
        for (int i = 0; i < args.Length; i++) result[i] = ToElement(args[i]);
        return result;
    }

    /// <summary>A string argument as its text; any other value as its JSON.</summary>
    public static string ToText(JsonElement element) =>
        element.ValueKind == JsonValueKind.String ? element.GetString() ?? "" : element.GetRawText();
}
