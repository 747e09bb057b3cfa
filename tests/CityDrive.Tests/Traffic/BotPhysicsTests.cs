using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Car;
using CityDrive.Game.Garage;
using CityDrive.Game.Traffic;
using CityDrive.Game.Assets;
using CityDrive.TestSupport;
using Xunit;

namespace CityDrive.Tests.Traffic;

/// <summary>Bots near the player's car are dynamic bodies on simulated wheels: a crash moves both cars by their masses.</summary>
public class BotPhysicsTests
{
    /// <summary>
    /// A bot drives along the road past the player's car standing beside it: it joins the physics 60 m before the car
    /// and leaves it 70 m after, and on no frame does its place, height, heading or speed jump. In the physics it is
    /// drawn between its last two steps, as the player's car is: on the frame it joins or leaves, the drawn car may
    /// stand or move on by one step's travel, once.
    /// </summary>
    [Theory]
    [InlineData("saloon")]
    [InlineData("bus")]
    public void A_bot_changes_between_its_way_and_the_physics_without_a_jump(string kind)
    {
        GameObject bot = null!;
        using var w = TrafficScenes.World(() =>
        {
            TrafficScenes.Road();
            TrafficLayers.Apply();
            bot = TrafficScenes.Bot(BotKind.All.First(k => k.name == kind), new Vector3(0f, 0f, 0f));
            spawn.player = new GameObject("player's car");
            spawn.player.transform.position = new Vector3(12f, 0f, 180f);
        });
        var physics = bot.GetComponent<BotPhysics>()!;
        var body = bot.GetComponent<BotBody>()!;
        w.Frame();
        var log = new List<string>();
        var switches = new List<(bool dynamic, float z)>();
        var t = bot.transform;
        Vector3 p0 = t.position;
        float h0 = t.eulerAngles.Y, v0 = body.speed;
        bool was = physics.dynamic, switchedLast = false;
        for (int f = 0; f < 2400 && t.position.Z < 330f; f++)
        {
            w.Frame();
            var p = t.position;
            float v = body.speed, h = t.eulerAngles.Y;
            log.Add($"{f}: z {p.Z:F2} x {p.X:F3} y {p.Y:F3} hd {h:F2} v {v:F2} dyn {physics.dynamic}");
            bool changed = physics.dynamic != was;
            if (changed) { switches.Add((physics.dynamic, p.Z)); was = physics.dynamic; }
            string at = string.Join("\n", log.TakeLast(12));
            // Along the way: as far as the speed carries it; across, up and around: nothing a player could see.
            float step = (v + v0) / 2f * TrafficScenes.Dt;
            Assert.True(MathF.Abs(p.Z - p0.Z - step) < 0.03f + (changed || switchedLast ? step : 0f), "a jump along the road\n" + at);
            switchedLast = changed;
            Assert.True(MathF.Abs(p.X - p0.X) < 0.01f && MathF.Abs(p.Y - p0.Y) < 0.01f, "a jump across or up\n" + at);
            Assert.True(MathF.Abs(Mathf.DeltaAngle(h0, h)) < 0.2f, "a jump in heading\n" + at);
            Assert.True(MathF.Abs(v - v0) < 0.25f, "a jump in speed\n" + at);
            (p0, h0, v0) = (p, h, v);
        }
        Assert.True(switches.Count == 2, "into the physics and out again: " + string.Join(", ", switches) + "\n" + string.Join("\n", log.Where((_, i) => i % 50 == 0)));
        Assert.True(switches[0].dynamic && switches[0].z is > 115f and < 125f, $"in at z {switches[0].z}");
        Assert.True(!switches[1].dynamic && switches[1].z is > 245f and < 255f, $"out at z {switches[1].z}");
    }

