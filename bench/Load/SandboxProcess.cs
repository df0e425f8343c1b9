using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Casino.Load;

/// <summary>
/// The built sandbox as a child process on a free loopback port, with a temporary data and
/// content folder and the test hooks on. Its output is read line by line and only counted: lines
/// by level, bytes, and the last few warnings and errors for the report. Disposing kills it by its
/// pid and removes the folders.
/// </summary>
internal sealed partial class SandboxProcess : IAsyncDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly DirectoryInfo _temp;
    private readonly Lock _gate = new();
    private readonly Queue<string> _recentLines = new();
    private readonly Dictionary<string, (int Count, string Example)> _problems = new(StringComparer.Ordinal);
    private long _lines, _bytes, _warnings, _errors;
    private int _disposed;

    private SandboxProcess(Process process, DirectoryInfo temp, int port, string clientToken, string dataRoot, string contentRoot)
    {
        _process = process;
        _temp = temp;
        Port = port;
        ClientToken = clientToken;
        DataRoot = dataRoot;
        ContentRoot = contentRoot;
        BaseAddress = new Uri(string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}/"));
        SocketAddress = new Uri(string.Create(CultureInfo.InvariantCulture, $"ws://127.0.0.1:{port}/socket.io/?EIO=4&transport=websocket"));
    }

    public int Pid => _process.Id;
    public int Port { get; }
    public string ClientToken { get; }
    public string DataRoot { get; }
    public string ContentRoot { get; }
    public Uri BaseAddress { get; }
    public Uri SocketAddress { get; }

    public bool HasExited => _process.HasExited;

    public int? ExitCode => _process.HasExited ? _process.ExitCode : null;

    /// <summary>Output counted so far: lines, bytes, warning lines and error (fail/crit) lines.</summary>
    public LogCount Log => new(Interlocked.Read(ref _lines), Interlocked.Read(ref _bytes),
        Interlocked.Read(ref _warnings), Interlocked.Read(ref _errors));

    /// <summary>The last lines of output, shortened, oldest first: what a process that died said last.</summary>
    public IReadOnlyList<string> RecentLines
    {
        get
        {
            lock (_gate)
                return [.. _recentLines];
        }
    }

    /// <summary>Warning and error lines grouped by kind (ids and numbers masked), most frequent first, with one example each.</summary>
    public IReadOnlyList<(int Count, string Example)> Problems
    {
        get
        {
            lock (_gate)
                return [.. _problems.Values.OrderByDescending(p => p.Count)];
        }
    }

    /// <summary>Starts the sandbox at <paramref name="dll"/> and waits until it answers a ping.</summary>
    public static async Task<SandboxProcess> StartAsync(string dll, CancellationToken ct)
    {
        var temp = Directory.CreateTempSubdirectory("casino-load-");
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(temp.FullName, "data")).FullName;
            var content = ContentProbe.Write(Path.Combine(temp.FullName, "content"));
            var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(64));
            var port = FreePort();
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
                WorkingDirectory = temp.FullName,
            };
            start.ArgumentList.Add(dll);
            // Settings by environment only: a sandbox that refuses unknown switches starts all the same.
            start.Environment["Sandbox__Port"] = port.ToString(CultureInfo.InvariantCulture);
            start.Environment["Sandbox__DataRoot"] = data;
            start.Environment["Sandbox__ContentRoot"] = content;
            start.Environment["Sandbox__EnableTestHooks"] = "true";
            start.Environment["Sandbox__ClientToken"] = token;
            var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
            var sandbox = new SandboxProcess(process, temp, port, token, data, content);
            process.OutputDataReceived += (_, e) => sandbox.Count(e.Data);
            process.ErrorDataReceived += (_, e) => sandbox.Count(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            try
            {
                await sandbox.WaitReadyAsync(ct);
            }
            catch
            {
                await sandbox.DisposeAsync();
                throw;
            }
            return sandbox;
        }
        catch
        {
            if (temp.Exists)
                temp.Delete(recursive: true);
            throw;
        }
    }

    /// <summary>VmRSS and VmHWM of the process in bytes, from /proc; null once it has gone.</summary>
    public (long Rss, long Peak)? Memory()
    {
        try
        {
            long rss = 0, peak = 0;
            foreach (var line in File.ReadLines(string.Create(CultureInfo.InvariantCulture, $"/proc/{Pid}/status")))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    rss = Kilobytes(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    peak = Kilobytes(line);
            }
            return rss == 0 ? null : (rss, peak);
        }
        catch (IOException)
        {
            return null;
        }

        static long Kilobytes(string line)
            => long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.None, CultureInfo.InvariantCulture) * 1024;
    }

    /// <summary>Open file handles of the process (sockets included).</summary>
    public int OpenFiles()
    {
        try
        {
            return Directory.GetFileSystemEntries(string.Create(CultureInfo.InvariantCulture, $"/proc/{Pid}/fd")).Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    /// <summary>
    /// Sends SIGTERM and waits up to <paramref name="wait"/> for the process to end. True when it did.
    /// The caller still disposes, which kills whatever is left.
    /// </summary>
    public async Task<bool> TerminateAsync(TimeSpan wait)
    {
        if (_process.HasExited)
            return true;
        const int SigTerm = 15;
        if (Kill(Pid, SigTerm) != 0)
            return _process.HasExited;
        using var limit = new CancellationTokenSource(wait);
        try
        {
            await _process.WaitForExitAsync(limit.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        KillNow();
        try
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            await _process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
        }
        _process.Dispose();
        try
        {
            _temp.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Kills the process by its pid now; safe from a signal handler and to call twice.</summary>
    public void KillNow()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    private async Task WaitReadyAsync(CancellationToken ct)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            ct.ThrowIfCancellationRequested();
            if (_process.HasExited)
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                    $"The sandbox exited during start-up with code {_process.ExitCode}: {string.Join(" | ", RecentLines)}"));
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(BaseAddress, "api/User/ping"));
                request.Headers.TryAddWithoutValidation("Token", ClientToken);
                request.Content = new FormUrlEncodedContent([]);
                using var response = await http.SendAsync(request, ct);
                if (response.StatusCode == HttpStatusCode.OK)
                    return;
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException) when (!ct.IsCancellationRequested)
            {
            }
            if (deadline.Elapsed > StartTimeout)
                throw new TimeoutException("The sandbox did not answer a ping within a minute.");
            await Task.Delay(100, ct);
        }
    }

    private void Count(string? line)
    {
        if (line is null)
            return;
        Interlocked.Increment(ref _lines);
        Interlocked.Add(ref _bytes, Encoding.UTF8.GetByteCount(line) + 1);
        var shortened = line.Length > 400 ? line[..400] + "…" : line;
        var warning = line.StartsWith("warn:", StringComparison.Ordinal);
        var error = line.StartsWith("fail:", StringComparison.Ordinal) || line.StartsWith("crit:", StringComparison.Ordinal)
            || line.StartsWith("Unhandled exception", StringComparison.Ordinal);
        if (warning || error)
            Interlocked.Increment(ref error ? ref _errors : ref _warnings);
        lock (_gate)
        {
            _recentLines.Enqueue(shortened);
            while (_recentLines.Count > 8)
                _recentLines.Dequeue();
            if (warning || error)
            {
                var kind = Masked().Replace(line.Length > 120 ? line[..120] : line, "#");
                _problems[kind] = _problems.TryGetValue(kind, out var seen) ? (seen.Count + 1, seen.Example) : (1, shortened);
            }
        }
    }

    /// <summary>Connection ids (20 URL-safe characters), temp paths and numbers: what differs between lines of one kind.</summary>
    [GeneratedRegex(@"[A-Za-z0-9_-]{20}|/tmp/\S+|\d+")]
    private static partial Regex Masked();

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}

internal readonly record struct LogCount(long Lines, long Bytes, long Warnings, long Errors)
{
    public static LogCount operator -(LogCount a, LogCount b)
        => new(a.Lines - b.Lines, a.Bytes - b.Bytes, a.Warnings - b.Warnings, a.Errors - b.Errors);
}
