using System.Runtime.InteropServices;

namespace Playbox.App;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the frame loop to end, so the app closes as it does when the window is closed:
/// preferences and caches written, the embedded service stopped, exit code 0. A second signal while closing is left
/// to the system, which ends the process at once.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int requested;

    public ShutdownSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>The signal that asked the app to close, if one did.</summary>
    public PosixSignal? Requested { get; private set; }

    /// <summary>Called (on the signal's thread) once a signal asked to close: a loop asleep at rest has to look.</summary>
    public Action? Notify { get; set; }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref requested, 1) != 0) return;
        Requested = context.Signal;
        context.Cancel = true;
        Notify?.Invoke();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
