/*
 * Steps scenes through loads and frames and compares the handler calls that the engine makes with
 * the expected sequence. Rec writes its calls to one static log, which keeps the order across
 * components. Tests that use it clear the log first, and Take empties it on reading, so an
 * assertion sees only the calls since the previous Take. The last test uses counting components
 * instead, to see which handlers are reached at all.
 */
using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Engine;

/// <summary>The order of Awake, OnEnable, Start, OnDisable and OnDestroy, delayed destroys, and which handlers run.</summary>
public class LifecycleTests
{
    private sealed class Rec : Component
    {
        public static readonly List<string> Log = new();
        public string id = "";
        /// <summary>
        /// Counted rather than logged, so that frames do not fill the log with updates and the
        /// expected sequences stay short.
        /// </summary>
        public int updates;
        protected override void Awake() => Log.Add("awake " + id);
        protected override void OnEnable() => Log.Add("enable " + id);
        protected override void Start() => Log.Add("start " + id);
        protected override void Update() => updates++;
        protected override void OnDisable() => Log.Add("disable " + id);
        protected override void OnDestroy() => Log.Add("destroy " + id);
    }

    private static List<string> Take()
    {
        // The copy must come before Clear, as the list handed out would otherwise be the shared
        // one and end up empty.
        var l = Rec.Log.ToList();
        Rec.Log.Clear();
        return l;
    }

    [Fact]
    public void Enable_and_disable_follow_the_component_and_its_object_and_each_is_raised_once_per_change()
    {
        Rec.Log.Clear();
        Rec a = null!, child = null!, off = null!;
        GameObject parent = null!;
        using var w = new TestWorld(scene: () =>
        {
            parent = new GameObject("parent");
            // The callback runs before Awake: the id is already in the "awake a" entry, and "off"
            // below is disabled in time to get no OnEnable.
            a = parent.AddComponent<Rec>(r => r.id = "a");
            var c = new GameObject("child");
            c.transform.SetParent(parent.transform, false);
            child = c.AddComponent<Rec>(r => r.id = "child");
            off = new GameObject("off").AddComponent<Rec>(r => { r.id = "off"; r.enabled = false; });
        });
        w.Load();
        Assert.Equal(new[] { "awake a", "enable a", "awake child", "enable child", "awake off" }, Take());
        w.Frame();
        Assert.Equal(new[] { "start a", "start child" }, Take());   // a disabled component waits for its Start

        parent.SetActive(false);
        // The second call changes nothing, so it must raise nothing.
        parent.SetActive(false);
        Assert.Equal(new[] { "disable a", "disable child" }, Take());
        child.enabled = false;                                     // under an inactive parent: nothing to raise
        parent.SetActive(true);
        // The child was disabled while its parent was inactive, so the parent's return leaves it
        // silent until its own flag is set again.
        Assert.Equal(new[] { "enable a" }, Take());
        child.enabled = true;
        Assert.Equal(new[] { "enable child" }, Take());

        off.enabled = true;
        Assert.Equal(new[] { "enable off" }, Take());
        w.Frame();
        // Start comes in the first frame after the component is enabled, however long ago its
        // Awake ran.
        Assert.Equal(new[] { "start off" }, Take());

        a.enabled = false;
        Assert.Equal(new[] { "disable a" }, Take());
        int updates = a.updates;
        w.Frame();
        Assert.Equal(updates, a.updates);                          // a disabled component gets no Update
        // "a" is still disabled at this point, which is why the log below has no "disable a".
        GameObject.Destroy(parent);
        Assert.Empty(Take());                                      // destroys wait for the end of the frame
        w.Frame();
        // Children go first; a component already disabled is only destroyed.
        Assert.Equal(new[] { "disable child", "destroy child", "destroy a" }, Take());
    }

    [Fact]
    public void An_object_that_never_was_active_is_destroyed_without_any_handler()
    {
        Rec.Log.Clear();
        GameObject go = null!;
        using var w = new TestWorld(scene: () =>
        {
            go = new GameObject("sleeper");
            // Deactivated before the component is added, so Awake never runs, and without an Awake
            // there is no OnDestroy either.
            go.SetActive(false);
            go.AddComponent<Rec>(r => r.id = "sleeper");
        });
        w.Load();
        w.Frame();
        GameObject.Destroy(go);
        w.Frame();
        Assert.True(go.IsDestroyed);
        Assert.Empty(Take());
    }

