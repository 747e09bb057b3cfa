using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Car;

namespace CityDrive.Game.Traffic;

/// <summary>
/// A bot's driver. Every frame it steers toward its target waypoint, picks a random successor when the
/// target is reached, holds the speed limit that speed zones and the spawner set, stops for anything its
/// three look-ahead rays hit (the ground, tagged "Terrain", and the stop lines of other approaches excepted),
/// waits before a corner that a long vehicle has taken whole (<see cref="CornerGuard"/>) and blinks the
/// indicators that the route prescribes. It writes a steering demand <see cref="Horizon"/>
/// and a throttle or brake demand <see cref="Vertic"/> for the bot's drivetrain.
/// </summary>
[UpdateAfter(typeof(BotBody))]
public sealed partial class bot_AI : Component
{
    public float Vertic;
    public float Horizon;
    public bool stop;
    /// <summary>Holds the bot at a standstill whatever its way shows: set while it stands after a crash (<see cref="BotPhysics"/>).</summary>
    public bool hold;
    public float maxSpeed = 60f;
    public GameObject? target;
    public float distFromPoint = 10f;
    public float heigh;
    public float sensorLength = 5f;
    public float frontSensorStartPoint = 5f;
    public float frontSensorSideDist = 5f;
    /// <summary>
    /// Braking the rays plan for, m/s². 0 keeps every ray at <see cref="sensorLength"/>. Above 0 a ray looks
    /// as far as the bot needs to stop from its speed plus <see cref="sensorMin"/>, never farther than
    /// <see cref="sensorLength"/>: a slow bot in a turn does not stop for a kerbside post far ahead.
    /// </summary>
    public float sensorDecel;
    /// <summary>Ray length at a standstill when <see cref="sensorDecel"/> is above 0, metres.</summary>
    public float sensorMin = 3f;
    public RaycastHit hit;
    /// <summary>What the rays last stopped the bot for (null when nothing did): tools tell a red light from a queue by it.</summary>
    public GameObject? stopper;
    public int povor;
    /// <summary>Stopped vehicles this bot has passed.</summary>
    public int passes;
    /// <summary>Seconds the bot has stood still (its speed probe at 0).</summary>
    public float stood;
    /// <summary>
    /// A vehicle this bot may drive on past for <see cref="yieldTime"/> seconds more although it waits for it: set by the
    /// spawner to break a circle of bots waiting for each other. A ray still stops the bot within <see cref="HardStop"/>.
    /// </summary>
    public GameObject? goPast;
    public float yieldTime;
    /// <summary>Within this many metres of the rays' start a bot stops for anything, whatever lets it go.</summary>
    public const float HardStop = 0.75f;
    public GameObject? PovorL;
    public GameObject? PovorR;
    public float migtime1 = 0.5f;
    public float migtime2 = 0.5f;
    public bool povormig;
    public float povmigotch;

    private realspeed? SKRspeed;
    private BotBody? _body;

    protected override void Start()
    {
        var nearest = NearestWaypoint(transform.position);
        if (nearest != null) target = nearest;
        SKRspeed = GetComponent<realspeed>();
        _body = GetComponent<BotBody>();
        var box = GetComponent<BoxCollider>();
        Length = box != null ? box.size.Z : 4.5f;
        Width = box != null ? box.size.X : 1.8f;
    }

    /// <summary>The body's length and width, metres.</summary>
    public float Length { get; private set; } = 4.5f;
    public float Width { get; private set; } = 1.8f;

    /// <summary>
    /// The nearest active waypoint named "point" closer than 9999 m; on equal distances the first in scene
    /// order. (One pass over the waypoints gives what a search by name and renaming would give.)
    /// </summary>
    public static GameObject? NearestWaypoint(Vector3 from)
    {
        float best = 9999f;
        GameObject? found = null;
        foreach (var p in FindObjectsOfTypeAll())
        {
            if (p.name != "point") continue;
            float d = Vector3.Distance(p.transform.position, from);
            if (d < best) { best = d; found = p; }
        }
        return found;
    }

