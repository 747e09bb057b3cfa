using CityDrive.Engine;

namespace CityDrive.Game.World;

/// <summary>
/// Puts out a lamp post's light when the post is knocked off its base (its joint breaks). A post stands still
/// until something hits it, so it starts asleep: awake, the city's 644 posts on their joints held the physics
/// up for its first second (20-30 ms a frame), until they fell asleep by themselves.
/// </summary>
public sealed class StolbBrok : Component
{
    /// <summary>The post's light object.</summary>
    public GameObject? light;

    protected override void Start() => GetComponent<Rigidbody>()?.Sleep();

    protected override void OnJointBreak(float breakForce)
    {
        if (light != null) Destroy(light);
    }
}
