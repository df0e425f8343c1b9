using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Casino.Sandbox.Tests;

/// <summary>A fresh folder under the temp folder, deleted with everything in it.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sandbox-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Write(string relative, byte[] bytes)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Keeps every log line the host writes, formatted with its exception.</summary>
internal sealed class CapturingLoggerProvider : ILoggerProvider
{
    public ConcurrentQueue<(LogLevel Level, string Text)> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose() { }

    private sealed class Logger(CapturingLoggerProvider owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
            => owner.Lines.Enqueue((logLevel, formatter(state, exception) + (exception is null ? "" : "\n" + exception)));
    }
}

internal static class TestData
{
    /// <summary>A client token that is not the packaged one, so tests show the option is honoured.</summary>
    public static readonly string Token = Convert.ToHexString(RandomNumberGenerator.GetBytes(64)).ToLowerInvariant();

    public static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public static HttpRequestMessage Post(Uri address, string? token, params (string Key, string Value)[] form)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, address)
        {
            Content = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))),
        };
        if (token is not null)
            request.Headers.TryAddWithoutValidation("Token", token);
        return request;
    }

    /// <summary>Reads a reply that must be exactly the envelope and returns its code and message.</summary>
    public static async Task<(int Code, string Message)> ReadEnvelope(HttpResponseMessage response)
    {
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var root = json.RootElement;
        Assert.Equal(JsonValueKind.Object, root.ValueKind);
        Assert.Equal(["code", "message"], root.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        return (root.GetProperty("code").GetInt32(), root.GetProperty("message").GetString()!);
    }

    /// <summary>
    /// Sends <paramref name="head"/> (request line and headers, ending with a blank line) as
    /// written, then whatever <paramref name="body"/> writes while the reply is read at the same
    /// time, as a server may answer and close before a large body is through. Returns the status
    /// code and the whole reply text.
    /// </summary>
    public static async Task<(int Status, string Reply)> RawSend(Uri root, string head, Func<Stream, Task> body)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, root.Port, timeout.Token);
        await using var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), timeout.Token);
        var sending = Task.Run(async () =>
        {
            try
            {
                await body(stream);
            }
            catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException)
            {
                // The server answered and closed before taking it all.
            }
        });
        using var reader = new StreamReader(stream, Encoding.Latin1, leaveOpen: true);
        var reply = await reader.ReadToEndAsync(timeout.Token);
        client.Close();
        await sending;
        Assert.StartsWith("HTTP/1.1 ", reply, StringComparison.Ordinal);
        var statusLine = reply.Split("\r\n", 2)[0];
        return (int.Parse(statusLine.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), reply);
    }

    /// <summary>The body of a raw reply read as the envelope.</summary>
    public static (int Code, string Message) EnvelopeOf(string reply)
    {
        var split = reply.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var body = reply[(split + 4)..];
        if (reply[..split].Contains("Transfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase))
        {
            var whole = new StringBuilder();
            for (var at = 0; ;)
            {
                var lineEnd = body.IndexOf("\r\n", at, StringComparison.Ordinal);
                var size = int.Parse(body[at..lineEnd], System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
                if (size == 0)
                    break;
                whole.Append(body, lineEnd + 2, size);
                at = lineEnd + 2 + size + 2;
            }
            body = whole.ToString();
        }
        using var json = JsonDocument.Parse(body);
        var root = json.RootElement;
        Assert.Equal(["code", "message"], root.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        return (root.GetProperty("code").GetInt32(), root.GetProperty("message").GetString()!);
    }

    /// <summary>
    /// Sends a request line exactly as written, bypassing HttpClient's own clean-up of "..",
    /// and returns the status code and the whole reply text.
    /// </summary>
    public static async Task<(int Status, string Reply)> RawGet(Uri root, string target)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, root.Port);
        await using var stream = client.GetStream();
        var request = Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.Latin1);
        var reply = await reader.ReadToEndAsync();
        var statusLine = reply.Split("\r\n", 2)[0];
        return (int.Parse(statusLine.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), reply);
    }
}

/// <summary>A theory about POSIX signals, file modes or /proc; skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "Needs Linux.";
    }
}
