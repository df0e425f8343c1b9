using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Api;

/// <summary>Any "/api/..." address that no endpoint claims answers the not-found envelope.</summary>
internal static class NotFoundEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapFallback("/api/{**rest}", () => ApiReply.Send(ApiReply.NotFound, StatusCodes.Status404NotFound));
    }
}
