using System.Diagnostics;
using CityDrive.Engine;

namespace CityDrive.Bench;

/// <summary>What GUI layers (a banner above the menus, a modal advert or dialog) add to the GUI passes.</summary>
public sealed class GuiLayerBench : IBenchmark
{
    public string Name => "guilayers";
    public string Description => "GUI cost per frame of 200 button components with no layer, a layer, and a modal layer; bytes allocated per frame";

    private sealed class Buttons : Component
    {
        public int index;
        protected override void OnGUI()
        {
            if (GUI.Button(new Rect(index % 20 * 60, index / 20 * 60, 50, 50), "b")) index += 0;
        }
    }

    public int Run(string[] args)
    {
        var line = new List<string>();
        foreach (var mode in new[] { "none", "layer", "modal" })
        {
            var platform = new DesktopPlatform(Path.GetTempPath(), () => (1280, 720)) { OpenLinks = false };
            Buttons top = null!;
            var scene = new SceneDefinition("bench", () =>
            {
                for (int i = 0; i < 200; i++) top = new GameObject("buttons " + i).AddComponent<Buttons>(b => b.index = i);
            });
            using var rt = new Runtime(new[] { scene }, platform, new NullInput());
            rt.LoadSceneNow(0);
            if (mode != "none") GUI.ShowLayer(top, modal: mode == "modal");
            for (int i = 0; i < 2000; i++) rt.Frame(1f / 60f);

            var (samples, bytesPerFrame) = Program.MeasureFrames(rt, 9, 1000);
            double median = Program.Median(samples);
            Console.WriteLine($"{mode,-6} µs per frame: {string.Join(" ", samples.Select(s => s.ToString("F1")))}; {bytesPerFrame:F1} bytes/frame");
            line.Add($"{mode} {median:F1} us/frame");
        }
        Console.WriteLine("guilayers: " + string.Join(", ", line));
        return 0;
    }
}
