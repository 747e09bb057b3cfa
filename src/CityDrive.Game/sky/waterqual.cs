using CityDrive.Engine;
using CityDrive.Game.State;

namespace CityDrive.Game.Sky;

/// <summary>Chooses, once per scene, between the plain water and the reflective water by the water option.</summary>
public sealed class waterqual : Component
{
    public GameObject? a1;
    public GameObject? a2;

    protected override void Start()
    {
        int q = menuoptions.water;
        if (q is < 0 or > 2) return;
        a1?.SetActive(q == 0);
        a2?.SetActive(q != 0);
        if (q == 0) return;
        var w = a2?.GetComponentInChildren<Water>(true);
        if (w != null) w.waterMode = q == 1 ? Water.Simple : Water.Refractive;
    }
}
