using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Rules;
using CityDrive.Game.World;
using Xunit;
using CityDrive.Game.Traffic;

namespace CityDrive.Tests.Rules;

/// <summary>
/// Drives through the city by day, frame by frame in the game's own order, each route once breaking a rule and once
/// lawfully: each broken rule is counted once, and the lawful drive of the same route is counted clean.
/// </summary>
public class RuleDriveTests
{
    private const float Town = 30f;   // km/h: lawful everywhere but the park road

    /// <summary>A street with lights at both ends, driven from its first crossing toward the second, where the light is set.</summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Running_the_red_is_counted_going_on_green_is_not(bool green, int red)
    {
        using var d = new RuleDrive();
        var (s, a, b, axis) = d.StreetBetweenLights(StreetKind.Street, northSouth: true);
        float length = Vector3.Dot(b.position - a.position, axis), line = length - b.hz - CityPlan.StopLineSetback;
        var lights = GameObject.FindObjectsOfType<Svetofor>().Single(l => Vector3.Distance(l.transform.position, b.position) < 1f);
        int approach = Enumerable.Range(0, 2).Count(arm => b.arms[arm] >= 0);   // the south arm's index among b's arms
        int phase = green ? approach : (approach + 1) % b.armCount;
        lights.time = phase * CityBuilder.PhaseLength + 0.5f;
        d.Drive(Town, RuleDrive.On(a, axis, line - 40f, s.rightLane), RuleDrive.On(a, axis, length + b.hz + 10f, s.rightLane));
        Assert.Equal(RuleDrive.Only(Violation.RedLight, red), d.Counts);
    }

    /// <summary>
    /// The light of the approach turns red while the car drives at it: far enough ahead to stop, running it counts;
    /// within the car's stopping distance (about 7 m at 30 km/h), going on is the amber dilemma and does not.
    /// </summary>
    [Theory]
    [InlineData(20f, 1)]
    [InlineData(2.5f, 0)]
    public void Red_that_comes_on_too_close_to_stop_is_not_counted(float metresBefore, int red)
    {
        using var d = new RuleDrive();
        var (s, a, b, axis) = d.StreetBetweenLights(StreetKind.Street, northSouth: true);
        float length = Vector3.Dot(b.position - a.position, axis), line = length - b.hz - CityPlan.StopLineSetback;
        var lights = GameObject.FindObjectsOfType<Svetofor>().Single(l => Vector3.Distance(l.transform.position, b.position) < 1f);
        int approach = Enumerable.Range(0, 2).Count(arm => b.arms[arm] >= 0);
        var path = new[] { RuleDrive.On(a, axis, line - 40f, s.rightLane), RuleDrive.On(a, axis, length + b.hz + 10f, s.rightLane) };
        // The approach's phase begins and its light goes green; then red is set to come on (after the amber that
        // follows the phase) when the car's front is the given distance before the line. The drive waits half a second at its start.
        d.Place(path);
        lights.time = approach * CityBuilder.PhaseLength + 0.1f;
        d.w.Frame(200);
        Assert.Equal(LightState.Green, LightReader.State(lights, approach));
        float front = d.watch.checker!.front, v = Town / RuleChecker.KmhPerMs;
        lights.time = (approach + 1) * CityBuilder.PhaseLength + CityBuilder.AllRed - 0.5f - (40f - front - metresBefore) / v;
        d.Drive(Town, path);
        Assert.Equal(RuleDrive.Only(Violation.RedLight, red), d.Counts);
    }

    /// <summary>The park road's limit is 20: 35 for its length is speeding (once), 28 is within the margin.</summary>
    [Theory]
    [InlineData(35f, 1)]
    [InlineData(28f, 0)]
    public void Speeding_on_the_park_road_is_counted_once(float speed, int count)
    {
        using var d = new RuleDrive();
        var s = d.plan.streets.Single(s => s.kind == StreetKind.ParkRoad);
        var a = d.plan.crossings[s.from]; var b = d.plan.crossings[s.to];
        var axis = s.northSouth ? Vector3.UnitZ : Vector3.UnitX;
        float length = Vector3.Dot(b.position - a.position, axis);
        d.Drive(speed, RuleDrive.On(a, axis, CityPlan.HalfAlong(a, axis) + 2f, s.rightLane), RuleDrive.On(a, axis, length - CityPlan.HalfAlong(b, axis) - 10f, s.rightLane));
        Assert.Equal(RuleDrive.Only(Violation.Speeding, count), d.Counts);
    }

