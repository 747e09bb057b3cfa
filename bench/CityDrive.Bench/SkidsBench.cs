using System.Diagnostics;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Raylib;
using CityDrive.Game;
using CityDrive.Game.Assets;
using CityDrive.Game.Car;

namespace CityDrive.Bench;

/// <summary>
/// The cost of skid marks in the window: four wheels of a car sliding round a circle lay one segment each
/// per frame (60 per second, each living 5 s: about 1,200 alive). The machine may be busy, so the drawing
/// cost is measured in pairs of short blocks under the same load: the marks' batches drawn, then hidden;
/// the simulation's cost of laying and removing the segments is measured against a run without marks.
/// Needs a display (run it under xvfb-run).
/// </summary>
public sealed class SkidsBench : IBenchmark
{
    public string Name => "skids";
    public string Description => "frame time with 1,200 live skid-mark segments against none (under xvfb-run); args: [pairs]";

    private const float Dt = 1f / 60f;

    public int Run(string[] args)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("skids: needs a display; run it as xvfb-run -a dotnet run --project bench/CityDrive.Bench -c Release -- skids");
            return 2;
        }
        int pairs = args.Length > 0 && int.TryParse(args[0], out var r) && r > 0 ? r : 40;
        using var backend = new RaylibBackend(1280, 720, false, antiAliasing: true, audio: false);
        var platform = new DesktopPlatform(Path.GetTempPath(), () => (backend.Width, backend.Height)) { OpenLinks = false };
        bool marks = false;
        Runtime runtime = null!;

        // Simulation side: laying and removing the segments, against the same scene without them.
        var simWith = new List<double>(); var simWithout = new List<double>();
        foreach (bool m in new[] { false, true, false, true })
        {
            // A runtime per run: each starts from the game's initial state.
            runtime?.Dispose();
            runtime = new Runtime(new[] { new SceneDefinition("skids", () => Build(marks)) }, platform, new NullInput(), new RuntimeServices { prepare = CityDriveGame.Prepare });
            marks = m;
            runtime.LoadSceneNow(0);
            for (int i = 0; i < 600; i++) Frame(backend, runtime, out _, out _, i >= 330 ? (m ? simWith : simWithout) : null);
        }
        int alive = SkidMarkBatch.liveMarks;

        // Drawing side: pairs of blocks with the batches shown and hidden, the marks alive all the while.
        var shown = new List<double>(); var hidden = new List<double>();
        int callsShown = 0, callsHidden = 0;
        var block = new List<double>();
        for (int p = 0; p < pairs; p++)
            foreach (bool show in new[] { true, false })
            {
                foreach (var go in runtime.objects)
                    if (go.name == "SkidMarks") go.GetComponent<MeshRenderer>()!.enabled = show;
                block.Clear();
                for (int i = 0; i < 15; i++) { Frame(backend, runtime, out double ms, out _, null); if (i >= 3) block.Add(ms); }
                (show ? shown : hidden).Add(Program.Median(block));
                if (show) callsShown = backend.drawCalls; else callsHidden = backend.drawCalls;
            }
        double draw = Program.Median(shown) - Program.Median(hidden);
        double sim = Program.Median(simWith) - Program.Median(simWithout);
        Console.WriteLine($"{alive} live segments: drawing {Program.Median(shown):F2} ms shown ({callsShown} draw calls) against {Program.Median(hidden):F2} ms hidden ({callsHidden}); " +
                          $"simulation {Program.Median(simWith):F3} ms against {Program.Median(simWithout):F3} ms");
        Console.WriteLine($"skids: {alive} marks +{draw + sim:F2} ms/frame");
        return 0;
    }

    private static void Frame(RaylibBackend backend, Runtime runtime, out double ms, out double simMs, List<double>? simSamples)
    {
        long t0 = Stopwatch.GetTimestamp();
        backend.BeginFrame();
        runtime.Simulate(Dt);
        long t1 = Stopwatch.GetTimestamp();
        backend.RenderScene(runtime);
        runtime.RunGui();
        backend.RenderGui(runtime.lastGui);
        backend.EndFrame(0);
        long t2 = Stopwatch.GetTimestamp();
        runtime.EndFrame();
        long t3 = Stopwatch.GetTimestamp();
        ms = (t3 - t0) * 1000.0 / Stopwatch.Frequency;
        simMs = (t1 - t0 + t3 - t2) * 1000.0 / Stopwatch.Frequency;
        simSamples?.Add(simMs);
    }

    private static void Build(bool marks)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 14f, -22f);
        cam.transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>(c => { c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = new Color(0.5f, 0.7f, 0.9f); });
        var sun = new GameObject("Light");
        sun.transform.rotation = Rot.Euler(50f, -30f, 0f);
        RenderSettings.sun = sun.AddComponent<Light>(l => { l.type = LightType.Directional; });
        var ground = new GameObject("asphalt");
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f));
        var mesh = mb.Build("asphalt");
        ground.AddComponent<MeshFilter>(f => f.sharedMesh = mesh);
        ground.AddComponent<MeshRenderer>(r => r.sharedMaterial = new Material("asphalt") { color = new Color(0.2f, 0.2f, 0.21f) });
        var car = GameObject.Instantiate(CarTemplates.showroom[3], Vector3.Zero, Quaternion.Identity);
        new GameObject("slider").AddComponent<Slider>(s => { s.marks = marks; s.car = car.transform; });
    }

    /// <summary>Moves a car round a circle, drifting, and lays a segment under each wheel every frame, as four skidding wheels do.</summary>
    private sealed class Slider : Component
    {
        public bool marks;
        public Transform? car;
        private readonly skid[] _wheels = new skid[4];
        private float _angle;

        protected override void Start()
        {
            for (int i = 0; i < 4; i++)
            {
                var go = new GameObject("skidder" + i);
                _wheels[i] = go.AddComponent<skid>(k => { k.markWidth = 0.12f; k.skidMaterial = CarMaterials.SkidSet(); k.matInd = 3; });
                _wheels[i].enabled = false;
            }
        }

        protected override void Update()
        {
            _angle += Time.deltaTime * 0.9f;
            var centre = new Vector3(8f * MathF.Sin(_angle), 0f, 8f * MathF.Cos(_angle) - 2f);
            var q = Rot.Euler(0f, _angle * Mathf.Rad2Deg + 90f + 25f, 0f);   // drifting: the nose 25° inside the path
            if (car != null) car.SetPositionAndRotation(centre, q);
            if (!marks) return;
            for (int i = 0; i < 4; i++)
            {
                var local = new Vector3((i & 1) == 1 ? 0.8f : -0.8f, 0f, i < 2 ? 1.25f : -1.25f);
                _wheels[i].transform.rotation = q;
                _wheels[i].SkidMesh(centre + Vector3.Transform(local, q));
            }
        }
    }
}
