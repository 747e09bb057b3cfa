using CityDrive.Engine;
using CityDrive.Game.Car;

namespace CityDrive.Bench;

/// <summary>The manoeuvres of the feel benchmark, each on a fresh car: keys where a keyboard driver would press them.</summary>
public static partial class FeelManoeuvres
{
    public static FeelFigures Measure(int car, float dt)
    {
        var (t100, top, spin) = Launch(car, dt);
        var (stop, straight) = StraightStop(car, dt);
        var (l50, m50) = LaneChange(car, dt, 50f);
        var (l80, m80) = LaneChange(car, dt, 80f);
        var (hb, hbRate) = Handbrake(car, dt);
        return new FeelFigures
        {
            t100 = t100, top = top, spin = spin, stop = stop, straight = straight, coast = Coast(car, dt),
            lane = MathF.Max(l50, l80), laneMax = MathF.Max(m50, m80), bend = BendStop(car, dt),
            handbrake = hb, handbrakeYawRate = hbRate, radius = PowerTurn(car, dt),
            tap = Tap(car, dt), kerb = Kerb(car, dt), trigger = Trigger(car, dt), locked = Lock(car, dt),
        };
    }

    /// <summary>Full throttle from rest: 0–100 km/h, the top speed once it stops rising, and how long the driven wheels spin.</summary>
    private static (float t100, float top, float spin) Launch(int car, float dt)
    {
        using var rig = new CarRig(car, dt);
        rig.Settle();
        var driven = rig.car.GetComponentsInChildren<wheels>().Where(w => w.privod).Select(w => w.GetComponent<WheelCollider>()!).ToArray();
        rig.input.keys.Add(KeyCode.W);
        float t = 0f, t100 = float.NaN, top = 0f, lastGain = 0f, spin = 0f;
        while (t < 150f && t - lastGain < 8f)
        {
            rig.Frame();
            t += dt;
            float kmh = rig.kmh;
            if (float.IsNaN(t100) && kmh >= 100f) t100 = t;
            if (kmh > top + 0.5f) { top = kmh; lastGain = t; }
            if (t < 6f && driven.Any(w => w.GetGroundHit(out var h) && h.forwardSlip < -0.5f)) spin += dt;
        }
        return (t100, top, spin);
    }

    /// <summary>From 100 km/h, full brake: the distance from the first braked physics step, and the largest heading change.</summary>
    private static (float stop, float heading) StraightStop(int car, float dt)
    {
        using var rig = new CarRig(car, dt);
        rig.Settle();
        SpeedUp(rig, 100f);
        rig.input.keys.Add(KeyCode.S);
        var probe = rig.car.AddComponent<BrakeProbe>();
        var h = new Heading(rig);
        for (float t = 0f; t < 30f && rig.kmh >= 0.5f && rig.forward > 0.05f; t += dt) { rig.Frame(); h.Update(); }
        float dist = probe.start == null ? float.NaN : (rig.car.transform.position - probe.start.Value).Length();
        return (dist, h.max);
    }

    /// <summary>Lifting off at 100 km/h on level asphalt: the speed lost in 10 s.</summary>
    private static float Coast(int car, float dt)
    {
        using var rig = new CarRig(car, dt);
        rig.Settle();
        SpeedUp(rig, 100f);
        float start = rig.kmh;
        rig.Seconds(10f);
        return start - rig.kmh;
    }

    /// <summary>At <paramref name="kmh"/>, holding the speed with W: D 0.4 s, A 0.8 s, D 0.4 s, then hands off for 4 s.</summary>
    private static (float end, float max) LaneChange(int car, float dt, float kmh)
    {
        using var rig = new CarRig(car, dt);
        rig.Settle();
        SpeedUp(rig, kmh);
        var h = new Heading(rig);
        foreach (var (key, s) in new[] { (KeyCode.D, 0.4f), (KeyCode.A, 0.8f), (KeyCode.D, 0.4f), (KeyCode.None, 4f) })
        {
            if (key != KeyCode.None) rig.input.keys.Add(key);
            for (int i = 0, n = (int)MathF.Round(s / dt); i < n; i++) { Cruise(rig, kmh); rig.Frame(); h.Update(); }
            rig.input.keys.Remove(key);
        }
        return (MathF.Abs(h.total), h.max);
    }

    /// <summary>At 80 km/h with the front wheels held at 2°, full brake to a stop: the heading change from the brake.</summary>
    private static float BendStop(int car, float dt)
    {
        using var rig = new CarRig(car, dt);
        rig.Settle();
        var driver = new Driver(rig);
        for (float t = 0f; rig.kmh < 80f && t < 60f; t += RunUpDt) driver.Frame(1f, 2f, RunUpDt);
        for (int i = 0, n = (int)MathF.Round(1f / RunUpDt); i < n; i++) driver.Frame(rig.kmh < 80f ? 1f : 0f, 2f, RunUpDt);
        var h = new Heading(rig);
        for (float t = 0f; t < 30f && rig.kmh >= 0.5f && rig.forward > 0.05f; t += dt) { driver.Frame(-1f, 2f); h.Update(); }
        driver.Release();
        return h.max;
    }

