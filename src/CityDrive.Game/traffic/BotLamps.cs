using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>A bot's headlights: on while <see cref="night"/> is set (the spawner sets it in the city by night).</summary>
public sealed class BotLamps : Component
{
    public GameObject? headlights;
    public bool night;

    protected override void Start() => headlights?.SetActive(night);
}
