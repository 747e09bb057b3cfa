using CityDrive.Engine;

namespace CityDrive.Game.Assets;

/// <summary>
/// The city's shared materials, made afresh for each city scene (the night glow changes some of them).
/// Meshes carry a colour per vertex, so the material colours stay white where tints vary.
/// The two grass materials keep the names the wheels know as grass.
/// </summary>
public sealed class CityMaterials
{
    public readonly Material asphalt = new("asphalt") { mainTexture = CityTextures.Asphalt };
    public readonly Material roadLine = new("roadLine") { color = new Color(0.92f, 0.92f, 0.88f) };
    public readonly Material paving = new("paving") { mainTexture = CityTextures.Paving };
    public readonly Material kerb = new("kerb") { color = new Color(0.66f, 0.66f, 0.64f) };
    public readonly Material yardGrass = new("city01Grass") { mainTexture = CityTextures.Grass };
    public readonly Material parkGrass = new("grass") { mainTexture = CityTextures.Grass, color = new Color(0.9f, 1f, 0.85f) };
    /// <summary>
    /// Walls with windows, one material per kind of window light (<see cref="WindowKinds"/>): at night a share of the
    /// windows glows in that kind's colour (see <see cref="World.CityScenery.SetWindowGlow"/>).
    /// </summary>
    public readonly Material[] facades = WindowKinds.Select(k => LitWindowFacade(k.name, k.share)).ToArray();
    /// <summary>The facade of the commonest kind, warm lamplight.</summary>
    public Material facade => facades[0];
    public readonly Material shopFront = new("shopFront") { mainTexture = CityTextures.ShopFront };
    public readonly Material roof = new("roof") { color = new Color(0.42f, 0.42f, 0.44f) };
    /// <summary>Shop signs shine by themselves, tinted per sign by vertex colours.</summary>
    public readonly Material shopSign = new("shopSign", "Unlit") { mainTexture = CityTextures.Signs };
    /// <summary>White and untextured: the plain-coloured parts of a tile (kerbs, roofs, concrete, trees) merged, their colours in the vertices.</summary>
    public readonly Material plain = new("plain");
    public readonly Material concrete = new("concrete") { color = new Color(0.62f, 0.61f, 0.58f) };
    public readonly Material metal = new("metal") { color = new Color(0.24f, 0.25f, 0.27f) };
    public readonly Material bark = new("bark") { color = new Color(0.36f, 0.26f, 0.18f) };
    /// <summary>The tall hedge that closes the city at its edge.</summary>
    public readonly Material hedge = new("hedge") { mainTexture = CityTextures.Grass, color = new Color(0.5f, 0.62f, 0.45f) };
    public readonly Material leaves = new("leaves") { color = new Color(0.22f, 0.42f, 0.18f) };
    public readonly Material riverBed = new("riverBed") { color = new Color(0.25f, 0.24f, 0.2f) };
    public readonly Material plainWater = new("water plain", "Transparent") { color = new Color(0.12f, 0.24f, 0.32f, 0.85f) };
    public readonly Material mirrorWater = new("water", "Water") { color = new Color(0.05f, 0.09f, 0.12f, 1f) };
    public readonly Material terrain = new("terrain") { color = Color.white };
    /// <summary>The lamp heads' lenses: glowing at night, pale by day.</summary>
    public readonly Material lampLens = new("lamp lens", "Unlit") { color = new Color(0.75f, 0.75f, 0.72f) };
    public readonly Material glass = new("glass") { color = new Color(0.8f, 0.85f, 0.9f) };
    public readonly Material marker = new("waypoint", "Unlit") { color = new Color(1f, 0f, 1f) };

    /// <summary>
    /// What lights a building's windows at full night: its colour and the share of its windows lit. Most homes glow
    /// warm, some paler; daylight tubes and screens glow cool; offices stand mostly dark.
    /// </summary>
    public static readonly (string name, Color light, float share)[] WindowKinds =
    {
        ("warm", new Color(1f, 0.78f, 0.45f), (float)World.CityBuilder.LitShare),
        ("pale", new Color(1f, 0.94f, 0.8f), 0.26f),
        ("cool", new Color(0.68f, 0.82f, 1f), 0.22f),
        ("office", new Color(0.85f, 0.92f, 1f), 0.05f),
    };

    public const int WarmWindows = 0, PaleWindows = 1, CoolWindows = 2, OfficeWindows = 3;

    /// <summary>Colour of a lit window of the commonest kind at full night.</summary>
    public static Color WindowLight => WindowKinds[WarmWindows].light;

    /// <summary>
    /// A facade: each repeat of its texture is one window, and the renderer lights a random share of the
    /// windows (a lot drawn per texture cell) in the glass rectangle; dark until the glow is set.
    /// </summary>
    private static Material LitWindowFacade(string kind, float share)
    {
        var m = new Material(kind == "warm" ? "facade" : "facade " + kind) { mainTexture = CityTextures.Facade };
        m.SetColor("_CellGlow", Color.black);
        m.SetColor("_CellGlowRect", new Color(CityTextures.WindowU0, CityTextures.WindowV0, CityTextures.WindowU1, CityTextures.WindowV1));
        m.SetFloat("_CellGlowShare", share);
        return m;
    }
}