    /// <summary>
    /// The player's hatch (1,050 kg) drives at about 60 km/h into a bus (8,500 kg) that stands braked in its lane: the
    /// hatch stops dead, the bus hardly moves, puts its hazard lights on and, standing upright in its lane, drives on
    /// a few seconds later.
    /// </summary>
    [Fact]
    public void A_hatch_rear_ending_a_stopped_bus_stops_and_the_bus_drives_on_after_its_hazard_lights()
    {
        GameObject bus = null!;
        VehicleRig hatch = null!;
        using var w = TrafficScenes.World(() =>
        {
            TrafficScenes.Road();
            TrafficLayers.Apply();
            bus = TrafficScenes.Bot(BotKind.Bus, new Vector3(0f, 0f, 55f));
            bus.GetComponent<bot_AI>()!.maxSpeed = 0f;
            hatch = VehicleRig.Create(new Vector3(0f, 0.05f, 0f), Quaternion.Identity, "player's hatch");
            hatch.body.mass = 1050f;
            spawn.player = hatch.gameObject;
        });
        var physics = bus.GetComponent<BotPhysics>()!;
        var ai = bus.GetComponent<bot_AI>()!;
        w.Frame(50);
        Assert.True(physics.dynamic, "the bus near the player's car is in the physics");
        var stood = bus.transform.position;
        hatch.throttle = 1f;
        float before = 0f;
        w.RunUntil(() => { if (!physics.crashed) before = hatch.forwardSpeed; return physics.crashed; }, 800, "the hatch to hit the bus");
        hatch.throttle = 0f;
        w.Frame(3);
        Assert.True(before > 14f, $"the hatch hit at {before:F1} m/s");
        Assert.True(hatch.forwardSpeed < 0.25f * before, $"the hatch still rolls at {hatch.forwardSpeed:F1} m/s after hitting at {before:F1}");
        bool hazards = false;
        for (int f = 0; f < 100; f++) { w.Frame(); hazards |= ai.PovorL!.activeSelf && ai.PovorR!.activeSelf; }
        Assert.True(hazards, "the bus's hazard lights blink");
        Assert.True(Vector3.Distance(bus.transform.position, stood) < 1f, $"the bus was pushed from {stood} to {bus.transform.position}");
        Assert.True(ai.stop, "the hit bus stands");
        // Once it has stood a few seconds, upright and in its lane, it may drive on (as far as its limit lets it).
        w.RunUntil(() => !physics.crashed, 400, "the bus to drive on");
        Assert.False(physics.wrecked);
        Assert.False(ai.hold);
    }

    /// <summary>
    /// A bus rams a small car that stands in its lane: the small car is shoved ahead at speed, the bus loses little of
    /// its own. Both stand with their hazard lights on; the small car, upright and still in its lane, drives on.
    /// </summary>
    [Fact]
    public void A_bus_rear_ending_a_small_car_pushes_it()
    {
        GameObject bus = null!, car = null!;
        using var w = TrafficScenes.World(() =>
        {
            TrafficScenes.Road();
            TrafficLayers.Apply();
            car = TrafficScenes.Bot(BotKind.SmallCar, new Vector3(0f, 0f, 72f));
            car.GetComponent<bot_AI>()!.maxSpeed = 0f;
            bus = TrafficScenes.Bot(BotKind.Bus, new Vector3(0f, 0f, 0f));
            // The bus's driver looks away: its drivetrain gets a steady throttle and no brake.
            bus.GetComponent<bot_AI>()!.enabled = false;
            bus.GetComponent<bot_AI>()!.Vertic = 0.6f;
            spawn.player = new GameObject("player's car");
            spawn.player.transform.position = new Vector3(12f, 0f, 60f);
        });
        var carPhysics = car.GetComponent<BotPhysics>()!;
        var busRs = bus.GetComponent<BotBody>()!;
        var carBody = car.GetComponent<BotBody>()!;
        float hitAt = 0f;
        w.RunUntil(() => { if (!carPhysics.crashed) hitAt = busRs.speed; return carPhysics.crashed; }, 1500, "the bus to hit the small car");
        Assert.True(bus.GetComponent<BotPhysics>()!.dynamic && carPhysics.dynamic);
        var from = car.transform.position;
        w.Frame(5);
        Assert.True(hitAt > 10f, $"the bus hit at {hitAt:F1} m/s");
        Assert.True(busRs.speed > 0.7f * hitAt, $"the bus slowed from {hitAt:F1} to {busRs.speed:F1} m/s");
        Assert.True(carBody.speed > 0.7f * hitAt, $"the small car was shoved to only {carBody.speed:F1} m/s");
        // Its driver back, the bus stops behind the small car it pushed; the small car stands, then drives on.
        bus.GetComponent<bot_AI>()!.enabled = true;
        w.RunUntil(() => busRs.speed < 0.1f && carBody.speed < 0.1f, 500, "both to stand");
        Assert.True(car.transform.position.Z - from.Z > 5f, $"the small car was pushed {car.transform.position.Z - from.Z:F1} m");
        Assert.True(car.transform.up.Y > 0.95f, "the small car stays on its wheels");
        w.Frame(300);
        Assert.False(carPhysics.crashed, $"the small car at {car.transform.position} heading {car.transform.eulerAngles.Y:F1} did not drive on (a wreck: {carPhysics.wrecked})");
    }

    /// <summary>
    /// A bot in the physics comes up behind the player's car parked in its lane and stops short of it, whichever of the
    /// six cars it is (the off-roader's and the pickup's bodies stand high above the road).
    /// </summary>
    [Theory]
    [InlineData(0, "small car")]
    [InlineData(3, "saloon")]
    [InlineData(4, "van")]
    [InlineData(5, "bus")]
    public void A_bot_stops_short_of_the_players_car_parked_in_its_lane(int car, string kind)
    {
        GameObject bot = null!;
        using var w = TrafficScenes.World(() =>
        {
            TrafficScenes.Road();
            TrafficLayers.Apply();
            bot = TrafficScenes.Bot(BotKind.All.First(k => k.name == kind), new Vector3(0f, 0f, 0f));
            spawn.player = GameObject.Instantiate(CarTemplates.car[car], new Vector3(0f, 0.3f, 120f), Quaternion.Identity);
        });
        w.Frame(50);
        var parked = spawn.player!.transform.position;
        var physics = bot.GetComponent<BotPhysics>()!;
        w.RunUntil(() => physics.dynamic, 400, "the bot to join the physics");
        w.Frame(1000);
        Assert.True(Vector3.Distance(spawn.player.transform.position, parked) < 0.05f, $"the bot pushed the player's car from {parked} to {spawn.player.transform.position}");
        Assert.False(physics.crashed);
        Assert.Equal(0, bot.GetComponent<realspeed>()!.spe);
        Assert.Same(spawn.player, bot.GetComponent<bot_AI>()!.stopper);
    }

