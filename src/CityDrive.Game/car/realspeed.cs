using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Car;

/// <summary>
/// The speed probe: signed forward speed × 4.1 every physics step, rounded every frame, and also every step for
/// the player car's engine, which works per physics step.
/// </summary>
[Requires(typeof(Rigidbody))]
public sealed class realspeed : Component
{
    public float Speed;
    public int spe;

    private Rigidbody? SKRbody;

    protected override void Awake() { SKRbody = GetComponent<Rigidbody>(); }

    protected override void FixedUpdate()
    {
        if (SKRbody != null) Speed = ForwardSpeed(SKRbody.velocity, transform.forward);
        spe = Mathf.RoundToInt(Speed);
    }

    protected override void Update() { spe = Mathf.RoundToInt(Speed); }

    /// <summary>(velocity · forward) × 4.1.</summary>
    public static float ForwardSpeed(Vector3 velocity, Vector3 forward) => Vector3.Dot(velocity, forward) * 4.1f;
}
