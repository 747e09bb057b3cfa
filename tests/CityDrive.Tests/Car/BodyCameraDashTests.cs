/*
 * Checks the car's speed reading, exhaust, crash effects, camera and dashboard against numbers
 * that follow from their formulas. Plain formulas are called directly as static functions, while
 * behaviour over time runs in a TestWorld or CarWorld that is advanced with Frame, Seconds or
 * PhysicsStep. Scene callbacks create the objects and hand them out through captured locals, so
 * the world is loaded before those locals are used. Tests set the input or state first, then
 * advance time, then read the result. The values menuoptions.rulen and control.povor are static,
 * so they are not tied to one world.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Cameras;
using CityDrive.Game.Car;
using CityDrive.Game.State;
using CityDrive.Tests.Ui;

namespace CityDrive.Tests.Car;

public class BodyTests
{
    /// <summary>
    /// The expected values use a factor of 4.1 per m/s, not the 3.6 of true km/h: 10 gives 41 and
    /// -5 gives -20.5. Only the part of the velocity along forward counts, so a sideways 3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 41f)]      // straight ahead at 10 m/s (forward is +z)
    [InlineData(0f, 0f, -5f, -20.5f)]   // backwards
    [InlineData(3f, 0f, 0f, 0f)]        // sliding purely sideways
    public void Forward_speed(float x, float y, float z, float speed) =>
        Assert.Equal(speed, realspeed.ForwardSpeed(new Vector3(x, y, z), Vector3.UnitZ), 3);

    /// <summary>
    /// 40.5 to 40 rules out rounding halves up, and 41.5 to 42 rules out cutting the fraction off.
    /// </summary>
    [Theory]
    [InlineData(40.5f, 40)]
    [InlineData(41.5f, 42)]
    [InlineData(-15.5f, -16)]
    [InlineData(41f, 41)]
    public void Speed_rounds_half_to_even(float speed, int spe)
    {
        realspeed r = null!;
        using var w = new TestWorld(scene: () => r = new GameObject("car").AddComponent<realspeed>());
        w.Load();
        r.Speed = speed;
        w.Frame();
        Assert.Equal(spe, r.spe);
    }

    /// <summary>
    /// The cases lie on 1 - spe / 30. It is not capped at 1: reversing at -15 gives 1.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(15, 0.5f)]
    [InlineData(30, 0f)]
    [InlineData(-15, 1.5f)]
    public void Exhaust_alpha(int spe, float alpha) => Assert.Equal(alpha, glushit.Alpha(spe), 4);

    [Fact]
    public void Exhaust_follows_revs()
    {
        using var cw = new CarWorld(0);
        cw.Seconds(0.5f);
        var smoke = cw.car.transform.Find("glush")!.Find("smoke")!.gameObject.GetComponent<ParticleSystem>()!;
        Assert.Equal(0.6625f, smoke.startSize, 3);     // idle: 1000 revs
        Assert.Equal(0.3975f, smoke.startSpeed, 3);
        Assert.Equal(1f, smoke.startColor.a, 3);
    }

    /// <summary>
    /// What decides is the size of the velocity along the contact normal, not its sign: -8 along z
    /// counts, and so does +1. Grazing contacts and a zero normal both give a product of 0 and no
    /// effect. The normals need not have unit length.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3[], int> Crashes => new()
    {
        { "three hard contacts", new Vector3(0f, 0f, -8f), new[] { new Vector3(0, 0, 1), new Vector3(0, 0.2f, 1), new Vector3(0.1f, 0, 1) }, 3 },
        { "grazing contact", new Vector3(5f, 0f, 0f), new[] { new Vector3(0, 0, 1) }, 0 },
        { "zero normal", new Vector3(5f, 0f, 0f), new[] { Vector3.Zero }, 0 },
        { "one of two", new Vector3(0f, 0f, 1f), new[] { new Vector3(0, 0, 1), new Vector3(1, 0, 0) }, 1 },
    };

    [Theory, MemberData(nameof(Crashes))]
    public void Crash_contacts(string name, Vector3 v, Vector3[] normals, int effects)
    {
        crush c = null!; AudioSource a = null!;
        using var w = new TestWorld(scene: () =>
        {
            var go = new GameObject("car");
            a = go.AddComponent<AudioSource>(x => x.playOnAwake = false);
            c = go.AddComponent<crush>(x => { x.PartPrefab = CarEffects.CrashEffect; x.crash = CarSounds.Crash; });
        });
        w.Load();
        // Each contact gets its own x, so the position check below can tell the first contact from
        // the others.
        var contacts = normals.Select((n, i) => new ContactPoint(new Vector3(i, 1f, 2f), n)).ToArray();
        c.Hit(v, contacts);
        // Assert.True is used instead of Assert.Equal so that a failure shows the name of the
        // case.
        Assert.True(effects == a.pendingOneShots.Count, name);
        var fx = w.runtime.objects.Where(o => o.name == "CrashEffect").ToArray();
        Assert.Equal(effects, fx.Length);
        // All effects of one hit appear at the first contact: three hard contacts give three
        // effects at (0, 1, 2).
        Assert.All(fx, f => Assert.Equal(contacts[0].point, f.transform.position));
        // After 1.1 s of frames the effects must have removed themselves from the world.
        w.Frame((int)(1.1f / w.dt));
        Assert.DoesNotContain(w.runtime.objects, o => o.name == "CrashEffect");
    }

    [Fact]
    public void Crash_effect_points_its_up_along_the_normal()
    {
        var q = crush.FromToUp(Vector3.UnitX);
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, q)) < 1e-4f);
        // Straight down is the special case: up and the normal are opposite, so their cross
        // product is zero and gives no axis to turn about.
        Assert.True(Vector3.Distance(-Vector3.UnitY, Vector3.Transform(Vector3.UnitY, crush.FromToUp(-Vector3.UnitY))) < 1e-4f);
    }
}

public class CamCarTests
{
    /// <param name="controlsFirst">The drive controls run before the camera (the city has them after it).</param>
    private static (TestWorld w, CamCar cam, Camera c, GameObject car) World(bool controlsFirst = false)
    {
        CamCar cam = null!; Camera c = null!; GameObject car = null!;
        var w = new TestWorld(scene: () =>
        {
            car = new GameObject("car");
            car.AddComponent<Rigidbody>(r => r.isKinematic = true);
            // Each anchor gets its own place and angle, so a camera on the wrong one is noticed.
            // Anchor 0 is at (0, 1, 1.5) unturned, anchor 1 at (0.5, 1, 0.5) turned by 5° and 10°.
            for (int i = 0; i < CamCar.AnchorNames.Length; i++)
            {
                var a = new GameObject(CamCar.AnchorNames[i]);
                a.transform.SetParent(car.transform, false);
                a.transform.localPosition = new Vector3(0.5f * i, 1f, 1.5f - i);
                a.transform.localRotation = Rot.Euler(5f * i, 10f * i, 0f);
            }
            var go = new GameObject("cam");
            c = go.AddComponent<Camera>();
            // The order in which the two components are added decides which of them runs first in
            // a frame.
            if (controlsFirst) go.AddComponent<control>();
            cam = go.AddComponent<CamCar>(x => x.car = car.transform);
            if (!controlsFirst) go.AddComponent<control>();
        });
        w.Load();
        // The caller owns the world and must dispose of it; a deconstructed tuple cannot be
        // declared with using, hence the extra _w in the tests.
        return (w, cam, c, car);
    }

    [Fact]
    public void Seven_presses_come_back_to_follow_behind()
    {
        var (w, cam, _, _) = World();
        using var _w = w;
        // No step runs between the presses, so zadcam reaches 7 and the single step below has to
        // bring it back to 0.
        for (int i = 0; i < 7; i++) cam.zadcam += 1;
        cam.PhysicsStep(0.02f);
        Assert.Equal(0, cam.zadcam);
        Assert.Equal(0, cam.lastzadcam);
    }

    /// <summary>
    /// The result is current plus t times the shortest difference, and it is not folded into
    /// 0..360: from 0 to 350 the difference is -10, so half of it gives -5. Whole turns in the
    /// wanted yaw drop out: 760 acts as 40.
    /// </summary>
    [Theory]
    [InlineData(0f, 350f, 0.5f, -5f)]
    [InlineData(350f, 0f, 0.5f, 355f)]
    [InlineData(10f, 190f, 1f, 190f)]
    [InlineData(0f, 90f, 3f, 90f)]     // a step past 1 lands on the wanted yaw, never beyond
    [InlineData(0f, 720f + 40f, 0.5f, 20f)]
    public void Yaw_takes_the_short_way_round(float current, float wanted, float t, float result) =>
        Assert.Equal(result, CamCar.DampYaw(current, wanted, t), 3);

    [Fact]
    public void Follow_placement_height_and_field_of_view()
    {
        var (w, cam, c, car) = World();
        using var _w = w;
        cam.transform.position = new Vector3(0f, 0f, -6.4f);
        cam.PhysicsStep(1f);                       // rate × step past 1: straight to the wanted placement
        Assert.True(Vector3.Distance(new Vector3(0f, 1.4f, -6.4f), cam.transform.position) < 1e-3f, $"{cam.transform.position}");
        Assert.Equal(60f, c.fieldOfView);
        cam.zadcam = 1;                            // the car's left side
        cam.PhysicsStep(1f);
        Assert.True(Vector3.Distance(new Vector3(-6.4f, 1.4f, 0f), cam.transform.position) < 1e-3f, $"{cam.transform.position}");
        var body = car.GetComponent<Rigidbody>()!;
        body.velocity = new Vector3(0f, 0f, 30f);
        cam.PhysicsStep(0.02f);
        // At 30 m/s the view is 15° wider than at rest, and it gets there within one 0.02 s step.
        // The anchored mode 5 below stays at 60° at the same speed.
        Assert.Equal(75f, c.fieldOfView, 3);
        cam.zadcam = 5;
        cam.PhysicsStep(0.02f);
        Assert.Equal(60f, c.fieldOfView);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_press_of_c_shows_the_next_modes_own_view(bool controlsFirst)
    {
        var (w, cam, _, car) = World(controlsFirst);
        using var _w = w;
        w.Frame();
        var seen = new List<Vector3>();
        for (int mode = 1; mode <= 7; mode++)
        {
            w.input.keys.Add(KeyCode.C); w.Frame();
            // The key must be up for a frame, so that the next round counts as a new press.
            w.input.keys.Remove(KeyCode.C); w.Frame();
            Assert.Equal(mode % 7, cam.zadcam);
            if (mode is >= 4 and <= 6)
            {
                // Modes 4 to 6 use anchors 0 to 2.
                var anchor = car.transform.Find(CamCar.AnchorNames[mode - 4])!;
                Assert.True(Vector3.Distance(anchor.position, cam.transform.position) < 1e-4f, $"mode {mode}: {cam.transform.position} is not on {anchor.name}");
                // The limit allows about half a degree. A turn of only 5° would already give cos
                // 2.5° = 0.99905 and fail.
                Assert.True(Quaternion.Dot(anchor.rotation, cam.transform.rotation) > 0.99999f, $"mode {mode} looks another way than {anchor.name}");
            }
            seen.Add(cam.transform.position);
        }
        // Modes 4, 5 and 6 are three different places.
        Assert.Equal(3, seen.Skip(3).Take(3).Distinct().Count());
    }

    [Fact]
    public void Roll_against_the_tilt_only_in_tilt_mode()
    {
        var (w, cam, _, _) = World();
        using var _w = w;
        // With a factor of 1 the filter takes on the whole reading in one step, so the expected
        // roll follows directly from the input.
        cam.LowPassFilterFactor = 1f;
        w.input.acceleration = new Vector3(0.25f, 0f, -1f);
        w.Frame();
        cam.PhysicsStep(1f);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, cam.transform.eulerAngles.Z), 2);   // buttons mode: no roll, filter idle
        menuoptions.rulen = 1;
        cam.PhysicsStep(1f);
        // The roll is -40 times the sideways reading: 0.25 gives -10°. It stops at 20° either way,
        // so -0.7 gives 20 and not 28. DeltaAngle turns an angle such as 350 into -10.
        Assert.Equal(-10f, Mathf.DeltaAngle(0f, cam.transform.eulerAngles.Z), 2);
        Assert.Equal(-20f, CamCar.Roll(0.5f));
        Assert.Equal(20f, CamCar.Roll(-0.7f));
    }

    [Fact]
    public void Anchored_views_never_roll_but_the_filter_runs()
    {
        var (w, cam, _, car) = World();
        using var _w = w;
        menuoptions.rulen = 1;
        cam.LowPassFilterFactor = 1f;
        w.input.acceleration = new Vector3(0.5f, 0f, -1f);    // tilted hard: a follow view rolls −20°
        cam.zadcam = 4;
        for (int i = 0; i < 5; i++) w.Frame();
        var anchor = car.transform.Find("camcar4")!;
        // Anchor 0 is unturned, so a roll of 20° would bring this product down to cos 10° = 0.985.
        Assert.True(Quaternion.Dot(anchor.rotation, cam.transform.rotation) > 0.99999f, $"the view rolled: {cam.transform.eulerAngles}");
        Assert.Equal(0.5f, cam.lowPassValue.X, 3);
    }
}

public class DashboardTests
{
    /// <summary>
    /// The angle is 1.5 times the size of the speed, less 45, so reversing also moves the needle
    /// up: -30 gives 45 - 45 = 0.
    /// </summary>
    [Theory]
    [InlineData(0, -45f)]
    [InlineData(60, 45f)]
    [InlineData(200, 255f)]
    [InlineData(-30, 0f)]
    public void Speed_needle(int speed, float angle) => Assert.Equal(angle, engine.SpeedNeedleAngle(speed), 3);

    /// <summary>
    /// The angle is 0.035 per rev less 55: 4000 gives 140 - 55 = 85.
    /// </summary>
    [Theory]
    [InlineData(1000f, -20f)]
    [InlineData(4000f, 85f)]
    [InlineData(5750f, 146.25f)]
    public void Rev_needle(float revs, float angle) => Assert.Equal(angle, engine.RevNeedleAngle(revs), 3);

    [Fact]
    public void Dials_in_the_top_right_corner_and_hidden_while_paused()
    {
        using var cw = new CarWorld(0);
        cw.tw.width = 1920; cw.tw.height = 1080;
        cw.tw.Frame();
        var e = cw.engine;
        // Each dial is a quarter of the window height, 1080 / 4 = 270, and is placed from the
        // right edge: 1920 - 270 = 1650, with the rev dial another 270 to the left.
        Assert.Equal(new Rect(1650, 0, 270, 270), e._spm);
        Assert.Equal(new Rect(1380, 0, 270, 270), e._thm);
        var needles = cw.tw.runtime.lastGui.items.Where(d => d.texture == CarPictures.Needle).ToArray();
        Assert.Equal(2, needles.Length);
        // The speed needle is drawn first and the rev needle second; the tests pick them by that
        // order. -45° is standing still, -20° is 1000 revs.
        Assert.Equal(-45f, needles[0].rotation);
        Assert.Equal(new Vector2(1785, 135), needles[0].pivot);
        Assert.Equal(-20f, needles[1].rotation);
        // A window made lower alone: the dials follow its height.
        cw.tw.height = 800;
        cw.tw.Frame();
        Assert.Equal(new Rect(1720, 0, 200, 200), e._spm);
        cw.tw.Pause();
        Assert.DoesNotContain(cw.tw.runtime.lastGui.items, d => d.texture == CarPictures.Needle || d.texture == CarPictures.Speedometer);
    }

    [Fact]
    public void The_rev_needle_moves_on_every_frame_between_steps()
    {
        // At 144 fps two frames in three hold no physics step; revving in neutral on the handbrake.
        using var cw = new CarWorld(0, dt: 1f / 144f);
        cw.Seconds(1f);
        cw.Hold(KeyCode.Space); cw.Hold(KeyCode.W);
        cw.tw.Frame(10);
        float RevNeedle() => cw.tw.runtime.lastGui.items.Where(d => d.texture == CarPictures.Needle).ToArray()[1].rotation;
        float last = RevNeedle();
        for (int i = 0; i < 20; i++)
        {
            cw.tw.Frame();
            float a = RevNeedle();
            // A needle that moved only with the physics would stand still on some of these frames.
            // The 2° limit below equals about 57 revs per frame, at 0.035° per rev.
            Assert.True(a > last, $"frame {i}: the needle stood at {a:F2}°");
            Assert.True(a - last < 2f, $"frame {i}: the needle jumped {a - last:F2}°");
            last = a;
        }
    }

    [Fact]
    public void Dial_markings_sit_under_the_needle()
    {
        // The dial picture's major tick for 100 km/h lies where the needle points at speed 100.
        using var w = new TestWorld();
        var dial = CarPictures.Speedometer;
        var d = CarPictures.NeedleDirection(engine.SpeedNeedleAngle(100));
        float r = CarPictures.DialSize / 2f - 6f - 12f;
        int x = (int)(CarPictures.DialSize / 2f + d.X * r), y = (int)(CarPictures.DialSize / 2f + d.Y * r);
        // y was counted from the top of the picture, but GetPixel counts rows from the bottom, so
        // it is flipped.
        var c = dial.GetPixel(x, CarPictures.DialSize - 1 - y);
        Assert.True(c.r > 0.8f && c.g > 0.8f, $"no marking at ({x}, {y}): {c}");
    }

    [Fact]
    public void Lamps_brake_headlights_and_blinking()
    {
        using var cw = new CarWorld(0);
        cw.Seconds(0.2f);
        var l = cw.car.GetComponent<lights>()!;
        // At rest without throttle: brake lamp on, so the second lamp group is dark while the headlights burn.
        Assert.True(cw.engine.stopsign);
        Assert.True(l.light!.activeSelf);
        Assert.False(l.light2!.activeSelf);
        Assert.True(cw.engine.stop!.activeSelf);
        control.povor = 3;
        int lit = 0, changes = 0; bool last = false;
        for (int i = 0; i < 120; i++)
        {
            cw.tw.Frame();
            Assert.Equal(l.povoL!.activeSelf, l.povoR!.activeSelf);   // hazard: both in the same phase
            if (l.povoL.activeSelf) lit++;
            if (l.povoL.activeSelf != last) { changes++; last = l.povoL.activeSelf; }
        }
        // The lamps are lit for about half of the 120 frames. Three to five changes mean that each
        // phase lasts roughly 30 frames; the first lighting counts as a change because last starts
        // as false.
        Assert.InRange(lit, 58, 62);
        Assert.InRange(changes, 3, 5);
        control.povor = 0;
        cw.tw.Frame();
        Assert.False(l.povoL!.activeSelf);
        Assert.False(l.povoR!.activeSelf);
    }
}
