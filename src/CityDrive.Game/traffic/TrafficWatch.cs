using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Traffic;

/// <summary>
/// Watches a scene's traffic frame by frame and counts its failures: bots stuck (standing more than 40 s with no red
/// light and no queue ahead holding them), collisions between bots, red lights run, bots off their lane's path, bots
/// flipped. Used by the traffic benchmark and the scene tests; it changes nothing in the scene.
/// A red light is run when a bot's front crosses the stop line while that approach shows red (or, for a plain blocker,
/// while it is on), unless red came on while the bot was already too close to stop before the line; crossing at amber
/// is an amber crossing, never a run.
/// </summary>
public sealed class TrafficWatch
{
    public const float StuckSeconds = 40f, OffRoadMetres = 3f, FlipUp = 0.5f;
    /// <summary>A bot that stands this long, for whatever reason (red lights and queues included), counts as frozen.</summary>
    public const float FrozenSeconds = 60f;
    /// <summary>A bot that stands this long is named in the events, seconds (the longest stand should stay under 50 s).</summary>
    public const float LongStand = 45f;
    /// <summary>The braking that the dilemma test assumes, m/s² (below what every bot kind gives).</summary>
    public const float DilemmaDecel = 5.5f;

    private sealed class Bot
    {
        public GameObject go = null!;
        public bot_AI ai = null!;
        public BotBody body = null!;
        public Vector2 half;
        public float front;
        public Vector3 lastPos;
        public GameObject? lastTarget, prevPoint, prevPoint2;
        public float standing, unheld;
        public bool stuck, off, flipped, frozen;
        public readonly Dictionary<GameObject, float> lineSide = new();
        public readonly HashSet<GameObject> committed = new();
        /// <summary>The lines within reach on the last frame.</summary>
        public readonly HashSet<GameObject> near = new();
    }

    /// <summary>A stop line: its blocker and the blocker's near face (blockers stand still; only their switch changes).</summary>
    private sealed class Line
    {
        public GameObject go = null!;
        public float width;
        public bool wasOn;
        public Vector3 face, fwd, right;
        /// <summary>The approach's signal, when the line has one: then only its red is red (its amber lets close bots on).</summary>
        public SignalHead? head;
        public bool red => head != null ? head.state == Signal.Red : go.activeSelf;
    }

    /// <summary>Lines are looked up by ground cells of <see cref="Near"/> metres: a bot only needs those within that distance.</summary>
    private const float Near = 40f;

    private readonly List<Bot> _bots = new();
    private readonly List<Line> _lines = new();
    private readonly Dictionary<(int, int), List<Line>> _cells = new();
    private readonly HashSet<(int, int)> _touching = new();

    public int stuck, collisions, redRuns, offRoad, flipped, dilemma, frozen;
    /// <summary>Stopped vehicles that the bots have passed.</summary>
    public int passes => _bots.Sum(b => b.ai.passes);
    public float longestStand;
    public double seconds;
    public readonly List<string> events = new();

    public TrafficWatch(IEnumerable<GameObject> bots, IEnumerable<Svetofor> lights)
    {
        foreach (var go in bots)
        {
            var box = go.GetComponent<BoxCollider>()!;
            _bots.Add(new Bot
            {
                go = go, ai = go.GetComponent<bot_AI>()!, body = go.GetComponent<BotBody>()!,
                half = new Vector2(box.size.X / 2f, box.size.Z / 2f), front = box.center.Z + box.size.Z / 2f, lastPos = go.transform.position,
            });
        }
        foreach (var s in lights)
        {
            // Blockers that a light's groups switch themselves, and those of its approaches' signals.
            var blockers = new[] { s.o1, s.o2, s.o3, s.o4 }.SelectMany(g => g).Concat(s.heads.Select(h => h.blocker));
            foreach (var o in blockers)
                if (o != null && o.layer == TrafficLayers.Blocker && _lines.All(l => l.go != o))
                {
                    var b = o.GetComponent<BoxCollider>()!;
                    var lt = o.transform;
                    var line = new Line { go = o, width = b.size.X, wasOn = o.activeSelf, fwd = lt.forward, right = lt.right, head = o.GetComponent<StopLine>()?.head };
                    line.face = lt.position - line.fwd * (b.size.Z / 2f);
                    _lines.Add(line);
                }
        }
        foreach (var l in _lines)
        {
            var key = Cell(l.face);
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<Line>();
            list.Add(l);
        }
    }

