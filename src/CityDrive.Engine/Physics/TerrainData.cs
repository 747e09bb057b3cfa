using System.Numerics;

namespace CityDrive.Engine;

/// <summary>
/// A terrain's height grid and splat map. Heights are 0…1 of <see cref="size"/>.y, indexed [z, x] over a square grid of
/// <see cref="heightmapResolution"/> samples spanning size.x by size.z. The splat map holds, per cell, one weight per
/// texture layer, indexed [z, x, layer] over alphamapHeight × alphamapWidth cells.
/// </summary>
public sealed class TerrainData
{
    private float[,] _heights = new float[2, 2];
    private float[,,] _alphamaps = new float[1, 1, 1] { { { 1f } } };

    /// <summary>Width (x), height (y) and length (z) in metres.</summary>
    public Vector3 size = new(100f, 20f, 100f);

    /// <summary>Raised when heights change so colliders rebuild.</summary>
    public int version { get; private set; }

    public int heightmapResolution => _heights.GetLength(0);
    public int alphamapWidth => _alphamaps.GetLength(1);
    public int alphamapHeight => _alphamaps.GetLength(0);
    public int alphamapLayers => _alphamaps.GetLength(2);

    /// <summary>Replaces the height grid with a square one of <paramref name="resolution"/> samples a side, all at 0.</summary>
    public void SetHeightmapResolution(int resolution)
    {
        resolution = Math.Clamp(resolution, 2, 4097);
        _heights = new float[resolution, resolution];
        version++;
    }

    /// <summary>A copy of a block of heights (0…1), [row z, column x], starting at sample (x, y).</summary>
    public float[,] GetHeights(int xBase, int yBase, int width, int height)
    {
        var r = new float[height, width];
        for (int z = 0; z < height; z++)
            for (int x = 0; x < width; x++) r[z, x] = _heights[yBase + z, xBase + x];
        return r;
    }

    /// <summary>Writes a block of heights (0…1, clamped; non-finite values become 0), [row z, column x], at sample (x, y).</summary>
    public void SetHeights(int xBase, int yBase, float[,] heights)
    {
        for (int z = 0; z < heights.GetLength(0); z++)
            for (int x = 0; x < heights.GetLength(1); x++)
            {
                float h = heights[z, x];
                _heights[yBase + z, xBase + x] = float.IsFinite(h) ? Math.Clamp(h, 0f, 1f) : 0f;
            }
        version++;
    }

    /// <summary>Height in metres above the terrain's origin at grid sample (x, z).</summary>
    public float GetHeight(int x, int z) => _heights[z, x] * size.Y;

    /// <summary>Height in metres at a point given in terrain-local metres (bilinear over the grid's triangles' corners).</summary>
    public float GetInterpolatedHeight(float localX, float localZ)
    {
        int n = heightmapResolution - 1;
        float fx = Math.Clamp(localX / size.X * n, 0f, n), fz = Math.Clamp(localZ / size.Z * n, 0f, n);
        int x0 = Math.Min((int)fx, n - 1), z0 = Math.Min((int)fz, n - 1);
        float tx = fx - x0, tz = fz - z0;
        float h00 = _heights[z0, x0], h10 = _heights[z0, x0 + 1], h01 = _heights[z0 + 1, x0], h11 = _heights[z0 + 1, x0 + 1];
        return ((h00 * (1 - tx) + h10 * tx) * (1 - tz) + (h01 * (1 - tx) + h11 * tx) * tz) * size.Y;
    }

    /// <summary>Replaces the splat map with <paramref name="width"/> × <paramref name="height"/> cells of <paramref name="layers"/> weights (layer 0 full).</summary>
    public void SetAlphamapSize(int width, int height, int layers)
    {
        width = Math.Max(1, width); height = Math.Max(1, height); layers = Math.Clamp(layers, 1, 255);
        _alphamaps = new float[height, width, layers];
        for (int z = 0; z < height; z++) for (int x = 0; x < width; x++) _alphamaps[z, x, 0] = 1f;
    }

    /// <summary>A copy of a block of splat weights, [row z, column x, layer], starting at cell (x, y).</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        int layers = alphamapLayers;
        var r = new float[height, width, layers];
        for (int z = 0; z < height; z++)
            for (int c = 0; c < width; c++)
                for (int l = 0; l < layers; l++) r[z, c, l] = _alphamaps[y + z, x + c, l];
        return r;
    }

    /// <summary>Writes a block of splat weights, [row z, column x, layer], at cell (x, y).</summary>
    public void SetAlphamaps(int x, int y, float[,,] map)
    {
        int layers = Math.Min(alphamapLayers, map.GetLength(2));
        for (int z = 0; z < map.GetLength(0); z++)
            for (int c = 0; c < map.GetLength(1); c++)
                for (int l = 0; l < layers; l++)
                {
                    float w = map[z, c, l];
                    _alphamaps[y + z, x + c, l] = float.IsFinite(w) ? w : 0f;
                }
    }
}
