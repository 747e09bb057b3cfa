using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Assets;
using Xunit;

namespace CityDrive.Tests.Traffic;

public class BotDrivingTests
{
    [Fact]
    public void BotStopsAtAnActiveBlockerAndGoesWhenItIsOff()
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
}
