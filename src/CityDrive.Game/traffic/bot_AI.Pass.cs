using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Traffic;

/// <summary>
/// Passing a stopped vehicle. A bot that has stood <see cref="PassWait"/> seconds behind a vehicle that is not itself
/// held (a parked or crashed car, the player's car, a bot standing for nothing) goes round it: into the other lane
/// of its own direction where the street has two, else through the oncoming lane at low speed once that lane is
/// clear up to the crossing ahead. A pass never starts unless it ends before the next crossing's entry, so it never
/// crosses a crossing, a zebra or a stop line, and it keeps to the carriageway.
/// </summary>
public sealed partial class bot_AI
{
    public const float PassWait = 3f;
    /// <summary>Speed limits while passing in a lane of the bot's own direction, and through the oncoming lane.</summary>
    public const float PassSpeed = 25f, OncomingPassSpeed = 18f;
    /// <summary>How far ahead the passing bot steers, metres: near enough to get round an obstacle a few metres ahead.</summary>
    public const float PassLook = 6f;
    /// <summary>How far ahead it steers while it swings out from close behind: near enough to turn at full lock.</summary>
    public const float SwingLook = 2.5f;
    /// <summary>
    /// Room a bot needs before the vehicle it passes to steer round it, metres (nearer, it first backs off): what its
    /// tightest circle takes to move it sideways by both half widths and a margin.
    /// </summary>
    private float PassGap
    {
        get
        {
            float r = _body != null && _body.turnRadius > 0f ? _body.turnRadius : 4f, lat = Width / 2f + 1.3f;
            return MathF.Sqrt(r * r - MathF.Pow(MathF.Max(0f, r - lat), 2f)) + 0.5f;
        }
    }

    private GameObject? _passing;
    /// <summary>Whether the rays pass over the vehicle being passed: only while it stands.</summary>
    private bool _passIgnore;
    private Vector3 _passDir, _passFrom;
    private float _passShift, _passEnd, _passTime;
    private bool _returning, _oncoming;
    /// <summary>How far ahead the ray that last stopped the bot hit, metres from the rays' start.</summary>
    private float _stopDistance;

    /// <summary>The vehicle this bot is passing now, or null.</summary>
    public GameObject? passing => _passing;

    /// <summary>Starts a pass when one is due, and leads one under way: out, along, back into the lane.</summary>
    private void Pass(float dt)
    {
        if (_passing == null)
        {
            if (stood >= PassWait && stopper != null && Passable(stopper)) TryPass(stopper);
            return;
        }
        _passTime += dt;
        if (_backing) { BackOff(); return; }
        var pos = transform.position;
        float along = Vector3.Dot(pos - _passFrom, _passDir);
        // A vehicle that drives off again is one to keep clear of like any other.
        if (_passIgnore && (MathF.Abs(SpeedAlong(_passing, _passDir)) > 0.5f || !_passing.activeInHierarchy)) _passIgnore = false;
        if (!_returning && (along - Length / 2f > _passEnd || _passTime > 30f || !_passIgnore) && BackClear(along)) _returning = true;
        float lateral = Vector3.Dot(pos - _passFrom, Left(_passDir));
        _swinging = !_returning && lateral < 0.6f * _passShift;
        // Never push what is passed: a body about to touch it stops and backs off again.
        if (_passIgnore && WouldTouch(_passing)) { _backing = true; _passTime = 0f; }
        povor = _returning ? 2 : 1;
        if (_returning && MathF.Abs(lateral) < 0.3f)
        {
            passes++;
            _passing = null;
            povor = 0;
        }
    }

    private static Vector3 Left(Vector3 dir) => new(-dir.Z, 0f, dir.X);

    private bool _backing;
    /// <summary>Speed a bot backs off at, speed-probe units (about 0.7 m/s).</summary>
    public const int BackSpeed = 3;
    /// <summary>Still swinging out round the obstacle: the bot crawls, so that it turns on its tightest circle.</summary>
    private bool _swinging;
    public const float SwingSpeed = 8f;

    /// <summary>Too near the vehicle to steer round it: back off until there is room, then pass from there.</summary>
    private void BackOff()
    {
        float gap = GapTo(_passing!);
        bool behindClear = BehindClear();
        if ((gap < PassGap || WouldTouch(_passing!)) && behindClear && _passTime < 8f) return;
        _backing = false;
        var obstacle = _passing!;
        _passing = null;
        if (gap >= PassGap && !WouldTouch(obstacle)) TryPass(obstacle);
    }

