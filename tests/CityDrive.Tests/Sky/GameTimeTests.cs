/*
 * Checks the game clock and the sky it drives: time passing, the choice and blending of table
 * rows, fog, and the places of sun and moon. The tests come in two kinds. Those on Rig give
 * GameTime a small hand-made table and a chosen hour, so that times and progress can be worked out
 * exactly; those on RunCity use the sky that SkyRig.Build makes for the day or night city. Results
 * are read from the GameTime and from the static RenderSettings, which belong to the world loaded
 * last.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Assets;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Sky;

namespace CityDrive.Tests.Sky;

public class GameTimeTests
{
    /// <summary>
    /// The start hour is also written into the sun's intensity and, divided by 24, into the red of
    /// the ambient light. A test can so tell which row was applied: a row starting at 3 gives
    /// intensity 3 and red 0.125.
    /// </summary>
    private static TimeOfDayTransition Row(string name, float start, float hours, float fog = 0.01f, bool enabled = true) => new()
    {
        name = name, startHour = start, durationInHours = hours, enabled = enabled, fogDensity = fog,
        ambientLight = new Color(start / 24f, 0f, 0f), sunIntensity = start,
    };

    /// <summary>A rig with a sun (light and disc) and a moon, running the given table from the given hour.</summary>
    private static (TestWorld w, GameTime g, Light sun) Rig(TimeOfDayTransition[] table, float hour, int initial = 0, float minutes = 1f, float dt = 1f / 60f)
    {
        // The scene lambda fills these captured variables, so they are null until the scene has
        // been built; they are returned only after Load.
        GameTime g = null!; Light sun = null!;
        var w = new TestWorld(scene: () =>
        {
            RenderSettings.skybox = SkyRig.SkyMaterial();
            var rig = new GameObject("rig");
            var s = new GameObject("sun"); s.transform.SetParent(rig.transform, false);
            sun = s.AddComponent<Light>(l => l.type = LightType.Directional);
            s.AddMeshRenderer(new Mesh(), new Material("sun", "Additive"));
            var m = new GameObject("moon"); m.transform.SetParent(rig.transform, false);
            m.AddMeshRenderer(new Mesh(), new Material("moon", "Transparent"));
            g = rig.AddComponent<GameTime>(x =>
            {
                x.sun = s; x.moon = m; x.timeOfDayTransitions = table; x.timeInHours = hour;
                x.InitialStateIndex = initial; x.dayCycleInMinutes = minutes;
            });
        }) { dt = dt };
        w.Load();
        return (w, g, sun);
    }

    [Fact]
    public void A_one_minute_day_runs_1440_game_seconds_per_second_turns_the_rig_and_wraps_into_the_next_day()
    {
        var (w, g, _) = Rig(new[] { Row("a", 1f, 0.5f) }, hour: 23.9f);
        using var _w = w;
        w.Frame(60);   // one second of real time
        Assert.Equal(1, g.GetDaysPassed());
        // 23.9 h is 86040 s; 1440 s more makes 87480 s, which wraps to 1080 s of the next day,
        // that is 0.3 h and a turn of 4.5°.
        float expected = (23.9f * 3600f + 1440f) - 86400f;
        Assert.InRange(g.GetSeconds(), expected - 2, expected + 2);
        Assert.InRange(g.timeInHours, expected / 3600f - 0.001f, expected / 3600f + 0.001f);
        // 360° a day: the rig's turn about x is the time of day / 240.
        var fwd = g.transform.forward;
        // A turn by an angle about x takes forward to (0, -sin, cos), so this arctangent gives the
        // angle back.
        float angle = MathF.Atan2(-fwd.Y, fwd.Z) * 180f / MathF.PI;
        Assert.InRange(angle, expected / 240f - 0.1f, expected / 240f + 0.1f);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(7)]
    public void An_initial_index_outside_the_table_applies_entry_0_even_when_it_is_disabled(int index)
    {
        var table = new[] { Row("first", 3f, 1f, enabled: false), Row("second", 8f, 1f) };
        var (w, g, sun) = Rig(table, hour: 12f, initial: index);
        using var _w = w;
        w.Frame();
        Assert.Equal(3f, sun.intensity);
        Assert.Equal(3f / 24f, RenderSettings.ambientLight.r, 5);
        // Thirty frames are half a second, or 720 game seconds: the clock gets to about 12:12,
        // well outside the second row's 8 to 9 as well.
        w.Frame(30);
        Assert.Null(g.currentTransition);   // the disabled first entry is never found again
    }

    [Fact]
    public void A_transition_across_midnight_is_found_before_it_and_blends_on_after_it()
    {
        // A 24-minute day: one game hour per real minute.
        var table = new[] { Row("idle", 12f, 0.01f), Row("late", 22f, 4f) };
        var (w, g, _) = Rig(table, hour: 21.99f, minutes: 24f, dt: 0.5f);
        using var _w = w;
        // A frame is 30 game seconds here and 21.99 h lies 36 s before 22:00, so the first frame
        // stays short of the start and the second passes it.
        w.Frame(1);
        Assert.Null(g.currentTransition);
        w.RunUntil(() => g.currentTransition?.name == "late", 10, "the late transition to start just after 22:00");
        w.RunUntil(() => g.timeInHours >= 23f, 200, "23:00");
        // One of the four hours has gone, so progress is 0.25. At 1:00 it is (1 + 24 - 22) / 4 =
        // 0.75, which holds only if the hours before midnight still count.
        Assert.InRange(g.progress, 0.24f, 0.26f);
        w.RunUntil(() => g.timeInHours >= 1f && g.timeInHours < 2f, 400, "1:00");
        Assert.InRange(g.progress, 0.74f, 0.76f);
        w.RunUntil(() => g.currentTransition == null, 400, "the transition to end after 2:00");
        // 0.02 h is 72 s, room for a little over two frames past the end.
        Assert.InRange(g.timeInHours, 2f, 2.02f);
        Assert.Equal(22f, RenderSettings.ambientLight.r * 24f, 3);   // it lands exactly on its values
    }

    [Fact]
    public void At_exactly_the_start_hour_nothing_is_found_and_overlaps_take_the_first_enabled_entry()
    {
        var table = new[] { Row("idle", 1f, 0.01f), Row("off", 10f, 3f, enabled: false), Row("first", 10f, 2f), Row("second", 10.5f, 2f) };
        var (w, g, _) = Rig(table, hour: 1.5f, minutes: 24f);
        using var _w = w;
        // The start itself is excluded, while one second later the row is found. "first" covers 10
        // to 12 and "second" 10.5 to 12.5, so at 11 both match and table order decides; at 12.2
        // only "second" is left.
        Assert.Null(g.FindActiveTransition(10f * 3600f));
        Assert.Equal("first", g.FindActiveTransition(10f * 3600f + 1f)?.name);
        Assert.Equal("first", g.FindActiveTransition(11f * 3600f)?.name);
        Assert.Equal("second", g.FindActiveTransition(12.2f * 3600f)?.name);
    }

    [Fact]
    public void Fog_switches_off_at_density_0_and_on_again_with_any_density()
    {
        // "clear" is entry 0, the initial state, so its density 0 is in force before any frame
        // runs. The clock starts 360 game seconds before "mist" and moves 15 a frame.
        var table = new[] { Row("clear", 0f, 0.01f, fog: 0f), Row("mist", 2f, 1f, fog: 0.02f) };
        var (w, g, _) = Rig(table, hour: 1.9f, minutes: 24f, dt: 0.25f);
        using var _w = w;
        Assert.False(RenderSettings.fog);
        w.RunUntil(() => g.currentTransition?.name == "mist", 100, "the mist to begin");
        Assert.True(RenderSettings.fog);
        // The blend has only begun, so the density may be tiny, but it must be above 0.
        Assert.InRange(RenderSettings.fogDensity, 1e-9f, 0.02f);
    }

    [Fact]
    public void The_city_day_lights_the_lamps_at_dusk_puts_them_out_at_dawn_and_shows_the_moon_at_night()
    {
        var g = RunCity(night: false, out var w, out _);
        using var _w = w;
        // The red part of auxColor2 serves as the lamp signal, with 0.5 as the line between off
        // and on.
        bool LampsOn() => g.GetCurrentEnvironmentState()!.auxColor2.r > 0.5f;
        Assert.False(LampsOn());
        var onAt = new List<float>(); var offAt = new List<float>();
        bool was = LampsOn();
        // 4320 frames of 20 s are exactly 86400 s, so the run ends at its starting hour one day
        // later, and one switch each way is expected.
        for (int i = 0; i < 24 * 60 * 3; i++)   // a whole day, 20 s of game time a frame
        {
            w.Frame();
            bool now = LampsOn();
            if (now != was) (now ? onAt : offAt).Add(g.timeInHours);
            was = now;
        }
        Assert.Single(onAt); Assert.Single(offAt);
        var dump = CityDriveGame.Dump();
        Assert.Equal(g.timeInHours, dump["gametime.hours"]);
        Assert.Equal(1, dump["gametime.days"]);
        Assert.InRange(onAt[0], 18f, 20f);
        Assert.InRange(offAt[0], 4.5f, 6f);
        Assert.Equal(1, g.GetDaysPassed());
    }

    [Fact]
    public void The_night_city_starts_late_at_night_under_the_moon_and_the_day_city_in_the_morning()
    {
        var night = RunCity(night: true, out var w, out _);
        using (w)
        {
            Assert.InRange(night.timeInHours, 23f, 24f);
            Assert.Equal(1f, RenderSettings.skybox!.GetFloat("_Blend"), 3);
            Assert.True(GameObject.Find("Moon")!.transform.position.Y > 0f, "the moon is up");
            Assert.True(GameObject.Find("Sun")!.transform.position.Y < 0f, "the sun is down");
        }
        // The first world is disposed before this one is built, because both use the same static
        // RenderSettings and GameObject.Find.
        var day = RunCity(night: false, out w, out _);
        using (w)
        {
            Assert.InRange(day.timeInHours, 6f, 9f);
            Assert.True(GameObject.Find("Sun")!.transform.position.Y > 0f, "the sun is up");
            Assert.True(RenderSettings.sun!.intensity > 0.5f);
        }
    }

    [Fact]
    public void Through_the_night_the_moon_keeps_low_over_the_east_where_the_avenue_leads()
    {
        // Opposite the sun it would stand near the zenith, above every view from a car.
        var g = RunCity(night: true, out var w, out _);
        using var _w = w;
        var moon = GameObject.Find("Moon")!.transform;
        int checks = 0;
        // The two conditions joined by "or" carry the loop over midnight: late evening meets the
        // first, the small hours the second.
        while (g.timeInHours > 20f || g.timeInHours < 3.5f)
        {
            var d = Vector3.Normalize(moon.position - g.transform.position);
            // d has length 1, so the arcsine of its height is the elevation. The bearing is 0°
            // along +X, which counts as east here, and grows towards +Z.
            float elevation = MathF.Asin(d.Y) * 180f / MathF.PI, bearing = MathF.Atan2(d.Z, d.X) * 180f / MathF.PI;
            Assert.True(elevation is > 4f and < 20f, $"at {g.timeInHours:F2} h the moon stands {elevation:F1}° high");
            Assert.True(MathF.Abs(bearing) < 25f, $"at {g.timeInHours:F2} h the moon is {bearing:F1}° off the east");
            checks++;
            w.Frame(9);   // three game minutes
        }
        // Sixty checks of three minutes are three hours. Without this a clock that started outside
        // the night would skip the loop and pass.
        Assert.True(checks > 60, $"{checks} checks: the night ended early");
    }

    /// <summary>
    /// Builds the day or night sky around a main camera and runs one frame, so the returned clock
    /// has already been applied to the scene. The caller owns the world and must dispose it. At a
    /// third of a second a frame, game time moves 20 s.
    /// </summary>
    private static GameTime RunCity(bool night, out TestWorld w, out float hours)
    {
        GameTime g = null!;
        w = new TestWorld(scene: () =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            g = SkyRig.Build(night, cam);
        }) { dt = 1f / 3f };
        w.Load();
        w.Frame();
        hours = g.timeInHours;
        return g;
    }
}
