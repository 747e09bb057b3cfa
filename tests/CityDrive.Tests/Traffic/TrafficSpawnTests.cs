/*
 * Checks the traffic spawner, the waypoint network it uses and the state dump, all in the small
 * test town. Town loads that town with a given density and random seed and runs one frame; the
 * tests then move the marker that the spawner treats as the player and watch where the bots go.
 * The long run feeds each frame to a TrafficWatch, which counts collisions, red runs and other
 * failures, and then repeats the run to compare positions. The network and stop line tests build
 * their own scenes without a spawner.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Assets;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Traffic;
using CityDrive.Game.State;

namespace CityDrive.Tests.Traffic;

/// <summary>
/// Town changes static state, the density in menuoptions and the engine's random generator, so a
/// test that needs a certain density or sequence has to go through it rather than rely on what an
/// earlier test left.
/// </summary>
public class TrafficSpawnTests
{
    /// <summary>The test town with a spawner whose ring centre is a marker the test moves.</summary>
    internal static (TestWorld w, bot_spawn s, GameObject marker) Town(int density, int seed = 7)
    {
        bot_spawn s = null!; GameObject marker = null!;
        var w = new TestWorld(scene: () =>
        {
            TrafficTown.Build();
            marker = new GameObject("ring centre");
            marker.transform.position = TrafficTown.Node(1, 1);
            s = new GameObject("traffic").AddComponent<bot_spawn>(x => { x.Player = marker; x.Bot = BotTemplates.bot; x.freeRadius = 25f; });
        }) { dt = TrafficScenes.Dt };
        // Density and seed are set before Load, so that the spawner starts up with them and the
        // same arguments give the same traffic.
        menuoptions.bots = density;
        CityDrive.Engine.Random.InitState(seed);
        w.Load();
        w.Frame();
        return (w, s, marker);
    }

    /// <summary>
    /// Each step of density is worth five bots, so density 3 gives 15. All of them must be tagged
    /// "AI" and stand within 2 m of a waypoint.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 5)]
    [InlineData(3, 15)]
    public void Density_gives_the_bots_on_shuffled_spawn_points(int density, int bots)
    {
        var (w, s, _) = Town(density);
        using var _w = w;
        Assert.Equal(bots, s.numb);
        Assert.Equal(bots, s.Bots.Count(b => b.CompareTag("AI")));
        var points = GameObject.FindGameObjectsWithTag("Point").Select(p => p.transform.position).ToList();
        foreach (var b in s.Bots) Assert.Contains(points, p => Vector3.Distance(p, b.transform.position) < 2f);
        // Four body kinds, each bot in a colour of its own material.
        if (bots == 15)
        {
            Assert.Equal(4, s.Bots.Select(b => b.name).Distinct().Count());
            var paints = s.Bots.Select(b => b.transform.Find("body")!.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial).ToList();
            // Materials must differ for all 15 bots, while colours may repeat, so only four
            // different ones are required.
            Assert.Equal(15, paints.Distinct().Count());
            Assert.True(paints.Select(m => m!.color).Distinct().Count() >= 4);
            Assert.DoesNotContain(s.Bots, b => b.GetComponent<random_color>() != null);
        }
    }

    [Fact]
    public void Bots_left_behind_reappear_one_per_frame_on_free_points_away_from_the_player()
    {
        var (w, s, marker) = Town(3);
        using var _ = w;
        // Moving the marker away for one frame switches all the bots off, which makes them
        // candidates for being placed again once it returns.
        marker.transform.position = TrafficTown.Node(0, 0) + new Vector3(-150f, 0f, -150f);   // far from every bot
        w.Frame();
        Assert.All(s.Bots, b => Assert.False(b.activeSelf));
        marker.transform.position = TrafficTown.Node(0, 0);
        var centre = marker.transform.position;
        int moved = 0;
        // Taken before the next frame runs, so that a move in the very first frame of the loop is
        // seen as well.
        var before = s.Bots.Select(b => b.transform.position).ToArray();
        for (int f = 0; f < 400; f++)
        {
            w.Frame();
            var now = s.Bots.Select(b => b.transform.position).ToArray();
            // A change of more than 5 m in one frame can only be a relocation: driving that far in
            // 0.02 s would take 250 m/s.
            int jumps = Enumerable.Range(0, s.numb).Count(k => Vector3.Distance(now[k], before[k]) > 5f);
            Assert.True(jumps <= 1, "at most one bot moves per frame");
            for (int k = 0; k < s.numb; k++)
                if (Vector3.Distance(now[k], before[k]) > 5f)
                {
                    moved++;
                    Assert.True(Vector3.Distance(now[k], centre) > s.distmin);
                    // Compared with all other bots, switched off ones included, so a new place may
                    // not overlap a bot that is merely hidden.
                    for (int o = 0; o < s.numb; o++)
                        if (o != k) Assert.True(Vector3.Distance(now[o], now[k]) >= 5f);
                }
            before = now;
        }
        Assert.True(moved >= 5);
        Assert.Contains(s.Bots, b => b.activeSelf);
        // The 30 m on top of distmax is tolerance for bots that are on the move near the ring's
        // edge.
        Assert.All(s.Bots.Where(b => b.activeSelf), b => Assert.True(Vector3.Distance(b.transform.position, centre) < s.distmax + 30f));
    }

    [Fact]
    public void Dump_lists_every_bot_and_every_light()
    {
        var (w, s, _) = Town(2);
        using var _w = w;
        w.Frame(20);
        var d = CityDriveGame.Dump();
        var bots = Assert.IsAssignableFrom<IEnumerable<object>>(d["bots"]).Cast<IDictionary<string, object?>>().ToList();
        Assert.Equal(10, bots.Count);
        // Compares the names and their order, so adding, renaming or moving a key in the dump
        // needs a change here too.
        Assert.All(bots, b => Assert.Equal(new[] { "x", "y", "z", "spe", "active", "maxSpeed", "povor", "stop", "stopper", "stood", "dynamic" }, b.Keys));
        // A bot held by another names its index; one held by a light or by nothing, -1.
        for (int k = 0; k < bots.Count; k++)
        {
            var by = s.Bots[k].GetComponent<bot_AI>()!.stopper;
            Assert.Equal(by != null && by.CompareTag("AI") ? Array.IndexOf(s.Bots, by) : -1, (int)bots[k]["stopper"]!);
        }
        // Compared without tolerance: the dump must give the bot's position exactly as it stands
        // after the last frame.
        Assert.Equal(s.Bots[3].transform.position.X, (float)bots[3]["x"]!);
        var lights = Assert.IsAssignableFrom<IEnumerable<object>>(d["lights"]).Cast<IDictionary<string, object?>>().ToList();
        Assert.Equal(5, lights.Count);
        // A phase of -1, which a controller reports before it has found one, is not accepted after
        // 20 frames.
        Assert.All(lights, l => Assert.InRange((int)l["n"]!, 0, 3));
        Assert.All(lights, l => Assert.All((IEnumerable<string>)l["approaches"]!, a => Assert.Contains(a, new[] { "green", "amber", "red" })));
    }

    [Fact]
    public void Town_network_has_no_dead_ends_and_every_waypoint_reaches_every_other()
    {
        using var w = TrafficScenes.World(TrafficTown.Build);
        var pts = GameObject.FindObjectsOfType<pointNext>();
        // forPovor is read by the same index as NextPoint, so it must have an entry for each exit.
        Assert.All(pts, p => { Assert.NotEmpty(p.NextPoint); Assert.True(p.forPovor.Length >= p.NextPoint.Length); });
        var index = pts.Select((p, i) => (p.gameObject, i)).ToDictionary(x => x.gameObject, x => x.i);
        // Collects the indices reachable from one waypoint, along the links or against them. Add
        // returns true only for a new index, so each waypoint is expanded once and loops in the
        // road network end.
        HashSet<int> Reach(int from, bool reverse)
        {
            var seen = new HashSet<int> { from };
            var todo = new Stack<int>(seen);
            while (todo.Count > 0)
            {
                int k = todo.Pop();
                var nexts = reverse ? pts.Where(p => p.NextPoint.Contains(pts[k].gameObject)).Select(p => index[p.gameObject]) : pts[k].NextPoint.Select(n => index[n]);
                foreach (var n in nexts) if (seen.Add(n)) todo.Push(n);
            }
            return seen;
        }
        // Two searches from waypoint 0 are enough: if it reaches all the others and all of them
        // reach it, a way between two waypoints a and b exists through it, from a to 0 to b.
        Assert.Equal(pts.Length, Reach(0, false).Count);
        Assert.Equal(pts.Length, Reach(0, true).Count);
    }

    [Fact]
    public void Three_minutes_of_town_traffic_have_no_failures_and_replay_frame_for_frame()
    {
        List<Vector3> Run(out TrafficWatch watch)
        {
            var (w, s, marker) = Town(3, seed: 1);
            using var _ = w;
            watch = new TrafficWatch(s.Bots, GameObject.FindObjectsOfType<Svetofor>());
            var trace = new List<Vector3>();
            // 9000 frames of 0.02 s make the three minutes.
            for (int f = 0; f < 9000; f++)
            {
                // The marker swings up to 90 m either side of the centre crossing, at no more than
                // 90 * 0.0007 / 0.02 = 3.15 m/s. The sine's argument reaches about 6.3, so the run
                // covers roughly one full swing.
                marker.transform.position = TrafficTown.Node(1, 1) + new Vector3(MathF.Sin(f * 0.0007f) * 90f, 0f, 0f);
                w.Frame();
                watch.Observe(TrafficScenes.Dt);
                // Sampling each tenth frame gives 900 samples of 15 bots, which keeps the
                // comparison small; a difference between the runs shows as soon as it reaches a
                // sampled position.
                if (f % 10 == 0) trace.AddRange(s.Bots.Select(b => b.transform.position));
            }
            return trace;
        }
        var first = Run(out var watch);
        string log = string.Join("\n", watch.events);
        Assert.True(watch.collisions == 0 && watch.redRuns == 0 && watch.stuck == 0 && watch.offRoad == 0 && watch.flipped == 0, log);
        // Guards against an empty success: traffic that never had to wait would also show no red
        // runs and no collisions.
        Assert.True(watch.longestStand > 3f, "some bot waited at a red light or in a queue");
        // Town seeds the generator again for the second run, and the positions must match exactly,
        // so randomness or timing from outside the seeded generator would break this.
        Assert.Equal(first, Run(out _));
    }

    /// <summary>
    /// A switched-off bot is switched back on only when nothing ahead stops it: a red stop line just short of its front,
    /// nearer than where its rays start, counts as much as one farther on.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(2f)]
    public void A_red_stop_line_just_ahead_keeps_the_way_from_looking_clear(float metresShort)
    {
        GameObject bot = null!, line = null!;
        var kind = BotKind.Saloon;
        using var w = TrafficScenes.World(() =>
        {
            TrafficScenes.Road();
            TrafficLayers.Apply();
            bot = TrafficScenes.Bot(kind, new Vector3(0f, 0f, 50f));
            // Placed from the bot's centre at z = 50 plus its front length, so metresShort is the
            // gap between the bumper and the line.
            line = TrafficLightParts.Blocker(null, new Vector3(0f, 0f, 50f + kind.front + metresShort), Vector3.UnitZ, 4f);
        });
        w.Frame();
        var ai = bot.GetComponent<bot_AI>()!;
        int speed = 25;   // about 6 m/s: it cannot stop before the line
        // Shows first that nothing else on the road blocks the bot, so the refusal below can only
        // come from the line.
        Assert.True(ai.AheadClear(speed), "with the line switched off the way is clear");
        line.SetActive(true);
        w.Frame();
        Assert.False(ai.AheadClear(speed));
    }
}
