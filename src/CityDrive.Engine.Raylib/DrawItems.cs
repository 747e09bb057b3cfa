using System.Numerics;
using Features = CityDrive.Engine.Raylib.ShaderSources.Features;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// What the renderer keeps per mesh renderer and per material between frames, so that a still object
/// costs a matrix compare rather than matrix products, an inverse and property look-ups by name.
/// </summary>
internal sealed class DrawItems(RenderFrame frame)
{
    private readonly Dictionary<Renderer, DrawItem> _items = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Material, MaterialState> _materials = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Surface> _surfaces = new();
    private int _materialIds;
    // Items of renderers not drawn for a while wait here for the next renderers that come into view: a drive through
    // the city shows new renderers all the time, and an item made for each would be garbage that outlives a collection.
    private readonly Stack<DrawItem> _spare = new();
    private readonly List<Renderer> _dead = new();

    /// <summary>The renderer's cached item, brought up to date; null when it has nothing to draw.</summary>
    public DrawItem? Item(MeshRenderer r)
    {
        var mesh = r.filter?.sharedMesh;
        if (mesh == null) return null;
        int now = frame.frame;
        // Still since the last frame, with the same mesh unchanged: nothing to look up. Its GPU mesh was
        // in use last frame too, so the cache has not let it go.
        if (r.drawCache is DrawItem last && last.owner == this && last.lastUsed >= now - 1 && ReferenceEquals(last.mesh, mesh)
            && last.meshVersion == mesh.version && last.transformVersion == r.transform.changeCount && last.gpu != null)
        {
            last.lastUsed = now;
            last.gpu.lastUsed = now;
            return last;
        }
        var g = frame.meshes.Get(mesh, now);
        if (g == null) return null;
        if (!_items.TryGetValue(r, out var it))
        {
            _items[r] = it = _spare.Count > 0 ? _spare.Pop() : new DrawItem();
            it.owner = this;
        }
        r.drawCache = it;
        it.lastUsed = now;
        it.mesh = mesh;
        it.transformVersion = r.transform.changeCount;
        var world = r.transform.localToWorldMatrix;
        if (ReferenceEquals(it.gpu, g) && it.meshVersion == g.version && it.world == world) return it;
        it.world = world;
        it.gpu = g;
        it.meshVersion = g.version;
        it.glModel = GlSpace.Model(world);
        it.glModelRl = GlSpace.ToRaylib(it.glModel);
        // The normal matrix, inverse-transposed for column vectors, is our inverse as it stands.
        it.normalRl = Matrix4x4.Invert(it.glModel, out var inverse) ? inverse : Matrix4x4.Identity;
        var c = (g.min + g.max) * 0.5f;
        var e = (g.max - g.min) * 0.5f;
        it.center = Vector3.Transform(c, world);
        it.extent = new Vector3(
            MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
            MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
            MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
        it.flat = IsFlatSlab(it.extent);
        return it;
    }

    /// <summary>
    /// Flat: under 10 cm high and under 2 % of its width and of its length. A layer like that (a road,
    /// its markings, a thin ground plate) throws no shadow worth drawing, so it is left out of the shadow
    /// pass. Pavements with kerbs, whose edges shadow the road beside them, and thick ground boxes keep
    /// theirs; builders clear <c>castShadows</c> on slabs they know shadow nothing.
    /// </summary>
    public static bool IsFlatSlab(Vector3 halfExtent) =>
        halfExtent.Y <= 0.05f && halfExtent.Y <= 0.02f * MathF.Min(halfExtent.X, halfExtent.Z);

    public MaterialState StateOf(Material m)
    {
        if (!_materials.TryGetValue(m, out var st)) _materials[m] = st = new MaterialState { id = ++_materialIds };
        if (st.IsCurrent(m)) return st;
        st.version = m.version; st.shader = m.shader; st.renderQueue = m.renderQueue;
        var surface = st.surface = SurfaceOf(m);
        bool tinted = surface is Surface.Additive or Surface.Transparent or Surface.TransparentUnlit && m.HasProperty("_TintColor");
        // Particle-style shaders double their tint (a grey tint of 0.5 shows the texture as it is).
        var color = tinted ? m.GetColor("_TintColor") * 2f : m.color;
        st.color = new Vector4(color.r, color.g, color.b, color.a);
        st.texture = m.GetTexture("_MainTex");
        var e = surface is Surface.Lit or Surface.Unlit or Surface.Transparent ? m.emission : Color.black;
        st.emission = new Vector4(e.r, e.g, e.b, 0f);
        st.cube = surface is Surface.Lit or Surface.Transparent ? m.GetTexture("_Cube") : null;
        var rc = m.HasProperty("_ReflectColor") ? m.GetColor("_ReflectColor") : new Color(1f, 1f, 1f, 0.35f);
        st.reflect = new Vector4(rc.r, rc.g, rc.b, rc.a);
        var glow = surface == Surface.Lit && m.HasProperty("_CellGlow") ? m.GetColor("_CellGlow") : Color.black;
        st.cellGlowShare = m.GetFloat("_CellGlowShare");
        bool glows = (glow.r > 0f || glow.g > 0f || glow.b > 0f) && st.cellGlowShare > 0f;
        st.cellGlow = glows ? new Vector4(glow.r, glow.g, glow.b, 1f) : Vector4.Zero;
        var rect = m.GetColor("_CellGlowRect");
        st.cellGlowRect = new Vector4(rect.r, rect.g, rect.b, rect.a);
        st.invisible = surface switch
        {
            Surface.Additive => st.color.W <= 0f || (st.color.X <= 0f && st.color.Y <= 0f && st.color.Z <= 0f),
            Surface.TransparentUnlit => st.color.W <= 0f,
            _ => false,
        };
        return st;
    }

    private Surface SurfaceOf(Material m)
    {
        if (_surfaces.TryGetValue(m.shader, out var s)) return s;
        var n = m.shader.ToLowerInvariant();
        bool unlit = n.Contains("unlit") || n.Contains("sky") || n.Contains("self-illum");
        if (n.Contains("additive")) s = Surface.Additive;
        else if (n.Contains("transparent") || n.Contains("alpha") || n.Contains("particle") || n.Contains("fade") || n.Contains("water"))
            s = unlit || n.Contains("particle") ? Surface.TransparentUnlit : Surface.Transparent;
        else s = unlit ? Surface.Unlit : Surface.Lit;
        if (s is Surface.Lit or Surface.Unlit && m.renderQueue >= 3000) s = unlit ? Surface.TransparentUnlit : Surface.Transparent;
        _surfaces[m.shader] = s;
        return s;
    }

    public static Features FeaturesOf(Surface s) => s switch
    {
        Surface.Additive => Features.Additive,
        Surface.Unlit or Surface.TransparentUnlit => Features.Unlit,
        _ => Features.None,
    };

    /// <summary>Forgets renderers and materials not drawn for a while (their objects are gone or hidden).</summary>
    public void Trim(int unusedFrames)
    {
        _dead.Clear();
        foreach (var kv in _items) if (frame.frame - kv.Value.lastUsed > unusedFrames && kv.Value.cell == null) _dead.Add(kv.Key);
        foreach (var r in _dead)
        {
            _items.Remove(r, out var item);
            if (r.drawCache == item) r.drawCache = null;
            item!.Reset();
            _spare.Push(item);
        }
        _dead.Clear();
        if (_materials.Count > 4096) _materials.Clear();
    }
}
