/*
 * Drives a VehicleRig over PhysicsScene ground and judges the wheel simulation by where the car
 * ends up, how it is turned and what slip its wheel contacts report. Each test builds a fresh
 * scene, sets throttle, brake, steer or handbrake on the rig, and lets frames of 0.02 s run; an
 * input stays in force until the test changes it. Several tests first give the rig a second to
 * settle on its wheels. The rig starts facing +z, so on flat ground z measures progress and x
 * measures drift. Measured values go to the test output as well as into the assertions.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace CityDrive.Tests.Physics;

/// <summary>The simulated wheel on the test rig: rest, speed, braking, cornering, sliding and a long random drive.</summary>
public class VehicleTests
{
    private readonly ITestOutputHelper _out;
    public VehicleTests(ITestOutputHelper o) { _out = o; }

    /// <summary>
    /// The grade is rise over run: 0.1 gives atan(0.1), a tilt of about 5.7° around the x axis.
    /// </summary>
    private static Quaternion Slope(float grade) => Rot.AngleAxis(MathF.Atan(grade) * Mathf.Rad2Deg, Vector3.UnitX);

    /// <summary>
    /// Heading in degrees, 0 along +z and 90 along +x. It jumps from 180 to -180, so differences
    /// are only meaningful for headings away from that seam.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.forward.X, t.forward.Z) * Mathf.Rad2Deg;

    /// <summary>Drives straight until the forward speed reaches <paramref name="kmh"/>; fails after 60 s.</summary>
    private static void SpeedUp(PhysicsScene s, VehicleRig rig, float kmh, float steer = 0f)
    {
        rig.brake = 0f; rig.throttle = 1f; rig.steer = steer;
        // The factor 3.6 turns m/s into km/h, so 100 km/h is reached at about 27.8 m/s. The limit
        // of 3000 counts frames of 0.02 s.
        s.tw.RunUntil(() => rig.forwardSpeed * 3.6f >= kmh, 3000, $"{kmh} km/h");
        // The caller gets the car coasting, with the steering still as passed in.
        rig.throttle = 0f;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.1f, 0.05f)] // a little drive against the brakes keeps the car awake: the tyres alone must hold it
    public void Braked_rig_holds_still_and_rolls_when_released(float grade, float idleThrottle)
    {
        using var s = new PhysicsScene();
        var q = Slope(grade);
        // Ground and rig share one rotation, so all the wheels meet the slope squarely.
        s.Ground(rotation: q);
        var rig = VehicleRig.Create(Vector3.Zero, q);
        rig.brake = 1f;
        rig.throttle = idleThrottle;
        s.Seconds(3f);
        // The reference is taken after three seconds, so that settling on the suspension does not
        // count as creeping.
        var start = rig.transform.position;
        // Starting from the opposite extremes lets the first sample set both bounds.
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            s.Seconds(1f);
            minY = MathF.Min(minY, rig.transform.position.Y); maxY = MathF.Max(maxY, rig.transform.position.Y);
        }
        float moved = (rig.transform.position - start).Length();
        _out.WriteLine($"grade {grade}, throttle {idleThrottle}: moved {moved * 1000f:F2} mm in 60 s, height range {(maxY - minY) * 1000f:F2} mm, asleep {rig.body.IsSleeping()}");
        Assert.True(moved < 0.01f, $"a braked car crept {moved} m");
        Assert.True(maxY - minY < 0.005f, "a braked car bobbed");
        // With no throttle the car must have gone to sleep; with a little throttle it must still
        // be awake, which shows that the tyres held it and not the sleeping state.
        Assert.Equal(idleThrottle == 0f, rig.body.IsSleeping());

        rig.brake = 0f; rig.throttle = 0f;
        s.Seconds(3f);
        float rolled = (rig.transform.position - start).Length();
        // Rolling freely on the 0.1 grade gives about 0.98 m/s², or 4.4 m in 3 s, so half a metre
        // leaves ample room for resistance. The car that slept must also wake on release to get
        // there.
        if (grade > 0f) Assert.True(rolled > 0.5f, $"released on the slope it rolled only {rolled} m");
        else Assert.True(rolled < 0.05f && rig.body.velocity.Length() < 0.02f, $"released on flat ground it moved {rolled} m");
    }

    [Fact]
    public void Full_throttle_reaches_100_kmh_with_small_slip()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rig = VehicleRig.Create(Vector3.Zero, Quaternion.Identity);
        s.Seconds(1f);
        rig.throttle = 1f;
        float maxSlip = 0f, t = 0f;
        // The loop ends on reaching the speed or after 30 s; the first assertion below tells the
        // two apart.
        while (rig.forwardSpeed * 3.6f < 100f && t < 30f)
        {
            s.tw.Frame();
            t += s.tw.dt;
            // The first second, pulling away from rest, is left out of the slip measurement, and
            // so is a wheel without ground contact.
            if (t > 1f)
                foreach (var w in rig.wheels)
                    if (w.GetGroundHit(out var h)) maxSlip = MathF.Max(maxSlip, MathF.Max(MathF.Abs(h.forwardSlip), MathF.Abs(h.sidewaysSlip)));
        }
        _out.WriteLine($"0-100 km/h in {t:F1} s, largest slip {maxSlip:F3}, x drift {rig.transform.position.X:F3} m");
        Assert.True(rig.forwardSpeed * 3.6f >= 100f, $"only {rig.forwardSpeed * 3.6f} km/h after 30 s");
        Assert.True(maxSlip < 0.3f, $"slip {maxSlip} under plain acceleration");
        Assert.True(MathF.Abs(rig.transform.position.X) < 0.5f, "drifted sideways while driving straight");

        // Cruising: a little throttle holds the speed and the tyres barely slip.
        rig.throttle = 0.15f;
        s.Seconds(3f);
        foreach (var w in rig.wheels)
        {
            Assert.True(w.GetGroundHit(out var h));
            Assert.True(MathF.Abs(h.forwardSlip) < 0.05f && MathF.Abs(h.sidewaysSlip) < 0.05f, $"cruise slips {h.forwardSlip}, {h.sidewaysSlip}");
            // Bounds on each wheel's load catch a car that cruises with a wheel nearly lifted or
            // overloaded.
            Assert.InRange(h.force, 2000f, 4000f);
        }
    }

    [Fact]
    public void Straight_braking_from_100_stops_in_its_lane()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rig = VehicleRig.Create(Vector3.Zero, Quaternion.Identity);
        s.Seconds(1f);
        SpeedUp(s, rig, 100f);
        var from = rig.transform.position;
        // Position and heading are taken just before the brakes go on, so drift picked up while
        // accelerating is not blamed on braking.
        float yaw0 = Yaw(rig.transform);
        rig.brake = 1f;
        s.tw.RunUntil(() => rig.body.velocity.Length() < 0.05f, 1000, "a standstill");
        var d = rig.transform.position - from;
        float yaw = Yaw(rig.transform) - yaw0;
        _out.WriteLine($"stopped in {d.Z:F1} m, sideways {d.X:F3} m, yaw {yaw:F2}°");
        // By v²/2d from 27.8 m/s, 25 m means a mean deceleration of about 15 m/s² and 80 m one of
        // about 4.8.
        Assert.InRange(d.Z, 25f, 80f);
        Assert.True(MathF.Abs(d.X) < 0.5f, $"left the lane by {d.X} m");
        Assert.True(MathF.Abs(yaw) < 3f, $"turned {yaw}° while braking");
    }

    [Fact]
    public void Steering_right_turns_toward_plus_x()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rig = VehicleRig.Create(Vector3.Zero, Quaternion.Identity);
        s.Seconds(1f);
        rig.throttle = 0.5f; rig.steer = 1f;
        s.Seconds(2f);
        _out.WriteLine($"position {rig.transform.position}, forward {rig.transform.forward}");
        Assert.True(rig.transform.position.X > 0.5f, "steering right did not move the car to +x");
        // The nose is checked as well as the position, since a car sliding sideways would pass the
        // first assertion alone.
        Assert.True(rig.transform.forward.X > 0.2f, "steering right did not turn the nose to +x");
    }

    [Fact]
    public void Constant_steer_drives_a_steady_circle()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rig = VehicleRig.Create(Vector3.Zero, Quaternion.Identity);
        s.Seconds(1f);
        rig.steer = 0.5f;
        const float target = 10f;
        var radii = new List<float>();
        float maxSlip = 0f;
        // The speed controller gives full throttle from 2 m/s below the target, as (10 - 8) × 0.5
        // = 1, and negative throttle above it.
        for (int i = 0; i < 1000; i++)
        {
            // Hold 10 m/s with a simple speed controller.
            rig.throttle = Math.Clamp((target - rig.forwardSpeed) * 0.5f, -1f, 1f);
            s.tw.Frame();
            // The first 500 frames, 10 s, let the circle settle; after that every tenth frame is
            // sampled, 50 in all.
            if (i < 500 || i % 10 != 0) continue;
            float yawRate = rig.body.angularVelocity.Y;
            // Radius is speed over yaw rate: 10 m/s at 1 rad/s is 10 m. The sign is kept, so a
            // turn the wrong way gives a negative radius and fails the lower bound.
            radii.Add(rig.body.velocity.Length() / yawRate);
            foreach (var w in rig.wheels)
                if (w.GetGroundHit(out var h)) maxSlip = MathF.Max(maxSlip, MathF.Max(MathF.Abs(h.forwardSlip), MathF.Abs(h.sidewaysSlip)));
        }
        float min = radii.Min(), max = radii.Max();
        _out.WriteLine($"radius {min:F2} … {max:F2} m at {rig.forwardSpeed:F1} m/s, largest slip {maxSlip:F3}");
        Assert.InRange(min, 5f, 20f);
        Assert.True(max - min < 0.05f * min, "the circle is not steady");
        Assert.True(maxSlip < 0.2f, $"ordinary cornering slipped {maxSlip}");
    }

    [Fact]
    public void Locking_the_rear_wheels_in_a_turn_slides()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rig = VehicleRig.Create(Vector3.Zero, Quaternion.Identity);
        s.Seconds(1f);
        SpeedUp(s, rig, 60f);
        rig.steer = 0.4f;
        // Half a second of steering puts the car into the turn before the rear wheels lock.
        s.Seconds(0.5f);
        rig.handbrake = true;
        float side = 0f, fwd = 0f;
        for (int i = 0; i < 75; i++)
        {
            s.tw.Frame();
            // Indices 2 and 3 are the rear wheels. The peaks are taken over both and over 1.5 s,
            // so the two slips need not come from the same wheel or frame.
            for (int k = 2; k < 4; k++)
                if (rig.wheels[k].GetGroundHit(out var h))
                {
                    side = MathF.Max(side, MathF.Abs(h.sidewaysSlip));
                    fwd = MathF.Max(fwd, MathF.Abs(h.forwardSlip));
                }
        }
        _out.WriteLine($"rear wheels: sideways slip {side:F2}, forward slip {fwd:F2}");
        Assert.True(side > 0.5f, $"sideways slip only {side}");
        Assert.True(fwd > 0.5f, $"a locked wheel's forward slip only {fwd}");
    }

    [Fact]
    public void A_fast_car_does_not_pass_through_a_thin_wall()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rig = VehicleRig.Create(Vector3.Zero, Quaternion.Identity);
        s.Seconds(1f);
        rig.body.velocity = new Vector3(0f, 0f, 45f); // 162 km/h: 0.9 m per step against a 0.2 m wall
        var wall = new GameObject("wall");
        // The wall stands 12 m ahead, reached in under 0.3 s at 45 m/s. The two seconds below
        // would carry an unstopped car about 90 m, far beyond it.
        wall.transform.position = rig.transform.position + new Vector3(0f, 1f, 12f);
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(20f, 2f, 0.2f));
        float wallZ = wall.transform.position.Z;
        s.Seconds(2f);
        _out.WriteLine($"car at z {rig.transform.position.Z:F2}, wall at {wallZ:F2}, speed {rig.forwardSpeed:F1} m/s");
        Assert.True(rig.transform.position.Z < wallZ, "the car went through the wall");
    }

    [Fact]
    public void The_same_drive_repeats_exactly()
    {
        // Each call builds its own scene and derives the inputs from the frame number alone, so
        // any difference between two runs comes from the simulation.
        Vector3 Drive()
        {
            using var s = new PhysicsScene();
            s.Ground();
            var box = new GameObject("obstacle");
            box.transform.position = new Vector3(3f, 0.5f, 25f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>(r => r.mass = 30f);
            var rig = VehicleRig.Create(Vector3.Zero, Quaternion.Identity);
            for (int i = 0; i < 600; i++)
            {
                rig.throttle = i < 300 ? 1f : 0.2f;
                rig.steer = MathF.Sin(i * 0.02f) * 0.6f;
                rig.handbrake = i > 450 && i < 480;
                s.tw.Frame();
            }
            // One vector carries both end positions. The factor 1000 turns a box displaced by 1 mm
            // into a difference of 1 m, so a deviation of the car is unlikely to cancel it.
            return rig.transform.position + box.transform.position * 1000f;
        }
        // The comparison is exact, with no tolerance: even a rounding difference fails.
        Assert.Equal(Drive(), Drive());
    }

    [Fact]
    public void Ten_minutes_of_random_driving_stays_finite_and_on_the_ground()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // Kerbs, a ramp and walls to hit.
        var ramp = new GameObject("ramp");
        ramp.transform.SetPositionAndRotation(new Vector3(0f, 0f, 40f), Rot.AngleAxis(-12f, Vector3.UnitX));
        ramp.AddComponent<BoxCollider>(b => b.size = new Vector3(6f, 1f, 12f));
        for (int i = 0; i < 20; i++)
        {
            var k = new GameObject("kerb");
            // The kerbs alternate between z = 20 and z = -20 from x = -60 to 54, with tops at 0.05
            // + 0.075 = 0.125 m.
            k.transform.position = new Vector3(-60f + i * 6f, 0.05f, i % 2 == 0 ? 20f : -20f);
            k.AddComponent<BoxCollider>(b => b.size = new Vector3(3f, 0.15f, 0.4f));
        }
        var rig = VehicleRig.Create(Vector3.Zero, Quaternion.Identity);
        // The fixed seed keeps the random drive the same from run to run, so a failure can be
        // repeated.
        var rnd = new System.Random(1234);
        float next = 0f, maxY = 0f;
        int steps = (int)(600f / s.tw.dt);
        for (int i = 0; i < steps; i++)
        {
            float t = i * s.tw.dt;
            if (t >= next)
            {
                // Throttle is drawn from -1.2 to 1.2, so the rig is also fed values beyond full.
                rig.throttle = (float)(rnd.NextDouble() * 2.4 - 1.2);
                rig.brake = rnd.NextDouble() < 0.2 ? (float)rnd.NextDouble() : 0f;
                rig.steer = (float)(rnd.NextDouble() * 2 - 1);
                rig.handbrake = rnd.NextDouble() < 0.1;
                // Each set of inputs lasts between 0.5 and 2 s.
                next = t + 0.5f + (float)rnd.NextDouble() * 1.5f;
                // Stay near the obstacles: head back when far out.
                var p = rig.transform.position;
                // Distance is only looked at when inputs change, so the car can go somewhat beyond
                // 150 m before it is put back, 1 m above the origin.
                if (new Vector2(p.X, p.Z).Length() > 150f) { rig.transform.position = new Vector3(0f, 1f, 0f); }
            }
            s.tw.Frame();
            var pos = rig.transform.position;
            var v = rig.body.velocity;
            // A NaN or infinity in any component makes the sum non-finite, so one check covers all
            // six.
            Assert.True(float.IsFinite(pos.X + pos.Y + pos.Z + v.X + v.Y + v.Z), $"non-finite state at {t} s");
            maxY = MathF.Max(maxY, pos.Y);
        }
        // Warnings are only written out; they do not fail the test.
        _out.WriteLine($"highest point {maxY:F2} m; warnings: {string.Join("; ", s.Warnings())}");
        Assert.True(maxY < 10f, $"launched to {maxY} m");
    }
}
