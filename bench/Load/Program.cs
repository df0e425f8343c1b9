/*
 * Parses the options, starts one sandbox and runs the chosen scenarios against it one after
 * another, since they share that process, one HttpClient, one LoadRun and one LoadReport. Main
 * first warms the sandbox up to fix the idle memory figure, then checks after each scenario that
 * the process still answers, and finally asks it to stop. A signal handler shares the sandbox
 * variable and the stop token with Main, so an interrupt can kill the child while a scenario is
 * still awaiting it. The report is printed only after the sandbox has been disposed, and its
 * failure count decides the exit code.
 */
using System.Diagnostics;
using System.Net;
using System.Runtime.InteropServices;

namespace Casino.Load;

/// <summary>
/// Load and fault runner: starts the built sandbox as a child process on 127.0.0.1 and drives it
/// from outside over HTTP and websockets, scenario by scenario, printing figures and checks.
/// Exit code 0 when every check passed, 1 when one failed, 2 when the run could not be made.
/// </summary>
internal static class Program
{
    private const string Usage = """
        usage: Load [--full] [--only name,name] [--list] [--sandbox path/to/Sandbox.dll]
          (default)  the short run for CI: under a minute
          --full     the figures: 2000 x 1 MB events, 5000 idle connections, ping time-outs waited for
        """;

    /// <summary>
    /// The order here is the order of the run: --only filters this sequence, so the order of names
    /// on the command line has no effect.
    /// </summary>
    private static IEnumerable<Scenario> Scenarios =>
        [.. SocketScenarios.All, .. HttpScenarios.All, .. LedgerScenarios.All, .. AccountScenarios.All];

    /// <summary>
    /// Arguments, scenario names and the sandbox path are checked before anything is started, so a
    /// wrong command line returns 2 without leaving a process or folder behind.
    /// </summary>
    private static async Task<int> Main(string[] args)
    {
        var profile = LoadProfile.Short;
        string? dll = null;
        HashSet<string>? only = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--full": profile = LoadProfile.Full; break;
                case "--short": profile = LoadProfile.Short; break;
                // The guard needs a following argument, and ++i consumes it. When --sandbox comes
                // last, the case does not match and falls to default, which prints the usage and
                // returns 2.
                case "--sandbox" when i + 1 < args.Length: dll = args[++i]; break;
                // The set drops duplicates and empty entries, so "a, b,,a" gives two names. The
                // count comparison after the loop depends on that.
                case "--only" when i + 1 < args.Length: only = [.. args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)]; break;
                case "--list":
                    foreach (var s in Scenarios)
                        Console.WriteLine($"{s.Name,-20} {s.About}");
                    return 0;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        var scenarios = Scenarios.Where(s => only is null || only.Contains(s.Name)).ToList();
        // Each known name selects one scenario, so a smaller count means at least one name matched
        // nothing. "ledger-debits,nope" selects 1 for 2 names and is refused. Names are
        // case-sensitive.
        if (only is not null && scenarios.Count != only.Count)
        {
            Console.Error.WriteLine("Unknown scenario in --only; --list shows them.");
            return 2;
        }
        // FindSandbox returns null without a repository, but otherwise a path it has not checked,
        // hence both tests on the next line.
        dll ??= FindSandbox();
        if (dll is null || !File.Exists(dll))
        {
            Console.Error.WriteLine($"Sandbox.dll not found ({dll ?? "no repository above " + AppContext.BaseDirectory}); build the solution or pass --sandbox.");
            return 2;
        }

