using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Assets;
using Xunit;
using CityDrive.Game.Traffic;
using CityDrive.Game.World;

namespace CityDrive.Tests.Traffic;

/// <summary>The city's south-west corner: two streets at right angles, no lights; the north arm and the east arm.</summary>
public class CornerTests
{
    private static Support.TestWorld City()
    {
        var w = new Support.TestWorld(CityDriveGame.Scenes()) { dt = TrafficScenes.Dt };
        w.Load(2);
        return w;
    }

    /// <summary>
    /// A bot at <paramref name="along"/> metres up one arm of the corner at the city's south-west, in the lane toward the
    /// corner, heading for the waypoint ahead: the east arm's traffic turns right (inner arc), the north arm's left.
    /// </summary>
    private static GameObject Place(BotKind kind, bool eastArm, float along)
    {
        var plan = CityScenery.Current!.plan!;
        var c = plan.Node(0, 0).position;
        var dir = eastArm ? -Vector3.UnitX : -Vector3.UnitZ;
        var at = c - dir * along + Game.World.CityPlan.RightOf(dir) * 2f;
        var bot = BotTemplates.Build(kind);
        bot.transform.SetPositionAndRotation(at, Rot.LookRotation(dir));
        return bot;
    }

    private static void Aim(GameObject bot)
    {
        var t = bot.transform;
        bot.GetComponent<bot_AI>()!.target = CityScenery.Current!.waypoints
            .Where(p => Vector3.Dot(p.transform.forward, t.forward) > 0.9f && Vector3.Dot(p.transform.position - t.position, t.forward) > 5f)
            .OrderBy(p => Vector3.Distance(p.transform.position, t.position)).First();
    }

    /// <summary>
    /// A bus turning right round the corner and a car or bus turning left round it the other way, started so that they
    /// meet in the corner: whatever the timing, they never touch, and both are through within a minute.
    /// </summary>
    [Theory]
    [InlineData("bus", "saloon", 40f, 48f)]
    [InlineData("bus", "saloon", 40f, 56f)]
    [InlineData("bus", "small car", 40f, 62f)]
    [InlineData("bus", "van", 40f, 56f)]
    [InlineData("bus", "bus", 40f, 56f)]
    [InlineData("saloon", "bus", 60f, 40f)]
    public void A_bus_swinging_round_a_corner_never_meets_the_other_way(string innerKind, string outerKind, float innerAlong, float outerAlong)
    {
        using var w = City();
        var inner = Place(BotKind.All.First(k => k.name == innerKind), true, innerAlong);
        var outer = Place(BotKind.All.First(k => k.name == outerKind), false, outerAlong);
        w.Frame();
        Aim(inner); Aim(outer);
        var watch = new TrafficWatch(new[] { inner, outer }, Array.Empty<Svetofor>());
        var c = CityScenery.Current!.plan!.Node(0, 0).position;
        w.RunUntil(() =>
        {
            watch.Observe(TrafficScenes.Dt);
            return inner.transform.position.Z - c.Z > 30f && outer.transform.position.X - c.X > 30f;
        }, 3000, "both bots round the corner");
        Assert.True(watch.collisions == 0, string.Join("; ", watch.events));
        // The bot that gives way stops once at its hold line and stands there until the corner is its own.
        Assert.InRange(GameObject.FindObjectsOfType<CornerGuard>().Sum(g => g.waits), 0, 1);
    }

    /// <summary>
    /// A bus waiting at the corner for a car turning the other way goes once that car is through: the file of cars behind
    /// it, which reach their hold line after the bus began to wait, waits for the bus in turn.
    /// </summary>
    [Fact]
    public void A_file_of_cars_does_not_keep_a_waiting_bus_out_of_the_corner()
    {
        using var w = City();
        var cars = new[] { 30f, 42f, 54f, 66f }.Select(z => Place(BotKind.Saloon, false, z)).ToArray();
        var bus = Place(BotKind.Bus, true, 26f);
        w.Frame();
        foreach (var b in cars.Append(bus)) Aim(b);
        var watch = new TrafficWatch(cars.Append(bus), Array.Empty<Svetofor>());
        var c = CityScenery.Current!.plan!.Node(0, 0).position;
        bool Through(GameObject car) => car.transform.position.X - c.X > 10f;
        bool Round(GameObject car) => car.transform.position.X - c.X > 0f;
        int carsBeforeBus = -1;
        w.RunUntil(() =>
        {
            watch.Observe(TrafficScenes.Dt);
            // Counted as the bus swings into the bend: the cars already round the corner.
            if (carsBeforeBus < 0 && bus.transform.position.X - c.X < 5f) carsBeforeBus = cars.Count(Round);
            return cars.All(Through) && bus.transform.position.Z - c.Z > 30f;
        }, 4000, "the bus and the cars round the corner");
        Assert.True(watch.collisions == 0, string.Join("; ", watch.events));
        Assert.Equal(1, carsBeforeBus);
    }