    /// <summary>The length of a street on the oncoming half, or on its own, or out round a car parked on its own half.</summary>
    [Theory]
    [InlineData("oncoming half", 1)]
    [InlineData("own half", 0)]
    [InlineData("round a parked car", 0)]
    [InlineData("round where no car is parked", 1)]
    public void The_oncoming_half_is_counted_except_while_passing_a_stopped_car(string route, int count)
    {
        bool parked = route == "round a parked car";
        using var d = new RuleDrive(bots: parked ? 1 : 0);
        var (s, a, b, axis) = d.StreetBetweenLights(StreetKind.Street, northSouth: true);
        float start = a.hz + 6f, end = Vector3.Dot(b.position - a.position, axis) - b.hz - 12f, mid = (start + end) / 2f;
        float own = s.rightLane, other = -s.rightLane;
        var path = route switch
        {
            "oncoming half" => new[] { RuleDrive.On(a, axis, start, other), RuleDrive.On(a, axis, end, other) },
            "own half" => new[] { RuleDrive.On(a, axis, start, own), RuleDrive.On(a, axis, end, own) },
            _ => new[]
            {
                RuleDrive.On(a, axis, start, own), RuleDrive.On(a, axis, mid - 25f, own), RuleDrive.On(a, axis, mid - 18f, other),
                RuleDrive.On(a, axis, mid + 10f, other), RuleDrive.On(a, axis, mid + 16f, own), RuleDrive.On(a, axis, end, own),
            },
        };
        d.Place(path);
        if (parked) Park(RuleDrive.On(a, axis, mid, own), axis);
        d.Drive(Town, path);
        Assert.Equal(RuleDrive.Only(Violation.WrongWay, count), d.Counts);
    }

    /// <summary>Two wheels on the pavement for the length of a street: counted once faster than 10, not at a crawl, not in the lane.</summary>
    [Theory]
    [InlineData(20f, true, 1)]
    [InlineData(8f, true, 0)]
    [InlineData(20f, false, 0)]
    public void Two_wheels_on_the_pavement_are_counted_above_ten(float speed, bool onPavement, int count)
    {
        using var d = new RuleDrive();
        var (s, a, b, axis) = d.StreetBetweenLights(StreetKind.Street, northSouth: true);
        // Driven from b to a, on that way's right: the side of a street without lamp posts.
        float lateral = -(onPavement ? s.halfWidth + 0.3f : s.rightLane);
        float start = Vector3.Dot(b.position - a.position, axis) - b.hz - 6f, end = a.hz + 12f;
        d.Drive(speed, RuleDrive.On(a, axis, start, lateral), RuleDrive.On(a, axis, end, lateral));
        Assert.Equal(RuleDrive.Only(Violation.Pavement, count), d.Counts);
    }

    /// <summary>Along the kerb through a lamp post: one collision (and the pavement); in the lane beside it: nothing.</summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Hitting_a_lamp_post_is_a_collision(bool throughThePost, int count)
    {
        using var d = new RuleDrive();
        var (s, a, b, axis) = d.StreetBetweenLights(StreetKind.Street, northSouth: true);
        var post = d.plan.lamps.First(l => Vector3.Dot(l.pos - a.position, axis) > a.hz + 20f && Vector3.Dot(l.pos - a.position, CityPlan.RightOf(axis)) > 0f
                                         && MathF.Abs(Vector3.Dot(l.pos - a.position, CityPlan.RightOf(axis)) - s.halfWidth - 0.6f) < 0.1f);
        float at = Vector3.Dot(post.pos - a.position, axis), lateral = throughThePost ? s.halfWidth + 0.3f : s.rightLane;
        d.Drive(20f, RuleDrive.On(a, axis, at - 15f, lateral), RuleDrive.On(a, axis, at + 10f, lateral));
        Assert.Equal(count, d.Count(Violation.Collision));
        Assert.Equal(count, d.Count(Violation.Pavement));
        Assert.Equal(0, d.Count(Violation.WrongWay) + d.Count(Violation.RedLight) + d.Count(Violation.Speeding));
    }

    /// <summary>The spawner's bot, standing where it is put: its driver and body off, so it stays parked.</summary>
    private static void Park(Vector3 at, Vector3 facing)
    {
        var bot = GameObject.FindObjectOfType<bot_spawn>()!.Bots[0];
        bot.GetComponent<bot_AI>()!.enabled = false;
        var body = bot.GetComponent<BotBody>()!;
        body.enabled = false;
        body.speed = 0f;
        bot.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        bot.transform.SetPositionAndRotation(at, Rot.LookRotation(facing));
    }
}
