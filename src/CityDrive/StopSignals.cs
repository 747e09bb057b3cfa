using System.Runtime.InteropServices;
using CityDrive.Engine;

namespace CityDrive;

/// <summary>
/// SIGTERM and Ctrl+C (SIGINT) end the game at the end of the current frame, so the telemetry and the log
/// are flushed and closed; the exit code is the shell's for that signal (143, 130). A game that has not
/// stopped within <see cref="Grace"/> (a frame stuck in a system call), or a second signal, ends the process
/// at once with the same code.
/// </summary>
public sealed class StopSignals : IDisposable
{
    /// <summary>How long the first signal waits for the frame to end before the process is ended.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly Action<int> _stop;
    private readonly Action<int> _exit;
    private readonly TimeSpan _grace;
    private int _received;

    /// <param name="stop">Asks the game to stop at the end of the frame, with this exit code.</param>
    /// <param name="exit">Ends the process now (tests hand in their own).</param>
    public StopSignals(Action<int> stop, Action<int>? exit = null, TimeSpan? grace = null, bool register = true)
    {
        _stop = stop;
        _exit = exit ?? Environment.Exit;
        _grace = grace ?? Grace;
        if (!register) return;
        // The handlers run on a thread of the system's, outside the flow of the game: they log where the game logs.
        var flow = ExecutionContext.Capture();
        foreach (var (signal, code) in new[] { (PosixSignal.SIGTERM, 143), (PosixSignal.SIGINT, 130) })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    ctx.Cancel = true;
                    if (flow == null) Receive(signal, code);
                    else ExecutionContext.Run(flow, _ => Receive(signal, code), null);
                }));
            }
            catch (PlatformNotSupportedException) { /* this system cannot deliver that signal */ }
        }
    }

    /// <summary>What a signal does: the first asks for a stop and starts the watchdog, a later one ends the process.</summary>
    public void Receive(PosixSignal signal, int code)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            Log.Info($"{signal} received again: ending now.");
            _exit(code);
            return;
        }
        Log.Info($"{signal} received: stopping at the end of the frame.");
        _stop(code);
        // A thread of its own, not held by this object: a run stuck in its clean-up after the handlers are gone still ends.
        new Thread(() =>
        {
            Thread.Sleep(_grace);
            Log.Error($"The game did not stop within {_grace.TotalSeconds:0.#} s of {signal}: ending now.");
            _exit(code);
        }) { IsBackground = true, Name = "stop watchdog" }.Start();
    }

    /// <summary>The handlers go; a watchdog already started stays, so a run stuck in its clean-up still ends.</summary>
    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
