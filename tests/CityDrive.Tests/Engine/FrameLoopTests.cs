/*
 * Drives a headless test world frame by frame and checks what its game objects observe: the order
 * of Awake and Start, the number of fixed steps, GUI passes and clicks, coroutine waits and the
 * order of cameras. Small probe components, built in the scene callback, record what the loop
 * calls on them, and the tests read those records after Load and Frame. Two probes record into
 * static lists, so a test clears the list before it builds its world. Frame length comes from the
 * world's dt, and scaling from Time.timeScale.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Engine;

public class FrameLoopTests
{
    private sealed class Recorder : Component
    {
        public static readonly List<string> Calls = new();
        public string id = "";
        public GameObject? foundInAwake;
        public string lookFor = "";
        /// <summary>
        /// The lookup happens inside Awake itself, so it can only find an object made later if
        /// Awake waits until the whole scene is built.
        /// </summary>
        protected override void Awake() { Calls.Add("awake " + id); if (lookFor != "") foundInAwake = GameObject.Find(lookFor); }
        protected override void Start() => Calls.Add("start " + id);
    }

    [Fact]
    public void Every_awake_of_a_scene_runs_before_any_start_and_sees_the_whole_tree()
    {
        Recorder.Calls.Clear();
        Recorder? first = null;
        using var w = new TestWorld(scene: () =>
        {
            // "a" looks for "c", which is created two lines further down; an Awake run straight
            // from AddComponent would find nothing.
            first = new GameObject("a").AddComponent<Recorder>(r => { r.id = "a"; r.lookFor = "c"; });
            new GameObject("b").AddComponent<Recorder>(r => r.id = "b");
            new GameObject("c").AddComponent<Recorder>(r => r.id = "c");
        });
        w.Load();
        // Load alone runs the Awakes; the Starts wait for the first frame.
        Assert.Equal(new[] { "awake a", "awake b", "awake c" }, Recorder.Calls);
        w.Frame();
        Assert.Equal(new[] { "awake a", "awake b", "awake c", "start a", "start b", "start c" }, Recorder.Calls);
        Assert.NotNull(first!.foundInAwake);
    }

    private sealed class FixedCounter : Component
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    /// <summary>
    /// Expected steps are frames × capped dt × timeScale / 0.02. For example, 50 frames of 0.02 s
    /// at half speed give 0.5 s and 25 steps, and 3 frames of 1 s count as 1/3 s each, so 1 s and
    /// 50 steps.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(0.1f, 10, 1f, 50)]
    [InlineData(0.02f, 50, 0.5f, 25)]
    [InlineData(1f / 60f, 60, 0f, 0)]
    [InlineData(1f, 3, 1f, 50)] // each frame is capped at a third of a second
    public void Fixed_steps_run_at_50_hz_of_scaled_time(float dt, int frames, float timeScale, int expected)
    {
        FixedCounter? c = null;
        using var w = new TestWorld(scene: () => c = new GameObject("f").AddComponent<FixedCounter>());
        w.Load();
        w.dt = dt;
        Time.timeScale = timeScale;
        w.Frame(frames);
        Assert.Equal(expected, c!.steps);
    }

    private sealed class ButtonProbe : Component
    {
        public int presses;
        public float counter = 10f;
        public int passes;
        public static readonly Rect Area = new(100f, 100f, 200f, 50f);
        protected override void OnGUI()
        {
            passes++;
            // Subtracts once per GUI pass, not once per frame, so the counter shows how many
            // passes ran.
            counter -= Time.deltaTime;
            if (GUI.Button(Area, "Press")) presses++;
        }
    }

    [Fact]
    public void A_button_reports_one_press_per_click_on_release_only_when_it_began_on_it()
    {
        ButtonProbe? b = null;
        using var w = new TestWorld(scene: () => b = new GameObject("ui").AddComponent<ButtonProbe>());
        w.Load();
        w.Frame();
        var on = new Vector2(150f, 120f);

        // Holding the button for five frames must not count as a press; only the release does.
        w.input.Press(on); w.Frame(5);
        Assert.Equal(0, b!.presses);
        w.input.Release(); w.Frame(3);
        Assert.Equal(1, b.presses);

        w.Tap(on);
        Assert.Equal(2, b.presses);

        // Pressed outside, released on it: no press.
        w.input.Press(new Vector2(10f, 10f)); w.Frame();
        // The pointer moves onto the button while still held, so only the place where the press
        // began can rule the click out.
        w.input.Press(on); w.Frame();
        w.input.Release(); w.Frame();
        Assert.Equal(2, b.presses);
    }

    [Fact]
    public void A_counter_decreased_in_every_gui_pass_runs_faster_than_time()
    {
        ButtonProbe? b = null;
        using var w = new TestWorld(scene: () => b = new GameObject("ui").AddComponent<ButtonProbe>());
        w.Load();
        w.dt = 0.125f;
        w.Frame(4);
        // Layout and repaint each frame.
        Assert.Equal(8, b!.passes);
        Assert.Equal(10f - 8 * 0.125f, b.counter, 5);

        // A click adds one pass for the press and one for the release.
        w.Tap(new Vector2(10f, 10f));
        // The tap adds 6 passes: layout and repaint in two frames, plus one each for press and
        // release. That makes 14, and the counter stands at 10 − 14 × 0.125 = 8.25.
        Assert.Equal(14, b.passes);
        Assert.Equal(10f - 14 * 0.125f, b.counter, 5);
    }

    private sealed class WaitProbe : Component
    {
        public double doneAt = -1;
        public void Begin() => StartCoroutine(Wait());
        private System.Collections.IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            doneAt = Time.timeAsDouble;
        }
    }

    /// <summary>
    /// At 666,667 s neighbouring floats lie 0.0625 apart, so adding 0.02 s to a float clock would
    /// round away to nothing. The test needs a clock summed in double precision, from which the
    /// float time is derived.
    /// </summary>
    [Fact]
    public void The_game_clock_keeps_its_pace_after_a_week_of_play()
    {
        WaitProbe? p = null;
        using var w = new TestWorld(scene: () => p = new GameObject("p").AddComponent<WaitProbe>());
        w.Load();
        // A week of game time in few frames: each frame is capped at a third of a second, times the scale.
        Time.fixedDeltaTime = 1000f;
        Time.timeScale = 100f;
        w.dt = 1f / 3f;
        // 20,000 frames × 1/3 s × 100 is about 666,667 s. The fixed step of 1000 s set above keeps
        // this to some 666 physics steps instead of 33 million.
        w.Frame(20_000);
        double week = Time.timeAsDouble;
        Assert.True(week > 600_000, $"clock at {week} s");

        Time.timeScale = 1f;
        w.dt = 0.02f;
        p!.Begin();
        float before = Time.time;
        w.Frame(100);
        Assert.Equal(week + 2.0, Time.timeAsDouble, 6);
        Assert.True(Time.time > before, "the float clock stopped");
        // The wait can only end on a frame, so its end is compared to one decimal, while the clock
        // itself must match to six.
        Assert.Equal(week + 1.0, p.doneAt, 1);
    }
}

public class CameraOrderTests
{
    private sealed class PreRenderLog : Component
    {
        public static readonly List<string> Order = new();
        protected override void OnPreRender() => Order.Add(gameObject.name);
    }

    [Fact]
    public void Headless_frames_call_the_cameras_by_depth_as_the_window_draws_them()
    {
        PreRenderLog.Order.Clear();
        Camera? late = null;
        using var w = new TestWorld(scene: () =>
        {
            // Enabled first but drawn last: depth decides, not the order of enabling.
            late = new GameObject("overlay").AddComponent<Camera>(c => c.depth = 5);
            late.gameObject.AddComponent<PreRenderLog>();
            new GameObject("main").AddComponent<Camera>(c => c.depth = 0).gameObject.AddComponent<PreRenderLog>();
            new GameObject("sky").AddComponent<Camera>(c => c.depth = -1).gameObject.AddComponent<PreRenderLog>();
        });
        w.Load();
        w.Frame();
        Assert.Equal(new[] { "sky", "main", "overlay" }, PreRenderLog.Order);
        // A depth changed after enabling counts in the next frame.
        PreRenderLog.Order.Clear();
        // Overlay now has −2, below sky's −1 and main's 0, so it moves from last to first.
        late!.depth = -2;
        w.Frame();
        Assert.Equal(new[] { "overlay", "sky", "main" }, PreRenderLog.Order);
    }
}
