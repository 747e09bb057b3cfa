using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Game.Scenes;
using CityDrive.Game.World;
using CityDrive.Game.Cameras;
using CityDrive.Game.Car;
using CityDrive.Game.Garage;
using CityDrive.Game.State;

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
        "headlights-night" => () => Headlights(day: false),
        "headlights-day" => () => Headlights(day: true),
        "key-light" => KeyLight,
        "river-bridge" => () => River(onBridge: true),
        "river-quay" => () => River(onBridge: false),
        // To look at: the bridge's view with each "Water" setting, the water as the game paints it.
        _ when name.StartsWith("river-water-", StringComparison.Ordinal) && int.TryParse(name["river-water-".Length..], out int water) => () => River(onBridge: true, water),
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

    /// <summary>The pickup with its headlights on, seen from beside and behind it: the road ahead that they light fills the picture.</summary>
    private static void Headlights(bool day)
    {
        Floor(day);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(-4f, 3f, -1f);
        cam.transform.LookAt(new Vector3(0f, 0f, 12f), Vector3.UnitY);
        cam.AddComponent<Camera>(c => { c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = day ? new Color(0.55f, 0.7f, 0.9f) : new Color(0.02f, 0.03f, 0.06f); });
        control.svet = true;
        GameObject.Instantiate(CarTemplates.car[5]);
    }

    /// <summary>
    /// Looking straight down from 60 m at a dark floor (point (x, z) at pixel (640 + x·10.39, 360 − (z − 25)·10.39)):
    /// a key spotlight marked to keep its per-pixel slot lights (−20, 25) from 10 m up; four spots 30 m up, nearer
    /// the camera and reaching farther, light (10..40, 25) and fill every slot of the level (4 at "Good").
    /// </summary>
    private static void KeyLight()
    {
        var cam = new GameObject("camera").AddComponent<Camera>(c => { c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = Color.black; });
        cam.transform.SetPositionAndRotation(new Vector3(0f, 60f, 25f), Rot.Euler(90f, 0f, 0f));
        RenderSettings.ambientLight = new Color(0.02f, 0.02f, 0.03f);
        new GameObject("floor").AddMeshRenderer(MeshBuilder.LevelSquare("floor", 200f), new Material("floor") { color = new Color(0.5f, 0.5f, 0.5f) });
        Spot(new Vector3(-20f, 10f, 25f), 16f, 40f, 3f).renderMode = LightRenderMode.ForcePixel;
        for (int i = 1; i <= 4; i++) Spot(new Vector3(i * 10f, 30f, 25f), 40f, 10f, 10f);
    }

    private static Light Spot(Vector3 at, float range, float angle, float intensity)
    {
        var go = new GameObject("spot");
        go.transform.SetPositionAndRotation(at, Rot.Euler(90f, 0f, 0f));
        return go.AddComponent<Light>(l => { l.type = LightType.Spot; l.range = range; l.spotAngle = angle; l.intensity = intensity; });
    }

    /// <summary>
    /// The city by day with the hatchback (the lowest view but the coupe's) on the avenue's bridge, seen from its
    /// left, or on the south quay street heading east, seen from its right: the river lies beyond the car. The
    /// plain water is painted magenta, for the test to count.
    /// </summary>
    private static void River(bool onBridge, int water = -1)
    {
        menuoptions.water = Math.Max(water, 0);
        CityScene.Build(false);
        var plan = CityPlan.Main;
        float mid = (plan.riverZ0 + plan.riverZ1) / 2f;
        var (at, facing) = onBridge
            ? (new Vector3(plan.xs[CityPlan.AvenueI] + 3.5f, 0.05f, mid), Vector3.UnitZ)
            : (new Vector3((plan.xs[1] + plan.xs[2]) / 2f, 0.05f, plan.zs[CityPlan.RiverRow] + 2.5f), Vector3.UnitX);
        GameObject.Find("spawnpoint")!.transform.SetPositionAndRotation(at, Rot.LookRotation(facing));
        spawn.numbcar = 0;
        if (water < 0) GameObject.Find("river water plain")!.GetComponent<MeshRenderer>()!.sharedMaterial!.color = new Color(1f, 0f, 1f, 1f);
        var cam = GameObject.Find("Main Camera")!;
        cam.GetComponent<CamCar>()!.zadcam = onBridge ? 1 : 3;
        cam.AddComponent<HandCarToCamera>();
    }

    /// <summary>Gives the chase camera the car the spawner made (the game does so only in the city's own scenes).</summary>
    private sealed class HandCarToCamera : Component
    {
        protected override void Update()
        {
            var follow = GetComponent<CamCar>()!;
            if (follow.car == null) follow.car = GameObject.Find("spawn")?.GetComponent<spawn>()?.clone?.transform;
        }
    }

    /// <summary>A large grey floor that the cars stand on, and the sun (or the night's faint light).</summary>
    private static void Floor(bool day)
    {
        var floor = new GameObject("floor") { tag = "Terrain" };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.size = new Vector3(400f, 1f, 400f));
        var top = new GameObject("floor top");
        top.AddMeshRenderer(MeshBuilder.LevelSquare("floor", 400f), new Material("asphalt") { color = new Color(0.3f, 0.3f, 0.31f) });
        // No shadows: the floor stays one even grey wherever only the sun and the ambient light reach it.
        var sun = new GameObject("sun").AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = day ? 1f : 0f; });
        sun.transform.rotation = Rot.Euler(50f, 30f, 0f);
        RenderSettings.sun = sun;
        RenderSettings.ambientLight = day ? new Color(0.4f, 0.4f, 0.45f) : new Color(0.04f, 0.05f, 0.08f);
    }
}
