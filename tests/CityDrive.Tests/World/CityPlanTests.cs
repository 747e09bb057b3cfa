/*
 * Generates one city plan, shared by the tests, and checks its street layout, the player's start
 * and the graph of waypoints that traffic follows. The plan is only read, so the tests can run in
 * any order. In the graph, next holds indexes into the waypoint list, and povor holds the turn
 * mode for the successor at the same position. Two helpers walk it: Reach collects what can be
 * reached from a waypoint, and ExitOf follows a path through a crossing to where it leaves.
 */
using System.Numerics;
using CityDrive.Game.World;
using Xunit;

namespace CityDrive.Tests.World;

/// <summary>Content lint on the city plan: layout, and the traffic network the bots and the spawner rely on.</summary>
public class CityPlanTests
{
    private static readonly CityPlan Plan = CityPlan.Generate();

    [Fact]
    public void The_same_city_whatever_the_game_seed()
    {
        using var w = new CityDrive.Tests.Support.TestWorld();
        // Seeds the game's random generator before the second plan is made; a generator that drew
        // from it would be likely to give other lines, buildings or waypoints.
        CityDrive.Engine.Random.InitState(987);
        var other = CityPlan.Generate();
        Assert.Equal(Plan.xs, other.xs);
        Assert.Equal(Plan.zs, other.zs);
        Assert.Equal(Plan.buildings, other.buildings);
        Assert.Equal(Plan.waypoints.Select(w => w.position), other.waypoints.Select(w => w.position));
    }

    [Fact]
    public void The_layout_is_a_town()
    {
        // Pairs each grid line with the one after it, so n lines give n - 1 block sizes per axis.
        // The 80 to 140 range below also proves that the lines are in ascending order, since a
        // swapped pair would give a negative spacing.
        var spacings = Plan.xs.Zip(Plan.xs.Skip(1), (a, b) => b - a).Concat(Plan.zs.Zip(Plan.zs.Skip(1), (a, b) => b - a)).ToArray();
        Assert.True(CityPlan.Lines - 1 >= 8, "at least 8 x 8 blocks");
        Assert.All(spacings, s => Assert.InRange(s, 80f, 140f));
        Assert.True(spacings.Distinct().Count() > 3, "blocks are not all equal");
        var used = Plan.crossings.Where(c => c.armCount >= 2).ToList();
        Assert.True(used.Count >= 40, $"{used.Count} crossings");
        Assert.True(Plan.crossings.Count(c => c.lights && c.armCount == 4) >= 16, "four-way crossings with lights");
        Assert.Contains(Plan.streets, s => s.kind == StreetKind.Avenue);
        // A north-south avenue starting at the river row counts as a bridge although its kind is
        // Avenue; counting by kind alone would miss it.
        Assert.True(Plan.streets.Count(s => s.kind == StreetKind.Bridge || (s.kind == StreetKind.Avenue && s.northSouth && Plan.crossings[s.from].j == CityPlan.RiverRow)) >= 2, "bridges");
        Assert.Contains(Plan.blocks, b => b.use == BlockUse.Park);
        Assert.Contains(Plan.blocks, b => b.use == BlockUse.Square);
        var heights = Plan.buildings.Select(b => b.height).ToArray();
        Assert.True(heights.Min() < 12f && heights.Max() > 40f, $"heights {heights.Min()}..{heights.Max()}");
        Assert.Contains(Plan.buildings, b => b.shop);
    }

    [Fact]
    public void The_player_starts_in_the_right_lane_of_a_long_straight_avenue()
    {
        var p = Plan.playerSpawn;
        var avenue = Plan.streets.Where(s => s.kind == StreetKind.Avenue && s.northSouth && MathF.Abs(Plan.crossings[s.from].position.X - Plan.xs[CityPlan.AvenueI]) < 0.1f).ToList();
        // Measured from the player to the furthest northern end of the avenue's streets, not from
        // the avenue's own start.
        float length = avenue.Max(s => Plan.crossings[s.to].position.Z) - p.Z;
        Assert.True(length >= 600f, $"{length} m ahead");
        Assert.Equal(Vector3.UnitZ, Plan.playerForward);
        // Northbound traffic keeps right: east of the centre line, in the outer lane.
        Assert.Equal(Plan.xs[CityPlan.AvenueI] + avenue[0].rightLane, p.X, 2);
    }

    [Fact]
    public void The_network_is_strongly_connected_without_dead_ends()
    {
        var w = Plan.waypoints;
        // Each successor needs a turn mode at its own position, so povor may not be shorter than
        // next.
        Assert.All(w, p => Assert.True(p.next.Count > 0 && p.povor.Count >= p.next.Count, $"waypoint {p.id} at {p.position}"));
        // Reaching all waypoints from 0 is half the proof. The other half walks the links
        // backwards from 0: if each waypoint also leads to 0, any one can reach any other by way
        // of it.
        Assert.Equal(w.Count, Reach(0, p => w[p].next).Count);
        var back = w.Select(_ => new List<int>()).ToArray();
        // Turns each link p to n into n to p. This relies on a waypoint's id being its index in
        // the list.
        foreach (var p in w) foreach (int n in p.next) back[n].Add(p.id);
        Assert.Equal(w.Count, Reach(0, p => back[p]).Count);
    }

