using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Traffic;

/// <summary>
/// Builds a waypoint network for the test town: lanes of waypoints at most 20 m apart on the right-hand lane
/// between crossings, and at each crossing a path from every entry to every exit but the way back, turns curved
/// through two waypoints so that bots keep to the road. Waypoints along the lanes, away from crossings, are spawn points.
/// </summary>
public sealed class TrafficNet
{
    private sealed class Wp
    {
        public Vector3 pos, dir;
        public bool spawn;
        public readonly List<(int to, int povor)> next = new();
    }

    private readonly List<Wp> _wps = new();
    private readonly Dictionary<((int, int) node, int arm), int> _entries = new(), _exits = new();

    private int Add(Vector3 pos, Vector3 dir, bool spawn = false)
    {
        _wps.Add(new Wp { pos = pos, dir = Vector3.Normalize(dir), spawn = spawn });
        return _wps.Count - 1;
    }

    private void Link(int from, int to, int povor) => _wps[from].next.Add((to, povor));

    /// <summary>The lane from node a to node b, whose direction is arm <paramref name="arm"/> of a.</summary>
    public void Lane(Vector3 a, Vector3 b, (int, int) aKey, (int, int) bKey, int arm, float pad, float lane)
    {
        var d = Vector3.Normalize(b - a);
        var off = TrafficTown.RightOf(d) * lane;
        var start = a + d * (pad + 1f) + off;
        var end = b - d * (pad + 3f) + off;
        int gaps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(start, end) / 20f));
        int prev = -1;
        for (int k = 0; k <= gaps; k++)
        {
            int w = Add(Vector3.Lerp(start, end, k / (float)gaps), d, spawn: k >= 1 && k <= gaps - 1);
            if (k == 0) _exits[(aKey, arm)] = w;
            if (k == gaps) _entries[(bKey, (arm + 2) % 4)] = w;
            if (prev >= 0) Link(prev, w, 0);
            prev = w;
        }
    }

    /// <summary>Paths across the crossing at <paramref name="node"/> from each arm's entry to every other arm's exit.</summary>
    public void Turns((int, int) node, int[] arms)
    {
        foreach (int inArm in arms)
            foreach (int outArm in arms)
            {
                if (inArm == outArm || !_entries.TryGetValue((node, inArm), out int e) || !_exits.TryGetValue((node, outArm), out int x)) continue;
                var din = _wps[e].dir; var dout = _wps[x].dir;
                int mode = Vector3.Dot(din, dout) > 0.5f ? 0 : Vector3.Dot(TrafficTown.RightOf(din), dout) > 0.5f ? 2 : 1;
                if (mode == 0) { Link(e, x, 0); continue; }
                // A quadratic curve whose control point is where the two lanes' lines meet.
                var p0 = _wps[e].pos; var p2 = _wps[x].pos;
                var c = p0 + din * Vector3.Dot(p2 - p0, din);
                int prev = e;
                foreach (float s in new[] { 1f / 3f, 2f / 3f })
                {
                    var p = (1 - s) * (1 - s) * p0 + 2 * s * (1 - s) * c + s * s * p2;
                    var tangent = 2 * (1 - s) * (c - p0) + 2 * s * (p2 - c);
                    int w = Add(p, tangent);
                    Link(prev, w, mode);
                    prev = w;
                }
                Link(prev, x, mode);
            }
    }

    /// <summary>Every exit waypoint's <see cref="LaneExit"/> and every entry's <see cref="CrossingGate"/> (stop lines 2.5 m past the entry).</summary>
    private void Gates(GameObject[] objs)
    {
        var exits = new Dictionary<int, LaneExit>();
        foreach (int x in _exits.Values)
        {
            var edge = _wps[x].pos - _wps[x].dir;
            exits[x] = objs[x].AddComponent<LaneExit>(l => { l.edge = edge; l.dir = _wps[x].dir; });
        }
        var gates = new List<CrossingGate>();
        foreach (int e in _entries.Values)
        {
            var leads = _wps[e].next.Select(step =>
            {
                int n = step.to;
                for (int k = 0; k < 8 && !exits.ContainsKey(n) && _wps[n].next.Count > 0; k++) n = _wps[n].next[0].to;
                return exits.GetValueOrDefault(n);
            }).ToArray();
            var line = _wps[e].pos + _wps[e].dir * 2.5f;
            gates.Add(objs[e].AddComponent<CrossingGate>(g => { g.line = line; g.dir = _wps[e].dir; g.exits = leads; }));
        }
        CrossingInside.Link(gates);
        // Lanes: every waypoint but those on a turn's curve (they have a spawn flag or start or end a lane).
        var entries = new HashSet<int>(_entries.Values);
        for (int k = 0; k < _wps.Count; k++)
        {
            if (!_wps[k].spawn && !entries.Contains(k) && !exits.ContainsKey(k)) continue;
            float toEnd = 0f;
            for (int at = k; !entries.Contains(at) && _wps[at].next.Count > 0; at = _wps[at].next[0].to) toEnd += Vector3.Distance(_wps[at].pos, _wps[_wps[at].next[0].to].pos);
            objs[k].AddComponent<StreetLane>(l => { l.lanes = 1; l.width = 2f * TrafficTown.Lane; l.toEnd = toEnd; });
        }
    }

    /// <summary>Creates the waypoint objects: named "point", spawn points tagged "Point", facing the way traffic drives.</summary>
    public GameObject[] Build()
    {
        var objs = new GameObject[_wps.Count];
        for (int k = 0; k < _wps.Count; k++)
        {
            objs[k] = new GameObject("point") { tag = _wps[k].spawn ? "Point" : "Untagged" };
            objs[k].transform.SetPositionAndRotation(_wps[k].pos + new Vector3(0f, 0.05f, 0f), Rot.LookRotation(_wps[k].dir));
        }
        Gates(objs);
        for (int k = 0; k < _wps.Count; k++)
        {
            var next = _wps[k].next;
            objs[k].AddComponent<pointNext>(p =>
            {
                p.NextPoint = next.Select(n => objs[n.to]).ToArray();
                p.forPovor = next.Select(n => n.povor).ToArray();
            });
        }
        return objs;
    }
}
