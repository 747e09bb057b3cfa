using CityDrive.Engine;
using CityDrive.Game.Car;

namespace CityDrive.Game.Garage;

/// <summary>Switches the headlights and indicator lamps of the car on show from <see cref="controlGar"/>'s state, and blinks the indicators.</summary>
[UpdateAfter(typeof(controlGar))]
public sealed class lightsGar : Component
{
    public GameObject? light, light2;
    public GameObject? povoL, povoR;
    public int povorot;
    /// <summary>Blink phase: true while the indicator lamps are lit.</summary>
    public bool povormig;
    /// <summary>Seconds left in the current blink phase.</summary>
    public float povmigotch;
    public float migtime1 = 0.5f;
    public float migtime2 = 0.5f;

    protected override void Update()
    {
        light?.SetActive(controlGar.svet);
        light2?.SetActive(controlGar.svet);
        povorot = controlGar.povor;
        // Game time: the blinking stands still while the game is paused.
        Blinker.Step(povorot, ref povormig, ref povmigotch, migtime1, migtime2, Time.deltaTime);
        Blinker.Show(povorot, povormig, povoL, povoR);
    }
}