    /// <summary>
    /// Every body kind alone round both arcs of the corner. Where the corner's guard lets it share the corner, its body
    /// keeps to its own half of the road: on the arms, its side of the centre line; in the bend, within (inner arc) or
    /// beyond (outer arc) the guard's room from the arcs' centre. Where it does not (the bus on the inner arc), its swing
    /// into the other half ends short of where the other way's bots wait.
    /// </summary>
    [Fact]
    public void Every_kind_keeps_to_its_half_of_the_corner_or_takes_it_whole()
    {
        using var w = City();
        var guard = GameObject.FindObjectsOfType<CornerGuard>().Single(g => Vector3.Distance(g.node, CityScenery.Current!.plan!.Node(0, 0).position) < 1f);
        var wide = new List<string>();
        foreach (var kind in new[] { BotKind.SmallCar, BotKind.Saloon, BotKind.Van, BotKind.Bus })
            foreach (bool eastArm in new[] { true, false })
            {
                var bot = Place(kind, eastArm, 40f);
                w.Frame();
                Aim(bot);
                int way = Array.FindIndex(guard.into, d => Vector3.Dot(d, bot.transform.forward) > 0.9f);
                bool inner = guard.radius[way] < guard.room;
                var box = bot.GetComponent<BoxCollider>()!;
                float worst = inner ? float.MaxValue : float.MinValue, swingEnds = 0f;
                w.RunUntil(() =>
                {
                    var t = bot.transform;
                    for (int c = 0; c < 4; c++)
                    {
                        var p = t.position + t.right * ((c & 1) == 0 ? -1f : 1f) * box.size.X / 2f + t.forward * (c < 2 ? -1f : 1f) * box.size.Z / 2f;
                        var (side, along) = Side(guard, p);
                        worst = inner ? MathF.Min(worst, side) : MathF.Max(worst, side);
                        if (inner && side < 0f) swingEnds = MathF.Max(swingEnds, along);
                    }
                    return Vector3.Dot(t.position - guard.node, guard.outOf[way]) > 30f;
                }, 3000, $"the {kind.name} rounds the corner");
                bot.SetActive(false);
                if (guard.Wide(bot.GetComponent<bot_AI>()!, way))
                {
                    wide.Add($"{kind.name} {(inner ? "inner" : "outer")}");
                    Assert.True(swingEnds < guard.hold[1 - way] - 2f, $"{kind.name}: swing to {swingEnds:F1} m, the other way waits at {guard.hold[1 - way]} m");
                }
                else if (inner) Assert.True(worst > 0.3f, $"{kind.name} inner: {worst:F2} m into the other half");
                else Assert.True(worst < -0.3f, $"{kind.name} outer: {-worst:F2} m into the other half");
            }
        Assert.Equal(new[] { "bus inner" }, wide);
    }

    /// <summary>
    /// How far a point lies on the inner side of the line between the corner's two ways (negative: on the outer side), and how
    /// far along the arm it lies: the streets' centre lines on the arms, a circle of the guard's room about the arcs' centre in the bend.
    /// </summary>
    private static (float side, float along) Side(CornerGuard g, Vector3 p)
    {
        var a = -g.into[0]; var b = -g.into[1];   // the arms: way 0 arrives down arm a, way 1 down arm b
        var rel = p - g.node; var cen = g.centre - g.node;
        float u = Vector3.Dot(rel, a), v = Vector3.Dot(rel, b), cu = Vector3.Dot(cen, a), cv = Vector3.Dot(cen, b);
        if (u >= cu) return (v, u);
        if (v >= cv) return (u, v);
        var flat = new Vector3(p.X - g.centre.X, 0f, p.Z - g.centre.Z);
        return (g.room - flat.Length(), MathF.Max(u, v));
    }
}
