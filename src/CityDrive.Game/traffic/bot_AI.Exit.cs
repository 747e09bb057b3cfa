using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Traffic;

/// <summary>
/// The bot's rule at a crossing: it passes the stop line only when the exit its way across leads to has room for
/// its whole length (what the rays along the exit lane see, less what the bots already crossing toward it will
/// take), and while no bot whose way may cross its own is still inside the crossing (<see cref="CrossingInside"/>).
/// Otherwise it waits at the line, and its queue stays on its own street.
/// </summary>
public sealed partial class bot_AI
{
    /// <summary>Space a waiting bot keeps to the vehicle ahead, metres (what its rays see at a standstill).</summary>
    public const float QueueGap = 2.5f;
    /// <summary>Braking a bot counts on when it decides it can still stop before a line, m/s².</summary>
    public const float ComfortDecel = 3f;

    /// <summary>The entry waypoint whose crossing lies ahead, its gate, and the successor drawn there.</summary>
    private GameObject? _gateAt;
    private CrossingGate? _crossing;
    private int _gateK = -1;
    /// <summary>The exit this bot has passed a stop line for, until its tail is out of the crossing.</summary>
    private LaneExit? _exit;
    /// <summary>The crossing this bot is inside of, on the way to <see cref="_exit"/>.</summary>
    private CrossingInside? _inside;

    /// <summary>The crossing ahead's gate while the bot has not passed its stop line (tests read it).</summary>
    public CrossingGate? crossingAhead => _crossing;

    private void ExitHold(int speed, float dt)
    {
        _roomBy = null;
        if (target != null && target != _gateAt && target.GetComponent<CrossingGate>() is { } g)
        {
            var pn = target.GetComponent<pointNext>();
            _gateAt = target; _crossing = g;
            _gateK = pn != null && pn.NextPoint.Length > 0 ? DrawWay(pn) : 0;
        }
        Release(false);
        if (_crossing == null) return;
        var t = transform;
        var front = t.position + t.forward * frontSensorStartPoint;
        float toLine = Vector3.Dot(_crossing.line - front, _crossing.dir);
        var exit = _gateK >= 0 && _gateK < _crossing.exits.Length ? _crossing.exits[_gateK] : null;
        // Well past the line (placed there, or pushed): the bot is in the crossing and must clear it.
        if (toLine < -2f) { Commit(_crossing, exit); return; }
        if (toLine > RayLength(speed)) return;
        var full = Room(exit);
        _exitWait = full == null ? 0f : speed == 0 ? _exitWait + dt : _exitWait;
        var by = full ?? _crossing.crossing?.Conflict(this, _crossing, exit)?.gameObject;
        if (by == null || by == goPast)
        {
            // Committed once it could no longer stop before the line with the braking its rays plan for.
            float v = MathF.Abs(speed / 4.1f);
            if (toLine <= v * v / (2f * MathF.Max(sensorDecel, ComfortDecel)) + 0.3f) Commit(_crossing, exit);
            return;
        }
        // An exit that stays full (a parked vehicle in it, or a queue behind one) is given up: after a while the bot
        // takes another way across.
        if (_exitWait >= RedrawWait) Redraw();
        if (stop) return;
        stop = true;
        stopper = by;
    }

    /// <summary>Seconds a bot waits at a stop line for room at its exit before it chooses another way.</summary>
    public const float RedrawWait = 8f;
    /// <summary>Seconds this bot has stood at its stop line with its exit full.</summary>
    private float _exitWait;

    private void Redraw()
    {
        var pn = _gateAt?.GetComponent<pointNext>();
        if (pn == null || pn.NextPoint.Length < 2) return;
        _gateK = DrawWay(pn, _gateK);
        _exitWait = 0f;
        // Still short of the entry, the bot draws there; past it, it heads for the new way's first waypoint now.
        if (target != _gateAt && pn.NextPoint[_gateK] != null) { target = pn.NextPoint[_gateK]; povor = _gateK < pn.forPovor.Length ? pn.forPovor[_gateK] : 0; }
    }

    /// <summary>A bot whose tightest circle is wider than this, metres, turns wide (the bus; every car keeps to its half).</summary>
    public const float WideTurnRadius = 4.5f;

    /// <summary>Whether this bot swings across the other half of a street it turns right into.</summary>
    public bool TurnsWide => _body != null && _body.turnRadius > WideTurnRadius;

    /// <summary>
    /// The way across a crossing, drawn at random among those but <paramref name="except"/> (the way given up). A
    /// vehicle that turns wide would sweep, turning right, over the stop line where the traffic of the street it turns
    /// into waits: it turns right only where no other way goes on.
    /// </summary>
    private int DrawWay(pointNext pn, int except = -1)
    {
        int n = pn.NextPoint.Length, ways = 0;
        bool narrow = false;
        for (int k = 0; k < n; k++) narrow |= TurnsWide && !RightTurn(pn, k);
        for (int k = 0; k < n; k++) if (Allowed(k)) ways++;
        // No other way: the one given up is kept.
        if (ways == 0) return except >= 0 ? except : Engine.Random.Range(0, n);
        int pick = Engine.Random.Range(0, ways);
        for (int k = 0; k < n; k++) if (Allowed(k) && pick-- == 0) return k;
        return 0;

        bool Allowed(int k) => k != except && !(narrow && RightTurn(pn, k));
    }

