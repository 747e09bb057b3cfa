using CityDrive.Engine;
using CityDrive.Game.Assets;

namespace CityDrive.Bench;

/// <summary>The feel benchmark's kerb: a pavement whose edge closes in on the car's path at 5°.</summary>
public static partial class FeelManoeuvres
{
    private static float Kerb(int car, float dt) => Kerb(car, dt, 5f, 70f);

    /// <summary>
    /// At <paramref name="kmh"/>, held with W until a wheel is half a metre from a kerb met at <paramref name="angle"/>
    /// degrees, then coasting onto it: the most speed lost within 1.5 s of then, km/h.
    /// </summary>
    public static float Kerb(int car, float dt, float angle, float kmh)
    {
        using var rig = new CarRig(car, dt, () => ProvingGround.BuildWithKerb(angle));
        rig.Settle();
        SpeedUp(rig, kmh);
        var wheels = rig.car.GetComponentsInChildren<WheelCollider>();
        float before = float.NaN, least = float.MaxValue, since = 0f;
        for (float t = 0f; t < 30f && since < 1.5f; t += dt)
        {
            if (float.IsNaN(before) && wheels.Any(w => ProvingGround.DistanceToKerb(w.transform.position, angle) < 0.5f))
            {
                before = rig.kmh;
                rig.input.keys.Remove(KeyCode.W);
            }
            if (float.IsNaN(before)) { Cruise(rig, kmh); rig.Frame(); continue; }
            rig.Frame();
            least = MathF.Min(least, rig.kmh);
            if (Trace) Console.WriteLine($"    kerb t {since:F2} kmh {rig.kmh:F1} y {rig.car.transform.position.Y:F3} on "
                + string.Join(" ", wheels.Select(w => w.GetGroundHit(out var h) ? h.collider?.gameObject.name ?? "?" : "-")));
            since += dt;
        }
        return float.IsNaN(before) ? float.NaN : before - least;
    }
}
