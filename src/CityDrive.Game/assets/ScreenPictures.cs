/*
 * Paints the full-screen pictures and the flags pixel by pixel on a Canvas, whose rows count down
 * from the top. A property that finds its slot in the asset cache empty calls the matching painter
 * and stores the result there. Splash and Loading paint from back to front: sky gradient, Skyline,
 * Road, a darkened panel, then the text, so reordering these calls would hide or dim something.
 * The flags are computed from their geometry and framed last. Nothing depends on a random
 * generator, so repeated drawings come out the same.
 */
using CityDrive.Engine;

namespace CityDrive.Game.Assets;

/// <summary>
/// The splash and loading pictures in English and Russian and the two language flags, drawn once on
/// first use and shared afterwards. The backend uploads them like any other texture.
/// </summary>
public static class ScreenPictures
{
    public const int Width = 960, Height = 540;
    /// <summary>
    /// Row where the sky ends and the road begins; the buildings stand on it, and the road has the
    /// remaining 168 rows.
    /// </summary>
    private const int Horizon = 372;

    /// <summary>
    /// These are references into the current asset cache, so the ??= in the properties writes to
    /// the cache itself. If a cache with empty slots becomes current, the pictures are drawn again.
    /// </summary>
    private static ref Texture2D? _splashEn => ref AssetCache.Current.splashEn;
    private static ref Texture2D? _splashRu => ref AssetCache.Current.splashRu;
    private static ref Texture2D? _loadEn => ref AssetCache.Current.loadEn;
    private static ref Texture2D? _loadRu => ref AssetCache.Current.loadRu;
    private static ref Texture2D? _flagUk => ref AssetCache.Current.flagUk;
    private static ref Texture2D? _flagRu => ref AssetCache.Current.flagRu;

    public const string Title = "CITY DRIVE";
    public const string LoadingEn = "LOADING...";
    public const string LoadingRu = "ЗАГРУЗКА...";

    public static Texture2D SplashEnglish => _splashEn ??= Splash(LoadingEn, "splash_en");
    public static Texture2D SplashRussian => _splashRu ??= Splash(LoadingRu, "splash_ru");
    public static Texture2D LoadingEnglish => _loadEn ??= Loading(LoadingEn, "loading_en");
    public static Texture2D LoadingRussian => _loadRu ??= Loading(LoadingRu, "loading_ru");
    public static Texture2D FlagUk => _flagUk ??= UnionFlag();
    public static Texture2D FlagRussia => _flagRu ??= RussianFlag();

    // ---- splash: a city skyline at dusk over a road, with the title ----

    private static Texture2D Splash(string subtitle, string name)
    {
        var c = new Canvas(Width, Height, name);
        c.VerticalGradient(0, Horizon, new Color(0.04f, 0.05f, 0.16f), new Color(0.78f, 0.36f, 0.30f));
        Skyline(c, new Color32(18, 16, 30), new Color32(255, 214, 120));
        Road(c, new Color(0.16f, 0.16f, 0.18f), new Color(0.08f, 0.08f, 0.09f));
        var shadow = new Color32(10, 8, 20);
        // The panel has to come before the subtitle, which is then drawn over it at full
        // brightness.
        c.Darken(Width / 2 - 230, 212, 460, 64, 0.35f);
        c.TextCentered(Title, Width / 2, 96, 12, new Color32(255, 236, 170), shadow);
        c.Fill(Width / 2 - 330, 196, 660, 6, new Color32(230, 80, 60));
        c.TextCentered(subtitle, Width / 2, 226, 5, new Color32(240, 240, 245), shadow);
        return c.Done();
    }

    // ---- loading: a night road with the word big in the middle ----

    private static Texture2D Loading(string word, string name)
    {
        var c = new Canvas(Width, Height, name);
        c.VerticalGradient(0, Horizon, new Color(0.01f, 0.01f, 0.03f), new Color(0.10f, 0.12f, 0.22f));
        Skyline(c, new Color32(6, 6, 12), new Color32(200, 190, 120));
        Road(c, new Color(0.10f, 0.10f, 0.12f), new Color(0.04f, 0.04f, 0.05f));
        var shadow = new Color32(0, 0, 0);
        // The panel covers rows 126 to 285, behind both the word and the stripes.
        c.Darken(Width / 2 - 360, 126, 720, 160, 0.25f);
        c.TextCentered(Title, Width / 2, 40, 5, new Color32(200, 200, 210), shadow);
        c.TextCentered(word, Width / 2, 150, 11, new Color32(255, 208, 64), shadow);
        // A row of hazard stripes under the word.
        for (int x = Width / 2 - 320; x < Width / 2 + 320; x += 40)
            c.Fill(x, 250, 24, 12, new Color32(255, 208, 64));
        return c.Done();
    }

    /// <summary>
    /// Both pictures get the same buildings and lit windows, because the numbering starts at 0 each
    /// time and only the colours differ.
    /// </summary>
    private static void Skyline(Canvas c, Color32 building, Color32 window)
    {
        int x = 0, i = 0;
        while (x < Width)
        {
            // A building takes 34 to 93 columns, the last 4 left as a gap, and rises 50 to 239
            // rows above the horizon. Hash(0) is 0, so the first one is 30 wide and 50 high. The
            // last may cross the right edge.
            uint h = Hash(i++);
            int w = 34 + (int)(h % 60);
            int top = Horizon - 50 - (int)((h >> 8) % 190);
            c.Fill(x, top, w - 4, Horizon - top, building);
            for (int wy = top + 10; wy < Horizon - 12; wy += 16)
                for (int wx = x + 6; wx < x + w - 12; wx += 12)
                    if (Hash(wx * 7919 + wy) % 5 < 2) c.Fill(wx, wy, 5, 7, window);
            x += w;
        }
    }

