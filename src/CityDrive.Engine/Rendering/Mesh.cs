using System.Numerics;

namespace CityDrive.Engine;

/// <summary>Vertex and index data kept by the engine; the backend uploads it when <see cref="version"/> changes. Triangles wind clockwise seen from the front, in the left-handed world.</summary>
public sealed class Mesh
{
    public string name = "mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public Color32[] colors = Array.Empty<Color32>();
    public int[] triangles = Array.Empty<int>();
    /// <summary>Meshes that change every frame (skid marks) tell the backend to keep a dynamic buffer.</summary>
    public bool dynamic;
    public int version { get; private set; }
    /// <summary>First and count of vertices changed since the last upload, for partial updates; -1 means everything.</summary>
    public int dirtyStart = -1, dirtyCount;

    /// <summary>A whole-mesh change happened since the backend last uploaded (it outranks the dirty range).</summary>
    public bool wholeMeshChanged { get; private set; } = true;

    /// <summary>
    /// Counts changes made in place to meshes that are not <see cref="dynamic"/> and were uploaded as they
    /// stood, all meshes together: a backend that skips still renderers out of view looks at their meshes
    /// again when it moves. A mesh not yet uploaded (a skid mark being laid) can stand in no such place.
    /// </summary>
    public static int settledEdits => _settledEdits;
    private static int _settledEdits;

    public void MarkChanged() { CountEdit(); version++; dirtyStart = -1; wholeMeshChanged = true; }

    private void CountEdit()
    {
        if (!dynamic && !wholeMeshChanged && dirtyStart < 0) Interlocked.Increment(ref _settledEdits);
    }

    /// <summary>Marks a run of vertices as changed (the backend may upload only those). Triangles must stay as they were.</summary>
    public void MarkChanged(int firstVertex, int count)
    {
        CountEdit();
        version++;
        if (dirtyStart < 0) { dirtyStart = firstVertex; dirtyCount = count; return; }
        int end = Math.Max(dirtyStart + dirtyCount, firstVertex + count);
        dirtyStart = Math.Min(dirtyStart, firstVertex);
        dirtyCount = end - dirtyStart;
    }

    /// <summary>Called by the backend once it has uploaded the changes.</summary>
    public void ClearChanges() { dirtyStart = -1; dirtyCount = 0; wholeMeshChanged = false; }

    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // Clockwise front faces in a left-handed world: the normal is (b - a) x (c - a).
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        MarkChanged();
    }

    public (Vector3 min, Vector3 max) Bounds() => Bounds(0, vertices.Length);

    /// <summary>The box around <paramref name="count"/> vertices from <paramref name="first"/> (clamped to the mesh).</summary>
    public (Vector3 min, Vector3 max) Bounds(int first, int count)
    {
        first = Math.Max(0, first);
        int end = Math.Min(vertices.Length, first + Math.Max(0, count));
        if (end <= first) return (Vector3.Zero, Vector3.Zero);
        var min = vertices[first]; var max = min;
        for (int i = first + 1; i < end; i++) { min = Vector3.Min(min, vertices[i]); max = Vector3.Max(max, vertices[i]); }
        return (min, max);
    }
}