    private static IEnumerable<GameObject> FindObjectsOfTypeAll() => GameObject.FindObjectsOfType<pointNext>().Select(p => p.gameObject);

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame of the driver (public so tests can run it with a chosen frame length).</summary>
    public void Step(float dt)
    {
        int s = SKRspeed != null ? SKRspeed.spe : 0;
        stood = s == 0 ? stood + dt : 0f;
        Pass(dt);
        if (_passing != null && !_backing) PassSteer();
        else if (target != null) Steer();
        SpeedControl(s);
        Sensors(s);
        CornerHold(s);
        ExitHold(s, dt);
        ParkedHold(s);
        if (maxSpeed == 0f || hold) stop = true;
        if (stop) Vertic = s > 0 ? -1f : s < 0 ? 1f : 0f;
        BackingDrive(s);
        Indicators(dt);
        if (yieldTime > 0f && (yieldTime -= dt) <= 0f) goPast = null;
    }

    private void Steer()
    {
        var tp = target!.transform.position;
        var r = transform.InverseTransformPoint(new Vector3(tp.X, transform.position.Y, tp.Z));
        float len = r.Length();
        // Standing exactly over the target gives 0/0; the target is switched below on the same frame.
        Horizon = len > 0f ? 2f * r.X / len : 0f;
        if (len <= distFromPoint) NextTarget();
    }

    private void NextTarget()
    {
        var pn = target!.GetComponent<pointNext>();
        // Broken data (no record, no successors) keeps the target: the bot circles it rather than crash.
        if (pn == null || pn.NextPoint.Length == 0) return;
        // At a crossing's entry the way across was drawn when the entry became the target (the exit it needs is known early).
        int k = target == _gateAt && _gateK < pn.NextPoint.Length ? _gateK : Engine.Random.Range(0, pn.NextPoint.Length);
        if (pn.NextPoint[k] == null) return;
        target = pn.NextPoint[k];
        povor = k < pn.forPovor.Length ? pn.forPovor[k] : 0;
    }

    private void SpeedControl(int speed)
    {
        Vertic = 0.6f;
        stop = false;
        stopper = null;
        _stopDistance = float.MaxValue;
        float s = speed, m = PassLimit(maxSpeed);
        if (s >= m) Vertic = 0.3f;
        if (s >= 1.2f * m) Vertic = -1f;
        if (m <= s && s <= 1.1f * m) Vertic = 0f;
    }

    /// <summary>How far the rays look at this speed (speed probe units).</summary>
    public float RayLength(int speed)
    {
        if (sensorDecel <= 0f) return sensorLength;
        float v = speed / 4.1f;
        return MathF.Min(sensorLength, sensorMin + v * v / (2f * sensorDecel));
    }

    /// <summary>
    /// Whether the centre ray sees nothing to stop for at this speed: the spawner switches a bot back on only then, since
    /// a switched-off bot has not been looking (a red light may have come on just ahead of it).
    /// </summary>
    public bool AheadClear(int speed)
    {
        // From just ahead of the body, not from where the rays start: a stop line may lie between the two, and a ray
        // that starts inside a blocker does not see it.
        float start = MathF.Min(frontSensorStartPoint, Length / 2f + 0.05f);
        var o = transform.position + new Vector3(0f, heigh, 0f) + transform.forward * start;
        return !Physics.Raycast(o, transform.forward, out var h, RayLength(speed) + frontSensorStartPoint - start) || StopsFor(h, transform.forward) == null;
    }

    /// <summary>
    /// A stop line binds the traffic of its own approach only: bots heading more than this far from its direction
    /// (cosine of 60°) are already in the crossing, turning across it, and must clear the crossing rather than stand in it.
    /// </summary>
    public const float StopLineFacing = 0.5f;

