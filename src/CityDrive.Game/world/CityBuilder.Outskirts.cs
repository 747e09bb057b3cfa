/*
 * Builds the hilly ground east of the last street from the plan's height and layer functions.
 * Outskirts samples both into a TerrainData for the terrain object, then passes the same data and
 * origin to TerrainMeshes, which adds the coloured quads to the shared tiles. Both need that one
 * origin, or the drawn hills would part from the terrain object.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Game.Car;

namespace CityDrive.Game.World;

public sealed partial class CityBuilder
{
    public const int TerrainResolution = 161;
    private const float TerrainBase = -6f, TerrainHeight = 40f;

    /// <summary>
    /// Indexed by OutskirtsLayer, whose result is also the splat map's last index, so a fifth layer
    /// needs a colour here and a larger alphamap.
    /// </summary>
    private static readonly Color32[] LayerColours =
    {
        new(92, 140, 64, 255), new(138, 104, 70, 255), new(206, 188, 140, 255), new(140, 138, 132, 255),
    };

    /// <summary>
    /// East of the last street: hills with four ground layers (grass, soil, sand, stone), a dirt road
    /// looping out from the city and back, and the river's valley running on to the wall.
    /// </summary>
    private void Outskirts()
    {
        var p = _plan;
        var origin = new Vector3(p.xs[^1] + 4f, TerrainBase, p.worldMin.Y);
        var size = new Vector3(p.worldMax.X - origin.X, TerrainHeight, p.worldMax.Y - p.worldMin.Y);
        const int res = TerrainResolution, cells = 128;
        var data = new TerrainData { size = size };
        data.SetHeightmapResolution(res);
        var heights = new float[res, res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                var w = origin + new Vector3(x / (res - 1f) * size.X, 0f, z / (res - 1f) * size.Z);
                // Stored as a share of the range -6 to 34 m: height 0 gives 6 / 40 = 0.15, and
                // heights beyond the range are flattened to its ends.
                heights[z, x] = Mathf.Clamp01((p.OutskirtsHeight(w.X, w.Z) - TerrainBase) / TerrainHeight);
            }
        data.SetHeights(0, 0, heights);
        data.SetAlphamapSize(cells, cells, 4);
        var splat = new float[cells, cells, 4];
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Layers are sampled at cell centres, hence the half; heights sit on grid points
                // that reach both edges.
                var w = origin + new Vector3((x + 0.5f) / cells * size.X, 0f, (z + 0.5f) / cells * size.Z);
                splat[z, x, p.OutskirtsLayer(w.X, w.Z)] = 1f;
            }
        data.SetAlphamaps(0, 0, splat);

        var go = new GameObject("Terrain") { tag = TerrainTag };
        go.transform.position = origin;
        go.AddComponent<Terrain>(t => t.terrainData = data);
        go.AddComponent<TerrainCollider>();
        go.AddComponent<Terr>();
        TerrainMeshes(data, origin);
    }

    /// <summary>What the player sees of the terrain: its height grid, coloured by layer, in tile pieces.</summary>
    private void TerrainMeshes(TerrainData data, Vector3 origin)
    {
        int res = data.heightmapResolution;
        var size = data.size;
        Vector3 At(int x, int z) => origin + new Vector3(x / (res - 1f) * size.X, data.GetHeight(x, z), z / (res - 1f) * size.Z);
        for (int z = 0; z + 1 < res; z++)
            for (int x = 0; x + 1 < res; x++)
            {
                var a = At(x, z); var b = At(x, z + 1); var c = At(x + 1, z + 1); var d = At(x + 1, z);
                // Taken from a, b and c alone and shared by the whole quad, though d may lie off
                // that plane.
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                if (n.Y < 0f) n = -n;
                var mid = (a + c) / 2f;
                var col = LayerColours[_plan.OutskirtsLayer(mid.X, mid.Z)];
                // Texture coordinates follow world x and z, one unit per 4 m, so the grain runs on
                // unbroken from quad to quad.
                _tiles.At(mid, _m.terrain).Quad(a, b, c, d, n, a.XZ() / 4f, b.XZ() / 4f, c.XZ() / 4f, d.XZ() / 4f, col);
            }
        _m.terrain.mainTexture = CityTextures.Grain;
    }
}

internal static class VectorXZ
{
    public static Vector2 XZ(this Vector3 v) => new(v.X, v.Z);
}
