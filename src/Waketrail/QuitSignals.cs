using System.Runtime.InteropServices;
using Waketrail.Engine;

namespace Waketrail;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into a normal quit: the world is asked to quit, the frame loop ends after
/// its frame, and the quit callbacks save progress as after a closed window. A second signal while the quit
/// is still pending ends the process the default way, so a stuck run can still be stopped.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly World _world;
    private volatile int _received;

    public QuitSignals(World world)
    {
        _world = world;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (Exception ex) when (ex is PlatformNotSupportedException or IOException) { }
        }
    }

    /// <summary>The signal that asked for the quit, or null.</summary>
    public PosixSignal? Received => _received == 0 ? null : (PosixSignal)_received;

    // Runs on a thread of its own: only flags are touched here, the main loop does the rest.
    private void OnSignal(PosixSignalContext context)
    {
        if (_received != 0) return;
        _received = (int)context.Signal;
        context.Cancel = true;
        _world.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
