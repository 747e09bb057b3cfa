/*
 * Drives the cars through whole scenes and checks what they are built from. CarScenarioTests holds
 * keys down and steps frames: one test runs the city scene through telemetry, the other compares
 * cars on the proving ground through CarWorld. CarContentTests instantiates the car templates and
 * inspects their parts, then examines the generated sound samples. The chosen car number is static
 * state in spawn, so the worlds are created and disposed one after another.
 */
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Assets;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Cameras;
using CityDrive.Game.Car;
using CityDrive.Game.Garage;

namespace CityDrive.Tests.Car;

public class CarScenarioTests
{
    [Fact]
    public void City_drive_shifts_up_then_brakes_to_a_stop()
    {
        using var w = new TestWorld(CityDriveGame.Scenes());
        w.Load(2);
        w.RunUntil(() => CarTelemetry.Player() != null, 10, "the car to spawn");
        var e = CarTelemetry.Player()!;
        Assert.Equal(5, spawn.numbcar);
        Assert.Same(e.transform, GameObject.Find("Main Camera")!.GetComponent<CamCar>()!.car);
        w.Frame(60);
        var rest = e.transform.position;
        Assert.True(e.stopsign, "at rest without throttle the brake lamp is lit");

        var gears = new List<int>();
        var rows = new List<string>();
        // Ends up as the number of the last frame seen in neutral, not a count of such frames. A
        // drop back to neutral in the middle of the run would therefore also break the limit of 2
        // below.
        int neutralFrames = 0;
        w.input.keys.Add(KeyCode.W);
        for (int i = 0; i < 600; i++)
        {
            w.Frame();
            rows.Add(CarTelemetry.Fields());
            if (gears.Count == 0 || gears[^1] != e.gear) gears.Add(e.gear);
            if (e.gear == 1) neutralFrames = i + 1;
        }
        // The speed at the end of the ten-second run, read before the throttle is released, not
        // the highest value seen on the way.
        int top = e.realsp;
        w.input.keys.Remove(KeyCode.W);
        w.input.keys.Add(KeyCode.S);
        w.RunUntil(() => e.realsp == 0, 600, "the car to stop");
        w.input.keys.Remove(KeyCode.S);
        // Held to the stop, S has just put the gearbox into reverse: the car may roll back a hair before the brake holds it.
        w.RunUntil(() => e.gear == 1 && e.realsp == 0, 60, "the brake to hold the car");
        w.Frame(30);

        // Out of neutral in the first physics step after the frame in which the controls read the key.
        Assert.Equal(new[] { 2, 3, 4 }, gears.SkipWhile(g => g == 1).Take(3).ToArray());
        // Gear 1 is neutral, so the forward gears start at 2. The list holds changes only, and
        // leading neutral entries are skipped because the first frame or so may still show it.
        Assert.InRange(neutralFrames, 0, 2);
        Assert.True(top > 80, $"top speed {top}");                // about 75 km/h after 10 s
        Assert.Equal(0, e.realsp);
        Assert.True((e.transform.position - rest).Length() > 80f, "the car went nowhere");
        Assert.Equal(CityDriveGame.TelemetryHeader.Split(',').Length - 3, rows[^1].Split(',').Length);   // all but frame, time and scene
        Assert.Equal(5, CityDriveGame.Dump()["spawn.numbcar"]);
        Assert.NotNull(CityDriveGame.Dump()["car.gear"]);
        // Standing still without throttle holds the car: it does not creep.
        var stopped = e.transform.position;
        // Five seconds without input, in which less than 2 cm of movement is allowed.
        w.Frame(300);
        Assert.True((e.transform.position - stopped).Length() < 0.02f, "the car crept");
    }

    [Fact]
    public void The_cars_differ()
    {
        // Indexed by car number; only slots 3 and 5 are filled and read.
        var kmh = new float[6];
        foreach (int n in new[] { 3, 5 })
        {
            // Disposed at the end of each pass, before the next car's world sets spawn.numbcar
            // again.
            using var cw = new CarWorld(n);
            cw.Seconds(1f);
            cw.Hold(KeyCode.W);
            cw.Seconds(6f);
            kmh[n] = cw.kmh;
        }
        Assert.True(kmh[3] > kmh[5] + 20f, $"sports coupe {kmh[3]} km/h, pickup {kmh[5]} km/h after 6 s");

        // On grass the off-roader holds on where the hatchback slides: compare the sideways grip at full lock.
        float Lateral(int n)
        {
            // The offset is added to the spawn point and lands the car 100 m past the edge of the
            // asphalt, which leaves room to speed up and turn without leaving the grass.
            using var cw = new CarWorld(n, ProvingGround.GrassFromX + 100f);
            cw.Seconds(1f);
            cw.Hold(KeyCode.W);
            cw.tw.RunUntil(() => cw.kmh > 45f, 2000, "45 km/h on grass");
            cw.Release(KeyCode.W);
            cw.Hold(KeyCode.D);
            cw.Seconds(2f);
            var v = cw.body.velocity;
            // Yaw rate times speed is the sideways acceleration of a steady turn: 0.5 rad/s at 12
            // m/s gives 6 m/s². The sign only tells the direction of the turn, so it is dropped.
            float yawRate = cw.body.angularVelocity.Y;
            return MathF.Abs(yawRate) * v.Length();   // lateral acceleration of the turn
        }
        float hatch = Lateral(0), off = Lateral(4);
        Assert.True(off > hatch, $"off-roader {off:F2} m/s², hatchback {hatch:F2} m/s²");
    }
}

