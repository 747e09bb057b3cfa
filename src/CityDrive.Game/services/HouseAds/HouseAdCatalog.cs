/*
 * Holds the game's own adverts and paints their pictures in code. The catalogue hands the adverts
 * out in turn from a fixed array, with the turn counter kept in the shared service state. Each
 * advert carries a paint method that runs when its banner or card picture is first read; it draws
 * onto a new Painter, back to front, and the advert caches the finished texture. One paint method
 * serves both formats, so it derives its positions and sizes from the picture's width and height.
 * Painter turns each shape into single pixels, and a hash stands in for random numbers.
 */
using CityDrive.Engine;
using CityDrive.Game.State;

namespace CityDrive.Game.Services.HouseAds;

/// <summary>One house advert: a picture for each format and a headline in English and Russian.</summary>
public sealed class HouseAd
{
    /// <summary>
    /// Stores the paint method without calling it, so building the catalogue draws nothing.
    /// </summary>
    internal HouseAd(string id, string headlineEn, string headlineRu, Action<Painter> paint)
    {
        this.id = id; this.headlineEn = headlineEn; this.headlineRu = headlineRu; _paint = paint;
    }

    /// <summary>
    /// Goes unescaped into the impression JSON and into the texture name, so keep to plain
    /// characters, as in "night-city".
    /// </summary>
    public readonly string id;
    public readonly string headlineEn, headlineRu;
    private readonly Action<Painter> _paint;
    private Texture2D? _banner, _card;

    /// <summary>The headline in the game's language: the adverts are the game's own, so they speak as its menus do.</summary>
    public string headline => languages.lang == 1 ? headlineRu : headlineEn;

    /// <summary>The raw impression record the network reports.</summary>
    public string ImpressionJson(string adUnitId, string format) =>
        $"{{\"network\":\"house\",\"adUnitId\":\"{adUnitId}\",\"format\":\"{format}\",\"ad\":\"{id}\"}}";

    /// <summary>
    /// The banner is 8 to 1 and the card 16 to 9, so a change to a paint method has to be checked
    /// in both shapes.
    /// </summary>
    public Texture2D bannerPicture => _banner ??= Paint(800, 100, "banner");
    public Texture2D cardPicture => _card ??= Paint(640, 360, "card");

    private Texture2D Paint(int w, int h, string format)
    {
        var p = new Painter(w, h, $"house ad {id} {format}");
        _paint(p);
        // Drawing only changes the pixel array, so this comes after the last shape.
        p.texture.Apply();
        return p.texture;
    }
}

/// <summary>The adverts the house network serves: the game promoting itself.</summary>
public static class HouseAdCatalog
{
    /// <summary>
    /// The array order is the rotation order.
    /// </summary>
    public static readonly HouseAd[] ads =
    {
        new("night-city", "Drive the city by night", "Катайся по ночному городу", PaintNightCity),
        new("paint-shop", "Paint your car in two colours", "Покрась машину в два цвета", PaintPaintShop),
        new("controls", "Steer with keys, buttons or tilt", "Рули клавишами, кнопками или наклоном", PaintControls),
    };

    private static ref int _next => ref ServiceState.Current.next;

    /// <summary>The next advert in rotation.</summary>
    internal static HouseAd Next() => ads[_next++ % ads.Length];

