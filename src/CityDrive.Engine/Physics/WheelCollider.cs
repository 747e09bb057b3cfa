using System.Numerics;

namespace CityDrive.Engine;

/// <summary>
/// A simulated wheel on the rigid body above it: a spring-damper suspension along the body's down axis, tyre forces
/// from forward and sideways slip through friction curves, and wheel spin from motor, brake, damping and road torque.
/// It has no solid shape of its own; it touches the world through one ray per physics step.
/// </summary>
public sealed class WheelCollider : Collider
{
    private float _motorTorque, _brakeTorque, _steerAngle;

    /// <summary>Wheel mass, kg; the spin inertia is ½·m·r².</summary>
    public float mass = 20f;
    public float radius = 0.5f;
    /// <summary>Damping of wheel spin: a torque of −rate·ω.</summary>
    public float wheelDampingRate = 0.25f;
    /// <summary>Maximum suspension travel along the body's local −y, m.</summary>
    public float suspensionDistance = 0.3f;
    /// <summary>Where tyre and suspension forces act: metres up the body's up axis from the base of the wheel at rest.</summary>
    public float forceAppPointDistance;
    /// <summary>Wheel centre with the suspension fully compressed (the top of its travel), in the wheel object's local space; the wheel hangs up to suspensionDistance below it.</summary>
    public Vector3 center;
    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    public WheelFrictionCurve forwardFriction = new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public WheelFrictionCurve sidewaysFriction = new(0.2f, 1f, 0.5f, 0.75f, 1f);
    /// <summary>
    /// The least stiffness either curve works with: a stiffness set lower, or below zero, counts as this much, so a
    /// locked or spinning wheel keeps some grip. 0 (the default) lets a stiffness of 0 switch the tyre's grip off.
    /// </summary>
    public float minStiffness;
    /// <summary>Share of its sideways peak a tyre keeps while it slides along its length (locked or spinning): real tyres still steer a little.</summary>
    public float slideGrip = 0.3f;
    /// <summary>
    /// Rolling distance (m) over which the tyre's sideways force builds up to what a new slip angle gives, as a real
    /// tyre's tread deflects over its first metres; 0 (the default) gives the force at once. It fades in with speed
    /// (see <see cref="WheelSteps.Relax"/>), so a slow car turns as sharply as without it.
    /// </summary>
    public float relaxationLength;
    /// <summary>How fast grip falls behind load: friction ∝ load^(1 − loadSensitivity), around the wheel's share of the car's weight.</summary>
    public float loadSensitivity = 0.1f;

    /// <summary>Torque on the axle, N·m; its sign is the direction. A change wakes the body.</summary>
    public float motorTorque { get => _motorTorque; set => SetInput(ref _motorTorque, value, "motorTorque"); }
    /// <summary>Brake torque, N·m (negative counts as 0). A change wakes the body.</summary>
    public float brakeTorque { get => _brakeTorque; set => SetInput(ref _brakeTorque, MathF.Max(0f, value), "brakeTorque"); }
    /// <summary>Steering angle in degrees about the wheel's local y axis (positive turns toward +x). A change wakes the body.</summary>
    public float steerAngle { get => _steerAngle; set => SetInput(ref _steerAngle, value, "steerAngle"); }

    /// <summary>
    /// Wheel speed in revolutions per minute, signed (positive rolls forward). Set it when a car that moved by other
    /// means joins the simulation rolling: a wheel set while it is out of the simulation keeps the spin as it joins.
    /// </summary>
    public float rpm
    {
        get => sim.omega * 60f / (2f * MathF.PI);
        set
        {
            if (!PhysicsWorld.Finite(value, this, "rpm")) return;
            sim.omega = value * 2f * MathF.PI / 60f;
            sim.keepSpin = state == null;
        }
    }
    public bool isGrounded => sim.grounded;
    /// <summary>Load on the suspension in the last step divided by g, kg.</summary>
    public float sprungMass => sim.hit.force / 9.81f;

    /// <summary>The simulation state, kept here so the visible wheel and the game can read it between steps.</summary>
    internal readonly WheelSim sim = new();

    internal override bool hasShape => false;

    /// <summary>The ground contact of the last step, under the wheel as it is drawn; false (and a zeroed hit) in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        if (!sim.grounded) { hit = default; return false; }
        hit = sim.hit;
        // Between steps an interpolated car is drawn behind its simulated pose: the contact goes with the drawn wheel.
        if (state?.owner is { showsBlend: true } body) body.ToDrawn(ref hit);
        return true;
    }

    /// <summary>Where the visible wheel belongs: centre on the suspension, turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion rot)
    {
        var t = transform;
        var up = t.up;
        float travel = sim.grounded ? Math.Clamp(sim.hitDistance - radius, 0f, suspensionDistance) : suspensionDistance;
        pos = t.TransformPoint(center) - up * travel;
        rot = t.rotation * Rot.AngleAxis(_steerAngle, Vector3.UnitY) * Rot.AngleAxis(sim.spinDegrees, Vector3.UnitX);
    }

    private void SetInput(ref float field, float value, string what)
    {
        if (!PhysicsWorld.Finite(value, this, what)) return;
        if (field == value) return;
        field = value;
        attachedRigidbody?.WakeUp();
    }
}
