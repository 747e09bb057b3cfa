using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;

namespace CityDrive.Game.World;

public sealed partial class CityBuilder
{
    /// <summary>Speed limits (in the bots' speed units) on the approach to a crossing and through the park.</summary>
    public const float ApproachSpeed = 30f, ParkSpeed = 20f, OpenSpeed = 60f, ApproachZoneLength = 25f;

    private static Mesh? _markerMesh, _signalMesh, _lampMesh;

    internal static void ResetStatics() { _markerMesh = _signalMesh = _lampMesh = null; }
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
    }

    /// <summary>
    /// Per crossing with lights: a post with a signal head facing every approach, and one
    /// <see cref="Svetofor"/> switching four groups: the lit lamps of each phase and the stop-line
    /// blockers of the approaches that must stand.
    /// </summary>
    private void TrafficLights()
    {
        foreach (var c in _plan.crossings)
        {
            if (!c.lights) continue;
            var groups = new[] { new List<GameObject>(), new List<GameObject>(), new List<GameObject>(), new List<GameObject>() };
            for (int arm = 0; arm < 4; arm++)
            {
                var s = _plan.streets[c.arms[arm]];
                bool ns = arm is 0 or 2;
                var (red, amber, green) = SignalHead(c, arm, s);
                var blocker = Blocker(c, arm, s);
                // Phases: 0 north-south green, 1 north-south amber, 2 east-west green, 3 east-west amber.
                int go = ns ? 0 : 2, wait = ns ? 1 : 3;
                groups[go].Add(green);
                groups[wait].Add(amber);
                foreach (int k in new[] { (go + 2) % 4, (go + 3) % 4 }) groups[k].Add(red);
                foreach (int k in new[] { 1, 3, (go + 2) % 4 }) if (!groups[k].Contains(blocker)) groups[k].Add(blocker);
            }
            var ctl = new GameObject("Svetofor");
            ctl.transform.position = c.position;
            ctl.AddComponent<Svetofor>(t => { t.o1 = groups[0].ToArray(); t.o2 = groups[1].ToArray(); t.o3 = groups[2].ToArray(); t.o4 = groups[3].ToArray(); });
        }
    }

    /// <summary>A post on the right-hand corner before the stop line, its head turned to the traffic coming from <paramref name="arm"/>; returns the three lit lamps (switched off).</summary>
    private (GameObject red, GameObject amber, GameObject green) SignalHead(Crossing c, int arm, Street s)
    {
        var d = CityPlan.ArmDirection(arm);
        var right = CityPlan.RightOf(-d);
        float half = CityPlan.HalfAlong(c, d);
        var foot = c.position + d * (half + CityPlan.StopLineSetback - 0.5f) + right * (s.halfWidth + 0.8f) + Vector3.UnitY * CityPlan.PavementTop;
        var head = new GameObject("signal");
        head.transform.SetPositionAndRotation(foot, Rot.LookRotation(d));
        head.AddMeshRenderer(SignalMesh, _m.metal);
        head.AddComponent<BoxCollider>(b => { b.center = new Vector3(0f, 1.8f, 0f); b.size = new Vector3(0.25f, 3.6f, 0.25f); });
        GameObject Lamp(string name, float y, Material m)
        {
            var go = new GameObject(name);
            go.transform.SetParent(head.transform, false);
            go.transform.localPosition = new Vector3(0f, y, 0.2f);
            go.AddMeshRenderer(LampMesh, m).castShadows = false;
            go.SetActive(false);
            return go;
        }
        return (Lamp("red", 3.7f, _m.red), Lamp("amber", 3.35f, _m.amber), Lamp("green", 3.0f, _m.green));
    }

    /// <summary>An invisible wall across the incoming half at the stop line: rays see it, cars pass through it (its layer collides with nothing).</summary>
    private GameObject Blocker(Crossing c, int arm, Street s)
    {
        var d = CityPlan.ArmDirection(arm);
        var right = CityPlan.RightOf(-d);
        var at = c.position + d * (CityPlan.HalfAlong(c, d) + CityPlan.StopLineSetback) + right * (s.halfWidth / 2f) + Vector3.UnitY * 1.5f;
        var go = new GameObject("stop line") { layer = StopLineLayer };
        go.transform.SetPositionAndRotation(at, Rot.LookRotation(d));
        go.AddComponent<BoxCollider>(b => b.size = new Vector3(s.halfWidth, 2.2f, 0.3f));
        go.SetActive(false);
        return go;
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
                Zone("approach zone", at, d, new Vector3(s.halfWidth, 3f, ApproachZoneLength), ApproachSpeed);
            }
        foreach (var s in _plan.streets.Where(s => s.kind == StreetKind.ParkRoad))
        {
            var a = _plan.crossings[s.from].position; var b = _plan.crossings[s.to].position;
            float len = Vector3.Distance(a, b) - 2f * (8f + CityPlan.StopLineSetback + ApproachZoneLength);
            Zone("park zone", (a + b) / 2f + Vector3.UnitY * 1.5f, Vector3.Normalize(b - a), new Vector3(s.halfWidth * 2f, 3f, len), ParkSpeed);
        }
    }

    private void Zone(string name, Vector3 at, Vector3 forward, Vector3 size, float inspeed)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Rot.LookRotation(forward));
        go.AddComponent<BoxCollider>(b => { b.size = size; b.isTrigger = true; });
        go.AddComponent<bot_SpeedSektor>(z => { z.inspeed = inspeed; z.outspeed = OpenSpeed; });
    }

    private static Mesh SignalMesh => _signalMesh ??= MakeSignal();
    private static Mesh LampMesh => _lampMesh ??= new CityMeshBox(new Vector3(-0.13f, -0.13f, 0f), new Vector3(0.13f, 0.13f, 0.04f)).mesh;

    /// <summary>A post of 3.2 m and a head with three dark lamps, facing +z.</summary>
    private static Mesh MakeSignal()
    {
        var m = new CityMesh();
        var white = new Color32(255, 255, 255, 255);
        m.Box(new Vector3(-0.07f, 0f, -0.07f), new Vector3(0.07f, 2.8f, 0.07f), 1f, white);
        m.Box(new Vector3(-0.2f, 2.8f, -0.15f), new Vector3(0.2f, 3.9f, 0.18f), 1f, white);
        return m.Build("signal");
    }
}
