using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Car;
using CityDrive.Game.Garage;

namespace CityDrive.Game.Traffic;

/// <summary>
/// Where a bot is simulated. Far from the player's car it is a kinematic body that its <see cref="BotBody"/> carries
/// along its way (a few rays a frame, no solver work); within <see cref="dynamicWithin"/> metres of the player's car it
/// is a dynamic body on its simulated wheels (<see cref="bot_wheels.dynamicWheel"/>), driven by the same commands on the
/// same physics as the player's car, so that a crash moves both cars by their masses. It changes over with its place,
/// heading, speed and wheel spin carried across, and goes back beyond <see cref="kinematicBeyond"/> metres.
/// A bot that is hit hard enough puts its hazard lights on and stops. A few seconds after the last hit it drives on
/// if it stands upright and near its lane; otherwise it is a wreck, which the spawner places anew once out of view.
/// </summary>
public sealed class BotPhysics : Component
{
    public float dynamicWithin = 60f, kinematicBeyond = 70f;
    /// <summary>A collision at least this fast along its normal is a hit, m/s (the rules' collision speed).</summary>
    public float hitSpeed = 1.5f;
    /// <summary>Seconds after the last hit before the bot tries to drive on.</summary>
    public float recoverAfter = 4f;
    /// <summary>Farthest from its lane, metres, and turned from it, degrees, that a hit bot may be to drive on.</summary>
    public float laneMetres = 1.5f, laneDegrees = 30f;
    public float hazardBlink = 0.5f;

    /// <summary>True while the bot is a dynamic body in the physics.</summary>
    public bool dynamic { get; private set; }
    /// <summary>True from a hit until the bot drives on again or is placed anew.</summary>
    public bool crashed { get; private set; }
    /// <summary>A hit bot that could not drive on (on its side, or knocked off its lane): the spawner takes it away unseen.</summary>
    public bool wrecked { get; private set; }
    /// <summary>Steering lock of the simulated wheels at the bot's speed (none while it stands after a hit), degrees.</summary>
    public float steerLimit { get; private set; } = 90f;

    private Rigidbody _rb = null!;
    private BotBody _body = null!;
    private bot_AI _ai = null!;
    private WheelCollider[] _wheels = Array.Empty<WheelCollider>();
    private bot_wheels[] _drive = Array.Empty<bot_wheels>();
    private const int Hazard = 3;
    private float _sinceHit, _hazardLeft;
    private bool _hazardOn;

    protected override void Start()
    {
        _rb = GetComponent<Rigidbody>()!;
        _body = GetComponent<BotBody>()!;
        _ai = GetComponent<bot_AI>()!;
        _drive = GetComponentsInChildren<bot_wheels>(true);
        _wheels = _drive.Select(w => w.dynamicWheel).OfType<WheelCollider>().ToArray();
    }

    protected override void Update()
    {
        if (_rb == null || _body == null || _ai == null) return;
        Decide();
        float v = MathF.Abs(_body.speed);
        // The light body's cap on sideways acceleration, as a steering angle: v²·tan(δ)/L ≤ a.
        // A hit car's driver holds the wheel straight while the car is shoved.
        steerLimit = crashed ? 0f : v > 0.5f ? MathF.Atan(_body.maxLateral * _body.wheelbase / (v * v)) * Mathf.Rad2Deg : 90f;
        if (crashed) Recover(Time.deltaTime, v);
    }

