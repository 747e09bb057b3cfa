using System.Numerics;

namespace CityDrive.Engine;

/// <summary>Base of every collider. The physics layer fills in shapes and bodies.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}

/// <summary>One contact of a collision: world point and normal.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal);

/// <summary>What OnCollisionEnter receives.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        this.collider = collider; this.relativeVelocity = relativeVelocity; this.contacts = contacts;
    }
    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3 relativeVelocity { get; }
    public ContactPoint[] contacts { get; }
}
