using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Files;

/// <summary>The picture folders of the admin host, served read-only from under the data root.</summary>
internal static class StaticFolders
{
    /// <summary>Request path and the folder under the data root that answers it.</summary>
    public static readonly IReadOnlyList<(string RequestPath, string Folder)> All =
    [
        ("/data/post", Path.Combine("data", "post")),
        ("/uploads/banner", Path.Combine("uploads", "banner")),
        ("/uploads/images", Path.Combine("uploads", "images")),
    ];

    /// <summary>Creates the folders (owner-only) and adds their file servers; the providers are the caller's to dispose.</summary>
    public static List<IDisposable> Use(WebApplication app, string dataRoot)
    {
        var providers = new List<IDisposable>();
        var top = PrivateFiles.Folder(dataRoot);
        foreach (var (requestPath, folder) in All)
        {
            // Every level is the sandbox's own, so each is made (or made again) private.
            var root = top;
            foreach (var part in folder.Split(Path.DirectorySeparatorChar))
                root = PrivateFiles.Folder(Path.Combine(root, part));
            var provider = new CaseInsensitiveFileProvider(root);
            providers.Add(provider);
            app.UseStaticFiles(new StaticFileOptions
            {
                RequestPath = new PathString(requestPath),
                FileProvider = provider,
            });
        }
        return providers;
    }
}
