/*
 * Checks road-load forces by direct calls to roadload.Force, and whole-car behaviour by playing
 * keys into a CarWorld. The driving tests let the car stand for a second, hold and release keys
 * while frames advance, then read speed, heading or the engine's inputs. SpeedUp and Yaw serve
 * several of them, and PowerTurnAndPull plays one key script so that its caller can compare two
 * frame rates.
 */
using System.Numerics;
using CityDrive.Engine;
using Xunit;
using CityDrive.Game.Car;

namespace CityDrive.Tests.Car;

/// <summary>How the cars drive, headless with a fixed clock: the road load, a straight hard stop and coasting.</summary>
public class FeelTests
{
    [Fact]
    public void Road_load_drag_rolling_and_engine_braking()
    {
        using var w = new CityDrive.Tests.Support.TestWorld();
        var r = new roadload { airDrag = 0.5f, rollingResistance = 0.01f, engineBraking = 200f };
        var fwd = Vector3.UnitZ;
        float g = CityDrive.Engine.Physics.gravity.Length();
        var at10 = r.Force(new Vector3(0f, 0f, 10f), fwd, 1000f, false, 0f);
        var at20 = r.Force(new Vector3(0f, 0f, 20f), fwd, 1000f, false, 0f);
        Assert.Equal(-50f, at10.Z, 3);                     // in the air: drag alone, ½ρCdA·v²
        // Drag grows with the square of speed: 0.5 · 10² = 50 N, and 0.5 · 20² = 200 N, four times
        // as much.
        Assert.Equal(4f * at10.Z, at20.Z, 3);
        var rolling = r.Force(new Vector3(0f, 0f, 10f), fwd, 1000f, true, 0f);
        Assert.Equal(-50f - 0.01f * 1000f * g, rolling.Z, 2);
        var braking = r.Force(new Vector3(0f, 0f, 10f), fwd, 1000f, true, 0.5f);
        // The last argument scales engineBraking: 0.5 · 200 = 100 N on top of drag and rolling
        // resistance.
        Assert.Equal(rolling.Z - 100f, braking.Z, 2);      // engine braking along the car
        var backward = r.Force(new Vector3(0f, 0f, -10f), fwd, 1000f, true, 0.5f);
        Assert.Equal(-rolling.Z, backward.Z, 2);           // rolling back, the engine does not brake
        // With no velocity there is no direction to oppose, so the force must be exactly zero even
        // on the ground with full engine braking.
        Assert.Equal(Vector3.Zero, r.Force(Vector3.Zero, fwd, 1000f, true, 1f));
    }

    /// <summary>
    /// Heading in degrees, 0 along +Z and 90 along +X. It jumps between 180 and -180, so a caller
    /// that follows a long turn must unwrap the differences.
    /// </summary>
    private static float Yaw(CarWorld w) { var f = w.car.transform.forward; return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI; }

    private static void SpeedUp(CarWorld w, float kmh)
    {
        w.Seconds(1f);
        w.Hold(KeyCode.W);
        // The speed is checked between frames, so the car may end slightly above kmh; 6000 bounds
        // the wait.
        w.tw.RunUntil(() => w.kmh >= kmh, 6000, $"{kmh} km/h");
        w.Release(KeyCode.W);
    }

    [Theory]
    [InlineData(0)]   // front-driven hatchback
    [InlineData(3)]   // rear-driven coupé
    public void A_hard_stop_from_100_stays_straight(int car)
    {
        using var w = new CarWorld(car);
        SpeedUp(w, 100f);
        float yaw0 = Yaw(w), worst = 0f;
        var start = w.car.transform.position;
        w.Hold(KeyCode.S);
        // S also selects reverse once the car stands, so the loop ends before backward motion can
        // count: at 0.5 km/h, at 0.05 m/s along the car, or after 900 frames.
        for (int i = 0; i < 900 && w.kmh > 0.5f && Vector3.Dot(w.body.velocity, w.car.transform.forward) > 0.05f; i++)
        {
            w.tw.Frame();
            worst = MathF.Max(worst, MathF.Abs(Yaw(w) - yaw0));
        }
        Assert.True(worst < 2f, $"the heading wandered by {worst:F1}°");
        // From 100 km/h (27.8 m/s), stopping within 50 m needs a mean deceleration of about 7.7
        // m/s².
        Assert.True((w.car.transform.position - start).Length() < 50f, "the stop took more than 50 m (reaction frames included)");
    }

