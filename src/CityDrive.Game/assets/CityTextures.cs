using CityDrive.Engine;

namespace CityDrive.Game.Assets;

/// <summary>
/// The city's pictures, drawn once per process: asphalt grain, paving slabs, grass, a facade cell with
/// one window per storey and bay, and a shop front. The facade's window lies where
/// <see cref="WindowU0"/>..<see cref="WindowV1"/> say, so lit-window quads can be laid over it.
/// </summary>
public static class CityTextures
{
    /// <summary>The window inside one facade cell (3 m bay by 3 m storey), in cell coordinates.</summary>
    public const float WindowU0 = 0.22f, WindowU1 = 0.78f, WindowV0 = 0.3f, WindowV1 = 0.82f;

    private static ref Texture2D? _asphalt => ref AssetCache.Current.asphalt;
    private static ref Texture2D? _paving => ref AssetCache.Current.paving;
    private static ref Texture2D? _grass => ref AssetCache.Current.grass;
    private static ref Texture2D? _facade => ref AssetCache.Current.facade;
    private static ref Texture2D? _shop => ref AssetCache.Current.shop;
    private static ref Texture2D? _dirt => ref AssetCache.Current.dirt;
    private static ref Texture2D? _grain => ref AssetCache.Current.grain;
    private static ref Texture2D? _signs => ref AssetCache.Current.signs;

    public static Texture2D Asphalt => _asphalt ??= Noise("asphalt", 128, 5u, 0.36f, 0.10f, (0.34f, 0.34f, 0.36f));
    public static Texture2D Grass => _grass ??= Noise("grass", 64, 7u, 0.55f, 0.22f, (0.36f, 0.62f, 0.26f));
    public static Texture2D Dirt => _dirt ??= Noise("dirt", 64, 11u, 0.55f, 0.25f, (0.62f, 0.5f, 0.36f));
    /// <summary>Neutral grain for surfaces coloured per vertex (the outskirts' ground layers).</summary>
    public static Texture2D Grain => _grain ??= Noise("grain", 64, 19u, 0.8f, 0.12f, (1f, 1f, 1f));
    public static Texture2D Paving => _paving ??= MakePaving();
    public static Texture2D Facade => _facade ??= MakeFacade();
    public static Texture2D ShopFront => _shop ??= MakeShop();

    /// <summary>The words on the shop signs, one per row of <see cref="Signs"/>, top row first.</summary>
    public static readonly string[] SignWords =
    {
        "SHOP", "CAFE", "BAR", "PIZZA", "BOOKS", "MARKET", "BAKERY", "BANK",
        "МАГАЗИН", "КАФЕ", "АПТЕКА", "ХЛЕБ", "ЦВЕТЫ", "ПРОДУКТЫ", "HOTEL", "SALON",
    };
    public const int SignRowHeight = 16;

    /// <summary>Dark letters on a light panel, one word per row; the sign's vertex colour tints the panel.</summary>
    public static Texture2D Signs => _signs ??= MakeSigns();

    private static Texture2D MakeSigns()
    {
        var c = new Canvas(128, SignWords.Length * SignRowHeight, "shop signs");
        c.Fill(0, 0, c.width, c.height, new Color32(235, 235, 235, 255));
        for (int k = 0; k < SignWords.Length; k++)
        {
            var word = SignWords[k];
            int cell = PixelFont.Measure(word, 2) <= c.width - 8 ? 2 : 1;
            int x = (c.width - PixelFont.Measure(word, cell)) / 2, y = k * SignRowHeight + (SignRowHeight - PixelFont.GlyphHeight * cell) / 2;
            PixelFont.Draw(c, word, x, y, cell, new Color32(28, 24, 22, 255));
        }
        var t = c.Done();
        t.wrapMode = TextureWrapMode.Clamp;
        return t;
    }

    /// <summary>A square picture painted pixel by pixel from cell coordinates (0..1, centres of pixels) and a fixed-seed noise.</summary>
    private static Texture2D Paint(string name, int size, uint seed, Func<float, float, Func<float>, Color> pixel)
    {
        var t = new Texture2D(size, size, name) { filterMode = FilterMode.Trilinear };
        var n = new SynthNoise(seed);
        float Noise() => (float)n.NextDouble();
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, pixel((x + 0.5f) / size, (y + 0.5f) / size, Noise));
        t.Apply();
        return t;
    }

    /// <summary>Grain around a base colour: brightness base ± spread, plus a few darker flecks.</summary>
    private static Texture2D Noise(string name, int size, uint seed, float bright, float spread, (float r, float g, float b) tint) =>
        Paint(name, size, seed, (_, _, noise) =>
        {
            float v = bright + (noise() - 0.5f) * 2f * spread;
            if (noise() < 0.04f) v *= 0.7f;
            v /= bright;
            return new Color(Mathf.Clamp01(tint.r * v), Mathf.Clamp01(tint.g * v), Mathf.Clamp01(tint.b * v));
        });

    /// <summary>Square slabs of 1 m (the texture covers 2 m) with dark joints.</summary>
    private static Texture2D MakePaving() => Paint("paving", 64, 3u, (u, v, noise) =>
    {
        bool joint = u % 0.5f < 1f / 32f || v % 0.5f < 1f / 32f;
        float g = joint ? 0.45f : 0.72f + (noise() - 0.5f) * 0.08f;
        return new Color(g, g * 0.98f, g * 0.94f);
    });

    /// <summary>One facade cell: plain wall (tinted by the building's colour), a dark glass window with a frame and a sill.</summary>
    private static Texture2D MakeFacade() => Paint("facade", 64, 13u, (u, v, noise) =>
    {
        bool inWin = u > WindowU0 && u < WindowU1 && v > WindowV0 && v < WindowV1;
        bool frame = u > WindowU0 - 0.03f && u < WindowU1 + 0.03f && v > WindowV0 - 0.03f && v < WindowV1 + 0.03f;
        bool sill = frame && v < WindowV0 && v > WindowV0 - 0.06f;
        if (inWin)
        {
            // Glass: dark blue-grey with a lighter sky reflection toward the top and a mullion in the middle.
            float g = 0.16f + 0.14f * (v - WindowV0) / (WindowV1 - WindowV0);
            return MathF.Abs(u - 0.5f) < 0.015f ? new Color(0.5f, 0.5f, 0.5f) : new Color(g, g * 1.08f, g * 1.25f);
        }
        if (sill) return new Color(0.75f, 0.75f, 0.75f);
        if (frame) return new Color(0.55f, 0.55f, 0.55f);
        float w = 0.9f + (noise() - 0.5f) * 0.06f;
        return new Color(w, w, w);
    });

    /// <summary>A shop front bay: wide glass with goods behind it, a door frame and a stone base.</summary>
    private static Texture2D MakeShop() => Paint("shop front", 64, 17u, (u, v, noise) =>
    {
        if (v < 0.1f) return new Color(0.35f, 0.33f, 0.32f);
        if (u < 0.06f || u > 0.94f || v > 0.86f) return new Color(0.22f, 0.22f, 0.24f);
        // Glass with shelves of goods glimpsed behind it.
        bool shelf = (int)(v * 10f) % 3 == 0;
        float g = shelf ? 0.45f + noise() * 0.3f : 0.2f;
        return new Color(g * 1.05f, g, g * 0.85f);
    });
}
