namespace Casino.Engine.Platform;

/// <summary>
/// Where the program keeps its files: the data folder (preferences, logs) and the cache folder
/// (downloaded content). Both follow the XDG base directories and can be pointed elsewhere with
/// CASINO_DATA_DIR and CASINO_CACHE_DIR. Each is created on first use, readable by the owner only;
/// a data folder found looser is tightened, as it holds the sign-in and the sandbox's store. The
/// cache holds only downloaded content and is left as found.
/// </summary>
public static class UserFolders
{
    public const string AppFolderName = "Casino";

    public static string DataFolder => Ensure(ResolveDataFolder(Environment.GetEnvironmentVariable), tighten: true);

    public static string CacheFolder => Ensure(ResolveCacheFolder(Environment.GetEnvironmentVariable), tighten: false);

    /// <summary>The data folder for the given environment, without creating it.</summary>
    public static string ResolveDataFolder(Func<string, string?> environment) =>
        Resolve(environment, "CASINO_DATA_DIR", "XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>The cache folder for the given environment, without creating it.</summary>
    public static string ResolveCacheFolder(Func<string, string?> environment) =>
        Resolve(environment, "CASINO_CACHE_DIR", "XDG_CACHE_HOME", ".cache");

    private static string Resolve(Func<string, string?> environment, string overrideName, string xdgName, string homeRelative)
    {
        var explicitDir = environment(overrideName);
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);

        // The XDG rules say a relative value is invalid and must be ignored.
        var xdg = environment(xdgName);
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Home(environment), homeRelative);
        return Path.GetFullPath(Path.Combine(root, AppFolderName));
    }

    private static string Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        if (!string.IsNullOrWhiteSpace(home)) return home;
        home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }

    private static string Ensure(string path, bool tighten)
    {
        const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return path;
        }
        Directory.CreateDirectory(path, OwnerOnly);
        if (tighten && File.GetUnixFileMode(path) != OwnerOnly)
            File.SetUnixFileMode(path, OwnerOnly);
        return path;
    }
}
