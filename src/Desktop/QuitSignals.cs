using System.Runtime.InteropServices;
using Ironshift.Engine.Core;

namespace Ironshift.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a shutdown, Ctrl+C, a closed terminal) ask the game to quit the way closing its window
/// does: the frame in progress ends, then the window's place, the settings and the closing lines are saved as on any
/// quit. A second signal of the same kind while that runs ends the process at once, as the system would have.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly ApplicationState _application;
    private int _received;

    private QuitSignals(ApplicationState application) { _application = application; }

    public static QuitSignals Install(ApplicationState application)
    {
        var signals = new QuitSignals(application);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Runs on a thread of its own: it only asks, the main thread does the rest.
        if (Interlocked.Increment(ref _received) > 1) return;   // not cancelled: the default action ends the process
        context.Cancel = true;
        _application.RequestQuitFromOutside(context.Signal switch
        {
            PosixSignal.SIGTERM => "SIGTERM",
            PosixSignal.SIGINT => "SIGINT",
            PosixSignal.SIGHUP => "SIGHUP",
            var other => other.ToString(),
        });
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