    private static void PaintNightCity(Painter p)
    {
        int w = p.w, h = p.h;
        p.VerticalGradient(new Color(0.02f, 0.03f, 0.12f), new Color(0.16f, 0.10f, 0.30f));
        // The star count follows the area: 88 on the 800 × 100 banner and 256 on the 640 × 360
        // card. The factor 0.5 on y keeps them in the upper half.
        for (int i = 0; i < w * h / 900; i++)
        {
            int x = (int)(Painter.Hash(i, 1) * w), y = (int)(Painter.Hash(i, 2) * h * 0.5f);
            p.Rect(x, y, 1 + h / 200, 1 + h / 200, new Color(0.9f, 0.9f, 1f));
        }
        p.Circle(w * 0.82f, h * 0.22f, h * 0.1f, new Color(0.98f, 0.95f, 0.78f));
        int road = (int)(h * 0.84f);
        int bx = 0;
        // Buildings are laid side by side until one passes the right edge, where Rect clips it.
        // Their width is at least 0.12 of the height, which moves bx forward and ends the loop.
        // They come after the stars and moon so that they stand in front of them.
        for (int b = 0; bx < w; b++)
        {
            int bw = (int)(h * (0.12f + 0.18f * Painter.Hash(b, 3)));
            int top = (int)(h * (0.25f + 0.45f * Painter.Hash(b, 4)));
            // Two pixels less than the building's step leaves a strip of sky between neighbours.
            p.Rect(bx, top, bw - 2, road - top, new Color(0.05f, 0.06f, 0.11f));
            // Gives 4 at height 100 and 16 at height 360. The minimum also keeps the window loops'
            // step above zero; with a zero step they would not end.
            int cell = Math.Max(3, h / 22);
            // Steps of two cells leave a dark cell between windows, and the hash lights roughly 45
            // in 100 of them, the same ones on each run.
            for (int wy = top + cell; wy < road - cell; wy += cell * 2)
                for (int wx = bx + cell / 2; wx < bx + bw - cell; wx += cell * 2)
                    if (Painter.Hash(wx * 31 + b, wy) < 0.45f) p.Rect(wx, wy, cell, cell, new Color(1f, 0.85f, 0.35f));
            bx += bw;
        }
        p.Rect(0, road, w, h - road, new Color(0.10f, 0.10f, 0.12f));
        int dash = Math.Max(4, h / 10);
        for (int x = 0; x < w; x += dash * 2) p.Rect(x, road + (h - road) / 2, dash, Math.Max(1, h / 90), new Color(0.9f, 0.9f, 0.8f));
        // A car with its headlights on.
        float cx = w * 0.35f, cy = road - h * 0.02f, s = h * 0.09f;
        p.Rect((int)(cx - 2.2f * s), (int)(cy - 1.1f * s), (int)(4.4f * s), (int)(0.8f * s), new Color(0.75f, 0.1f, 0.1f));
        p.Rect((int)(cx - 1.2f * s), (int)(cy - 1.8f * s), (int)(2.2f * s), (int)(0.8f * s), new Color(0.55f, 0.08f, 0.08f));
        p.Circle(cx - 1.3f * s, cy - 0.3f * s, 0.45f * s, new Color(0.05f, 0.05f, 0.05f));
        p.Circle(cx + 1.3f * s, cy - 0.3f * s, 0.45f * s, new Color(0.05f, 0.05f, 0.05f));
        // The beam starts at the front edge of the body, cx + 2.2 s, and widens to the right. Its
        // alpha of 0.35 mixes it with what is already painted, so it must follow the scenery.
        p.Triangle(cx + 2.2f * s, cy - 0.9f * s, cx + 7f * s, cy - 1.6f * s, cx + 7f * s, cy, new Color(1f, 1f, 0.7f, 0.35f));
    }

