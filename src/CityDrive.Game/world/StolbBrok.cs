using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>Puts out a lamp post's light when the post is knocked off its base (its joint breaks).</summary>
public sealed class StolbBrok : Component
{
    /// <summary>The post's light object.</summary>
    public GameObject? light;

    protected override void OnJointBreak(float breakForce)
    {
        if (light != null) Destroy(light);
    }
}
