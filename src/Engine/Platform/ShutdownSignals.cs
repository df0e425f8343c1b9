using System.Runtime.InteropServices;
using Casino.Engine.Diagnostics;

namespace Casino.Engine.Platform;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) end the program the way closing its window does: the first one is
/// taken from the runtime (which would otherwise end the process at once) and turned into a close
/// request, so the run loop ends, preferences are saved and the sandbox and sockets stop. A second
/// signal, for a program that does not get to close, is left to the runtime.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly Action _requestClose;
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    /// <param name="requestClose">Asks the run loop to end; called on the signal's thread.</param>
    /// <param name="listen">False for tests: nothing is registered, <see cref="Handle"/> is called by hand.</param>
    public ShutdownSignals(Action requestClose, bool listen = true)
    {
        ArgumentNullException.ThrowIfNull(requestClose);
        _requestClose = requestClose;
        _registrations = listen
            ? [PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle), PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle)]
            : [];
    }

    /// <summary>Signals received so far.</summary>
    public int Received => Volatile.Read(ref _received);

    /// <summary>What a signal does: the first asks to close and keeps the process alive, later ones are left to the runtime.</summary>
    public void Handle(PosixSignalContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        Log.Info("Received " + context.Signal + ": closing");
        _requestClose();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
