using System.Numerics;

namespace CityDrive.Engine;

/// <summary>
/// A simulated body. Its colliders are those on its object and on children without a rigid body of their own.
/// The body follows its transform when code moves it (a teleport) and writes its pose back after every step.
/// Values that are not finite are refused with a warning; the body keeps its last good state.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _inertiaScale = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3? _centerOfMass;
    internal Vector3 pendingVelocity, pendingAngularVelocity;

    /// <summary>The world's record of this body while it is simulated.</summary>
    internal PhysicsWorld.BodyState? state;

    public float mass
    {
        get => _mass;
        set => SetMassSetting(ref _mass, value, "mass");
    }

    /// <summary>
    /// Scales the turning inertia that the colliders give: they spread the mass evenly over their boxes, while a real
    /// car carries its engine, axles and people nearer its middle. 1 keeps the inertia of the boxes.
    /// </summary>
    public float inertiaScale
    {
        get => _inertiaScale;
        set => SetMassSetting(ref _inertiaScale, value, "inertiaScale");
    }

    /// <summary>Takes a positive, finite value for a setting that the mass and inertia are made from.</summary>
    private void SetMassSetting(ref float field, float value, string name)
    {
        if (!PhysicsWorld.Finite(value, this, name) || value <= 0f) return;
        field = value;
        state?.SetMassInertia();
    }

    /// <summary>Linear drag, 1/s: velocity shrinks by 1 / (1 + drag·dt) each step.</summary>
    public float drag
    {
        get => _drag;
        set { if (PhysicsWorld.Finite(value, this, "drag")) { _drag = MathF.Max(0f, value); state?.ApplyDamping(); } }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { if (PhysicsWorld.Finite(value, this, "angularDrag")) { _angularDrag = MathF.Max(0f, value); state?.ApplyDamping(); } }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (state != null && !state.gravitySuspended) state.body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved only by its transform and pushes dynamic bodies aside.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic == value) return; _isKinematic = value; Changed(); }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; state?.ApplyConstraints(); }
    }

    /// <summary>Locks rotation on all three axes (rotation lock).</summary>
    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>
    /// Interpolate for bodies the camera follows (the player's car): between steps the transform shows a blend of the
    /// last two physics poses. The simulation keeps its own pose; <see cref="position"/> and <see cref="rotation"/> read it.
    /// </summary>
    public RigidbodyInterpolation interpolation { get; set; }

    /// <summary>Centre of mass in the object's local space (unscaled). By default the volume centre of the box colliders.</summary>
    public Vector3 centerOfMass
    {
        get => _centerOfMass ?? state?.centerOfMass ?? PhysicsWorld.DefaultCenterOfMass(this);
        set { if (PhysicsWorld.Finite(value, this, "centerOfMass")) { _centerOfMass = value; Changed(); } }
    }

    /// <summary>Whether the centre of mass was set by code rather than taken from the colliders.</summary>
    internal bool centerOfMassSet => _centerOfMass.HasValue;

    public void ResetCenterOfMass() { _centerOfMass = null; Changed(); }

    public Vector3 worldCenterOfMass => transform.TransformPoint(Vector3.Zero) + Vector3.Transform(centerOfMass, transform.rotation);

    public Vector3 velocity
    {
        get => state != null ? PhysicsWorld.ToV(state.body.Velocity) : pendingVelocity;
        set
        {
            if (!PhysicsWorld.Finite(value, this, "velocity")) return;
            if (state != null) { state.body.Velocity = PhysicsWorld.ToJ(value); state.Wake(); }
            else pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity, rad/s, world space.</summary>
    public Vector3 angularVelocity
    {
        get => state != null ? PhysicsWorld.ToV(state.body.AngularVelocity) : pendingAngularVelocity;
        set
        {
            if (!PhysicsWorld.Finite(value, this, "angularVelocity")) return;
            if (state != null) { state.body.AngularVelocity = PhysicsWorld.ToJ(value); state.Wake(); }
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>The simulated position: the transform's, unless the transform shows an interpolated pose.</summary>
    public Vector3 position
    {
        get => state is { showsBlend: true } ? state.PoseOf() : transform.position;
        set { if (PhysicsWorld.Finite(value, this, "position")) { transform.position = value; state?.Teleport(); } }
    }

    public Quaternion rotation
    {
        get => state is { showsBlend: true } ? PhysicsWorld.ToQ(state.body.Orientation) : transform.rotation;
        set { if (PhysicsWorld.Finite(value, this, "rotation")) { transform.rotation = value; state?.Teleport(); } }
    }

    public void MovePosition(Vector3 p) => position = p;
    public void MoveRotation(Quaternion q) => rotation = q;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsWorld.Finite(force, this, "force")) return;
        state?.AddForce(force, null, mode);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsWorld.Finite(force, this, "force") || !PhysicsWorld.Finite(position, this, "force position")) return;
        state?.AddForce(force, position, mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsWorld.Finite(torque, this, "torque")) return;
        state?.AddTorque(torque, mode);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    /// <summary>Velocity of the body at a world point, m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public bool IsSleeping() => state != null ? !state.body.IsActive || state.sleepPending : sleepOnBuild;
    public void WakeUp() { sleepOnBuild = false; state?.Wake(); }

    /// <summary>Puts the body to sleep; asked before the physics has built it (in Start), it is built asleep.</summary>
    public void Sleep() { if (state != null) state.PutToSleep(); else sleepOnBuild = true; }

    /// <summary>Sleep was asked for before the body was built.</summary>
    internal bool sleepOnBuild;

    protected internal override void OnEnable() => Changed();
    protected internal override void OnDisable() => Changed();
    protected internal override void OnDestroy() => Changed();

    private void Changed() => PhysicsWorld.Of(gameObject)?.BodyChanged(this);
}
