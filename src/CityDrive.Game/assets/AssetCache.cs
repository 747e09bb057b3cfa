using CityDrive.Engine;
using CityDrive.Game.Map;

namespace CityDrive.Game.Assets;

/// <summary>
/// What the game generates once per run and shares: meshes, materials, textures, pictures and sounds (the city's, the cars', the bots', the signs' and the map's).
/// The runtime owns it (a new runtime starts with these initial values); the classes named below reach it through
/// static properties of the names the game uses.
/// </summary>
internal sealed class AssetCache
{
    /// <summary>The current runtime's.</summary>
    internal static AssetCache Current => Runtime.CurrentState<AssetCache>();

    // BotTemplates
    internal int nextBotKind;
    internal readonly Dictionary<string, Mesh> botTemplatesMeshes = new();
    internal Material? paint;

    // CarEffects
    internal Texture2D? puff;
    internal Texture2D? spark;
    internal Texture2D? thin;

    // EngineSounds
    internal readonly Dictionary<(EngineCharacter, bool), AudioClip> clips = new();
    internal AudioClip? pop;

    // CarSounds
    internal AudioClip? squeal;
    internal AudioClip? crash;
    internal AudioClip?[] roll = new AudioClip?[4];

    // CarMaterials
    internal Material? mat1;
    internal Material? mat2;
    internal readonly Dictionary<string, Material> Cache = new();

    // SkyPictures
    internal Texture2D? sun;
    internal Texture2D? moon;
    internal Texture2D? glow;
    internal Texture2D? moonGlow;
    internal Texture2D? star;

    // CarPictures
    internal Texture2D? spm;
    internal Texture2D? thm;
    internal Texture2D? strl;
    internal Dictionary<string, Texture2D>? buttons;

    // CarCatalog
    internal CarModel[]? all;

    // LampPost
    internal Mesh? post;
    internal Mesh? lens;
    internal Mesh? shard;

    // TrafficLightParts
    internal readonly Dictionary<string, Material> trafficLightPartsMats = new();
    internal readonly Dictionary<string, Mesh> trafficLightPartsMeshes = new();

    // CarTemplates
    internal readonly Dictionary<string, Mesh> WheelMeshes = new();

    // ScreenPictures
    internal Texture2D? splashEn;
    internal Texture2D? splashRu;
    internal Texture2D? loadEn;
    internal Texture2D? loadRu;
    internal Texture2D? flagUk;
    internal Texture2D? flagRu;

    // CityTextures
    internal Texture2D? asphalt;
    internal Texture2D? paving;
    internal Texture2D? grass;
    internal Texture2D? facade;
    internal Texture2D? shop;
    internal Texture2D? dirt;
    internal Texture2D? grain;
    internal Texture2D? signs;

    // SignPictures
    internal readonly Dictionary<int, Texture2D> Faces = new();

    // RuleHud
    internal Texture2D? shade;

    // MapPicture
    internal MapPicture? last;

    // CityBuilder
    internal Mesh? markerMesh;

    // TrafficTown
    internal readonly Dictionary<string, Material> trafficTownMats = new();

    // DriveDistrict
    internal readonly Dictionary<string, Material> driveDistrictMats = new();
}
