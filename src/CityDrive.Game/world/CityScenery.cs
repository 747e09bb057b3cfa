using CityDrive.Engine;
using CityDrive.Game.Assets;

namespace CityDrive.Game.World;

/// <summary>
/// The built city's one control point for light and water: street lamps on or off, the glow of lit
/// windows and shop fronts, and the plain and mirroring water surfaces. Until a day-night cycle
/// drives it, it switches the lamps and windows on in the night scene and off in the day scene.
/// Traffic and tests reach the plan (streets, crossings, waypoints) through <see cref="plan"/>.
/// </summary>
public sealed class CityScenery : Component
{
    public CityPlan? plan;
    public CityMaterials? materials;
    /// <summary>The waypoint objects, indexed as the plan's waypoints.</summary>
    public GameObject[] waypoints = Array.Empty<GameObject>();
    public readonly List<GameObject> plainWater = new(), reflectiveWater = new();
    /// <summary>Triangles of the merged static geometry.</summary>
    public int triangles;

    public bool lampsOn { get; private set; }
    public float windowGlow { get; private set; }

    private bool _applied;

    /// <summary>The city of the scene now loaded, or null.</summary>
    public static CityScenery? Current => FindObjectOfType<CityScenery>();

    protected override void Start() => ApplyScene();

    // The posts are made by remake's start; the first update catches any made after this start.
    protected override void Update()
    {
        if (_applied) return;
        _applied = true;
        SetStreetLamps(lampsOn);
    }

    private void ApplyScene()
    {
        bool night = SceneManager.loadedSceneIndex == 3;
        SetStreetLamps(night);
        SetWindowGlow(night ? 1f : 0f);
    }

    /// <summary>Every standing lamp post's light, lens flare and glowing lens on or off.</summary>
    public void SetStreetLamps(bool on)
    {
        lampsOn = on;
        foreach (var post in GameObject.FindObjectsOfType<StolbBrok>())
        {
            if (post.light == null) continue;
            if (post.light.GetComponent<Light>() is { } l) l.enabled = on;
            if (post.light.GetComponentInChildren<LensFlare>(true) is { } f) f.enabled = on;
        }
        if (materials != null) materials.lampLens.color = on ? new Color(1f, 0.95f, 0.82f) : new Color(0.75f, 0.75f, 0.72f);
    }

    /// <summary>Glow of the lit windows and shop fronts, 0 (day: not drawn) to 1 (full night).</summary>
    public void SetWindowGlow(float glow)
    {
        windowGlow = Mathf.Clamp01(glow);
        if (materials == null) return;
        for (int k = 0; k < materials.facades.Length; k++)
            materials.facades[k].SetColor("_CellGlow", CityMaterials.WindowKinds[k].light * windowGlow);
        materials.shopFront.emission = new Color(0.45f * windowGlow, 0.4f * windowGlow, 0.3f * windowGlow);
    }

    /// <summary>Shows the plain water or the mirroring water (with its mode: 0 simple, 1 reflective, 2 refractive).</summary>
    public void SetWater(bool reflective, int mode = Water.Reflective)
    {
        foreach (var go in plainWater) go.SetActive(!reflective);
        foreach (var go in reflectiveWater)
        {
            go.SetActive(reflective);
            if (reflective && go.GetComponent<Water>() is { } w) w.waterMode = mode;
        }
    }
}
