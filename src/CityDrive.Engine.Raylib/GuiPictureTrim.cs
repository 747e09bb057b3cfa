using System.Runtime.CompilerServices;
using EngineTexture = CityDrive.Engine.Texture2D;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// The parts of a GUI picture worth drawing: horizontal bands cut down to the columns that hold visible texels.
/// A transparent texel blends to nothing, so leaving out the pixels that sample only such texels keeps the picture
/// as it was and spares the software rasteriser their fill (a round dial leaves its corners, a needle most of its square).
/// </summary>
internal sealed class GuiPictureTrim
{
    /// <summary>A piece of the picture in texel units, rows counted from the top.</summary>
    public readonly record struct Band(int x, int y, int w, int h);

    private sealed class Entry { public int version = -1; public FilterMode filter; public TextureWrapMode wrap; public Band[] bands = []; }

    /// <summary>At most this many bands: enough to follow a disc's outline, few enough to cost nothing to draw.</summary>
    public const int MaxBands = 16;

    private readonly ConditionalWeakTable<EngineTexture, Entry> _cache = new();

    // Scratch space for cutting: a picture painted anew every frame (the minimap) is cut every frame, without garbage.
    private readonly List<Band> _bands = new();
    private int[] _first = [], _last = [];

    public Band[] Get(EngineTexture t)
    {
        var e = _cache.GetOrCreateValue(t);
        if (e.version != t.version || e.filter != t.filterMode || e.wrap != t.wrapMode)
        {
            e.bands = Cut(t, e.bands);
            e.version = t.version; e.filter = t.filterMode; e.wrap = t.wrapMode;
        }
        return e.bands;
    }

    /// <summary>
    /// Bilinear filtering reads the two texels around a sample, so a pixel whose sample lies more than half a texel
    /// outside the visible texels reads only transparent ones: each band keeps one texel of margin on every side.
    /// Mipmapped pictures reach further and repeating ones wrap around the edge; those that wrap visible texels stay whole.
    /// The bands go into <paramref name="reuse"/> when they are as many as it holds.
    /// </summary>
    private Band[] Cut(EngineTexture t, Band[] reuse)
    {
        int w = t.width, h = t.height;
        _bands.Clear();
        if (t.filterMode == FilterMode.Trilinear) return Whole(w, h, reuse);
        VisibleColumns(t);
        var (first, last) = (_first, _last);
        if (t.wrapMode == TextureWrapMode.Repeat && TouchesEdge(first, last, w, h)) return Whole(w, h, reuse);

        int rows = Math.Max(1, (h + MaxBands - 1) / MaxBands);
        var bands = _bands;
        for (int y0 = 0; y0 < h; y0 += rows)
        {
            int y1 = Math.Min(h, y0 + rows), a = int.MaxValue, b = -1;
            for (int r = Math.Max(0, y0 - 1); r <= Math.Min(h - 1, y1); r++)
                if (last[r] >= 0) { a = Math.Min(a, first[r]); b = Math.Max(b, last[r]); }
            if (b < 0) continue;
            int x0 = Math.Max(0, a - 1), x1 = Math.Min(w, b + 2);
            // Neighbouring bands of the same width are drawn as one.
            if (bands.Count > 0 && bands[^1] is var p && p.y + p.h == y0 && p.x == x0 && p.w == x1 - x0) bands[^1] = p with { h = p.h + y1 - y0 };
            else bands.Add(new Band(x0, y0, x1 - x0, y1 - y0));
        }
        return Copy(bands, reuse);
    }

    private Band[] Whole(int w, int h, Band[] reuse)
    {
        _bands.Add(new Band(0, 0, w, h));
        return Copy(_bands, reuse);
    }

    private static Band[] Copy(List<Band> bands, Band[] reuse)
    {
        var to = reuse.Length == bands.Count ? reuse : new Band[bands.Count];
        bands.CopyTo(to);
        return to;
    }

    /// <summary>Per row from the top, the first and last column with a visible texel (-1 for none), into the scratch rows.</summary>
    private void VisibleColumns(EngineTexture t)
    {
        int w = t.width, h = t.height;
        if (_first.Length < h) { _first = new int[h]; _last = new int[h]; }
        for (int r = 0; r < h; r++)
        {
            // Engine rows run bottom up.
            int row = (h - 1 - r) * w;
            int a = -1, b = -1;
            for (int x = 0; x < w; x++)
                if (t.pixels[row + x].a != 0) { if (a < 0) a = x; b = x; }
            _first[r] = a; _last[r] = b;
        }
    }

    private static bool TouchesEdge(int[] first, int[] last, int w, int h)
    {
        if (last[0] >= 0 || last[h - 1] >= 0) return true;
        for (int r = 0; r < h; r++) if (first[r] == 0 || last[r] == w - 1) return true;
        return false;
    }
}
