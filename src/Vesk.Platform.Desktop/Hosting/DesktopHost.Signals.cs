using System.Runtime.InteropServices;

namespace Vesk.Platform.Desktop;

public sealed partial class DesktopHost
{
    private PosixSignalRegistration[] _quitSignals = [];

    /// <summary>
    /// A termination or interrupt signal (the session logging out, Ctrl+C, a service manager) quits the game the
    /// ordinary way after the current frame, so the quit notification runs. Without this the embedded web server's
    /// own signal handling swallowed the signal and the window kept running.
    /// </summary>
    private void InstallQuitSignals()
    {
        if (OperatingSystem.IsWindows()) return;
        _quitSignals =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnQuitSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnQuitSignal),
        ];
    }

    private void OnQuitSignal(PosixSignalContext context)
    {
        context.Cancel = true; // the game loop ends the process itself
        Engine.SyncContext.Post(() =>
        {
            Log.Notice($"{context.Signal} received: quitting.");
            Application.Quit();
        });
    }

    private void RemoveQuitSignals()
    {
        foreach (PosixSignalRegistration r in _quitSignals) r.Dispose();
        _quitSignals = [];
    }
}
