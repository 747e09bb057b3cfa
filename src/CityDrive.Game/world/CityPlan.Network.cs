using System.Numerics;

namespace CityDrive.Game.World;

public sealed partial class CityPlan
{
    /// <summary>Where the entry waypoint of an approach stands behind the crossing's square: zebra and stop line lie between.</summary>
    public const float EntrySetback = 5f, ExitSetback = 1f, StopLineSetback = 4f, ZebraWidth = 3f;
    public const float MaxWaypointGap = 20f;

    /// <summary>Unit direction of an arm: 0 north (+z), 1 east (+x), 2 south, 3 west.</summary>
    public static Vector3 ArmDirection(int arm) => arm switch
    {
        0 => Vector3.UnitZ, 1 => Vector3.UnitX, 2 => -Vector3.UnitZ, _ => -Vector3.UnitX,
    };

    /// <summary>The right of a driver heading along <paramref name="d"/> (x right, z forward, left-handed).</summary>
    public static Vector3 RightOf(Vector3 d) => new(d.Z, 0f, -d.X);

    /// <summary>Half the crossing's square along a direction.</summary>
    public static float HalfAlong(Crossing c, Vector3 d) => MathF.Abs(d.X) > 0.5f ? c.hx : c.hz;

    /// <summary>Entry and exit waypoints of each crossing, by arm (the approach's entry, the departure's exit).</summary>
    private readonly Dictionary<(int crossing, int arm), int> _entries = new(), _exits = new();

    private void BuildNetwork()
    {
        foreach (var s in streets)
        {
            Lane(s, crossings[s.from], crossings[s.to]);
            Lane(s, crossings[s.to], crossings[s.from]);
        }
        foreach (var c in crossings)
            for (int arm = 0; arm < 4; arm++)
            {
                if (!_entries.TryGetValue((c.id, arm), out int e)) continue;
                for (int outArm = 0; outArm < 4; outArm++)
                {
                    if (outArm == arm || !_exits.TryGetValue((c.id, outArm), out int x)) continue;
                    Connect(c, waypoints[e], waypoints[x]);
                }
            }
    }

    /// <summary>
    /// Entry to exit across a crossing: straight on directly; a turn through two waypoints on a curve
    /// (a quadratic Bezier bent at the meeting point of the two lanes), so that bots keep to the road.
    /// </summary>
    private void Connect(Crossing c, Waypoint entry, Waypoint exit)
    {
        int mode = TurnMode(entry.direction, exit.direction);
        if (mode == 0) { entry.next.Add(exit.id); entry.povor.Add(0); return; }
        if (IsCorner(c)) { Bend(c, entry, exit, mode); return; }
        var bend = MathF.Abs(entry.direction.X) > 0.5f
            ? new Vector3(exit.position.X, 0f, entry.position.Z)
            : new Vector3(entry.position.X, 0f, exit.position.Z);
        var from = entry;
        foreach (float t in new[] { 1f / 3f, 2f / 3f })
        {
            var at = (1 - t) * (1 - t) * entry.position + 2f * t * (1 - t) * bend + t * t * exit.position;
            var tangent = Vector3.Normalize(2f * (1 - t) * (bend - entry.position) + 2f * t * (exit.position - bend));
            var w = new Waypoint { id = waypoints.Count, position = at, direction = tangent, crossing = c.id, turn = true, street = -1 };
            waypoints.Add(w);
            from.next.Add(w.id); from.povor.Add(mode);
            from = w;
        }
        from.next.Add(exit.id); from.povor.Add(mode);
    }

    /// <summary>
    /// Inner radius of the bend at a corner (two arms at right angles, no lights), metres: small enough that a car
    /// turning right keeps its wheels off the inner kerb, large enough that every car but the bus keeps its body on its
    /// own half of the road. Both ways round a corner follow arcs about one centre, like the lanes of a bend.
    /// </summary>
    public const float CornerRadius = 4f;

    /// <summary>Arc waypoints of a corner's bend are about this far apart, metres.</summary>
    public const float BendStep = 2.2f;

    /// <summary>A crossing of two arms at right angles: traffic bends round it, one way in from each arm.</summary>
    public static bool IsCorner(Crossing c) => c.armCount == 2 && !c.lights && (c.arms[0] >= 0) != (c.arms[2] >= 0);

