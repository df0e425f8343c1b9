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

    // Listeners of one flow of work: what it writes, and what the work it starts writes (awaits,
    // tasks, timers and threads carry the flow), is heard there and nowhere else.
    private static readonly AsyncLocal<Listener[]?> FlowListeners = new();

    /// <summary>
    /// Lets <paramref name="sink"/> hear the lines written by the calling flow of work and the work it
    /// starts, until disposed: a test's capture that lines of tests running beside it never reach.
    /// </summary>
    public static IDisposable Listen(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var listener = new Listener(sink);
        FlowListeners.Value = [.. FlowListeners.Value ?? [], listener];
        return listener;
    }

    public static void Write(LogLevel level, string line)
    {
        foreach (var sink in Volatile.Read(ref _sinks)) Send(sink, level, line);
        if (FlowListeners.Value is { } listeners)
        {
            foreach (var listener in listeners)
                if (!listener.Closed) Send(listener.Sink, level, line);
        }
    }

    private static void Send(ILogSink sink, LogLevel level, string line)
    {
        try { sink.Write(level, line); }
        catch (Exception) { /* a broken sink must not take the caller down */ }
    }

    private sealed class Listener(ILogSink sink) : IDisposable
    {
        public ILogSink Sink => sink;

        // The flow that added it may end elsewhere: closing is a flag every copy of the flow sees.
        public bool Closed => Volatile.Read(ref _closed);

        private bool _closed;

        public void Dispose() => Volatile.Write(ref _closed, true);
    }
}