    private static void PaintPaintShop(Painter p)
    {
        int w = p.w, h = p.h;
        p.VerticalGradient(new Color(0.22f, 0.23f, 0.26f), new Color(0.10f, 0.10f, 0.12f));
        int floor = (int)(h * 0.8f);
        p.Rect(0, floor, w, h - floor, new Color(0.16f, 0.16f, 0.18f));
        // The palette: a strip of hues along the top.
        int n = 12, sw = Math.Max(4, (int)(w * 0.5f / n)), sh = (int)(h * 0.12f);
        // i / n stops at 11/12 because hue 1 is the same red as hue 0 and would appear twice.
        for (int i = 0; i < n; i++) p.Rect((int)(w * 0.45f) + i * sw, (int)(h * 0.08f), sw - 2, sh, Painter.Hue(i / (float)n));
        // A car in two colours: body and roof.
        float cx = w * 0.3f, cy = floor, s = h * 0.14f;
        var body = new Color(0.1f, 0.45f, 0.95f);
        var roof = new Color(1f, 0.75f, 0.1f);
        p.Rect((int)(cx - 2.4f * s), (int)(cy - 1.5f * s), (int)(4.8f * s), (int)(1.0f * s), body);
        // The sloping ends reach 0.05 s into the roof rectangle, so rounding to whole pixels opens
        // no seam.
        p.Triangle(cx - 1.4f * s, cy - 1.5f * s, cx - 0.75f * s, cy - 2.4f * s, cx - 0.75f * s, cy - 1.5f * s, roof);
        p.Rect((int)(cx - 0.8f * s), (int)(cy - 2.4f * s), (int)(1.8f * s), (int)(0.9f * s), roof);
        p.Triangle(cx + 0.95f * s, cy - 2.4f * s, cx + 1.6f * s, cy - 1.5f * s, cx + 0.95f * s, cy - 1.5f * s, roof);
        p.Circle(cx - 1.5f * s, cy - 0.5f * s, 0.5f * s, new Color(0.05f, 0.05f, 0.05f));
        p.Circle(cx + 1.5f * s, cy - 0.5f * s, 0.5f * s, new Color(0.05f, 0.05f, 0.05f));
        // Two paint pots with the chosen colours.
        p.Rect((int)(w * 0.62f), (int)(floor - h * 0.28f), (int)(h * 0.2f), (int)(h * 0.28f), body);
        p.Rect((int)(w * 0.62f + h * 0.3f), (int)(floor - h * 0.28f), (int)(h * 0.2f), (int)(h * 0.28f), roof);
    }

    private static void PaintControls(Painter p)
    {
        int w = p.w, h = p.h;
        p.VerticalGradient(new Color(0.05f, 0.12f, 0.22f), new Color(0.02f, 0.05f, 0.10f));
        // 800 > 400 holds for the banner; 640 > 1440 does not for the card.
        bool wide = w > 4 * h; // the banner: keep the right-hand side free for the headline
        float k = h * 0.16f, ox = w * (wide ? 0.1f : 0.22f), oy = h * 0.62f;
        var keyColour = new Color(0.85f, 0.87f, 0.9f);
        var arrow = new Color(0.15f, 0.2f, 0.3f);
        // Offsets are in key widths from the down key, y pointing down; 1.1 leaves a gap of a
        // tenth of a key. The third value picks the arrow: 0 up, 1 left, 2 down, 3 right.
        foreach (var (dx, dy, dir) in new[] { (0f, -1.1f, 0), (-1.1f, 0f, 1), (0f, 0f, 2), (1.1f, 0f, 3) })
        {
            float x = ox + dx * k, y = oy + dy * k;
            p.Rect((int)(x - k / 2), (int)(y - k / 2), (int)k, (int)k, keyColour);
            float a = k * 0.28f;
            switch (dir)
            {
                case 0: p.Triangle(x, y - a, x - a, y + a, x + a, y + a, arrow); break;
                case 1: p.Triangle(x - a, y, x + a, y - a, x + a, y + a, arrow); break;
                case 2: p.Triangle(x, y + a, x - a, y - a, x + a, y - a, arrow); break;
                default: p.Triangle(x + a, y, x - a, y - a, x - a, y + a, arrow); break;
            }
        }
        // A steering wheel.
        float wx = w * (wide ? 0.3f : 0.72f), wy = h * 0.5f, r = h * 0.3f;
        p.Circle(wx, wy, r, new Color(0.2f, 0.2f, 0.22f));
        // A smaller dark disc over the first leaves a rim of 0.22 r. The spokes and hub must
        // follow, or it would cover them.
        p.Circle(wx, wy, r * 0.78f, new Color(0.04f, 0.09f, 0.17f));
        p.Rect((int)(wx - r * 0.8f), (int)(wy - r * 0.08f), (int)(r * 1.6f), (int)(r * 0.16f), new Color(0.2f, 0.2f, 0.22f));
        p.Rect((int)(wx - r * 0.08f), (int)wy, (int)(r * 0.16f), (int)(r * 0.8f), new Color(0.2f, 0.2f, 0.22f));
        p.Circle(wx, wy, r * 0.2f, new Color(0.75f, 0.1f, 0.1f));
    }
}

