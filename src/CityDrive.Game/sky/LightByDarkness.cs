using CityDrive.Engine;

namespace CityDrive.Game.Sky;

/// <summary>
/// A lamp whose light only counts in the dark, as a car's headlights do: at full strength with the sun down or
/// low, fading out as the sun climbs, and gone under a morning or day sun, where it would only leave grey smudges
/// on the sunlit road.
/// </summary>
[Requires(typeof(Light))]
public sealed class LightByDarkness : Component
{
    /// <summary>Share of the light left under a full sun.</summary>
    public float dayShare;
    /// <summary>Sun intensities between which the light fades from full to <see cref="dayShare"/>: dusk and dawn light it, a morning sun not.</summary>
    public const float FadeFrom = 0.3f, FadeTo = 0.7f;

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
        float t = Mathf.Clamp01((day - FadeFrom) / (FadeTo - FadeFrom));
        _light.intensity = _night * (1f - (1f - dayShare) * t * t * (3f - 2f * t));
    }
}
