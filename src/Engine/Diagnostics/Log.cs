namespace Casino.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>A place log lines go to: the console, a rolling file, a test's capture.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>
/// The one log of the process. Lines go to every registered sink; a sink that throws is dropped
/// from that line, never from the caller.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        foreach (var sink in Volatile.Read(ref _sinks))
        {
            try { sink.Write(level, line); }
            catch (Exception) { /* a broken sink must not take the caller down */ }
        }
    }
}
