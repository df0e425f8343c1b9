/*
 * Runs a sandbox over a fresh data root, or one prepared with modes that are too open, then reads
 * the Unix modes back from disk. The set-up, the start and the checks share one list of folders,
 * so a folder added there is both loosened and verified. Modes are compared for equality, so a
 * missing bit fails as surely as an extra one.
 */
using Casino.Sandbox.Store;

namespace Casino.Sandbox.Tests;

/// <summary>The store and the picture folders are the running user's alone.</summary>
public sealed class PrivateFileTests
{
    private const UnixFileMode Folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode Loose = Folder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>
    /// The empty entry stands for the data root itself, since Path.Combine(root, "") gives back
    /// root.
    /// </summary>
    private static readonly string[] Folders = ["", "data", "data/post", "uploads", "uploads/banner", "uploads/images"];

    [LinuxTheory]
    [InlineData(false)]
    [InlineData(true)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task Store_files_are_0600_and_data_folders_0700_even_when_found_looser(bool foundLoose)
    {
        using var temp = new TempFolder();
        var root = Path.Combine(temp.Path, "data-root");
        var db = Path.Combine(root, SandboxStore.FileName);
        if (foundLoose)
        {
            foreach (var folder in Folders)
            {
                Directory.CreateDirectory(Path.Combine(root, folder));
                File.SetUnixFileMode(Path.Combine(root, folder), Loose);
            }
            // A store left by an earlier sandbox that did not care.
            SandboxStore.OpenFile(db).Dispose();
            // Taking the three execute bits from 0755 leaves 0644, so group and others can read
            // the store before the host starts.
            File.SetUnixFileMode(db, Loose & ~UnixFileMode.UserExecute & ~UnixFileMode.GroupExecute & ~UnixFileMode.OtherExecute);
        }

        await using var host = await SandboxHost.StartAsync(new SandboxOptions
        {
            ClientToken = TestData.Token, DataRoot = root, ConsoleLogging = false,
        });
        // A write while the store is open makes SQLite create its journal files.
        Assert.True(host.Store.TryCreateUser("Mode", "9123456789", null, out _));

        // Runs while the host is still up, because the two journal files checked below exist only
        // while the store is open.
        Assert.All(Folders, folder => Assert.Equal(Folder, File.GetUnixFileMode(Path.Combine(root, folder))));
        Assert.True(File.Exists(db + "-wal") && File.Exists(db + "-shm"));
        Assert.All(new[] { db, db + "-wal", db + "-shm" }, file => Assert.Equal(Private, File.GetUnixFileMode(file)));
    }
}
