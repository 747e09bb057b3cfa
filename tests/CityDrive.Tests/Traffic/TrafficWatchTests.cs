using System.Numerics;
using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Traffic;

namespace CityDrive.Tests.Traffic;

public class TrafficWatchTests
{
    /// <summary>
    /// A stop line facing +z at z = 10 and a bot driven over it by hand. A blocker already on when the front crosses is
    /// a red run; one that comes on in the frame the front crosses, or a frame before at walking pace, found the bot
    /// too close to stop: an amber crossing. At 2 m/s the bot needs about 0.8 m to stop.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 0)]   // on long before the crossing
    [InlineData(0, 0, 1)]    // comes on in the crossing frame
    [InlineData(1, 0, 1)]    // comes on one frame before it, 0.2 m short
    public void A_line_crossed_on_red_is_a_run_unless_it_came_on_too_late(int onFramesBefore, int runs, int amber)
    {
        GameObject blocker = null!, bot = null!;
        Svetofor light = null!;
        using var w = new TestWorld(scene: () =>
        {
            blocker = new GameObject("stop line") { layer = TrafficLayers.Blocker };
            blocker.transform.position = new Vector3(0f, 0.8f, 10.2f);
            blocker.AddComponent<BoxCollider>(b => b.size = new Vector3(4f, 1.6f, 0.4f));
            light = new GameObject("light").AddComponent<Svetofor>(s => { s.o1 = new[] { blocker }; s.enabled = false; });
            bot = new GameObject("bot");
            bot.AddComponent<BoxCollider>(b => { b.size = new Vector3(1.8f, 1.4f, 4f); b.center = new Vector3(0f, 0.7f, 0f); });
            bot.AddComponent<bot_AI>(a => a.enabled = false);
            bot.AddComponent<BotBody>(b => { b.enabled = false; b.speed = 2f; });
        });
        w.Load();
        blocker.SetActive(false);
        var watch = new TrafficWatch(new[] { bot }, new[] { light });
        // The front (2 m ahead of the centre) moves 0.2 m a frame and crosses z = 10 at frame 20.
        for (int f = 0; f <= 30; f++)
        {
            bot.transform.position = new Vector3(0f, 0f, 4.1f + 0.2f * f);
            if (f == 20 - onFramesBefore || (onFramesBefore < 0 && f == 0)) blocker.SetActive(true);
            watch.Observe(0.02f);
        }
        Assert.Equal(runs, watch.redRuns);
        Assert.Equal(amber, watch.dilemma);
    }
}