    /// <summary>
    /// With frames of 0.25 s a delay of 1 s is reached in frame 4, and at half speed, 0.125 s a
    /// frame, in frame 8. The -1 means not destroyed within 20 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 8)]
    [InlineData(0f, -1)]   // paused, a delayed destroy waits
    public void A_delayed_destroy_comes_at_the_end_of_the_frame_whose_game_time_reaches_it(float timeScale, int frame)
    {
        Rec.Log.Clear();
        Rec r = null!;
        using var w = new TestWorld(scene: () => r = new GameObject("timed").AddComponent<Rec>(x => x.id = "timed"));
        w.dt = 0.25f;
        w.Load();
        Time.timeScale = timeScale;
        GameObject.Destroy(r.gameObject, 1f);
        int destroyedAt = -1;
        for (int i = 1; i <= 20 && destroyedAt < 0; i++)
        {
            w.Frame();
            if (r.gameObject.IsDestroyed) destroyedAt = i;
            else Assert.Equal(i, r.updates);                      // alive until then, and updated every frame
        }
        Assert.Equal(frame, destroyedAt);
    }

    [Fact]
    public void Destroying_twice_or_after_a_delayed_destroy_destroys_once_and_a_kept_object_keeps_its_delay_across_a_load()
    {
        Rec.Log.Clear();
        Rec a = null!, kept = null!;
        using var w = new TestWorld(new[]
        {
            new SceneDefinition("one", () =>
            {
                a = new GameObject("a").AddComponent<Rec>(x => x.id = "a");
                kept = new GameObject("kept").AddComponent<Rec>(x => x.id = "kept");
                GameObject.DontDestroyOnLoad(kept.gameObject);
            }),
            new SceneDefinition("two", () => { }),
        });
        w.dt = 0.25f;
        w.Load(0);
        w.Frame();
        // Drops the awake, enable and start entries, which do not matter here.
        Take();
        // Due in two frames, but the plain destroys that follow bring the end forward to the next
        // one.
        GameObject.Destroy(a.gameObject, 0.5f);
        GameObject.Destroy(a.gameObject);
        GameObject.Destroy(a.gameObject);
        Assert.False(a.gameObject.IsDestroyed);                     // destroys wait for the end of the frame
        w.Frame();
        Assert.Equal(new[] { "disable a", "destroy a" }, Take());
        // Three frames are 0.75 s, past the 0.5 s of the first request. If that request were still
        // live, a second "destroy a" would show up here.
        w.Frame(3);
        Assert.Empty(Take());

        // Half a second is two frames of 0.25 s. The load in between must neither carry out the
        // destroy nor drop it, so the object goes at the end of the second frame.
        GameObject.Destroy(kept.gameObject, 0.5f);
        w.Load(1);
        Assert.False(kept.gameObject.IsDestroyed);
        w.Frame(2);
        Assert.Equal(new[] { "disable kept", "destroy kept" }, Take());
    }

    private sealed class UpdateOnly : Component
    {
        public int updates;
        protected override void Update() => updates++;
    }

    private class Gui : Component
    {
        public int passes;
        protected override void OnGUI() => passes++;
    }

    /// <summary>
    /// Overrides nothing itself, so it gets GUI passes only if the engine also finds handlers
    /// overridden in a base class.
    /// </summary>
    private sealed class InheritsGui : Gui { }

    [Fact]
    public void Only_the_handlers_a_type_or_its_bases_override_are_called()
    {
        UpdateOnly u = null!; Gui g = null!; InheritsGui i = null!; Gui off = null!;
        using var w = new TestWorld(scene: () =>
        {
            var go = new GameObject("all");
            u = go.AddComponent<UpdateOnly>();
            g = go.AddComponent<Gui>();
            i = go.AddComponent<InheritsGui>();
            off = go.AddComponent<Gui>(x => x.enabled = false);
        });
        w.Load();
        w.Frame();
        Assert.Equal(1, u.updates);
        Assert.Equal(2, g.passes);          // a layout and a repaint pass: no input this frame
        Assert.Equal(2, i.passes);
        Assert.Equal(0, off.passes);

        GUI.ShowLayer(u, modal: true);      // a layer without a GUI of its own draws nothing and breaks nothing
        w.Frame();
        // Two more passes than before: a modal layer does not stop the layout and repaint of other
        // components.
        Assert.Equal(4, g.passes);
        Assert.Empty(w.Errors());
    }
}
