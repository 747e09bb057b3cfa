using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Game.Traffic;

namespace CityDrive.Game.World;

public sealed partial class CityBuilder
{
    /// <summary>
    /// Speed limits in the bots' speed units: slowing down on the approach to a crossing (and still slow
    /// past the stop line), slow across the crossing, then open road; slow through the park.
    /// </summary>
    public const float ApproachSpeed = 25f, AtStopLine = 15f, CrossingSpeed = 15f, ParkSpeed = 20f, OpenSpeed = 60f, ApproachZoneLength = 25f;

    private static ref Mesh? _markerMesh => ref AssetCache.Current.markerMesh;

    private static Mesh MarkerMesh => _markerMesh ??= new CityMeshBox(new Vector3(-0.3f, 0f, -0.3f), new Vector3(0.3f, 0.6f, 0.3f)).mesh;

    /// <summary>Waypoints named "point" with their successors and indicator modes; those inside streets are spawn points tagged "Point".</summary>
    private void Waypoints()
    {
        var objects = new GameObject[_plan.waypoints.Count];
        foreach (var w in _plan.waypoints)
        {
            var go = new GameObject("point") { tag = w.spawn ? "Point" : "Untagged" };
            go.transform.SetPositionAndRotation(w.position, Rot.LookRotation(w.direction));
            go.AddMeshRenderer(MarkerMesh, _m.marker).castShadows = false;
            objects[w.id] = go;
        }
        foreach (var w in _plan.waypoints)
        {
            var next = w.next.Select(n => objects[n]).ToArray();
            var povor = w.povor.ToArray();
            objects[w.id].AddComponent<pointNext>(p => { p.NextPoint = next; p.forPovor = povor; });
        }
        _scenery.waypoints = objects;
        Gates(objects);
    }

    /// <summary>
    /// A <see cref="LaneExit"/> on every crossing's exit waypoint and a <see cref="CrossingGate"/> on every entry, with
    /// the exit that each of the entry's successors leads to.
    /// </summary>
    private void Gates(GameObject[] objects)
    {
        var exits = new Dictionary<int, LaneExit>();
        foreach (var w in _plan.waypoints.Where(w => w.exit))
        {
            var edge = w.position - w.direction * CityPlan.ExitSetback;
            exits[w.id] = objects[w.id].AddComponent<LaneExit>(x => { x.edge = edge; x.dir = w.direction; });
        }
        var gates = new List<CrossingGate>();
        foreach (var w in _plan.waypoints.Where(w => w.entry))
        {
            var leads = w.next.Select(n =>
            {
                // Follow the way across (straight on at once, a turn through its curve) to the exit it reaches.
                for (int k = 0; k < 64 && !_plan.waypoints[n].exit && _plan.waypoints[n].next.Count > 0; k++) n = _plan.waypoints[n].next[0];
                return exits.GetValueOrDefault(n);
            }).ToArray();
            var line = w.position + w.direction * (CityPlan.EntrySetback - CityPlan.StopLineSetback);
            gates.Add(objects[w.id].AddComponent<CrossingGate>(g => { g.line = line; g.dir = w.direction; g.exits = leads; }));
        }
        CrossingInside.Link(gates);
        foreach (var w in _plan.waypoints.Where(w => w.street >= 0 && !w.turn))
        {
            float toEnd = 0f;
            for (var at = w; !at.entry && at.next.Count > 0; at = _plan.waypoints[at.next[0]]) toEnd += Vector3.Distance(at.position, _plan.waypoints[at.next[0]].position);
            var s = _plan.streets[w.street];
            objects[w.id].AddComponent<StreetLane>(l => { l.lanes = s.lanesEachWay; l.width = s.laneWidth; l.toEnd = toEnd; });
        }
    }

    /// <summary>Phase ends of a crossing's lights: one phase of 9 s per approach, each approach green alone.</summary>
    public const float PhaseLength = 9f, AllRed = 2.5f;

    /// <summary>
    /// Per crossing with lights: a post with a signal head facing every approach and one <see cref="Svetofor"/> whose
    /// phase k lets approach k go alone. Each approach shows amber for <see cref="AllRed"/> seconds after its phase and
    /// turns green that long after its phase begins, so that turning bots never meet crossing traffic.
    /// </summary>
    private void TrafficLights()
    {
        foreach (var c in _plan.crossings)
        {
            if (!c.lights) continue;
            var arms = Enumerable.Range(0, 4).Where(a => c.arms[a] >= 0).ToArray();
            var heads = new SignalHead[arms.Length];
            for (int k = 0; k < arms.Length; k++)
            {
                var s = _plan.streets[c.arms[arms[k]]];
                var d = CityPlan.ArmDirection(arms[k]);
                var right = CityPlan.RightOf(-d);
                float half = CityPlan.HalfAlong(c, d);
                var foot = c.position + d * (half + CityPlan.StopLineSetback - 0.5f) + right * (s.halfWidth + 0.8f) + Vector3.UnitY * CityPlan.PavementTop;
                var line = c.position + d * (half + CityPlan.StopLineSetback) + right * (s.halfWidth / 2f);
                heads[k] = TrafficLightParts.Approach(null, foot, line, -d, s.halfWidth, AllRed);
            }
            GameObject[] Group(int k) => k < arms.Length ? new[] { heads[k].go! } : Array.Empty<GameObject>();
            var ctl = new GameObject("Svetofor");
            ctl.transform.position = c.position;
            float last = PhaseLength * arms.Length;
            ctl.AddComponent<Svetofor>(t =>
            {
                t.t1 = PhaseLength; t.t2 = 2f * PhaseLength; t.t3 = 3f * PhaseLength; t.t4 = last;
                t.o1 = Group(0); t.o2 = Group(1); t.o3 = Group(2); t.o4 = Group(3);
                t.heads = heads;
            });
        }
    }

