using System.Globalization;

namespace Casino.Engine.Json;

/// <summary>
/// A JSON text could not be read into the type asked for: it is not a JSON object, it is
/// malformed, or a value does not fit its member. The message names the type and the member path,
/// never the offending value: reply texts carry session tokens.
/// </summary>
public sealed class JsonMappingException : Exception
{
    public JsonMappingException()
    {
    }

    public JsonMappingException(string message) : base(message)
    {
    }

    public JsonMappingException(string message, Exception innerException) : base(message, innerException)
    {
    }

    internal JsonMappingException(Type? target, string reason, string? path = null, int line = 0, int position = 0)
        : base(Describe(target, reason, path, line, position))
    {
        TargetType = target;
        Path = path ?? "";
        LineNumber = line;
        LinePosition = position;
    }

    /// <summary>The type the text was read into; null for a plain tree parse.</summary>
    public Type? TargetType { get; }

    /// <summary>Where in the text it went wrong, as a member path ("list[2].amount"); "" at the root.</summary>
    public string Path { get; } = "";

    public int LineNumber { get; }

    public int LinePosition { get; }

    private static string Describe(Type? target, string reason, string? path, int line, int position)
    {
        var into = target is null ? "JSON" : "JSON for " + target.Name;
        var where = string.IsNullOrEmpty(path) ? "" : " at '" + path + "'";
        var at = line > 0 ? string.Create(CultureInfo.InvariantCulture, $" (line {line}, position {position})") : "";
        return $"Unreadable {into}: {reason}{where}{at}";
    }
}
