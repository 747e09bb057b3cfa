/*
 * Tests how a wheel decides that it skids and what follows: the flag passed to the engine, squeal,
 * smoke, rolling sounds and marks on the ground. Most tests take a bare wheel from Rig, write the
 * slips, surface class and speeds into the skid component, and call Decide, Effects or SkidMesh by
 * hand. Decide sets skidwh and Effects reads it, so a test either calls them in that order or sets
 * skidwh itself. The last two tests drive each car in a CarWorld, where frames run the components.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Car;

namespace CityDrive.Tests.Car;

/// <summary>
/// matInd is the surface class: these cases use 3 as asphalt and 0 as grass. It also selects which
/// of the four emitters and rolling sounds is in use.
/// </summary>
public class SkidTests
{
    /// <summary>A wheel object with a skid component and its emitters and sounds, under a car with an engine.</summary>
    private static (TestWorld w, skid k, engine e, ParticleSystem[] parts, AudioSource[] sounds) Rig()
    {
        // The scene callback fills these locals and arrays, so they hold objects only once the
        // scene has been built.
        skid k = null!; engine e = null!;
        var parts = new ParticleSystem[4]; var sounds = new AudioSource[4];
        var w = new TestWorld(scene: () =>
        {
            var car = new GameObject("car");
            e = car.AddComponent<engine>();
            e.enabled = false;
            var wheel = new GameObject("wheel");
            wheel.transform.SetParent(car.transform, false);
            // privod marks the wheel as driven, which Skid_decision needs in order to see the flag
            // reach the engine. The component itself is disabled, so it does not overwrite the
            // values a test sets.
            wheel.AddComponent<wheels>(x => x.privod = true).enabled = false;
            var p = new GameObject[4]; var s = new GameObject[4];
            for (int i = 0; i < 4; i++)
            {
                // The index ties each emitter and sound to its surface class, so parts[i] and
                // sounds[i] must go to particle i and whsound i below.
                p[i] = new GameObject("p" + i); p[i].transform.SetParent(wheel.transform, false); parts[i] = p[i].AddComponent<ParticleSystem>();
                s[i] = new GameObject("s" + i); s[i].transform.SetParent(wheel.transform, false); sounds[i] = s[i].AddComponent<AudioSource>();
            }
            var squeal = new GameObject("squeal"); squeal.transform.SetParent(wheel.transform, false); squeal.AddComponent<AudioSource>(a => a.loop = true);
            k = wheel.AddComponent<skid>(x =>
            {
                x.sound = squeal;
                x.particle0 = p[0]; x.particle1 = p[1]; x.particle2 = p[2]; x.particle3 = p[3];
                x.whsound0 = s[0]; x.whsound1 = s[1]; x.whsound2 = s[2]; x.whsound3 = s[3];
                x.skidMaterial = CarMaterials.SkidSet();
            });
        });
        w.Load();
        // This frame has to run while the skid component is still enabled; disabling it first
        // would leave it without its references.
        w.Frame();            // takes the references
        k.enabled = false;    // from here on the test runs its steps
        return (w, k, e, parts, sounds);
    }

    /// <summary>
    /// In the first case the slips add up to 0.8 and their combined length is 0.57, both above 0.5,
    /// yet the wheel grips: neither sum nor length decides. The two cases at 1 km/h differ only in
    /// the earlier state, which shows that slow asphalt holds the state rather than clearing it.
    /// </summary>
    public static TheoryData<string, float, float, int, float, bool, bool> Decisions => new()
    {
        // name, forward slip, sideways slip, class, km/h, skidding before, skidding after
        { "0.4 and 0.4: grip", 0.4f, 0.4f, 3, 50f, true, false },
        { "0.5 forward alone: skid", 0.5f, 0f, 3, 50f, false, true },
        { "0.5 sideways alone: skid", 0f, 0.5f, 3, 50f, false, true },
        { "asphalt at 1 km/h keeps no-skid", 0.9f, 0f, 3, 1f, false, false },
        { "asphalt at 1 km/h keeps skid", 0.9f, 0f, 3, 1f, true, true },
        { "asphalt above 2 km/h skids", 0.9f, 0f, 3, 2.5f, false, true },
        { "grass skids at any speed", 0.9f, 0f, 0, 1f, false, true },
    };

    [Theory, MemberData(nameof(Decisions))]
    public void Skid_decision(string name, float f, float s, int cls, float kmh, bool before, bool after)
    {
        var (w, k, e, _, _) = Rig();
        using var _w = w;
        k.currentFrictionValue = f; k.currentSidewaysValue = s; k.currentBodySlip = s; k.matInd = cls; k.realsp = kmh;
        // Wheel and engine start in the same state, so the check on the engine also holds where
        // the decision keeps the old value.
        k.skidwh = before; e.privwhskid = before;
        k.Decide();
        Assert.True(after == k.skidwh, name);
        Assert.Equal(after, e.privwhskid);   // a driven wheel tells the engine
    }

    [Fact]
    public void Skid_on_asphalt_runs_squeal_and_smoke()
    {
        var (w, k, _, parts, sounds) = Rig();
        using var _w = w;
        k.currentFrictionValue = 0.6f; k.currentSidewaysValue = 0.3f; k.matInd = 3; k.realsp = 40f; k.whsp = 40f; k.GetGroundh = true;
        k.Decide(); k.Effects();
        Assert.True(k.sound!.activeSelf);
        // The factor 0.81 equals the square of the two slips added together, 0.6 + 0.3 = 0.9.
        Assert.Equal(0.81f * 10f, parts[3].emissionRate, 3);
        Assert.True(k.whsound3!.activeSelf);
        // With the values expected for class 0 at 50 km/h (0.6 and 1.625), these at 40 fit a
        // volume of 0.1 + v / 100 and a pitch of 1 + v / 80.
        Assert.Equal((0.5f, 1.5f), (sounds[3].volume, sounds[3].pitch));
        Assert.False(k.whsound0!.activeSelf);
        Assert.Equal(0f, parts[0].emissionRate);
    }

    /// <summary>
    /// The middle row lies exactly halfway between the other two, both in volume (0.25 to 0.6) and
    /// in pitch (0.85 to 1.2).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.25f, 0.85f)]     // just skidding: soft and low
    [InlineData(0.9f, 0.35f, 0.425f, 1.025f)]
    [InlineData(-1.5f, 1.5f, 0.6f, 1.2f)]    // locked and sliding: loud and high (slips count whatever their sign)
    public void The_squeal_follows_the_slip(float forward, float sideways, float volume, float pitch)
    {
        var (w, k, _, _, _) = Rig();
        using var _w = w;
        k.currentFrictionValue = forward; k.currentSidewaysValue = sideways; k.matInd = 3; k.realsp = 40f; k.GetGroundh = true;
        k.Decide(); k.Effects();
        var squeal = k.sound!.GetComponent<AudioSource>()!;
        // Rounding to three decimals lets the pairs be compared exactly despite float error.
        Assert.Equal((volume, pitch), (MathF.Round(squeal.volume, 3), MathF.Round(squeal.pitch, 3)));
    }

    [Fact]
    public void Surface_emitters_and_rolling_volumes()
    {
        var (w, k, _, parts, sounds) = Rig();
        using var _w = w;
        // Class 1 without skid: rate = body speed in km/h.
        k.matInd = 1; k.GetGroundh = true; k.realsp = 33f; k.whsp = 20f; k.skidwh = false;
        k.Effects();
        // The body's 33 km/h sets the rate here, not the wheel's 20, and the particles start
        // without speed of their own.
        Assert.Equal((33f, 0f), (parts[1].emissionRate, parts[1].startSpeed));
        // With skid and whsp 20: rate 30, start speed 4.
        k.skidwh = true; k.Effects();
        Assert.Equal((30f, 4f), (parts[1].emissionRate, parts[1].startSpeed));
        Assert.False(k.sound!.activeSelf);           // the squeal is for hard ground only
        // Class 0 at whsp 50: volume 0.6, pitch 1.625; at 2: silent; at exactly 3 the volume is left as it was.
        k.matInd = 0; k.skidwh = false; k.whsp = 50f; k.Effects();
        Assert.Equal(0.6f, sounds[0].volume, 4); Assert.Equal(1.625f, sounds[0].pitch, 4);
        k.whsp = -50f; k.Effects();
        // Only the size of the wheel speed counts, so a wheel turning backwards sounds as loud as
        // one turning forwards.
        Assert.Equal(0.6f, sounds[0].volume, 4);
        k.whsp = 2f; k.Effects();
        Assert.Equal(0f, sounds[0].volume);
        // 0.33 is planted by the test, so finding it again shows that nothing wrote the volume at
        // exactly 3.
        sounds[0].volume = 0.33f; k.whsp = 3f; k.Effects();
        Assert.Equal(0.33f, sounds[0].volume);
        Assert.False(k.whsound1!.activeSelf);
        // Class 1 was emitting at 30 before the surface changed, so leaving a class must switch
        // off its emitter and its sound.
        Assert.Equal(0f, parts[1].emissionRate);
        // In the air everything is off.
        k.GetGroundh = false; k.Effects();
        Assert.All(new[] { k.whsound0, k.whsound1, k.whsound2, k.whsound3 }, s => Assert.False(s!.activeSelf));
        Assert.All(parts, p => Assert.Equal(0f, p.emissionRate));
    }

    [Fact]
    public void Mark_chain_quads_and_lifetime()
    {
        var (w, k, _, _, _) = Rig();
        using var _w = w;
        k.markWidth = 0.1f;
        k.matInd = 3;
        k.SkidMesh(new Vector3(0f, 0f, 0f));
        k.SkidMesh(new Vector3(0f, 0f, 1f));
        // liveMarks is static, so a count of 2 relies on no marks being left over from an earlier
        // world.
        Assert.Equal(2, SkidMarkBatch.liveMarks);
        // Single also requires that both segments share one batch object.
        var batch = w.runtime.objects.Single(o => o.name == "SkidMarks");
        Assert.Same(CarMaterials.Skid(3), batch.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.False(batch.GetComponent<MeshRenderer>()!.castShadows);
        // Segments are quads of the batch's mesh, not objects of their own.
        Assert.DoesNotContain(w.runtime.objects, o => o.name == "Mark");
        var mesh = batch.GetComponent<MeshFilter>()!.sharedMesh!;
        // markWidth reaches out to each side of the contact point, so the mark is 0.2 wide in all;
        // the 0.01 in Y lifts it off the ground.
        var pm0 = new Vector3(-0.1f, 0.01f, 0f); var pp0 = new Vector3(0.1f, 0.01f, 0f);
        var pm1 = new Vector3(-0.1f, 0.01f, 1f); var pp1 = new Vector3(0.1f, 0.01f, 1f);
        Assert.Equal(new[] { pp0, pm0, pm0, pp0 }, mesh.vertices[..4]);     // the first segment has no length
        Assert.Equal(new[] { pp0, pm0, pm1, pp1 }, mesh.vertices[4..8]);    // joined to the previous edge
        // The second coordinate runs from 0 at the previous edge to 1 at the new one, so the
        // texture spans the segment lengthwise.
        Assert.Equal(new[] { new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1) }, mesh.uv[4..8]);
        Assert.Equal(Vector3.UnitY, mesh.normals[6]);

        // The marks must outlive 4.9 s and be gone ten frames later, which brackets their lifetime
        // without depending on the exact frame.
        w.Frame((int)(4.9f / w.dt));
        Assert.Equal(2, SkidMarkBatch.liveMarks);
        w.Frame(10);
        Assert.Equal(0, SkidMarkBatch.liveMarks);
        // The batch's quads are collapsed again.
        Assert.Equal(mesh.vertices[4], mesh.vertices[6]);
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    public void Handbrake_turn_skids_the_rear_wheels_and_steady_cornering_does_not(int car)
    {
        using var cw = new CarWorld(car);
        cw.Hold(KeyCode.W);
        cw.tw.RunUntil(() => cw.kmh >= 40f, 1200, "40 km/h");
        cw.Release(KeyCode.W);
        // Steady cornering: full right lock from 40 km/h, off the throttle (keys give all or nothing).
        cw.Hold(KeyCode.D);
        bool skidded = false;
        string note = "";
        for (int i = 0; i < 180; i++)
        {
            cw.tw.Frame();
            // Only the first skid is noted, so the failure message shows where it began and not
            // its later effects.
            for (int j = 0; j < 4; j++)
                if (cw.Skid(j).skidwh && !skidded) { skidded = true; note = $"wheel {j} at frame {i}: slips {cw.Skid(j).currentFrictionValue:F2} / {cw.Skid(j).currentSidewaysValue:F2}, {cw.kmh:F0} km/h, steer {cw.engine.strangl:F1}, gear {cw.engine.gear}"; }
        }
        Assert.False(skidded, $"car {car}: cornering at 40 km/h skidded: " + note);
        // The lower bound matters too: a car that had almost stopped would pass the no-skid check
        // without cornering.
        Assert.InRange(cw.kmh, 15f, 45f);

        using var hb = new CarWorld(car);
        hb.Hold(KeyCode.W);
        hb.tw.RunUntil(() => hb.kmh >= 60f, 2000, "60 km/h");
        hb.Release(KeyCode.W);
        hb.Hold(KeyCode.A); hb.Hold(KeyCode.Space);
        bool rear = false;
        // Wheels 2 and 3 are the rear pair. Both must skid in the same frame, within 60 frames of
        // the handbrake being pulled.
        for (int i = 0; i < 60 && !rear; i++) { hb.tw.Frame(); rear = hb.Skid(2).skidwh && hb.Skid(3).skidwh; }
        Assert.True(rear, $"car {car}: the rear wheels did not skid in a handbrake turn");
        Assert.True(SkidMarkBatch.liveMarks > 0);
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    public void At_rest_without_throttle_the_brake_lamp_is_lit_and_the_car_stays(int car)
    {
        using var cw = new CarWorld(car);
        // The car settles on its wheels before the start position is taken, so that movement does
        // not count as creep.
        cw.Seconds(1.5f);
        var start = cw.car.transform.position;
        cw.Seconds(10f);
        Assert.True(cw.engine.stopsign);
        // stopsign is the engine's decision and stop the lamp object, so both are checked after
        // ten seconds without any key held.
        Assert.True(cw.engine.stop!.activeSelf);
        Assert.True((cw.car.transform.position - start).Length() < 0.01f, $"car {car} crept {(cw.car.transform.position - start).Length():F3} m");
    }
}