    /// <summary>
    /// The player's car slams into the side of a bot standing in its lane and spins it across the road: a
    /// wreck. The spawner leaves it where it is while the player looks at it, and places it anew as soon as the player
    /// looks away; placed anew, it is a bot like any other again.
    /// </summary>
    [Fact]
    public void A_bot_spun_off_its_lane_is_a_wreck_placed_anew_once_out_of_view()
    {
        var (w, s, marker) = TrafficSpawnTests.Town(1);
        using var _ = w;
        var bot = s.Bots[0];
        var at = TrafficTown.Node(0, 0) + new Vector3(40f, 0f, -TrafficTown.Lane);
        bot.transform.SetPositionAndRotation(at, Rot.LookRotation(Vector3.UnitX));
        bot.GetComponent<bot_AI>()!.maxSpeed = 0f;
        // From the grass beside the town's edge street, straight at the bot's side behind its rear axle.
        var rig = VehicleRig.Create(at + new Vector3(-1.2f, 0.05f, -18f), Quaternion.Identity, "player's car");
        spawn.player = rig.gameObject;
        marker.transform.SetPositionAndRotation(at + new Vector3(-20f, 3f, 0f), Rot.LookRotation(Vector3.UnitX));
        var physics = bot.GetComponent<BotPhysics>()!;
        w.Frame(30);
        rig.throttle = 1f;
        w.RunUntil(() => physics.crashed, 600, "the player's car to hit the bot");
        rig.throttle = 0f;
        rig.brake = 1f;
        for (int f = 0; f < 600 && !physics.wrecked && physics.crashed; f++) w.Frame();
        Assert.True(physics.wrecked, $"the bot at {bot.transform.position}, heading {bot.transform.eulerAngles.Y:F0}, is no wreck; the player's car at {rig.transform.position}");
        var wreck = bot.transform.position;
        Assert.True(Dynamic(), "the dump shows the wreck in the physics");
        w.Frame(100);
        Assert.True(Vector3.Distance(bot.transform.position, wreck) < 0.5f, "a wreck in the player's view stays where it is");
        marker.transform.rotation = Rot.LookRotation(-Vector3.UnitX);
        w.RunUntil(() => Vector3.Distance(bot.transform.position, wreck) > 20f, 100, "the wreck to be placed anew out of view");
        Assert.False(physics.crashed || physics.wrecked);
        Assert.False(bot.GetComponent<bot_AI>()!.hold);
        Assert.True(bot.transform.up.Y > 0.99f, "placed anew upright");
        w.Frame();
        Assert.False(Dynamic(), "placed anew away from the player's car, the bot is light again");
    }

    /// <summary>The dump's "dynamic" of the scene's first bot.</summary>
    private static bool Dynamic()
    {
        var bots = Assert.IsAssignableFrom<IEnumerable<object>>(CityDriveGame.Dump()["bots"]).Cast<IDictionary<string, object?>>();
        return (bool)bots.First()["dynamic"]!;
    }

    /// <summary>
    /// A bot in the physics that stands at a stop line drives on when the line clears, whether that comes before, just
    /// as, or long after the resting bot falls asleep.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(55)]
    [InlineData(300)]
    public void A_bot_in_the_physics_standing_at_a_stop_line_drives_on_when_it_clears(int standFrames)
    {
        GameObject bot = null!, blocker = null!;
        using var w = TrafficScenes.World(() =>
        {
            TrafficScenes.Road();
            TrafficLayers.Apply();
            bot = TrafficScenes.Bot(BotKind.SmallCar, new Vector3(0f, 0f, 60f));
            blocker = TrafficLightParts.Blocker(null, new Vector3(0f, 0f, 120f), Vector3.UnitZ, 3.7f);
            blocker.SetActive(true);
            spawn.player = new GameObject("player's car");
            spawn.player.transform.position = new Vector3(12f, 0f, 100f);
        });
        var rs = bot.GetComponent<realspeed>()!;
        w.RunUntil(() => bot.transform.position.Z > 100f && rs.spe == 0, 1500, "the bot to stand at the stop line");
        Assert.True(bot.GetComponent<BotPhysics>()!.dynamic);
        w.Frame(standFrames);
        blocker.SetActive(false);
        w.RunUntil(() => bot.transform.position.Z > 130f, 600, "the bot to drive on");
    }
}
