using Casino.Engine.Diagnostics;
using Casino.Engine.Time;

namespace Casino.Engine.Tests;

/// <summary>
/// Tests that read the process log (or change process-wide state) run in this collection,
/// one at a time and apart from the parallel tests, so no other test's lines end up in theirs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessLogCollection
{
    public const string Name = "Process log";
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
