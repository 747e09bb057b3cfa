using CityDrive.Engine;

namespace CityDrive.Game.Sky;

/// <summary>The sun casts shadows only while it is up and bright: a sun under the horizon would cast them upwards, and at night they only cost time.</summary>
[Requires(typeof(Light))]
public sealed class SunShadowSwitch : Component
{
    private Light? _light;

    protected override void Awake() { _light = GetComponent<Light>(); }

    protected override void LateUpdate()
    {
        if (_light == null) return;
        // The light shines along the object's forward axis: downwards while the sun is above the horizon.
        _light.shadows = _light.intensity > 0.05f && transform.forward.Y < -0.05f;
    }
}
