/*
 * Times 200 one-button components with no layer, with a plain layer and with a modal one. Run
 * loads the scene once and keeps a single runtime for the three modes. The scene callback leaves
 * the last component it created in top, and Use puts the layer on that component or takes it off,
 * so the scene has to be loaded before Use first runs.
 */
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
            // Twenty buttons to a row, 60 apart; index / 20 is integer division, so index 199
            // lands in column 19, row 9, at (1140, 540), still inside the 1280 × 720 screen.
            if (GUI.Button(new Rect(index % 20 * 60, index / 20 * 60, 50, 50), "b")) index += 0;
        }
    }

    public int Run(string[] args)
    {
        var platform = new DesktopPlatform(Path.GetTempPath(), () => (1280, 720)) { OpenLinks = false };
        Buttons top = null!;
        var scene = new SceneDefinition("bench", () =>
        {
            for (int i = 0; i < 200; i++) top = new GameObject("buttons " + i).AddComponent<Buttons>(b => b.index = i);
        });
        using var rt = new Runtime(new[] { scene }, platform, new NullInput());
        rt.LoadSceneNow(0);
        var modes = new[] { "none", "layer", "modal" };
        void Use(string mode)
        {
            // Hiding first brings every mode back to no layer, so a mode does not inherit the one
            // before it.
            GUI.HideLayer(top);
            if (mode != "none") GUI.ShowLayer(top, modal: mode == "modal");
        }

        // The modes take turns, round by round, in one runtime, so that the JIT and the machine's load weigh on all alike.
        Program.WarmUp(modes.Select(m => (Action)(() => { Use(m); for (int i = 0; i < 500; i++) rt.Frame(1f / 60f); })).ToArray());
        const int rounds = 9, frames = 1000;
        var (samples, bytes) = Program.MeasureInTurn(rt, modes, Use, rounds, frames);

        var line = new List<string>();
        double none = Program.Median(samples["none"]);
        foreach (var m in modes)
        {
            double median = Program.Median(samples[m]);
            Console.WriteLine($"{m,-6} µs per frame: {string.Join(" ", samples[m].Select(x => x.ToString("F1")))}; {bytes[m]:F1} bytes/frame; {median / none:F2} × none");
            line.Add($"{m} {median:F1} us/frame");
        }
        Console.WriteLine("guilayers: " + string.Join(", ", line));
        return 0;
    }
}
