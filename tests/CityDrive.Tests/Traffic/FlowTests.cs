using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.TestSupport;
using Xunit;
using CityDrive.Game.Car;
using CityDrive.Game.Traffic;

namespace CityDrive.Tests.Traffic;

/// <summary>What keeps the traffic moving: room at a crossing's exit, circles of waiting broken, bots placed anew.</summary>
public class FlowTests
{
    /// <summary>
    /// On green, a saloon whose exit beyond the town's middle crossing is filled by a parked car waits at its stop line,
    /// out of the crossing; once the car is gone it drives across.
    /// </summary>
    [Fact]
    public void A_bot_waits_at_the_stop_line_until_its_exit_has_room()
    {
        GameObject bot = null!;
        VehicleRig car = null!;
        var node = TrafficTown.Node(1, 1);
        using var w = TrafficScenes.World(() =>
        {
            TrafficTown.Build();
            TrafficLayers.Apply();
            bot = TrafficScenes.Bot(BotKind.Saloon, node + new Vector3(-45f, 0f, -TrafficTown.Lane));
            bot.transform.rotation = Rot.LookRotation(Vector3.UnitX);
            car = VehicleRig.Create(node + new Vector3(TrafficTown.Pad + 4f, 0.05f, -TrafficTown.Lane), Rot.LookRotation(Vector3.UnitX), "parked car");
        });
        w.Frame();
        bot.GetComponent<bot_AI>()!.target = WestEntry(node, 0).gameObject;
        HoldGreenFromWest(node);
        w.Frame(1500);
        float front = bot.transform.position.X + BotKind.Saloon.front - node.X;
        Assert.InRange(front, -TrafficTown.Pad - 4f, -TrafficTown.Pad);
        Assert.Equal(0, bot.GetComponent<realspeed>()!.spe);
        Assert.Same(car.gameObject, bot.GetComponent<bot_AI>()!.stopper);
        car.transform.position += new Vector3(0f, 0f, 60f);
        w.RunUntil(() => bot.transform.position.X > node.X + TrafficTown.Pad + 6f, 1000, "the bot crosses once its exit is clear");
    }

    /// <summary>The entry of the west approach to a town crossing, left with only the ways of the given indicator modes (all when none are given).</summary>
    private static pointNext WestEntry(Vector3 node, params int[] modes)
    {
        var entry = GameObject.FindObjectsOfType<pointNext>()
            .First(p => Vector3.Distance(p.transform.position, node + new Vector3(-TrafficTown.Pad - 3f, 0f, -TrafficTown.Lane)) < 0.5f);
        if (modes.Length == 0) return entry;
        var ks = modes.Select(m => Array.IndexOf(entry.forPovor, m)).ToArray();
        var gate = entry.GetComponent<CrossingGate>()!;
        gate.exits = ks.Select(k => gate.exits[k]).ToArray();
        entry.NextPoint = ks.Select(k => entry.NextPoint[k]).ToArray();
        entry.forPovor = modes;
        return entry;
    }

    /// <summary>Stops a crossing's light with its west approach green and the others red.</summary>
    private static void HoldGreenFromWest(Vector3 node)
    {
        var light = GameObject.FindObjectsOfType<Svetofor>().First(s => Vector3.Distance(s.transform.position, node) < 1f);
        light.enabled = false;
        foreach (var head in light.heads)
        {
            bool own = Vector3.Dot(head.blocker!.transform.forward, Vector3.UnitX) > 0.9f;
            head.go!.SetActive(own);
            head.state = own ? Signal.Green : Signal.Red;
            head.blocker!.SetActive(!own);
        }
    }

