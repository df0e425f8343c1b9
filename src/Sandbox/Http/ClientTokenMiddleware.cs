using System.Security.Cryptography;
using System.Text;
using Casino.Sandbox.Api;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Http;

/// <summary>
/// Every post under "/api/" carries the client token in the <c>Token</c> header. A missing or
/// wrong token answers the unauthorized envelope with HTTP 200, as the real backend does.
/// </summary>
internal sealed class ClientTokenMiddleware(RequestDelegate next, byte[] expectedToken)
{
    public const string HeaderName = "Token";

    public Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        if (HttpMethods.IsPost(request.Method)
            && request.Path.StartsWithSegments("/api", StringComparison.OrdinalIgnoreCase)
            && !Matches(request.Headers[HeaderName]))
        {
            return ApiReply.WriteAsync(context, ApiReply.Unauthorized, StatusCodes.Status200OK);
        }
        return next(context);
    }

    private bool Matches(Microsoft.Extensions.Primitives.StringValues values)
    {
        if (values.Count != 1 || values[0] is not { } given)
            return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), expectedToken);
    }
}