    // After the driver's and the drivetrain's Update: the simulated wheels take this frame's commands for the next
    // physics step (the wheels' own Update runs before the drivetrain's), so a bot in the physics answers its driver
    // as soon as the light body does; and the hazard lights override the indicators the driver set.
    protected override void LateUpdate()
    {
        if (dynamic) foreach (var w in _drive) w.Simulated();
        if (!crashed) return;
        Blinker.Step(Hazard, ref _hazardOn, ref _hazardLeft, hazardBlink, hazardBlink, Time.deltaTime);
        Blinker.Show(Hazard, _hazardOn, _ai.PovorL, _ai.PovorR);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!dynamic || collision.contacts.Length == 0 || collision.gameObject.CompareTag(World.CityBuilder.TerrainTag)) return;
        if (crush.Strength(collision.relativeVelocity, collision.contacts[0].normal) < hitSpeed) return;
        if (!crashed) { _hazardOn = false; _hazardLeft = 0f; }
        crashed = true;
        _sinceHit = 0f;
        _ai.hold = true;
    }

    /// <summary>The spawner moved the bot to a spawn point: whatever happened to it is over.</summary>
    public void Placed()
    {
        if (crashed && dynamic) { _rb.velocity = Vector3.Zero; _rb.angularVelocity = Vector3.Zero; }
        if (crashed) _body.TakeOver(Vector3.Zero);
        crashed = wrecked = false;
        if (_ai != null) _ai.hold = false;
        Decide();
    }

    /// <summary>Into the physics near the player's car, out of it far away; a hit bot stays in until it drives on.</summary>
    private void Decide()
    {
        var car = spawn.player;
        float limit = dynamic ? kinematicBeyond : dynamicWithin;
        bool near = car != null && car.activeInHierarchy
            && Vector3.DistanceSquared(car.transform.position, transform.position) < limit * limit;
        if (dynamic && crashed) near = true;
        if (near != dynamic) Switch(near);
    }

    private void Switch(bool toDynamic)
    {
        dynamic = toDynamic;
        if (toDynamic)
        {
            var v = _body.velocity;
            _rb.isKinematic = false;
            _rb.useGravity = true;
            // Stepped at 50 Hz but drawn at the window's rate, as the player's car is.
            _rb.interpolation = RigidbodyInterpolation.Interpolate;
            _rb.velocity = v;
            foreach (var w in _wheels)
            {
                w.enabled = true;
                w.rpm = _body.speed / (2f * MathF.PI * w.radius) * 60f;
            }
            return;
        }
        var at = _rb.velocity;
        foreach (var w in _wheels) w.enabled = false;
        _rb.interpolation = RigidbodyInterpolation.None;
        _rb.isKinematic = true;
        _rb.useGravity = false;
        _body.TakeOver(at);
    }

    /// <summary>Stands with its hazard lights on; a few seconds after the last hit it drives on, or is left a wreck.</summary>
    private void Recover(float dt, float v)
    {
        if (wrecked) return;
        _sinceHit = v < 0.1f ? _sinceHit + dt : 0f;
        if (_sinceHit < recoverAfter) return;
        var lane = transform.up.Y > 0.9f ? LaneUnder() : null;
        if (lane == null) { wrecked = true; return; }
        crashed = false;
        _ai.hold = false;
        // A crash may have shoved it past its target, or through a crossing: it goes on along the lane it stands in.
        _ai.Placed();
        (_ai.target, _ai.povor) = lane.Value;
    }

    /// <summary>
    /// The lane the bot stands in, facing along it: the way from a waypoint to one of its successors that passes
    /// within <see cref="laneMetres"/> of the bot and turns from its heading by at most <see cref="laneDegrees"/>; the
    /// nearest such way gives the successor to drive to and its indicator mode. Null when there is none.
    /// </summary>
    private (GameObject target, int povor)? LaneUnder()
    {
        var at = transform.position;
        var fwd = transform.forward;
        fwd.Y = 0f;
        if (fwd.LengthSquared() < 1e-4f) return null;
        fwd = Vector3.Normalize(fwd);
        float cosMax = MathF.Cos(laneDegrees * Mathf.Deg2Rad), best = laneMetres;
        (GameObject, int)? found = null;
        foreach (var p in GameObject.FindObjectsOfType<pointNext>())
        {
            var a = p.transform.position;
            if (Vector3.DistanceSquared(a, at) > 40f * 40f) continue;
            for (int k = 0; k < p.NextPoint.Length; k++)
            {
                var q = p.NextPoint[k];
                if (q == null) continue;
                var b = q.transform.position;
                var dir = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
                if (dir.LengthSquared() < 1e-4f || Vector3.Dot(Vector3.Normalize(dir), fwd) < cosMax) continue;
                // The successor must lie ahead, or the bot would turn round to reach it.
                if (Vector3.Dot(b - at, fwd) < 1f) continue;
                float d = TrafficWatch.DistanceToSegment(at, a, b);
                if (d > best) continue;
                best = d;
                found = (q, k < p.forPovor.Length ? p.forPovor[k] : 0);
            }
        }
        return found;
    }
}
