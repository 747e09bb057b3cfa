/*
 * Each frame, after control has updated, Step copies the light and indicator state held in control
 * onto the lamp objects, reading braking from the engine on the same object.
 */
using CityDrive.Engine;

namespace CityDrive.Game.Car;

/// <summary>Headlights, the second lamp group (dark while braking) and the blinking indicators.</summary>
[Requires(typeof(engine))]
[UpdateAfter(typeof(control))]
public sealed class lights : Component
{
    public GameObject? light, light2, povoL, povoR;
    public int povorot;
    public bool povormig;
    public float povmigotch;
    public float migtime1 = 0.5f, migtime2 = 0.5f;

    private engine? SKRengine;

    protected override void Awake() { SKRengine = GetComponent<engine>(); }

    protected override void Update() => Step(Time.deltaTime);

    public void Step(float dt)
    {
        // With no engine found the car counts as not braking, so light2 then follows control.svet
        // alone.
        bool braking = SKRengine != null && SKRengine.stopsign;
        Set(light, control.svet);
        Set(light2, control.svet && !braking);
        povorot = control.povor;
        // Advances povormig and povmigotch in place, so both must persist between frames; running
        // it before Show lets the lamps use this frame's state.
        Blinker.Step(povorot, ref povormig, ref povmigotch, migtime1, migtime2, dt);
        Blinker.Show(povorot, povormig, povoL, povoR);
    }

    private static void Set(GameObject? go, bool on)
    {
        // Unassigned lamps are skipped, and SetActive runs only on a change.
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}