    /// <summary>
    /// Where bots of the outer way round a corner wait while a long vehicle swings through it, metres from the crossing:
    /// beyond the bus's swing into their lane on the inner arc and beyond what its rays see of them on the way.
    /// </summary>
    public const float CornerHoldOuter = 22f;

    /// <summary>
    /// A <see cref="CornerGuard"/> at every corner, and on the waypoints of each approach within reach of its rays a
    /// <see cref="CornerGate"/> that makes the bots heading for them ask it.
    /// </summary>
    private void Corners()
    {
        var objects = _scenery.waypoints;
        foreach (var c in _plan.crossings.Where(CityPlan.IsCorner))
        {
            var centre = _plan.CornerCentre(c);
            var (a, b) = CityPlan.CornerArms(c);
            var go = new GameObject("corner");
            go.transform.position = c.position;
            var guard = go.AddComponent<CornerGuard>(g => { g.node = c.position; g.centre = centre; g.clear = _plan.CornerTangent(c, a); });
            guard.room = MathF.Min(Vector3.Dot(centre - c.position, a), Vector3.Dot(centre - c.position, b));
            var arms = new[] { a, b };
            for (int way = 0; way < 2; way++)
            {
                var arm = arms[way];
                var entry = _plan.waypoints[_plan.EntryOf(c.id, CityPlan.ArmOf(arm))];
                var din = entry.direction;
                guard.into[way] = din;
                guard.outOf[way] = arms[1 - way];
                // The arc's radius: from the centre to the entry lane's line.
                var off = centre - entry.position;
                guard.radius[way] = (off - din * Vector3.Dot(off, din)).Length();
                guard.hold[way] = guard.radius[way] < guard.room ? Vector3.Dot(entry.position - c.position, arm) : CornerHoldOuter;
                foreach (var w in _plan.waypoints)
                    if (w.street == entry.street && Vector3.Dot(w.direction, din) > 0.9f && Vector3.Dot(w.position - c.position, arm) < CornerHoldOuter + 60f)
                    {
                        int wayIndex = way;
                        objects[w.id].AddComponent<CornerGate>(g => { g.guard = guard; g.way = wayIndex; });
                    }
            }
        }
    }

    /// <summary>Speed zones on the approach to every crossing and along the park road.</summary>
    private void SpeedZones()
    {
        foreach (var c in _plan.crossings)
            for (int arm = 0; arm < 4; arm++)
            {
                if (c.arms[arm] < 0) continue;
                var s = _plan.streets[c.arms[arm]];
                var d = CityPlan.ArmDirection(arm);
                float from = CityPlan.HalfAlong(c, d) + CityPlan.StopLineSetback;
                var at = c.position + d * (from + ApproachZoneLength / 2f) + CityPlan.RightOf(-d) * (s.halfWidth / 2f) + Vector3.UnitY * 1.5f;
                Zone("approach zone", at, d, new Vector3(s.halfWidth, 3f, ApproachZoneLength), ApproachSpeed, AtStopLine);
            }
        foreach (var c in _plan.crossings.Where(c => c.armCount >= 2))
            Zone("crossing zone", c.position + Vector3.UnitY * 1.5f, Vector3.UnitZ, new Vector3(2f * c.hx + 4f, 3f, 2f * c.hz + 4f), CrossingSpeed, OpenSpeed);
        foreach (var s in _plan.streets.Where(s => s.kind == StreetKind.ParkRoad))
        {
            var a = _plan.crossings[s.from].position; var b = _plan.crossings[s.to].position;
            float len = Vector3.Distance(a, b) - 2f * (8f + CityPlan.StopLineSetback + ApproachZoneLength);
            // Both ends lead into a crossing's approach zone, which a bot enters before its tail leaves this one:
            // leaving sets the approach speed, so the later exit does not lift the approach's limit again.
            Zone("park zone", (a + b) / 2f + Vector3.UnitY * 1.5f, Vector3.Normalize(b - a), new Vector3(s.halfWidth * 2f, 3f, len), ParkSpeed, ApproachSpeed);
            // Leaving a crossing onto the park road, the limit is the park's at once, not once the park zone begins.
            ParkDeparture(s, _plan.crossings[s.from], b);
            ParkDeparture(s, _plan.crossings[s.to], a);
        }
    }

    /// <summary>A zone on the park road's lane leaving crossing <paramref name="c"/> toward <paramref name="to"/>, from near the crossing to the park zone.</summary>
    private void ParkDeparture(Street s, Crossing c, Vector3 to)
    {
        var d = Vector3.Normalize(to - c.position);
        // It begins a bus's length past the crossing's zone: a bot enters it only once its tail has left that zone, whose
        // exit would lift the limit again.
        float from = CityPlan.HalfAlong(c, d) + 2f + 9f, till = 8f + CityPlan.StopLineSetback + ApproachZoneLength + 1f;
        var at = c.position + d * ((from + till) / 2f) + CityPlan.RightOf(d) * (s.halfWidth / 2f) + Vector3.UnitY * 1.5f;
        Zone("park departure zone", at, d, new Vector3(s.halfWidth, 3f, till - from), ParkSpeed, ParkSpeed);
    }

    private void Zone(string name, Vector3 at, Vector3 forward, Vector3 size, float inspeed, float outspeed)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Rot.LookRotation(forward));
        go.AddComponent<BoxCollider>(b => { b.size = size; b.isTrigger = true; });
        go.AddComponent<bot_SpeedSektor>(z => { z.inspeed = inspeed; z.outspeed = outspeed; });
    }
}
