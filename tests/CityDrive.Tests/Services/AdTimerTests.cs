/*
 * Checks the shared countdown between adverts: it runs in real time, stops at -10 and is lowered
 * by each live timer component. Because two timers would make it run twice as fast, the last test
 * makes sure each of the four game scenes holds exactly one.
 */
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Services;

namespace CityDrive.Tests.Services;

public class AdTimerTests
{
    // timeAdmob after running `seconds` of real time from `start`, with `timers` components and the time scale given.
    [Theory]
    [InlineData(0f, 1, 1f, 1f, -1f)]
    [InlineData(0f, 1, 0f, 1f, -1f)]       // paused: the interval still runs
    [InlineData(180f, 1, 0f, 30f, 150f)]
    [InlineData(0f, 1, 1f, 15f, -10f)]      // floored
    [InlineData(-10f, 1, 1f, 1f, -10f)]
    [InlineData(5f, 2, 1f, 1f, 3f)]         // every live timer counts
    public void Counts_down_in_real_time_and_never_below_minus_ten(float start, int timers, float timeScale, float seconds, float expected)
    {
        using var w = new TestWorld(scene: () =>
        {
            for (int i = 0; i < timers; i++) new GameObject("timer " + i).AddComponent<timeAd>();
        });
        w.Load();
        w.dt = 0.25f;
        // Set after the load, so nothing done while loading can overwrite the starting value.
        timeAd.timeAdmob = start;
        Time.timeScale = timeScale;
        // One second at 0.25 per frame is 4 frames. Two timers then take off 2 × 4 × 0.25 = 2, so
        // 5 becomes 3; a single timer run for 15 seconds from 0 stops at -10.
        w.Frame((int)(seconds / w.dt));
        Assert.Equal(expected, timeAd.timeAdmob, 3);
        Assert.Equal(180f, timeAd.timeBetweenAd);
    }

    [Fact]
    public void Every_scene_of_the_game_has_exactly_one_timer()
    {
        using var w = new TestWorld(CityDriveGame.Scenes());
        for (int i = 0; i < 4; i++)
        {
            w.Load(i);
            Assert.Single(w.runtime.FindObjectsOfType<timeAd>());
        }
    }
}
