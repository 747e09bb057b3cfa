using CityDrive.Engine;

namespace CityDrive.Game.Garage;

/// <summary>Switches the headlights and indicator lamps of the car on show from <see cref="controlGar"/>'s state, and blinks the indicators.</summary>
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
        if (povorot != 0)
        {
            if (povmigotch <= 0f)
            {
                povormig = !povormig;
                povmigotch = povormig ? migtime1 : migtime2;
            }
            // Game time: the blinking stands still while the game is paused.
            povmigotch -= Time.deltaTime;
        }
        else
        {
            povmigotch = 0f;
            povormig = false;
        }
        povoL?.SetActive(povormig && (povorot == 1 || povorot == 3));
        povoR?.SetActive(povormig && (povorot == 2 || povorot == 3));
    }
}
