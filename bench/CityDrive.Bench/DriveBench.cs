using System.Globalization;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Assets;
using CityDrive.Game.Car;
using CityDrive.Game.Garage;
using CityDrive.Game.State;

namespace CityDrive.Bench;

/// <summary>
/// Driving figures per car from telemetry on the flat proving ground: 0–100 km/h, top speed and the
/// 100–0 km/h braking distance. `--fixed-dt S` sets the frame length (default 1/60 s).
/// </summary>
public sealed class DriveBench : IBenchmark
{
    public string Name => "drive";
    public string Description => "per car: 0-100 km/h time, top speed, 100-0 km/h distance (--fixed-dt S, --car N)";

    public int Run(string[] args)
    {
        float dt = CarRig.ArgFloat(args, "--fixed-dt", 1f / 60f);
        int only = (int)CarRig.ArgFloat(args, "--car", -1);
        bool trace = args.Contains("--trace");
        var rows = new List<(float t100, float top, float dist, float grip)>();
        for (int n = 0; n < 6; n++)
        {
            if (only >= 0 && n != only) continue;
            var (t100, top) = Accelerate(n, dt, trace);
            float dist = Brake(n, dt, trace);
            float grip = Grip(n, dt);
            rows.Add((t100, top, dist, grip));
            string misses = t100 >= 6f && t100 <= 14f && dist <= 45f ? "" : "  misses: " + (t100 >= 6f && t100 <= 14f ? "" : "0-100 ") + (dist <= 45f ? "" : "100-0");
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "car {0} {1,-12} 0-100 {2:F2} s, top {3:F0} km/h, 100-0 {4:F1} m, grip {5:F2} g{6}",
                n, CarCatalog.All[n].name, t100, top, dist, grip, misses));
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "drive: 0-100 {0:F1}-{1:F1} s, top {2:F0}-{3:F0} km/h, 100-0 {4:F1}-{5:F1} m, grip {6:F2}-{7:F2} g",
            rows.Min(r => r.t100), rows.Max(r => r.t100), rows.Min(r => r.top), rows.Max(r => r.top),
            rows.Min(r => r.dist), rows.Max(r => r.dist), rows.Min(r => r.grip), rows.Max(r => r.grip)));
        return 0;
    }

    /// <summary>
    /// Cornering grip: holding 60 km/h, the steering (as a stick gives it, straight to the wheels) turned slowly from
    /// straight to full lock over 10 s; the most sideways acceleration held for a quarter of a second, in g.
    /// </summary>
    private static float Grip(int n, float dt)
    {
        using var rig = new CarRig(n, dt);
        rig.Settle();
        rig.input.keys.Add(KeyCode.W);
        for (float t = 0f; rig.kmh < 60f && t < 60f; t += dt) rig.Frame();
        rig.input.keys.Remove(KeyCode.W);
        var controls = GameObject.FindObjectOfType<control>()!;
        controls.enabled = false;
        menuoptions.rulen = 1;
        var body = rig.car.GetComponent<Rigidbody>()!;
        float best = 0f, window = 0f;
        int inWindow = 0, steps = (int)MathF.Round(10f / dt), per = Math.Max(1, (int)MathF.Round(0.25f / dt));
        for (int i = 0; i < steps; i++)
        {
            control.H = (float)i / steps;
            control.V = Math.Clamp((60f - rig.kmh) * 0.2f, 0f, 1f);
            rig.Frame();
            window += MathF.Abs(body.velocity.Length() * body.angularVelocity.Y);
            if (++inWindow < per) continue;
            best = MathF.Max(best, window / per / 9.81f);
            window = 0f; inWindow = 0;
        }
        return best;
    }

    /// <summary>Full throttle from rest: the time to 100 km/h, and the top speed once it stops rising.</summary>
    private static (float t100, float top) Accelerate(int n, float dt, bool trace)
    {
        using var rig = new CarRig(n, dt);
        rig.Settle();
        rig.input.keys.Add(KeyCode.W);
        float t = 0f, t100 = float.NaN, top = 0f, lastGain = 0f;
        int lastGear = -1;
        while (t < 120f)
        {
            rig.Frame();
            t += dt;
            float kmh = rig.kmh;
            if (float.IsNaN(t100) && kmh >= 100f) t100 = t;
            if (kmh > top + 0.5f) { top = kmh; lastGain = t; }
            if (trace && rig.engine.gear != lastGear) { lastGear = rig.engine.gear; Console.WriteLine($"  t {t:F2} gear {lastGear} kmh {kmh:F1} obor1 {rig.engine.obor1:F0}"); }
            if (t - lastGain > 8f) break;
        }
        return (t100, top);
    }

    /// <summary>Up to 100 km/h, then full brake: the distance to a standstill.</summary>
    private static float Brake(int n, float dt, bool trace)
    {
        using var rig = new CarRig(n, dt);
        rig.Settle();
        rig.input.keys.Add(KeyCode.W);
        for (float t = 0f; rig.kmh < 100f && t < 60f; t += dt) rig.Frame();
        rig.input.keys.Remove(KeyCode.W);
        rig.input.keys.Add(KeyCode.S);
        // The distance counts from the physics step in which the brakes first act on the wheels: the frames
        // between the key and the brake are the controls' reaction time, which depends on the frame rate.
        var probe = rig.car.AddComponent<BrakeProbe>();
        for (float t = 0f; t < 30f; t += dt)
        {
            rig.Frame();
            if (trace && (int)(t / 0.25f) != (int)((t + dt) / 0.25f))
            {
                var w = rig.car.GetComponentsInChildren<WheelCollider>();
                w[0].GetGroundHit(out var f); w[2].GetGroundHit(out var r);
                Console.WriteLine($"  brake t {t:F2} kmh {rig.kmh:F1} brk {rig.engine.brktorq:F0} slipF {f.forwardSlip:F2} loadF {f.force:F0} slipR {r.forwardSlip:F2} loadR {r.force:F0}");
            }
            // Stopped once it no longer rolls forward (held on, S would go on into reverse).
            if (rig.kmh < 0.5f || rig.forward <= 0.05f) break;
        }
        return probe.start == null ? float.NaN : (rig.car.transform.position - probe.start.Value).Length();
    }
}

