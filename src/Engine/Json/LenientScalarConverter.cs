/*
 * Turns one JSON scalar token into a boxed boolean or number. ReadJson strips the nullable wrapper
 * and branches on the token: text goes to FromText, numbers to FromNumber, and numeric results
 * pass through FromDouble or FromDecimal for their range checks. These helpers return null for a
 * value that does not fit, which ReadJson turns into the exception from Unfit; a null from Missing
 * is instead a valid result for a nullable member.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;

namespace Casino.Engine.Json;

/// <summary>
/// Reads numbers and booleans the way the backend writes them: as JSON numbers or as text
/// ("200", "12.50"), with null or an empty text meaning "not given". Text is read in the invariant
/// culture without thousands separators, so "1,5" is refused rather than read as fifteen.
/// </summary>
internal sealed class LenientScalarConverter : JsonConverter
{
    public static readonly LenientScalarConverter Instance = new();

    /// <summary>
    /// LenientJson passes a serializer message through only when it starts with this text, so the
    /// message built in Unfit must keep it as its beginning.
    /// </summary>
    internal const string UnfitPrefix = "the value does not fit its member, which takes a ";

    private const NumberStyles NumberText = NumberStyles.Float;

    public static bool Handles(Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        // An enum reports the type code of its underlying integer, so an int-backed one would look
        // like Int32 here; the IsEnum test keeps it out.
        return Type.GetTypeCode(t) switch
        {
            TypeCode.Boolean or TypeCode.Byte or TypeCode.SByte or TypeCode.Int16 or TypeCode.UInt16
                or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64
                or TypeCode.Decimal or TypeCode.Double or TypeCode.Single => !t.IsEnum,
            _ => false,
        };
    }

    public override bool CanConvert(Type objectType) => Handles(objectType);

    /// <summary>
    /// False makes the serializer write these types its normal way, without calling WriteJson.
    /// </summary>
    public override bool CanWrite => false;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Writing goes through the default serializer.");

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var target = Nullable.GetUnderlyingType(objectType);
        bool nullable = target != null;
        target ??= objectType;

        switch (reader.TokenType)
        {
            case JsonToken.Null:
            case JsonToken.Undefined:
                return Missing(target, nullable);
            case JsonToken.String:
                var text = ((string?)reader.Value)?.Trim() ?? "";
                if (text.Length == 0) return Missing(target, nullable);
                return FromText(text, target) ?? throw Unfit(reader, target);
            case JsonToken.Boolean:
                // A JSON true is refused for a number member, not read as 1, although the numbers
                // 0 and 1 are accepted for a boolean one.
                if (target == typeof(bool)) return reader.Value;
                throw Unfit(reader, target);
            case JsonToken.Integer:
            case JsonToken.Float:
                return FromNumber(reader.Value, target) ?? throw Unfit(reader, target);
            default:
                throw Unfit(reader, target);
        }
    }

    /// <summary>
    /// The member's existing value is not consulted: an int gets 0, a bool gets false and a
    /// nullable int gets null.
    /// </summary>
    private static object? Missing(Type target, bool nullable) => nullable ? null : Activator.CreateInstance(target);

    // Only the member and the expected kind: the value itself may be a token sent in the wrong place.
    private static JsonSerializationException Unfit(JsonReader reader, Type target)
    {
        var info = reader as IJsonLineInfo;
        var kind = target == typeof(bool) ? "boolean" : "number of type " + target.Name;
        return new JsonSerializationException(UnfitPrefix + kind, reader.Path, info?.LineNumber ?? 0, info?.LinePosition ?? 0, null);
    }

    private static object? FromText(string text, Type target)
    {
        if (target == typeof(bool))
        {
            if (text.Equals("true", StringComparison.OrdinalIgnoreCase) || text == "1") return true;
            if (text.Equals("false", StringComparison.OrdinalIgnoreCase) || text == "0") return false;
            return null;
        }
        if (target == typeof(double) || target == typeof(float))
        {
            // TryParse can succeed with NaN or, for "1e400", with infinity; the finite test
            // refuses both.
            if (!double.TryParse(text, NumberText, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d)) return null;
            return FromDouble(d, target);
        }
        // Whole numbers go through decimal too, which holds every 64-bit integer exactly where a
        // double would round. "1e3" gives 1000 and "200.00" gives 200 for an int.
        if (!decimal.TryParse(text, NumberText, CultureInfo.InvariantCulture, out var m)) return null;
        return FromDecimal(m, target);
    }

    private static object? FromNumber(object? value, Type target)
    {
        if (target == typeof(bool))
        {
            // Only an integer token can match: 1.0 arrives as a decimal or double and is refused,
            // as is 2.
            return value switch
            {
                long l when l is 0 or 1 => l == 1,
                _ => null,
            };
        }
        // An integer beyond long arrives as a BigInteger: 9223372036854775808 still fits a ulong.
        // Its range is tested first because the cast throws outside decimal's range, before
        // FromDecimal and its catch are reached.
        return value switch
        {
            long l => FromDecimal(l, target),
            BigInteger b => b >= (BigInteger)decimal.MinValue && b <= (BigInteger)decimal.MaxValue ? FromDecimal((decimal)b, target) : null,
            decimal m => FromDecimal(m, target),
            double d => double.IsFinite(d) ? FromDouble(d, target) : null,
            _ => null,
        };
    }

    private static object? FromDouble(double d, Type target)
    {
        if (target == typeof(double)) return d;
        // Casting 1e39 to float would give infinity, so the range is tested before the cast.
        if (target == typeof(float)) return Math.Abs(d) <= float.MaxValue ? (float)d : null;
        if (d < (double)decimal.MinValue || d > (double)decimal.MaxValue) return null;
        return FromDecimal((decimal)d, target);
    }

    private static object? FromDecimal(decimal m, Type target)
    {
        switch (Type.GetTypeCode(target))
        {
            case TypeCode.Decimal: return m;
            case TypeCode.Double: return (double)m;
            case TypeCode.Single: return (float)m;
        }
        // A whole-number member takes a whole number only: 12.5 is refused, never rounded.
        if (decimal.Truncate(m) != m) return null;
        // These conversions throw when the number is out of range: 300 for a byte or -1 for a uint
        // becomes null here, and ReadJson then reports it through Unfit.
        try
        {
            return Type.GetTypeCode(target) switch
            {
                TypeCode.Byte => (object)decimal.ToByte(m),
                TypeCode.SByte => decimal.ToSByte(m),
                TypeCode.Int16 => decimal.ToInt16(m),
                TypeCode.UInt16 => decimal.ToUInt16(m),
                TypeCode.Int32 => decimal.ToInt32(m),
                TypeCode.UInt32 => decimal.ToUInt32(m),
                TypeCode.Int64 => decimal.ToInt64(m),
                TypeCode.UInt64 => decimal.ToUInt64(m),
                _ => null,
            };
        }
        catch (OverflowException)
        {
            return null;
        }
    }
}
