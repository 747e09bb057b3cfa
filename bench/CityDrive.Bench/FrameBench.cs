using System.Diagnostics;
using CityDrive.Engine;

namespace CityDrive.Bench;

/// <summary>The engine's own cost per frame: 1,000 components with an Update handler, no window.</summary>
public sealed class FrameBench : IBenchmark
{
    public string Name => "frame";
    public string Description => "engine cost per frame with 1,000 updating components, and bytes allocated per frame";

    private sealed class Spinner : Component
    {
        public float angle;
        protected override void Update() { angle += Time.deltaTime; }
    }

    public int Run(string[] args)
    {
        var platform = new DesktopPlatform(Path.GetTempPath(), () => (1280, 720)) { OpenLinks = false };
        var scene = new SceneDefinition("bench", () =>
        {
            for (int i = 0; i < 1000; i++) new GameObject("spinner " + i).AddComponent<Spinner>();
        });
        var services = new RuntimeServices { physics = args.Contains("--no-physics") ? null : CityDrive.Engine.Physics.CreateScene };
        using var rt = new Runtime(new[] { scene }, platform, new NullInput(), services);
        rt.LoadSceneNow(0);
        for (int i = 0; i < 2000; i++) rt.Frame(1f / 60f);   // warm up the JIT

        const int frames = 1000;
        var (samples, bytesPerFrame) = Program.MeasureFrames(rt, 15, frames);
        double median = Program.Median(samples);
        Console.WriteLine($"rounds of {frames} frames, µs per frame: {string.Join(" ", samples.Select(s => s.ToString("F1")))}");
        Console.WriteLine($"frame: {median:F1} us/frame median (goal < 50), {bytesPerFrame:F1} bytes/frame allocated (goal 0)");
        return 0;
    }
}
