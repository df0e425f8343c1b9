using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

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

    /// <summary>Every field read, by name.</summary>
    public IReadOnlyDictionary<string, string> Fields => _fields;

    /// <summary>True when the body is a form or JSON, the kinds <see cref="ReadAsync"/> reads fields from.</summary>
    public static bool IsFormOrJson(HttpRequest request) => request.HasFormContentType || IsJson(request);

    public static Task<ApiForm> ReadAsync(HttpRequest request) => ReadAsync(request, null);

    /// <summary>
    /// As <see cref="ReadAsync(HttpRequest)"/> with the limits raised for a form that carries
    /// pictures as base64 text; a body above them is refused with <see cref="ApiFormLimits.TooLarge"/>.
    /// </summary>
    public static async Task<ApiForm> ReadAsync(HttpRequest request, ApiFormLimits? limits)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        if (request.HasFormContentType)
        {
            if (limits is not null)
                request.HttpContext.Features.Set<IFormFeature>(new FormFeature(request, limits.Form));
            foreach (var (key, values) in await ReadFormAsync(request, limits))
            {
                // A field sent twice is ambiguous: it counts as missing.
                if (values.Count == 1 && values[0] is { } value)
                    fields[key] = value;
            }
        }
        else if (IsJson(request))
        {
            ReadJson(await ReadAllAsync(request, limits?.MaxJsonBytes ?? MaxJsonBytes, limits), fields);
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

    /// <summary>
    /// A picture sent as the standard base64 text of its file: null when the field is missing or
    /// empty, else the bytes when they are a PNG or JPEG of at most <see cref="ApiFormLimits.MaxPictureBytes"/>.
    /// </summary>
    public PictureField? Picture(string name)
    {
        if (this[name] is not { Length: > 0 } text)
            return null;
        // Base64 holds three bytes in four characters: anything longer is over the cap unread.
        if ((long)text.Length * 3 / 4 > ApiFormLimits.MaxPictureBytes + 2)
            return new PictureField(PictureCheck.TooLarge, []);
        var bytes = new byte[text.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(text, bytes, out var written))
            return new PictureField(PictureCheck.NotBase64, []);
        if (written > ApiFormLimits.MaxPictureBytes)
            return new PictureField(PictureCheck.TooLarge, []);
        var picture = bytes[..written];
        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        ReadOnlySpan<byte> jpeg = [0xFF, 0xD8, 0xFF];
        return picture.AsSpan().StartsWith(png) ? new PictureField(PictureCheck.Png, picture)
            : picture.AsSpan().StartsWith(jpeg) ? new PictureField(PictureCheck.Jpeg, picture)
            : new PictureField(PictureCheck.NotAPicture, []);
    }

    private static async Task<IFormCollection> ReadFormAsync(HttpRequest request, ApiFormLimits? limits)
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
                throw ApiBodyException.TooLarge(ex, limits);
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

    private static async Task<byte[]> ReadAllAsync(HttpRequest request, int limit, ApiFormLimits? limits)
    {
        if (request.ContentLength > limit)
            throw ApiBodyException.TooLarge(null, limits);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
        {
            if (buffer.Length + read > limit)
                throw ApiBodyException.TooLarge(null, limits);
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
    private ApiBodyException(int status, string message, Exception? inner, ApiReply? reply = null) : base(message, inner)
    {
        Status = status;
        Reply = reply;
    }

    public int Status { get; }

    /// <summary>The envelope to answer with, when it says more than the status's own.</summary>
    public ApiReply? Reply { get; }

    public static ApiBodyException TooLarge(Exception? inner, ApiFormLimits? limits = null)
        => new(StatusCodes.Status413PayloadTooLarge, "Request body too large", inner, limits?.TooLarge);

    public static ApiBodyException Malformed(Exception? inner) => new(StatusCodes.Status400BadRequest, "Bad request", inner);
}

/// <summary>How a picture field read.</summary>
internal enum PictureCheck
{
    Png,
    Jpeg,
    NotBase64,
    TooLarge,
    NotAPicture,
}

internal sealed record PictureField(PictureCheck Check, byte[] Bytes)
{
    public bool IsPicture => Check is PictureCheck.Png or PictureCheck.Jpeg;
}

/// <summary>
/// Limits for a form that carries pictures as base64 text. The client sends at most 5 MiB of
/// picture data, which is 6.67 MiB of text; ASP.NET Core's form value limit (4 MiB, URL-encoded
/// forms) would refuse it, so picture forms read with room for one such value per field (each
/// part of a multipart form likewise) and for two pictures in a whole body.
/// </summary>
internal sealed class ApiFormLimits
{
    public const int MaxPictureBytes = 5 * 1024 * 1024;

    /// <summary>Longest field: the base64 text of the largest picture, with room for line breaks.</summary>
    public const int MaxValueLength = (MaxPictureBytes + 2) / 3 * 4 + 64 * 1024;

    /// <summary>A whole picture form: up to two pictures and the other fields.</summary>
    public const int MaxBodyLength = 2 * MaxValueLength + 64 * 1024;

    public static ApiFormLimits Pictures { get; } = new();

    private ApiFormLimits()
    {
    }

    /// <summary>The form reader's limits, a fresh copy each time (the options are settable).</summary>
    public FormOptions Form => new()
    {
        ValueLengthLimit = MaxValueLength,
        // Per part: a part holds one field.
        MultipartBodyLengthLimit = MaxValueLength,
    };

    public int MaxJsonBytes => MaxBodyLength;

    public ApiReply TooLarge { get; } = new() { Code = 413, Message = "The picture is too large: at most 5 MB" };
}
