using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Casino.Engine.Platform;

/// <summary>
/// Runs desktop helper programs (clipboard, browser, file dialog). Arguments always go through
/// <see cref="ProcessStartInfo.ArgumentList"/>, never through a shell, so no text from outside
/// can change what runs.
/// </summary>
internal static class ExternalTool
{
    internal readonly record struct Result(int ExitCode, string Output);

    /// <summary>The full path of an executable named <paramref name="name"/> on PATH, or null.</summary>
    public static string? Find(string name, Func<string, string?> environment)
    {
        var path = environment("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir)) continue; // a relative PATH entry would resolve against the working folder
            var candidate = Path.Combine(dir, name);
            try
            {
                if (!File.Exists(candidate)) continue;
                if (OperatingSystem.IsWindows()) return candidate;
                const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
                if ((File.GetUnixFileMode(candidate) & anyExecute) != 0) return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // unreadable folder entry: keep looking
            }
        }
        return null;
    }

    private static ProcessStartInfo StartInfo(string exe, IEnumerable<string> args, bool redirectOutput, bool redirectInput)
    {
        var psi = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = redirectOutput,
            RedirectStandardError = redirectOutput,
            RedirectStandardInput = redirectInput,
            CreateNoWindow = true,
        };
        if (redirectOutput) psi.StandardOutputEncoding = new UTF8Encoding(false);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>
    /// Runs a program to completion and returns its exit code and standard output; null when it
    /// cannot start or exceeds <paramref name="timeout"/> (then it is killed).
    /// </summary>
    public static Result? Run(string exe, IEnumerable<string> args, TimeSpan timeout)
    {
        try
        {
            using var process = Process.Start(StartInfo(exe, args, redirectOutput: true, redirectInput: true));
            if (process is null) return null;
            process.StandardInput.Close();
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginErrorReadLine();
            string output = "";
            var reader = new Thread(() =>
            {
                try { output = process.StandardOutput.ReadToEnd(); }
                catch (IOException) { /* the process went away */ }
            }) { IsBackground = true, Name = "tool output" };
            reader.Start();
            if (!process.WaitForExit(timeout))
            {
                Kill(process);
                return null;
            }
            // A child that inherited the pipe may keep it open; do not wait for it forever.
            if (!reader.Join(timeout)) return null;
            return new Result(process.ExitCode, output);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Runs a program that reads <paramref name="input"/> from standard input. Its output is not
    /// captured: clipboard tools leave a child behind to serve the selection, and that child would
    /// keep a captured pipe open for as long as it lives.
    /// </summary>
    public static int? RunWithInput(string exe, IEnumerable<string> args, string input, TimeSpan timeout)
    {
        try
        {
            using var process = Process.Start(StartInfo(exe, args, redirectOutput: false, redirectInput: true));
            if (process is null) return null;
            using (var stdin = new StreamWriter(process.StandardInput.BaseStream, new UTF8Encoding(false)))
                stdin.Write(input);
            if (!process.WaitForExit(timeout))
            {
                Kill(process);
                return null;
            }
            return process.ExitCode;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Runs a program without waiting long: the result completes when it exits.</summary>
    public static async Task<Result?> RunAsync(string exe, IEnumerable<string> args, TimeSpan timeout, bool captureOutput)
    {
        Process? process = null;
        try
        {
            process = Process.Start(StartInfo(exe, args, redirectOutput: captureOutput, redirectInput: false));
            if (process is null) return null;
            var stdout = captureOutput ? process.StandardOutput.ReadToEndAsync() : Task.FromResult("");
            var stderr = captureOutput ? process.StandardError.ReadToEndAsync() : Task.FromResult("");
            using var cts = new CancellationTokenSource(timeout);
            try
            {
                await process.WaitForExitAsync(cts.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                Kill(process);
                return null;
            }
            var output = await stdout.ConfigureAwait(false);
            await stderr.ConfigureAwait(false);
            return new Result(process.ExitCode, output);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
        finally
        {
            process?.Dispose();
        }
    }

    private static void Kill(Process process)
    {
        try { process.Kill(entireProcessTree: true); }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception) { /* already gone */ }
    }
}
