using System.Runtime.InteropServices;

namespace Game;

/// <summary>
/// SIGINT (Ctrl+C), SIGTERM (a service stop, a shutdown) and SIGHUP (a logout, a closed terminal)
/// ask the game to quit as closing the window does, so that the quit hooks run, the store is written
/// and its log folded back, and the window's size is kept. A second signal ends the process at once,
/// for a quit that hangs.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    static readonly PosixSignal[] Handled = { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP };
    readonly List<PosixSignalRegistration> registrations = new();
    volatile bool received;

    QuitSignals()
    {
        foreach (var signal in Handled) registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    public static QuitSignals Install() => new();

    /// <summary>True once a quit signal has come; the frame loop quits at its next frame.</summary>
    public bool Received => received;

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = !received;
        received = true;
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
    }
}