    private static HashSet<int> Reach(int start, Func<int, IEnumerable<int>> next)
    {
        // The start counts as seen, so a full walk returns exactly as many entries as there are
        // waypoints. A waypoint is pushed only when first added, which ends the walk on loops.
        var seen = new HashSet<int> { start };
        var todo = new Stack<int>(seen);
        while (todo.Count > 0)
            foreach (int n in next(todo.Pop()))
                if (seen.Add(n)) todo.Push(n);
        return seen;
    }

    [Fact]
    public void Waypoints_lie_on_the_road_15_to_20_m_apart()
    {
        foreach (var p in Plan.waypoints)
        {
            Assert.True(Plan.OnCarriageway(p.position), $"waypoint {p.id} at {p.position} is off the road");
            Assert.False(Plan.InBuilding(p.position, 1f), $"waypoint {p.id} at {p.position} is in a building");
            // Along a street; waypoints at and inside crossings lie closer.
            foreach (int n in p.next.Where(n => !p.entry && !p.turn))
            {
                float gap = Vector3.Distance(p.position, Plan.waypoints[n].position);
                // The extra centimetre allows for float rounding in gaps that are exactly the
                // maximum.
                Assert.InRange(gap, 15f, CityPlan.MaxWaypointGap + 0.01f);
            }
        }
        // Every approach of every crossing has an entry, every departure an exit.
        foreach (var c in Plan.crossings)
            for (int arm = 0; arm < 4; arm++)
                if (c.arms[arm] >= 0)
                {
                    Assert.True(Plan.EntryOf(c.id, arm) >= 0);
                    Assert.Contains(Plan.waypoints, p => p.exit && p.crossing == c.id && CityPlan.ArmOf(p.direction) == arm);
                }
    }

    [Fact]
    public void At_a_four_way_crossing_every_approach_may_go_straight_left_or_right()
    {
        var c = Plan.Node(CityPlan.AvenueI, CityPlan.AvenueJ);
        // Traffic arriving from the south (arm 2) drives north.
        var entry = Plan.waypoints[Plan.EntryOf(c.id, 2)];
        // The exit's direction tells which arm a path leaves by. Sorting by arm makes the
        // comparison independent of the order in which the successors are stored.
        var turns = entry.next.Zip(entry.povor, (n, m) => (arm: CityPlan.ArmOf(Plan.waypoints[ExitOf(n)].direction), m)).OrderBy(t => t.arm).ToArray();
        // North straight on, east a right turn, west a left turn; no way back south.
        Assert.Equal(new[] { (0, 0), (1, 2), (3, 1) }, turns);
        // A turn runs over two waypoints on its curve that keep its indicator mode.
        int right = entry.next[entry.povor.IndexOf(2)];
        // The right turn has mode 2; its position in povor picks the first curve point from next,
        // and that point's only way on is the second.
        var curve = new[] { Plan.waypoints[right], Plan.waypoints[Plan.waypoints[right].next[0]] };
        Assert.All(curve, w => { Assert.True(w.turn); Assert.Equal(new[] { 2 }, w.povor); });
        Assert.True(Plan.waypoints[curve[1].next[0]].exit);
    }

    /// <summary>
    /// Returns n itself if it is already an exit, otherwise follows the first successor. It ends
    /// only if an exit lies on that path, as it does from a crossing's entry.
    /// </summary>
    private static int ExitOf(int n)
    {
        while (!Plan.waypoints[n].exit) n = Plan.waypoints[n].next[0];
        return n;
    }

    [Fact]
    public void From_any_road_point_at_least_eight_spawn_points_lie_50_to_100_m_away()
    {
        var spawns = Plan.waypoints.Where(p => p.spawn).Select(p => p.position).ToArray();
        int worst = int.MaxValue; Vector3 where = default;
        foreach (var p in Plan.waypoints)
            foreach (int n in p.next)
            {
                var q = Plan.waypoints[n].position;
                // Tests each link at 0, 1/4, 1/2 and 3/4 of its length, 5 m apart on a 20 m link.
                // The far end is left out because it is the start of the next waypoint's own
                // links.
                for (float t = 0f; t < 1f; t += 0.25f)
                {
                    var at = Vector3.Lerp(p.position, q, t);
                    int count = spawns.Count(s => Vector3.Distance(s, at) is > 50f and < 100f);
                    // Keeps the place with the fewest spawn points, so a failure names the spot to
                    // look at.
                    if (count < worst) { worst = count; where = at; }
                }
            }
        Assert.True(worst >= 8, $"only {worst} spawn points 50-100 m from {where}");
    }
}