    /// <summary>What a ray's hit stops the bot for, or null: the ground (tagged "Terrain") and the stop lines of other approaches do not.</summary>
    public static GameObject? StopsFor(in RaycastHit hit, Vector3 dir)
    {
        var rb = hit.collider.attachedRigidbody;
        var owner = rb != null ? rb.gameObject : hit.collider.gameObject;
        if (owner.CompareTag("Terrain")) return null;
        if (owner.layer == TrafficLayers.Blocker && Vector3.Dot(dir, owner.transform.forward) < StopLineFacing) return null;
        return owner;
    }

    /// <summary>The stop line this bot last went on over at amber.</summary>
    private GameObject? _amberLine;

    /// <summary>
    /// At amber a bot that can stop comfortably stops; one that cannot goes on if it is over the line before red (or
    /// could not stop before it at all). At red only a bot that went on at amber and still cannot stop goes on.
    /// </summary>
    private bool GoesOnAtAmber(GameObject blocker, float distance)
    {
        var head = blocker.GetComponent<StopLine>()?.head;
        if (head == null || head.state == Signal.Green) return false;
        float v = MathF.Abs(SKRspeed != null ? SKRspeed.spe / 4.1f : 0f);
        if (v < 1f) return false;
        bool cannotStop = distance < v * v / (2f * MathF.Max(sensorDecel, ComfortDecel));
        if (head.state == Signal.Red) return cannotStop && blocker == _amberLine;
        if (distance >= v * v / (2f * ComfortDecel)) return false;
        // It may slow to the crossing's limit on the way: the line must be behind it before red even at that speed.
        float slowest = Math.Clamp(maxSpeed / 4.1f, 1f, v);
        if (!cannotStop && (distance + 0.5f) / slowest + 0.6f >= head.amberLeft) return false;
        _amberLine = blocker;
        return true;
    }

    private void Sensors(int speed)
    {
        var fwd = transform.forward;
        var right = transform.right;
        var o = transform.position + new Vector3(0f, heigh, 0f) + fwd * frontSensorStartPoint;
        float len = RayLength(speed);
        // A vehicle that stands for nothing is stopped for farther off, where the bot can still steer round it.
        float reach = sensorDecel > 0f ? MathF.Max(len, PassGap + PassMargin + len - sensorMin) : len;
        Ray(o, fwd, len, reach);
        Ray(o + right * frontSensorSideDist, fwd, len, reach);
        Ray(o - right * frontSensorSideDist, fwd, len, reach);
    }

    /// <summary>Room a bot keeps beyond what it needs to steer round a parked car, metres (its rays may find it late in a turn).</summary>
    public const float PassMargin = 1f;

    private void Ray(Vector3 origin, Vector3 dir, float len, float reach)
    {
        if (!Physics.Raycast(origin, dir, out hit, reach)) return;
        var owner = StopsFor(hit, dir);
        if (owner != null && hit.distance > len && !Passable(owner)) return;
        if (owner == null || (owner == goPast && hit.distance > HardStop) || (owner == _passing && _passIgnore && hit.distance > HardStop)) return;
        if (owner.layer == TrafficLayers.Blocker && GoesOnAtAmber(owner, hit.distance)) return;
        if (stop && hit.distance >= _stopDistance) return;
        stop = true;
        stopper = owner;
        _stopDistance = hit.distance;
    }

    private CornerGate? _corner;
    private GameObject? _cornerOf;

    /// <summary>
    /// On the way to a corner that a long vehicle may need whole: ask its guard once the rays reach its hold line, and
    /// stop there while the corner is not this bot's to take.
    /// </summary>
    private void CornerHold(int speed)
    {
        if (target != _cornerOf) { _cornerOf = target; _corner = target?.GetComponent<CornerGate>(); }
        if (_corner?.guard == null) return;
        var by = _corner.guard.Holds(this, _corner.way, RayLength(speed));
        if (by == null || stop || by == goPast) return;
        stop = true;
        stopper = by;
    }

    private void Indicators(float dt)
    {
        Blinker.Step(povor, ref povormig, ref povmigotch, migtime1, migtime2, dt);
        Blinker.Show(povor, povormig, PovorL, PovorR);
    }
}
