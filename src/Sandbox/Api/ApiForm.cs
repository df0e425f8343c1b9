using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Api;

/// <summary>
/// The fields of a post, whichever way the client sent them: a multipart or URL-encoded form, or
/// one JSON object whose members are the fields (numbers and booleans read as their text).
/// Anything else reads as no fields.
/// </summary>
internal sealed class ApiForm
{
    private readonly Dictionary<string, string> _fields;

    private ApiForm(Dictionary<string, string> fields) => _fields = fields;

    public string? this[string name] => _fields.TryGetValue(name, out var value) ? value : null;

    public static async Task<ApiForm> ReadAsync(HttpRequest request)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        if (request.HasFormContentType)
        {
            IFormCollection? form = null;
            try
            {
                form = await request.ReadFormAsync(request.HttpContext.RequestAborted);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException && !request.HttpContext.RequestAborted.IsCancellationRequested)
            {
                // A multipart body with no parts at all is what a client sends for a form without
                // fields; the form reader calls that the end of the stream.
            }
            foreach (var (key, values) in form ?? FormCollection.Empty)
            {
                // A field sent twice is ambiguous: it counts as missing.
                if (values.Count == 1 && values[0] is { } value)
                    fields[key] = value;
            }
        }
        else if (request.ContentType is { } type && type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                using var json = await JsonDocument.ParseAsync(request.Body, cancellationToken: request.HttpContext.RequestAborted);
                if (json.RootElement.ValueKind == JsonValueKind.Object)
                {
                    foreach (var member in json.RootElement.EnumerateObject())
                    {
                        if (member.Value.ValueKind is JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False)
                            fields[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
                    }
                }
            }
            catch (JsonException)
            {
                // Not JSON: no fields.
            }
        }
        return new ApiForm(fields);
    }

    /// <summary>A user id: a whole number above zero, without sign or spaces.</summary>
    public long? UserId(string name = "user_id")
        => long.TryParse(this[name], NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0 ? id : null;

    /// <summary>An optional amount: missing or empty is zero; anything but a plain invariant decimal is null.</summary>
    public decimal? Amount(string name)
    {
        var text = this[name];
        if (string.IsNullOrEmpty(text))
            return 0m;
        return decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var amount) ? amount : null;
    }
}
