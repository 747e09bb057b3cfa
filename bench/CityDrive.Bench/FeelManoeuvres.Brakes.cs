using CityDrive.Engine;

namespace CityDrive.Bench;

/// <summary>The feel benchmark's pedal and tyre checks: a short key tap at speed, braking by the trigger, locked wheels, a kerb.</summary>
public static partial class FeelManoeuvres
{
    /// <summary>At 80 km/h, holding the speed with W: D for 0.3 s, then hands off for 4 s. The largest heading, degrees.</summary>
    private static float Tap(int car, float dt)
    {
        using var rig = new CarRig(car, dt);
        rig.Settle();
        SpeedUp(rig, 80f);
        var h = new Heading(rig);
        foreach (var (key, s) in new[] { (KeyCode.D, 0.3f), (KeyCode.None, 4f) })
        {
            if (key != KeyCode.None) rig.input.keys.Add(key);
            for (int i = 0, n = (int)MathF.Round(s / dt); i < n; i++)
            {
                Cruise(rig, 80f); rig.Frame(); h.Update();
                if (Trace && i % 3 == 0) TapLine(rig, h.total);
            }
            rig.input.keys.Remove(key);
        }
        return h.max;
    }

    private static void TapLine(CarRig rig, float yaw)
    {
        var w = rig.car.GetComponentsInChildren<WheelCollider>();
        w[0].GetGroundHit(out var f); w[2].GetGroundHit(out var r);
        var b = rig.car.GetComponent<Rigidbody>()!;
        float yawRate = b.angularVelocity.Y * 180f / MathF.PI;
        float lat = System.Numerics.Vector3.Dot(b.velocity, rig.car.transform.right);
        Console.WriteLine($"    tap yaw {yaw:F1} rate {yawRate:F1} lat {lat:F2} steer {rig.engine.strangl:F1} F slip {f.sidewaysSlip:F3} R slip {r.sidewaysSlip:F3} kmh {rig.kmh:F1}");
    }

    /// <summary>From 80 km/h, the stopping distance with the brake trigger at 0.3 over that at 1.</summary>
    private static float Trigger(int car, float dt) => PadStop(car, dt, 0.3f) / PadStop(car, dt, 1f);

    /// <summary>From 80 km/h, the left trigger held at <paramref name="pedal"/> (raw) to a stop: the distance from the first braked step, m.</summary>
    private static float PadStop(int car, float dt, float pedal)
    {
        using var rig = new CarRig(car, dt);
        rig.input.gamepadConnected = true;
        rig.Settle();
        SpeedUp(rig, 80f);
        rig.input.SetAxis(GamepadAxis.LeftTrigger, pedal);
        var probe = rig.car.AddComponent<BrakeProbe>();
        for (float t = 0f; t < 60f && rig.kmh >= 0.5f && rig.forward > 0.05f; t += dt) rig.Frame();
        return probe.start == null ? float.NaN : (rig.car.transform.position - probe.start.Value).Length();
    }

    /// <summary>A full stop from 100 km/h with S: the share of its frames in which any wheel slips more than 0.5 along its length, %.</summary>
    private static float Lock(int car, float dt)
    {
        using var rig = new CarRig(car, dt);
        rig.Settle();
        SpeedUp(rig, 100f);
        var wheels = rig.car.GetComponentsInChildren<WheelCollider>();
        rig.input.keys.Add(KeyCode.S);
        int frames = 0, locked = 0;
        for (float t = 0f; t < 30f && rig.kmh >= 0.5f && rig.forward > 0.05f; t += dt)
        {
            rig.Frame();
            frames++;
            if (wheels.Any(w => w.GetGroundHit(out var hit) && hit.forwardSlip > 0.5f)) locked++;
        }
        return frames == 0 ? float.NaN : 100f * locked / frames;
    }
}
