using System.Globalization;
using CityDrive.TestSupport;
using Xunit;

namespace CityDrive.Tests.Window;

/// <summary>Desktop play in a real window under Xvfb: the help overlay, a gamepad (the input layer's stand-in), screenshots, full screen and sound capture.</summary>
[Collection(CityDrive.Tests.Support.WindowGroup.Name)]
public sealed class DesktopPlayWindowTest : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "citydrive-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopPlayWindowTest() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Failing to delete the folder is ignored, so that cleaning up cannot fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [XvfbFact]
    public void Help_gamepad_screenshot_full_screen_and_sound_in_a_window()
    {
        string P(string name) => Path.Combine(_dir, name);
        File.WriteAllText(P("play.txt"), $"""
            wait 40f
            pad connect
            key F1 press
            wait 2f
            expect text "Gamepad: Test pad"
            expect text "Right trigger"
            screenshot {P("help.png")}
            pad Back press
            wait 2f
            expect no-text "Right trigger"
            pad RightTrigger 1
            wait 150f
            pad RightTrigger 0
            key F12 press
            wait 3f
            screenshot {P("note.png")}
            key F11 press
            wait 10f
            screenshot {P("full.png")}
            quit
            """);
        var (code, output) = WindowRun.Run(new[]
        {
            WindowRun.DotnetHost, WindowRun.Beside("CityDrive.dll"), "--window", "800x600", "--scene", "2", "--fixed-dt", "0.02",
            "--script", P("play.txt"), "--data-dir", P("data"), "--log", P("run.log"), "--telemetry", P("t.csv"),
            "--sound-out", P("sound.wav"), "--ads", "off", "--consent", "not-applies",
        }, TimeSpan.FromMinutes(3));
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var log = File.ReadAllLines(P("run.log"));
        Assert.DoesNotContain(log, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("Gamepad connected: Test pad."));

        // The right trigger drove the car: throttle by degrees in the telemetry, and speed.
        var rows = File.ReadAllLines(P("t.csv")).Skip(1).Select(r => r.Split(',')).Where(r => r[3].Length > 0).ToArray();
        Assert.Contains(rows, r => float.Parse(r[8], CultureInfo.InvariantCulture) > 0.9f);
        Assert.Contains(rows, r => float.Parse(r[4], CultureInfo.InvariantCulture) > 20f);

        // F12 saved a picture of the window in screenshots/; F11 filled the 1280 × 720 screen.
        var shots = Directory.GetFiles(Path.Combine(P("data"), "screenshots"), "CityDrive *.png");
        Assert.Single(shots);
        Assert.Equal((800, 600), Size(WindowRun.ReadPng(shots[0])));
        Assert.Equal((800, 600), Size(WindowRun.ReadPng(P("help.png"))));
        Assert.Equal((1280, 720), Size(WindowRun.ReadPng(P("full.png"))));

        // The sound of every frame is in the file, and it is not silence.
        var wav = WavSound.Read(P("sound.wav"));
        int frames = File.ReadAllLines(P("t.csv")).Length - 1;
        Assert.Equal(frames * 882, wav.left.Length);
        Assert.True(SoundMeasure.Peak(wav.left) > 1000 / 32768f, "the recorded sound is silent");
    }

    [XvfbFact]
    public void The_help_table_hides_the_pause_menu_under_it()
    {
        // The same paused city under the help table twice: once over the pause panel, once over its
        // "Are you sure?" panel, whose controls stand elsewhere. Nothing of either may show through.
        string P(string name) => Path.Combine(_dir, name);
        File.WriteAllText(P("help.txt"), $"""
            wait 40f
            key esc press
            wait 3f
            key F1 press
            wait 3f
            screenshot {P("over-pause.png")}
            key F1 press
            wait 3f
            tap "Garage"
            wait 3f
            expect text "Are you sure?"
            key F1 press
            wait 3f
            screenshot {P("over-confirm.png")}
            quit
            """);
        var (code, output) = WindowRun.Run(new[]
        {
            WindowRun.DotnetHost, WindowRun.Beside("CityDrive.dll"), "--window", "800x600", "--scene", "3", "--fixed-dt", "0.02",
            "--script", P("help.txt"), "--data-dir", P("data"), "--log", P("run.log"), "--ads", "off", "--consent", "not-applies",
        }, TimeSpan.FromMinutes(3));
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var (w, h, a) = WindowRun.ReadPng(P("over-pause.png"));
        var (_, _, b) = WindowRun.ReadPng(P("over-confirm.png"));
        // The pause panels' controls lie in the middle of the screen, well inside the table.
        int worst = 0, wx = 0, wy = 0;
        for (int y = h / 5; y < h * 4 / 5; y++)
            for (int x = w / 4; x < w * 3 / 4; x++)
            {
                int i = (y * w + x) * 4, d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
                if (d > worst) (worst, wx, wy) = (d, x, y);
            }
        Assert.True(worst <= 2, $"the pause menu shows through the help table: {worst} levels apart at ({wx}, {wy})");
    }

    private static (int, int) Size((int w, int h, byte[] rgba) png) => (png.w, png.h);
}
