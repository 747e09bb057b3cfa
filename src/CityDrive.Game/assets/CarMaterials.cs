using CityDrive.Engine;

namespace CityDrive.Game.Assets;

/// <summary>
/// The materials the cars share. <see cref="mat1"/> and <see cref="mat2"/> are the two paint materials:
/// every car is painted with them, and the paint shop colours them for the car on show.
/// </summary>
public static class CarMaterials
{
    private static ref Material? _mat1 => ref AssetCache.Current.mat1;
    private static ref Material? _mat2 => ref AssetCache.Current.mat2;
    private static Dictionary<string, Material> Cache => AssetCache.Current.Cache;

    /// <summary>First paint colour (the body).</summary>
    public static Material mat1 => _mat1 ??= Paint("paint1", CarCatalog.All[5].paint1);
    /// <summary>Second paint colour (roof, mirrors, bumpers' inserts).</summary>
    public static Material mat2 => _mat2 ??= Paint("paint2", CarCatalog.All[5].paint2);

    /// <summary>A paint with a reflection slot ("_Cube"), which the city car's reflection fills.</summary>
    private static Material Paint(string name, Color c)
    {
        var m = new Material(name) { color = c };
        m.SetTexture("_Cube", null);
        return m;
    }

    /// <summary>The two paint materials of a car (all cars share the same pair).</summary>
    public static (Material mat1, Material mat2) Paint(int car) => (mat1, mat2);

    public static Material Glass => Get("carGlass", "Transparent", new Color(0.08f, 0.1f, 0.13f, 0.85f));
    public static Material Tyre => Get("tyre", "Standard", new Color(0.06f, 0.06f, 0.06f));
    public static Material Rim => Get("rim", "Standard", new Color(0.72f, 0.73f, 0.76f));
    public static Material Disc => Get("brakeDisc", "Standard", new Color(0.4f, 0.4f, 0.42f));
    public static Material Caliper => Get("caliper", "Standard", new Color(0.7f, 0.1f, 0.08f));
    public static Material Plastic => Get("trimBlack", "Standard", new Color(0.09f, 0.09f, 0.1f));
    public static Material Chrome => Get("chrome", "Standard", new Color(0.85f, 0.86f, 0.88f));
    public static Material HeadLens => Get("headLens", "Standard", new Color(0.75f, 0.77f, 0.8f));
    public static Material TailLens => Get("tailLens", "Standard", new Color(0.35f, 0.04f, 0.04f));
    public static Material AmberLens => Get("amberLens", "Standard", new Color(0.55f, 0.35f, 0.05f));

    /// <summary>White and untextured: the plain-coloured parts of a car merged, their colours in the vertices.</summary>
    public static Material Plain => Get("carPlain", "Standard", Color.white);

    /// <summary>
    /// Where a car part's material goes when the body is merged: a plain colour (lit, untextured, glowing not, no
    /// reflection) into <see cref="Plain"/> with its colour as the tint; the paints, glass and glows stay as they are.
    /// </summary>
    public static (Material into, Color tint) FoldPlain(Material m) =>
        m.shader == "Standard" && m.mainTexture == null && m.emission == Color.black && !m.HasProperty("_Cube") && m.renderQueue < 3000
            ? (Plain, m.color) : (m, Color.white);

    public static Material HeadGlow => Glow("headGlow", new Color(1f, 0.97f, 0.88f));
    public static Material TailGlow => Glow("tailGlow", new Color(0.75f, 0.05f, 0.04f));
    public static Material BrakeGlow => Glow("brakeGlow", new Color(1f, 0.22f, 0.18f));
    public static Material ReverseGlow => Glow("reverseGlow", new Color(1f, 1f, 1f));
    public static Material IndicatorGlow => Glow("indicatorGlow", new Color(1f, 0.6f, 0.05f));

    /// <summary>Skid-mark material for a surface class (0 grass, 1 soil, 2 gravel, 3 asphalt).</summary>
    public static Material Skid(int cls) => cls switch
    {
        0 => Get("skidGrass", "Transparent", new Color(0.16f, 0.2f, 0.07f, 0.7f)),
        1 => Get("skidSoil", "Transparent", new Color(0.22f, 0.15f, 0.08f, 0.75f)),
        2 => Get("skidGravel", "Transparent", new Color(0.3f, 0.27f, 0.22f, 0.6f)),
        _ => Get("skidAsphalt", "Transparent", new Color(0.02f, 0.02f, 0.02f, 0.65f)),
    };

    public static Material[] SkidSet() => new[] { Skid(0), Skid(1), Skid(2), Skid(3) };

    private static Material Get(string name, string shader, Color c)
    {
        if (!Cache.TryGetValue(name, out var m)) Cache[name] = m = new Material(name, shader) { color = c };
        return m;
    }

    /// <summary>A lamp that glows: lit by its emission, whatever the scene's light.</summary>
    private static Material Glow(string name, Color c)
    {
        if (!Cache.TryGetValue(name, out var m))
        {
            Cache[name] = m = new Material(name, "Standard") { color = c, emission = c };
        }
        return m;
    }
}
