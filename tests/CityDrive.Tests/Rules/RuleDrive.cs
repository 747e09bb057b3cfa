using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Rules;
using CityDrive.Game.World;
using CityDrive.Tests.Support;
using CityDrive.Game.Garage;
using CityDrive.Game.State;
using CityDrive.Game.Traffic;

namespace CityDrive.Tests.Rules;

/// <summary>
/// Drives the player's car along a fixed line at a fixed speed (km/h), as a steady driver
/// would: every physics step it puts the body on the line, facing along it, moving at that speed. It runs in the
/// frame's own order (before each physics step), so the rule watch sees the car as it sees a player's.
/// </summary>
internal sealed class RouteDriver : Component
{
    public Vector3[] path = Array.Empty<Vector3>();
    public float speed;
    public float travelled;
    private Rigidbody _rb = null!;

    public bool done => travelled >= Length();

    protected override void Start()
    {
        _rb = GetComponent<Rigidbody>()!;
        _rb.isKinematic = true;
    }

    protected override void FixedUpdate()
    {
        if (done) { _rb.velocity = Vector3.Zero; return; }
        float v = speed / RuleChecker.KmhPerMs;
        travelled = MathF.Min(travelled + v * Time.fixedDeltaTime, Length());
        var (p, dir) = At(travelled);
        _rb.position = p;
        _rb.rotation = Rot.LookRotation(dir);
        _rb.velocity = dir * v;
    }

    private float Length()
    {
        float l = 0f;
        for (int i = 1; i < path.Length; i++) l += Vector3.Distance(path[i - 1], path[i]);
        return l;
    }

    private (Vector3, Vector3) At(float s)
    {
        for (int i = 1; i < path.Length; i++)
        {
            float seg = Vector3.Distance(path[i - 1], path[i]);
            var dir = Vector3.Normalize(path[i] - path[i - 1]);
            if (s <= seg || i == path.Length - 1) return (path[i - 1] + dir * MathF.Min(s, seg), dir);
            s -= seg;
        }
        return (path[0], Vector3.UnitZ);
    }
}

/// <summary>The city by day with the player's car and no traffic, and places in it to drive the rules' routes.</summary>
internal sealed class RuleDrive : IDisposable
{
    public readonly TestWorld w;
    public CityPlan plan => CityScenery.Current!.plan!;
    public RuleWatch watch => RuleWatch.current!;

    /// <param name="bots">How many bots the spawner makes (they drive off unless a test parks them).</param>
    public RuleDrive(int bots = 0)
    {
        w = new TestWorld(CityDriveGame.Scenes()) { dt = 1f / 60f };
        menuoptions.bots = bots == 0 ? 0 : 9;
        w.Load(2);
        if (bots > 0) GameObject.FindObjectOfType<bot_spawn>()!.numb = bots;
        w.RunUntil(() => spawn.player != null && RuleWatch.current?.checker != null, 10, "the car and its rule checker");
    }

    public void Dispose() => w.Dispose();

    public int Count(Violation v) => watch.checker!.counts[(int)v];
    /// <summary>Every kind's count, to compare whole: "RedLight 0, Speeding 1, ...".</summary>
    public string Counts => string.Join(", ", Enum.GetValues<Violation>().Select(v => $"{v} {Count(v)}"));

    /// <summary>The counts expected: <paramref name="n"/> of one kind, none of the others.</summary>
    public static string Only(Violation kind, int n) => string.Join(", ", Enum.GetValues<Violation>().Select(v => $"{v} {(v == kind ? n : 0)}"));

    /// <summary>Drives the line at the speed to its end, then a second more.</summary>
    public void Drive(float speed, params Vector3[] path)
    {
        var d = Place(path);
        d.speed = speed;
        w.RunUntil(() => d.done, 60 * 120, "the end of the route");
        w.Frame(60);
    }

    /// <summary>Puts the car, standing, at the start of the line (the chase camera and the traffic ring with it) and has it wait there.</summary>
    public RouteDriver Place(params Vector3[] path)
    {
        var car = spawn.player!;
        var d = car.GetComponent<RouteDriver>() ?? car.AddComponent<RouteDriver>();
        d.path = path; d.speed = 0f; d.travelled = 0f;
        car.transform.SetPositionAndRotation(path[0], Rot.LookRotation(Vector3.Normalize(path[1] - path[0])));
        w.Frame(30);
        return d;
    }

    /// <summary>A street of this kind between two crossings that both have lights, with its direction from the first to the second.</summary>
    public (Street s, Crossing a, Crossing b, Vector3 axis) StreetBetweenLights(StreetKind kind, bool northSouth)
    {
        var s = plan.streets.First(s => s.kind == kind && s.northSouth == northSouth && plan.crossings[s.from].lights && plan.crossings[s.to].lights
                                         && plan.crossings[s.from].i > 0 && plan.crossings[s.from].j > 0);
        return (s, plan.crossings[s.from], plan.crossings[s.to], northSouth ? Vector3.UnitZ : Vector3.UnitX);
    }

    /// <summary>A point beside a street's centre line: <paramref name="along"/> metres from crossing a, <paramref name="lateral"/> right of the line (looking from a to b).</summary>
    public static Vector3 On(Crossing a, Vector3 axis, float along, float lateral) =>
        a.position + axis * along + CityPlan.RightOf(axis) * lateral;
}
