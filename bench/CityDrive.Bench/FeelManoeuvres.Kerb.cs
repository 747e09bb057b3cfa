using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Game.World;

namespace CityDrive.Bench;

/// <summary>The feel benchmark's kerb: a pavement whose edge closes in on the car's path at 5°.</summary>
public static partial class FeelManoeuvres
{
    /// <summary>Where the kerb's edge crosses the line of the car's right wheels, z.</summary>
    private const float KerbMeetZ = -1650f;

    /// <summary>At 70 km/h, held with W until a wheel is half a metre from the kerb, then coasting onto a kerb met at 5°: the most speed lost within 1.5 s of the first wheel's reaching it, km/h.</summary>
    private static float Kerb(int car, float dt) => Kerb(car, dt, 5f, 70f);

    public static float Kerb(int car, float dt, float angle, float kmh)
    {
        using var rig = new CarRig(car, dt, () => KerbScene(angle));
        rig.Settle();
        SpeedUp(rig, kmh);
        var wheels = rig.car.GetComponentsInChildren<WheelCollider>();
        float before = float.NaN, least = float.MaxValue, since = 0f;
        for (float t = 0f; t < 30f && since < 1.5f; t += dt)
        {
            if (float.IsNaN(before) && wheels.Any(w => DistanceToKerb(w.transform.position, angle) < 0.5f)) { before = rig.kmh; rig.input.keys.Remove(KeyCode.W); }
            if (float.IsNaN(before)) { Cruise(rig, kmh); rig.Frame(); continue; }
            rig.Frame();
            least = MathF.Min(least, rig.kmh);
            if (Trace) Console.WriteLine($"    kerb t {since:F2} kmh {rig.kmh:F1} y {rig.car.transform.position.Y:F3} d {string.Join(" ", wheels.Select(w => DistanceToKerb(w.transform.position, angle).ToString("F2")))} g {string.Join(" ", wheels.Select(w => w.GetGroundHit(out var h) ? h.collider?.gameObject.name ?? "?" : "-"))}");
            since += dt;
        }
        return float.IsNaN(before) ? float.NaN : before - least;
    }

    /// <summary>How far a point lies left of the kerb's edge (negative once over it), m.</summary>
    private static float DistanceToKerb(Vector3 p, float angle)
    {
        float a = angle * MathF.PI / 180f;
        // The edge runs through (track, KerbMeetZ) along (−sin a, 0, cos a); its outward normal points to −x.
        var across = new Vector3(-MathF.Cos(a), 0f, -MathF.Sin(a));
        return Vector3.Dot(p - new Vector3(0.8f, 0f, KerbMeetZ), across);
    }

    /// <summary>The proving ground with a pavement at the city's height, its edge turned 5° across the car's path.</summary>
    private static void KerbScene(float angle)
    {
        ProvingGround.Build();
        float a = angle * MathF.PI / 180f;
        var rot = Rot.Euler(0f, -angle, 0f);
        var edge = new Vector3(0.8f, 0f, KerbMeetZ);
        var size = new Vector3(30f, CityPlan.PavementTop + 0.5f, 1200f);
        var go = new GameObject("pavement") { tag = "Terrain" };
        go.transform.position = edge + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (size.X / 2f) + new Vector3(0f, CityPlan.PavementTop - size.Y / 2f, 0f);
        go.transform.rotation = rot;
        go.AddComponent<BoxCollider>(b => b.size = size);
    }
}
