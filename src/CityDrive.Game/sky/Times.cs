using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Sky;

/// <summary>
/// A simple clock of its own: steps a sun by the hour between 4:00 and 19:00, ramps its light at dawn and
/// dusk, and blends a sky between day (0) and night (1). With <see cref="Speed"/> 1 a day lasts 24 real minutes.
/// </summary>
public sealed class Times : Component
{
    public int H = 12;
    public float S;
    public float Speed = 1f;
    public Material? skymat;
    public GameObject? sun;

    private Light? _light;

    protected override void Start() { _light = sun?.GetComponentInChildren<Light>(true); }

    protected override void Update()
    {
        S += Time.deltaTime * Speed;
        if (S >= 60f) { H += 1; S -= 60f; }
        if (H >= 24) H -= 24;
        if (sun == null) return;
        // The sun is up from 4:00 to 19:00, stepped once per hour.
        bool up = H >= 4 && H <= 19;
        sun.SetActive(up);
        if (up) sun.transform.localRotation = Rot.AngleAxis(5f + (H - 4) * 10.625f, Vector3.UnitX);
        if (_light != null)
        {
            if (H == 4) _light.intensity = S / 60f;
            else if (H == 19) _light.intensity = 1f - S / 60f;
        }
        skymat?.SetFloat("_Blend", SkyBlend(H, S));
    }

    /// <summary>0 by day, 1 by night, ramping 1 → 0 from 3:00 to 5:00 and 0 → 1 from 19:00 to 21:00.</summary>
    public static float SkyBlend(int h, float s)
    {
        float b = h >= 5 && h <= 18 ? 0f : 1f;
        if (h is 3 or 4) b = 1f - 0.5f * (h - 3 + s / 60f);
        else if (h is 19 or 20) b = 0.5f * (h - 19 + s / 60f);
        return b;
    }
}
