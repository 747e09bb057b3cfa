/*
 * Runs the built program once under Xvfb with ads on and consent applying, and checks the way from
 * the consent dialog through an interstitial into scene 2. The test writes a script of waits, taps
 * and expectations into its own temporary folder and hands it to WindowRun.Run. Once the process
 * has exited with 0, it reads what the run left in that folder: the log, consent.txt and the
 * screenshots. Dispose then removes the folder.
 */
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Window;

/// <summary>The consent dialog and an interstitial in the real program, driven by a script under Xvfb.</summary>
[Collection(CityDrive.Tests.Support.WindowGroup.Name)]
public sealed class AdsWindowTest : IDisposable
{
    private readonly string _dir = TempFolder.Make("ads");

    public void Dispose()
    {
        TempFolder.Remove(_dir);
    }

    private string Shot(string name) => Path.Combine(_dir, name + ".png");

    [XvfbFact]
    public void First_start_asks_for_consent_then_Day_shows_WAIT_the_card_and_after_it_the_city()
    {
        var script = Path.Combine(_dir, "ads.script");
        File.WriteAllText(script, $"""
            wait 10f
            expect text "Ads Personalization"
            screenshot {Shot("dialog")}
            tap "Close"
            # the interstitial loads half a second after the request
            wait 40f
            expect no-text "Ads Personalization"
            tap "Day"
            expect text "WAIT..."
            screenshot {Shot("wait")}
            wait 150f
            expect text "Close"
            expect scene 1
            screenshot {Shot("card")}
            tap "Close"
            wait 90f
            expect scene 2
            expect no-text "Close"
            screenshot {Shot("city")}
            quit
            """);
        var log = Path.Combine(_dir, "run.log");
        // The fixed step turns the script's frame counts into game time: 40 frames × 0.0166667 s
        // is about 0.67 s, enough for the half-second load.
        var (code, output) = WindowRun.Run(new[]
        {
            WindowRun.DotnetHost, WindowRun.Beside("CityDrive.dll"),
            "--consent", "applies", "--ads", "on", "--fixed-dt", "0.0166667",
            "--data-dir", Path.Combine(_dir, "data"), "--log", log, "--script", script,
        }, TimeSpan.FromMinutes(3));
        Assert.True(code == 0, $"exit code {code}\n{output}");

        var lines = File.ReadAllLines(log);
        // Matches line ends, so whatever a log line starts with is ignored; the order of the four
        // events is not checked.
        foreach (var expected in new[] { "SetUserConsent true", "Show Yandex Video", "HandleInterstitialShown event received", "Closed Yandex Video" })
            Assert.True(lines.Any(l => l.EndsWith(expected, StringComparison.Ordinal)), $"\"{expected}\" is not in the log:\n{string.Join("\n", lines)}");
        Assert.Equal("Ads=Yes\n", File.ReadAllText(Path.Combine(_dir, "data", "consent.txt")));

        // The dialog's light panel covers the middle of the screen; the card is a picture of many colours.
        var (w, h, dialog) = WindowRun.ReadPng(Shot("dialog"));
        // Byte offset of the centre pixel, four bytes each: at 1280 × 720 it is (360 × 1280 + 640)
        // × 4 = 1,845,760.
        int mid = (h / 2 * w + w / 2) * 4;
        Assert.True(dialog[mid] > 200 && dialog[mid + 1] > 200 && dialog[mid + 2] > 200, "the consent dialog is not in the middle of the screen");
        Assert.True(Colours(WindowRun.ReadPng(Shot("card")).rgba) > 20, "the interstitial card shows no picture");
        Assert.True(File.Exists(Shot("wait")) && File.Exists(Shot("city")));
    }

    private static int Colours(byte[] px)
    {
        var set = new HashSet<int>();
        // Samples every 53rd pixel and keeps five bits per channel, so shades within the same step
        // of 8 count as one colour.
        for (int i = 0; i < px.Length; i += 4 * 53) set.Add(px[i] >> 3 << 10 | px[i + 1] >> 3 << 5 | px[i + 2] >> 3);
        return set.Count;
    }
}
