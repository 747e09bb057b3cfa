using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Assets;

/// <summary>A body station: a cross-section at z from <see cref="yb"/> to <see cref="yt"/>, half as wide as <see cref="hw"/> (<see cref="hwTop"/> at the top).</summary>
public readonly record struct Station(float z, float yb, float yt, float hw, float hwTop);

/// <summary>
/// Procedural meshes for the cars: bodies lofted through cross-sections, boxes, and wheels.
/// Triangles are turned to face away from each part's inside, so every part is drawn from outside.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>The mesh of a square of side <paramref name="size"/> in the x-z plane, centred on the origin and facing up.</summary>
    public static Mesh LevelSquare(string name, float size)
    {
        float s = size / 2f;
        var mesh = new Mesh
        {
            name = name,
            vertices = new[] { new Vector3(-s, 0f, -s), new Vector3(-s, 0f, s), new Vector3(s, 0f, s), new Vector3(s, 0f, -s) },
            uv = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) },
            // Clockwise seen from above, so the face looks up.
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.RecalculateNormals();
        return mesh;
    }

    private readonly List<Vector3> _v = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _t = new();

    /// <summary>A triangle facing away from <paramref name="inside"/> (front faces wind clockwise, normal (b−a)×(c−a)).</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) (b, c) = (c, b);
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _uv.Add(new Vector2(a.X + a.Z, a.Y)); _uv.Add(new Vector2(b.X + b.Z, b.Y)); _uv.Add(new Vector2(c.X + c.Z, c.Y));
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        Tri(a, b, c, inside);
        Tri(a, c, d, inside);
    }

    /// <summary>An axis-aligned box given by its centre and full size.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size)
    {
        var h = size / 2f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        Quad(p[0], p[1], p[3], p[2], center); Quad(p[4], p[5], p[7], p[6], center);
        Quad(p[0], p[1], p[5], p[4], center); Quad(p[2], p[3], p[7], p[6], center);
        Quad(p[0], p[2], p[6], p[4], center); Quad(p[1], p[3], p[7], p[5], center);
        return this;
    }

    /// <summary>A body lofted through stations ordered by z, with chamfered edges and closed ends.</summary>
    public void Loft(IReadOnlyList<Station> st, float chamfer = 0.08f)
    {
        var rings = new Vector3[st.Count][];
        for (int s = 0; s < st.Count; s++) rings[s] = Section(st[s], chamfer);
        LoftRings(rings);
    }

    /// <summary>A solid through convex rings of equal length, each at one z and ordered by z, with closed ends.</summary>
    public void LoftRings(IReadOnlyList<Vector3[]> rings)
    {
        int n = rings[0].Length;
        for (int s = 0; s + 1 < rings.Count; s++)
        {
            var inside = (Centre(rings[s]) + Centre(rings[s + 1])) / 2f;
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                Quad(rings[s][i], rings[s][j], rings[s + 1][j], rings[s + 1][i], inside);
            }
        }
        Cap(rings[0], rings[1][0].Z - rings[0][0].Z);
        Cap(rings[^1], rings[^2][0].Z - rings[^1][0].Z);
    }

    private static Vector3 Centre(Vector3[] ring)
    {
        var c = Vector3.Zero;
        foreach (var p in ring) c += p;
        return c / ring.Length;
    }

    private void Cap(Vector3[] ring, float inward)
    {
        var c = Centre(ring);
        var inside = c + new Vector3(0f, 0f, MathF.Sign(inward));
        for (int i = 0; i < ring.Length; i++) Tri(c, ring[i], ring[(i + 1) % ring.Length], inside);
    }

    /// <summary>
    /// The cross-section of a body station as <see cref="Loft"/> draws it, from the bottom left round to the top and
    /// down the left side: 0 and 1 the bottom corners, 2 to 4 up the right side to the top, 5 to 7 down the left.
    /// </summary>
    internal static Vector3[] Section(Station s, float chamfer = 0.08f)
    {
        float h = s.yt - s.yb;
        float c = MathF.Min(chamfer, h * 0.3f), c2 = MathF.Min(chamfer * 1.8f, h * 0.35f);
        float w = s.hw, wt = s.hwTop;
        return new[]
        {
            new Vector3(-w + c, s.yb, s.z), new Vector3(w - c, s.yb, s.z),
            new Vector3(w, s.yb + c, s.z), new Vector3(w, s.yt - c2, s.z),
            new Vector3(MathF.Max(wt - c2, 0.01f), s.yt, s.z), new Vector3(-MathF.Max(wt - c2, 0.01f), s.yt, s.z),
            new Vector3(-w, s.yt - c2, s.z), new Vector3(-w, s.yb + c, s.z),
        };
    }

    /// <summary>A closed cylinder along z (the visible wheel's spin axis), centred at <paramref name="center"/>.</summary>
    public void CylinderZ(Vector3 center, float radius, float halfWidth, int segments = 18)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius, 0f);
            var p1 = new Vector3(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius, 0f);
            var f = new Vector3(0, 0, halfWidth);
            Quad(center + p0 - f, center + p1 - f, center + p1 + f, center + p0 + f, center);
            Tri(center + f, center + p0 + f, center + p1 + f, center);
            Tri(center - f, center + p0 - f, center + p1 - f, center);
        }
    }

    /// <summary>A closed upright cylinder (a plinth) of the given full height, centred at <paramref name="center"/>.</summary>
    public MeshBuilder CylinderY(Vector3 center, float radius, float height, int segments = 32)
    {
        var up = new Vector3(0f, height / 2f, 0f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            Quad(center + p0 - up, center + p0 + up, center + p1 + up, center + p1 - up, center);
            Tri(center + up, center + p0 + up, center + p1 + up, center);
            Tri(center - up, center + p0 - up, center + p1 - up, center);
        }
        return this;
    }

    public Mesh Build(string name)
    {
        var m = new Mesh { name = name, vertices = _v.ToArray(), uv = _uv.ToArray(), triangles = _t.ToArray() };
        m.RecalculateNormals();
        return m;
    }
}
