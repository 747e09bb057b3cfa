using System.Runtime.InteropServices;
using CityDrive.Engine;

namespace CityDrive;

/// <summary>
/// SIGTERM and Ctrl+C (SIGINT) end the game at the end of the current frame, so the telemetry and the log
/// are flushed and closed; the exit code is the shell's for that signal (143, 130). A second signal ends
/// the process at once, for a game that no longer finishes its frames.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public StopSignals(Action<int> stop)
    {
        foreach (var (signal, code) in new[] { (PosixSignal.SIGTERM, 143), (PosixSignal.SIGINT, 130) })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    if (Interlocked.Increment(ref _received) > 1) return;
                    ctx.Cancel = true;
                    Log.Info($"{signal} received: stopping at the end of the frame.");
                    stop(code);
                }));
            }
            catch (PlatformNotSupportedException) { /* this system cannot deliver that signal */ }
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
