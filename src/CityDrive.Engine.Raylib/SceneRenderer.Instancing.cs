using System.Numerics;
using Raylib_cs;
using Features = CityDrive.Engine.Raylib.ShaderSources.Features;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// Opaque drawing in two kinds: objects of their own (tiles, cars) one draw each, material by material
/// (on a software rasteriser a change of textures and values costs more than the pixels a nearest-first
/// order would spare) and nearest first within a material; and props that share a mesh and a material
/// (lamp posts, trees), all copies in view in one instanced draw. Flat slabs come last of all.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Fewer copies than this in view are drawn one by one.</summary>
    private const int MinInstances = 3;

    private sealed class Bucket
    {
        public GpuMesh mesh = null!;
        public Material? material;
        public Surface surface;
        public Renderer? first;
        public int serial, order;
        public readonly List<DrawItem> items = new();
    }

    private struct Single
    {
        public GpuMesh mesh;
        public Material? material;
        public Surface surface;
        public DrawItem item;
        public Renderer renderer;
        public int order;
        public float distance;
    }

    private readonly Dictionary<(GpuMesh, Material?), Bucket> _buckets = new();
    private readonly List<Bucket> _used = new();
    private readonly List<Single> _singles = new();
    /// <summary>
    /// Flat slabs (roads, markings, ground) last, then material by material, nearest first. Seen from above the
    /// ground, a slab hides little, while the streets behind a block are all hidden by it: drawn after the
    /// buildings, their pixels fail the depth test before they are shaded.
    /// </summary>
    private readonly Comparison<Single> _flatLastByMaterialNearFirst = static (a, b) =>
        a.item.flat != b.item.flat ? a.item.flat.CompareTo(b.item.flat)
        : a.order != b.order ? a.order.CompareTo(b.order) : a.distance.CompareTo(b.distance);
    private Matrix4x4[] _instanceData = new Matrix4x4[256];
    private uint _instanceVbo;
    private int _instanceCapacity;

    private int _opaqueSerial;
    private int _minInstances = MinInstances;

    /// <summary>
    /// Opaque draws handed on in runs of this many. A software rasteriser only starts on what it was
    /// handed, so its threads then fill the first runs while this thread issues the rest.
    /// </summary>
    private const int FlushEvery = 64;

    private void BeginOpaque()
    {
        _opaqueSerial++;
        _used.Clear();
        _singles.Clear();
    }

    private void AddOpaque(GpuMesh g, Material? m, int order, Surface surface, DrawItem it, Renderer r, Vector3 camPos)
    {
        if (g.parts.Length == 1)
        {
            var b = it.bucket0 is { } kept && ReferenceEquals(kept.mesh, g) && ReferenceEquals(kept.material, m) ? kept : BucketOf(g, m);
            if (ReferenceEquals(it.material0, m)) it.bucket0 = b;
            if (b.serial != _opaqueSerial)
            {
                b.serial = _opaqueSerial;
                b.items.Clear();
                _used.Add(b);
                b.surface = surface;
                b.first = r;
                b.order = order;
            }
            b.items.Add(it);
            return;
        }
        _singles.Add(new Single { mesh = g, material = m, surface = surface, item = it, renderer = r, order = order, distance = DistanceTo(it, camPos) });
    }

    private Bucket BucketOf(GpuMesh g, Material? m)
    {
        if (!_buckets.TryGetValue((g, m), out var b)) _buckets[(g, m)] = b = new Bucket { mesh = g, material = m };
        return b;
    }

    /// <summary>Distance from the eye to the nearest point of the item's box (0 inside it).</summary>
    private static float DistanceTo(DrawItem it, Vector3 eye)
    {
        var d = Vector3.Max(Vector3.Abs(eye - it.center) - it.extent, Vector3.Zero);
        return d.LengthSquared();
    }

    private void DrawOpaque()
    {
        _minInstances = levers.instancing ? MinInstances : int.MaxValue;
        int instances = 0;
        foreach (var b in _used)
        {
            if (b.items.Count >= _minInstances) { instances += b.items.Count; continue; }
            foreach (var it in b.items)
                _singles.Add(new Single { mesh = b.mesh, material = b.material, surface = b.surface, item = it, renderer = b.first!, order = b.order, distance = DistanceTo(it, _eye) });
        }
        _singles.Sort(_flatLastByMaterialNearFirst);
        bool propsDrawn = instances == 0;
        for (int i = 0; i < _singles.Count; i++)
        {
            var s = _singles[i];
            // The props (posts, trees) stand up too: they go before the slabs.
            if (!propsDrawn && s.item.flat) { DrawInstanced(instances); propsDrawn = true; }
            DrawMesh(s.mesh, s.material, s.surface, s.item, s.renderer);
            if (_flushOpaque && i % FlushEvery == FlushEvery - 1) GlNative.Flush();
        }
        if (!propsDrawn) DrawInstanced(instances);
        if (_flushOpaque) GlNative.Flush();
        // Buckets outlive their meshes' scenes: keep no renderer of this pass in them.
        foreach (var b in _used) { b.items.Clear(); b.first = null; }
        _used.Clear();
        if (_buckets.Count > 4096) _buckets.Clear();
    }

    /// <summary>Every bucket of props: their matrices in one upload, then one draw per bucket.</summary>
    private void DrawInstanced(int total)
    {
        if (_instanceData.Length < total) _instanceData = new Matrix4x4[Math.Max(total, _instanceData.Length * 2)];
        int n = 0;
        foreach (var b in _used)
            if (b.items.Count >= _minInstances)
                foreach (var it in b.items) _instanceData[n++] = it.glModel;
        if (!EnsureInstanceBuffer(n)) return;
        fixed (Matrix4x4* data = _instanceData) Rlgl.UpdateVertexBuffer(_instanceVbo, data, n * sizeof(Matrix4x4), 0);

        int offset = 0;
        foreach (var b in _used)
        {
            int count = b.items.Count;
            if (count < _minInstances) continue;
            var p = Prepare(b.material, b.surface, null, Features.Instanced);
            var part = b.mesh.parts[0];
            if (p.instanceTransform >= 0 && Rlgl.EnableVertexArray(part.VaoId))
            {
                Rlgl.EnableVertexBuffer(_instanceVbo);
                uint loc = (uint)p.instanceTransform;
                // Our matrices, row vectors in rows, are OpenGL's column-vector matrices column by column.
                for (uint c = 0; c < 4; c++)
                {
                    Rlgl.EnableVertexAttribute(loc + c);
                    Rlgl.SetVertexAttribute(loc + c, 4, 0x1406 /* float */, false, sizeof(Matrix4x4), offset * sizeof(Matrix4x4) + (int)c * 16);
                    Rlgl.SetVertexAttributeDivisor(loc + c, 1);
                }
                Rlgl.DrawVertexArrayElementsInstanced(0, part.TriangleCount * 3, null, count);
                // The attributes belong to the mesh's own vertex array: leave it as it was.
                for (uint c = 0; c < 4; c++) { Rlgl.SetVertexAttributeDivisor(loc + c, 0); Rlgl.DisableVertexAttribute(loc + c); }
                Rlgl.DisableVertexBuffer();
                drawCalls++;
                triangles += part.TriangleCount * count;
            }
            offset += count;
        }
    }

    private bool EnsureInstanceBuffer(int count)
    {
        if (_instanceVbo != 0 && _instanceCapacity >= count) return true;
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        _instanceCapacity = Math.Max(1024, count * 2);
        _instanceVbo = Rlgl.LoadVertexBuffer(null, _instanceCapacity * sizeof(Matrix4x4), true);
        return _instanceVbo != 0;
    }

    private void FreeInstances()
    {
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        _instanceVbo = 0;
    }
}
