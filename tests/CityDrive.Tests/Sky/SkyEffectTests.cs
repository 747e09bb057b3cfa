/*
 * Checks the small sky and light components one at a time, each in a scene built for it alone. A
 * test places the object, loads, runs a frame and compares size, tint, intensity or brightness
 * with a value worked out by hand. At gives positions by their angle from the zenith, so 90° is
 * the horizon. Edge cases are part of the rows and the closing asserts: a position at the origin,
 * a fade height of 0 and a camera standing in the lamp.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Sky;

namespace CityDrive.Tests.Sky;

public class SkyEffectTests
{
    /// <summary>A direction at this angle from the zenith, far out.</summary>
    private static Vector3 At(float degreesFromZenith)
    {
        float a = degreesFromZenith * MathF.PI / 180f;
        return new Vector3(0f, MathF.Cos(a), MathF.Sin(a)) * 500f;
    }

    [Theory]
    [InlineData(30f, 10f)]
    [InlineData(67.5f, 15f)]
    [InlineData(90f, 20f)]
    [InlineData(120f, 20f)]
    public void A_sky_disc_grows_towards_the_horizon(float angle, float expected)
    {
        SizeController c = null!;
        using var w = new TestWorld(scene: () =>
        {
            var go = new GameObject("disc");
            go.transform.position = At(angle);
            c = go.AddComponent<SizeController>();
        });
        w.Load(); w.Frame();
        // The rows hold the size at 10 high in the sky, 15 at 67.5° and 20 on the horizon, with no
        // more growth below it.
        Assert.Equal(expected, c.transform.localScale.X, 3);
        Assert.Equal(10f, c.Size(null));   // at the origin there is no angle
    }

    [Theory]
    [InlineData(30f, 90f, 0.25f)]    // on the horizon
    [InlineData(30f, 120f, 0.25f)]   // below it
    [InlineData(30f, 75f, 0.125f)]   // 15° up
    [InlineData(30f, 60f, 0f)]       // 30° up
    [InlineData(30f, 10f, 0f)]
    [InlineData(0f, 90f, 0f)]        // a glow with no height to fade over stays invisible
    public void A_glow_fades_in_towards_the_horizon_and_faces_its_parent(float degreeAbove, float angle, float alpha)
    {
        // Alpha is 0.25 × (1 - height / degreeAbove), kept between 0 and 0.25. At 75° the height
        // is 15°, so a fade over 30° leaves half, 0.125. With degreeAbove 0 the division has no
        // meaning and the expected alpha is 0.
        SkyGlowController c = null!;
        using var w = new TestWorld(scene: () =>
        {
            var parent = new GameObject("rig");
            var go = new GameObject("glow");
            go.transform.SetParent(parent.transform, false);
            go.transform.position = At(angle);
            go.AddMeshRenderer(new Mesh(), new Material("glow", "Additive"));
            c = go.AddComponent<SkyGlowController>(g => g.degreeAboveHorizon = degreeAbove);
        });
        w.Load(); w.Frame();
        var tint = c.GetComponent<Renderer>()!.material!.GetColor("_TintColor");
        Assert.Equal(alpha, tint.a, 4);
        Assert.Equal(0.5f, tint.r);
        // Turned by 90° about x after looking at the parent: the sprite's up axis points at the parent.
        var toParent = Vector3.Normalize(-c.transform.position);
        Assert.True(Vector3.Dot(c.transform.up, toParent) > 0.999f);
    }

    [Fact]
    public void The_sky_camera_draws_without_fog_in_full_light_and_gives_both_back()
    {
        using var w = new TestWorld(scene: () => new GameObject("sky").AddComponent<Camera>().gameObject.AddComponent<SkyCameraController>());
        w.Load(); w.Frame();
        var c = GameObject.FindObjectOfType<SkyCameraController>()!;
        // Both settings get values unlike the ones used for drawing, so the asserts after
        // RenderCamera can tell a real restore from a leftover. The callback runs while the
        // camera's own settings are in force.
        RenderSettings.fog = true;
        RenderSettings.ambientLight = new Color(0.1f, 0.2f, 0.3f);
        w.runtime.RenderCamera(c.GetComponent<Camera>()!, () =>
        {
            Assert.False(RenderSettings.fog);
            Assert.Equal(Color.white, RenderSettings.ambientLight);
        });
        Assert.True(RenderSettings.fog);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), RenderSettings.ambientLight);
    }

    [Fact]
    public void The_simple_clock_raises_the_sun_at_4_and_sets_it_at_20_one_hour_per_frame_at_most()
    {
        Times t = null!; GameObject sun = null!; Light light = null!; var sky = new Material("sky", "Sky");
        using var w = new TestWorld(scene: () =>
        {
            sun = new GameObject("sun");
            light = sun.AddComponent<Light>(l => l.type = LightType.Directional);
            t = new GameObject("clock").AddComponent<Times>(x => { x.H = 3; x.S = 59.9f; x.sun = sun; x.skymat = sky; });
        }) { dt = 0.25f };
        w.Load();
        w.Frame();   // 3:59.9 → 4:00.15
        Assert.Equal(4, t.H);
        Assert.True(sun.activeSelf);
        Assert.Equal(5f, Rot.Angle(Quaternion.Identity, sun.transform.localRotation), 2);
        // The intensity climbs with S through the hour: 0.15 / 60 = 0.0025, which puts the sky
        // blend at 0.49875.
        Assert.Equal(0.15f / 60f, light.intensity, 4);
        Assert.Equal(1f - 0.5f * (1f + 0.15f / 60f), sky.GetFloat("_Blend"), 4);
        // 238 frames of 0.25 add 59.5, so S reaches about 59.65: just short of the next hour, with
        // the light almost full.
        w.Frame(238);
        Assert.Equal(4, t.H);
        Assert.InRange(light.intensity, 0.99f, 1f);

        t.H = 19; t.S = 59.9f; w.Frame();
        Assert.Equal(20, t.H);
        Assert.False(sun.activeSelf);

        // The step overshoots 60 more than once, yet H rises by only one.
        t.Speed = 500f; int before = t.H; w.Frame();   // 500 clock units in one frame
        Assert.Equal(before + 1, t.H);
    }

    [Fact]
    public void A_lamp_flare_brightens_as_the_camera_comes_closer()
    {
        LensFlare flare = null!; GameObject cam = null!;
        using var w = new TestWorld(scene: () =>
        {
            cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            var lamp = new GameObject("flare");
            lamp.transform.position = new Vector3(0f, 6f, 20f);
            flare = lamp.AddComponent<LensFlare>();
            lamp.AddComponent<lightsSkr>(l => l.size = 3f);
        });
        w.Load(); w.Frame();
        // Brightness is size over distance: the lamp is 6 up and 20 away, so 3 / 20.88 is about
        // 0.144.
        Assert.Equal(3f / MathF.Sqrt(36f + 400f), flare.brightness, 4);
        // The camera now stands in the lamp itself, where the distance is 0 and a plain division
        // would give infinity.
        cam.transform.position = new Vector3(0f, 6f, 20f);
        w.Frame();
        Assert.True(float.IsFinite(flare.brightness));
    }

    [Fact]
    public void Headlight_beams_light_at_night_and_dusk_and_not_under_a_morning_sun()
    {
        Light beam = null!, sun = null!;
        using var w = new TestWorld(scene: () =>
        {
            sun = new GameObject("sun").AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 0f; });
            RenderSettings.sun = sun;
            var go = new GameObject("beam");
            beam = go.AddComponent<Light>(l => { l.type = LightType.Spot; l.intensity = 6f; });
            go.AddComponent<LightByDarkness>();
        });
        w.Load(); w.Frame();
        Assert.Equal(6f, beam.intensity, 4);
        // The sky table's dusk (0.3), between dawn and morning (0.5), morning (0.85) and day (1).
        foreach (var (s, i) in new[] { (0.3f, 6f), (0.5f, 3f), (0.85f, 0f), (1f, 0f), (0f, 6f) })
        {
            sun.intensity = s; w.Frame();
            Assert.Equal(i, beam.intensity, 4);
        }
    }
}
