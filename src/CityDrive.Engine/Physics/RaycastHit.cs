using System.Numerics;

namespace CityDrive.Engine;

/// <summary>What a ray cast found: the point, the surface normal, the distance along the ray and the collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    /// <summary>The object the hit belongs to: the rigid body's when the collider moves with one, else the collider's own.</summary>
    public readonly Transform transform => collider.attachedRigidbody?.transform ?? collider.transform;
    public readonly GameObject gameObject => transform.gameObject;
}
