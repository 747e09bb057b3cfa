/*
 * Drives the front end through one script: change a setting, switch to Russian, enter the city,
 * pause and return to the garage. Taps and expectations go by the text on screen, so after the
 * flag is tapped the script uses Russian labels. The run leaves a log, a JSON dump of state, the
 * saved options and three screenshots in a temporary folder, which the test reads after the
 * process ends and Dispose removes.
 */
using CityDrive.Tests.Support;
using System.Text.Json;
using Xunit;

namespace CityDrive.Tests.Window;

/// <summary>The front end driven by a script through the real program in a window under Xvfb.</summary>
[Collection(CityDrive.Tests.Support.WindowGroup.Name)]
public sealed class GarageFlowWindowTest : IDisposable
{
    private readonly string _dir = TempFolder.Make("flow");

    public void Dispose()
    {
        TempFolder.Remove(_dir);
    }

    [XvfbFact]
    public void Settings_language_city_pause_and_back_to_the_garage()
    {
        string P(string name) => Path.Combine(_dir, name);
        // The Russian flag sits above the English one in the bottom-right corner of the main options panel.
        File.WriteAllText(P("flow.txt"), $"""
            wait 30f
            screenshot {P("garage.png")}
            tap "Menu"
            tap "Settings"
            tap "Car traffic: Low"
            expect text "Car traffic: Medium"
            tap "Accept"
            tap 1190 558
            wait 2f
            expect text "Продолжить"
            screenshot {P("options-ru.png")}
            tap "Продолжить"
            tap "День"
            wait 20f
            expect scene 2
            key esc press
            wait 2f
            expect text "Гараж"
            screenshot {P("pause-ru.png")}
            tap "Гараж"
            tap "Да"
            wait 20f
            expect scene 1
            expect text "Меню"
            dump {P("dump.json")}
            quit
            """);
        // With ads off and consent not applying, no dialog or interstitial comes between the
        // script's taps.
        var (code, output) = WindowRun.Run(new[]
        {
            WindowRun.DotnetHost, WindowRun.Beside("CityDrive.dll"),
            "--script", P("flow.txt"), "--data-dir", P("data"), "--log", P("run.log"), "--ads", "off", "--consent", "not-applies",
        }, TimeSpan.FromMinutes(3));

        Assert.True(code == 0, $"exit code {code}\n{output}");
        // An exit code of 0 does not rule out logged errors, so the log is searched separately.
        var errors = File.ReadAllLines(P("run.log")).Where(l => l.StartsWith("ERROR", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, "errors in the log:\n" + string.Join("\n", errors));

        using var dump = JsonDocument.Parse(File.ReadAllText(P("dump.json")));
        var root = dump.RootElement;
        Assert.Equal(1, root.GetProperty("scene").GetInt32());
        // One tap moved car traffic from Low to Medium, which is held as 2.
        Assert.Equal(2, root.GetProperty("menuoptions.bots").GetInt32());
        Assert.Equal(1, root.GetProperty("languages.lang").GetInt32());
        Assert.Equal(0, root.GetProperty("menupause.onoff").GetInt32());
        // Compares the whole file, so a change to the order, number or value of any saved line
        // fails here.
        Assert.Equal("2\n2\n1\n2\n1\n0\n0\n1\n", File.ReadAllText(Path.Combine(P("data"), "option.kpz")));

        foreach (var shot in new[] { "garage.png", "options-ru.png", "pause-ru.png" })
        {
            var (w, h, px) = WindowRun.ReadPng(P(shot));
            // The script taps the flag by position (1190, 558), which depends on this picture
            // size.
            Assert.Equal((1280, 720), (w, h));
            var colours = new HashSet<int>();
            // Every 97th pixel at full colour depth, about 9,500 samples a picture; a blank or
            // nearly flat screen stays at 20 colours or fewer.
            for (int i = 0; i < px.Length; i += 4 * 97) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
            Assert.True(colours.Count > 20, $"{shot} shows almost nothing ({colours.Count} colours)");
        }
    }
}
