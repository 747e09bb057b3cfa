using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.World;

/// <summary>
/// Static geometry gathered per tile of about 100 m and per material, then made into one mesh renderer
/// each: a tile costs one draw per material it uses, and tiles out of view are culled whole. Materials of
/// only a few triangles per tile can instead be merged across the whole city (<see cref="MergeAcross"/>).
/// Pieces go to the tile that holds their centre, so a tile's bounds reach a little past its square.
/// </summary>
public sealed class CityTiles
{
    public const float TileSize = 100f;

    private readonly Vector2 _origin;
    private readonly Dictionary<(int tx, int tz, Material m), CityMesh> _meshes = new();

    public CityTiles(Vector2 origin) { _origin = origin; }

    public (int tx, int tz) TileOf(float x, float z) =>
        ((int)MathF.Floor((x - _origin.X) / TileSize), (int)MathF.Floor((z - _origin.Y) / TileSize));

    /// <summary>The mesh of the tile holding (x, z) for material <paramref name="m"/>.</summary>
    public CityMesh At(float x, float z, Material m)
    {
        var (tx, tz) = TileOf(x, z);
        return MeshOf(tx, tz, m);
    }

    private CityMesh MeshOf(int tx, int tz, Material m)
    {
        if (!_meshes.TryGetValue((tx, tz, m), out var mesh)) _meshes[(tx, tz, m)] = mesh = new CityMesh();
        return mesh;
    }

    public CityMesh At(Vector3 p, Material m) => At(p.X, p.Z, m);

    /// <summary>
    /// Folds the meshes of plain-coloured <paramref name="parts"/> into one mesh per tile on <paramref name="plain"/>
    /// (white, untextured), each part's colour moved into its vertex colours: one draw per tile instead of one per
    /// part, which a software rasteriser pays for dearly.
    /// </summary>
    public void MergePlain(Material plain, params Material[] parts) => Fold(parts, k => (k.tx, k.tz, plain, k.m.color));

    /// <summary>
    /// Folds every tile's mesh on each of <paramref name="materials"/> into one mesh for the whole city. For ground
    /// of a few large quads per tile (asphalt, paving, lawns) and the shop fronts, a draw per tile costs far more
    /// than the few hundred triangles the city has of them outside the view, which the GL clips away.
    /// </summary>
    public void MergeAcross(params Material[] materials) => Fold(materials, k => (Whole, Whole, k.m, Color.white));

    /// <summary>Moves each mesh on one of <paramref name="which"/> into the mesh <paramref name="into"/> names, its vertex colours times the tint given.</summary>
    private void Fold(Material[] which, Func<(int tx, int tz, Material m), (int tx, int tz, Material m, Color tint)> into)
    {
        foreach (var key in _meshes.Keys.Where(k => Array.IndexOf(which, k.m) >= 0).ToList())
        {
            var (tx, tz, m, tint) = into(key);
            if ((tx, tz, m) == key) continue;
            MeshOf(tx, tz, m).Append(_meshes[key], tint);
            _meshes.Remove(key);
        }
    }

    /// <summary>The key of a mesh that spans the whole city.</summary>
    private const int Whole = int.MinValue;

    /// <summary>Makes one root object per tile and material (no parent: drawing walks no transform tree); returns the renderers by material name.</summary>
    public Dictionary<string, List<MeshRenderer>> Build(bool castShadows)
    {
        var byMaterial = new Dictionary<string, List<MeshRenderer>>();
        foreach (var ((tx, tz, m), cm) in _meshes)
        {
            if (cm.vertexCount == 0) continue;
            var go = new GameObject(tx == Whole ? $"city {m.name}" : $"tile {tx},{tz} {m.name}");
            var r = go.AddMeshRenderer(cm.Build(go.name), m);
            // Flat ground casts no shadow worth its cost.
            r.castShadows = castShadows && m.name is not ("asphalt" or "roadLine" or "paving" or "city01Grass" or "grass" or "riverBed" or "terrain");
            if (!byMaterial.TryGetValue(m.name, out var list)) byMaterial[m.name] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        return byMaterial;
    }

    public int triangleCount => _meshes.Values.Sum(m => m.triangleCount);
}
