using System.Globalization;
using System.Net;
using Casino.Sandbox.Api;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Casino.Sandbox.Http;

/// <summary>
/// Listening on 127.0.0.1 keeps other machines out, not the web pages the player has open: a
/// page can post to any address, and a name it controls can be made to resolve to 127.0.0.1.
/// So before anything else (the socket upgrade included) a request must name a loopback host
/// (localhost, 127.x.x.x or [::1], any port) and, when it carries an Origin, come from one;
/// anything else answers the forbidden envelope.
/// </summary>
internal sealed class LoopbackGuardMiddleware(RequestDelegate next, ILogger<LoopbackGuardMiddleware> logger)
{
    public Task InvokeAsync(HttpContext context)
    {
        var headers = context.Request.Headers;
        string? refusal = null;
        if (headers.Host.Count != 1 || !IsLoopbackAuthority(headers.Host[0]))
            refusal = "Host " + LogText.Printable(headers.Host.ToString());
        else if (headers.Origin.Count > 1 || (headers.Origin.Count == 1 && !IsLoopbackOrigin(headers.Origin[0])))
            refusal = "Origin " + LogText.Printable(headers.Origin.ToString());
        if (refusal is null)
            return next(context);

        logger.LogWarning("Refused {Method} {Path}: {Refusal} is not this machine", context.Request.Method, context.Request.Path, refusal);
        return ApiReply.WriteAsync(context, ApiReply.Forbidden, StatusCodes.Status403Forbidden);
    }

    /// <summary>"http://localhost:3000", "https://127.0.0.1", "http://[::1]:8080"; not "null" nor any other site.</summary>
    internal static bool IsLoopbackOrigin(string? origin)
    {
        if (origin is null)
            return false;
        var separator = origin.IndexOf("://", StringComparison.Ordinal);
        if (separator <= 0)
            return false;
        var scheme = origin[..separator];
        if (!scheme.Equals("http", StringComparison.OrdinalIgnoreCase) && !scheme.Equals("https", StringComparison.OrdinalIgnoreCase))
            return false;
        return IsLoopbackAuthority(origin[(separator + 3)..]);
    }

    /// <summary>A loopback host with an optional port: "localhost", "127.0.0.1:5080", "[::1]:80".</summary>
    internal static bool IsLoopbackAuthority(string? authority)
    {
        if (string.IsNullOrEmpty(authority))
            return false;
        string host;
        string port;
        if (authority[0] == '[')
        {
            var close = authority.IndexOf(']', StringComparison.Ordinal);
            if (close < 0)
                return false;
            host = authority[1..close];
            port = authority[(close + 1)..];
            if (!IPAddress.TryParse(host, out var v6) || !v6.Equals(IPAddress.IPv6Loopback))
                return false;
        }
        else
        {
            var colon = authority.IndexOf(':', StringComparison.Ordinal);
            host = colon < 0 ? authority : authority[..colon];
            port = colon < 0 ? "" : authority[colon..];
            if (!host.Equals("localhost", StringComparison.OrdinalIgnoreCase) && !IsLoopbackIPv4(host))
                return false;
        }
        return port.Length == 0
            || (port[0] == ':' && port.Length is > 1 and <= 6 && port.Skip(1).All(char.IsAsciiDigit)
                && int.Parse(port.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture) <= 65535);
    }

    /// <summary>Exactly four decimal parts, the first 127 ("127.0.0.1"); no short, octal or hex spellings.</summary>
    private static bool IsLoopbackIPv4(string host)
    {
        var parts = host.Split('.');
        return parts.Length == 4 && parts[0] == "127"
            && parts.All(p => p.Length is > 0 and <= 3 && p.All(char.IsAsciiDigit) && (p.Length == 1 || p[0] != '0')
                && int.Parse(p, NumberStyles.None, CultureInfo.InvariantCulture) <= 255);
    }
}
