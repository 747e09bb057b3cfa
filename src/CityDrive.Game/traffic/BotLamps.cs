using CityDrive.Engine;
using CityDrive.Game.World;

namespace CityDrive.Game.Traffic;

/// <summary>
/// A bot's headlights: on while <see cref="night"/> is set (the spawner sets it in the city by night) or while the
/// city's street lamps are lit (dusk to dawn in the day-night cycle).
/// </summary>
public sealed class BotLamps : Component
{
    public GameObject? headlights;
    public bool night;
    private bool _on;
    private CityScenery? SKRcity;

    protected override void Start()
    {
        SKRcity = CityScenery.Current;
        _on = Dark();
        headlights?.SetActive(_on);
    }

    protected override void Update()
    {
        bool on = Dark();
        if (on == _on) return;
        _on = on;
        headlights?.SetActive(on);
    }

    private bool Dark() => night || (SKRcity != null && SKRcity.lampsOn);
}
