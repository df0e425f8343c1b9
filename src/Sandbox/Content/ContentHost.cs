using Casino.Sandbox.Files;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Content;

/// <summary>
/// Serves the built content folder under "/content/": "catalog.json", "&lt;Group&gt;/manifest.json"
/// and "&lt;Group&gt;/&lt;name&gt;" for exactly the groups the catalog names and the files their
/// manifests list, each with its Content-Length. Anything else (the builder's own bookkeeping
/// beside the catalog, a stray file in a group folder, a folder, a name with a slash after it)
/// is a 404.
/// </summary>
internal static class ContentHost
{
    public const string RequestPath = "/content";

    /// <summary>
    /// Adds the failure switch and, when a content root is given, the file server.
    /// Returns the provider to dispose, or null.
    /// </summary>
    public static IDisposable? Use(WebApplication app, string? contentRoot, ContentFailureSwitch failure)
    {
        ContentIndex? index = null;
        if (contentRoot is not null)
        {
            var full = Path.GetFullPath(contentRoot);
            if (!Directory.Exists(full))
                throw new DirectoryNotFoundException($"Content root folder not found: {full}");
            index = new ContentIndex(full);
        }

        app.Use((context, next) =>
        {
            if (!context.Request.Path.StartsWithSegments(RequestPath, StringComparison.OrdinalIgnoreCase, out var rest))
                return next(context);
            if (failure.Status is { } status)
            {
                context.Response.StatusCode = status;
                return Task.CompletedTask;
            }
            if (index?.Resolve(rest.Value ?? "") is not { } listed)
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            }
            // The file server below sees the name as the manifest spells it.
            context.Request.Path = new PathString(RequestPath + "/" + listed);
            return next(context);
        });

        if (contentRoot is null)
            return null;
        var provider = new CaseInsensitiveFileProvider(Path.GetFullPath(contentRoot));
        app.UseStaticFiles(new StaticFileOptions
        {
            RequestPath = new PathString(RequestPath),
            FileProvider = provider,
            // Fonts and anything a later group adds still go out, as bytes.
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        return provider;
    }
}

/// <summary>Test hook state: when <see cref="Status"/> is set, every content request answers it.</summary>
internal sealed class ContentFailureSwitch
{
    private int _status;

    public int? Status
    {
        get => Volatile.Read(ref _status) is var s && s != 0 ? s : null;
        set
        {
            if (value is < 100 or > 599)
                throw new ArgumentOutOfRangeException(nameof(value), "An HTTP status code is between 100 and 599.");
            Volatile.Write(ref _status, value ?? 0);
        }
    }
}