/// <summary>Draws shapes into a texture in picture coordinates (y down); colours with alpha blend over what is there.</summary>
public sealed class Painter
{
    public Painter(int w, int h, string name)
    {
        this.w = w; this.h = h;
        texture = new Texture2D(w, h, name) { wrapMode = TextureWrapMode.Clamp };
    }

    public readonly int w, h;
    public readonly Texture2D texture;

    public void Set(int x, int y, Color c)
    {
        // A negative coordinate cast to uint becomes very large, so one comparison per axis
        // rejects both sides. The shapes below may therefore run past the edges.
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
        // Rows are stored bottom first, so y is flipped: on an 800 × 100 picture the top-left
        // pixel has index 99 × 800 = 79200.
        int i = (h - 1 - y) * w + x;
        // The target colour is made opaque and alpha serves only as the mixing weight, so painting
        // over an opaque pixel leaves it opaque.
        if (c.a < 1f) c = Color.Lerp(texture.pixels[i], new Color(c.r, c.g, c.b, 1f), c.a);
        texture.pixels[i] = c;
    }

    public void VerticalGradient(Color top, Color bottom)
    {
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes the last row exactly the bottom colour; the minimum of 1
            // avoids dividing by zero at height 1.
            var c = Color.Lerp(top, bottom, y / (float)Math.Max(1, h - 1));
            for (int x = 0; x < w; x++) Set(x, y, c);
        }
    }

    public void Rect(int x0, int y0, int rw, int rh, Color c)
    {
        // The right and bottom bounds are exclusive, and a zero or negative size draws nothing.
        for (int y = Math.Max(0, y0); y < Math.Min(h, y0 + rh); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(w, x0 + rw); x++) Set(x, y, c);
    }

    public void Circle(float cx, float cy, float r, Color c)
    {
        for (int y = (int)(cy - r); y <= (int)(cy + r); y++)
            for (int x = (int)(cx - r); x <= (int)(cx + r); x++)
            {
                // Measured from the pixel's centre, hence the added half.
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy <= r * r) Set(x, y, c);
            }
    }

    public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color c)
    {
        int x0 = (int)MathF.Min(ax, MathF.Min(bx, cx)), x1 = (int)MathF.Max(ax, MathF.Max(bx, cx));
        int y0 = (int)MathF.Min(ay, MathF.Min(by, cy)), y1 = (int)MathF.Max(ay, MathF.Max(by, cy));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Each value tells by its sign on which side of one edge the pixel centre lies.
                // Mixed signs mean outside; equal signs mean inside, whichever way round the
                // corners are given. Zero lies on an edge and counts as inside.
                float d1 = (px - bx) * (ay - by) - (ax - bx) * (py - by);
                float d2 = (px - cx) * (by - cy) - (bx - cx) * (py - cy);
                float d3 = (px - ax) * (cy - ay) - (cx - ax) * (py - ay);
                bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
                if (!(neg && pos)) Set(x, y, c);
            }
    }

    /// <summary>A repeatable number in [0, 1) from two integers (the pictures look the same on every run).</summary>
    public static float Hash(int a, int b)
    {
        // The mixing relies on uint multiplication wrapping on overflow.
        uint x = (uint)a * 0x9E3779B1u ^ (uint)b * 0x85EBCA77u;
        x ^= x >> 15; x *= 0x2C1B3C6Du; x ^= x >> 12; x *= 0x297A2D39u; x ^= x >> 15;
        // Keeps 24 bits, which a float holds exactly, so the largest result, 16777215 / 16777216,
        // stays below 1.
        return (x & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>A saturated colour of this hue (0..1).</summary>
    public static Color Hue(float t)
    {
        // Each channel is a clamped ramp over the hue circle: t = 0 gives (1, 0, 0), t = 1/3 green
        // and t = 0.5 gives (0, 1, 1).
        float r = Math.Clamp(MathF.Abs(t * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(t * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(t * 6f - 4f), 0f, 1f);
        return new Color(r, g, b);
    }
}
