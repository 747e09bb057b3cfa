namespace CityDrive.Engine;

/// <summary>
/// Holds its object's rigid body to another body, or to the world when <see cref="connectedBody"/> is null, at the
/// object's position. When the force it carries exceeds <see cref="breakForce"/> it breaks: the joint is removed and
/// the object's components get OnJointBreak with that force.
/// </summary>
public sealed class FixedJoint : Component
{
    private Rigidbody? _connected;

    public Rigidbody? connectedBody { get => _connected; set { _connected = value; Changed(); } }
    /// <summary>Newtons; infinity never breaks.</summary>
    public float breakForce = float.PositiveInfinity;
    /// <summary>The force the joint carried in the last step, N.</summary>
    public float currentForce { get; internal set; }

    internal PhysicsWorld.JointState? state;

    protected internal override void OnEnable() => Changed();
    protected internal override void OnDisable() => Changed();
    protected internal override void OnDestroy() => Changed();

    private void Changed() => PhysicsWorld.Of(gameObject)?.JointChanged(this);
}
