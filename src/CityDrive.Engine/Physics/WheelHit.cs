using System.Numerics;

namespace CityDrive.Engine;

/// <summary>A wheel's ground contact: where, the ground's normal, the suspension load and the tyre's slips.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    /// <summary>Direction the tyre rolls, in the ground plane.</summary>
    public Vector3 forwardDir;
    /// <summary>The tyre's sideways direction, in the ground plane.</summary>
    public Vector3 sidewaysDir;
    /// <summary>Suspension load, N.</summary>
    public float force;
    /// <summary>Slip ratio: negative while the wheel spins faster than the ground passes (accelerating), positive while braking.</summary>
    public float forwardSlip;
    /// <summary>Slip angle, radians.</summary>
    public float sidewaysSlip;
    public Collider? collider;
}