        using var stop = new CancellationTokenSource();
        // Stays null until StartAsync has returned, hence the null-conditional calls in the
        // handlers. A signal during start-up works through the stop token instead, and StartAsync
        // then disposes its own child. Volatile access is used because the handlers run on other
        // threads.
        SandboxProcess? sandbox = null;
        // Ctrl+C or SIGTERM ends the run; the sandbox goes with it, killed by its pid.
        void Interrupt(PosixSignalContext context)
        {
            // Suppresses the default termination, so Main unwinds through its finally block and
            // the temporary folders are removed.
            context.Cancel = true;
            Console.Error.WriteLine($"{context.Signal}: stopping.");
            Volatile.Read(ref sandbox)?.KillNow();
            stop.Cancel();
        }
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Interrupt);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Interrupt);
        // Covers exits that do not pass through the finally block. After a normal disposal KillNow
        // finds no process and swallows the InvalidOperationException.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Volatile.Read(ref sandbox)?.KillNow();

        var report = new LoadReport();
        var clock = Stopwatch.StartNew();
        try
        {
            Volatile.Write(ref sandbox, await SandboxProcess.StartAsync(dll, stop.Token));
            Console.WriteLine($"load ({profile.Name}): sandbox pid {sandbox!.Pid} on {sandbox.BaseAddress} from {dll}");
            using var http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromSeconds(30) })
            {
                Timeout = TimeSpan.FromSeconds(120),
            };
            var run = new LoadRun(sandbox, profile, http, report);
            // Must come before the first scenario, because it sets run.IdleRss and takes the cost
            // of first use out of the scenarios' own figures.
            await WarmUpAsync(run, stop.Token);
            foreach (var scenario in scenarios)
            {
                report.Begin(scenario);
                var started = clock.Elapsed;
                // The counters run for the life of the sandbox, so the scenario's share is a
                // difference: 1,000 lines before and 1,200 after give 200. Output is read
                // asynchronously, so a line that arrives late counts towards the next scenario.
                var logBefore = sandbox.Log;
                try
                {
                    await scenario.Body(run, stop.Token);
                }
                catch (Exception ex) when (ex is not OperationCanceledException || !stop.IsCancellationRequested)
                {
                    // An HttpClient time-out is also an OperationCanceledException, but without a
                    // stop request it lands here as a failed check, and the run goes on to the
                    // next scenario if the sandbox is alive.
                    run.Check("ran to the end", false, ex.GetType().Name + ": " + ex.Message);
                }
                // An interrupt kills the sandbox first: what the scenario saw after that is no finding.
                stop.Token.ThrowIfCancellationRequested();
                var log = sandbox.Log - logBefore;
                run.Figure("sandbox log lines / warn / error", $"{Units.N(log.Lines)} / {Units.N(log.Warnings)} / {Units.N(log.Errors)}");
                run.Figure("took", Units.Seconds(clock.Elapsed - started));
                // Later scenarios need the same process, so they are skipped once it stops
                // answering. ShutdownAsync still runs and reports what is left.
                if (!await AliveAsync(run, stop.Token))
                    break;
            }
            // A signal during the ping can make the killed sandbox look crashed and break the
            // loop. Throwing here makes that an interrupted run with code 2, not a finding.
            stop.Token.ThrowIfCancellationRequested();
            await ShutdownAsync(run);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            Console.Error.WriteLine("Interrupted.");
            return 2;
        }
        catch (Exception ex)
        {
            // Start-up, warm-up or the runner itself failed: no figures to trust.
            Console.Error.WriteLine("The run could not be made: " + ex);
            return 2;
        }
        finally
        {
            if (sandbox is not null)
                await sandbox.DisposeAsync();
        }

        Console.WriteLine();
        foreach (var failure in report.Failures)
            Console.WriteLine("FAILED " + failure);
        Console.WriteLine($"load ({profile.Name}): {report.Passed} checks passed, {report.Failed} failed in {Units.Seconds(clock.Elapsed)}");
        return report.Failed == 0 ? 0 : 1;
    }

    /// <summary>Touches every path once so that idle memory includes what start-up and first use cost.</summary>
    private static async Task WarmUpAsync(LoadRun run, CancellationToken ct)
    {
        var (clients, _) = await SocketScenarios.OpenManyAsync(run, 20, answerPings: true, ct);
        foreach (var client in clients)
        {
            // In Socket.IO framing, 4 marks a message and 2 an event, so this sends the event
            // "warm" with the argument 1.
            await client.SendAsync("42[\"warm\",1]", ct);
            await client.FenceAsync(LoadRun.Wait, ct);
        }
        await SocketScenarios.CloseManyAsync(clients);
        for (var i = 0; i < 20; i++)
            await LedgerScenarios.NewUserAsync(run, [("wallet", "1")], ct);
        // Let start-up work (JIT, timers) finish before the idle figure is taken.
        await Task.Delay(TimeSpan.FromSeconds(2), ct);
        // The only place the idle baseline is set, taken after the sockets are closed and the
        // delay has passed.
        run.IdleRss = run.Rss();
        var memory = run.Sandbox.Memory();
        Console.WriteLine($"idle: RSS {Units.Mb(run.IdleRss)}, peak so far {Units.Mb(memory?.Peak ?? 0)}, {run.Sandbox.OpenFiles()} file handles");
    }

    /// <summary>The crash check after every scenario: the process is there and answers a ping.</summary>
    private static async Task<bool> AliveAsync(LoadRun run, CancellationToken ct)
    {
        var ok = false;
        string detail;
        if (run.Sandbox.HasExited)
        {
            detail = $"the process exited with code {run.Sandbox.ExitCode}: {string.Join(" | ", run.Sandbox.RecentLines)}";
        }
        else
        {
            try
            {
                // Links the interrupt to a time limit of its own, so a hung sandbox is noticed
                // after LoadRun.Wait and not after the client's 120 seconds.
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
                limit.CancelAfter(LoadRun.Wait);
                using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(run.Sandbox.BaseAddress, "api/User/ping"))
                {
                    Content = new FormUrlEncodedContent([]),
                };
                request.Headers.TryAddWithoutValidation("Token", run.Sandbox.ClientToken);
                using var response = await run.Http.SendAsync(request, limit.Token);
                ok = response.StatusCode == HttpStatusCode.OK;
                detail = $"ping answers {(int)response.StatusCode}";
            }
            catch (Exception ex) when (SocketScenarios.IsConnectionFault(ex, ct))
            {
                detail = "ping failed: " + ex.GetType().Name;
            }
        }
        // Adds a check only on failure, so a healthy sandbox does not raise the number of passed
        // checks. HasExited is read again because the process can die just after answering.
        if (!ok || run.Sandbox.HasExited)
            run.Check("sandbox alive", false, detail);
        return ok;
    }

    /// <summary>Figures for the end of the run: lifetime peak, log volume, and whether SIGTERM stops the sandbox.</summary>
    private static async Task ShutdownAsync(LoadRun run)
    {
        Console.WriteLine();
        Console.WriteLine("== end");
        // Has to be read before SIGTERM: the figures come from /proc, which has no entry for the
        // process once it has gone.
        var memory = run.Sandbox.Memory();
        var log = run.Sandbox.Log;
        run.Figure("RSS now / lifetime peak (VmHWM)", $"{Units.Mb(memory?.Rss ?? 0)} / {Units.Mb(memory?.Peak ?? 0)}");
        run.Figure("sandbox log", $"{Units.N(log.Lines)} lines, {Units.N(log.Bytes)} bytes, {Units.N(log.Warnings)} warnings, {Units.N(log.Errors)} errors");
        foreach (var (count, example) in run.Sandbox.Problems.Take(20))
            run.Figure("  x" + Units.N(count), example);
        var clock = Stopwatch.StartNew();
        // Returns true at once if the process had already exited, as after a crash. On false, the
        // kill itself happens in DisposeAsync, called from Main's finally block.
        var stopped = await run.Sandbox.TerminateAsync(TimeSpan.FromSeconds(5));
        run.Figure("SIGTERM", stopped
            ? $"stopped in {Units.Seconds(clock.Elapsed)}, exit code {run.Sandbox.ExitCode}"
            : "still running after 5.0 s: killed by pid");
    }

    /// <summary>src/Sandbox/bin/&lt;this build's configuration&gt;/net10.0/Sandbox.dll of the repository this runner was built in.</summary>
    private static string? FindSandbox()
    {
        // Takes configuration and framework from the runner's own output folder: from
        // bin/Debug/net10.0 it gets Debug and net10.0. Both projects must therefore be built
        // alike, as no other combination is tried.
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = here.Parent?.Name ?? "Release";
        var framework = here.Name;
        for (var dir = here; dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Casino.slnx")))
                return Path.Combine(dir.FullName, "src", "Sandbox", "bin", configuration, framework, "Sandbox.dll");
        }
        return null;
    }
}