    /// <summary>Heading and distance after a launch with W and D held, then a handbrake pull, at one frame rate.</summary>
    private static (float yaw, float dist) PowerTurnAndPull(int car, int fps)
    {
        using var w = new CarWorld(car, dt: 1f / fps);
        w.Seconds(1f);
        var start = w.car.transform.position;
        float yaw = 0f, last = Yaw(w);
        void Run(float s)
        {
            // Frames are counted from the time wanted, so both rates cover the same span: 4 s is
            // 120 frames at 30 fps and 480 at 120.
            for (int i = 0, n = (int)MathF.Round(s * fps); i < n; i++)
            {
                w.tw.Frame();
                float y = Yaw(w), d = y - last;
                // Adds the short way round: from 179° to -179° the raw difference is -358, which
                // becomes +2. This holds while the car turns less than 180° in a frame.
                yaw += d > 180f ? d - 360f : d < -180f ? d + 360f : d;
                last = y;
            }
        }
        w.Hold(KeyCode.W); w.Hold(KeyCode.D);
        Run(4f);
        w.Release(KeyCode.W); w.Hold(KeyCode.Space);
        Run(0.5f);
        w.Release(KeyCode.D); w.Release(KeyCode.Space);
        Run(2f);
        // The distance is the straight line from start to end, not the length of the path.
        return (yaw, (w.car.transform.position - start).Length());
    }

    [Theory]
    [InlineData(0)]   // front-driven: the driven wheels' skid restores full lock
    [InlineData(5)]   // rear-driven pickup
    public void The_car_drives_the_same_at_30_and_120_fps(int car)
    {
        var slow = PowerTurnAndPull(car, 30);
        var fast = PowerTurnAndPull(car, 120);
        // Without a real turn, two cars that barely moved could agree; at 90° the 3% tolerance is
        // 2.7°.
        Assert.True(MathF.Abs(fast.yaw) > 90f, $"the car turned only {fast.yaw:F0}°");
        Assert.True(MathF.Abs(slow.yaw - fast.yaw) < 0.03f * MathF.Abs(fast.yaw), $"turned {slow.yaw:F1}° at 30 fps, {fast.yaw:F1}° at 120");
        Assert.True(MathF.Abs(slow.dist - fast.dist) < 0.03f * fast.dist, $"went {slow.dist:F1} m at 30 fps, {fast.dist:F1} m at 120");
    }

    /// <summary>
    /// At 144 fps most frames hold no physics step: a key held for one frame must still reach the engine's next
    /// step, once, and a key held only while the game is paused must not.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.W)]
    [InlineData(KeyCode.S)]
    [InlineData(KeyCode.D)]
    [InlineData(KeyCode.Space)]
    public void A_one_frame_tap_reaches_the_engine(KeyCode key)
    {
        using var w = new CarWorld(0, dt: 1f / 144f);
        var e = w.engine;
        bool Seen() => key switch { KeyCode.W => e.Ver > 0f, KeyCode.S => e.Ver < 0f, KeyCode.D => e.Hor > 0f, _ => e.Sp };
        w.Seconds(1f);
        int seen = 0;
        for (int tap = 0; tap < 10; tap++)
        {
            w.Hold(key); w.tw.Frame(); w.Release(key);
            bool hit = false;
            // Seven frames last about 49 ms. The tap must show in at least one of them and be gone
            // after the last.
            for (int i = 0; i < 7; i++) { w.tw.Frame(); hit |= Seen(); }
            if (hit) seen++;
            Assert.False(Seen(), $"tap {tap} still held");
        }
        Assert.Equal(10, seen);

        Time.timeScale = 0f;
        // The key goes up and one more frame passes while time still stands, so any input seen
        // afterwards was stored during the pause.
        w.Hold(key); w.tw.Frame(5); w.Release(key); w.tw.Frame();
        Time.timeScale = 1f;
        for (int i = 0; i < 10; i++) { w.tw.Frame(); Assert.False(Seen(), "a key held in the pause drove the car"); }
    }

    [Fact]
    public void Lifting_off_at_100_slows_like_a_car()
    {
        using var w = new CarWorld(1);
        SpeedUp(w, 100f);
        float start = w.kmh;
        w.Seconds(10f);
        // A loss of 10 to 25 km/h in 10 s is a mean deceleration of about 0.3 to 0.7 m/s².
        Assert.InRange(start - w.kmh, 10f, 25f);
        Assert.True(w.engine.gear >= 2, "coasting stays in gear");
    }
}
