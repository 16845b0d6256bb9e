using System.Runtime.InteropServices;

namespace IronRails.Engine;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game the way closing the window does: the frame in
/// progress finishes, the quit handlers save, and the process exits. A second signal while
/// that runs ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int received;

    /// <summary>The signal that asked for the quit, if one did.</summary>
    public static PosixSignal? quitSignal { get; private set; }

    /// <summary>A handler that is not registered with the system (tests deliver signals to it).</summary>
    public static QuitSignals CreateDetached() => new();

    public static QuitSignals Install()
    {
        var signals = new QuitSignals();
        if (OperatingSystem.IsWindows())
        {
            signals.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, signals.Handle));
            return signals;
        }
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
        }
        return signals;
    }

    private void Handle(PosixSignalContext context) => context.Cancel = Receive(context.Signal);

    /// <summary>
    /// What a signal does: the first asks for an orderly quit (true: the system's default action
    /// is held back); any later one returns false, so the system ends the process at once.
    /// </summary>
    public bool Receive(PosixSignal signal)
    {
        if (Interlocked.Increment(ref received) > 1)
        {
            return false;
        }
        quitSignal = signal;
        Log.Info($"{Name(signal)} received: saving and quitting (a second one quits at once)");
        Application.Quit();
        return true;
    }

    public static string Name(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(),
    };

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
        registrations.Clear();
    }
}
