using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Car;

/// <summary>
/// Answers which texture layer dominates a terrain at a world point. The dominant layer of every
/// splat cell is worked out once, so a wheel's lookup each frame is one grid read.
/// </summary>
[Requires(typeof(Terrain))]
public sealed class Terr : Component
{
    private Terrain? terr;
    private byte[,] splatIndex = new byte[1, 1];
    private Vector3 size;
    private Vector3 tPos;
    private int width, height;

    protected override void Awake()
    {
        terr = GetComponent<Terrain>();
        CalcHiInflPrototypeIndexesPerPoint();
    }

    /// <summary>Builds the grid of dominant layers; ties keep the lower layer, all-zero cells get layer 0.</summary>
    public void CalcHiInflPrototypeIndexesPerPoint()
    {
        if (terr == null || terr.terrainData == null) return;
        var data = terr.terrainData;
        size = data.size;
        width = data.alphamapWidth;
        height = data.alphamapHeight;
        int layers = data.alphamapLayers;
        tPos = terr.transform.position;
        var weights = data.GetAlphamaps(0, 0, width, height);
        splatIndex = DominantLayers(weights, width, height, layers);
    }

    /// <summary>The dominant layer per cell of a weight grid [row (z), column (x), layer].</summary>
    public static byte[,] DominantLayers(float[,,] weights, int width, int height, int layers)
    {
        var grid = new byte[width, height];
        for (int a = 0; a < width; a++)
            for (int b = 0; b < height; b++)
            {
                byte best = 0;
                float top = 0f;
                for (byte j = 0; j < layers; j++)
                    if (weights[a, b, j] > top) { top = weights[a, b, j]; best = j; }
                grid[a, b] = best;
            }
        return grid;
    }

    /// <summary>The dominant layer at a world point on this terrain (points off the terrain are clamped to its edge).</summary>
    public int GetMaterialIndex(Vector3 p)
    {
        if (width == 0 || height == 0) return 0;
        int row = (int)((p.Z - tPos.Z) / size.Z * (width - 1));
        int column = (int)((p.X - tPos.X) / size.X * (height - 1));
        // A probe that grazes the edge must not index outside the grid.
        row = Math.Clamp(row, 0, splatIndex.GetLength(0) - 1);
        column = Math.Clamp(column, 0, splatIndex.GetLength(1) - 1);
        return splatIndex[row, column];
    }
}
