using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Api;

/// <summary>
/// The fields of a post, whichever way the client sent them: a multipart or URL-encoded form, or
/// one JSON object whose members are the fields (numbers and booleans read as their text). A body
/// of any other type reads as no fields. A body that cannot be read (too large, cut short, broken
/// chunks, not JSON, not UTF-8) throws <see cref="ApiBodyException"/>, so the handler never runs on
/// fields that are not what the client sent.
/// </summary>
internal sealed class ApiForm
{
    /// <summary>Largest JSON body read; the API's JSON posts are a handful of short fields.</summary>
    internal const int MaxJsonBytes = 1 << 20;

    /// <summary>Longest multipart body that may still be a form without parts (boundary lines only).</summary>
    private const int NoPartsMaxBytes = 1024;

    private readonly Dictionary<string, string> _fields;

    private ApiForm(Dictionary<string, string> fields) => _fields = fields;

    public string? this[string name] => _fields.TryGetValue(name, out var value) ? value : null;

    /// <summary>True when the body is a form or JSON, the kinds <see cref="ReadAsync"/> reads fields from.</summary>
    public static bool IsFormOrJson(HttpRequest request) => request.HasFormContentType || IsJson(request);

    public static async Task<ApiForm> ReadAsync(HttpRequest request)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        if (request.HasFormContentType)
        {
            foreach (var (key, values) in await ReadFormAsync(request))
            {
                // A field sent twice is ambiguous: it counts as missing.
                if (values.Count == 1 && values[0] is { } value)
                    fields[key] = value;
            }
        }
        else if (IsJson(request))
        {
            ReadJson(await ReadAllAsync(request, MaxJsonBytes), fields);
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

    private static bool IsJson(HttpRequest request)
        => request.ContentType is { } type && type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase);

    private static async Task<IFormCollection> ReadFormAsync(HttpRequest request)
    {
        var multipart = request.ContentType is { } type && type.StartsWith("multipart/", StringComparison.OrdinalIgnoreCase);
        if (multipart && request.ContentLength is null or <= NoPartsMaxBytes)
        {
            // Kept so that a short multipart body the reader refuses can be looked at again below.
            request.EnableBuffering(bufferThreshold: 64 * 1024);
        }
        try
        {
            return await request.ReadFormAsync(request.HttpContext.RequestAborted);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException && ex is not BadHttpRequestException
            && !request.HttpContext.RequestAborted.IsCancellationRequested)
        {
            // The form reader says "... limit N exceeded" for a form too big (values, keys, count,
            // headers, length).
            if (ex is InvalidDataException && ex.Message.Contains("limit", StringComparison.OrdinalIgnoreCase))
                throw ApiBodyException.TooLarge(ex);
            // A client sends a form without fields as a multipart body with one empty part, which
            // the reader refuses; a body cut short or garbled is refused here too.
            if (multipart && await HasNoPartsAsync(request))
                return FormCollection.Empty;
            throw ApiBodyException.Malformed(ex);
        }
    }

    /// <summary>True when the whole body is nothing but boundary lines ("--b", "--b--") and blank lines.</summary>
    private static async Task<bool> HasNoPartsAsync(HttpRequest request)
    {
        if (request.Body.CanSeek is false || request.Body.Length > NoPartsMaxBytes)
            return false;
        request.Body.Position = 0;
        using var reader = new StreamReader(request.Body, leaveOpen: true);
        var text = await reader.ReadToEndAsync(request.HttpContext.RequestAborted);
        var boundary = Microsoft.Net.Http.Headers.MediaTypeHeaderValue.Parse(request.ContentType).Boundary.ToString().Trim('"');
        return boundary.Length > 0 && text.Split('\n').Select(l => l.TrimEnd('\r')).All(line =>
            line.Length == 0 || line == "--" + boundary || line == "--" + boundary + "--");
    }

    private static async Task<byte[]> ReadAllAsync(HttpRequest request, int limit)
    {
        if (request.ContentLength > limit)
            throw ApiBodyException.TooLarge(null);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
        {
            if (buffer.Length + read > limit)
                throw ApiBodyException.TooLarge(null);
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static void ReadJson(byte[] body, Dictionary<string, string> fields)
    {
        // The parser leaves string contents unchecked until they are read; check the whole text up front.
        if (!Utf8.IsValid(body))
            throw ApiBodyException.Malformed(null);
        try
        {
            using var json = JsonDocument.Parse(body);
            if (json.RootElement.ValueKind != JsonValueKind.Object)
                return;
            foreach (var member in json.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind is JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False)
                    fields[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // Not JSON, or a string escape that is no text (a lone surrogate such as "\ud800").
            throw ApiBodyException.Malformed(ex);
        }
    }
}

/// <summary>A request body that cannot be read as fields; the error envelope answers it with <see cref="Status"/>.</summary>
internal sealed class ApiBodyException : Exception
{
    private ApiBodyException(int status, string message, Exception? inner) : base(message, inner) => Status = status;

    public int Status { get; }

    public static ApiBodyException TooLarge(Exception? inner) => new(StatusCodes.Status413PayloadTooLarge, "Request body too large", inner);

    public static ApiBodyException Malformed(Exception? inner) => new(StatusCodes.Status400BadRequest, "Bad request", inner);
}
