using System.Numerics;

namespace CityDrive.Game.Traffic;

/// <summary>
/// The bots that have passed one of a crossing's stop lines and are not yet out of it, with the gate each came
/// through. A bot waits at its line while one whose body is on its way across is inside (<see cref="Conflict"/>):
/// a slow turning bus that the next approach's green finds still in the crossing is let out first, so the two never
/// meet nose to nose. A bot inside is never held by this, so the rule cannot make a circle of its own.
/// </summary>
public sealed class CrossingInside
{
    /// <summary>Cosine within which two directions count as the same (or, negated, straight opposite).</summary>
    private const float Same = 0.9f;

    private readonly List<(bot_AI bot, CrossingGate gate, LaneExit? exit)> _inside = new();

    public void Enter(bot_AI bot, CrossingGate gate, LaneExit? exit) => _inside.Add((bot, gate, exit));

    public void Leave(bot_AI bot)
    {
        // A loop, not RemoveAll with a lambda, which would capture the bot on every call.
        for (int i = _inside.Count - 1; i >= 0; i--)
            if (_inside[i].bot == bot) _inside.RemoveAt(i);
    }

    /// <summary>Room kept between a waiting bot's way and a body in the crossing, metres, besides their half widths.</summary>
    public const float Clearance = 1.5f;

    /// <summary>
    /// The first bot inside whose body, or the rest of whose way while it moves, lies on the way of a bot at
    /// <paramref name="gate"/> heading for <paramref name="exit"/>, or null. Bots of the same approach and, when both go
    /// straight on, of the opposite one (each keeps to its own half) never do; nor does one that has stood a while with
    /// its body away from the way (one at the far edge of the crossing, behind a parked car in its exit, need not be
    /// waited for), nor one on the move whose way leads away from this one's (a bus crossing the far half).
    /// </summary>
    public bot_AI? Conflict(bot_AI me, CrossingGate gate, LaneExit? exit)
    {
        if (exit == null) return null;
        // The way across lies between the chord from the stop line to the exit and the two lane lines through their corner.
        var a = gate.line; var b = exit.edge;
        var c = a + gate.dir * Vector3.Dot(b - a, gate.dir);
        foreach (var (bot, g, x) in _inside)
        {
            if (bot == me || !bot.gameObject.activeInHierarchy) continue;
            float d = Vector3.Dot(g.dir, gate.dir);
            if (d > Same) continue;
            if (d < -Same && Straight(gate, exit) && Straight(g, x)) continue;
            var t = bot.transform;
            var half = t.forward * (bot.Length / 2f);
            Vector2 p = Flat(t.position - half), q = Flat(t.position + half);
            float reach = (me.Width + bot.Width) / 2f + Clearance;
            if (Near(p, q, a, b, c) < reach) return bot;
            // One on the move still sweeps the rest of its way: from its nose to its exit, a curve that keeps within
            // the corner its two lanes make.
            if (bot.stood < Gridlock.Settle && x != null)
            {
                var bx = Flat(x.edge);
                var cx = Flat(g.line + g.dir * Vector3.Dot(x.edge - g.line, g.dir));
                if (MathF.Min(Near(q, bx, a, b, c), MathF.Min(Near(q, cx, a, b, c), Near(cx, bx, a, b, c))) < reach) return bot;
            }
        }
        return null;
    }

    /// <summary>The least distance on the ground between segment pq and the way a → c → b with its chord a → b.</summary>
    private static float Near(Vector2 p, Vector2 q, Vector3 a, Vector3 b, Vector3 c) =>
        MathF.Min(Apart(p, q, Flat(a), Flat(b)), MathF.Min(Apart(p, q, Flat(a), Flat(c)), Apart(p, q, Flat(c), Flat(b))));

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The least distance between segments pq and uv on the ground.</summary>
    private static float Apart(Vector2 p, Vector2 q, Vector2 u, Vector2 v)
    {
        if (Cross(q - p, u - p) * Cross(q - p, v - p) < 0f && Cross(v - u, p - u) * Cross(v - u, q - u) < 0f) return 0f;
        return MathF.Min(MathF.Min(ToSegment(p, u, v), ToSegment(q, u, v)), MathF.Min(ToSegment(u, p, q), ToSegment(v, p, q)));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float ToSegment(Vector2 p, Vector2 u, Vector2 v)
    {
        var uv = v - u;
        float l = uv.LengthSquared();
        float s = l > 0f ? Math.Clamp(Vector2.Dot(p - u, uv) / l, 0f, 1f) : 0f;
        return Vector2.Distance(p, u + uv * s);
    }

    private static bool Straight(CrossingGate g, LaneExit? x) => x != null && Vector3.Dot(g.dir, x.dir) > Same;

    /// <summary>Gives every gate its crossing: gates whose ways lead to a common exit belong to the same one.</summary>
    public static void Link(IReadOnlyList<CrossingGate> gates)
    {
        var parent = Enumerable.Range(0, gates.Count).ToArray();
        int Root(int k) { while (parent[k] != k) k = parent[k] = parent[parent[k]]; return k; }
        var firstOf = new Dictionary<LaneExit, int>();
        for (int k = 0; k < gates.Count; k++)
            foreach (var x in gates[k].exits)
            {
                if (x == null) continue;
                if (firstOf.TryGetValue(x, out int j)) parent[Root(k)] = Root(j);
                else firstOf[x] = k;
            }
        var crossings = new Dictionary<int, CrossingInside>();
        for (int k = 0; k < gates.Count; k++)
        {
            int r = Root(k);
            if (!crossings.TryGetValue(r, out var c)) crossings[r] = c = new CrossingInside();
            gates[k].crossing = c;
        }
    }
}
