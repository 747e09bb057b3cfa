namespace CityDrive.Engine.Raylib;

/// <summary>
/// What one of the six quality levels ("Fastest" .. "Fantastic") changes. Every step up draws
/// further, lights more lamps per pixel and shows more particles; the two lowest draw the scene
/// at a lower resolution (the GUI stays sharp), the three lowest read one mip level of a texture
/// rather than blending two, the top three add sun shadows and the top two
/// smooth edges.
/// </summary>
public sealed record QualityPreset(
    string name,
    // Lamps lit per vertex (cheap, coarse) when pixelLights is 0.
    int vertexLights,
    // Lamps lit per pixel.
    int pixelLights,
    // Far plane cap in metres.
    float drawDistance,
    // Most particles drawn per system.
    int particlesPerSystem,
    bool antiAliasing,
    // Edge in pixels of the sun's shadow map (0: no shadows); shadows need a sun with shadows set.
    int shadowMapSize,
    // How far ahead of the camera shadows reach, in metres.
    float shadowDistance,
    // Share of the window's width and height the scene is drawn at, then scaled up to it (1: full resolution).
    float renderScale = 1f,
    // Trilinear textures blend two mip levels (off: the nearest level only, half the texel reads).
    bool blendMips = true)
{
    public static readonly QualityPreset[] all =
    {
        // Street lamps come from the pool map at every level; the lamps lit per pixel are the moving
        // ones and the spots (headlights), which per-vertex light would lose on a road of large quads.
        // A software rasteriser spends most of a frame on pixels: the two lowest levels draw fewer.
        new("Fastest", 0, 2, 250f, 24, false, 0, 0f, 0.5f, false),
        new("Fast", 0, 2, 350f, 60, false, 0, 0f, 0.75f, false),
        new("Simple", 0, 2, 500f, 120, false, 0, 0f, 0.8f, false),
        new("Good", 0, 4, 700f, 250, false, 1024, 40f),
        new("Beautiful", 0, 8, 1000f, 500, true, 2048, 60f),
        new("Fantastic", 0, 16, 2000f, 1000, true, 2048, 90f),
    };

    /// <summary>
    /// The least share of the window the dynamic resolution lowers a scaled level to while it cannot hold the
    /// frame-rate cap: three quarters of the level's own.
    /// </summary>
    public float minRenderScale => renderScale < 1f ? renderScale * 0.75f : 1f;

    /// <summary>The preset of a level; levels outside 0..5 take the nearest one.</summary>
    public static QualityPreset For(int level) => all[Math.Clamp(level, 0, all.Length - 1)];
}