    /// <summary>Whether nothing stands within 2.5 m behind the bot: three rays back from its tail.</summary>
    private bool BehindClear()
    {
        var t = transform;
        var o = t.position - t.forward * (Length / 2f + 0.1f) + new Vector3(0f, heigh, 0f);
        var side = t.right * (Width / 2f - 0.1f);
        for (int r = -1; r <= 1; r++)
            if (Physics.Raycast(o + side * r, -t.forward, out var h, 2.5f) && StopsFor(h, -t.forward) is { } owner && owner != gameObject) return false;
        return true;
    }

    /// <summary>The drive demand while backing off: reverse gently, brake once there is room.</summary>
    private void BackingDrive(int speed)
    {
        if (!_backing) return;
        Vertic = (GapTo(_passing!) < PassGap || WouldTouch(_passing!)) && speed > -BackSpeed && BehindClear() ? -0.6f : speed < 0 ? 1f : 0f;
        Horizon = 0f;
    }

    /// <summary>Whether the bot's own lane is clear beside it and a little ahead, from just behind its tail.</summary>
    private bool BackClear(float along)
    {
        float v = MathF.Abs(SKRspeed != null ? SKRspeed.spe / 4.1f : 0f);
        float tail = along - Length / 2f - 1.5f;
        return LaneClear(_passFrom + _passDir * tail, _passDir, Length + 7.5f + v * 1.5f, _passIgnore ? _passing! : gameObject);
    }

    /// <summary>
    /// Whether a vehicle stands for no reason of its own: any body that is not a bot (the player's car, a knocked-down
    /// post).
    /// </summary>
    private static bool Passable(GameObject stopper)
    {
        if (stopper.layer == TrafficLayers.Blocker || stopper.GetComponent<Rigidbody>() == null) return false;
        // A bot stands for a reason of its own (a light, a queue, a crossing's exit) and drives on by itself; one held
        // after a crash is a crashed car.
        return stopper.GetComponent<bot_AI>() is not { } bot || bot.hold;
    }

    private void TryPass(GameObject obstacle)
    {
        // Not from inside a crossing: the target is then its exit.
        var lane = target?.GetComponent<StreetLane>();
        if (lane == null || target!.GetComponent<LaneExit>() != null) return;
        var dir = target.transform.forward; dir.Y = 0f;
        if (dir.LengthSquared() < 0.5f) return;
        dir = Vector3.Normalize(dir);
        var pos = transform.position;
        // The lane's line through the target; the pass is measured along it from the bot's place.
        var from = target.transform.position - dir * Vector3.Dot(target.transform.position - pos, dir);
        // The pass ends when the bot's tail is 2 m past the obstacle's far end (measured from the bot's middle, along the lane).
        float end = Span(obstacle, from, dir).far + 2f;
        float toEnd = lane.toEnd + Vector3.Dot(target.transform.position - pos, dir);
        bool oncoming = lane.lanes < 2;
        if (toEnd < end + Length + 10f) return;
        // The lane passed in must be clear: from behind the bot to the pass's end, and for the oncoming lane up to the crossing ahead.
        float look = oncoming ? toEnd + 15f : end + Length + 12f;
        if (!LaneClear(from + Left(dir) * lane.width - dir * 10f, dir, look + 10f, obstacle)) return;
        if (GapTo(obstacle) < PassGap || WouldTouch(obstacle))
        {
            // First back off far enough to steer round it: straight back along the lane only.
            if (Vector3.Dot(transform.forward, dir) < 0.97f) return;
            _passing = obstacle; _backing = true; _passTime = 0f; _passIgnore = false;
            return;
        }
        _passing = obstacle;
        _passDir = dir; _passFrom = from; _passShift = lane.width; _passEnd = end; _passTime = 0f;
        _returning = false; _oncoming = oncoming; _passIgnore = true; _swinging = true;
    }

    /// <summary>Whether nothing stands or drives in a lane: three rays along it, its middle and both sides of a car.</summary>
    private bool LaneClear(Vector3 start, Vector3 dir, float length, GameObject except)
    {
        var side = new Vector3(dir.Z, 0f, -dir.X) * (Width / 2f);
        var o = start + new Vector3(0f, heigh, 0f);
        for (int r = -1; r <= 1; r++)
            if (Physics.Raycast(o + side * r, dir, out var h, length) && StopsFor(h, dir) is { } owner && owner != except && owner != gameObject && owner.layer != TrafficLayers.Blocker) return false;
        return true;
    }

