using System.Text;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Http;

/// <summary>
/// Clients build addresses by gluing a root that ends with "/" to paths that start with one
/// ("...//api/..."), so runs of slashes are read as one before anything matches the path.
/// </summary>
internal sealed class CollapseSlashesMiddleware(RequestDelegate next)
{
    public Task InvokeAsync(HttpContext context)
    {
        var path = context.Request.Path.Value;
        if (path is not null && path.Contains("//", StringComparison.Ordinal))
            context.Request.Path = new PathString(Collapse(path));
        return next(context);
    }

    internal static string Collapse(string path)
    {
        var result = new StringBuilder(path.Length);
        foreach (var c in path)
        {
            if (c == '/' && result.Length > 0 && result[^1] == '/')
                continue;
            result.Append(c);
        }
        return result.ToString();
    }
}
