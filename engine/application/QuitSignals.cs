using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Turns the termination signals (SIGTERM from a shutdown or `kill`, SIGHUP from a closed terminal or a logout,
/// SIGINT from Ctrl+C) into an ordinary quit: the running engine is asked to quit after its frame, so the quit
/// moment, the saves and the log lines happen as for a normal quit. A second signal while the first is still being
/// handled ends the process the default way. The process then exits with the conventional 128 + signal number.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();
    readonly Action _onSignal;
    volatile int _received;

    QuitSignals(Action onSignal) => _onSignal = onSignal;

    /// <summary>The number of the first signal received (1 SIGHUP, 2 SIGINT, 15 SIGTERM); 0 while none came.</summary>
    public int Received => _received;

    /// <summary>The exit code a program ended by the signal gives: 128 + its number; null while none came.</summary>
    public int? ExitCode => _received == 0 ? null : 128 + _received;

    /// <summary>Listens until disposed; <paramref name="onSignal"/> runs on the signal's thread (by default: quit the running engine).</summary>
    public static QuitSignals Listen(Action? onSignal = null)
    {
        var signals = new QuitSignals(onSignal ?? (static () => Runtime.CurrentOrNull?.RequestQuit()));
        foreach (var (signal, number) in new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGHUP, 1), (PosixSignal.SIGINT, 2) })
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, context => signals.Handle(context, number))); }
            catch (PlatformNotSupportedException) { /* SIGHUP has no meaning on Windows */ }
        }
        return signals;
    }

    void Handle(PosixSignalContext context, int number)
    {
        if (Interlocked.CompareExchange(ref _received, number, 0) != 0) return; // the default ending
        context.Cancel = true;
        Log.Info("Signal {0} received: saving and quitting.", context.Signal);
        _onSignal();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
