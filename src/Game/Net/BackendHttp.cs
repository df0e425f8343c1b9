using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Casino.Engine.Diagnostics;
using Newtonsoft.Json;

namespace Casino.Game.Net;

/// <summary>A reply as it came off the wire.</summary>
/// <param name="Status">The HTTP status code.</param>
/// <param name="Reason">The status text ("OK", "Internal Server Error").</param>
/// <param name="Text">The body as text (UTF-8 unless the reply names another charset).</param>
/// <param name="Length">The body's length in bytes.</param>
public sealed record WebReply(int Status, string Reason, string Text, long Length)
{
    /// <summary>200 to 299, or 304.</summary>
    public bool IsSuccess => Status is >= 200 and <= 299 or 304;
}

/// <summary>
/// The one HTTP client of every backend request, and the request itself: the exact address, the
/// <c>Token</c> header, a time-out, and a failed await for anything that is not a whole reply.
/// TLS certificates are always validated; redirects are not followed, so the client token never
/// travels to an address the caller did not name; no cookies are kept.
/// </summary>
public static class BackendHttp
{
    public const string TokenHeader = "Token";

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Replies larger than this fail as a transport error instead of filling memory.</summary>
    public const int MaxReplyBytes = 16 << 20;

    public static HttpClient Client { get; } = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        AutomaticDecompression = System.Net.DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(60),
    })
    {
        // Each request carries its own time-out (below), so a changed setting applies at once.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxReplyBytes,
    };

    /// <summary>
    /// A request's time-out as given, or why it cannot be one: positive, or
    /// <see cref="System.Threading.Timeout.InfiniteTimeSpan"/> for none.
    /// </summary>
    public static TimeSpan CheckTimeout(TimeSpan timeout) =>
        timeout > TimeSpan.Zero || timeout == System.Threading.Timeout.InfiniteTimeSpan
            ? timeout
            : throw new ArgumentOutOfRangeException(nameof(timeout), "The time-out must be positive.");

    /// <summary>
    /// The address exactly as written: "//" after the host and "./" segments are what the backend
    /// expects, so nothing is collapsed or re-escaped. Only plain printable ASCII is accepted.
    /// </summary>
    public static bool TryExactUri(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(url) || url.Any(c => c <= ' ' || c >= '\u007f')) return false;
        if (!Uri.TryCreate(url, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }, out var parsed)) return false;
        if (!parsed.IsAbsoluteUri || (parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeHttp)) return false;
        if (parsed.UserInfo.Length > 0 || parsed.Fragment.Length > 0) return false;
        uri = parsed;
        return true;
    }

    /// <summary>One multipart text part per field, in the order given.</summary>
    public static MultipartFormDataContent FormBody(IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var body = new MultipartFormDataContent();
        foreach (var (name, value) in fields)
            body.Add(new StringContent(value ?? "", Encoding.UTF8), name);
        return body;
    }

    /// <summary>One JSON object with a text member per field, in the order given; Content-Type "application/json".</summary>
    public static StringContent JsonBody(IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            writer.WriteStartObject();
            foreach (var (name, value) in fields)
            {
                writer.WritePropertyName(name);
                writer.WriteValue(value ?? "");
            }
            writer.WriteEndObject();
        }
        var body = new StringContent(text.ToString(), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        body.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return body;
    }

    /// <summary>
    /// Posts <paramref name="body"/> to <paramref name="url"/> with the <c>Token</c> header and reads
    /// the whole reply within <paramref name="timeout"/> (the caller's world's setting, so two worlds in
    /// one process each keep their own). Any status is a reply; a transport failure or the time-out writes
    /// "Request finished with error! Error: ..." and fails with <see cref="BackendRequestException"/>.
    /// Continues on the thread pool: the caller's own await brings it back to the main thread.
    /// </summary>
    public static async Task<WebReply> SendAsync(string url, HttpContent body, string token, TimeSpan timeout, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(token);
        CheckTimeout(timeout);
        if (!TryExactUri(url, out var uri))
            throw Transport(url, "the address is not an absolute http or https address of plain characters: " + url);
        if (token.Any(char.IsControl))
            throw Transport(url, "the token header holds control characters");

        using var request = new HttpRequestMessage(HttpMethod.Post, uri) { Content = body };
        request.Headers.TryAddWithoutValidation(TokenHeader, token);
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        if (timeout != System.Threading.Timeout.InfiniteTimeSpan) deadline.CancelAfter(timeout);
        try
        {
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseContentRead, deadline.Token).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(deadline.Token).ConfigureAwait(false);
            var text = Decode(bytes, response.Content.Headers.ContentType?.CharSet);
            return new WebReply((int)response.StatusCode, response.ReasonPhrase ?? "", text, bytes.LongLength);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested && !cancellation.IsCancellationRequested)
        {
            throw Failed(BackendFailure.TimedOut, url,
                string.Create(CultureInfo.InvariantCulture, $"no reply from {url} within {timeout.TotalSeconds:0.###} s"));
        }
        catch (HttpRequestException e)
        {
            throw Transport(url, e.Message + " (" + url + ")");
        }
    }

    private static BackendRequestException Transport(string? url, string message) =>
        Failed(BackendFailure.Transport, url ?? "", message);

    /// <summary>Writes the failure line every failed request leaves, and makes its exception.</summary>
    internal static BackendRequestException Failed(BackendFailure failure, string url, string message, int status = 0, long length = -1)
    {
        Log.Warning("Request finished with error! Error: " + message);
        return new BackendRequestException(failure, url, message, status, length);
    }

    private static string Decode(byte[] bytes, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { /* an unknown charset is read as UTF-8 */ }
        }
        var text = encoding.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }
}