    private static bool RightTurn(pointNext pn, int k) => k < pn.forPovor.Length && pn.forPovor[k] == 2;

    private void Commit(CrossingGate gate, LaneExit? exit)
    {
        _crossing = null;
        _exit = exit;
        if (exit == null) return;
        exit.coming.Add(this);
        // A parked vehicle in the exit: the bot will stop short of it where it can steer round it.
        _parkedAhead = _roomBy != null && Passable(_roomBy) ? _roomBy : null;
        _parkedDir = exit.dir;
        _inside = gate.crossing;
        _inside?.Enter(this, gate, exit);
    }

    /// <summary>Lets go of the exit and the crossing once the tail is out of the crossing (or at once when <paramref name="now"/>).</summary>
    private void Release(bool now)
    {
        if (_exit == null) return;
        var t = transform;
        var tail = t.position - t.forward * (Length / 2f);
        if (!now && Vector3.Dot(tail - _exit.edge, _exit.dir) < 0f && Vector3.DistanceSquared(tail, _exit.edge) < 60f * 60f) return;
        _exit.coming.Remove(this);
        _exit = null;
        _inside?.Leave(this);
        _inside = null;
    }

    /// <summary>
    /// Null when the exit has room for this bot, else what takes it: the nearest vehicle in the exit lane (one moving
    /// on, not braking to a stop, counts a second's travel farther), or a bot already on its way there. Room before a
    /// parked vehicle includes the room to steer round it.
    /// </summary>
    private GameObject? Room(LaneExit? exit)
    {
        if (exit == null) return null;
        // Behind a parked vehicle the first bot keeps the room it needs to steer round it, not a queue's gap.
        float passGap = PassGap + PassMargin, reserved = exit.Reserved(this);
        float free = float.MaxValue;
        GameObject? nearest = null;
        var side = new Vector3(exit.dir.Z, 0f, -exit.dir.X) * (Width / 2f - 0.12f);
        var o = exit.edge + new Vector3(0f, heigh, 0f);
        for (int r = -1; r <= 1; r++)
        {
            // A little farther than the room needed: a parked vehicle just beyond is one to stop short of.
            if (!Physics.Raycast(o + side * r, exit.dir, out var h, Length + MathF.Max(QueueGap, passGap) + reserved + 6f)) continue;
            var owner = StopsFor(h, exit.dir);
            if (owner == null || owner == gameObject) continue;
            // One braking to a stop (behind a parked car, say) frees nothing.
            bool stopping = owner.GetComponent<bot_AI>() is { stop: true };
            float d = h.distance + (stopping ? 0f : Math.Clamp(SpeedAlong(owner, exit.dir), 0f, 5f));
            if (d < free) { free = d; nearest = owner; }
        }
        float need = Length + (nearest != null && Passable(nearest) ? passGap : QueueGap);
        _roomBy = nearest;
        if (free - reserved >= need) return null;
        return reserved > 0f && (nearest == null || free >= need) ? OtherComing(exit) : nearest;
    }

    // A loop, not List.Find with a lambda: this runs every frame a bot waits, and the lambda would capture this bot.
    private GameObject? OtherComing(LaneExit exit)
    {
        foreach (var b in exit.coming)
            if (b != this) return b.gameObject;
        return null;
    }

    /// <summary>What the exit's rays last found nearest (on this frame only).</summary>
    private GameObject? _roomBy;
    /// <summary>A parked vehicle that was in the exit when the bot took it, and the exit's direction.</summary>
    private GameObject? _parkedAhead;
    private Vector3 _parkedDir;

    /// <summary>
    /// Stops the bot short of the parked vehicle in its exit, where it can still steer round it, even while its rays
    /// still look across the crossing in its turn.
    /// </summary>
    private void ParkedHold(int speed)
    {
        if (_parkedAhead == null) return;
        var t = transform;
        float gap = Span(_parkedAhead, t.position + t.forward * frontSensorStartPoint, _parkedDir).near;
        if (_passing != null || !_parkedAhead.activeInHierarchy || gap < 0f || gap > 40f) { _parkedAhead = null; return; }
        float v = MathF.Abs(speed / 4.1f);
        // It knows where the vehicle is, so it needs no margin for rays that find it late; the room its exit was
        // taken with keeps that margin behind the bot.
        if (stop || gap > PassGap + 0.3f + v * v / (2f * MathF.Max(sensorDecel, ComfortDecel))) return;
        stop = true;
        stopper = _parkedAhead;
    }

    /// <summary>How fast a vehicle moves along a direction, m/s (0 for what is not a vehicle).</summary>
    private static float SpeedAlong(GameObject owner, Vector3 dir)
    {
        var body = owner.GetComponent<BotBody>();
        if (body != null) return body.speed * Vector3.Dot(owner.transform.forward, dir);
        var rb = owner.GetComponent<Rigidbody>();
        return rb != null ? Vector3.Dot(rb.velocity, dir) : 0f;
    }

    /// <summary>
    /// The spawner has placed the bot anew: what it waited for, the crossing it was heading for and the exit it
    /// had taken are forgotten.
    /// </summary>
    public void Placed()
    {
        Release(true);
        _crossing = null; _gateAt = null; _gateK = -1;
        goPast = null; yieldTime = 0f; stood = 0f; _exitWait = 0f; _parkedAhead = null;
    }

    protected override void OnDisable() => Release(true);
}
