using CityDrive.Engine;

namespace CityDrive.Game.Car;

/// <summary>Headlights, the second lamp group (dark while braking) and the blinking indicators.</summary>
[Requires(typeof(engine))]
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
        bool braking = SKRengine != null && SKRengine.stopsign;
        Set(light, control.svet);
        Set(light2, control.svet && !braking);
        povorot = control.povor;
        if (povorot != 0)
        {
            if (povmigotch <= 0f)
            {
                povormig = !povormig;
                povmigotch = povormig ? migtime1 : migtime2;
            }
            povmigotch -= dt;
        }
        else { povmigotch = 0f; povormig = false; }
        Set(povoL, (povorot == 1 || povorot == 3) && povormig);
        Set(povoR, (povorot == 2 || povorot == 3) && povormig);
    }

    private static void Set(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}