    private static (int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / Near), (int)MathF.Floor(p.Z / Near));

    /// <summary>Looks at the traffic after a frame of <paramref name="dt"/> seconds.</summary>
    public void Observe(float dt)
    {
        seconds += dt;
        foreach (var b in _bots)
        {
            if (!b.go.activeInHierarchy) continue;
            Moves(b, dt);
            Lines(b);
        }
        foreach (var l in _lines) l.wasOn = l.red;
        Collisions();
    }

    private void Note(string what) { if (events.Count < 200) events.Add($"{seconds,8:F1} s  {what}"); }

    private void Moves(Bot b, float dt)
    {
        var t = b.go.transform;
        var pos = t.position;
        bool jumped = b.ai.target != b.lastTarget && b.lastTarget != null && b.ai.target != null
            && !(b.lastTarget.GetComponent<pointNext>()?.NextPoint.Contains(b.ai.target) ?? false);
        if (jumped || Vector3.Distance(pos, b.lastPos) > 10f) { b.prevPoint = b.prevPoint2 = null; b.lastTarget = b.ai.target; b.lineSide.Clear(); } // moved by the spawner
        else if (b.ai.target != b.lastTarget) { b.prevPoint2 = b.prevPoint; b.prevPoint = b.lastTarget; b.lastTarget = b.ai.target; }
        b.lastPos = pos;

        bool flip = t.up.Y < FlipUp;
        if (flip && !b.flipped) { flipped++; Note($"{b.go.name} flipped at {pos}"); }
        b.flipped = flip;

        // A bot passing a stopped vehicle drives beside its lane on purpose, on the carriageway.
        bool off = b.ai.passing == null && b.prevPoint2 != null && b.ai.target != null && DistanceToPath(pos, b.prevPoint2.transform.position, b.prevPoint!.transform.position, b.ai.target.transform.position) > OffRoadMetres;
        if (off && !b.off) { offRoad++; Note($"{b.go.name} off its lane at {pos} on the way from {b.prevPoint!.transform.position} to {b.ai.target!.transform.position}"); }
        b.off = off;

        if (MathF.Abs(b.body.speed) < 0.1f)
        {
            b.standing += dt;
            var by = b.ai.stopper;
            bool held = by != null && (by.layer == TrafficLayers.Blocker || by.CompareTag("AI") || by.GetComponent<Rigidbody>() != null);
            b.unheld = held ? 0f : b.unheld + dt;
            if (b.unheld > StuckSeconds && !b.stuck) { stuck++; b.stuck = true; Note($"{b.go.name} stuck at {pos} (stopped by {by?.name ?? "nothing"})"); }
            if (b.standing >= FrozenSeconds && !b.frozen) { frozen++; b.frozen = true; Note($"{b.go.name} frozen at {pos} (stopped by {by?.name ?? "nothing"})"); }
            else if (b.standing >= LongStand && b.standing - dt < LongStand) Note($"{b.go.name} has stood {LongStand:F0} s at {pos} (stopped by {by?.name ?? "nothing"})");
        }
        else { b.standing = 0f; b.unheld = 0f; b.stuck = false; b.frozen = false; }
        longestStand = MathF.Max(longestStand, b.standing);
    }

    private void Lines(Bot b)
    {
        var t = b.go.transform;
        var f = t.position + t.forward * b.front;
        var (cx, cz) = Cell(f);
        // Lines left behind are forgotten, as they were when they lay farther than Near.
        if (b.lineSide.Count > 0)
        {
            _gone.Clear();
            foreach (var (go, _) in b.lineSide) _gone.Add(go);
            foreach (var go in _gone) if (!b.near.Contains(go)) b.lineSide.Remove(go);
        }
        b.near.Clear();
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
                if (_cells.TryGetValue((cx + dx, cz + dz), out var list))
                    foreach (var l in list) Cross(b, l, f, t.forward);
    }

    private readonly List<GameObject> _gone = new();

    private void Cross(Bot b, Line l, Vector3 f, Vector3 botFwd)
    {
        var rel = f - l.face;
        if (rel.LengthSquared() > Near * Near) { b.lineSide.Remove(l.go); return; }
        b.near.Add(l.go);
        float v = MathF.Abs(b.body.speed);
        float s = Vector3.Dot(rel, l.fwd);
        bool inLane = MathF.Abs(Vector3.Dot(rel, l.right)) < l.width / 2f + 0.3f && Vector3.Dot(botFwd, l.fwd) > 0.5f;
        bool on = l.red;
        if (l.head != null && l.head.state == Signal.Amber && b.lineSide.TryGetValue(l.go, out float was) && was < 0f && s >= 0f && inLane) dilemma++;
        if (on && !l.wasOn && inLane && s < 0f && -s < v * v / (2f * DilemmaDecel) + v * 0.05f + 0.3f) b.committed.Add(l.go);
        if (!on) b.committed.Remove(l.go);
        if (b.lineSide.TryGetValue(l.go, out float before) && before < 0f && s >= 0f && on && inLane)
        {
            // A blocker that comes on in the very frame the front crosses found the bot too close to stop as well.
            if (b.committed.Remove(l.go) || !l.wasOn) dilemma++;
            else { redRuns++; Note($"{b.go.name} ran a red light at {l.face} ({v:F1} m/s, {(l.head != null ? l.head.state + " for " + l.head.since.ToString("F1") + " s" : "a plain blocker")})"); }
        }
        b.lineSide[l.go] = s;
    }

    private void Collisions()
    {
        for (int a = 0; a < _bots.Count; a++)
            for (int c = a + 1; c < _bots.Count; c++)
            {
                var A = _bots[a]; var B = _bots[c];
                bool touch = A.go.activeInHierarchy && B.go.activeInHierarchy && Overlap(A, B);
                if (touch && _touching.Add((a, c))) { collisions++; Note($"{Describe(A)} touched {Describe(B)}"); }
                else if (!touch) _touching.Remove((a, c));
            }
    }

    private static string Describe(Bot b)
    {
        var t = b.go.transform;
        return $"{b.go.name} at ({t.position.X:F1}, {t.position.Z:F1}) heading {t.eulerAngles.Y:F0} at {b.body.speed:F1} m/s{(b.ai.stopper != null ? " stopped by " + b.ai.stopper.name : "")}";
    }

    /// <summary>Separating-axis test of the two bodies' footprints on the ground.</summary>
    private static bool Overlap(Bot a, Bot b)
    {
        var pa = a.go.transform.position; var pb = b.go.transform.position;
        if (Vector3.DistanceSquared(pa, pb) > MathF.Pow(a.half.Length() + b.half.Length(), 2)) return false;
        if (MathF.Abs(pa.Y - pb.Y) > 3f) return false;
        Span<Vector2> axes = stackalloc Vector2[4];
        var fa = Flat(a.go.transform.forward); var fb = Flat(b.go.transform.forward);
        axes[0] = fa; axes[1] = new Vector2(fa.Y, -fa.X); axes[2] = fb; axes[3] = new Vector2(fb.Y, -fb.X);
        var d = new Vector2(pb.X - pa.X, pb.Z - pa.Z);
        foreach (var ax in axes)
        {
            float ra = Extent(a.half, fa, ax), rb = Extent(b.half, fb, ax);
            if (MathF.Abs(Vector2.Dot(d, ax)) > ra + rb) return false;
        }
        return true;
    }

    private static Vector2 Flat(Vector3 f) { var v = new Vector2(f.X, f.Z); return v.LengthSquared() > 1e-8f ? Vector2.Normalize(v) : Vector2.UnitY; }

    private static float Extent(Vector2 half, Vector2 fwd, Vector2 axis)
    {
        var right = new Vector2(fwd.Y, -fwd.X);
        return half.X * MathF.Abs(Vector2.Dot(right, axis)) + half.Y * MathF.Abs(Vector2.Dot(fwd, axis));
    }

    /// <summary>
    /// Distance on the ground from the lane's path through the last two waypoints to the target: a bot turns toward
    /// its next waypoint a few metres before it reaches the last one.
    /// </summary>
    public static float DistanceToPath(Vector3 p, Vector3 a, Vector3 b, Vector3 c) => MathF.Min(DistanceToSegment(p, a, b), DistanceToSegment(p, b, c));

    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z); var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return (ap - ab * t).Length();
    }
}
