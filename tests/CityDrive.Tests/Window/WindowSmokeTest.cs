/*
 * Starts the built game as a separate process under a virtual screen and judges the run by what it
 * leaves behind: exit code, log and one saved frame. These all go to a temporary folder that
 * belongs to the test instance and is removed in Dispose, so nothing can be read from them
 * afterwards.
 */
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Window;

/// <summary>The real program in a real window under Xvfb.</summary>
[Collection(CityDrive.Tests.Support.WindowGroup.Name)]
public sealed class WindowSmokeTest : IDisposable
{
    private readonly string _dir = TempFolder.Make("window");

    public void Dispose()
    {
        TempFolder.Remove(_dir);
    }

    [XvfbFact]
    public void The_game_opens_a_window_draws_and_quits_cleanly()
    {
        var shot = Path.Combine(_dir, "frame60.png");
        var log = Path.Combine(_dir, "run.log");
        var (code, output) = WindowRun.Run(new[]
        {
            WindowRun.DotnetHost, WindowRun.Beside("CityDrive.dll"),
            "--frames", "120", "--screenshot", "60:" + shot, "--data-dir", Path.Combine(_dir, "data"), "--log", log,
        }, TimeSpan.FromMinutes(3));

        // Checked before the files, so that a crash is reported with the program's own output and
        // not as a missing log or picture.
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.True(File.Exists(log), "the run wrote no log");
        var errors = File.ReadAllLines(log).Where(l => l.StartsWith("ERROR", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, "errors in the log:\n" + string.Join("\n", errors));
        // This machine and CI have no sound card: the game says so once and carries on.
        var soundWarnings = File.ReadAllLines(log).Count(l => l.StartsWith("WARN", StringComparison.Ordinal) && l.Contains("audio", StringComparison.OrdinalIgnoreCase));
        Assert.True(soundWarnings <= 1, $"{soundWarnings} warnings about sound");

        var (w, h, px) = WindowRun.ReadPng(shot);
        Assert.Equal((1280, 720), (w, h));
        var colours = new HashSet<int>();
        // Samples every 97th pixel, about 9,500 of the 921,600, and packs red, green and blue into
        // one number; alpha is left out.
        for (int i = 0; i < px.Length; i += 4 * 97) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        Assert.True(colours.Count > 1, "the saved frame is a single colour");
    }
}