    /// <summary>The arms of a corner, the two directions its streets leave in.</summary>
    public static (Vector3 a, Vector3 b) CornerArms(Crossing c)
    {
        var arms = Enumerable.Range(0, 4).Where(k => c.arms[k] >= 0).Select(ArmDirection).ToArray();
        return (arms[0], arms[1]);
    }

    /// <summary>
    /// The common centre of a corner's two arcs: inside the inner corner, <see cref="CornerRadius"/> from both inner lanes'
    /// centres (the lanes of traffic turning right: leaving along one arm on the side of the other).
    /// </summary>
    public Vector3 CornerCentre(Crossing c)
    {
        var (a, b) = CornerArms(c);
        float la = streets[c.arms[ArmOf(a)]].rightLane, lb = streets[c.arms[ArmOf(b)]].rightLane;
        return c.position + a * (lb + CornerRadius) + b * (la + CornerRadius);
    }

    /// <summary>How far from a corner's centre its arcs meet the straight lanes, along each arm (where the exits stand).</summary>
    public float CornerTangent(Crossing c, Vector3 arm) => Vector3.Dot(CornerCentre(c) - c.position, arm);

    /// <summary>
    /// A turn round a corner on a circular arc about the corner's centre, from where it leaves the entry lane's line to
    /// where it meets the exit lane's, through waypoints about <see cref="BendStep"/> apart.
    /// </summary>
    private void Bend(Crossing c, Waypoint entry, Waypoint exit, int mode)
    {
        var centre = CornerCentre(c);
        var din = entry.direction; var dout = exit.direction;
        // The arc begins abreast of the centre on the entry lane and ends abreast of it on the exit lane.
        var start = entry.position + din * Vector3.Dot(centre - entry.position, din);
        float r = Vector3.Distance(start, centre);
        int steps = Math.Max(2, (int)MathF.Ceiling(r * MathF.PI / 2f / BendStep));
        var from = entry;
        for (int k = 1; k < steps; k++)
        {
            float th = k * MathF.PI / 2f / steps;
            var at = centre - dout * (r * MathF.Cos(th)) + din * (r * MathF.Sin(th));
            var w = new Waypoint { id = waypoints.Count, position = at, direction = din * MathF.Cos(th) + dout * MathF.Sin(th), crossing = c.id, turn = true, street = -1 };
            waypoints.Add(w);
            from.next.Add(w.id); from.povor.Add(mode);
            from = w;
        }
        from.next.Add(exit.id); from.povor.Add(mode);
    }

    /// <summary>0 straight on, 1 left, 2 right.</summary>
    public static int TurnMode(Vector3 from, Vector3 to)
    {
        if (Vector3.Dot(from, to) > 0.5f) return 0;
        return Vector3.Dot(RightOf(from), to) > 0.5f ? 2 : 1;
    }

    /// <summary>The right-hand lane from crossing a to crossing b: an exit, waypoints at most 20 m apart, an entry.</summary>
    private void Lane(Street s, Crossing a, Crossing b)
    {
        var d = Vector3.Normalize(b.position - a.position);
        var off = RightOf(d) * s.rightLane;
        // At a corner the exit stands where the bend's arc meets the lane.
        var start = a.position + d * (IsCorner(a) ? CornerTangent(a, d) : HalfAlong(a, d) + ExitSetback) + off;
        var end = b.position - d * (HalfAlong(b, d) + EntrySetback) + off;
        float len = Vector3.Distance(start, end);
        int gaps = Math.Max(1, (int)MathF.Ceiling(len / MaxWaypointGap));
        int prev = -1;
        for (int k = 0; k <= gaps; k++)
        {
            // Bots may be placed anywhere along the street but at a stop line (the entry of a crossing with lights)
            // and at the ends of a corner's bend, where a bus may be swinging round.
            bool spawn = !(k == 0 && IsCorner(a)) && !(k == gaps && (b.lights || IsCorner(b)));
            var w = new Waypoint { id = waypoints.Count, position = Vector3.Lerp(start, end, k / (float)gaps), direction = d, street = s.id, spawn = spawn };
            if (k == 0) { w.exit = true; w.crossing = a.id; _exits[(a.id, ArmOf(d))] = w.id; }
            else if (k == gaps) { w.entry = true; w.crossing = b.id; _entries[(b.id, ArmOf(-d))] = w.id; }
            waypoints.Add(w);
            if (prev >= 0) { waypoints[prev].next.Add(w.id); waypoints[prev].povor.Add(0); }
            prev = w.id;
        }
    }