    /// <summary>At 50 km/h, off the throttle: D and the handbrake for 0.5 s, then hands off. Total rotation, and the yaw rate after it settles.</summary>
    private static (float rotation, float yawRate) Handbrake(int car, float dt)
    {
        using var rig = new CarRig(car, dt);
        rig.Settle();
        SpeedUp(rig, 50f);
        var h = new Heading(rig);
        rig.input.keys.Add(KeyCode.D); rig.input.keys.Add(KeyCode.Space);
        for (int i = 0, n = (int)MathF.Round(0.5f / dt); i < n; i++) { rig.Frame(); h.Update(); if (Trace && i % 6 == 0) TraceLine(rig, i * dt - 0.5f, h.total); }
        rig.input.keys.Clear();
        // Settled: half a second below 2°/s, after at least 1.5 s.
        float t = 0f, calm = 0f;
        while (t < 12f && !(t > 1.5f && calm >= 0.5f))
        {
            float before = h.total;
            rig.Frame(); h.Update(); t += dt;
            if (Trace && (int)(t / 0.1f) != (int)((t - dt) / 0.1f)) TraceLine(rig, t, h.total);
            calm = MathF.Abs(h.total - before) / dt < 2f ? calm + dt : 0f;
        }
        float settled = h.total;
        rig.Seconds(1f); h.Update();
        return (MathF.Abs(settled), MathF.Abs(h.total - settled));
    }

    /// <summary>From 30 km/h, W and D held: the mean turn radius from the 2nd to the 6th second.</summary>
    private static float PowerTurn(int car, float dt)
    {
        using var rig = new CarRig(car, dt);
        rig.Settle();
        SpeedUp(rig, 30f);
        rig.input.keys.Add(KeyCode.W); rig.input.keys.Add(KeyCode.D);
        rig.Seconds(2f);
        var h = new Heading(rig);
        float path = 0f;
        var last = rig.car.transform.position;
        for (int i = 0, n = (int)MathF.Round(4f / dt); i < n; i++)
        {
            rig.Frame(); h.Update();
            var p = rig.car.transform.position;
            path += (p - last).Length();
            last = p;
            if (Trace && i % 30 == 0) TraceLine(rig, i * dt, h.total);
        }
        return path / MathF.Max(1e-3f, MathF.Abs(h.total) * MathF.PI / 180f);
    }

    /// <summary>FEEL_TRACE=1 prints the handbrake turn every 0.1 s: heading, speed, steer, front and rear slips and loads.</summary>
    private static readonly bool Trace = Environment.GetEnvironmentVariable("FEEL_TRACE") == "1";

    private static void TraceLine(CarRig rig, float t, float yaw)
    {
        var w = rig.car.GetComponentsInChildren<WheelCollider>();
        w[0].GetGroundHit(out var f); w[2].GetGroundHit(out var r);
        Console.WriteLine($"    t {t:F2} yaw {yaw:F1} kmh {rig.kmh:F1} steer {rig.engine.strangl:F1} F slip {f.forwardSlip:F2}/{f.sidewaysSlip:F2} load {f.force:F0} R slip {r.forwardSlip:F2}/{r.sidewaysSlip:F2} load {r.force:F0} Rstiff {w[2].sidewaysFriction.stiffness:F2}");
    }

    /// <summary>
    /// Frame length of the run-ups. A run-up at the measured rate would end up to two physics steps late at 30 fps
    /// (its last frame holds two), and start the manoeuvre about 1 km/h faster and in another phase of the gearbox
    /// than at 120 fps; at any rate of 50 fps or more a run-up ends in the same physics step.
    /// </summary>
    private const float RunUpDt = 1f / 120f;

    /// <summary>W until the speed reaches <paramref name="kmh"/>, then off the throttle (the next frame lifts it).</summary>
    private static void SpeedUp(CarRig rig, float kmh)
    {
        rig.input.keys.Add(KeyCode.W);
        for (float t = 0f; rig.kmh < kmh && t < 60f; t += RunUpDt) rig.FrameOf(RunUpDt);
        rig.input.keys.Remove(KeyCode.W);
        rig.FrameOf(RunUpDt);
    }

    /// <summary>A keyboard driver's cruise: W below the speed, nothing above it.</summary>
    private static void Cruise(CarRig rig, float kmh)
    {
        if (rig.kmh < kmh) rig.input.keys.Add(KeyCode.W); else rig.input.keys.Remove(KeyCode.W);
    }

    /// <summary>The car's heading followed frame by frame: the total turned (signed) and the largest excursion, degrees.</summary>
    private sealed class Heading
    {
        private readonly CarRig _rig;
        private float _last;
        public float total, max;

        public Heading(CarRig rig) { _rig = rig; _last = Yaw(); }

        private float Yaw() { var f = _rig.car.transform.forward; return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI; }

        public void Update()
        {
            float y = Yaw();
            float d = y - _last;
            if (d > 180f) d -= 360f; else if (d < -180f) d += 360f;
            total += d; _last = y;
            max = MathF.Max(max, MathF.Abs(total));
        }
    }

    /// <summary>Drives through the drive values instead of the keys, for a steering angle no key gives.</summary>
    private sealed class Driver
    {
        private readonly CarRig _rig;
        private readonly control _controls;

        public Driver(CarRig rig)
        {
            _rig = rig;
            _controls = GameObject.FindObjectOfType<control>() ?? throw new InvalidOperationException("No drive controls.");
            _controls.enabled = false;
        }

        /// <summary>One frame with throttle or brake <paramref name="v"/> and the front wheels steered toward <paramref name="steerDegrees"/>.</summary>
        public void Frame(float v, float steerDegrees, float? seconds = null)
        {
            var e = _rig.engine;
            float f = e.privwhskid ? 1f : MathF.Max(0.33f, 1f - MathF.Abs(e.realsp / e.speedstr));
            control.H = Math.Clamp(steerDegrees / (f * e.str), -1f, 1f);
            control.V = v;
            control.Spac = false;
            if (seconds is float s) _rig.FrameOf(s); else _rig.Frame();
        }

        public void Release() { control.H = control.V = 0f; _controls.enabled = true; }
    }
}
