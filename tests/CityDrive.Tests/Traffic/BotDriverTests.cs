/*
 * Checks the bot's driver, bot_AI, through its outputs: throttle or brake demand (Vertic),
 * steering demand (Horizon), forward rays, change of waypoint and blinking lamps. Driver() builds
 * a bot with no engine or body, lets one frame run the set-up and then disables the components. A
 * test can then write the speed and inputs, call Step with its own time step and read the demands
 * back. Nothing moves such a bot, so it stays at the origin facing +Z and distances follow from
 * the coordinates given. The last test uses a world frame instead, as it is about the start-up
 * itself.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Car;
using CityDrive.Game.Traffic;

namespace CityDrive.Tests.Traffic;

public class BotDriverTests
{
    /// <summary>A driver on a bare object with a speed probe; the test sets the speed and runs its frames.</summary>
    private static (TestWorld w, bot_AI ai, realspeed rs) Driver(Action<GameObject>? more = null)
    {
        // Both are filled in by the scene callback, so they may be read once World has returned.
        bot_AI ai = null!; realspeed rs = null!;
        var w = TrafficScenes.World(() =>
        {
            var pts = TrafficScenes.Road();
            var go = new GameObject("bot") { tag = "AI" };
            rs = go.AddComponent<realspeed>();
            ai = go.AddComponent<bot_AI>(a => { a.sensorLength = 5f; a.frontSensorStartPoint = 3f; a.frontSensorSideDist = 0.8f; a.heigh = 0.5f; });
            more?.Invoke(go);
        });
        w.Frame();                         // set-up runs; then the test runs the frames
        // With both disabled, world frames no longer step the driver or measure the speed, so
        // rs.spe keeps what a test writes. The caller owns the world and disposes it.
        ai.enabled = false;
        rs.enabled = false;
        return (w, ai, rs);
    }

    /// <summary>
    /// With a limit of 60 the bot drives at 0.6 below 60, coasts from 60 to 66, gets a light 0.3
    /// from 67 to 71 and brakes from 72, which is 1.2 × 60. The rows sit on both sides of each
    /// change, so a shifted comparison fails.
    /// </summary>
    [Theory]
    [InlineData(60f, 0, 0.6f)]
    [InlineData(60f, 59, 0.6f)]
    [InlineData(60f, 60, 0f)]
    [InlineData(60f, 66, 0f)]
    [InlineData(60f, 67, 0.3f)]
    [InlineData(60f, 71, 0.3f)]
    [InlineData(60f, 72, -1f)]
    [InlineData(50f, 60, 0.3f)]      // 1.2 × 50 comes out just above 60 in single precision
    [InlineData(0f, 5, -1f)]         // a limit of 0 stops and holds
    [InlineData(0f, -3, 1f)]
    [InlineData(0f, 0, 0f)]
    public void Speed_control_follows_the_limit(float limit, int speed, float vertic)
    {
        var (w, ai, rs) = Driver();
        using var _ = w;
        ai.maxSpeed = limit; rs.spe = speed;
        ai.Step(0.02f);
        Assert.Equal(vertic, ai.Vertic);
    }

    [Theory]
    // wall centre x, z, width, tag, stops
    [InlineData(0f, 6f, 1f, "Untagged", true)]
    [InlineData(0f, 6f, 1f, "Terrain", false)]      // the ground and slopes never stop a bot
    [InlineData(0f, 9f, 1f, "Untagged", false)]     // beyond the rays' reach (3 + 5 m)
    [InlineData(-0.8f, 6f, 0.3f, "Untagged", true)] // only the left ray sees it
    [InlineData(0.8f, 6f, 0.3f, "Untagged", true)]  // only the right ray
    [InlineData(1.5f, 6f, 0.3f, "Untagged", false)] // beside the bot's lane
    public void RaysStopForObstaclesButNotForTerrain(float x, float z, float width, string tag, bool stops)
    {
        var (w, ai, rs) = Driver();
        using var _ = w;
        // Well under the limit, so a clear way gives 0.6 and a -1 can come only from the rays.
        rs.spe = 10;
        var wall = new GameObject("wall") { tag = tag };
        wall.transform.position = new Vector3(x, 0.5f, z);
        // The wall is 0.5 m deep, so its near face is 0.25 m before z: 5.75 m for a wall at 6,
        // inside the 8 m reach, and 8.75 m for one at 9, outside it.
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(width, 1f, 0.5f));
        ai.Step(0.02f);
        Assert.Equal(stops, ai.stop);
        Assert.Equal(stops ? -1f : 0.6f, ai.Vertic);
        Assert.Equal(stops ? wall : null, ai.stopper);
    }

    [Fact]
    public void Target_is_reached_at_the_radius_and_the_successor_takes_its_indicator()
    {
        var (w, ai, rs) = Driver();
        using var _ = w;
        // Fetched before the test makes its own objects named "point", so it is one of the road's
        // waypoints.
        var a = GameObject.Find("point")!;
        var left = new GameObject("point"); left.transform.position = new Vector3(-30f, 0f, 10f);
        var right = new GameObject("point"); right.transform.position = new Vector3(30f, 0f, 10f);
        left.AddComponent<pointNext>(n => { n.NextPoint = new[] { a }; n.forPovor = new[] { 0 }; });
        var hub = new GameObject("point"); hub.transform.position = new Vector3(0f, 3f, 10f);   // height is left out
        hub.AddComponent<pointNext>(n => { n.NextPoint = new[] { left }; n.forPovor = new[] { 1 }; });
        // The hub is exactly 10 m away on the ground, so a distance equal to the radius counts as
        // reached. With its height of 3 m included it would be about 10.4 m and the step would not
        // move on.
        ai.target = hub; ai.distFromPoint = 10f;
        ai.Step(0.02f);
        Assert.Same(left, ai.target);
        Assert.Equal(1, ai.povor);
        Assert.Equal(0f, ai.Horizon, 3);   // steered toward the old target, straight ahead
        ai.Step(0.02f);
        Assert.True(ai.Horizon < -1f);      // the new target lies to the left
        ai.target = right;
        ai.Step(0.02f);
        Assert.True(ai.Horizon > 1f);
    }

    [Fact]
    public void Target_straight_behind_gives_no_steering()
    {
        var (w, ai, _) = Driver();
        using var _w = w;
        // The target has no offset to the left or right, so the steering must be exactly 0
        // although the bot faces away from it.
        var behind = new GameObject("behind"); behind.transform.position = new Vector3(0f, 0f, -40f);
        ai.target = behind;
        ai.Step(0.02f);
        Assert.Equal(0f, ai.Horizon);
    }

    [Fact]
    public void Indicators_blink_for_the_mode_and_stop_dark_at_once()
    {
        GameObject l = null!, r = null!;
        var (w, ai, _) = Driver(go => { l = new GameObject("L"); r = new GameObject("R"); });
        using var _w = w;
        ai.PovorL = l; ai.PovorR = r;
        // Reaching a waypoint overwrites povor, so without a target the mode stays as the test
        // sets it.
        ai.target = null;
        ai.povor = 1;
        var seen = new List<bool>();
        for (int f = 0; f < 60; f++) { ai.Step(0.05f); seen.Add(l.activeSelf); Assert.False(r.activeSelf); }
        Assert.True(seen[0]);                                        // lit on the first frame
        Assert.Equal(new[] { true, false, true }, Runs(seen).Take(3)); // 0.5 s lit, 0.5 s dark, ...
        // Ten steps of 0.05 s make 0.5 s. The first run is left out, and so is what follows the
        // next four, since the end of the recording may cut the last run short.
        Assert.All(Runs(seen).Skip(1).Take(4).Zip(RunLengths(seen).Skip(1)), x => Assert.Equal(10, x.Second));
        ai.povor = 3; ai.Step(0.05f);
        ai.povor = 0; ai.Step(0.05f);
        Assert.False(l.activeSelf); Assert.False(r.activeSelf);
        // The blink timer is back at 0, so the next mode begins with its lamp lit, as the last
        // step shows.
        Assert.Equal(0f, ai.povmigotch);
        ai.povor = 2; ai.Step(0.05f);
        Assert.True(r.activeSelf);
    }

    /// <summary>
    /// Gives the first value of each run of equal values: true, true, false, true becomes true,
    /// false, true.
    /// </summary>
    private static IEnumerable<bool> Runs(List<bool> s) => s.Where((v, i) => i == 0 || s[i - 1] != v);
    /// <summary>
    /// Gives the lengths that belong to Runs, in the same order: true, true, false, true becomes 2,
    /// 1, 1. An empty list gives nothing.
    /// </summary>
    private static IEnumerable<int> RunLengths(List<bool> s)
    {
        int n = 1;
        // Goes one past the last index, so that the final run is returned too.
        for (int i = 1; i <= s.Count; i++)
        {
            if (i < s.Count && s[i] == s[i - 1]) { n++; continue; }
            yield return n; n = 1;
        }
    }

    [Fact]
    public void Start_takes_the_nearest_waypoint_and_keeps_the_names()
    {
        GameObject bot = null!;
        using var w = TrafficScenes.World(() =>
        {
            TrafficScenes.Road();
            bot = new GameObject("bot");
            bot.transform.position = new Vector3(3f, 0f, 47f);
            bot.AddComponent<realspeed>();
            // The nearest waypoint, at z 40, is about 7.6 m away. The radius of 1 keeps the first
            // frame from counting it as reached and moving on to its successor.
            bot.AddComponent<bot_AI>(a => a.distFromPoint = 1f);
        });
        w.Frame();
        Assert.Equal(new Vector3(0f, 0.05f, 40f), bot.GetComponent<bot_AI>()!.target!.transform.position);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<pointNext>(), p => p.name != "point");
    }
}
