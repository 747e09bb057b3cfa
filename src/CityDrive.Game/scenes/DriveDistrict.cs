using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Game.Car;

namespace CityDrive.Game.Scenes;

/// <summary>
/// The drive test district, a scene for tests and benchmarks only: a ring road with a cross of avenues, kerbs, a park of grass, buildings and
/// walls to crash into, a gentle ramp over a raised deck, and a terrain with four ground layers
/// (grass, soil, sand, stone) east of the ring.
/// </summary>
public static class DriveDistrict
{
    public const float Ring = 150f, RoadWidth = 12f, RoadTop = 0.03f;
    public static readonly Vector3 TerrainOrigin = new(172f, 0.02f, -60f);
    public const float TerrainSize = 120f;
    /// <summary>Where the player's car starts: the south end of the long north-south avenue, facing north.</summary>
    public static readonly Vector3 SpawnPosition = new(3f, 0.25f, -130f);

    private static Dictionary<string, Material> Mats => AssetCache.Current.driveDistrictMats;

    private static Material Mat(string name, Color c)
    {
        if (!Mats.TryGetValue(name, out var m) || m.color != c) Mats[name] = m = new Material(name) { color = c };
        return m;
    }

    public static void Build()
    {
        Mats.Clear();
        var asphalt = Mat("asphalt", new Color(0.17f, 0.17f, 0.18f));
        var kerb = Mat("kerb", new Color(0.62f, 0.62f, 0.6f));
        var line = Mat("roadLine", new Color(0.85f, 0.85f, 0.8f));

        // Ground: the city grass everywhere off the roads.
        Solid("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(700f, 1f, 700f), Mat("city01Grass", new Color(0.28f, 0.42f, 0.2f)));

        // Roads: the ring, the north-south avenue and the east-west street.
        float w = RoadWidth, top = RoadTop;
        Road("RingSouth", new Vector3(0f, 0f, -Ring), new Vector3(2f * Ring + w, 0f, w), asphalt);
        Road("RingNorth", new Vector3(0f, 0f, Ring), new Vector3(2f * Ring + w, 0f, w), asphalt);
        Road("RingWest", new Vector3(-Ring, 0f, 0f), new Vector3(w, 0f, 2f * Ring - w), asphalt);
        Road("RingEast", new Vector3(Ring, 0f, 0f), new Vector3(w, 0f, 2f * Ring - w), asphalt);
        Road("Avenue", new Vector3(0f, 0f, 0f), new Vector3(w, 0f, 2f * Ring - w), asphalt);
        Road("StreetWest", new Vector3(-Ring / 2f - w / 4f, 0f, 0f), new Vector3(Ring - w * 1.5f, 0f, w), asphalt);
        Road("StreetEast", new Vector3(Ring / 2f + w / 4f, 0f, 0f), new Vector3(Ring - w * 1.5f, 0f, w), asphalt);
        Road("EastLink", new Vector3(Ring + w / 2f + 8f, 0f, 0f), new Vector3(16f, 0f, w), asphalt);

        // Centre lines on the avenue, dashed.
        var dashes = new MeshBuilder();
        for (float z = -Ring + 10f; z < Ring - 10f; z += 8f)
            if (MathF.Abs(z) > w) dashes.Box(new Vector3(0f, top + 0.004f, z), new Vector3(0.15f, 0.008f, 3f));
        Visual("AvenueLines", dashes, line);

        // Kerbs along the avenue and both sides of the ring's straights, broken at the junctions.
        var kerbs = new MeshBuilder();
        var kerbObj = new GameObject("Kerbs");
        void Kerb(Vector3 c, Vector3 size)
        {
            kerbs.Box(c, size);
            kerbObj.AddComponent<BoxCollider>(b => { b.center = c; b.size = size; });
        }
        float kh = 0.12f, kw = 0.3f;
        foreach (var side in new[] { -1f, 1f })
        {
            float x = side * (w / 2f + kw / 2f);
            Kerb(new Vector3(x, kh / 2f, -Ring / 2f - 1f), new Vector3(kw, kh, Ring - w - 4f));
            Kerb(new Vector3(x, kh / 2f, Ring / 2f + 1f), new Vector3(kw, kh, Ring - w - 4f));
            // Inner kerbs of the west and east ring roads.
            Kerb(new Vector3(-Ring + w / 2f + kw / 2f, kh / 2f, side * (Ring / 2f)), new Vector3(kw, kh, Ring - w - 8f));
            Kerb(new Vector3(Ring - w / 2f - kw / 2f, kh / 2f, side * (Ring / 2f)), new Vector3(kw, kh, Ring - w - 8f));
        }
        Visual(kerbObj, kerbs, kerb);

        // A park of the second grass between the avenue and the west ring road.
        Solid("Park", new Vector3(-Ring / 2f, 0.005f, -Ring / 2f), new Vector3(90f, 0.03f, 90f), Mat("grass", new Color(0.24f, 0.5f, 0.18f)));
        Solid("Lawn", new Vector3(Ring / 2f, 0.005f, Ring / 2f), new Vector3(60f, 0.03f, 40f), Mat("grass", new Color(0.24f, 0.5f, 0.18f)));

        Buildings();
        Walls();
        Ramp(asphalt);
        TerrainArea();
    }

    /// <summary>A road slab; its top is <see cref="RoadTop"/> above the ground.</summary>
    private static void Road(string name, Vector3 center, Vector3 size, Material m) =>
        Solid(name, new Vector3(center.X, RoadTop - 0.1f, center.Z), new Vector3(size.X, 0.2f, size.Z), m);

    /// <summary>A static box with a collider and a renderer.</summary>
    private static GameObject Solid(string name, Vector3 center, Vector3 size, Material m)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.AddComponent<BoxCollider>(b => b.size = size);
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, size);
        Visual(go, mb, m);
        return go;
    }

    private static void Visual(string name, MeshBuilder mb, Material m) => Visual(new GameObject(name), mb, m);

    private static void Visual(GameObject go, MeshBuilder mb, Material m)
    {
        var mesh = mb.Build(go.name);
        go.AddMeshRenderer(mesh, m);
    }

    private static void Buildings()
    {
        var colours = new[]
        {
            new Color(0.72f, 0.66f, 0.58f), new Color(0.55f, 0.58f, 0.62f), new Color(0.7f, 0.45f, 0.35f),
            new Color(0.82f, 0.8f, 0.74f), new Color(0.42f, 0.46f, 0.5f), new Color(0.6f, 0.55f, 0.4f),
        };
        int k = 0;
        // Blocks inside the ring's north-east and south-east quarters, and a row outside the west ring road.
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 3; j++)
            {
                float x = 30f + i * 28f, z = -125f + j * 32f;
                float h = 8f + ((i * 7 + j * 5) % 5) * 5f;
                Solid("Building", new Vector3(x, h / 2f, z), new Vector3(18f, h, 20f), Mat("building" + k % 6, colours[k++ % 6]));
            }
        for (int i = 0; i < 3; i++)
        {
            float z = 30f + i * 35f, h = 12f + i * 6f;
            Solid("Building", new Vector3(-40f - i * 25f, h / 2f, z + 10f), new Vector3(16f, h, 22f), Mat("building" + k % 6, colours[k++ % 6]));
        }
        for (int i = 0; i < 8; i++)
        {
            float z = -130f + i * 36f, h = 10f + (i % 3) * 7f;
            Solid("Building", new Vector3(-Ring - 24f, h / 2f, z), new Vector3(22f, h, 26f), Mat("building" + k % 6, colours[k++ % 6]));
        }
    }

    private static void Walls()
    {
        var concrete = Mat("concrete", new Color(0.66f, 0.65f, 0.62f));
        // A wall across the far end of the park and barriers beside the east street.
        Solid("Wall", new Vector3(-Ring / 2f, 0.75f, -Ring / 2f + 50f), new Vector3(60f, 1.5f, 0.6f), concrete);
        Solid("Wall", new Vector3(-Ring / 2f - 35f, 0.75f, -Ring / 2f), new Vector3(0.6f, 1.5f, 60f), concrete);
        for (int i = 0; i < 6; i++)
            Solid("Block", new Vector3(40f + i * 14f, 0.5f, RoadWidth / 2f + 6f), new Vector3(2f, 1f, 1f), concrete);
    }

    /// <summary>A gentle ramp (about 5°) up to a deck 3 m high and down again, north of the ring's north road.</summary>
    private static void Ramp(Material asphalt)
    {
        float len = 34f, h = 3f, deck = 30f, z0 = Ring + 20f;
        float angle = MathF.Atan2(h, len) * Mathf.Rad2Deg;
        float slope = MathF.Sqrt(len * len + h * h);
        var size = new Vector3(RoadWidth, 0.4f, slope);
        void Slab(string name, Vector3 topCenter, float pitch)
        {
            var go = new GameObject(name);
            var q = Rot.Euler(pitch, 0f, 0f);
            go.transform.SetPositionAndRotation(topCenter + Vector3.Transform(new Vector3(0f, -0.2f, 0f), q), q);
            go.AddComponent<BoxCollider>(b => b.size = size);
            var mb = new MeshBuilder();
            mb.Box(Vector3.Zero, size);
            Visual(go, mb, asphalt);
        }
        // Positive pitch looks down, so the way up (+z rising) is a negative pitch.
        Slab("RampUp", new Vector3(0f, h / 2f, z0 + len / 2f), -angle);
        Solid("Deck", new Vector3(0f, h - 0.2f, z0 + len + deck / 2f), new Vector3(RoadWidth, 0.4f, deck), asphalt);
        Slab("RampDown", new Vector3(0f, h / 2f, z0 + len + deck + len / 2f), angle);
        Road("RampLink", new Vector3(0f, 0f, (Ring + RoadWidth / 2f + z0) / 2f), new Vector3(RoadWidth, 0f, z0 - Ring - RoadWidth / 2f + 0.5f), asphalt);
    }

    /// <summary>Gentle hills whose ground changes between four layers: grass, soil, sand and stone.</summary>
    private static void TerrainArea()
    {
        const int res = 61, cells = 64;
        var data = new TerrainData { size = new Vector3(TerrainSize, 6f, TerrainSize) };
        data.SetHeightmapResolution(res);
        var heights = new float[res, res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                float u = x / (res - 1f), v = z / (res - 1f);
                // Zero at the border, so the terrain meets the flat ground.
                float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
                float fade = Mathf.Clamp01(edge * 6f);
                float hill = 0.5f + 0.25f * MathF.Sin(u * 7f) * MathF.Cos(v * 5f) + 0.2f * MathF.Sin((u + v) * 11f);
                heights[z, x] = Mathf.Clamp01(hill * fade * 0.6f);
            }
        data.SetHeights(0, 0, heights);

        data.SetAlphamapSize(cells, cells, 4);
        var splat = new float[cells, cells, 4];
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                float u = x / (cells - 1f), v = z / (cells - 1f);
                int layer = TerrainLayerAt(u, v);
                splat[z, x, layer] = 1f;
            }
        data.SetAlphamaps(0, 0, splat);

        var go = new GameObject("Terrain");
        go.transform.position = TerrainOrigin;
        go.AddComponent<Terrain>(t => t.terrainData = data);
        go.AddComponent<TerrainCollider>();
        go.AddComponent<Terr>();

        // What the player sees: the height grid, coloured by layer.
        var layerColours = new Color32[] { new(70, 112, 50, 255), new(110, 80, 52, 255), new(196, 178, 128, 255), new(128, 128, 122, 255) };
        var verts = new Vector3[res * res];
        var cols = new Color32[res * res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                float u = x / (res - 1f), v = z / (res - 1f);
                verts[z * res + x] = new Vector3(u * TerrainSize, data.GetHeight(x, z), v * TerrainSize);
                cols[z * res + x] = layerColours[TerrainLayerAt(u, v)];
            }
        var tris = new List<int>();
        for (int z = 0; z + 1 < res; z++)
            for (int x = 0; x + 1 < res; x++)
            {
                int a = z * res + x, b = a + res, c = b + 1, d = a + 1;
                tris.Add(a); tris.Add(b); tris.Add(c);
                tris.Add(a); tris.Add(c); tris.Add(d);
            }
        var mesh = new Mesh { name = "terrain", vertices = verts, colors = cols, triangles = tris.ToArray(), uv = new Vector2[verts.Length] };
        mesh.RecalculateNormals();
        go.AddMeshRenderer(mesh, new Material("terrain") { color = Color.white });
    }

    /// <summary>The layer painted at terrain coordinates (0..1 each): a soil track, a sand pit, a stone plateau, grass elsewhere.</summary>
    public static int TerrainLayerAt(float u, float v)
    {
        float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
        if (MathF.Abs(r - 0.32f) < 0.05f || MathF.Abs(v - 0.5f) < 0.04f) return 1;   // the soil track: a loop and its way in
        if ((u - 0.84f) * (u - 0.84f) + (v - 0.84f) * (v - 0.84f) < 0.009f) return 2;  // sand
        if ((u - 0.16f) * (u - 0.16f) + (v - 0.16f) * (v - 0.16f) < 0.009f) return 3;  // stone
        return 0;
    }
}
