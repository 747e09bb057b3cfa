using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Game.Traffic;

namespace CityDrive.Game.World;

/// <summary>
/// Turns a <see cref="CityPlan"/> into scene objects: tiles of merged geometry per material,
/// colliders (everything a car drives on is tagged "Terrain"), the walls at the edge, water,
/// waypoints named "point" (spawn points tagged "Point"), lamp posts tagged "stolb" for
/// <see cref="remake"/> to replace, traffic lights, stop-line blockers and speed zones.
/// </summary>
public sealed partial class CityBuilder
{
    /// <summary>Stop-line blockers live here: solid for rays, colliding with nothing.</summary>
    public const int StopLineLayer = TrafficLayers.Blocker;
    public const string TerrainTag = "Terrain";

    private readonly CityPlan _plan;
    private readonly CityMaterials _m = new();
    private readonly CityTiles _tiles;
    private readonly CityScenery _scenery;
    private readonly System.Random _rng = new(CityPlan.Seed + 1);

    private CityBuilder(CityPlan plan, CityScenery scenery)
    {
        _plan = plan;
        _scenery = scenery;
        _tiles = new CityTiles(plan.worldMin);
    }

    /// <summary>Builds the whole city into the scene being built and returns its control object.</summary>
    public static CityScenery Build(CityPlan plan)
    {
        TrafficLayers.Apply();
        var go = new GameObject("City");
        var scenery = go.AddComponent<CityScenery>(s => s.plan = plan);
        var b = new CityBuilder(plan, scenery);
        // Waypoints and posts first: the start-up searches by name and tag find them early in the scene.
        b.Waypoints();
        b.LampPlaceholders();
        b.Ground();
        b.Streets();
        b.Blocks();
        b.StreetEnds();
        b.Buildings();
        b.River();
        b.ParkAndSquare();
        b.Outskirts();
        b.Walls();
        b.Trees();
        b.TrafficLights();
        b.Corners();
        b.SpeedZones();
        b.LimitSigns();
        b._tiles.MergePlain(b._m.plain, b._m.kerb, b._m.roof, b._m.concrete, b._m.bark, b._m.leaves, b._m.metal);
        b._tiles.MergeBlocks(3, [b._m.roadLine, b._m.shopSign, .. b._signFaces, .. b._m.facades]);
        b._tiles.MergeAcross(b._m.asphalt, b._m.paving, b._m.yardGrass, b._m.parkGrass, b._m.shopFront);
        b._tiles.Build(true, go);
        scenery.materials = b._m;
        scenery.triangles = b._tiles.triangleCount;
        return scenery;
    }

    // ---- colliders ----

    /// <summary>A static box collider on an object of its own, tagged and given a collider-only renderer where the wheels must know its grass.</summary>
    private GameObject Solid(string name, Vector3 min, Vector3 max, string tag = "Untagged", Material? surface = null)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = (min + max) / 2f;
        go.AddComponent<BoxCollider>(c => c.size = max - min);
        // The wheels read the material of the renderer on the collider's object; this one draws nothing itself.
        if (surface != null) go.AddComponent<MeshRenderer>(r => r.sharedMaterial = surface);
        return go;
    }

    private static Color32 White => new(255, 255, 255, 255);

    private static Color32 Tint(Color c, float k = 1f) => new Color(c.r * k, c.g * k, c.b * k, 1f);
}
