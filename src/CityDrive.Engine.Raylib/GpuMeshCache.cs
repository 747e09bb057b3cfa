/*
 * Hands out GPU buffers for engine meshes and brings them up to date on demand. Get looks a mesh
 * up by identity, stamps it with the frame number and calls Upload when the versions differ.
 * Upload picks the cheapest route that fits: send a dirty vertex range, rewrite the buffers in
 * place, or free and build anew. Build cuts meshes too big for 16-bit indices into parts, sharing
 * its remap table with MakePart. Trim relies on the frame stamps, and Trim and Dispose release GPU
 * memory, so they need the GL context alive.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = CityDrive.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace CityDrive.Engine.Raylib;

/// <summary>The GPU copy of one engine mesh: one or more raylib meshes (raylib indexes with 16 bits).</summary>
internal sealed class GpuMesh
{
    public RlMesh[] parts = Array.Empty<RlMesh>();
    public int version = -1;
    public int vertexCount = -1;
    /// <summary>
    /// Kept only to compare by reference: another array on the engine mesh forces a rebuild, even
    /// if its contents are equal.
    /// </summary>
    public int[]? triangles;
    /// <summary>Raylib's vertices are the engine's, one to one (a single part): partial updates are possible.</summary>
    public bool direct;
    public Vector3 center, min, max;
    public float radius;
    public int lastUsed;
}

/// <summary>Uploads engine meshes when their version changes and frees the ones no longer drawn.</summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>
    /// Indices then run from 0 to 65534, which a ushort holds.
    /// </summary>
    private const int MaxPartVertices = 65535;
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Engine vertex to part vertex, -1 when not yet in the part. It is valid only for the part
    /// Build is working on.
    /// </summary>
    private int[] _remap = Array.Empty<int>();
    private readonly List<int> _partVertices = new();
    private readonly List<int> _partTriangles = new();
    public int uploads, partialUploads;

    public GpuMesh? Get(EngineMesh mesh, int frame)
    {
        // Returns before the frame stamp, so a mesh that has become empty lets its old entry age
        // until Trim frees it.
        if (mesh.vertices.Length == 0 || mesh.triangles.Length < 3) return null;
        if (!_meshes.TryGetValue(mesh, out var g)) { g = new GpuMesh(); _meshes[mesh] = g; }
        g.lastUsed = frame;
        if (g.version != mesh.version) Upload(mesh, g);
        return g.parts.Length == 0 ? null : g;
    }

    private void Upload(EngineMesh mesh, GpuMesh g)
    {
        // Writing in place needs buffers of unchanged size and vertices in engine order, which a
        // mesh cut into parts does not have.
        bool sameShape = g.direct && g.vertexCount == mesh.vertices.Length && ReferenceEquals(g.triangles, mesh.triangles)
                         && g.parts.Length == 1;
        if (sameShape && !mesh.wholeMeshChanged && mesh.dirtyStart >= 0 && mesh.dirtyCount > 0)
        {
            // Clamps a run that passes the end: start 90 and count 20 in 100 vertices gives 10.
            int count = Math.Min(mesh.dirtyCount, mesh.vertices.Length - mesh.dirtyStart);
            UpdateRange(mesh, g.parts[0], mesh.dirtyStart, count);
            partialUploads++;
            // The box only grows by the changed run: vertices moved inwards leave it a little large, never too small.
            var (lo, hi) = mesh.Bounds(mesh.dirtyStart, count);
            SetBounds(g, Vector3.Min(g.min, lo), Vector3.Max(g.max, hi));
            g.version = mesh.version;
            // Cleared last, because the buffer update and the box both read the dirty range.
            mesh.ClearChanges();
            return;
        }
        else if (sameShape && mesh.dynamic && g.parts[0].Indices != null)
        {
            // Same sizes: rewrite the buffers in place (the triangles too, they may have changed in place).
            UpdateRange(mesh, g.parts[0], 0, mesh.vertices.Length);
            // Works from raylib's RAM copy of the indices; a mesh built as static has none and is
            // rebuilt instead.
            RewriteIndices(mesh, g.parts[0]);
            uploads++;
        }
        else
        {
            Free(g);
            Build(mesh, g);
            uploads++;
        }
        g.version = mesh.version;
        // Measuring the whole mesh also shrinks a box that partial updates had left too large.
        var (min, max) = mesh.Bounds();
        SetBounds(g, min, max);
        mesh.ClearChanges();
    }

    private static void SetBounds(GpuMesh g, Vector3 min, Vector3 max)
    {
        g.min = min; g.max = max;
        // The sphere encloses the box: from (0,0,0) to (2,4,4) the diagonal is 6, so the centre is
        // (1,2,2) and the radius 3.
        g.center = (min + max) * 0.5f;
        g.radius = (max - min).Length() * 0.5f;
    }

    private static void UpdateRange(EngineMesh m, RlMesh part, int start, int count)
    {
        if (start < 0 || count <= 0) return;
        var pos = MemoryMarshal.Cast<Vector3, float>(m.vertices.AsSpan(start, count));
        // Offsets are in bytes, at 12 per position: vertex 10 starts at byte 120.
        Raylib_cs.Raylib.UpdateMeshBuffer(part, 0, pos, start * 12);
        // An attribute is sent only with one entry per vertex, the same test by which MakePart
        // chooses between it and a default.
        if (m.uv.Length == m.vertices.Length)
            Raylib_cs.Raylib.UpdateMeshBuffer(part, 1, MemoryMarshal.Cast<Vector2, float>(m.uv.AsSpan(start, count)), start * 8);
        if (m.normals.Length == m.vertices.Length)
            Raylib_cs.Raylib.UpdateMeshBuffer(part, 2, MemoryMarshal.Cast<Vector3, float>(m.normals.AsSpan(start, count)), start * 12);
        if (m.colors.Length == m.vertices.Length)
            Raylib_cs.Raylib.UpdateMeshBuffer(part, 3, MemoryMarshal.Cast<Color32, byte>(m.colors.AsSpan(start, count)), start * 4);
    }

    private static void RewriteIndices(EngineMesh m, RlMesh part)
    {
        var tris = m.triangles;
        int n = m.vertices.Length;
        for (int t = 0; t < part.TriangleCount; t++)
        {
            int a = tris[t * 3], b = tris[t * 3 + 1], c = tris[t * 3 + 2];
            // The unsigned cast catches negative indices too, as -1 becomes 4294967295. A bad
            // triangle collapses to one point and draws nothing, while the index count stays the
            // same.
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) a = b = c = 0;
            part.Indices[t * 3] = (ushort)a; part.Indices[t * 3 + 1] = (ushort)c; part.Indices[t * 3 + 2] = (ushort)b;
        }
        Rlgl.UpdateVertexBufferElements(part.VboId[6], part.Indices, part.TriangleCount * 6, 0);
    }

    private void Build(EngineMesh m, GpuMesh g)
    {
        int n = m.vertices.Length;
        var tris = m.triangles;
        // Integer division drops leftover indices: 5 indices make 1 triangle.
        int triCount = tris.Length / 3;
        g.vertexCount = n;
        g.triangles = tris;
        if (n <= MaxPartVertices)
        {
            g.direct = true;
            g.parts = new[] { MakePart(m, null, n, tris, 0, triCount) };
            return;
        }
        // Too many vertices for 16-bit indices: cut the triangle list into parts with their own vertices.
        g.direct = false;
        if (_remap.Length < n) _remap = new int[n];
        var parts = new List<RlMesh>();
        int first = 0;
        while (first < triCount)
        {
            // Reset for each part, since a vertex used by two parts needs a copy in both.
            Array.Fill(_remap, -1, 0, n);
            _partVertices.Clear();
            int t = first;
            for (; t < triCount; t++)
            {
                int fresh = 0;
                // A new vertex repeated within a triangle counts twice, which can end a part early
                // but never overfill it.
                for (int k = 0; k < 3; k++) { int v = tris[t * 3 + k]; if ((uint)v < (uint)n && _remap[v] < 0) fresh++; }
                // With 65532 vertices a triangle of 3 new ones still fits; with 65533 it opens the
                // next part. An empty part takes at least one triangle, so the outer loop always
                // advances.
                if (_partVertices.Count + fresh > MaxPartVertices) break;
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[t * 3 + k];
                    if ((uint)v >= (uint)n) continue;
                    if (_remap[v] < 0) { _remap[v] = _partVertices.Count; _partVertices.Add(v); }
                }
            }
            // Must run before the next reset, because MakePart translates indices through _remap.
            parts.Add(MakePart(m, _partVertices, _partVertices.Count, tris, first, t - first));
            first = t;
        }
        g.parts = parts.ToArray();
    }

    /// <summary>One raylib mesh from a run of triangles; <paramref name="vertexList"/> null means all vertices, unmapped.</summary>
    private RlMesh MakePart(EngineMesh m, List<int>? vertexList, int vertexCount, int[] tris, int firstTri, int triCount)
    {
        var rm = new RlMesh { VertexCount = vertexCount, TriangleCount = triCount };
        // Allocated by raylib because raylib frees it, in FreeCpuCopy or UnloadMesh.
        rm.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCount * 12));
        rm.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCount * 12));
        rm.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCount * 8));
        rm.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCount * 4));
        rm.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(triCount * 6));
        bool hasN = m.normals.Length == m.vertices.Length, hasUv = m.uv.Length == m.vertices.Length, hasC = m.colors.Length == m.vertices.Length;
        for (int i = 0; i < vertexCount; i++)
        {
            int s = vertexList == null ? i : vertexList[i];
            var p = m.vertices[s];
            rm.Vertices[i * 3] = p.X; rm.Vertices[i * 3 + 1] = p.Y; rm.Vertices[i * 3 + 2] = p.Z;
            var nn = hasN ? m.normals[s] : Vector3.UnitY;
            rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
            var uv = hasUv ? m.uv[s] : Vector2.Zero;
            rm.TexCoords[i * 2] = uv.X; rm.TexCoords[i * 2 + 1] = uv.Y;
            var c = hasC ? m.colors[s] : new Color32(255, 255, 255, 255);
            rm.Colors[i * 4] = c.r; rm.Colors[i * 4 + 1] = c.g; rm.Colors[i * 4 + 2] = c.b; rm.Colors[i * 4 + 3] = c.a;
        }
        int n = m.vertices.Length;
        for (int t = 0; t < triCount; t++)
        {
            int a = tris[(firstTri + t) * 3], b = tris[(firstTri + t) * 3 + 1], c = tris[(firstTri + t) * 3 + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) { a = b = c = vertexList == null ? 0 : vertexList[0]; }
            if (vertexList != null) { a = _remap[a]; b = _remap[b]; c = _remap[c]; }
            // Clockwise in the world is counter-clockwise for OpenGL once mirrored: swap the last two.
            rm.Indices[t * 3] = (ushort)a; rm.Indices[t * 3 + 1] = (ushort)c; rm.Indices[t * 3 + 2] = (ushort)b;
        }
        Raylib_cs.Raylib.UploadMesh(ref rm, m.dynamic);
        // A static mesh lives on the GPU and in the engine: raylib's own copy in RAM is not needed again.
        // Dynamic ones keep it, since their triangles are rewritten from it.
        if (!m.dynamic) FreeCpuCopy(ref rm);
        return rm;
    }

    /// <summary>
    /// The nulls keep UnloadMesh from freeing the arrays again, and a null Indices tells Upload
    /// that rewriting in place is impossible.
    /// </summary>
    private static void FreeCpuCopy(ref RlMesh rm)
    {
        Raylib_cs.Raylib.MemFree(rm.Vertices); rm.Vertices = null;
        Raylib_cs.Raylib.MemFree(rm.Normals); rm.Normals = null;
        Raylib_cs.Raylib.MemFree(rm.TexCoords); rm.TexCoords = null;
        Raylib_cs.Raylib.MemFree(rm.Colors); rm.Colors = null;
        Raylib_cs.Raylib.MemFree(rm.Indices); rm.Indices = null;
    }

    /// <summary>Frees meshes not drawn for a while (their objects are gone or hidden).</summary>
    public void Trim(int frame, int unusedFrames)
    {
        // Created only once something has expired. At frame 700 with a limit of 600, a mesh last
        // used at 99 goes and one used at 100 stays.
        List<EngineMesh>? dead = null;
        foreach (var kv in _meshes)
            if (frame - kv.Value.lastUsed > unusedFrames) (dead ??= new()).Add(kv.Key);
        if (dead == null) return;
        foreach (var m in dead) { Free(_meshes[m]); _meshes.Remove(m); }
    }

    /// <summary>
    /// Leaves the version as it was, so the caller must rebuild the entry or remove it. Emptying
    /// parts prevents a second unload.
    /// </summary>
    private static void Free(GpuMesh g)
    {
        foreach (var p in g.parts) Raylib_cs.Raylib.UnloadMesh(p);
        g.parts = Array.Empty<RlMesh>();
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Free(g);
        _meshes.Clear();
    }
}
