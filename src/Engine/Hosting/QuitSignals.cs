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

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1)
        {
            // The second signal: let the system end the process now.
            context.Cancel = false;
            return;
        }
        context.Cancel = true;
        quitSignal = context.Signal;
        Log.Info($"{Name(context.Signal)} received: saving and quitting (a second one quits at once)");
        Application.Quit();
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
