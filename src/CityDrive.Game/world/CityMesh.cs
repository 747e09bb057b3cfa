using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.World;

/// <summary>
/// Grows one mesh of the city: quads and boxes with texture coordinates in metres (divided by a
/// scale) and a colour per vertex, so that many buildings of different tints share one material.
/// </summary>
public sealed class CityMesh
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color32> _c = new();
    private readonly List<int> _t = new();

    public int vertexCount => _v.Count;
    public int triangleCount => _t.Count / 3;

    /// <summary>A quad a-b-c-d (in order around its edge) facing <paramref name="normal"/>, with texture coordinates per corner.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, Color32 col)
    {
        // Front faces wind clockwise: the normal is (b - a) x (c - a).
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0f) { (b, d) = (d, b); (tb, td) = (td, tb); }
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
        _uv.Add(ta); _uv.Add(tb); _uv.Add(tc); _uv.Add(td);
        for (int k = 0; k < 4; k++) { _n.Add(normal); _c.Add(col); }
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        _t.Add(i); _t.Add(i + 2); _t.Add(i + 3);
    }

    /// <summary>A level rectangle at height y, textured by world x and z over <paramref name="scale"/> metres.</summary>
    public void Flat(float x0, float z0, float x1, float z1, float y, float scale, Color32 col, bool down = false)
    {
        Quad(new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), down ? -Vector3.UnitY : Vector3.UnitY,
            new(x0 / scale, z0 / scale), new(x0 / scale, z1 / scale), new(x1 / scale, z1 / scale), new(x1 / scale, z0 / scale), col);
    }

    /// <summary>
    /// A vertical wall from (x0, z0) to (x1, z1) between heights y0 and y1 facing <paramref name="normal"/>;
    /// u runs along the wall from <paramref name="u0"/>, v up from y0, both in metres over the scales.
    /// </summary>
    public void Wall(float x0, float z0, float x1, float z1, float y0, float y1, Vector3 normal, float uScale, float vScale, Color32 col, float u0 = 0f, float v0 = 0f)
    {
        float len = MathF.Sqrt((x1 - x0) * (x1 - x0) + (z1 - z0) * (z1 - z0));
        float ua = u0 / uScale, ub = (u0 + len) / uScale, va = v0 / vScale, vb = (v0 + y1 - y0) / vScale;
        Quad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z1), new(x1, y0, z1), normal,
            new(ua, va), new(ua, vb), new(ub, vb), new(ub, va), col);
    }

    /// <summary>The four sides of an axis-aligned box, textured as walls.</summary>
    public void Sides(float x0, float z0, float x1, float z1, float y0, float y1, float uScale, float vScale, Color32 col, float v0 = 0f)
    {
        Wall(x0, z1, x1, z1, y0, y1, Vector3.UnitZ, uScale, vScale, col, 0f, v0);
        Wall(x1, z0, x0, z0, y0, y1, -Vector3.UnitZ, uScale, vScale, col, 0f, v0);
        Wall(x1, z1, x1, z0, y0, y1, Vector3.UnitX, uScale, vScale, col, 0f, v0);
        Wall(x0, z0, x0, z1, y0, y1, -Vector3.UnitX, uScale, vScale, col, 0f, v0);
    }

    /// <summary>A closed box (sides and top; the bottom is never seen).</summary>
    public void Box(Vector3 min, Vector3 max, float scale, Color32 col)
    {
        Sides(min.X, min.Z, max.X, max.Z, min.Y, max.Y, scale, scale, col);
        Flat(min.X, min.Z, max.X, max.Z, max.Y, scale, col);
    }

    /// <summary>A box turned about the vertical axis: centre, half size, and the unit direction of its local +z.</summary>
    public void TurnedBox(Vector3 center, Vector3 half, Vector3 forward, Color32 col)
    {
        var right = new Vector3(forward.Z, 0f, -forward.X);
        Vector3 P(float sx, float sy, float sz) => center + right * (sx * half.X) + Vector3.UnitY * (sy * half.Y) + forward * (sz * half.Z);
        var uv = Vector2.Zero;
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n) => Quad(a, b, c, d, n, uv, uv, uv, uv, col);
        Face(P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, 1), forward);
        Face(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -forward);
        Face(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), right);
        Face(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), -right);
        Face(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY);
    }

    /// <summary>Appends a grid mesh (terrain), its vertices and triangles as given.</summary>
    public void Grid(Vector3[] verts, Vector3[] normals, Vector2[] uv, Color32[] cols, int[] tris)
    {
        int i0 = _v.Count;
        _v.AddRange(verts); _n.AddRange(normals); _uv.AddRange(uv); _c.AddRange(cols);
        foreach (int t in tris) _t.Add(i0 + t);
    }

    /// <summary>Adds all of <paramref name="other"/>, its vertex colours times <paramref name="tint"/> (the colour of the material it leaves).</summary>
    public void Append(CityMesh other, Color tint)
    {
        int offset = _v.Count;
        _v.AddRange(other._v); _n.AddRange(other._n); _uv.AddRange(other._uv);
        foreach (var c in other._c) _c.Add((Color32)((Color)c * tint));
        foreach (int t in other._t) _t.Add(t + offset);
    }

    public Mesh Build(string name) => new()
    {
        name = name, vertices = _v.ToArray(), normals = _n.ToArray(), uv = _uv.ToArray(), colors = _c.ToArray(), triangles = _t.ToArray(),
    };
}
