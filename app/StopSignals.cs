using System.Runtime.InteropServices;

namespace Drift.App;

/// <summary>
/// Turns SIGINT (Ctrl+C) and SIGTERM into a request to close, so the game ends in order (save, stop the services,
/// exit 0) rather than being cut off mid-frame. A second signal while closing is left to its default action and
/// ends the process at once: the way out when closing hangs.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly Action requestStop;
    private readonly List<PosixSignalRegistration> registrations = new();
    private int received;

    /// <param name="requestStop">Called once, on a signal thread, at the first signal; must be safe from any thread.</param>
    public StopSignals(Action requestStop)
    {
        this.requestStop = requestStop ?? throw new ArgumentNullException(nameof(requestStop));
        Register(PosixSignal.SIGINT);
        Register(PosixSignal.SIGTERM);
    }

    /// <summary>The first stop signal received, or none yet.</summary>
    public PosixSignal? Received { get; private set; }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }

    private void Register(PosixSignal signal)
    {
        try
        {
            registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
        }
        catch (PlatformNotSupportedException)
        {
            // Systems without this signal keep their default handling.
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) != 1) return;
        Received = context.Signal;
        context.Cancel = true;
        requestStop();
    }
}
