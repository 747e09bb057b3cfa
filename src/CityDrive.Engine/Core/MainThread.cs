using System.Collections.Concurrent;

namespace CityDrive.Engine;

/// <summary>
/// Work handed to the main loop, from any thread. The runtime runs it at the start of each frame,
/// after input and before any Start or Update; work posted while the queue drains waits for the next frame.
/// Work goes to the runtime current where it is posted (a task or thread started from the game carries it along).
/// </summary>
public static class MainThread
{
    private static PostedWork S => Runtime.Active.posted;
    private static ConcurrentQueue<Action> Queue => S.queue;
    private static object Posted => S.posted;

    public static void Post(Action work)
    {
        Queue.Enqueue(work ?? throw new ArgumentNullException(nameof(work)));
        lock (Posted) Monitor.PulseAll(Posted);
    }

    /// <summary>Blocks until some work waits for the main thread, or <paramref name="timeout"/> passes (false).</summary>
    public static bool WaitForWork(TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        lock (Posted)
            while (Queue.IsEmpty)
            {
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(Posted, left);
            }
        return true;
    }

    /// <summary>How many posted actions are waiting.</summary>
    public static int pending => Queue.Count;

    internal static void Drain()
    {
        for (int n = Queue.Count; n > 0 && Queue.TryDequeue(out var work); n--)
        {
            try { work(); }
            catch (Exception e) { Log.Exception(e, "work posted to the main thread"); }
        }
    }
}

/// <summary>A runtime's queue of work posted to its main loop, behind <see cref="MainThread"/>.</summary>
internal sealed class PostedWork
{
    internal readonly ConcurrentQueue<Action> queue = new();
    internal readonly object posted = new();
}
