using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineTexture = CityDrive.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace CityDrive.Engine.Raylib;

/// <summary>Uploads engine textures when their version changes, keeps render targets, frees what is no longer used.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private sealed class Entry { public RlTexture tex; public int version = -1; public int lastUsed; public FilterMode filter; public TextureWrapMode wrap; public bool blendMips; }
    private sealed class Target { public RenderTexture2D rt; }

    /// <summary>A cube map with a framebuffer and depth buffer to render its faces into.</summary>
    public sealed class Cube { public uint texture, depth, fbo; public int size; public bool drawn; }

    private readonly Dictionary<EngineTexture, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    // Render targets hold pictures that exist only on the GPU (a reflection snapshot may be shown for
    // minutes without being redrawn), so they live as long as their engine object, not by last use.
    private readonly ConditionalWeakTable<RenderTexture, Target> _targets = new();
    private readonly ConditionalWeakTable<RenderTexture, Cube> _cubes = new();
    private readonly List<(WeakReference<RenderTexture> owner, Target target)> _targetList = new();
    private readonly List<(WeakReference<RenderTexture> owner, Cube cube)> _cubeList = new();
    public RlTexture white;
    /// <summary>
    /// Trilinear textures blend their two nearest mip levels; off, each pixel reads the nearest level
    /// alone, half the texel reads (a software rasteriser's lower quality levels take that).
    /// </summary>
    public bool blendMips = true;

    public GpuTextureCache()
    {
        var img = Raylib_cs.Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        white = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
    }

    public RlTexture Get(EngineTexture t, int frame)
    {
        if (!_textures.TryGetValue(t, out var e)) { e = new Entry(); _textures[t] = e; }
        e.lastUsed = frame;
        if (e.version != t.version || e.filter != t.filterMode || e.wrap != t.wrapMode) Upload(t, e, blendMips);
        else if (e.blendMips != blendMips && t.filterMode == FilterMode.Trilinear) SetFilter(t, e, blendMips);
        return e.tex;
    }

    private static void SetFilter(EngineTexture t, Entry e, bool blendMips)
    {
        // Bilinear on a texture with mip levels reads the nearest level.
        Raylib_cs.Raylib.SetTextureFilter(e.tex, t.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => blendMips ? TextureFilter.Trilinear : TextureFilter.Bilinear,
            _ => TextureFilter.Bilinear,
        });
        e.blendMips = blendMips;
    }

    /// <summary>A texture for a material slot: an engine picture, a render target's colour, or white.</summary>
    public RlTexture Resolve(object? slot, int frame) => slot switch
    {
        EngineTexture t => Get(t, frame),
        RenderTexture r when !r.isCubemap => GetTarget(r).Texture,
        _ => white,
    };

    public RenderTexture2D GetTarget(RenderTexture r)
    {
        if (!_targets.TryGetValue(r, out var e))
        {
            e = new Target { rt = Raylib_cs.Raylib.LoadRenderTexture(Math.Max(1, r.width), Math.Max(1, r.height)) };
            Raylib_cs.Raylib.SetTextureFilter(e.rt.Texture, TextureFilter.Bilinear);
            _targets.Add(r, e);
            _targetList.Add((new WeakReference<RenderTexture>(r), e));
        }
        return e.rt;
    }

    /// <summary>The cube map of a cube render texture (one mip level: raylib cannot make cube mipmaps).</summary>
    public Cube GetCube(RenderTexture r)
    {
        if (!_cubes.TryGetValue(r, out var c))
        {
            int size = Math.Clamp(Math.Max(r.width, r.height), 1, 4096);
            c = new Cube { size = size };
            c.texture = Rlgl.LoadTextureCubemap(null, size, PixelFormat.UncompressedR8G8B8A8, 1);
            c.depth = Rlgl.LoadTextureDepth(size, size, true);
            c.fbo = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(c.fbo, c.depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            Rlgl.FramebufferAttach(c.fbo, c.texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.CubemapPositiveX, 0);
            if (!Rlgl.FramebufferComplete(c.fbo)) Log.WarningOnce("cube-fbo", "A cube-map render target is incomplete; reflections stay black.");
            // Filtered both ways: a reflection magnified on a car's bonnet is smooth, not blocks of texels.
            Rlgl.CubemapParameters(c.texture, 0x2801 /* min filter */, 0x2601 /* linear */);
            Rlgl.CubemapParameters(c.texture, 0x2800 /* mag filter */, 0x2601 /* linear */);
            _cubes.Add(r, c);
            _cubeList.Add((new WeakReference<RenderTexture>(r), c));
        }
        return c;
    }

    /// <summary>A cube map that has been drawn into, for a material slot; null otherwise.</summary>
    public Cube? FindCube(object? slot)
    {
        if (slot is not RenderTexture { isCubemap: true } r || !_cubes.TryGetValue(r, out var c) || !c.drawn) return null;
        return c;
    }

    private static void Upload(EngineTexture t, Entry e, bool blendMips)
    {
        bool sameSize = e.tex.Id != 0 && e.tex.Width == t.width && e.tex.Height == t.height;
        bool mips = t.filterMode == FilterMode.Trilinear;
        fixed (Color32* p = t.pixels)
        {
            if (sameSize && (e.tex.Mipmaps > 1) == mips)
            {
                Raylib_cs.Raylib.UpdateTexture(e.tex, p);
            }
            else
            {
                if (e.tex.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.tex);
                var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
            }
        }
        if (mips) Raylib_cs.Raylib.GenTextureMipmaps(ref e.tex);
        SetFilter(t, e, blendMips);
        Raylib_cs.Raylib.SetTextureWrap(e.tex, t.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        e.version = t.version; e.filter = t.filterMode; e.wrap = t.wrapMode;
    }

    public void Trim(int frame, int unusedFrames)
    {
        foreach (var kv in _textures.Where(kv => frame - kv.Value.lastUsed > unusedFrames).ToList())
        {
            Raylib_cs.Raylib.UnloadTexture(kv.Value.tex);
            _textures.Remove(kv.Key);
        }
        for (int i = _targetList.Count - 1; i >= 0; i--)
            if (!_targetList[i].owner.TryGetTarget(out _)) { Raylib_cs.Raylib.UnloadRenderTexture(_targetList[i].target.rt); _targetList.RemoveAt(i); }
        for (int i = _cubeList.Count - 1; i >= 0; i--)
            if (!_cubeList[i].owner.TryGetTarget(out _)) { FreeCube(_cubeList[i].cube); _cubeList.RemoveAt(i); }
    }

    private static void FreeCube(Cube c)
    {
        Rlgl.UnloadFramebuffer(c.fbo); // also frees the attached depth buffer
        Rlgl.UnloadTexture(c.texture);
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) Raylib_cs.Raylib.UnloadTexture(e.tex);
        foreach (var (_, t) in _targetList) Raylib_cs.Raylib.UnloadRenderTexture(t.rt);
        foreach (var (_, c) in _cubeList) FreeCube(c);
        _textures.Clear(); _targetList.Clear(); _cubeList.Clear();
        _targets.Clear(); _cubes.Clear();
        Raylib_cs.Raylib.UnloadTexture(white);
    }
}
