using Casino.Engine.Diagnostics;
using Casino.Engine.Time;

namespace Casino.Engine.Tests;

/// <summary>
/// Tests of what a process has only once run here, one at a time and after the parallel tests: its
/// environment variables, its registered log sinks, and the threads, handles and heap it counts.
/// A test that only reads its own log lines needs none of this: its capture hears its own flow.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide state";
}

/// <summary>A folder under the system temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("casino-test-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock : IClock
{
    public double Time { get; set; }
    public double UnscaledTime { get; set; }
    public float DeltaTime { get; set; }
    public float UnscaledDeltaTime { get; set; }
    public long FrameCount { get; set; }
    public float TimeScale { get; set; } = 1;

    public void Advance(double seconds)
    {
        Time += seconds;
        UnscaledTime += seconds;
    }
}

/// <summary>
/// The tests that write fake tools and start them run one after another (beside the other tests):
/// a child forked by one test while another is still writing its script holds that file open for
/// writing, and the kernel then refuses to run the script ("text file busy").
/// </summary>
[CollectionDefinition(Name)]
public sealed class DesktopToolCollection
{
    public const string Name = "Desktop tools";
}

/// <summary>Fake desktop tools: small shell scripts on a PATH of their own.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FakeTools : IDisposable
{
    private readonly TempFolder _folder = new();

    public FakeTools() => Directory.CreateDirectory(Bin);

    public string Bin => _folder.File("bin");

    /// <summary>Where scripts may keep state (written into the scripts as a literal path).</summary>
    public string State => _folder.Path;

    /// <summary>Adds an executable script; <paramref name="body"/> is POSIX shell.</summary>
    public void Add(string name, string body)
    {
        var path = System.IO.Path.Combine(Bin, name);
        System.IO.File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        System.IO.File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>A script line that records each argument on its own line in <paramref name="file"/>.</summary>
    public string RecordArgs(string file) => $"for a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{State}/{file}'";

    public string[] RecordedArgs(string file) =>
        System.IO.File.ReadAllText(System.IO.Path.Combine(State, file)).Split('\n')[..^1];

    /// <summary>An environment with PATH = the fake bin folder plus the given variables.</summary>
    public Func<string, string?> Environment(params (string Name, string Value)[] vars) => name =>
    {
        if (name == "PATH") return Bin;
        foreach (var (n, v) in vars) if (n == name) return v;
        return null;
    };

    public void Dispose() => _folder.Dispose();
}
