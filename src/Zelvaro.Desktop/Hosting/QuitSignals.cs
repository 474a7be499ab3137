using System.Runtime.InteropServices;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// SIGTERM and SIGINT as a request to quit cleanly, listened for from the launch's start: the registration runs on
/// the thread pool (the first one costs milliseconds) while the settings are read, and the launch waits for it before
/// it writes anything, so a signal that finds anything written finds it listened for. A signal that comes before the
/// window is open ends the start-up there; one that comes later ends the frame loop. Also set by the last frame that
/// --frames asks for.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly Task<PosixSignalRegistration[]> registering;
    private volatile bool requested;

    public QuitSignals()
    {
        registering = Task.Run(() => new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        });
    }

    public bool Requested
    {
        get => requested;
        set => requested = value;
    }

    /// <summary>Returns once the signals are listened for: from then on a signal is a clean quit, never the runtime's own end.</summary>
    public void WaitListening() => registering.GetAwaiter().GetResult();

    private void OnSignal(PosixSignalContext c)
    {
        c.Cancel = true;
        requested = true;
    }

    public void Dispose()
    {
        foreach (var r in registering.GetAwaiter().GetResult()) r.Dispose();
    }
}