    /// <summary>
    /// An exit beyond the crossing filled by a queue that does not move (a bot held there for good) is given up: a bot
    /// that has waited for it at its stop line takes the other way across, left, and never waits there for long.
    /// </summary>
    [Fact]
    public void A_bot_takes_another_way_when_its_exit_stays_full()
    {
        var node = TrafficTown.Node(1, 1);
        float longest = 0f;
        for (int seed = 1; seed <= 4; seed++)
        {
            GameObject bot = null!, queue = null!;
            using var w = TrafficScenes.World(() =>
            {
                TrafficTown.Build();
                TrafficLayers.Apply();
                bot = TrafficScenes.Bot(BotKind.Saloon, node + new Vector3(-45f, 0f, -TrafficTown.Lane));
                bot.transform.rotation = Rot.LookRotation(Vector3.UnitX);
                queue = TrafficScenes.Bot(BotKind.Van, node + new Vector3(TrafficTown.Pad + 4f, 0f, -TrafficTown.Lane));
                queue.transform.rotation = Rot.LookRotation(Vector3.UnitX);
            });
            CityDrive.Engine.Random.InitState(seed);
            w.Frame();
            queue.GetComponent<bot_AI>()!.maxSpeed = 0f;
            var ai = bot.GetComponent<bot_AI>()!;
            ai.target = WestEntry(node, 0, 1).gameObject;
            HoldGreenFromWest(node);
            w.RunUntil(() =>
            {
                longest = MathF.Max(longest, ai.stood);
                return bot.transform.position.Z > node.Z + TrafficTown.Pad + 6f;
            }, 3000, "the bot turns left across the crossing");
            Assert.True(Vector3.Distance(queue.transform.position, node + new Vector3(TrafficTown.Pad + 4f, 0f, -TrafficTown.Lane)) < 0.2f, "the van was not touched");
        }
        // At least one of the seeds drew the full exit first and gave it up.
        Assert.InRange(longest, bot_AI.RedrawWait - 0.5f, bot_AI.RedrawWait + 1f);
    }

    /// <summary>
    /// A bus turning right swings over the stop line of the street it turns into, where that street's traffic waits:
    /// across the town's middle crossing from the west it goes straight on or left, never right; a saloon takes all three.
    /// </summary>
    [Theory]
    [InlineData("bus", false)]
    [InlineData("saloon", true)]
    public void A_bus_never_turns_right_where_another_way_goes_on(string kind, bool turnsRight)
    {
        var node = TrafficTown.Node(1, 1);
        var ways = new HashSet<string>();
        for (int seed = 1; seed <= 10; seed++)
        {
            GameObject bot = null!;
            using var w = TrafficScenes.World(() =>
            {
                TrafficTown.Build();
                TrafficLayers.Apply();
                bot = TrafficScenes.Bot(BotKind.All.First(k => k.name == kind), node + new Vector3(-45f, 0f, -TrafficTown.Lane));
                bot.transform.rotation = Rot.LookRotation(Vector3.UnitX);
            });
            CityDrive.Engine.Random.InitState(seed);
            w.Frame();
            bot.GetComponent<bot_AI>()!.target = WestEntry(node).gameObject;
            w.RunUntil(() => Vector3.Distance(bot.transform.position, node) > TrafficTown.Pad + 12f && bot.transform.position.X > node.X - TrafficTown.Pad, 6000, $"the bot crosses (at {bot.transform.position}, node {node}, stopper {bot.GetComponent<bot_AI>()!.stopper?.name})");
            var f = bot.transform.forward;
            ways.Add(f.X > 0.7f ? "straight" : f.Z > 0.7f ? "left" : f.Z < -0.7f ? "right" : "?");
        }
        Assert.Equal(turnsRight, ways.Contains("right"));
        Assert.Contains("straight", ways);
        Assert.Contains("left", ways);
    }

