using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Game.Car;

namespace CityDrive.Bench;

/// <summary>
/// Five simulated minutes of rough driving in a walled yard, headless: bursts of throttle into the walls,
/// reversing out, handbrake spins that lay skid marks. Prints the managed heap and the live objects after
/// one and after five minutes; they should stay within 10 % of each other.
/// </summary>
public sealed class MemoryBench : IBenchmark
{
    public string Name => "memory";
    public string Description => "managed heap and live objects after 1 and 5 minutes of driving with skids and crashes (--car N)";

    public int Run(string[] args)
    {
        int car = (int)CarRig.ArgFloat(args, "--car", 5);
        using var rig = new CarRig(car, 1f / 60f, () => { ProvingGround.Build(); Yard(); });
        var driver = rig.car.AddComponent<RoughDriver>(d => d.input = rig.input);
        rig.car.AddComponent<CrashCounter>();
        long heap1 = 0; int objects1 = 0;
        int frames = 0;
        for (int minute = 1; minute <= 5; minute++)
        {
            for (int i = 0; i < 3600; i++) { rig.Frame(); frames++; }
            if (minute == 1 || minute == 5)
            {
                long heap = GC.GetTotalMemory(true);
                int all = rig.runtime.objects.Count;
                int marks = SkidMarkBatch.liveMarks, effects = rig.runtime.objects.Count(o => o.name == "CrashEffect" || o.name == "debris");
                // Impact effects come and go with the driving (1 s each); the rest must not grow.
                int objects = all - effects;
                var crashes = rig.car.GetComponent<CrashCounter>()!.count;
                Console.WriteLine($"after {minute} min: heap {heap / 1024.0:F0} KiB, {all} live objects ({effects} impact-effect objects, {objects} lasting), {marks} skid segments, {crashes} crashes so far, {driver.skidFrames} frames skidding");
                if (minute == 1) { heap1 = heap; objects1 = objects; }
                else
                {
                    double dh = (heap - heap1) * 100.0 / heap1, dobj = (objects - objects1) * 100.0 / Math.Max(1, objects1);
                    Console.WriteLine($"memory: heap {heap1 / 1024.0:F0} -> {heap / 1024.0:F0} KiB ({dh:+0.0;-0.0} %), lasting objects {objects1} -> {objects} ({dobj:+0.0;-0.0} %)");
                }
            }
        }
        return 0;
    }

    /// <summary>Walls round the spawn point, 30 m out each way.</summary>
    private static void Yard()
    {
        var c = new Vector3(0f, 0f, -1800f);
        void Wall(Vector3 at, Vector3 size)
        {
            var go = new GameObject("wall");
            go.transform.position = c + at;
            go.AddComponent<BoxCollider>(b => b.size = size);
        }
        Wall(new Vector3(0f, 1f, 30f), new Vector3(62f, 2f, 1f));
        Wall(new Vector3(0f, 1f, -30f), new Vector3(62f, 2f, 1f));
        Wall(new Vector3(30f, 1f, 0f), new Vector3(1f, 2f, 62f));
        Wall(new Vector3(-30f, 1f, 0f), new Vector3(1f, 2f, 62f));
    }

    /// <summary>Throttle, reverse, handbrake spin, over and over.</summary>
    private sealed class RoughDriver : Component
    {
        public ScriptedInput input = null!;
        public int skidFrames;
        private float _t;
        private engine? _e;

        protected override void Start() { _e = GetComponent<engine>(); }

        protected override void Update()
        {
            _t += Time.deltaTime;
            float phase = _t % 12f;
            input.keys.Clear();
            if (phase < 4f) input.keys.Add(KeyCode.W);                                     // into a wall, sooner or later
            else if (phase < 6f) input.keys.Add(KeyCode.S);                                // back out
            else if (phase < 9f) { input.keys.Add(KeyCode.W); input.keys.Add(KeyCode.A); }
            else { input.keys.Add(KeyCode.A); input.keys.Add(KeyCode.Space); }            // handbrake spin
            if (_e != null && _e.privwhskid) skidFrames++;
        }
    }

    private sealed class CrashCounter : Component
    {
        public int count;
        protected override void OnCollisionEnter(Collision collision) { count++; }
    }
}
