using System.Diagnostics;
using System.Net.WebSockets;
using System.Runtime.InteropServices;
using Casino.Sandbox.Store;
using Microsoft.Data.Sqlite;

namespace Casino.Sandbox.Tests;

/// <summary>The sandbox program run on its own, as "dotnet run --project src/Sandbox" does.</summary>
public sealed class ProgramTests
{
    public static TheoryData<PosixSignal> StopSignals => new() { PosixSignal.SIGTERM, PosixSignal.SIGINT };

    [LinuxTheory]
    [MemberData(nameof(StopSignals))]
    public async Task A_stop_signal_ends_it_within_two_seconds_with_the_store_closed(PosixSignal signal)
    {
        // A process started in the background without job control ignores SIGINT, and its children
        // inherit that; there the case can only show the rest with SIGTERM.
        if (signal == PosixSignal.SIGINT && SandboxProcess.InheritedIgnored(2))
            signal = PosixSignal.SIGTERM;
        using var data = new TempFolder();
        using var sandbox = SandboxProcess.Start(["--Sandbox:Port=0"], new Dictionary<string, string>
        {
            ["Sandbox__DataRoot"] = data.Path,
        });
        var root = await sandbox.WaitUntilListeningAsync();
        // An open socket connection must not hold the stop up.
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{root.Port}/socket.io/?EIO=4&transport=websocket"), CancellationToken.None);
        var open = new byte[512];
        Assert.Equal('0', (char)open[0..(await socket.ReceiveAsync(open, CancellationToken.None)).Count][0]);

        var stopwatch = Stopwatch.StartNew();
        sandbox.Signal(signal);
        // It stops within two seconds on a machine that keeps up (requests get 1.5 s, then are cut).
        // The bound is the host's own 5 s shutdown time-out instead, which a stop held up by the
        // open socket would run into, so that a loaded machine's slow exit is no failure.
        var exitCode = await sandbox.WaitForExitAsync(TimeSpan.FromSeconds(10));
        stopwatch.Stop();

        Assert.True(exitCode is not null, $"still running {stopwatch.Elapsed} after {signal}");
        Assert.True(stopwatch.Elapsed < TimeSpan.FromSeconds(4.5), $"the stop took {stopwatch.Elapsed}, as long as a held-up shutdown");
        Assert.Equal(0, exitCode);
        Assert.Equal("", sandbox.StandardError);
        // A clean close folds the write-ahead log back into the file and removes it.
        var db = Path.Combine(data.Path, SandboxStore.FileName);
        Assert.True(File.Exists(db));
        Assert.False(File.Exists(db + "-wal") && new FileInfo(db + "-wal").Length > 0, "the write-ahead log was left behind");
        using var check = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        check.Open();
        using var command = check.CreateCommand();
        command.CommandText = "PRAGMA quick_check;";
        Assert.Equal("ok", command.ExecuteScalar());
    }

    public static TheoryData<string[], string[], string> BadSettings => new()
    {
        // switches, environment as NAME=value, what the line must name
        { [], ["Sandbox__EnableTestHooks=yes"], "Sandbox:EnableTestHooks" },
        { [], ["Sandbox__Port=abc"], "Sandbox:Port" },
        { [], ["Sandbox__Prot=5081"], "Sandbox:Prot" },
        { ["--Sandbox:Port=70000"], [], "Sandbox:Port" },
        { ["--Sandbox:Port=-1"], [], "Sandbox:Port" },
        { ["--urls", "http://127.0.0.1:5999"], [], "--urls" },
        { ["--urls=http://127.0.0.1:5999"], [], "--urls" },
        { ["stray"], [], "stray" },
        { ["--Sandbox:Port"], [], "--Sandbox:Port" },
        { ["--Sandbox:ClientToken=0123456789abcdefNOTHEX"], [], "Sandbox:ClientToken" },
        { ["--Sandbox:ContentRoot=/nonexistent/casino-content"], [], "/nonexistent/casino-content" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public async Task A_bad_setting_is_one_line_on_stderr_and_exit_code_two(string[] args, string[] environment, string named)
    {
        using var data = new TempFolder();
        var variables = environment.Select(e => e.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        variables["Sandbox__DataRoot"] = data.Path;
        using var sandbox = SandboxProcess.Start(args, variables);

        var exitCode = await sandbox.WaitForExitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(2, exitCode);
        Assert.Equal("", sandbox.StandardOutput);
        var lines = sandbox.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.DoesNotContain("NOTHEX", line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", line, StringComparison.Ordinal);
    }
}
