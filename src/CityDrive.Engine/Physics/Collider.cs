using System.Numerics;

namespace CityDrive.Engine;

/// <summary>
/// Base of every collider. A collider under a <see cref="Rigidbody"/> (on its object or a child) becomes a shape
/// of that body; one without a rigid body is static geometry. Triggers take part in no collision: they report
/// what overlaps them (OnTriggerEnter / OnTriggerExit) and rays pass through them by default.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Changed(); }
    }

    /// <summary>The rigid body this collider moves with, or null for static geometry.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb != null && rb.enabled) return rb;
            }
            return null;
        }
    }

    /// <summary>The physics world's record of this collider (static body, trigger volume or body shape).</summary>
    internal PhysicsWorld.ColliderState? state;

    /// <summary>Whether this collider gives a solid or trigger shape (wheels do not).</summary>
    internal virtual bool hasShape => true;

    protected internal override void OnEnable() => Changed();
    protected internal override void OnDisable() => Changed();
    protected internal override void OnDestroy() => Changed();

    /// <summary>Tells the world to rebuild whatever this collider belongs to before the next step or query.</summary>
    protected void Changed() => PhysicsWorld.Of(gameObject)?.ColliderChanged(this);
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
    /// <summary>The other object's collider.</summary>
    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>Velocity of this body relative to the other at the first contact, m/s.</summary>
    public Vector3 relativeVelocity { get; }
    /// <summary>Contacts with normals pointing toward this object.</summary>
    public ContactPoint[] contacts { get; }
}
