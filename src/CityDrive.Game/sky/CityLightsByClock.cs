using CityDrive.Engine;
using CityDrive.Game.World;

namespace CityDrive.Game.Sky;

/// <summary>
/// Lets the day-night cycle light the city: auxiliary colour 2 of the lighting switches the street lamps
/// (on above 0.5, so they come on at dusk and go out at dawn) and the alpha of auxiliary colour 1 is the
/// glow of the lit windows and shop fronts.
/// </summary>
[Requires(typeof(GameTime))]
public sealed class CityLightsByClock : Component
{
    private GameTime? _time;
    private CityScenery? _city;
    private bool? _lamps;
    private float _glow = -1f;

    protected override void Start()
    {
        _time = GetComponent<GameTime>();
        _city = CityScenery.Current;
    }

    // Late, so that it follows the clock's update of this frame and overrides the city's own start-up choice.
    protected override void LateUpdate()
    {
        var env = _time?.GetCurrentEnvironmentState();
        if (env == null || _city == null) return;
        bool lamps = env.auxColor2.r > 0.5f;
        if (lamps != _lamps) { _lamps = lamps; _city.SetStreetLamps(lamps); }
        // Windows change in steps of 2 %: each change recolours two materials and may switch renderers.
        float glow = MathF.Round(Mathf.Clamp01(env.auxColor1.a) * 50f) / 50f;
        if (glow != _glow) { _glow = glow; _city.SetWindowGlow(glow); }
    }
}