    /// <summary>
    /// Three bots in a triangle, each facing the next 5.5 m away, wait for each other in a circle. The rule breaks it: the
    /// first of them (all have stood alike, so the first in the list) may drive on past the one it waits for.
    /// </summary>
    [Fact]
    public void A_circle_of_bots_waiting_for_each_other_is_broken()
    {
        var bots = new GameObject[3];
        var goals = new GameObject[3];
        using var w = TrafficScenes.World(() =>
        {
            TrafficScenes.Road();
            TrafficLayers.Apply();
            for (int k = 0; k < 3; k++)
            {
                float a = k * 120f * Mathf.Deg2Rad, next = (k + 1) * 120f * Mathf.Deg2Rad;
                var at = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 3.2f + new Vector3(0f, 0f, 100f);
                var to = new Vector3(MathF.Sin(next), 0f, MathF.Cos(next)) * 3.2f + new Vector3(0f, 0f, 100f);
                bots[k] = TrafficScenes.Bot(BotKind.SmallCar, at);
                bots[k].transform.rotation = Rot.LookRotation(to - at);
                // Each heads for a goal straight ahead of it, far beyond the next bot.
                goals[k] = new GameObject("goal");
                goals[k].transform.position = at + Vector3.Normalize(to - at) * 60f;
                goals[k].AddComponent<pointNext>(p => { p.NextPoint = new[] { p.gameObject }; p.forPovor = new[] { 0 }; });
            }
        });
        var ais = bots.Select(b => b.GetComponent<bot_AI>()!).ToArray();
        var gridlock = new Gridlock(bots);
        int broken = 0;
        w.Frame();
        for (int k = 0; k < 3; k++) ais[k].target = goals[k];
        for (int f = 0; f < 90; f++) { broken += gridlock.Break(); w.Frame(); }
        Assert.True(ais.All(a => bots.Contains(a.stopper)), string.Join(", ", ais.Select(a => a.stopper?.name ?? "nothing")));
        Assert.Equal(0, broken);
        var waitedFor = ais[0].stopper;
        for (int f = 0; f < 60; f++) { broken += gridlock.Break(); w.Frame(); }
        Assert.Equal(1, broken);
        Assert.Same(waitedFor, ais[0].goPast);
        var start = bots[0].transform.position;
        for (int f = 0; f < 200; f++) { broken += gridlock.Break(); w.Frame(); }
        Assert.True(Vector3.Distance(bots[0].transform.position, start) > 0.5f, "the chosen bot drove on");
    }

    /// <summary>
    /// A bot held for good by a wall ahead is placed anew after 30 s when it stands behind the player's view, never
    /// while the player can see it.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_bot_standing_long_out_of_view_is_placed_anew(bool inView, bool moved)
    {
        var (w, s, marker) = TrafficSpawnTests.Town(1);
        using var _ = w;
        var bot = s.Bots[0];
        var ai = bot.GetComponent<bot_AI>()!;
        // The lane from the south-west crossing east, 30 m along; a wall across it 8 m ahead.
        var at = TrafficTown.Node(0, 0) + new Vector3(30f, 0f, -TrafficTown.Lane);
        bot.transform.SetPositionAndRotation(at, Rot.LookRotation(Vector3.UnitX));
        ai.target = GameObject.FindObjectsOfType<pointNext>().OrderBy(p => Vector3.Distance(p.transform.position, at + new Vector3(15f, 0f, 0f))).First().gameObject;
        var wall = new GameObject("wall");
        wall.transform.position = at + new Vector3(8f + BotKind.All[0].front, 1f, 0f);
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(0.5f, 2f, 3f));
        marker.transform.SetPositionAndRotation(at + new Vector3(inView ? -20f : 20f, 3f, 0f), Rot.LookRotation(Vector3.UnitX));
        bool gone = false;
        for (int f = 0; f < 45 * 50 && !gone; f++)
        {
            w.Frame();
            gone = Vector3.Distance(bot.transform.position, at) > 20f;
            if (f == 25 * 50) Assert.False(gone, "not before it has stood 30 s");
        }
        Assert.Equal(moved, gone);
        Assert.Equal(moved ? 1 : 0, s.standRecycled);
    }
}
