using System.Globalization;
using Newtonsoft.Json;

namespace Casino.Engine.Json;

/// <summary>
/// A reader that notes one member of the root object as it goes by, whatever the record does with
/// it (reads it, converts it or skips it), so a reply's envelope is checked in the same pass that
/// maps it.
/// </summary>
internal sealed class WatchingReader(TextReader text, string member) : JsonTextReader(text)
{
    private bool _valueNext;

    public bool Found { get; private set; }

    /// <summary>The member's value as text: a number or boolean as JSON writes it; null for null; "{" or "[" for a container.</summary>
    public string? Text { get; private set; }

    public override bool Read() => Watch(base.Read());
    public override string? ReadAsString() => Watch(base.ReadAsString());
    public override int? ReadAsInt32() => Watch(base.ReadAsInt32());
    public override decimal? ReadAsDecimal() => Watch(base.ReadAsDecimal());
    public override double? ReadAsDouble() => Watch(base.ReadAsDouble());
    public override bool? ReadAsBoolean() => Watch(base.ReadAsBoolean());
    public override DateTime? ReadAsDateTime() => Watch(base.ReadAsDateTime());
    public override DateTimeOffset? ReadAsDateTimeOffset() => Watch(base.ReadAsDateTimeOffset());
    public override byte[]? ReadAsBytes() => Watch(base.ReadAsBytes());

    private T Watch<T>(T result)
    {
        if (_valueNext)
        {
            _valueNext = false;
            Found = true;
            Text = TokenType switch
            {
                JsonToken.Null or JsonToken.Undefined => null,
                JsonToken.String => (string?)Value,
                JsonToken.Boolean => (bool)Value! ? "true" : "false",
                JsonToken.StartObject => "{",
                JsonToken.StartArray => "[",
                _ => Convert.ToString(Value, CultureInfo.InvariantCulture),
            };
        }
        else if (TokenType == JsonToken.PropertyName && Depth == 1
                 && string.Equals((string?)Value, member, StringComparison.OrdinalIgnoreCase))
        {
            _valueNext = true;
        }
        return result;
    }
}
