using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using Xunit;
using CityDrive.Game.Car;
using CityDrive.Game.Traffic;

namespace CityDrive.Tests.Traffic;

public class BotDrivingTests
{
    [Fact]
    public void Bot_stops_at_an_active_blocker_and_goes_when_it_is_off()
    {
        GameObject bot = null!, blocker = null!;
        using var w = TrafficScenes.World(() =>
        {
            TrafficScenes.Road();
            TrafficLayers.Apply();
            bot = TrafficScenes.Bot(BotKind.Saloon, new Vector3(0f, 0f, 0f));
            blocker = TrafficLightParts.Blocker(null, new Vector3(0f, 0f, 120f), Vector3.UnitZ, 3.7f);
            blocker.SetActive(true);
        });
        var ai = bot.GetComponent<bot_AI>()!;
        w.RunUntil(() => bot.transform.position.Z > 60f, 1000, "the bot drives toward the blocker");
        w.Frame(1000);
        float front = bot.transform.position.Z + BotKind.Saloon.front;
        Assert.InRange(front, 114f, 120f);
        Assert.Equal(0, bot.GetComponent<realspeed>()!.spe);
        Assert.Same(blocker, ai.stopper);
        Assert.True(bot.GetComponent<bot_engine>()!.stopsign!.activeSelf);
        blocker.SetActive(false);
        w.RunUntil(() => bot.transform.position.Z > 130f, 1000, "the bot drives on once the blocker is off");
    }

    /// <summary>
    /// The town's middle crossing on the bus's own green: every other approach's stop line is on. Straight on, right or
    /// left, the bus clears the crossing without stopping, although its rays swing across other approaches' stop lines
    /// in a turn: a stop line binds only the traffic of its own approach.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0f)]
    [InlineData(2, 0f, -1f)]
    [InlineData(1, 0f, 1f)]
    public void A_bus_on_green_clears_the_crossing_whatever_other_stop_lines_show(int povor, float exitX, float exitZ)
    {
        GameObject bus = null!;
        var node = TrafficTown.Node(1, 1);
        using var w = TrafficScenes.World(() =>
        {
            TrafficTown.Build();
            TrafficLayers.Apply();
            bus = TrafficScenes.Bot(BotKind.Bus, node + new Vector3(-45f, 0f, -TrafficTown.Lane));
            bus.transform.rotation = Rot.LookRotation(Vector3.UnitX);
        });
        w.Frame();
        // The west approach's entry waypoint, left with the one way through the crossing that the case takes.
        var entry = GameObject.FindObjectsOfType<pointNext>()
            .First(p => Vector3.Distance(p.transform.position, node + new Vector3(-TrafficTown.Pad - 3f, 0f, -TrafficTown.Lane)) < 0.5f);
        int k = Array.IndexOf(entry.forPovor, povor);
        entry.NextPoint = new[] { entry.NextPoint[k] };
        entry.forPovor = new[] { povor };
        bus.GetComponent<bot_AI>()!.target = entry.gameObject;

        var light = GameObject.FindObjectsOfType<Svetofor>().First(s => Vector3.Distance(s.transform.position, node) < 1f);
        light.enabled = false;
        foreach (var head in light.heads)
        {
            bool own = Vector3.Dot(head.blocker!.transform.forward, Vector3.UnitX) > 0.9f;
            head.go!.SetActive(own);
            head.state = own ? Signal.Green : Signal.Red;
            head.blocker.SetActive(!own);
        }

        var exit = new Vector3(exitX, 0f, exitZ);
        float slowest = float.MaxValue;
        w.RunUntil(() =>
        {
            var p = bus.transform.position - node;
            if (MathF.Abs(p.X) < TrafficTown.Pad && MathF.Abs(p.Z) < TrafficTown.Pad) slowest = MathF.Min(slowest, bus.GetComponent<BotBody>()!.speed);
            return Vector3.Dot(p, exit) > 30f;
        }, 3000, "the bus leaves the crossing");
        Assert.InRange(slowest, 1f, 10f);
    }
}
