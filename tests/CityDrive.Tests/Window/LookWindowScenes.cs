using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Assets;

namespace CityDrive.Tests.Window;

/// <summary>
/// Window scenes of the game's look: a player car on a flat grey floor seen by the chase camera, with marks on
/// the floor that the tests look for in the picture.
/// </summary>
public static class LookWindowScenes
{
    public static Action? Find(string name) => name switch
    {
        _ when name.StartsWith("chase-", StringComparison.Ordinal) && int.TryParse(name["chase-".Length..], out int car) => () => Chase(car),
        _ => null,
    };

    /// <summary>The frame whose picture a scene's test reads, or null for a scene of another file.</summary>
    public static int? ShotFrame(string name) => Find(name) == null ? null : 150;

    /// <summary>Where the green band lies ahead of the car, metres: the road a driver must see over the roof.</summary>
    public const float BandNear = 20f, BandFar = 40f, BandWidth = 3f;

    /// <summary>Car <paramref name="index"/> standing on the floor, the chase camera behind it, a green band on the road 20–40 m ahead.</summary>
    private static void Chase(int index)
    {
        Floor(day: true);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 1.5f, -6.4f);
        cam.AddComponent<Camera>(c => { c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = new Color(0.55f, 0.7f, 0.9f); });
        var follow = cam.AddComponent<CamCar>();
        var band = new GameObject("band");
        band.transform.position = new Vector3(0f, 0.02f, (BandNear + BandFar) / 2f);
        band.transform.localScale = new Vector3(BandWidth, 1f, BandFar - BandNear);
        band.AddMeshRenderer(MeshBuilder.LevelSquare("band", 1f), new Material("band", "Unlit") { color = new Color(0f, 1f, 0f) });
        follow.car = GameObject.Instantiate(CarTemplates.car[index]).transform;
    }

    /// <summary>A large grey floor that the cars stand on, and the sun (or the night's faint light).</summary>
    private static void Floor(bool day)
    {
        var floor = new GameObject("floor") { tag = "Terrain" };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.size = new Vector3(400f, 1f, 400f));
        var top = new GameObject("floor top");
        top.AddMeshRenderer(MeshBuilder.LevelSquare("floor", 400f), new Material("asphalt") { color = new Color(0.3f, 0.3f, 0.31f) });
        var sun = new GameObject("sun").AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = day ? 1f : 0.05f; });
        sun.transform.rotation = Rot.Euler(50f, 30f, 0f);
        RenderSettings.sun = sun;
        RenderSettings.ambientLight = day ? new Color(0.4f, 0.4f, 0.45f) : new Color(0.04f, 0.05f, 0.08f);
    }
}
