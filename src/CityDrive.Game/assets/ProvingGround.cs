using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Cameras;
using CityDrive.Game.Car;
using CityDrive.Game.Garage;

namespace CityDrive.Game.Assets;

/// <summary>
/// A flat test pad for measuring the cars: a large asphalt plane, a grass strip beside it (x ≥ 200), and the
/// city's camera object with the drive controls and the chase camera, and a spawner for the chosen car.
/// Benchmarks and tests drive on it; it is not part of the game's build list.
/// </summary>
public static class ProvingGround
{
    public const float GrassFromX = 200f;
    private const float PadLength = 12000f, PadCentreZ = 4000f;

    public static void Build()
    {
        // From 200 m behind the spawn point to 10 km ahead of it: long enough to reach top speed.
        Pad("asphalt", new Vector3(0f, 0f, PadCentreZ), new Vector3(400f, 1f, PadLength), new Color(0.2f, 0.2f, 0.21f));
        Pad("grass", new Vector3(GrassFromX + 100f, 0f, PadCentreZ), new Vector3(200f, 1f, PadLength), new Color(0.25f, 0.45f, 0.2f));
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.AddComponent<CamCar>();
        cam.AddComponent<control>();
        var point = new GameObject("spawnpoint");
        point.transform.position = new Vector3(0f, 0.05f, -1800f);
        var sp = new GameObject("spawner");
        sp.AddComponent<spawn>(s => { s.spawnpoint = point; s.cam = cam; s.car = CarTemplates.car; });
    }

    /// <summary>Where a kerb's edge crosses the line of the car's right wheels (x = <see cref="KerbX"/>), z.</summary>
    public const float KerbMeetZ = -1650f, KerbX = 0.8f;

    /// <summary>
    /// The pad with a pavement at the city's height (as the city builds it: a solid block tagged "Terrain") to the
    /// right, its edge turned <paramref name="angle"/> degrees across the car's path so that it meets the car's right
    /// wheels 150 m ahead of the spawn point.
    /// </summary>
    public static void BuildWithKerb(float angle)
    {
        Build();
        float a = angle * MathF.PI / 180f;
        var size = new Vector3(30f, World.CityPlan.PavementTop + 0.5f, 1200f);
        var go = new GameObject("pavement") { tag = "Terrain" };
        go.transform.position = new Vector3(KerbX, World.CityPlan.PavementTop - size.Y / 2f, KerbMeetZ)
            + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (size.X / 2f);
        go.transform.rotation = Rot.Euler(0f, -angle, 0f);
        go.AddComponent<BoxCollider>(b => b.size = size);
    }

    /// <summary>How far a point lies on the road side of that kerb's edge (negative once over it), m.</summary>
    public static float DistanceToKerb(Vector3 p, float angle)
    {
        float a = angle * MathF.PI / 180f;
        return Vector3.Dot(p - new Vector3(KerbX, 0f, KerbMeetZ), new Vector3(-MathF.Cos(a), 0f, -MathF.Sin(a)));
    }

    /// <summary>A static box whose top is at y = top, drawn with a material of the given name.</summary>
    private static void Pad(string material, Vector3 topCenter, Vector3 size, Color color)
    {
        var go = new GameObject(material + "Pad");
        go.transform.position = topCenter - new Vector3(0f, size.Y / 2f, 0f);
        go.AddComponent<BoxCollider>(b => b.size = size);
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, size);
        var mesh = mb.Build(material);
        go.AddMeshRenderer(mesh, new Material(material) { color = color });
    }
}
