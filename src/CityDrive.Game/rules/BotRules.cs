using CityDrive.Engine;
using CityDrive.Game.World;
using CityDrive.Game.Traffic;

namespace CityDrive.Game.Rules;

/// <summary>
/// The player's rule checker run over every bot of a scene, for the traffic benchmark and the tests: bots obey the
/// lights and the limits by construction, so whatever it counts is a fault of a bot or of the checker. Collisions between
/// bots are the traffic watch's to count (their bodies do not report contacts to one another).
/// </summary>
public sealed class BotRules
{
    private sealed class Watched
    {
        public GameObject go = null!;
        public BotBody body = null!;
        public Transform[] wheels = Array.Empty<Transform>();
        public RuleChecker checker = null!;
    }

    private readonly List<Watched> _bots = new();
    private readonly List<OtherVehicle> _others = new();
    public readonly int[] counts = new int[5];
    /// <summary>Minutes of bots driving (switched on) under watch.</summary>
    public double botMinutes;
    public readonly List<string> events = new();

    public BotRules(CityPlan plan, IEnumerable<GameObject> bots, IEnumerable<Svetofor> lights)
    {
        var map = new RoadMap(plan);
        var limits = new PostedLimits(map);
        var lines = StopLines.Of(plan, lights);
        foreach (var go in bots)
        {
            var box = go.GetComponent<BoxCollider>()!;
            var w = new Watched
            {
                go = go, body = go.GetComponent<BotBody>()!,
                wheels = go.GetComponentsInChildren<BotWheel>(true).Select(b => b.transform).ToArray(),
                checker = new RuleChecker(map, limits, lines) { front = box.center.Z + box.size.Z / 2f },
            };
            w.checker.onViolation = v => Note(w, v);
            _bots.Add(w);
        }
    }

    public int total => counts.Sum();

    private void Note(Watched w, Violation v)
    {
        counts[(int)v]++;
        var t = w.go.transform;
        if (events.Count < 200)
            events.Add($"{w.go.name} {v} at ({t.position.X:F1}, {t.position.Z:F1}) heading {t.eulerAngles.Y:F0} at {w.body.speed * RuleChecker.KmhPerMs:F0} km/h (limit {w.checker.limit})");
    }

    /// <summary>Judges every bot that is switched on after a frame of <paramref name="dt"/> seconds.</summary>
    public void Observe(float dt)
    {
        foreach (var b in _bots)
        {
            if (!b.go.activeInHierarchy) continue;
            botMinutes += dt / 60.0;
            _others.Clear();
            foreach (var o in _bots)
                if (o != b && o.go.activeInHierarchy) _others.Add(new OtherVehicle(o.go.transform.position, o.body.speed * RuleChecker.KmhPerMs));
            for (int i = 0; i < b.wheels.Length && i < 4; i++) b.checker.wheels[i] = b.wheels[i].position;
            var t = b.go.transform;
            b.checker.Observe(t.position, t.forward, b.body.speed * RuleChecker.KmhPerMs, _others, dt);
        }
    }
}
