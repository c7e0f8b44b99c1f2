using System.Runtime.InteropServices;
using Bantaro.Platform;

namespace Bantaro.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the frame loop to end, so the game quits as it does from the window's close
/// button: quit callbacks, saved preferences, services stopped. A second signal while quitting ends the process.
/// </summary>
public sealed class QuitSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    public bool Requested => _requested;

    public QuitSignal()
    {
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(s, OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (_requested) return; // the default action ends the process
        context.Cancel = true;
        // Logged before the loop is told: once it sees the request it may close the log at any moment.
        Log.Info($"Bantaro: {context.Signal} received; quitting.");
        _requested = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
