/*
 * Checks how the driver's demands turn into motion: motor and brake torque, wheel spin, speed
 * zones, and the acceleration and braking of whole bots. The first two tests call Step by hand on
 * bare, disabled components, so each number can be worked out on paper. The others let world
 * frames drive complete bots, on a test road or in the city, and read the limit from bot_AI, the
 * whole-number speed from realspeed and the place from the transform. A zone changes maxSpeed, the
 * driver turns that into a demand, and the engine turns the demand into torque.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Assets;
using Xunit;
using CityDrive.Game.Car;
using CityDrive.Game.Traffic;
using CityDrive.Game.World;

namespace CityDrive.Tests.Traffic;

public class BotDrivetrainTests
{
    /// <summary>
    /// Motor torque is the demand times 50: 0.6 gives 30 and -1 gives -50. Braking and coasting
    /// leave the motor torque as it was, so those rows start from 30 to show that it survives. The
    /// sign of the speed decides what a demand means: -1 brakes while rolling forward but drives
    /// backward from a standstill.
    /// </summary>
    [Theory]
    // Vertic, speed, motor torque before, motor after, brake, brake lamp
    [InlineData(0.6f, 0, 0f, 30f, 0f, false)]
    [InlineData(0.3f, 0, 0f, 15f, 0f, false)]
    [InlineData(0f, 12, 30f, 30f, 0f, false)]      // coasting keeps the last motor torque
    [InlineData(0f, 0, 30f, 30f, 40f, true)]       // at rest: brake and hold
    [InlineData(-1f, 12, 30f, 30f, 40f, true)]     // braking does not clear the motor torque
    [InlineData(-1f, 0, 30f, -50f, 0f, false)]     // standing: drive backward
    [InlineData(-1f, -4, 30f, -50f, 0f, false)]
    [InlineData(1f, -4, 30f, 30f, 40f, true)]      // rolling back under throttle: brake until it stands
    public void DemandsBecomeTorques(float vertic, int speed, float motBefore, float mot, float brk, bool lamp)
    {
        bot_engine e = null!;
        using var w = TrafficScenes.World(() =>
        {
            var go = new GameObject("bot");
            var lampObj = new GameObject("stop");
            e = go.AddComponent<bot_engine>(x => x.stopsign = lampObj);
            // Keeps world frames from stepping the engine, so the torques come from the one Step
            // below.
            e.enabled = false;
        });
        e.mottorq = motBefore; e.Ver = vertic; e.Hor = 2f;
        e.Step(speed);
        Assert.Equal(mot, e.mottorq, 3);
        Assert.Equal(brk, e.brktorq);
        Assert.Equal(lamp, e.stopsign!.activeSelf);
        Assert.Equal(90f, e.strangl);   // no clamp: 2 × 45
    }

    /// <summary>
    /// 350 + 20 is 370, which wraps to 10; the second row mirrors it with -370 and -10.
    /// </summary>
    [Theory]
    [InlineData(350f, 1200f, 10f)]     // +20 degrees in the frame: wraps once to 10
    [InlineData(-350f, -1200f, -10f)]
    public void Wheel_spin_wraps_once_per_frame(float rot, float rpm, float expected)
    {
        bot_wheels bw = null!;
        BotWheel wc = null!;
        using var w = TrafficScenes.World(() =>
        {
            var root = new GameObject("bot");
            root.AddComponent<bot_engine>().enabled = false;
            var holder = new GameObject("wheel"); holder.transform.SetParent(root.transform, false);
            wc = holder.AddComponent<BotWheel>();
            var vis = new GameObject("tyre"); vis.transform.SetParent(holder.transform, false);
            bw = holder.AddComponent<bot_wheels>(b => { b.wheelcol = wc; b.wheeltrans = vis; });
        });
        w.Frame();
        bw.enabled = false;
        // Set after the set-up frame and after disabling, so that no frame turns the wheel on from
        // these values.
        bw.rot = rot; wc.rpm = rpm;
        bw.Step(20f / (1200f * 6f));    // rpm × 360 / 60 × dt = 20 degrees
        Assert.Equal(expected, bw.rot, 3);
    }

    [Fact]
    public void Speed_zone_sets_the_limit_on_entry_and_exit()
    {
        GameObject bot = null!;
        using var w = TrafficScenes.World(() =>
        {
            TrafficScenes.Road();
            bot = TrafficScenes.Bot(BotKind.SmallCar, Vector3.Zero);
            var zone = new GameObject("zone");
            // The zone covers z 90 to 150, so a bot past 140 is still inside and one past 220 is
            // well clear of it.
            zone.transform.position = new Vector3(0f, 1f, 120f);
            zone.AddComponent<BoxCollider>(b => { b.size = new Vector3(6f, 2f, 60f); b.isTrigger = true; });
            zone.AddComponent<bot_SpeedSektor>();   // 10 inside, 20 after
            // A moving body without a bot_AI inside the trigger: the zone has to cope with it and
            // still set the bot's limit.
            var other = new GameObject("not a bot");
            other.transform.position = new Vector3(2.5f, 1f, 120f);   // in the zone, beside the lane
            other.AddComponent<Rigidbody>(r => r.isKinematic = true);
            other.AddComponent<BoxCollider>();
        });
        var ai = bot.GetComponent<bot_AI>()!;
        var rs = bot.GetComponent<realspeed>()!;
        w.RunUntil(() => bot.transform.position.Z > 140f, 3000, "the bot is deep in the zone");
        Assert.Equal(10f, ai.maxSpeed);
        // The driver lets the speed drift up to 1.2 × the limit before it brakes, hence 12 here
        // and 24 after the zone.
        Assert.InRange(rs.spe, 8, 12);
        w.RunUntil(() => bot.transform.position.Z > 220f, 3000, "the bot has left the zone");
        Assert.Equal(20f, ai.maxSpeed);
        w.Frame(300);
        Assert.InRange(rs.spe, 19, 24);
    }

    /// <summary>
    /// In the city, a bus coming off the park road has the approach's limit all along the approach to the next
    /// crossing: its front enters the approach zone before its tail leaves the park zone, and that later exit
    /// must not lift the limit again.
    /// </summary>
    [Fact]
    public void A_bus_off_the_park_road_keeps_the_approach_limit()
    {
        using var w = new Support.TestWorld(CityDriveGame.Scenes()) { dt = TrafficScenes.Dt };
        w.Load(2);
        var plan = CityScenery.Current!.plan!;
        var road = plan.streets.First(s => s.kind == Game.World.StreetKind.ParkRoad);
        var a = plan.crossings[road.from].position; var b = plan.crossings[road.to];
        var d = Vector3.Normalize(b.position - a);
        // The middle of the right-hand lane, a quarter of the road's full width from its centre
        // line.
        var lane = Game.World.CityPlan.RightOf(d) * (road.halfWidth / 2f);
        var bus = BotTemplates.Build(BotKind.Bus);
        bus.transform.SetPositionAndRotation((a + b.position) / 2f + lane, Rot.LookRotation(d));
        w.Frame();
        var ai = bus.GetComponent<bot_AI>()!;
        // Has to follow the frame above, because the driver's start picks the nearest waypoint,
        // which may lie behind the bus or in the other lane. The point 15 m ahead gives one in the
        // direction of travel.
        ai.target = CityScenery.Current.waypoints.OrderBy(p => Vector3.Distance(p.transform.position, bus.transform.position + d * 15f)).First();

        // Distance from the crossing's centre back to the stop line, measured along the road; ToGo
        // uses the same centre, so the two can be compared.
        float stopLine = Game.World.CityPlan.HalfAlong(b, d) + Game.World.CityPlan.StopLineSetback;
        float ToGo() => Vector3.Dot(b.position - bus.transform.position, d);
        float highest = 0f;
        int seen = 0;
        w.RunUntil(() =>
        {
            // Keeps the highest limit seen along the approach, so a lift lasting a single frame
            // still fails the test.
            if (ToGo() < stopLine + Game.World.CityBuilder.ApproachZoneLength) { highest = MathF.Max(highest, ai.maxSpeed); seen++; }
            // The bus's position lies behind its front, so a bus waiting at the line may not come
            // within 2 m of it; the sample count ends the run then.
            return ToGo() < stopLine + 2f || seen > 1500;
        }, 6000, "the bus reaches the approach to the crossing");
        Assert.True(seen > 50, "the bus drove along the approach");
        Assert.Equal(Game.World.CityBuilder.ApproachSpeed, highest);
    }

    /// <summary>
    /// At rest under a limit of 0 the driver asks for 0, not -1. The engine answers 0 at rest with
    /// brake torque and the lamp, whereas -1 would drive the van backward out of its stop.
    /// </summary>
    [Fact]
    public void Zero_limit_zone_brakes_to_a_standstill_and_holds()
    {
        GameObject bot = null!;
        using var w = TrafficScenes.World(() =>
        {
            TrafficScenes.Road();
            bot = TrafficScenes.Bot(BotKind.Van, Vector3.Zero);
            var zone = new GameObject("zone");
            zone.transform.position = new Vector3(0f, 1f, 150f);
            zone.AddComponent<BoxCollider>(b => { b.size = new Vector3(6f, 2f, 60f); b.isTrigger = true; });
            zone.AddComponent<bot_SpeedSektor>(s => s.inspeed = 0f);
        });
        w.Frame(1500);
        Assert.Equal(0, bot.GetComponent<realspeed>()!.spe);
        Assert.InRange(bot.transform.position.Z, 120f, 180f);
        Assert.True(bot.GetComponent<bot_engine>()!.stopsign!.activeSelf);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_reaches_sixty_in_about_eight_seconds_and_stops_within_its_rays(string name)
    {
        var kind = BotKind.All.First(k => k.name == name);
        GameObject bot = null!;
        using var w = TrafficScenes.World(() => { TrafficScenes.Road(800f); bot = TrafficScenes.Bot(kind, Vector3.Zero); });
        var rs = bot.GetComponent<realspeed>()!;
        var ai = bot.GetComponent<bot_AI>()!;
        int frames = 0;
        // The condition is checked once per frame, so counting its calls gives the time to reach
        // 60.
        w.RunUntil(() => { frames++; return rs.spe >= 60; }, 1000, "60 reached");
        Assert.InRange(frames * TrafficScenes.Dt, 5f, 10f);
        w.Frame(300);                                  // cruising, up to 1.2 × the limit
        float z0 = bot.transform.position.Z, v = bot.GetComponent<BotBody>()!.speed;
        // Read before the limit drops, as the ray length depends on the speed and would change
        // while the bot slows.
        float sees = ai.RayLength(rs.spe);
        ai.maxSpeed = 0f;
        w.RunUntil(() => rs.spe == 0, 1000, "stopped");
        Assert.True(bot.transform.position.Z - z0 < sees, $"{kind.name} from {v:F1} m/s took {bot.transform.position.Z - z0:F1} m, its rays see {sees:F1} m");
        // Half of a 3.5 m lane is 1.75 m; less a margin of 0.3 m, the side rays may start at most
        // 1.45 m from the middle.
        Assert.True(ai.frontSensorSideDist <= 1.75f - 0.3f, "the outer rays stay in a 3.5 m lane");
    }

    /// <summary>
    /// Passes names, which the test looks up again with First. A repeated name would find the same
    /// kind twice, hence Distinct.
    /// </summary>
    public static IEnumerable<object[]> Kinds() => BotKind.All.Select(k => k.name).Distinct().Select(n => new object[] { n });
}
