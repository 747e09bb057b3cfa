using Raylib_cs;
using EngineTexture = CityDrive.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace CityDrive.Engine.Raylib;

/// <summary>Uploads engine textures when their version changes, keeps render targets, frees what is no longer used.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private sealed class Entry { public RlTexture tex; public int version = -1; public int lastUsed; public FilterMode filter; public TextureWrapMode wrap; }
    private sealed class Target { public RenderTexture2D rt; public int lastUsed; }

    private readonly Dictionary<EngineTexture, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, Target> _targets = new(ReferenceEqualityComparer.Instance);
    public RlTexture white;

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
        if (e.version != t.version || e.filter != t.filterMode || e.wrap != t.wrapMode) Upload(t, e);
        return e.tex;
    }

    /// <summary>A texture for a material slot: an engine picture, a render target's colour, or white.</summary>
    public RlTexture Resolve(object? slot, int frame) => slot switch
    {
        EngineTexture t => Get(t, frame),
        RenderTexture r when !r.isCubemap => GetTarget(r, frame).Texture,
        _ => white,
    };

    public RenderTexture2D GetTarget(RenderTexture r, int frame)
    {
        if (!_targets.TryGetValue(r, out var e))
        {
            e = new Target { rt = Raylib_cs.Raylib.LoadRenderTexture(Math.Max(1, r.width), Math.Max(1, r.height)) };
            Raylib_cs.Raylib.SetTextureFilter(e.rt.Texture, TextureFilter.Bilinear);
            _targets[r] = e;
        }
        e.lastUsed = frame;
        return e.rt;
    }

    private static void Upload(EngineTexture t, Entry e)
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
        Raylib_cs.Raylib.SetTextureFilter(e.tex, t.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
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
        foreach (var kv in _targets.Where(kv => frame - kv.Value.lastUsed > unusedFrames).ToList())
        {
            Raylib_cs.Raylib.UnloadRenderTexture(kv.Value.rt);
            _targets.Remove(kv.Key);
        }
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) Raylib_cs.Raylib.UnloadTexture(e.tex);
        foreach (var e in _targets.Values) Raylib_cs.Raylib.UnloadRenderTexture(e.rt);
        _textures.Clear(); _targets.Clear();
        Raylib_cs.Raylib.UnloadTexture(white);
    }
}
