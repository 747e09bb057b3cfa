using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using Xunit;
using CityDrive.Game.Car;
using CityDrive.Game.Traffic;

namespace CityDrive.Tests.Traffic;

/// <summary>Every approach shows amber between its green and its red; bots stop for it when they comfortably can.</summary>
public class AmberTests
{
    [Fact]
    public void Each_approach_goes_green_amber_red_and_no_two_are_green_at_once()
    {
        using var w = TrafficScenes.World(TrafficTown.Build);
        var light = GameObject.FindObjectsOfType<Svetofor>().First(s => s.heads.Length == 4);
        var amberFor = new float[4];
        var seen = new List<string>[4];
        for (int k = 0; k < 4; k++) seen[k] = new List<string>();
        for (int f = 0; f < 2500; f++)
        {
            w.Frame();
            Assert.True(light.heads.Count(h => h.state == Signal.Green) <= 1, "two approaches green at once");
            for (int k = 0; k < 4; k++)
            {
                var h = light.heads[k];
                Assert.Equal(h.state == Signal.Amber, h.amber!.activeSelf);
                Assert.Equal(h.state == Signal.Red, h.red!.activeSelf);
                Assert.Equal(h.state == Signal.Green, h.green!.activeSelf);
                Assert.Equal(h.state != Signal.Green, h.blocker!.activeSelf);
                if (h.state == Signal.Amber) amberFor[k] += TrafficScenes.Dt;
                if (seen[k].Count == 0 || seen[k][^1] != h.state.ToString()) seen[k].Add(h.state.ToString());
            }
        }
        for (int k = 0; k < 4; k++)
        {
            // 50 s cover a cycle of 36 s: each approach has had one green (or two) and its amber after each.
            string order = string.Join(" ", seen[k]);
            Assert.Contains("Green Amber Red", order);
            Assert.DoesNotContain("Green Red", order);
            Assert.InRange(amberFor[k] / order.Split(' ').Count(s => s == "Amber"), 2.4f, 2.6f);
        }
    }

    /// <summary>
    /// A saloon at 30 (7.3 m/s) toward a green light that turns amber when its front is some metres short of the line:
    /// near, it cannot stop and goes on during amber; farther, it stops before the line; it never crosses on red.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(15f, false)]
    [InlineData(30f, false)]
    public void A_bot_too_close_to_stop_goes_on_at_amber_and_others_stop(float metresShort, bool goesOn)
    {
        GameObject bot = null!;
        SignalHead head = null!;
        const float line = 150f;
        using var w = TrafficScenes.World(() =>
        {
            TrafficScenes.Road();
            TrafficLayers.Apply();
            bot = TrafficScenes.Bot(BotKind.Saloon, Vector3.Zero);
            head = TrafficLightParts.Approach(null, new Vector3(3f, 0f, line - 1f), new Vector3(0f, 0f, line), Vector3.UnitZ, 3.7f, 2.5f);
            head.go!.SetActive(true);
        });
        var ai = bot.GetComponent<bot_AI>()!;
        ai.maxSpeed = 30f;
        float Front() => bot.transform.position.Z + BotKind.Saloon.front;
        w.RunUntil(() => Front() >= line - metresShort, 3000, "the bot nears the green light");
        Assert.Equal(Signal.Green, head.state);
        head.go!.SetActive(false);
        Signal? crossedAt = null;
        for (int f = 0; f < 500 && crossedAt == null; f++)
        {
            w.Frame();
            if (Front() >= line) crossedAt = head.state;
        }
        if (goesOn) Assert.Equal(Signal.Amber, crossedAt);
        else
        {
            Assert.Null(crossedAt);
            Assert.Equal(Signal.Red, head.state);
            Assert.Equal(0, bot.GetComponent<realspeed>()!.spe);
        }
    }
}
