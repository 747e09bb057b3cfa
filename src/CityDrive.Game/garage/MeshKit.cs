using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// A tiny builder for the garage's procedural meshes (boxes, cylinders) with flat normals. Each triangle
/// is given an outward direction, and its winding is fixed to the engine's clockwise-from-the-front rule.
/// </summary>
internal sealed class MeshKit
{
    private readonly List<Vector3> _v = new();
    private readonly List<int> _t = new();
    private readonly List<Vector2> _uv = new();

    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        // Clockwise seen from the front in the left-handed world: the face normal is (b - a) x (c - a).
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) (b, c) = (c, b);
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _uv.Add(new Vector2(a.X + a.Z, a.Y)); _uv.Add(new Vector2(b.X + b.Z, b.Y)); _uv.Add(new Vector2(c.X + c.Z, c.Y));
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Tri(a, b, c, outward);
        Tri(a, c, d, outward);
    }

    /// <summary>An axis-aligned box of the given size centred at <paramref name="centre"/>.</summary>
    public MeshKit Box(Vector3 centre, Vector3 size)
    {
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => centre + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ);
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitZ);
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), -Vector3.UnitX);
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY);
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), -Vector3.UnitY);
        return this;
    }

    /// <summary>A closed cylinder along the x axis (a wheel) when <paramref name="alongX"/>, else along y (a plinth).</summary>
    public MeshKit Cylinder(Vector3 centre, float radius, float length, int segments, bool alongX)
    {
        Vector3 Axis(float a) => alongX ? new Vector3(a, 0f, 0f) : new Vector3(0f, a, 0f);
        Vector3 Ring(float ang, float r) => alongX
            ? new Vector3(0f, MathF.Sin(ang) * r, MathF.Cos(ang) * r)
            : new Vector3(MathF.Cos(ang) * r, 0f, MathF.Sin(ang) * r);
        var top = centre + Axis(length / 2f);
        var bottom = centre - Axis(length / 2f);
        var axis = Vector3.Normalize(Axis(1f));
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var r0 = Ring(a0, radius); var r1 = Ring(a1, radius);
            var mid = Ring((a0 + a1) / 2f, 1f);
            Quad(bottom + r0, top + r0, top + r1, bottom + r1, mid);
            Tri(top, top + r0, top + r1, axis);
            Tri(bottom, bottom + r1, bottom + r0, -axis);
        }
        return this;
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh { name = name, vertices = _v.ToArray(), triangles = _t.ToArray(), uv = _uv.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>An object drawing <paramref name="mesh"/> with <paramref name="material"/>, under <paramref name="parent"/> when given.</summary>
    public static GameObject Object(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>(f => f.sharedMesh = mesh);
        go.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
        return go;
    }
}
