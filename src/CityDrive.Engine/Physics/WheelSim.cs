using System.Numerics;
using Jitter2.Dynamics;

namespace CityDrive.Engine;

/// <summary>What a wheel keeps between substeps: spin, the ground seen by this step's ray, the last contact and the rest anchor.</summary>
internal sealed class WheelSim
{
    /// <summary>Spin, rad/s (positive rolls forward).</summary>
    public float omega;
    public float spinDegrees;
    public bool grounded;
    public WheelHit hit;
    /// <summary>Distance from the top of the wheel's travel (its centre fully compressed) to the ground, along the suspension.</summary>
    public float hitDistance;
    /// <summary>The slip angle the tyre's tread has deflected to so far, radians (see <see cref="WheelCollider.relaxationLength"/>).</summary>
    public float slipLag;

    // The ground plane found by this step's ray, in the body's frame for the wheel top.
    public Vector3 localTop;
    public bool rayHit;
    public Vector3 planePoint, planeNormal;
    public RigidBody? groundBody;
    public Collider? groundCollider;

    // Where a tyre at rest holds on to the ground, so a parked car neither creeps nor drifts.
    public bool anchored;
    public Vector3 anchor;

    /// <summary>The spin was set before the wheel joined a body: the body's first build keeps it.</summary>
    public bool keepSpin;

    public void Reset()
    {
        if (!keepSpin) omega = 0f;
        keepSpin = false;
        grounded = false; hit = default; rayHit = false; groundBody = null; groundCollider = null; anchored = false; slipLag = 0f;
    }

    public void ResetAnchor() => anchored = false;

    public void Airborne()
    {
        grounded = false;
        hit = default;
        anchored = false;
        slipLag = 0f;
    }
}