    /// <summary>Whether the bot's footprint, half a second (at least 0.4 m) ahead, comes within 0.25 m of a vehicle's.</summary>
    private bool WouldTouch(GameObject vehicle)
    {
        var t = transform;
        float v = SKRspeed != null ? SKRspeed.spe / 4.1f : 0f;
        var at = t.position + t.forward * MathF.Max(0.4f, v * 0.5f);
        var mine = new Footprint(at, t.forward, Width / 2f + 0.25f, Length / 2f + 0.25f);
        vehicle.GetComponentsInChildren(_boxes);
        foreach (var b in _boxes)
            if (!b.isTrigger && mine.Overlaps(new Footprint(b.transform.TransformPoint(b.center), b.transform.forward, b.size.X / 2f, b.size.Z / 2f))) return true;
        return false;
    }

    /// <summary>A rectangle on the ground: centre, forward and half extents across and along it.</summary>
    private readonly record struct Footprint(Vector3 centre, Vector3 forward, float halfWidth, float halfLength)
    {
        private Vector2 F => Vector2.Normalize(new Vector2(forward.X, forward.Z));

        /// <summary>Separating-axis test of two rectangles.</summary>
        public bool Overlaps(Footprint o)
        {
            var d = new Vector2(o.centre.X - centre.X, o.centre.Z - centre.Z);
            Vector2 fa = F, fb = o.F;
            ReadOnlySpan<Vector2> axes = [fa, new Vector2(fa.Y, -fa.X), fb, new Vector2(fb.Y, -fb.X)];
            foreach (var axis in axes)
                if (MathF.Abs(Vector2.Dot(d, axis)) > Extent(axis) + o.Extent(axis)) return false;
            return true;
        }

        private float Extent(Vector2 axis) => halfLength * MathF.Abs(Vector2.Dot(F, axis)) + halfWidth * MathF.Abs(Vector2.Dot(new Vector2(F.Y, -F.X), axis));
    }

    /// <summary>Metres from the rays' start to the near end of a vehicle ahead, along the bot's heading.</summary>
    private float GapTo(GameObject vehicle)
    {
        var t = transform;
        return Span(vehicle, t.position + t.forward * frontSensorStartPoint, t.forward).near;
    }

    /// <summary>Where a vehicle's colliders begin and end along a direction, metres from a point.</summary>
    // A vehicle's boxes, asked for every frame while a bot passes: one list for them all.
    private readonly List<BoxCollider> _boxes = new();

    private (float near, float far) Span(GameObject vehicle, Vector3 from, Vector3 dir)
    {
        float near = float.MaxValue, far = float.MinValue;
        vehicle.GetComponentsInChildren(_boxes);
        foreach (var b in _boxes)
        {
            if (b.isTrigger) continue;
            var t = b.transform;
            float mid = Vector3.Dot(t.TransformPoint(b.center) - from, dir);
            float half = MathF.Abs(Vector3.Dot(t.right, dir)) * b.size.X / 2f + MathF.Abs(Vector3.Dot(t.up, dir)) * b.size.Y / 2f + MathF.Abs(Vector3.Dot(t.forward, dir)) * b.size.Z / 2f;
            near = MathF.Min(near, mid - half);
            far = MathF.Max(far, mid + half);
        }
        if (near > far) { float mid = Vector3.Dot(vehicle.transform.position - from, dir); return (mid - 2.5f, mid + 2.5f); }
        return (near, far);
    }

    /// <summary>While passing: the steering toward a point a little ahead on the lane passed in (or, returning, on its own).</summary>
    private void PassSteer()
    {
        var pos = transform.position;
        float along = Vector3.Dot(pos - _passFrom, _passDir);
        var aim = _passFrom + _passDir * (along + (_swinging ? SwingLook : PassLook)) + Left(_passDir) * (_returning ? 0f : _passShift);
        var r = transform.InverseTransformPoint(new Vector3(aim.X, pos.Y, aim.Z));
        float len = r.Length();
        Horizon = len > 0f ? 2f * r.X / len : 0f;
        // The waypoints stay on the lane: one is passed when the bot is abreast of it.
        if (target != null && Vector3.Dot(target.transform.position - pos, _passDir) <= distFromPoint) NextTarget();
    }

    /// <summary>The speed limit while passing.</summary>
    private float PassLimit(float m) => _passing == null ? m : MathF.Min(m, _swinging ? SwingSpeed : _oncoming ? OncomingPassSpeed : PassSpeed);
}
