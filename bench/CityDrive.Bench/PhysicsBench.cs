/*
 * Times frames one fixed step long in a generated scene of waved terrain, static boxes and
 * circling cars. Run calls Measure for 16 cars and then for one, each with its own runtime.
 * Loading the scene runs Build, which fills the list of drivers that Measure reads after its timed
 * rounds. During those rounds each Driver steers its car and casts its rays from FixedUpdate, so
 * that work is part of the measured time.
 */
using System.Diagnostics;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.TestSupport;

namespace CityDrive.Bench;

/// <summary>
/// One fixed physics step of a small city: cars on simulated wheels driving circles over a terrain among 2,000 static
/// boxes, each car casting three look-ahead rays per step (as traffic does). Measured with 16 cars and with one.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";
    public string Description => "cost of one 20 ms physics step: 16 cars (and 1) on 2,000 boxes and a terrain, 48 rays per step";

    /// <summary>Drives its rig in a circle and casts three forward rays every step.</summary>
    private sealed class Driver : Component
    {
        public VehicleRig rig = null!;
        public float steer;
        public int hits;

        protected override void FixedUpdate()
        {
            rig.steer = steer;
            // Proportional speed hold around 9: full throttle at 7 or below, 0.5 at 8, nothing at
            // 9, and full reverse command from 11 up.
            rig.throttle = Math.Clamp((9f - rig.forwardSpeed) * 0.5f, -1f, 1f);
            var t = transform;
            // The origin follows the car's own axes, 2.3 ahead and 0.8 up; the other two rays run
            // parallel to it, 0.9 to either side.
            var o = t.position + t.up * 0.8f + t.forward * 2.3f;
            if (Physics.Raycast(o, t.forward, out _, 20f)) hits++;
            if (Physics.Raycast(o + t.right * 0.9f, t.forward, out _, 20f)) hits++;
            if (Physics.Raycast(o - t.right * 0.9f, t.forward, out _, 20f)) hits++;
        }
    }

    public int Run(string[] args)
    {
        var (many, manyRays) = Measure(16);
        var (one, _) = Measure(1);
        Console.WriteLine($"16 cars: {manyRays} ray casts per step");
        Console.WriteLine($"goal: under 0.5 ms per 20 ms step with 16 cars");
        Console.WriteLine($"physics: 16 cars {many:F3} ms/step, 1 car {one:F3} ms/step");
        return 0;
    }

    private static (double ms, int rays) Measure(int cars)
    {
        var platform = new DesktopPlatform(Path.GetTempPath(), () => (1280, 720)) { OpenLinks = false };
        var drivers = new List<Driver>();
        var scene = new SceneDefinition("bench", () => Build(cars, drivers));
        var rt = new Runtime(new[] { scene }, platform, new NullInput());
        rt.LoadSceneNow(0);
        for (int i = 0; i < 500; i++) rt.Frame(Time.fixedDeltaTime); // settle, warm up the JIT

        var samples = new List<double>();
        const int steps = 250, rounds = 12;
        long allocated = 0;
        for (int round = 0; round < rounds; round++)
        {
            // Counts this thread's allocations only. Both readings lie outside the stopwatch, so
            // taking them adds nothing to the time.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < steps; i++) rt.Frame(Time.fixedDeltaTime);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            samples.Add(sw.Elapsed.TotalMilliseconds / steps);
        }
        double median = Program.Median(samples);
        // A check on the timing: sleeping cars, or cars that fell off the terrain, would make a
        // step look cheaper than driving does.
        int awake = drivers.Count(d => !d.rig.body.IsSleeping());
        float minY = drivers.Min(d => d.transform.position.Y);
        Console.WriteLine($"{cars} car(s): ms per step {string.Join(" ", samples.Select(s => s.ToString("F3")))}; {awake} awake, lowest car at y {minY:F2}, {allocated / (double)(steps * rounds):F0} bytes allocated per step");
        // The ray count is worked out, not counted: it has to change together with the casts in
        // Driver.FixedUpdate.
        return (median, cars * 3);
    }

    /// <summary>
    /// Takes at most 16 cars, because each one uses its own entry in centres.
    /// </summary>
    private static void Build(int cars, List<Driver> drivers)
    {
        // Terrain: 256 m square, 129 × 129 heights, gentle waves of half a metre.
        const int res = 129;
        var data = new TerrainData { size = new Vector3(256f, 4f, 256f) };
        data.SetHeightmapResolution(res);
        var h = new float[res, res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
                h[z, x] = 0.5f + 0.06f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.11f);
        data.SetHeights(0, 0, h);
        data.SetAlphamapSize(64, 64, 4);
        var terrain = new GameObject("terrain");
        terrain.transform.position = new Vector3(-128f, -2f, -128f);
        terrain.AddComponent<Terrain>(t => t.terrainData = data);
        terrain.AddComponent<TerrainCollider>();

        // Cars on a 4 × 4 grid of circles, 50 m apart; boxes everywhere else.
        var centres = new List<Vector3>();
        for (int i = 0; i < 16; i++) centres.Add(new Vector3(-75f + (i % 4) * 50f, 0f, -75f + (i / 4) * 50f));
        int boxes = 0;
        for (int gz = 0; boxes < 2000 && gz < 200; gz++)
            for (int gx = 0; boxes < 2000 && gx < 60; gx++)
            {
                var p = new Vector3(-120f + gx * 4f, 0f, -120f + gz * 4f);
                // All 16 circles stay clear even when one car is built, so both cases get the same
                // boxes. Skipped points do not count towards the 2,000.
                if (centres.Any(c => Vector3.Distance(c, p) < 20f)) continue;
                var b = new GameObject("box");
                float tall = 1f + (boxes % 7);
                // Puts the base of each box at y = -1, below the lowest terrain, whatever its
                // height: a box 3 tall has its centre at 0.5 and its top at 2.
                b.transform.position = new Vector3(p.X, -1f + tall * 0.5f, p.Z);
                b.AddComponent<BoxCollider>(c => c.size = new Vector3(1.5f, tall, 1.5f));
                boxes++;
            }

        for (int i = 0; i < cars; i++)
        {
            var c = centres[i];
            // Starts 11 m from the centre, inside the 20 m kept free of box centres.
            var start = c + new Vector3(-11f, 0f, 0f);
            float ground = terrain.GetComponent<Terrain>()!.SampleHeight(start);
            var rig = VehicleRig.Create(new Vector3(start.X, ground + 0.05f, start.Z), Quaternion.Identity, "car " + i);
            drivers.Add(rig.gameObject.AddComponent<Driver>(d => { d.rig = rig; d.steer = 0.5f; }));
        }
    }
}
