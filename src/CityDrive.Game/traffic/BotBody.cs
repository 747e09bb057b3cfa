using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Traffic;

/// <summary>
/// The motion of a light bot: a kinematic rigid body carried by its <see cref="BotWheel"/>s. Each physics step it
/// sums the wheels' motor and brake torques into one forward speed, turns by the front wheels' steering angle
/// (a single-track model with a cap on sideways acceleration, so a bot never slides or rolls over), follows the
/// ground that the wheels' rays find and hands the result to the physics as the body's velocities, so that
/// other bodies meet a moving car. A bot costs four short rays per frame and no solver work.
/// The root's origin is at ground level: a wheel stands at rest when its suspension top is its local height above the ground.
/// While the bot is in the physics (a dynamic body, near the player's car) the body does not move it and only reads
/// its speed.
/// </summary>
public sealed class BotBody : Component
{
    /// <summary>Sideways acceleration the steering never exceeds, m/s².</summary>
    public float maxLateral = 4.5f;
    /// <summary>Rolling resistance, m/s², and air drag per (m/s)², 1/m.</summary>
    public float rolling = 0.15f, drag = 0.0004f;
    /// <summary>How quickly the body settles onto the ground the wheels find, seconds.</summary>
    public float settle = 0.08f;

    /// <summary>Signed forward speed, m/s.</summary>
    public float speed;
    /// <summary>Radius of the tightest circle the body's origin can drive, at the front wheels' steering lock, metres.</summary>
    public float turnRadius { get; private set; }
    private float _vy;
    private Rigidbody _rb = null!;
    private BotWheel[] _wheels = Array.Empty<BotWheel>();
    private float _wheelbase = 2.6f;

    protected override void Start()
    {
        _rb = GetComponent<Rigidbody>()!;
        _wheels = GetComponentsInChildren<BotWheel>(true);
        var fronts = _wheels.Where(w => w.transform.localPosition.Z > 0f).ToArray();
        var rears = _wheels.Where(w => w.transform.localPosition.Z <= 0f).ToArray();
        if (fronts.Length > 0 && rears.Length > 0)
            _wheelbase = fronts.Average(w => w.transform.localPosition.Z) - rears.Average(w => w.transform.localPosition.Z);
        float lockDeg = fronts.Length > 0 ? fronts.Min(w => w.maxSteerAngle) : 40f;
        turnRadius = _wheelbase / MathF.Tan(lockDeg * Mathf.Deg2Rad);
    }

    // Kinematic bodies go where code puts them, so the bot moves once per drawn frame: smooth at any frame rate.
    protected override void Update()
    {
        if (_rb == null || _wheels.Length == 0 || !(Time.deltaTime > 0f)) return;
        if (!_rb.isKinematic) { speed = Vector3.Dot(_rb.velocity, transform.forward); return; }
        Step(Time.deltaTime);
    }

    /// <summary>Goes on from a dynamic body's motion: its speed along the car and its vertical speed.</summary>
    internal void TakeOver(Vector3 velocity)
    {
        speed = Vector3.Dot(velocity, transform.forward);
        _vy = velocity.Y;
    }

    /// <summary>The velocity this body moves with: its speed along the car and its vertical speed.</summary>
    internal Vector3 velocity => transform.forward * speed + Vector3.UnitY * _vy;

    /// <summary>The wheelbase, metres.</summary>
    internal float wheelbase => _wheelbase;

    private void Step(float dt)
    {
        var q = transform.rotation;
        var down = -transform.up;
        float err = 0f, drive = 0f, brake = 0f, steer = 0f;
        int grounded = 0, steered = 0;
        foreach (var w in _wheels)
        {
            float d = w.Probe(down);
            if (w.transform.localPosition.Z > 0f) { steer += w.steerAngle; steered++; }
            if (float.IsNaN(d)) continue;
            grounded++;
            err += d - w.transform.localPosition.Y;
            drive += w.motorTorque / w.radius;
            brake += w.brakeTorque / w.radius;
        }
        float mass = _rb.mass;
        Longitudinal(dt, drive / mass, brake / mass, grounded > 0);
        float yawRate = YawRate(steered > 0 ? steer / steered : 0f);

        var up = grounded >= 3 ? GroundNormal() : Vector3.UnitY;
        // The turn applies in full; only the tilt toward the ground's slope is eased.
        var turned = Rot.Euler(0f, yawRate * dt, 0f) * q;
        var fwd = Vector3.Transform(Vector3.UnitZ, turned);
        var target = Rot.LookRotation(fwd - up * Vector3.Dot(fwd, up), up);
        var q1 = Quaternion.Slerp(turned, target, Mathf.Clamp01(dt / settle));
        var newFwd = Vector3.Transform(Vector3.UnitZ, q1);

        if (grounded > 0) _vy = -(err / grounded) / MathF.Max(settle, dt);
        else _vy -= 9.81f * dt;
        var velocity = newFwd * speed + Vector3.UnitY * _vy;
        transform.SetPositionAndRotation(transform.position + velocity * dt, q1);
        // The body carries the motion too, so that what it meets is pushed as by a moving car.
        _rb.velocity = velocity;
        _rb.angularVelocity = AngularVelocity(q, q1, dt);
        foreach (var w in _wheels) w.rpm = w.isGrounded ? speed / (2f * MathF.PI * w.radius) * 60f : w.rpm;
    }

    /// <summary>Drive accelerates; brakes and resistance slow the car toward a standstill and never push it back.</summary>
    private void Longitudinal(float dt, float driveAcc, float brakeAcc, bool grounded)
    {
        if (grounded) speed += driveAcc * dt;
        float slow = (rolling + drag * speed * speed) * dt + (grounded ? brakeAcc * dt : 0f);
        speed = MathF.Abs(speed) <= slow ? 0f : speed - MathF.Sign(speed) * slow;
    }

    /// <summary>Degrees per second, positive turning right, for a mean front steering angle in degrees.</summary>
    private float YawRate(float steerDeg)
    {
        float rate = speed * MathF.Tan(steerDeg * Mathf.Deg2Rad) / _wheelbase;
        float v = MathF.Abs(speed);
        if (v > 0.5f) rate = Math.Clamp(rate, -maxLateral / v, maxLateral / v);
        return rate * Mathf.Rad2Deg;
    }

    /// <summary>The plane of the four contact points (front left, front right, rear left, rear right by their places).</summary>
    private Vector3 GroundNormal()
    {
        Vector3 l = default, r = default, f = default, b = default;
        foreach (var w in _wheels)
        {
            var p = w.isGrounded ? w.contactPoint : w.transform.position;
            var lp = w.transform.localPosition;
            if (lp.X < 0f) l += p; else r += p;
            if (lp.Z > 0f) f += p; else b += p;
        }
        var n = Vector3.Cross(f - b, r - l);
        return n.LengthSquared() > 1e-8f && n.Y > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    private static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }
}
