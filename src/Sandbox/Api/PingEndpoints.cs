using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Api;

/// <summary>A post that does nothing but answer, for checking the connection and the client token.</summary>
internal static class PingEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPost("/api/User/ping", () => ApiReply.Send(ApiReply.Success));
    }
}