    /// <summary>A straight road running to the horizon: asphalt, white edges and a dashed centre line.</summary>
    private static void Road(Canvas c, Color asphalt, Color ground)
    {
        int mid = Width / 2;
        for (int y = Horizon; y < Height; y++)
        {
            // Depth from 0 at the horizon to almost 1 at the bottom row. The half width grows with
            // it from 18 to about 475, which leaves a sliver of ground on each side.
            float t = (y - Horizon) / (float)(Height - Horizon);
            float half = 18f + t * 460f;
            var road = Color.Lerp(asphalt * 0.7f, asphalt, t); road.a = 1f;
            var side = Color.Lerp(ground * 0.6f, ground, t); side.a = 1f;
            float edge = 1f + t * 8f, dash = 1f + t * 5f;
            // Dashes lengthen towards the viewer because the quotient falls ever more slowly: 75
            // at the horizon (odd, no dash), 10 halfway down (even, dash), 5 at the bottom.
            bool dashOn = ((int)(6f / (t + 0.08f))) % 2 == 0;
            for (int x = 0; x < Width; x++)
            {
                float d = MathF.Abs(x - mid);
                // The first match wins: ground, then the white edge, then the dash, with plain
                // asphalt left over.
                Color32 px = d >= half ? side
                    : d >= half - edge ? new Color32(230, 230, 230)
                    : d < dash && dashOn ? new Color32(240, 200, 60)
                    : road;
                c.Set(x, y, px);
            }
        }
    }

    private static uint Hash(int i)
    {
        // The multiplications wrap at 32 bits by design, and the shifts carry high bits down into
        // the low ones, so neighbouring inputs give unrelated remainders.
        uint x = (uint)i * 2654435761u;
        x ^= x >> 15; x *= 2246822519u; x ^= x >> 13; x *= 3266489917u; x ^= x >> 16;
        return x;
    }

    // ---- flags, 5:3 like the rectangles they are drawn into ----

    private const int FlagW = 200, FlagH = 120;

    private static Texture2D RussianFlag()
    {
        var c = new Canvas(FlagW, FlagH, "flag_ru");
        c.Fill(0, 0, FlagW, FlagH / 3, new Color32(255, 255, 255));
        c.Fill(0, FlagH / 3, FlagW, FlagH / 3, new Color32(0, 57, 166));
        // The last stripe takes whatever rows remain, so a height that three does not divide would
        // still be filled.
        c.Fill(0, 2 * FlagH / 3, FlagW, FlagH - 2 * FlagH / 3, new Color32(213, 43, 30));
        Border(c);
        return c.Done();
    }

    /// <summary>The Union Flag, drawn in its 60 × 30 construction units and sampled 3 × 3 per pixel.</summary>
    private static Texture2D UnionFlag()
    {
        var c = new Canvas(FlagW, FlagH, "flag_uk");
        Color blue = new Color32(1, 33, 105), red = new Color32(200, 16, 46), white = Color.white;
        const int S = 3;
        for (int py = 0; py < FlagH; py++)
            for (int px = 0; px < FlagW; px++)
            {
                float r = 0, g = 0, b = 0;
                for (int sy = 0; sy < S; sy++)
                    for (int sx = 0; sx < S; sx++)
                    {
                        // Samples sit at 1/6, 1/2 and 5/6 of the pixel. One pixel is 0.3 units
                        // across but 0.25 down, which fits the 2:1 design into the 5:3 picture.
                        float fx = (px + (sx + 0.5f) / S) * 60f / FlagW, fy = (py + (sy + 0.5f) / S) * 30f / FlagH;
                        var col = UnionAt(fx, fy, blue, red, white);
                        r += col.r; g += col.g; b += col.b;
                    }
                // The mean of the nine samples smooths the diagonals.
                c.Set(px, py, new Color(r / (S * S), g / (S * S), b / (S * S)));
            }
        Border(c);
        return c.Done();
    }

    /// <summary>
    /// The tests run from the topmost layer down and the first hit decides, so their order is the
    /// stacking order.
    /// </summary>
    private static Color UnionAt(float x, float y, Color blue, Color red, Color white)
    {
        // St George's cross over everything, with its white edging.
        float dx = MathF.Abs(x - 30f), dy = MathF.Abs(y - 15f);
        if (dx < 3f || dy < 3f) return red;
        if (dx < 5f || dy < 5f) return white;
        // The saltires: distance to each diagonal (positive below it), the red counterchanged by quarter.
        float dA = (2f * y - x) / MathF.Sqrt(5f);
        float dB = (2f * y + x - 60f) / MathF.Sqrt(5f);
        bool left = x < 30f, top = y < 15f;
        // Each arm's red lies on one side of its diagonal only and swaps sides across the centre.
        // At (10, 7) dA is about 1.8, so it is red; at (10, 3) it is about -1.8, which falls
        // through to white.
        if (left && top && dA > 0f && dA < 2f) return red;
        if (!left && !top && dA < 0f && dA > -2f) return red;
        if (!left && top && dB < 0f && dB > -2f) return red;
        if (left && !top && dB > 0f && dB < 2f) return red;
        if (MathF.Abs(dA) < 3f || MathF.Abs(dB) < 3f) return white;
        return blue;
    }

    /// <summary>
    /// Overwrites the outer two pixels on each side, so it must follow the rest of the drawing.
    /// </summary>
    private static void Border(Canvas c)
    {
        var edge = new Color32(30, 30, 30);
        c.Fill(0, 0, c.width, 2, edge); c.Fill(0, c.height - 2, c.width, 2, edge);
        c.Fill(0, 0, 2, c.height, edge); c.Fill(c.width - 2, 0, 2, c.height, edge);
    }
}
