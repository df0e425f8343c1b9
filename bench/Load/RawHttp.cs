using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Casino.Load;

/// <summary>
/// HTTP/1.1 written by hand over a TCP socket, for what HttpClient will not send: broken chunked
/// framing, lying lengths, garbage request lines. Reads only the status line of the answer.
/// </summary>
internal static partial class RawHttp
{
    /// <summary>
    /// The answer's status and envelope code; a null status when the server closed or reset without one. The answer
    /// is read while the body goes out: a server may refuse a large body early and close.
    /// </summary>
    public static async Task<(int? Status, int? Code)> SendAsync(int port, string head, ReadOnlyMemory<byte> body, bool closeAfterSend, CancellationToken ct)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(TimeSpan.FromSeconds(60));
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), limit.Token);
            var answer = ReadAnswerAsync(socket, limit.Token);
            try
            {
                await socket.SendAsync(Encoding.ASCII.GetBytes(head), limit.Token);
                for (var sent = 0; sent < body.Length && !answer.IsCompleted; sent += 64 * 1024)
                    await socket.SendAsync(body.Slice(sent, Math.Min(64 * 1024, body.Length - sent)), limit.Token);
                if (closeAfterSend)
                    socket.Shutdown(SocketShutdown.Send);
            }
            catch (SocketException)
            {
                // Refused mid-body: the answer, if any, is already on its way.
            }
            return await answer;
        }
        catch (SocketException)
        {
            return (null, null);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return (null, null);
        }
    }

    /// <summary>The status line's code and, for a short JSON answer, the envelope's "code".</summary>
    private static async Task<(int? Status, int? Code)> ReadAnswerAsync(Socket socket, CancellationToken ct)
    {
        var buffer = new byte[8192];
        var read = 0;
        try
        {
            while (read < buffer.Length)
            {
                var n = await socket.ReceiveAsync(buffer.AsMemory(read), ct);
                if (n == 0)
                    break;
                read += n;
                var text = Encoding.ASCII.GetString(buffer, 0, read);
                var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (end >= 0 && (LengthOf(text[..end]) is not { } length || read >= end + 4 + length))
                    break;
            }
        }
        catch (SocketException)
        {
        }
        var answer = Encoding.UTF8.GetString(buffer, 0, read);
        int? status = answer.StartsWith("HTTP/1.", StringComparison.Ordinal) && answer.Length >= 12
            && int.TryParse(answer.AsSpan(9, 3), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : null;
        var code = CodePattern().Match(answer);
        return (status, code.Success ? int.Parse(code.Groups[1].Value, CultureInfo.InvariantCulture) : null);

        static int? LengthOf(string headers)
        {
            foreach (var line in headers.Split("\r\n"))
            {
                if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)
                    && int.TryParse(line.AsSpan(15).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var length))
                    return length;
            }
            return null;
        }
    }

    [GeneratedRegex("\"code\":(\\d{1,9})[,}]")]
    private static partial Regex CodePattern();

    public static string Post(string path, int port, string token, string contentType, params string[] extraHeaders)
    {
        var head = new StringBuilder();
        head.Append(CultureInfo.InvariantCulture, $"POST {path} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nToken: {token}\r\nContent-Type: {contentType}\r\n");
        foreach (var header in extraHeaders)
            head.Append(header).Append("\r\n");
        return head.Append("\r\n").ToString();
    }
}
