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
    /// <summary>Walls with windows; at night a share of the windows glows (see <see cref="CityScenery.SetWindowGlow"/>).</summary>
    public readonly Material facade = LitWindowFacade();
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

    /// <summary>Colour of a lit window at full night.</summary>
    public static readonly Color WindowLight = new(1f, 0.82f, 0.5f);

    /// <summary>
    /// The facade: each repeat of its texture is one window, and the renderer lights a random share of the
    /// windows (a lot drawn per texture cell) in the glass rectangle; dark until the glow is set.
    /// </summary>
    private static Material LitWindowFacade()
    {
        var m = new Material("facade") { mainTexture = CityTextures.Facade };
        m.SetColor("_CellGlow", Color.black);
        m.SetColor("_CellGlowRect", new Color(CityTextures.WindowU0, CityTextures.WindowV0, CityTextures.WindowU1, CityTextures.WindowV1));
        m.SetFloat("_CellGlowShare", (float)World.CityBuilder.LitShare);
        return m;
    }
}