    public static int ArmOf(Vector3 d) =>
        MathF.Abs(d.Z) > MathF.Abs(d.X) ? (d.Z > 0f ? 0 : 2) : (d.X > 0f ? 1 : 3);

    /// <summary>The entry waypoint of crossing c's approach from arm (traffic arriving from that side), or -1.</summary>
    public int EntryOf(int crossing, int arm) => _entries.TryGetValue((crossing, arm), out int e) ? e : -1;

    private void PlacePlayer()
    {
        // The south end of the north-south avenue, northbound, in the right-hand lane: a straight run to the north wall.
        var c = Node(AvenueI, 0);
        var s = streets[c.arms[0]];
        playerForward = Vector3.UnitZ;
        playerSpawn = c.position + new Vector3(s.rightLane, 0.3f, c.hz + 12f);
    }

    /// <summary>Lamp posts about every 30 m along every street: on the right of each way on avenues and bridges, on one side elsewhere.</summary>
    private void PlaceLamps()
    {
        foreach (var s in streets)
        {
            var a = crossings[s.from]; var b = crossings[s.to];
            var d = Vector3.Normalize(b.position - a.position);
            var right = RightOf(d);
            float from = HalfAlong(a, d) + 8f, to = Vector3.Distance(a.position, b.position) - HalfAlong(b, d) - 8f;
            int n = Math.Max(1, (int)MathF.Round((to - from) / 30f));
            bool both = s.kind is StreetKind.Avenue or StreetKind.Bridge;
            for (int k = 0; k <= n; k++)
            {
                var along = a.position + d * (from + (to - from) * k / n);
                float kerb = s.halfWidth + 0.6f;
                lamps.Add((along + right * kerb, -right));
                if (both) lamps.Add((along - right * kerb, right));
            }
        }
    }

    private void PlaceTrees()
    {
        foreach (var bl in blocks)
        {
            if (bl.use == BlockUse.Park)
                for (int k = 0; k < 26; k++)
                {
                    var p = new Vector3(Range(bl.x0 + 6f, bl.x1 - 6f), PavementTop, Range(bl.z0 + 6f, bl.z1 - 6f));
                    if (!InPond(p) && !OnParkPath(bl, p)) trees.Add(p);
                }
            else if (bl.use == BlockUse.Square)
                for (float x = bl.x0 + 6f; x <= bl.x1 - 6f; x += 12f) { trees.Add(new(x, PavementTop, bl.z0 + 6f)); trees.Add(new(x, PavementTop, bl.z1 - 6f)); }
        }
        // Rows of trees along both river banks.
        for (float x = worldMin.X + 10f; x < xs[^1]; x += 14f)
        {
            if (OnBridge(x, 6f)) continue;
            trees.Add(new(x, PavementTop, riverZ0 - 6f));
            trees.Add(new(x, PavementTop, riverZ1 + 6f));
        }
    }

    /// <summary>Whether x lies on (or within a margin of) one of the bridges.</summary>
    public bool OnBridge(float x, float margin)
    {
        foreach (int i in BridgeColumns)
        {
            float half = i == AvenueI ? 7f + 4.5f : 4f + 3.5f;
            if (MathF.Abs(x - xs[i]) < half + margin) return true;
        }
        return false;
    }

    /// <summary>The pond: an ellipse in the west block of the park.</summary>
    public (Vector3 center, float rx, float rz) Pond
    {
        get
        {
            var bl = blocks.First(b => b.use == BlockUse.Park);
            float w = bl.x1 - bl.x0, d = bl.z1 - bl.z0;
            // In the north-west quarter, clear of the paths through the middle.
            return (new Vector3(bl.x0 + 0.27f * w, 0f, bl.z0 + 0.72f * d), 0.15f * w, 0.13f * d);
        }
    }

    public bool InPond(Vector3 p, float margin = 3f)
    {
        var (c, rx, rz) = Pond;
        float u = (p.X - c.X) / (rx + margin), v = (p.Z - c.Z) / (rz + margin);
        return u * u + v * v < 1f;
    }

    /// <summary>The park's paths: a cross through each park block, 4 m wide.</summary>
    public static bool OnParkPath(Block bl, Vector3 p) =>
        MathF.Abs(p.X - bl.center.X) < 4f || MathF.Abs(p.Z - bl.center.Z) < 4f;
}
