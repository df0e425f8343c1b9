/*
 * Checks the log sinks, the redactor and the process-wide log. LogSinkTests mostly writes to sinks
 * directly and reads back what they stored; ProcessSinkTests goes through the static Log, whose
 * sinks are shared by the whole process. TextOf strips a file or console line to its text and
 * fails on a malformed one, so tests that use it check the line format as well. Both classes give
 * each test its own temporary folder and log capture and dispose of them afterwards.
 */
using System.Text.RegularExpressions;
using Casino.Engine.Diagnostics;

namespace Casino.Engine.Tests.Diagnostics;

public sealed partial class LogSinkTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// Level names fill five characters, so INFO and WARN carry a trailing space before the
    /// separating one. Time stamps have milliseconds and end in Z.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}Z (INFO |WARN |ERROR) (?<text>.*)$")]
    private static partial Regex LineShape();

    /// <summary>The text of a file or console sink's line, after its time stamp and level.</summary>
    internal static string TextOf(string fileLine)
    {
        var m = LineShape().Match(fileLine);
        Assert.True(m.Success, "malformed log line: " + fileLine);
        return m.Groups["text"].Value;
    }

    [Fact]
    public void The_memory_sink_keeps_levels_and_clears()
    {
        var sink = new MemoryLogSink();
        sink.Write(LogLevel.Info, "a");
        sink.Write(LogLevel.Error, "b");
        Assert.Equal([(LogLevel.Info, "a"), (LogLevel.Error, "b")], sink.Lines);
        sink.Clear();
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void Registered_secrets_are_masked_by_every_sink()
    {
        const string session = "session-9f8e7d6c5b4a";
        // The secret is registered once, with the static redactor and not with a sink, and all
        // three sinks below have to mask it.
        LogRedactor.AddSecret(session);
        var path = _temp.File("logs/casino.log");
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        // The inner block closes the file before it is read back.
        using (var file = new RollingFileLogSink(path))
        {
            var console = new ConsoleLogSink(stdout, stderr);
            foreach (ILogSink sink in new ILogSink[] { file, console, _log.Sink })
            {
                sink.Write(LogLevel.Info, $"posted token={session}&again={session}");
                sink.Write(LogLevel.Error, $"failed for {session}");
            }
        }

        Assert.Equal("posted token=***&again=***", _log.Lines[0].Line);
        Assert.Equal("failed for ***", _log.Lines[1].Line);
        var fileText = File.ReadAllText(path);
        Assert.DoesNotContain(session, fileText, StringComparison.Ordinal);
        Assert.Equal(["posted token=***&again=***", "failed for ***"], File.ReadAllLines(path).Select(TextOf));
        Assert.Equal("posted token=***&again=***", TextOf(stdout.ToString().TrimEnd('\n')));
        Assert.Equal("failed for ***", TextOf(stderr.ToString().TrimEnd('\n')));
    }

    [Fact]
    public void The_longest_secret_wins_short_values_are_not_registered_and_removal_works()
    {
        // The shorter secret is a prefix of the longer one. Masking it first would turn the longer
        // value into "***-2222-3333" and leak its tail, so the longest match has to be replaced
        // first.
        LogRedactor.AddSecret("abcd-1111");
        LogRedactor.AddSecret("abcd-1111-2222-3333");
        // Too short, empty and null values are ignored without an exception; masking "xy" would
        // garble ordinary text.
        LogRedactor.AddSecret("xy");
        LogRedactor.AddSecret("");
        LogRedactor.AddSecret(null);

        Assert.Equal("[***] [***]", LogRedactor.Redact("[abcd-1111-2222-3333] [abcd-1111]"));
        Assert.Equal("xy stays", LogRedactor.Redact("xy stays"));

        LogRedactor.RemoveSecret("abcd-1111");
        Assert.Equal("abcd-1111 ***", LogRedactor.Redact("abcd-1111 abcd-1111-2222-3333"));
        // The redactor's list is static, so a secret left behind would go on masking text in other
        // tests.
        LogRedactor.RemoveSecret("abcd-1111-2222-3333");
    }

    [Fact]
    public void The_console_sink_sends_errors_to_stderr_and_the_rest_to_stdout()
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var sink = new ConsoleLogSink(stdout, stderr);
        sink.Write(LogLevel.Info, "hello");
        sink.Write(LogLevel.Warning, "careful");
        sink.Write(LogLevel.Error, "broken");

        var outLines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["hello", "careful"], outLines.Select(TextOf));
        // Two spaces follow WARN: one pads the level to five characters and one separates it from
        // the text.
        Assert.Contains(" WARN  careful", outLines[1], StringComparison.Ordinal);
        Assert.Equal("broken", TextOf(stderr.ToString().TrimEnd('\n')));
        Assert.Contains(" ERROR broken", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Line_breaks_inside_a_line_cannot_forge_entries()
    {
        // The message carries a complete imitation of a log entry after its line break. It must
        // stay on one physical line, with the breaks written out as the characters \n and \r.
        var path = _temp.File("casino.log");
        using (var sink = new RollingFileLogSink(path))
            sink.Write(LogLevel.Info, "server says: ok\n2020-01-01T00:00:00.000Z ERROR fake\r\nend");

        var line = Assert.Single(File.ReadAllLines(path));
        Assert.Equal("server says: ok\\n2020-01-01T00:00:00.000Z ERROR fake\\r\\nend", TextOf(line));
    }

    /// <summary>
    /// GetUnixFileMode, used at the end, is not supported on Windows; the attribute declares that
    /// to the platform analyzer.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_file_rolls_at_its_size_limit_and_keeps_the_newest_files()
    {
        var path = _temp.File("logs/casino.log");
        const long max = 400;
        // A line takes about 71 bytes: 31 for the time stamp and level, 39 for the text and a line
        // end. So five fit under 400 bytes, and the live file plus two rolled ones can hold at
        // most 15 of the 40 lines.
        using (var sink = new RollingFileLogSink(path, maxBytes: max, keep: 2))
        {
            for (int i = 0; i < 40; i++) sink.Write(LogLevel.Info, $"line {i:D3} " + new string('x', 30));
        }

        Assert.Equal(_temp.File("logs/casino.1.log"), new RollingFileLogSink(path).RolledPath(1));
        // Listed from oldest to newest: a higher number means an older file, and the one without a
        // number is still being written.
        var files = new[] { "logs/casino.2.log", "logs/casino.1.log", "logs/casino.log" }.Select(_temp.File).ToArray();
        Assert.All(files, f => Assert.True(new FileInfo(f).Length is > 0 and <= max, f));
        Assert.False(File.Exists(_temp.File("logs/casino.3.log")));

        // Oldest to newest across the files, with no gap, ending at the last line written.
        var numbers = files.SelectMany(File.ReadAllLines).Select(l => int.Parse(TextOf(l)[5..8], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(39, numbers[^1]);
        // Comparing with an unbroken range shows in one go that no line is missing, repeated or
        // out of order across the file borders.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        Assert.True(numbers[0] > 0, "the oldest lines were dropped");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void Lines_from_many_threads_arrive_whole_and_none_is_lost()
    {
        var path = _temp.File("casino.log");
        const int threads = 8, perThread = 400;
        // 3200 lines come to about 120 KB, so a 16 KB limit forces several rolls while threads are
        // writing. Keeping up to 1000 files means none is dropped, so a missing line can only be a
        // lost one.
        using (var sink = new RollingFileLogSink(path, maxBytes: 16 * 1024, keep: 1000))
        {
            Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
            {
                for (int i = 0; i < perThread; i++) sink.Write(LogLevel.Warning, $"t{t}-{i}");
            });
        }

        // This pattern takes in the live file and the rolled ones, while "casino.*.log" below
        // matches only rolled ones. TextOf rejects a line that was torn by another thread.
        var all = Directory.GetFiles(_temp.Path, "casino*.log").SelectMany(File.ReadAllLines).Select(TextOf).ToArray();
        Assert.Equal(threads * perThread, all.Length);
        // Every text is unique, so the total finds lost lines and the distinct count finds
        // duplicated ones.
        Assert.Equal(threads * perThread, all.Distinct().Count());
        Assert.True(Directory.GetFiles(_temp.Path, "casino.*.log").Length > 1, "the test should have rolled");
    }
}

/// <summary>Sinks registered with the process log hear every test's lines: these run alone.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class ProcessSinkTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls;
        public void Write(LogLevel level, string line)
        {
            // Counted before the throw, so a sink that was dropped after its first failure would
            // show 1 instead of 2.
            Calls++;
            throw new IOException("disk gone");
        }
    }

    [Fact]
    public void A_throwing_sink_neither_reaches_the_caller_nor_stops_the_other_sinks()
    {
        var thrower = new ThrowingSink();
        Log.AddSink(thrower);
        var after = new MemoryLogSink();
        Log.AddSink(after);
        try
        {
            Log.Error("first");
            Log.Warning("second");
        }
        finally
        {
            // Removal is in a finally block because the log is static: a sink left behind by a
            // failed assertion or exception would go on hearing later tests.
            Log.RemoveSink(thrower);
            Log.RemoveSink(after);
        }
        Assert.Equal(2, thrower.Calls);
        Assert.Equal([(LogLevel.Error, "first"), (LogLevel.Warning, "second")], after.Lines);
        // The capture listens to the same process log, and an exact count holds only while no
        // other test is logging.
        Assert.Equal(2, _log.Lines.Count);
    }

    [Fact]
    public void The_file_sink_goes_through_the_process_log()
    {
        var path = _temp.File("casino.log");
        using var sink = new RollingFileLogSink(path);
        Log.AddSink(sink);
        try
        {
            Log.Info("through the log");
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        // Read while the sink is still open, so the line must have reached the file by the time
        // Log.Info returned, and the file must allow other readers.
        Assert.Equal("through the log", LogSinkTests.TextOf(Assert.Single(File.ReadAllLines(path))));
    }
}
