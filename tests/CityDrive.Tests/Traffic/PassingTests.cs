using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.TestSupport;
using Xunit;
using CityDrive.Game.Traffic;

namespace CityDrive.Tests.Traffic;

/// <summary>Bots that stand behind a parked car pass it, in a lane of their own direction or through the oncoming one.</summary>
public class PassingTests
{
    /// <summary>The straight test road as a street with <paramref name="lanes"/> lanes each way of <paramref name="width"/> metres.</summary>
    private static void Street(int lanes, float width)
    {
        foreach (var p in TrafficScenes.Road())
        {
            float toEnd = 400f - p.transform.position.Z;
            p.AddComponent<StreetLane>(l => { l.lanes = lanes; l.width = width; l.toEnd = toEnd; });
        }
        TrafficLayers.Apply();
    }

    [Theory]
    [InlineData("saloon", 2, 3.5f)]
    [InlineData("bus", 2, 3.5f)]
    [InlineData("small car", 1, 4f)]
    [InlineData("van", 1, 4f)]
    public void A_bot_passes_a_parked_car_without_touching_it_and_comes_back_to_its_lane(string kind, int lanes, float width)
    {
        GameObject bot = null!;
        VehicleRig car = null!;
        using var w = TrafficScenes.World(() =>
        {
            Street(lanes, width);
            car = VehicleRig.Create(new Vector3(0f, 0.05f, 80f), Quaternion.Identity, "parked car");
            bot = TrafficScenes.Bot(BotKind.All.First(k => k.name == kind), new Vector3(0f, 0f, 20f));
        });
        var ai = bot.GetComponent<bot_AI>()!;
        w.Frame(100);
        var parked = car.transform.position;
        bool blinkedLeft = false, wentAround = false, backed = false;
        var log = new List<string>();
        int f = 0;
        bool done = false;
        for (; f < 4000 && !done; f++)
        {
            w.Frame();
            blinkedLeft |= ai.povor == 1 && ai.passing != null;
            wentAround |= bot.transform.position.X < -width + 0.8f;
            done = bot.transform.position.Z > 140f;
            backed |= bot.GetComponent<BotBody>()!.speed < -0.1f;
            if (f % 25 == 0) log.Add($"{f}: {bot.transform.position} hd {bot.transform.eulerAngles.Y:F0} v {bot.GetComponent<BotBody>()!.speed:F2} V {ai.Vertic} H {ai.Horizon:F2} stop {ai.stopper?.name} passing {ai.passing?.name} povor {ai.povor} stood {ai.stood:F1} car {car.transform.position}");
        }
        Assert.True(done, "the bot passes the parked car and drives on\n" + string.Join("\n", log));
        Assert.True(Vector3.Distance(car.transform.position, parked) < 0.05f, $"the parked car was moved to {car.transform.position} from {parked}");
        Assert.Equal(1, ai.passes);
        Assert.True(blinkedLeft && wentAround, "the bot went round in the other lane with its left indicator on");
        Assert.False(backed, "the bot stopped where it could steer round the car, with no need to back off");
        Assert.InRange(bot.transform.position.X, -0.5f, 0.5f);
        Assert.Equal(0, ai.povor);
    }

    /// <summary>
    /// A car parked 12 m past a crossing, in the lane a bot takes across it (straight on, left or right, as the player's
    /// car stands at its spawn): the bot stops short of it where it can steer round it, even coming out of a turn, and
    /// passes it through the oncoming lane without backing off into the crossing.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_bot_coming_out_of_a_crossing_passes_a_car_parked_just_beyond_it(int mode)
    {
        var node = TrafficTown.Node(1, 1);
        var dir = mode switch { 0 => Vector3.UnitX, 1 => Vector3.UnitZ, _ => -Vector3.UnitZ };
        var at = node + dir * (TrafficTown.Pad + 12f) + TrafficTown.RightOf(dir) * TrafficTown.Lane + new Vector3(0f, 0.05f, 0f);
        GameObject bot = null!;
        VehicleRig car = null!;
        using var w = TrafficScenes.World(() =>
        {
            TrafficTown.Build();
            TrafficLayers.Apply();
            bot = TrafficScenes.Bot(BotKind.Saloon, node + new Vector3(-45f, 0f, -TrafficTown.Lane));
            bot.transform.rotation = Rot.LookRotation(Vector3.UnitX);
            car = VehicleRig.Create(at, Rot.LookRotation(dir), "parked car");
        });
        w.Frame();
        var entry = GameObject.FindObjectsOfType<pointNext>()
            .First(p => Vector3.Distance(p.transform.position, node + new Vector3(-TrafficTown.Pad - 3f, 0f, -TrafficTown.Lane)) < 0.5f);
        int k = Array.IndexOf(entry.forPovor, mode);
        var gate = entry.GetComponent<CrossingGate>()!;
        gate.exits = new[] { gate.exits[k] };
        entry.NextPoint = new[] { entry.NextPoint[k] };
        entry.forPovor = new[] { mode };
        bot.GetComponent<bot_AI>()!.target = entry.gameObject;
        w.Frame(50);
        var parked = car.transform.position;
        bool backed = false;
        w.RunUntil(() =>
        {
            backed |= bot.GetComponent<BotBody>()!.speed < -0.1f;
            return bot.GetComponent<bot_AI>()!.passes == 1 && Vector3.Dot(bot.transform.position - parked, dir) > 8f;
        }, 6000, "the bot passes the parked car");
        Assert.False(backed, "the bot did not back off");
        Assert.True(Vector3.Distance(car.transform.position, parked) < 0.05f, "the parked car was not touched");
    }
}
