using System.Collections;

namespace CityDrive.Engine;

public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine) { this.owner = owner; stack.Push(routine); startFrame = Time.frameCount; }
    internal readonly Component owner;
    /// <summary>The frame it was started in: whatever it waits for, it resumes in a later frame.</summary>
    internal readonly int startFrame;
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waiting;
    internal bool finished;
    public bool isDone => finished;
}

/// <summary>Waits for this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    internal readonly float seconds;
    internal double until = double.NaN;
}

/// <summary>Waits for this many seconds of real time, ignoring the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    internal readonly float seconds;
    internal double until = double.NaN;
}

public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
    internal readonly Func<bool> condition;
}

/// <summary>
/// Resumes routines once per frame after Update, from the frame after the one they were started in (a routine
/// started in Start or Update that yields null runs on in the next frame, not later in the same one).
/// A routine stops when its component's object is destroyed or inactive.
/// </summary>
internal sealed class CoroutineScheduler
{
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _added = new();

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        // Like the engine it stands in for: the routine runs at once up to its first yield.
        Advance(c);
        if (!c.finished) _added.Add(c);
        return c;
    }

    public void Stop(Coroutine c) => c.finished = true;

    public void StopAll(Component owner)
    {
        foreach (var c in _running) if (c.owner == owner) c.finished = true;
        foreach (var c in _added) if (c.owner == owner) c.finished = true;
    }

    public void Clear() { _running.Clear(); _added.Clear(); }

    public void Tick()
    {
        _running.AddRange(_added);
        _added.Clear();
        for (int i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (c.finished) continue;
            if (!c.owner.gameObject.activeInHierarchy || c.owner.gameObject.destroyed) { c.finished = true; continue; }
            if (c.startFrame != Time.frameCount && Ready(c)) Advance(c);
        }
        _running.RemoveAll(c => c.finished);
    }

    private static bool Ready(Coroutine c)
    {
        switch (c.waiting)
        {
            case null: return true;
            case WaitForSeconds w:
                if (double.IsNaN(w.until)) w.until = Time.timeAsDouble + w.seconds;
                return Time.timeAsDouble >= w.until;
            case WaitForSecondsRealtime r:
                if (double.IsNaN(r.until)) r.until = Time.realtimeSinceStartupAsDouble + r.seconds;
                return Time.realtimeSinceStartupAsDouble >= r.until;
            case WaitUntil u: return u.condition();
            case Coroutine inner: return inner.finished;
            default: return true;
        }
    }

    private void Advance(Coroutine c)
    {
        c.waiting = null;
        while (c.stack.Count > 0)
        {
            var top = c.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"coroutine of {c.owner}");
                c.finished = true;
                return;
            }
            if (!more) { c.stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { c.stack.Push(nested); continue; }
            c.waiting = y;
            // The start time of a wait is the moment it is yielded.
            if (y is WaitForSeconds w) w.until = Time.timeAsDouble + w.seconds;
            if (y is WaitForSecondsRealtime r) r.until = Time.realtimeSinceStartupAsDouble + r.seconds;
            return;
        }
        c.finished = true;
    }
}
