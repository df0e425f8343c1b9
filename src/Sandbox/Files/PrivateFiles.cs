namespace Casino.Sandbox.Files;

/// <summary>
/// The sandbox's own files (the store, the picture folders) are for the user who runs it alone:
/// folders 0700 and files 0600, made so from the start and tightened when found looser. Windows
/// keeps its inherited access lists.
/// </summary>
internal static class PrivateFiles
{
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder and any missing parents owner-only; an existing folder is tightened.</summary>
    public static string Folder(string path)
    {
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(full);
            return full;
        }
        Directory.CreateDirectory(full, FolderMode);
        Tighten(full, FolderMode);
        return full;
    }

    /// <summary>
    /// Makes sure the file exists owner-only before anything else opens it (an existing one, and its
    /// companions with the given suffixes, are tightened). SQLite gives the journal files it makes
    /// later the mode of the database file, so they follow.
    /// </summary>
    public static void File(string path, params string[] companions)
    {
        if (OperatingSystem.IsWindows())
            return;
        using (new FileStream(path, new FileStreamOptions
        {
            Mode = System.IO.FileMode.OpenOrCreate,
            Access = FileAccess.Write,
            Share = FileShare.ReadWrite | FileShare.Delete,
            UnixCreateMode = FileMode,
        }))
        {
        }
        Tighten(path, FileMode);
        foreach (var suffix in companions)
        {
            if (System.IO.File.Exists(path + suffix))
                Tighten(path + suffix, FileMode);
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Tighten(string path, UnixFileMode mode)
    {
        try
        {
            if (System.IO.File.GetUnixFileMode(path) != mode)
                System.IO.File.SetUnixFileMode(path, mode);
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new IOException($"{path} belongs to someone else and cannot be made private: {ex.Message}", ex);
        }
    }
}
