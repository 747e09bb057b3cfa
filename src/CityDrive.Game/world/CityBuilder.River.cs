using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Sky;

namespace CityDrive.Game.World;

public sealed partial class CityBuilder
{
    /// <summary>
    /// The river: a channel below the streets between stone quays with parapets, banks with a
    /// promenade at pavement height, bridges where the plan puts them, and two water surfaces
    /// (plain and mirroring) for the water-quality setting to choose between.
    /// </summary>
    private void River()
    {
        var p = _plan;
        float bankS = p.zs[CityPlan.RiverRow] + 4f, bankN = p.zs[CityPlan.RiverRow + 1] - 4f;
        float east = p.xs[^1] + 4f, bed = CityPlan.RiverBed;
        float a = p.worldMin.X;
        foreach (int i in CityPlan.BridgeColumns.Append(-1))
        {
            float half = i < 0 ? 0f : CityPlan.Corridor(i == CityPlan.AvenueI);
            float b = i < 0 ? east : p.xs[i] - half;
            Bank(a, b, bankS, p.riverZ0, +1f);
            Bank(a, b, p.riverZ1, bankN, -1f);
            if (i >= 0) Bridge(i, bankS, bankN);
            a = i < 0 ? east : p.xs[i] + half;
        }
        Solid("river bed", new Vector3(p.worldMin.X, bed - 1f, p.riverZ0), new Vector3(east, bed, p.riverZ1), TerrainTag);
        Pieces(p.worldMin.X, p.riverZ0, east, p.riverZ1, (x0, z0, x1, z1) => _tiles.At((x0 + x1) / 2f, (z0 + z1) / 2f, _m.riverBed).Flat(x0, z0, x1, z1, bed, 4f, White));
        var water = new CityMesh();
        water.Flat(p.worldMin.X, p.riverZ0 - 12f, p.worldMax.X, p.riverZ1 + 12f, CityPlan.WaterLevel, 10f, White);
        Waters("river", water.Build("river water"), CityPlan.WaterLevel);
    }

    /// <summary>One bank between x0 and x1: a solid quay from the river bed up to pavement height, paved along the street and grassy toward the water.</summary>
    private void Bank(float x0, float x1, float z0, float z1, float towardWater)
    {
        if (x1 - x0 < 0.5f) return;
        float top = CityPlan.PavementTop, bed = CityPlan.RiverBed;
        Solid("river bank", new Vector3(x0, bed - 1f, z0), new Vector3(x1, top, z1), TerrainTag);
        float streetSide = towardWater > 0f ? z0 : z1, waterSide = towardWater > 0f ? z1 : z0;
        float paveEnd = streetSide + towardWater * 3.5f;
        Pieces(x0, MathF.Min(streetSide, paveEnd), x1, MathF.Max(streetSide, paveEnd), (a, b, c, d) => _tiles.At((a + c) / 2f, (b + d) / 2f, _m.paving).Flat(a, b, c, d, top, 2f, White));
        Pieces(x0, MathF.Min(paveEnd, waterSide), x1, MathF.Max(paveEnd, waterSide), (a, b, c, d) => _tiles.At((a + c) / 2f, (b + d) / 2f, _m.yardGrass).Flat(a, b, c, d, top + 0.005f, 4f, White));
        // The quay wall facing the water, and the kerb along the street.
        var n = new Vector3(0f, 0f, towardWater);
        Pieces(x0, waterSide - 0.01f, x1, waterSide + 0.01f, (a, _, c, _) => _tiles.At((a + c) / 2f, waterSide, _m.concrete).Wall(a, waterSide, c, waterSide, bed, top, n, 2f, 2f, White));
        Pieces(x0, streetSide - 0.01f, x1, streetSide + 0.01f, (a, _, c, _) => _tiles.At((a + c) / 2f, streetSide, _m.kerb).Wall(a, streetSide, c, streetSide, 0f, top, -n, 1f, 1f, White));
        // A parapet along the quay keeps cars out of the water; it is drawn as a railing, so the river shows through it.
        float pz = waterSide - towardWater * 0.25f;
        Solid("parapet", new Vector3(x0, top, pz - 0.2f), new Vector3(x1, top + 1f, pz + 0.2f));
        Railing(x0, x1, pz, alongX: true, top);
    }

    /// <summary>Space between a railing's posts, metres, and its height.</summary>
    private const float PostStep = 3.5f, RailHeight = 1f;