/// <summary>
/// Goes through the templates by index, so a car added to CarTemplates.car needs an entry at the
/// same index in CarTemplates.showroom, and consts.KolvoCar has to grow with it.
/// </summary>
public class CarContentTests
{
    [Fact]
    public void Every_car_has_four_wheels_the_anchors_and_its_components()
    {
        using var w = new TestWorld();
        w.Load();
        Assert.Equal(consts.KolvoCar, CarTemplates.car.Length);
        for (int i = 0; i < CarTemplates.car.Length; i++)
        {
            // Placed 10 m apart so that the cars do not overlap; the showroom copies stand in a
            // second row at z = 20.
            var car = GameObject.Instantiate(CarTemplates.car[i], new System.Numerics.Vector3(i * 10f, 0.3f, 0f), System.Numerics.Quaternion.Identity);
            string who = $"car {i}";
            Assert.NotNull(car.GetComponent<Rigidbody>());
            Assert.NotNull(car.GetComponent<engine>());
            Assert.NotNull(car.GetComponent<realspeed>());
            Assert.NotNull(car.GetComponent<lights>());
            Assert.NotNull(car.GetComponent<crush>());
            Assert.Single(car.GetComponentsInChildren<glushit>());
            foreach (var a in CamCar.AnchorNames) Assert.True(car.transform.Find(a) != null, $"{who}: no {a}");
            Assert.NotNull(car.transform.Find("com"));
            var e = car.GetComponent<engine>()!;
            Assert.True(e.gearRatio.Length >= 3, who);
            Assert.All(new[] { e.stop, e.zads, e.audio1, e.com }, o => Assert.NotNull(o));
            var l = car.GetComponent<lights>()!;
            Assert.All(new[] { l.light, l.light2, l.povoL, l.povoR }, o => Assert.NotNull(o));
            // One beam for both lamps: a car takes one per-pixel lamp.
            Assert.Equal(1, l.light!.GetComponentsInChildren<Light>(true).Count(x => x.type == LightType.Spot));
            // Counts wheels with privod set; two is the least a car may have, and four-wheel drive
            // passes too.
            int driven = 0;
            foreach (var name in CarTemplates.WheelNames)
            {
                var wheel = car.transform.Find(name)!.gameObject;
                Assert.NotNull(wheel.GetComponent<WheelCollider>());
                var wh = wheel.GetComponent<wheels>()!;
                var k = wheel.GetComponent<skid>()!;
                Assert.NotNull(wh.wheeltrans);
                Assert.NotNull(wh.wheeltormdisc);
                Assert.Equal(4, k.skidMaterial.Length);
                Assert.All(new[] { k.sound, k.particle0, k.particle1, k.particle2, k.particle3, k.whsound0, k.whsound1, k.whsound2, k.whsound3 }, o => Assert.NotNull(o));
                if (wh.privod) driven++;
            }
            Assert.True(driven >= 2, $"{who}: {driven} driven wheels");
            // Painted with the two shared paint materials.
            var mats = car.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.sharedMaterial).ToHashSet();
            Assert.Contains(CarMaterials.mat1, mats);
            Assert.Contains(CarMaterials.mat2, mats);

            var show = GameObject.Instantiate(CarTemplates.showroom[i], new System.Numerics.Vector3(i * 10f, 0f, 20f), System.Numerics.Quaternion.Identity);
            // The showroom copy is for display: it has no physics body but keeps the named lamp
            // objects.
            Assert.Null(show.GetComponent<Rigidbody>());
            foreach (var n in new[] { "light", "light2", "povoL", "povoR" }) Assert.True(show.transform.Find(n) != null, $"showroom {i}: no {n}");
        }
    }

    [Fact]
    public void Sounds_are_pcm_and_loop_without_a_jump()
    {
        using var w = new TestWorld();
        // Two notes for each engine, one per value of the flag, with the bot's engine added to the
        // cars' own.
        var notes = EngineSounds.Cars.Append(EngineSounds.Bot).SelectMany(c => new[] { EngineSounds.Note(c, true), EngineSounds.Note(c, false) });
        foreach (var clip in notes.Concat(new[] { CarSounds.Rolling(0), CarSounds.Rolling(3), CarSounds.Squeal }))
        {
            Assert.True(clip.length >= 0.5f, clip.name);
            Assert.All(clip.samples, s => Assert.InRange(s, -1f, 1f));
            // When a clip loops, its first sample follows its last, so that step must not stand
            // out from the steps within the clip. With a largest inner step of 0.02, the seam may
            // be at most 0.031. A wider gap would be heard as a click on each repeat.
            float seam = MathF.Abs(clip.samples[^1] - clip.samples[0]);
            float step = clip.samples.Zip(clip.samples.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
            Assert.True(seam <= step * 1.5f + 1e-3f, $"{clip.name}: seam {seam}, largest step {step}");
        }
        // The crash sound is left out of the seam check and only has to be loud early on. Taking
        // absolute values lets a negative peak count as well.
        Assert.True(CarSounds.Crash.samples.Take(2000).Max(MathF.Abs) > 0.3f);
    }
}
