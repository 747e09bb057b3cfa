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

    /// <summary>
    /// Keeps each tile's own meshes beside the blocks <see cref="MergeBlocks"/> made of them, switched off, for a
    /// comparison (benchmarks): the city object's <see cref="MergedMeshes"/> then switches between the two.
    /// </summary>
    public static bool keepTiles { get => CityState.Current.keepTiles; set => CityState.Current.keepTiles = value; }

    private readonly Vector2 _origin;
    private readonly Dictionary<(int tx, int tz, Material m), CityMesh> _meshes = new();
    /// <summary>With <see cref="keepTiles"/>: the tiles' meshes each block was made of.</summary>
    private readonly Dictionary<(int tx, int tz, Material m), List<(int tx, int tz, CityMesh mesh)>> _blockTiles = new();
    /// <summary>The keys that name blocks of tiles rather than tiles.</summary>
    private readonly HashSet<(int tx, int tz, Material m)> _blocks = new();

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

    /// <summary>
    /// Folds the tile meshes on each of <paramref name="materials"/> into blocks of <paramref name="tiles"/> × <paramref name="tiles"/>
    /// tiles. For materials of a hundred triangles or so per tile (road lines, signs, facades) a draw per tile costs
    /// a software rasteriser more than the triangles of the block's tiles outside the view, which the GL clips away.
    /// </summary>
    public void MergeBlocks(int tiles, params Material[] materials)
    {
        if (tiles <= 1) return;
        var moves = Fold(materials, k => (FloorDiv(k.tx, tiles), FloorDiv(k.tz, tiles), k.m, Color.white));
        foreach (var (from, to, _, mesh) in moves)
        {
            _blocks.Add(to);
            if (!keepTiles) continue;
            if (!_blockTiles.TryGetValue(to, out var list)) _blockTiles[to] = list = new();
            list.Add((from.tx, from.tz, mesh));
        }
    }

    private static int FloorDiv(int a, int b) => (int)MathF.Floor(a / (float)b);

    /// <summary>
    /// Moves each mesh on one of <paramref name="which"/> into the mesh <paramref name="into"/> names, its vertex colours
    /// times the tint given. All of them leave their places before any is added, so a new key may be an old one
    /// (block 0,0 is made of tile 0,0 and its neighbours), and the meshes moved stay as they were.
    /// </summary>
    private List<Move> Fold(Material[] which, Func<(int tx, int tz, Material m), (int tx, int tz, Material m, Color tint)> into)
    {
        var moves = new List<Move>();
        foreach (var key in _meshes.Keys.Where(k => Array.IndexOf(which, k.m) >= 0).ToList())
        {
            var (tx, tz, m, tint) = into(key);
            moves.Add(new Move(key, (tx, tz, m), tint, _meshes[key]));
            _meshes.Remove(key);
        }
        foreach (var (_, to, tint, mesh) in moves) MeshOf(to.tx, to.tz, to.m).Append(mesh, tint);
        return moves;
    }

    private readonly record struct Move((int tx, int tz, Material m) from, (int tx, int tz, Material m) to, Color tint, CityMesh mesh);

    /// <summary>The key of a mesh that spans the whole city.</summary>
    private const int Whole = int.MinValue;

    /// <summary>
    /// Makes one root object per tile (or block) and material (no parent: drawing walks no transform tree); returns
    /// the renderers by material name. With <see cref="keepTiles"/> the blocks' tiles are made too, switched off, and
    /// listed on <paramref name="owner"/>'s <see cref="MergedMeshes"/>.
    /// </summary>
    public Dictionary<string, List<MeshRenderer>> Build(bool castShadows, GameObject? owner = null)
    {
        var byMaterial = new Dictionary<string, List<MeshRenderer>>();
        foreach (var ((tx, tz, m), cm) in _meshes)
        {
            if (cm.vertexCount == 0) continue;
            var r = Renderer(tx == Whole ? $"city {m.name}" : $"{(_blocks.Contains((tx, tz, m)) ? "block" : "tile")} {tx},{tz} {m.name}", cm, m, castShadows);
            if (!byMaterial.TryGetValue(m.name, out var list)) byMaterial[m.name] = list = new List<MeshRenderer>();
            list.Add(r);
            if (owner != null && _blockTiles.TryGetValue((tx, tz, m), out var tiles))
                (owner.GetComponent<MergedMeshes>() ?? owner.AddComponent<MergedMeshes>())
                    .Add(r, tiles.Select(t => Renderer($"tile {t.tx},{t.tz} {m.name}", t.mesh, m, castShadows)).ToList());
        }
        return byMaterial;
    }

    private static MeshRenderer Renderer(string name, CityMesh cm, Material m, bool castShadows)
    {
        var go = new GameObject(name);
        var r = go.AddMeshRenderer(cm.Build(name), m);
        // Flat ground casts no shadow worth its cost.
        r.castShadows = castShadows && m.name is not ("asphalt" or "roadLine" or "paving" or "city01Grass" or "grass" or "riverBed" or "terrain");
        return r;
    }

    public int triangleCount => _meshes.Values.Sum(m => m.triangleCount);
}
