/*
 * Pins down when the engine resumes coroutines, what they can wait for and what ends them. World
 * builds a loaded TestWorld holding one Runner, whose Start launches the routine under test in the
 * first frame. Frames are then stepped by hand and the tests read the Runner's log, counters
 * captured by the routines, or Coroutine.isDone. The caller owns the returned world and disposes
 * it with a using.
 */
using System.Collections;
using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Engine;

public class CoroutineTests
{
    /// <summary>Logs its Update and LateUpdate and runs the routine the test gives it from Start.</summary>
    private sealed class Runner : Component
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Set in the AddComponent callback, so it is in place before Start reads it. Left null, no
        /// routine is started and running stays null.
        /// </summary>
        public Func<Runner, IEnumerator>? routine;
        public Coroutine? running;
        protected override void Start() { if (routine != null) running = StartCoroutine(routine(this)); }
        protected override void Update() => log.Add("update");
        protected override void LateUpdate() => log.Add("late");
    }

    private static (TestWorld w, Runner r) World(Func<Runner, IEnumerator> routine)
    {
        Runner r = null!;
        var w = new TestWorld(scene: () => r = new GameObject("runner").AddComponent<Runner>(x => x.routine = routine));
        // A quarter of a second is exact in binary, so a wait of 1 s adds up to four whole frames
        // without rounding.
        w.dt = 0.25f;
        w.Load();
        return (w, r);
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_then_once_a_frame_between_Update_and_LateUpdate()
    {
        static IEnumerator Steps(Runner r)
        {
            r.log.Add("step 0");
            yield return null;
            r.log.Add("step 1");
            yield return null;
            r.log.Add("step 2");
        }
        var (w, r) = World(Steps);
        using var _ = w;
        w.Frame(3);
        // Start runs the routine as far as "step 0" before the first Update. The first yield then
        // skips the rest of that frame, so "step 1" comes in frame 2 and "step 2" in frame 3,
        // after which the routine is done.
        Assert.Equal(new[] { "step 0", "update", "late", "update", "step 1", "late", "update", "step 2", "late" }, r.log);
        Assert.True(r.running!.isDone);
    }

    [Theory]
    [InlineData(false, 1f, 4)]
    [InlineData(false, 0.5f, 8)]
    [InlineData(false, 0f, -1)]   // a paused game never ends a wait in game time
    [InlineData(true, 0.5f, 4)]
    [InlineData(true, 0f, 4)]     // real time runs on under a pause
    public void Waits_count_game_time_or_real_time(bool realtime, float timeScale, int framesToResume)
    {
        // The routine captures frame, the loop's own counter, and so records the frame it resumes
        // in. The wait begins in frame 0: at scale 1 it resumes in frame 4 (4 × 0.25 s), at scale
        // 0.5 in frame 8 (8 × 0.125 s). The -1 stands if it has not resumed in 21 frames.
        int resumedAt = -1, frame = 0;
        IEnumerator Wait(Runner r)
        {
            yield return realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
            resumedAt = frame;
        }
        var (w, _) = World(Wait);
        using var _w = w;
        Time.timeScale = timeScale;
        for (frame = 0; frame <= 20; frame++) w.Frame();
        Assert.Equal(framesToResume, resumedAt);
    }

    [Fact]
    public void Nested_routines_run_inline_and_a_routine_can_wait_for_another_or_for_a_condition()
    {
        bool gate = false;
        IEnumerator Inner(Runner r) { r.log.Add("inner"); yield return null; r.log.Add("inner done"); }
        IEnumerator Other(Runner r) { yield return null; yield return null; r.log.Add("other done"); }
        IEnumerator Outer(Runner r)
        {
            // Yielding the enumerator itself runs Inner as part of this routine, whereas the
            // StartCoroutine below makes a second routine that this one waits for.
            yield return Inner(r);
            r.log.Add("after inner");
            yield return r.StartCoroutine(Other(r));
            r.log.Add("after other");
            yield return new WaitUntil(() => gate);
            r.log.Add("after gate");
        }
        var (w, r) = World(Outer);
        using var _ = w;
        // Inner ends in frame 2 and Other starts there; its two yields take it to frame 4. Six
        // frames therefore leave Outer waiting at the closed gate.
        w.Frame(6);
        var steps = r.log.Where(s => s != "update" && s != "late").ToList();
        Assert.Equal(new[] { "inner", "inner done", "after inner", "other done", "after other" }, steps);
        Assert.False(r.running!.isDone);
        gate = true;
        w.Frame();
        Assert.Equal("after gate", r.log.Last(s => s != "update" && s != "late"));
        Assert.True(r.running.isDone);
    }

    public enum Ending { Deactivated, Destroyed, Stopped, StoppedAll, Disabled }

    [Theory]
    [InlineData(Ending.Deactivated, false)]
    [InlineData(Ending.Destroyed, false)]
    [InlineData(Ending.Stopped, false)]
    [InlineData(Ending.StoppedAll, false)]
    [InlineData(Ending.Disabled, true)]   // disabling the component alone does not stop its routines
    public void A_routine_ends_with_its_object_or_when_stopped_and_never_resumes(Ending ending, bool keepsRunning)
    {
        int ticks = 0;
        IEnumerator Forever(Runner r) { while (true) { ticks++; yield return null; } }
        var (w, r) = World(Forever);
        using var _ = w;
        w.Frame(2);
        switch (ending)
        {
            case Ending.Deactivated: r.gameObject.SetActive(false); break;
            case Ending.Destroyed: GameObject.Destroy(r.gameObject); break;
            case Ending.Stopped: r.StopCoroutine(r.running!); break;
            case Ending.StoppedAll: r.StopAllCoroutines(); break;
            case Ending.Disabled: r.enabled = false; break;
        }
        // A destroy takes effect at the end of a frame, so one frame passes before the ticks are
        // counted.
        w.Frame();
        // Active again, the object must still not revive the routine that ended when it was
        // deactivated.
        if (ending == Ending.Deactivated) r.gameObject.SetActive(true);
        int before = ticks;
        w.Frame(3);
        Assert.Equal(keepsRunning ? before + 3 : before, ticks);
        Assert.Equal(!keepsRunning, r.running!.isDone);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends_while_the_others_run_on()
    {
        int ticks = 0;
        IEnumerator Throws(Runner r) { yield return null; throw new InvalidOperationException("broken routine"); }
        IEnumerator Counts(Runner r) { while (true) { ticks++; yield return null; } }
        var (w, r) = World(Throws);
        using var _ = w;
        // Started outside a frame, Counts still runs to its first yield at once. That is one tick,
        // and the three frames add three more, which makes the 4 below. Throws starts in frame 1
        // and breaks in frame 2, so Counts must go on past the failure.
        var other = r.StartCoroutine(Counts(r));
        w.Frame(3);
        Assert.True(r.running!.isDone);
        Assert.False(other.isDone);
        Assert.Equal(4, ticks);
        Assert.Contains(w.Errors(), e => e.Contains("broken routine"));
    }
}
