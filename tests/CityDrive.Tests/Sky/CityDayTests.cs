/*
 * Runs the two city scenes through more than a full day and compares the scenery's lamps and
 * window glow with the clock. GameTime supplies the hour and CityScenery.Current the state, both
 * read after the same frame. Scene 3 must start with lamps and windows lit, scene 2 with both
 * dark.
 */
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Sky;
using CityDrive.Game.World;

namespace CityDrive.Tests.Sky;

public class CityDayTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Over_a_day_the_city_lamps_come_on_at_dusk_and_go_out_at_dawn_and_the_windows_follow(int scene)
    {
        using var w = new TestWorld(CityDriveGame.Scenes()) { dt = 0.1f };
        w.Load(scene);
        w.Frame();
        var time = GameObject.FindObjectOfType<GameTime>()!;
        var city = CityScenery.Current!;
        Assert.Equal(scene == 3, city.lampsOn);
        Assert.Equal(scene == 3, city.windowGlow > 0.5f);
        time.dayCycleInMinutes = 1f;   // 144 game seconds a frame
        var switches = new List<(bool on, float hour)>();
        bool was = city.lampsOn;
        // 700 frames of 144 s make 100800 s, or 28 hours, so one dusk and one dawn both fall
        // inside the run.
        for (int i = 0; i < 700; i++)
        {
            w.Frame();
            if (city.lampsOn != was) switches.Add((city.lampsOn, time.timeInHours));
            was = city.lampsOn;
            if (time.timeInHours is > 12f and < 14f) Assert.Equal(0f, city.windowGlow);
            if (time.timeInHours is > 22f or < 3f) Assert.True(city.windowGlow > 0.9f, $"windows dark at {time.timeInHours:0.0} h");
        }
        Assert.Equal(2, switches.Count);
        foreach (var (on, hour) in switches)
            if (on) Assert.InRange(hour, 18f, 20.5f); else Assert.InRange(hour, 4.5f, 6.5f);
    }
}
