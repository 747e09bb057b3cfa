using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Traffic;

/// <summary>
/// A corner without lights (two streets at right angles), whose two ways round follow arcs about one centre. A car
/// keeps to its own half of the road on either arc, but a vehicle whose turning circle or length is too large for
/// its arc (the bus on the inner one) swings across the other half: such a vehicle needs the whole corner. It takes
/// the corner only when no traffic of the other way is in it, and while it is in, the other way waits at its hold
/// line, beyond the reach of the swing. A bot asks at the distance its rays look ahead, so it can always stop in
/// time; whoever has waited longer goes first, so neither way starves the other.
/// </summary>
public sealed class CornerGuard : Component
{
    /// <summary>The crossing's centre and the arcs' common centre.</summary>
    public Vector3 node, centre;
    /// <summary>Distance from <see cref="centre"/> to the streets' centre lines: the edge of each way's half of the road.</summary>
    public float room;
    /// <summary>Per way round (0 and 1): the direction traffic arrives in and leaves in, its arc's radius, and where its
    /// waiting bots stop (metres from <see cref="node"/> back along the arm they arrive on).</summary>
    public Vector3[] into = new Vector3[2], outOf = new Vector3[2];
    public float[] radius = new float[2], hold = new float[2];
    /// <summary>Where a way's bots have cleared the corner: their whole body this far along the exit arm and on its side.</summary>
    public float clear = 6f;

    private sealed class Entry
    {
        public bot_AI bot = null!;
        public int way;
        public bool wide;
        public float since;
        public int seen;
    }

    private readonly List<Entry> _in = new();
    /// <summary>The bot of each way that has waited longest, while it keeps asking.</summary>
    private readonly Entry?[] _waiting = new Entry?[2];

    /// <summary>How many times a bot has begun to wait here (the traffic benchmark prints it).</summary>
    public int waits;

    protected override void Update()
    {
        for (int k = _in.Count - 1; k >= 0; k--)
        {
            var e = _in[k];
            if (!e.bot.gameObject.activeInHierarchy || Vector3.Distance(e.bot.transform.position, node) > 80f || Cleared(e)) _in.RemoveAt(k);
        }
        for (int w = 0; w < 2; w++)
            if (_waiting[w] is { } e && (e.seen < Time.frameCount - 1 || !e.bot.gameObject.activeInHierarchy)) _waiting[w] = null;
    }

    /// <summary>
    /// What holds a bot of way <paramref name="way"/> whose rays reach <paramref name="reach"/> metres: null when it may
    /// drive on (not yet at its decision point, or given the corner), else the vehicle it waits for.
    /// </summary>
    public GameObject? Holds(bot_AI bot, int way, float reach)
    {
        if (IsIn(bot)) return null;
        var mine = _waiting[way]?.bot == bot ? _waiting[way] : null;
        // A bot that waits keeps asking: it may have stopped short of the line, farther than its rays now reach.
        var t = bot.transform;
        var origin = t.position + t.forward * bot.frontSensorStartPoint;
        var line = node - into[way] * hold[way];
        if (mine == null && Vector3.Dot(line - origin, into[way]) > reach) return null;
        bool wide = Wide(bot, way);
        foreach (var e in _in)
            if (e.way != way && (wide || e.wide)) return Wait(bot, way, wide, mine, e.bot.gameObject);
        var other = _waiting[1 - way];
        if (other != null && other.seen >= Time.frameCount - 1 && (wide || other.wide) && (mine == null || other.since < mine.since || (other.since == mine.since && other.way < way)))
            return Wait(bot, way, wide, mine, other.bot.gameObject);
        _in.Add(new Entry { bot = bot, way = way, wide = wide });
        if (mine != null) _waiting[way] = null;
        return null;
    }

    // A plain loop: bots on every approach ask each frame, and a lambda here would allocate a closure per call.
    private bool IsIn(bot_AI bot)
    {
        foreach (var e in _in) if (e.bot == bot) return true;
        return false;
    }

    private GameObject Wait(bot_AI bot, int way, bool wide, Entry? mine, GameObject by)
    {
        if (mine != null) mine.seen = Time.frameCount;
        else if (_waiting[way] == null) { _waiting[way] = new Entry { bot = bot, way = way, wide = wide, since = Time.time, seen = Time.frameCount }; waits++; }
        return by;
    }

    /// <summary>
    /// Whether a bot's body leaves its half of the road on this way's arc: it turns on the arc or on its own tightest
    /// circle, whichever is wider; on an inner arc its outer corners must stay within <see cref="room"/> of the centre,
    /// on an outer arc its inner side must stay beyond it.
    /// </summary>
    public bool Wide(bot_AI bot, int way)
    {
        var box = bot.GetComponent<BoxCollider>();
        var body = bot.GetComponent<BotBody>();
        if (box == null || body == null) return false;
        float r = MathF.Max(radius[way], body.turnRadius), hw = box.size.X / 2f, hl = box.size.Z / 2f;
        return radius[way] < room ? MathF.Sqrt((r + hw) * (r + hw) + hl * hl) > room : r - hw < room;
    }

    /// <summary>Whether the whole body is on its own side of the exit street and past <see cref="clear"/> along it.</summary>
    private bool Cleared(Entry e)
    {
        var t = e.bot.transform;
        var box = e.bot.GetComponent<BoxCollider>()!;
        var dout = outOf[e.way];
        var side = new Vector3(dout.Z, 0f, -dout.X);
        for (int c = 0; c < 4; c++)
        {
            var p = t.position + t.right * ((c & 1) == 0 ? -box.size.X / 2f : box.size.X / 2f) + t.forward * (box.center.Z + (c < 2 ? -box.size.Z / 2f : box.size.Z / 2f)) - node;
            if (Vector3.Dot(p, side) < 0f || Vector3.Dot(p, dout) < clear) return false;
        }
        return true;
    }
}

/// <summary>On a waypoint of a corner's approach: bots heading for it ask the corner's <see cref="CornerGuard"/> before they turn.</summary>
public sealed class CornerGate : Component
{
    public CornerGuard? guard;
    public int way;
}
