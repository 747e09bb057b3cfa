using System.Numerics;
using CityDrive.Engine;
using CityDrive.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace CityDrive.Tests.Physics;

/// <summary>
/// Interpolated bodies at 120 frames a second over 50 physics steps: drawn moving on every frame, at most one step
/// behind the simulation, never blended across a teleport, and simulated exactly as without interpolation.
/// </summary>
public class InterpolationTests
{
    private readonly ITestOutputHelper _out;
    public InterpolationTests(ITestOutputHelper o) { _out = o; }

    private const float Frame = 1f / 120f;
    private const float Step = 0.02f;

    /// <summary>Pushes its body along its own forward axis in FixedUpdate: it steers by the pose it reads there.</summary>
    private sealed class Pusher : Component
    {
        public Rigidbody body = null!;
        protected override void FixedUpdate() => body.AddForce(transform.forward * 3000f);
    }

    /// <summary>A world with ground, stepped at 120 frames a second, holding a falling box or a rig driving in a circle.</summary>
    private static (PhysicsScene s, Rigidbody rb) World(bool car, RigidbodyInterpolation mode)
    {
        var s = new PhysicsScene();
        s.tw.dt = Frame;
        s.Ground();
        Rigidbody rb;
        if (car)
        {
            var rig = VehicleRig.Create(Vector3.Zero, Quaternion.Identity);
            rig.throttle = 1f;
            rig.steer = 0.3f;
            rig.gameObject.AddComponent<Pusher>(p => p.body = rig.body);
            rb = rig.body;
        }
        else
        {
            var box = new GameObject("box");
            box.transform.position = new Vector3(0f, 40f, 0f);
            box.AddComponent<BoxCollider>();
            rb = box.AddComponent<Rigidbody>(r => { r.mass = 10f; r.angularVelocity = new Vector3(0.5f, 1f, 0f); });
        }
        rb.interpolation = mode;
        return (s, rb);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Interpolated_body_moves_every_frame_at_most_one_step_behind(bool car)
    {
        var (s, rb) = World(car, RigidbodyInterpolation.Interpolate);
        using var _ = s;
        s.tw.Frame(30); // under way
        var last = rb.transform.position;
        for (int i = 0; i < 240; i++)
        {
            s.tw.Frame();
            var drawn = rb.transform.position;
            var sim = rb.position;
            Assert.True(drawn != last, $"frame {i}: drawn at {drawn} as on the frame before");
            float behind = (sim - drawn).Length();
            float travel = rb.velocity.Length() * Step;
            Assert.True(behind <= travel * 1.1f + 1e-3f, $"frame {i}: drawn {behind} m behind, a step travels {travel} m");
            Assert.True(Vector3.Dot(sim - drawn, rb.velocity) >= -1e-3f, $"frame {i}: drawn ahead of the simulation");
            last = drawn;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_interpolation_frames_between_steps_repeat_the_pose(bool car)
    {
        var (s, rb) = World(car, RigidbodyInterpolation.None);
        using var _ = s;
        s.tw.Frame(30);
        int repeats = 0;
        var last = rb.transform.position;
        for (int i = 0; i < 120; i++)
        {
            s.tw.Frame();
            if (rb.transform.position == last) repeats++;
            Assert.Equal(rb.position, rb.transform.position);
            last = rb.transform.position;
        }
        Assert.InRange(repeats, 50, 80); // 120 frames, 50 steps a second: 70 frames without a step
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Simulation_is_the_same_with_and_without_interpolation(bool car)
    {
        (Vector3 p, Quaternion q, Vector3 v, Vector3 w) Run(RigidbodyInterpolation mode)
        {
            var (s, rb) = World(car, mode);
            using var _ = s;
            s.tw.Frame(300); // 2.5 s: the box still falls, tumbling; the car drives round
            return (rb.position, rb.rotation, rb.velocity, rb.angularVelocity);
        }
        var plain = Run(RigidbodyInterpolation.None);
        var smooth = Run(RigidbodyInterpolation.Interpolate);
        Assert.True(plain.v.Length() > 1f, "the body must be moving for the comparison to mean anything");
        Assert.Equal(plain, smooth);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Code_teleport_is_not_blended(bool throughRigidbody)
    {
        var (s, rb) = World(true, RigidbodyInterpolation.Interpolate);
        using var _ = s;
        s.tw.Frame(121); // mid-step: the car is drawn blended
        Assert.NotEqual(rb.position, rb.transform.position);
        var to = new Vector3(500f, 0f, 500f);
        if (throughRigidbody) rb.position = to; else rb.transform.position = to;
        for (int i = 0; i < 12; i++)
        {
            s.tw.Frame();
            // From there it drives on; a blend across the jump would draw it hundreds of metres away.
            float allowed = rb.velocity.Length() * (i + 1) * Frame + 0.1f;
            float from = (rb.transform.position - to).Length();
            Assert.True(from < allowed, $"frame {i} after the teleport: drawn {from} m from where code put the car");
            Assert.True((rb.position - to).Length() < allowed, "the simulation did not follow the teleport");
        }
    }

    [Fact]
    public void Wheel_contacts_stay_under_the_drawn_wheels()
    {
        var (s, rb) = World(true, RigidbodyInterpolation.Interpolate);
        using var _ = s;
        var wheels = rb.GetComponentsInChildren<WheelCollider>();
        s.tw.Frame(240);
        float worst = 0f, travel = 0f;
        for (int i = 0; i < 120; i++)
        {
            s.tw.Frame();
            travel = MathF.Max(travel, rb.velocity.Length() * Step);
            var up = rb.transform.up;
            foreach (var w in wheels)
            {
                Assert.True(w.GetGroundHit(out var hit), $"frame {i}: {w.name} in the air");
                w.GetWorldPose(out var centre, out var turn);
                var off = hit.point - centre;
                worst = MathF.Max(worst, (off - up * Vector3.Dot(off, up)).Length());
            }
        }
        _out.WriteLine($"contacts at most {worst:F3} m off the drawn wheel centres' vertical; a step travels {travel:F3} m");
        // Skid marks are laid at the contacts: they must not run ahead of the tyres by what the drawing lags behind
        // (a quarter of a step remains without interpolation: the contact is the last substep's).
        Assert.True(worst < 0.4f * travel, $"a contact lay {worst} m beside its drawn wheel (a step travels {travel} m)");
    }

    [Fact]
    public void Resting_body_shows_its_simulated_pose()
    {
        var (s, rb) = World(false, RigidbodyInterpolation.Interpolate);
        using var _ = s;
        rb.transform.position = new Vector3(0f, 2f, 0f);
        s.Seconds(4f);
        Assert.True(rb.IsSleeping());
        for (int i = 0; i < 3; i++)
        {
            s.tw.Frame();
            Assert.Equal(rb.position, rb.transform.position);
            Assert.Equal(rb.rotation, rb.transform.rotation);
        }
    }

    [Fact]
    public void Kinematic_body_stays_where_code_puts_it()
    {
        var (s, rb) = World(false, RigidbodyInterpolation.Interpolate);
        using var _ = s;
        rb.isKinematic = true;
        for (int i = 0; i < 10; i++)
        {
            var at = new Vector3(i * 0.3f, 5f, 0f);
            rb.transform.position = at;
            s.tw.Frame();
            Assert.Equal(at, rb.transform.position);
        }
    }

    [Fact]
    public void Players_car_drives_smoothly_under_the_chase_camera()
    {
        using var cw = new CityDrive.Tests.Car.CarWorld(3);
        cw.tw.dt = Frame;
        cw.Hold(KeyCode.W);
        cw.Seconds(4f);
        var cam = GameObject.FindWithTag("MainCamera")!.transform;
        Vector3 lastWorld = cw.car.transform.position, lastSeen = cam.InverseTransformPoint(lastWorld), lastCam = cam.position;
        float worstShake = 0f;
        for (int i = 0; i < 120; i++)
        {
            cw.tw.Frame();
            var world = cw.car.transform.position;
            var seen = cam.InverseTransformPoint(world);
            float travel = (world - lastWorld).Length();
            Assert.True(travel > 0f, $"frame {i}: the car was drawn where it was on the frame before");
            Assert.True((cam.position - lastCam).Length() > 0f, $"frame {i}: the camera stood still");
            worstShake = MathF.Max(worstShake, (seen - lastSeen).Length() / travel);
            lastWorld = world; lastSeen = seen; lastCam = cam.position;
        }
        _out.WriteLine($"at {cw.kmh:F0} km/h the car moved in the picture by at most {worstShake:P1} of its travel per frame");
        // The car runs straight and the camera follows at a fixed distance: in its picture the car hardly moves.
        Assert.True(worstShake < 0.1f, $"the car shook in the chase camera's picture ({worstShake:P1} of its travel per frame)");
    }
}
