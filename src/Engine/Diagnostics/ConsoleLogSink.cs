namespace Casino.Engine.Diagnostics;

/// <summary>Writes to standard output; errors go to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _out;
    private readonly TextWriter? _error;

    /// <param name="stdout">Stand-in for standard output (tests); null = the console.</param>
    /// <param name="stderr">Stand-in for standard error (tests); null = the console.</param>
    public ConsoleLogSink(TextWriter? stdout = null, TextWriter? stderr = null)
    {
        _out = stdout;
        _error = stderr;
    }

    public void Write(LogLevel level, string line)
    {
        var text = LogFormat.Line(DateTime.UtcNow, level, line);
        // Console.Out and Console.Error are synchronised writers; read them per line so a test
        // harness that redirects the console still sees the output.
        var writer = level == LogLevel.Error ? _error ?? Console.Error : _out ?? Console.Out;
        writer.WriteLine(text);
    }
}
