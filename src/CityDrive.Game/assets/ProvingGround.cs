using System.Numerics;
using CityDrive.Engine;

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
