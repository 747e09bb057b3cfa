using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// A lamp whose light only counts in the dark, as a car's headlights do: at full strength with the sun
/// down, and a tenth of it in full daylight, where it would otherwise add glare to sunlit walls.
/// </summary>
[Requires(typeof(Light))]
public sealed class LightByDarkness : Component
{
    /// <summary>Share of the light left under a full sun.</summary>
    public float dayShare = 0.1f;

    private Light? _light;
    private float _night;

    protected override void Awake()
    {
        _light = GetComponent<Light>();
        _night = _light?.intensity ?? 0f;
    }

    protected override void LateUpdate()
    {
        if (_light == null) return;
        var sun = RenderSettings.sun;
        float day = sun != null && sun.isActiveAndEnabled ? Mathf.Clamp01(sun.intensity) : 0f;
        _light.intensity = _night * (1f - (1f - dayShare) * day);
    }
}
