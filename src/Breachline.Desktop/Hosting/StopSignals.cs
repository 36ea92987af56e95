using System.Runtime.InteropServices;

namespace Breachline.Desktop.Hosting;

/// <summary>
/// Ctrl+C, a terminal closing and the system's "please stop" end a run the way its quit button
/// does: after the frame, with the store saved and the log closed, instead of killing the program
/// in the middle of a frame.
/// </summary>
public sealed class StopSignals : IDisposable
{
    readonly PosixSignalRegistration[] registrations;
    volatile bool requested;

    StopSignals()
    {
        registrations = OperatingSystem.IsWindows()
            ? [PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop)]
            : [PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop), PosixSignalRegistration.Create(PosixSignal.SIGHUP, Stop)];
    }

    /// <summary>Starts listening; the run checks <see cref="Requested"/> after each frame.</summary>
    public static StopSignals Listen() => new();

    /// <summary>True once a stop signal came.</summary>
    public bool Requested => requested;

    void Stop(PosixSignalContext context)
    {
        // A second signal while the first is being honoured ends the program at once, as usual.
        if (requested) return;
        context.Cancel = true;
        requested = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
