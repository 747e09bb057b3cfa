using CityDrive.Engine;

namespace CityDrive.Bench;

/// <summary>
/// The engine's own cost per frame, no window: 1,000 components with an Update handler, alone and beside a steady
/// population of short-lived objects (each lives five seconds, as a skid-mark segment does, and new ones replace
/// those that go). With constant-time bookkeeping the cost per live object stays the same as the population grows.
/// </summary>
public sealed class FrameBench : IBenchmark
{
    public string Name => "frame";
    public string Description => "engine cost per frame with 1,000 updating components, beside 1k-16k objects destroyed after 5 s; bytes allocated per frame";

    private const float Life = 5f, Dt = 1f / 60f;
    private static readonly int[] Populations = { 0, 1000, 4000, 16000 };

    private sealed class Spinner : Component
    {
        public float angle;
        protected override void Update() { angle += Time.deltaTime; }
    }

    private sealed class Segment : Component
    {
        public static int destroyed;
        protected override void OnDestroy() => destroyed++;
    }

    /// <summary>Keeps <see cref="population"/> segments alive: each frame lays as many as expire.</summary>
    private sealed class Layer : Component
    {
        public int population;
        private float _owed;
        protected override void Update()
        {
            _owed += population * Time.deltaTime / Life;
            for (; _owed >= 1f; _owed -= 1f) Lay(Life);
        }

        public static void Lay(float life)
        {
            var go = new GameObject("segment");
            go.AddComponent<Segment>();
            GameObject.Destroy(go, life);
        }
    }

    public int Run(string[] args)
    {
        var platform = new DesktopPlatform(Path.GetTempPath(), () => (1280, 720)) { OpenLinks = false };
        int population = 0;
        var scene = new SceneDefinition("bench", () =>
        {
            for (int i = 0; i < 1000; i++) new GameObject("spinner " + i).AddComponent<Spinner>();
            new GameObject("layer").AddComponent<Layer>(l => l.population = population);
            // A steady state from the first frame: ages spread evenly over the life.
            for (int i = 0; i < population; i++) Layer.Lay(Life * (i + 1) / population);
        });
        var services = new RuntimeServices { physics = args.Contains("--no-physics") ? null : CityDrive.Engine.Physics.CreateScene };
        using var rt = new Runtime(new[] { scene }, platform, new NullInput(), services);
        void Load(int n) { population = n; rt.LoadSceneNow(0); rt.Frame(Dt); }

        // The cases take turns, round by round, so that the JIT and the machine's load weigh on all alike.
        Program.WarmUp(Populations.Select(n => (Action)(() => { Load(n); for (int i = 0; i < 300; i++) rt.Frame(Dt); })).ToArray());
        const int rounds = 9, frames = 600;
        var (samples, allocated) = Program.MeasureInTurn(rt, Populations, Load, rounds, frames);
        double bytes = allocated[0];

        double alone = Program.Median(samples[0]);
        Console.WriteLine($"{rounds} rounds of {frames} frames per case, alternating; µs per frame:");
        var perObject = new Dictionary<int, double>();
        foreach (var n in Populations)
        {
            double m = Program.Median(samples[n]);
            string extra = n == 0 ? "" : $"; {(m - alone) * 1000.0 / n:F1} ns per live object";
            if (n > 0) perObject[n] = (m - alone) * 1000.0 / n;
            Console.WriteLine($"  {(n == 0 ? "spinners alone" : $"+ {n,5} objects"),-16} {m,8:F1} median  [{string.Join(" ", samples[n].Select(x => x.ToString("F1")))}]{extra}");
        }
        double growth = perObject[Populations[^1]] / perObject[Populations[1]];
        Console.WriteLine($"frame: {alone:F1} us/frame median (goal < 50), {bytes:F1} bytes/frame allocated (goal 0), " +
                          $"cost per live object at {Populations[^1] / 1000}k / at {Populations[1] / 1000}k: {growth:F2} (goal about 1)");
        return 0;
    }
}
