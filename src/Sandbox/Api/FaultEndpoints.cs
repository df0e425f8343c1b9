using Microsoft.AspNetCore.Builder;

namespace Casino.Sandbox.Api;

/// <summary>Only mapped when <see cref="SandboxOptions.MapFaultEndpoint"/> is set: a handler that fails.</summary>
internal static class FaultEndpoints
{
    public const string Path = "/api/Test/fault";

    public static void Map(WebApplication app)
    {
        app.MapPost(Path, () =>
        {
            throw new InvalidOperationException("Deliberate failure for the error envelope.");
        });
    }
}