    /// <summary>
    /// A see-through railing from <paramref name="a"/> to <paramref name="b"/> along x (or z) at <paramref name="at"/>
    /// on the other axis, standing on <paramref name="top"/>: posts and two rails, so a driver sees the water beyond.
    /// </summary>
    private void Railing(float a, float b, float at, bool alongX, float top)
    {
        for (float t = a + PostStep / 2f; t < b; t += PostStep)
        {
            float x = alongX ? t : at, z = alongX ? at : t;
            _tiles.At(x, z, _m.metal).Sides(x - 0.04f, z - 0.04f, x + 0.04f, z + 0.04f, top, top + RailHeight, 1f, 1f, White);
        }
        foreach (float y in new[] { RailHeight - 0.07f, RailHeight * 0.45f })
            Pieces(alongX ? a : at - 0.035f, alongX ? at - 0.035f : a, alongX ? b : at + 0.035f, alongX ? at + 0.035f : b,
                (x0, z0, x1, z1) => _tiles.At((x0 + x1) / 2f, (z0 + z1) / 2f, _m.metal).Box(new(x0, top + y, z0), new(x1, top + y + 0.07f, z1), 1f, White));
    }

    /// <summary>The underside of the bridges' decks, a little above the water.</summary>
    private const float DeckUnderside = CityPlan.WaterLevel + 0.25f;

    /// <summary>A bridge of street line i over the river: deck, pavements and parapets, as wide as the street.</summary>
    private void Bridge(int i, float z0, float z1)
    {
        var p = _plan;
        bool avenue = i == CityPlan.AvenueI;
        float half = avenue ? 7f : 4f, pave = CityPlan.Pavement(avenue), x = p.xs[i], top = CityPlan.PavementTop;
        Solid("bridge", new Vector3(x - half, DeckUnderside, z0), new Vector3(x + half, 0f, z1), TerrainTag);
        Pieces(x - half, z0, x + half, z1, (a, b, c, d) => _tiles.At((a + c) / 2f, (b + d) / 2f, _m.asphalt).Flat(a, b, c, d, 0f, 7f, White));
        foreach (float s in new[] { -1f, 1f })
        {
            float inner = x + s * half, outer = x + s * (half + pave);
            float lo = MathF.Min(inner, outer), hi = MathF.Max(inner, outer);
            Solid("bridge pavement", new Vector3(lo, DeckUnderside, z0), new Vector3(hi, top, z1), TerrainTag);
            Pieces(lo, z0, hi, z1, (a, b, c, d) => _tiles.At((a + c) / 2f, (b + d) / 2f, _m.paving).Flat(a, b, c, d, top, 2f, White));
            _tiles.At(inner, (z0 + z1) / 2f, _m.kerb).Wall(inner, z0, inner, z1, 0f, top, new Vector3(-s, 0f, 0f), 1f, 1f, White);
            // Parapet over the water and the banks, drawn as a railing, and the deck's side down to its underside.
            float px0 = s > 0 ? hi - 0.4f : lo, px1 = s > 0 ? hi : lo + 0.4f;
            Solid("bridge parapet", new Vector3(px0, top, p.riverZ0 - 1f), new Vector3(px1, top + 1.1f, p.riverZ1 + 1f));
            Railing(p.riverZ0 - 1f, p.riverZ1 + 1f, (px0 + px1) / 2f, alongX: false, top);
            _tiles.At(outer, (z0 + z1) / 2f, _m.concrete).Wall(outer, p.riverZ0, outer, p.riverZ1, DeckUnderside, top, new Vector3(s, 0f, 0f), 2f, 2f, White);
        }
        // The underside, seen from the river.
        _tiles.At(x, (z0 + z1) / 2f, _m.concrete).Flat(x - half - pave, p.riverZ0, x + half + pave, p.riverZ1, DeckUnderside, 2f, White, down: true);
    }

    /// <summary>A plain and a mirroring surface on the same mesh; the plain one shows until the water setting chooses.</summary>
    private void Waters(string name, Mesh mesh, float level)
    {
        var plain = new GameObject(name + " water plain");
        plain.AddMeshRenderer(mesh, _m.plainWater).castShadows = false;
        var mirror = new GameObject(name + " water");
        mirror.transform.position = new Vector3(0f, level, 0f);
        var flat = new Mesh { name = mesh.name, vertices = mesh.vertices.Select(v => v with { Y = v.Y - level }).ToArray(), normals = mesh.normals, uv = mesh.uv, colors = mesh.colors, triangles = mesh.triangles };
        mirror.AddMeshRenderer(flat, _m.mirrorWater).castShadows = false;
        mirror.AddComponent<Water>(w => w.waterMode = Water.Reflective);
        mirror.SetActive(false);
        _scenery.plainWater.Add(plain);
        _scenery.reflectiveWater.Add(mirror);
        // The water setting chooses between the two when the scene starts.
        plain.AddComponent<waterqual>(q => { q.a1 = plain; q.a2 = mirror; });
    }
}
