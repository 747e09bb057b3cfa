using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using Xunit;
using CityDrive.Game.Car;
using CityDrive.Game.Traffic;

namespace CityDrive.Tests.Traffic;

/// <summary>A crossing is left to the bots already in it: the next approach's green waits until they are out.</summary>
public class CrossingTests
{
    /// <summary>
    /// A bus turns left from the south into the town's middle crossing on its green; its phase ends while it is still
    /// turning. A saloon at the west stop line gets green but stays behind its line until the bus has left the crossing,
    /// then drives across.
    /// </summary>
    [Fact]
    public void A_bot_waits_at_its_green_until_a_bus_from_the_crossing_approach_has_left()
    {
        GameObject bus = null!, car = null!;
        var node = TrafficTown.Node(1, 1);
        using var w = TrafficScenes.World(() =>
        {
            TrafficTown.Build();
            TrafficLayers.Apply();
            bus = TrafficScenes.Bot(BotKind.Bus, node + new Vector3(TrafficTown.Lane, 0f, -40f));
            car = TrafficScenes.Bot(BotKind.Saloon, node + new Vector3(-40f, 0f, -TrafficTown.Lane));
            car.transform.rotation = Rot.LookRotation(Vector3.UnitX);
        });
        w.Frame();
        Route(bus, node + new Vector3(TrafficTown.Lane, 0f, -TrafficTown.Pad - 3f), 1);
        Route(car, node + new Vector3(-TrafficTown.Pad - 3f, 0f, -TrafficTown.Lane), 0);
        var light = GameObject.FindObjectsOfType<Svetofor>().First(s => Vector3.Distance(s.transform.position, node) < 1f);
        light.enabled = false;
        SignalHead Head(Vector3 dir) => light.heads.First(h => Vector3.Dot(h.blocker!.transform.forward, dir) > 0.9f);
        var south = Head(Vector3.UnitZ);
        var west = Head(Vector3.UnitX);
        foreach (var h in light.heads) h.go!.SetActive(h == south);

        // The bus's phase ends as soon as its nose is over its line (2.5 m past the entry).
        w.RunUntil(() => bus.transform.position.Z + BotKind.Bus.front > node.Z - TrafficTown.Pad - 0.5f, 2000, "the bus reaches its line");
        south.go!.SetActive(false);
        west.go!.SetActive(true);
        float busLength = bus.GetComponent<bot_AI>()!.Length, carLine = node.X - TrafficTown.Pad - 0.5f;
        // Out of the crossing: its tail past the west exit's edge.
        bool BusOut() => bus.transform.position.X + busLength / 2f < node.X - TrafficTown.Pad;
        bool waitedAtGreen = false;
        w.RunUntil(() =>
        {
            bool over = car.transform.position.X + BotKind.Saloon.front > carLine;
            Assert.False(over && !BusOut(), "the saloon passed its line with the bus still in the crossing");
            if (west.state == Signal.Green && !BusOut() && car.GetComponent<realspeed>()!.spe == 0)
                waitedAtGreen |= car.GetComponent<bot_AI>()!.stopper == bus;
            return over;
        }, 3000, "the saloon drives in");
        Assert.True(waitedAtGreen, "the saloon stood at its green, waiting for the bus");
        w.RunUntil(() => car.transform.position.X > node.X + TrafficTown.Pad + 6f, 1000, "the saloon crosses");
    }

    /// <summary>
    /// A bus from the east crosses straight on along the far half of the town's middle crossing; its phase ends as it
    /// enters. A saloon from the south turning right keeps to the near corner, well clear of the bus's way: it drives in
    /// on its green while the bus is still crossing, without touching it.
    /// </summary>
    [Fact]
    public void A_bot_turning_off_the_near_half_does_not_wait_for_a_bus_crossing_the_far_half()
    {
        GameObject bus = null!, car = null!;
        var node = TrafficTown.Node(1, 1);
        using var w = TrafficScenes.World(() =>
        {
            TrafficTown.Build();
            TrafficLayers.Apply();
            bus = TrafficScenes.Bot(BotKind.Bus, node + new Vector3(40f, 0f, TrafficTown.Lane));
            bus.transform.rotation = Rot.LookRotation(-Vector3.UnitX);
            car = TrafficScenes.Bot(BotKind.Saloon, node + new Vector3(TrafficTown.Lane, 0f, -25f));
        });
        w.Frame();
        Route(bus, node + new Vector3(TrafficTown.Pad + 3f, 0f, TrafficTown.Lane), 0);
        Route(car, node + new Vector3(TrafficTown.Lane, 0f, -TrafficTown.Pad - 3f), 2);
        var light = GameObject.FindObjectsOfType<Svetofor>().First(s => Vector3.Distance(s.transform.position, node) < 1f);
        light.enabled = false;
        SignalHead Head(Vector3 dir) => light.heads.First(h => Vector3.Dot(h.blocker!.transform.forward, dir) > 0.9f);
        var east = Head(-Vector3.UnitX);
        var south = Head(Vector3.UnitZ);
        foreach (var h in light.heads) h.go!.SetActive(h == east);
        w.RunUntil(() => bus.transform.position.X - BotKind.Bus.front < node.X + TrafficTown.Pad + 0.5f, 2000, "the bus reaches its line");
        east.go!.SetActive(false);
        south.go!.SetActive(true);
        bool BusIn() => bus.transform.position.X + BotKind.Bus.front > node.X - TrafficTown.Pad;
        bool drove = false;
        w.RunUntil(() =>
        {
            bool over = car.transform.position.Z + BotKind.Saloon.front > node.Z - TrafficTown.Pad - 0.5f;
            drove |= over && BusIn();
            return !BusIn();
        }, 3000, "the bus crosses");
        Assert.True(drove, "the saloon drove in while the bus was still crossing");
        w.RunUntil(() => car.transform.position.X > node.X + TrafficTown.Pad + 6f, 1000, "the saloon turns into the east exit");
    }

    /// <summary>Sends a bot to the entry at <paramref name="entryAt"/> and on across by the way with indicator <paramref name="povor"/> only.</summary>
    private static void Route(GameObject bot, Vector3 entryAt, int povor)
    {
        var entry = GameObject.FindObjectsOfType<pointNext>().First(p => Vector3.Distance(p.transform.position, entryAt) < 0.5f);
        int k = Array.IndexOf(entry.forPovor, povor);
        entry.NextPoint = new[] { entry.NextPoint[k] };
        entry.forPovor = new[] { povor };
        var gate = entry.GetComponent<CrossingGate>()!;
        gate.exits = new[] { gate.exits[k] };
        bot.GetComponent<bot_AI>()!.target = entry.gameObject;
    }
}
