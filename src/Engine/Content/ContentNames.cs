using System.Text;

namespace Casino.Engine.Content;

/// <summary>
/// Group and file names come from the network, so they are checked before any of them becomes
/// part of a local path: relative, "/"-separated, nothing that climbs out or names a drive.
/// </summary>
internal static class ContentNames
{
    internal static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Why <paramref name="name"/> is not a safe file name inside a group, or null when it is.</summary>
    public static string? FileNameProblem(string? name)
    {
        if (CommonProblem(name) is { } problem)
            return problem;
        if (string.Equals(name, HttpContentService.ManifestFileName, StringComparison.OrdinalIgnoreCase))
            return "is the manifest's own name";
        return null;
    }

    /// <summary>Why <paramref name="name"/> is not a safe group name, or null when it is.</summary>
    public static string? GroupNameProblem(string? name)
    {
        if (CommonProblem(name) is { } problem)
            return problem;
        if (name!.Contains('/', StringComparison.Ordinal))
            return "contains '/'";
        if (string.Equals(name, HttpContentService.CatalogFileName, StringComparison.OrdinalIgnoreCase))
            return "is the catalog's own name";
        return null;
    }

    private static string? CommonProblem(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "is empty";
        if (name.Length > 400)
            return "is too long";
        foreach (var c in name)
        {
            if (c == '\0')
                return "contains a NUL";
            if (char.IsControl(c))
                return "contains a control character";
        }
        if (name.Contains('\\', StringComparison.Ordinal))
            return "contains a backslash";
        if (name.Contains(':', StringComparison.Ordinal))
            return "contains a drive letter or ':'";
        if (name[0] == '/' || Path.IsPathRooted(name))
            return "is absolute";
        if (name.Contains("..", StringComparison.Ordinal))
            return "contains '..'";
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0)
                return "has an empty path segment";
            // Also keeps names clear of this cache's own temporary files, and of what hosts hide.
            if (segment[0] == '.')
                return "has a segment starting with '.'";
            if (segment != segment.Trim())
                return "has a segment with leading or trailing spaces";
        }
        return null;
    }

    /// <summary>
    /// The full path of <paramref name="name"/> under <paramref name="folder"/> (a full path),
    /// or null if it would resolve anywhere else.
    /// </summary>
    public static string? ResolveInside(string folder, string name)
    {
        var full = Path.GetFullPath(Path.Combine(folder, name.Replace('/', Path.DirectorySeparatorChar)));
        var prefix = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        return full.Length > prefix.Length && full.StartsWith(prefix, PathComparison) ? full : null;
    }

    /// <summary>A name made safe to put in a log line.</summary>
    public static string Printable(string? name)
    {
        if (name is null)
            return "(none)";
        var text = new StringBuilder(Math.Min(name.Length, 120) + 8);
        foreach (var c in name.Length > 120 ? name[..120] : name)
        {
            if (char.IsControl(c))
                text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else
                text.Append(c);
        }
        if (name.Length > 120)
            text.Append('…');
        return text.ToString();
    }
}
