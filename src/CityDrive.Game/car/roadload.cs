using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Car;

/// <summary>
/// What slows the player's car when nothing drives it: air drag, the tyres' rolling resistance and, off the
/// throttle in a forward gear, engine braking. The drag sets the top speed and, with the other two, how the car
/// coasts. Sits on the car's root beside the rigid body and the <see cref="engine"/>; acts every physics step.
/// </summary>
[Requires(typeof(Rigidbody), typeof(engine))]
public sealed class roadload : Component
{
    /// <summary>Tuning: air drag, N per (m/s)² (half the air density times drag coefficient times frontal area).</summary>
    public float airDrag = 0.4f;
    /// <summary>Tuning: rolling resistance as a share of the car's weight.</summary>
    public float rollingResistance = 0.012f;
    /// <summary>Tuning: engine braking, N per unit of gear ratio at 4000 revs; it grows with the revs.</summary>
    public float engineBraking = 200f;

    /// <summary>Below this speed (m/s) rolling resistance fades out, so it never pushes a stopped car back and forth.</summary>
    private const float RollFade = 0.5f;
    /// <summary>Slower than this (m/s) the car stands still: no road load.</summary>
    private const float StandStill = 0.03f;

    private Rigidbody? SKRbody;
    private engine? SKRengine;
    private WheelCollider[] _wheels = Array.Empty<WheelCollider>();

    protected override void Start()
    {
        SKRbody = GetComponent<Rigidbody>();
        SKRengine = GetComponent<engine>();
        _wheels = GetComponentsInChildren<WheelCollider>();
    }

    protected override void FixedUpdate()
    {
        var b = SKRbody;
        if (b == null || b.IsSleeping()) return;
        var v = b.velocity;
        // A force wakes the body: a car standing still is left alone so that it can go to sleep.
        if (v.LengthSquared() < StandStill * StandStill) return;
        var force = Force(v, transform.forward, b.mass, Grounded(), EngineBrakeFactor());
        if (force != Vector3.Zero) b.AddForce(force);
    }

    /// <summary>The road load on a car moving at <paramref name="v"/>: drag always, rolling resistance and engine braking on the ground.</summary>
    public Vector3 Force(Vector3 v, Vector3 forward, float mass, bool grounded, float engineFactor)
    {
        float speed = v.Length();
        if (speed < 1e-3f) return Vector3.Zero;
        var dir = v / speed;
        var f = -airDrag * speed * v;
        if (!grounded) return f;
        f -= dir * (rollingResistance * mass * Physics.gravity.Length() * MathF.Min(1f, speed / RollFade));
        float along = Vector3.Dot(v, forward);
        if (engineFactor > 0f && along > 0f) f -= forward * (engineBraking * engineFactor * MathF.Min(1f, along / RollFade));
        return f;
    }

    /// <summary>Gear ratio times revs / 4000 while the engine is in a forward gear, off the throttle and not braking; else 0.</summary>
    private float EngineBrakeFactor()
    {
        var e = SKRengine;
        if (e == null || e.gear < 2 || e.gear >= e.gearRatio.Length || e.Ver != 0f || e.perekl || e.Brakeonoff == 1) return 0f;
        return e.gearRatio[e.gear] * e.obor1 / 4000f;
    }

    private bool Grounded()
    {
        foreach (var w in _wheels) if (w.isGrounded) return true;
        return false;
    }
}
