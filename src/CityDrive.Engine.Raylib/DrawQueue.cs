using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Features = CityDrive.Engine.Raylib.ShaderSources.Features;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// The draws of one view, sorted as the renderers in view are visited and then drawn. Opaque surfaces come in
/// two kinds: objects of their own (tiles, cars) one draw each, material by material (on a software
/// rasteriser a change of textures and values costs more than the pixels a nearest-first order would spare)
/// and nearest first within a material; and props that share a mesh and a material (lamp posts, trees), all
/// copies in view in one instanced draw. Flat slabs come last of all. Transparent surfaces wait for the sky
/// and are drawn back to front.
/// </summary>
internal sealed class DrawQueue : IDisposable
{
    /// <summary>Fewer copies than this in view are drawn one by one.</summary>
    private const int MinInstances = 3;

    internal sealed class Bucket
    {
        public GpuMesh mesh = null!;
        public Material? material;
        public Surface surface;
        public Renderer? first;
        public int serial, order;
        public readonly List<DrawItem> items = new();
    }

    /// <summary>A surface drawn on its own: an opaque one not instanced, or a transparent one.</summary>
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

    private readonly RenderFrame _frame;
    private readonly DrawItems _items;
    private readonly SurfaceDrawer _drawer;
    private readonly InstanceBuffer _instances = new();
    /// <summary>The view being sorted and drawn, from <see cref="Begin"/> to the end of its draws.</summary>
    private RenderView _view = null!;
    private readonly List<Single> _deferred = new();
    private readonly Comparison<Single> _farToNear = static (a, b) => b.distance.CompareTo(a.distance);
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
    private int _opaqueSerial;
    private int _minInstances = MinInstances;

    /// <summary>
    /// Opaque draws handed on in runs of this many. A software rasteriser only starts on what it was
    /// handed, so its threads then fill the first runs while this thread issues the rest.
    /// </summary>
    private const int FlushEvery = 64;

    /// <summary>The renderers' visit of the view's pass, made once.</summary>
    public readonly Action<MeshRenderer> visit;

    public DrawQueue(RenderFrame frame, DrawItems items, SurfaceDrawer drawer)
    {
        _frame = frame;
        _items = items;
        _drawer = drawer;
        visit = Visit;
    }

    /// <summary>Starts the draws of a view: <see cref="visit"/> then sorts its renderers in.</summary>
    public void Begin(RenderView view)
    {
        _view = view;
        _deferred.Clear();
        _opaqueSerial++;
        _used.Clear();
        _singles.Clear();
    }

    /// <summary>Sorts the renderer's surfaces into the view's opaque and later draws (seen from the view's eye).</summary>
    private void Visit(MeshRenderer r)
    {
        var view = _view;
        if (r == view.skip) return;
        var camPos = view.eye;
        var it = _items.Item(r);
        if (it == null || !GlSpace.BoxVisible(view.planes, it.center, it.extent)) return;
        var g = it.gpu!;
        var mats = r.sharedMaterials;
        if (mats.Length == 0) { AddOpaque(g, null, 0, Surface.Lit, it, r, camPos); return; }
        for (int k = 0; k < mats.Length; k++)
        {
            var m = mats[k];
            if (m == null) continue;
            // Most renderers have one material: its state is kept on the item, which spares a look-up.
            var st = k == 0 && ReferenceEquals(it.material0, m) && it.state0!.IsCurrent(m) ? it.state0 : _items.StateOf(m);
            if (k == 0) { it.material0 = m; it.state0 = st; }
            if (st.invisible) continue;
            var surface = st.surface;
            if (surface is Surface.Lit or Surface.Unlit) AddOpaque(g, m, st.id, surface, it, r, camPos);
            else _deferred.Add(new Single { mesh = g, material = m, surface = surface, renderer = r, item = it, distance = Vector3.DistanceSquared(it.center, camPos) });
        }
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

    public void DrawOpaque()
    {
        var view = _view;
        _minInstances = _frame.levers.instancing ? MinInstances : int.MaxValue;
        int instances = 0;
        foreach (var b in _used)
        {
            if (b.items.Count >= _minInstances) { instances += b.items.Count; continue; }
            foreach (var it in b.items)
                _singles.Add(new Single { mesh = b.mesh, material = b.material, surface = b.surface, item = it, renderer = b.first!, order = b.order, distance = DistanceTo(it, view.eye) });
        }
        _singles.Sort(_flatLastByMaterialNearFirst);
        bool propsDrawn = instances == 0;
        for (int i = 0; i < _singles.Count; i++)
        {
            var s = _singles[i];
            // The props (posts, trees) stand up too: they go before the slabs.
            if (!propsDrawn && s.item.flat) { DrawInstanced(instances); propsDrawn = true; }
            _drawer.DrawMesh(s.mesh, s.material, s.surface, s.item, s.renderer, view);
            if (view.flush && i % FlushEvery == FlushEvery - 1) GlNative.Flush();
        }
        if (!propsDrawn) DrawInstanced(instances);
        if (view.flush) GlNative.Flush();
        // Buckets outlive their meshes' scenes: keep no renderer of this pass in them.
        foreach (var b in _used) { b.items.Clear(); b.first = null; }
        _used.Clear();
        if (_buckets.Count > 4096) _buckets.Clear();
    }

    /// <summary>The view's transparent and additive surfaces, back to front, without writing depth.</summary>
    public void DrawTransparent()
    {
        if (_deferred.Count == 0) return;
        _deferred.Sort(_farToNear);
        Rlgl.DisableDepthMask();
        foreach (var d in _deferred)
        {
            if (d.surface == Surface.Additive) RL.BeginBlendMode(BlendMode.Additive);
            _drawer.DrawMesh(d.mesh, d.material, d.surface, d.item, d.renderer, _view);
            if (d.surface == Surface.Additive) { _drawer.EndDirect(); RL.EndBlendMode(); }
        }
        _drawer.EndDirect();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Every bucket of props: their matrices in one upload, then one draw per bucket.</summary>
    private void DrawInstanced(int total)
    {
        var data = _instances.Reserve(total);
        int n = 0;
        foreach (var b in _used)
            if (b.items.Count >= _minInstances)
                foreach (var it in b.items) data[n++] = it.glModel;
        if (!_instances.Upload(n)) return;

        int offset = 0;
        foreach (var b in _used)
        {
            int count = b.items.Count;
            if (count < _minInstances) continue;
            var p = _drawer.Prepare(b.material, b.surface, null, Features.Instanced, _view);
            var part = b.mesh.parts[0];
            if (p.instanceTransform >= 0 && _instances.Draw(part, (uint)p.instanceTransform, offset, count)) _frame.Count(part.TriangleCount * count);
            offset += count;
        }
    }

    public void Dispose() => _instances.Dispose();
}