/// <summary>Records where the car is at the first physics step in which a wheel brakes.</summary>
public sealed class BrakeProbe : Component
{
    public Vector3? start;
    private WheelCollider[] _wheels = Array.Empty<WheelCollider>();

    protected override void Awake() { _wheels = GetComponentsInChildren<WheelCollider>(); }

    protected override void FixedUpdate()
    {
        if (start != null) return;
        foreach (var w in _wheels) if (w.brakeTorque > 0f) { start = transform.position; return; }
    }
}

/// <summary>One car on the proving ground, headless, with a fixed frame length and keys held by code.</summary>
public sealed class CarRig : IDisposable
{
    public readonly ScriptedInput input = new();
    public readonly Runtime runtime;
    public readonly float dt;
    private readonly string _dir;

    public CarRig(int car, float dt, Action? scene = null)
    {
        this.dt = dt;
        _dir = Path.Combine(Path.GetTempPath(), "citydrive-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        var platform = new DesktopPlatform(_dir, () => (1280, 720)) { OpenLinks = false };
        var build = scene ?? ProvingGround.Build;
        var scenes = new[] { new SceneDefinition("0", () => { }), new SceneDefinition("1", () => { }), new SceneDefinition("2", build), new SceneDefinition("3", build) };
        runtime = new Runtime(scenes, platform, input, new RuntimeServices { prepare = CityDriveGame.Prepare });
        spawn.numbcar = car;
        runtime.LoadSceneNow(2);
        Frame();
    }

    public GameObject car => spawn.player ?? throw new InvalidOperationException("No car was spawned.");
    public engine engine => car.GetComponent<engine>()!;
    public float kmh => car.GetComponent<Rigidbody>()!.velocity.Length() * 3.6f;
    /// <summary>Signed speed along the car's forward axis, m/s.</summary>
    public float forward => System.Numerics.Vector3.Dot(car.GetComponent<Rigidbody>()!.velocity, car.transform.forward);

    public void Frame(int n = 1) { for (int i = 0; i < n; i++) runtime.Frame(dt); }
    /// <summary>One frame of a chosen length, for a run-up whose end must not depend on the rate measured.</summary>
    public void FrameOf(float seconds) => runtime.Frame(seconds);
    public void Seconds(float s) => Frame((int)MathF.Round(s / dt));
    public void Settle() => Seconds(1.5f);

    public static float ArgFloat(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0 || i + 1 >= args.Length) return fallback;
        var v = args[i + 1];
        if (v.Contains('/'))
        {
            var p = v.Split('/');
            return float.Parse(p[0], CultureInfo.InvariantCulture) / float.Parse(p[1], CultureInfo.InvariantCulture);
        }
        return float.Parse(v, CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        runtime.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
