using System.Diagnostics;
using System.Globalization;
using CityDrive.Engine;
using CityDrive.Engine.Raylib;
using CityDrive.Game;
using RL = Raylib_cs.Raylib;

namespace CityDrive.Bench;

/// <summary>
/// The city's GUI pass alone, in the window: the dashboard and drive buttons over a cleared screen. Per frame it
/// times the GUI code (the layout and repaint passes), handing the record to OpenGL, and the GL finishing it,
/// and counts the record's items, texture changes and rotated items. Needs a display (run it under xvfb-run).
/// </summary>
public sealed class HudBench : IBenchmark
{
    public string Name => "hud";
    public string Description => "the city's GUI pass in the window: GUI code, issue and raster medians, and its cost in a frame; args: [frames] [--window WxH] [--shot FILE]";

    private const int WarmUp = 30;

    public int Run(string[] args)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("hud: needs a display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 600;
        var (width, height) = WindowSize(args);
        var dir = Path.Combine(Path.GetTempPath(), "citydrive-hudbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var backend = new RaylibBackend(width, height, false, antiAliasing: false, audio: false);
            var platform = new DesktopPlatform(dir, () => (backend.Width, backend.Height)) { OpenLinks = false };
            using var runtime = new Runtime(CityDriveGame.Scenes().ToList(), platform, new NullInput(), new RuntimeServices { prepare = CityDriveGame.Prepare });
            runtime.LoadSceneNow(2);
            runtime.Frame(1f / 60f);
            var shot = Arg(args, "--shot");
            if (shot != null) { Shot(backend, runtime, shot); return 0; }
            var img = RL.GenImageChecked(256, 256, 16, 16, new Raylib_cs.Color(90, 110, 130, 255), new Raylib_cs.Color(60, 70, 80, 255));
            var scene = RL.LoadTextureFromImage(img);
            RL.UnloadImage(img);
            var parts = Measure(backend, runtime, frames);
            // The GUI in a frame as the game draws it, after a full-screen picture standing in for the scene, with no finish between.
            var (withHud, without) = MeasureInFrame(backend, runtime, scene, frames);
            RL.UnloadTexture(scene);
            var record = runtime.lastGui;
            Console.WriteLine($"{backend.Width}x{backend.Height}; {record.Count} items, {TextureChanges(record)} texture changes, {record.items.Count(d => d.rotation != 0f)} rotated");
            Console.WriteLine(F($"alone (finished before and after, as the city's phases): code {Median(parts[0])} ms, issue {Median(parts[1])} ms, raster {Median(parts[2])} ms, total {Median(parts[3])} ms"));
            Console.WriteLine(F($"in a frame: {Median(withHud)} ms with the GUI, {Median(without)} ms without"));
            Console.WriteLine(F($"hud: alone {Median(parts[3])} ms, in a frame {Program.Median(withHud) - Program.Median(without):F3} ms"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
    private static string Median(List<double> x) => Program.Median(x).ToString("F3", CultureInfo.InvariantCulture);

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static (int, int) WindowSize(string[] args)
    {
        var size = Arg(args, "--window");
        if (size == null) return (1280, 720);
        var p = size.Split('x');
        return (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
    }

    /// <summary>GUI code, issue, raster and their sum, per measured frame.</summary>
    private static List<double>[] Measure(RaylibBackend backend, Runtime runtime, int frames)
    {
        var parts = new[] { new List<double>(), new List<double>(), new List<double>(), new List<double>() };
        var sw = new Stopwatch();
        for (int i = 0; i < frames + WarmUp; i++)
        {
            backend.BeginFrame();
            RL.ClearBackground(new Raylib_cs.Color(90, 110, 130, 255));
            RaylibBackend.Finish();
            sw.Restart();
            runtime.RunGui();
            double a = sw.Elapsed.TotalMilliseconds;
            backend.RenderGui(runtime.lastGui);
            double b = sw.Elapsed.TotalMilliseconds;
            RaylibBackend.Finish();
            double c = sw.Elapsed.TotalMilliseconds;
            backend.EndFrame(0);
            if (i < WarmUp) continue;
            parts[0].Add(a); parts[1].Add(b - a); parts[2].Add(c - b); parts[3].Add(c);
        }
        return parts;
    }

    /// <summary>Frames with and without the GUI, in turns of 50 so that the machine's load weighs on both alike.</summary>
    private static (List<double> with, List<double> without) MeasureInFrame(RaylibBackend backend, Runtime runtime, Raylib_cs.Texture2D scene, int frames)
    {
        var with = new List<double>();
        var without = new List<double>();
        var sw = new Stopwatch();
        var full = new Raylib_cs.Rectangle(0, 0, backend.Width, backend.Height);
        for (int i = 0; i < 2 * (frames + WarmUp); i++)
        {
            bool gui = i / 50 % 2 == 0;
            backend.BeginFrame();
            RaylibBackend.Finish();
            sw.Restart();
            RL.ClearBackground(new Raylib_cs.Color(90, 110, 130, 255));
            RL.DrawTexturePro(scene, new Raylib_cs.Rectangle(0, 0, scene.Width, scene.Height), full, default, 0f, Raylib_cs.Color.White);
            if (gui) { runtime.RunGui(); backend.RenderGui(runtime.lastGui); }
            RaylibBackend.Finish();
            double t = sw.Elapsed.TotalMilliseconds;
            backend.EndFrame(0);
            if (i >= 2 * WarmUp) (gui ? with : without).Add(t);
        }
        return (with, without);
    }

    /// <summary>Saves the GUI over a plain background: compare the pictures of two builds pixel by pixel.</summary>
    private static void Shot(RaylibBackend backend, Runtime runtime, string path)
    {
        for (int i = 0; i < 3; i++)
        {
            backend.BeginFrame();
            RL.ClearBackground(new Raylib_cs.Color(90, 110, 130, 255));
            runtime.RunGui();
            backend.RenderGui(runtime.lastGui);
            if (i == 2) backend.SaveScreenshot(path);
            backend.EndFrame(0);
        }
    }

    /// <summary>How often the texture changes from one item to the next (a picture, a background or the font).</summary>
    private static int TextureChanges(GuiRecord record)
    {
        int changes = 0;
        object? last = null;
        foreach (var d in record.items)
        {
            object? t = d.texture ?? (object?)d.style?.normal.background ?? (d.text != null ? "font" : null);
            if (t != null && !ReferenceEquals(t, last)) { changes++; last = t; }
        }
        return changes;
    }
}
