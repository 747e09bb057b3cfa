/*
 * Builds runtimes with chosen services and checks that they use them, free them on disposal and
 * keep their state apart from each other. Build makes a bare runtime with one empty scene and no
 * real input, while the later tests use TestWorld. Static members such as Runtime.Current, Time
 * and Physics answer for the current runtime, so the order in which runtimes are built, run and
 * disposed decides what the checks see.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Car;
using CityDrive.Game.State;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Engine;

/// <summary>What a runtime is built with and what it frees when it is disposed.</summary>
public class RuntimeLifetimeTests
{
    /// <summary>
    /// Does nothing but count its disposals, so a second one would show.
    /// </summary>
    private sealed class CountingPhysics : IPhysicsScene
    {
        public int disposed;
        public void Step(float dt) { }
        public void Clear() { }
        public void Interpolate(float alpha) { }
        public void Dispose() => disposed++;
    }

    private static Runtime Build(RuntimeServices services) =>
        new(new[] { new SceneDefinition("empty", () => { }) }, new DesktopPlatform(Path.GetTempPath(), () => (640, 480)), new NullInput(), services);

    [Fact]
    public void Disposing_frees_the_physics_world_once_and_the_runtime_stops_being_current()
    {
        var physics = new CountingPhysics();
        var rt = Build(new RuntimeServices { physics = _ => physics });
        Assert.Same(rt, Runtime.Current);
        rt.Dispose();
        // The second call must change nothing: the count below stays at 1.
        rt.Dispose();
        Assert.Equal(1, physics.disposed);
        Assert.Null(rt.physics);
        Assert.Null(Runtime.Current);
    }

    [Fact]
    public void A_disposed_real_world_answers_queries_with_no_hit()
    {
        var rt = Build(new RuntimeServices());
        rt.LoadSceneNow(0);
        new GameObject("ground").AddComponent<BoxCollider>(b => b.size = new Vector3(10f, 1f, 10f));
        // The collider is added after the scene has loaded, and a frame runs before the first
        // query.
        rt.Frame(0.02f);
        Assert.True(global::CityDrive.Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 20f));
        rt.Dispose();
        // The same ray that hit the ground before must now miss quietly instead of reaching into
        // the freed world.
        Assert.False(global::CityDrive.Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 20f));
    }

    [Fact]
    public void The_seed_and_the_text_measurer_are_the_ones_the_runtime_is_built_with()
    {
        // Each call builds and disposes its own runtime, so equal draws can only come from the
        // equal seed.
        static int[] Draws(int seed)
        {
            using var rt = Build(new RuntimeServices { seed = seed, physics = null });
            return Enumerable.Range(0, 5).Select(_ => CityDrive.Engine.Random.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Draws(7), Draws(7));
        Assert.NotEqual(Draws(7), Draws(8));

        using var measured = Build(new RuntimeServices { measureText = (t, size) => 1000f + size, physics = null });
        // The measurer returns 1000 + size, so size 14 gives 1014, a width no ordinary measurer
        // would give for this text.
        Assert.Equal(1014f, GUI.measureText("any", 14));
    }

    [Fact]
    public async Task Runtimes_side_by_side_keep_their_own_game_state_clock_and_log()
    {
        // Two worlds on two threads at once: each sets and reads its own values while the other runs.
        using var together = new Barrier(2);
        (float h, int bots, int frames, int errors) Run(float h, int bots, int frames)
        {
            using var w = new TestWorld();
            w.Load();
            // The first meeting waits until both worlds are loaded, the second until both have
            // written and run their frames. Only then are the values read, so shared state would
            // show the other world's numbers.
            together.SignalAndWait();
            control.H = h;
            menuoptions.bots = bots;
            Log.Error($"the world with {bots} bots");
            w.Frame(frames);
            together.SignalAndWait();
            // Each world logs one error; a shared log would count two.
            return (control.H, menuoptions.bots, Time.frameCount, w.Errors().Length);
        }
        var a = Task.Run(() => Run(0.5f, 5, 3));
        var b = Task.Run(() => Run(-1f, 15, 7));
        Assert.Equal((0.5f, 5, 3, 1), await a);
        Assert.Equal((-1f, 15, 7, 1), await b);
    }

    [Fact]
    public void The_runtime_that_runs_a_frame_is_current_for_it()
    {
        using var a = new TestWorld();
        using var b = new TestWorld();
        Assert.Same(b.runtime, Runtime.Current);   // the one built last
        // Running a frame makes a current again, and it stays so afterwards. The frame count of 2
        // is a's own, as b has run none.
        a.Frame(2);
        Assert.Same(a.runtime, Runtime.Current);
        Assert.Equal(2, Time.frameCount);
    }
}
