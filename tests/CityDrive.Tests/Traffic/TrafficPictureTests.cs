/*
 * Renders night scenes in a separate process and counts coloured pixels in the saved picture. Each
 * test starts the test assembly through the dotnet host with a scene name and an output path, then
 * reads the PNG back and compares the counts with thresholds. xUnit makes a new instance for each
 * test, so each works in its own temporary folder, which Dispose removes.
 */
using CityDrive.Tests.Support;
using CityDrive.Tests.Window;
using Xunit;

namespace CityDrive.Tests.Traffic;

/// <summary>The traffic drawn by the real window under Xvfb: its lamps glow where a player would look for them.</summary>
[Collection(CityDrive.Tests.Support.WindowGroup.Name)]
public sealed class TrafficPictureTests : IDisposable
{
    private readonly string _dir = TempFolder.Make("traffic");

    public void Dispose()
    {
        TempFolder.Remove(_dir);
    }

    [XvfbFact]
    public void By_night_the_queues_show_red_rear_lamps_and_white_headlights()
    {
        var shot = Path.Combine(_dir, "night.png");
        var (code, output) = WindowRun.Run(new[] { WindowRun.DotnetHost, WindowRun.Beside("CityDrive.Tests.dll"), "--window-scene", "traffic-night", shot },
            TimeSpan.FromMinutes(2));
        // Checked before the picture is read, so that a failed run reports its output rather than
        // an unreadable file.
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var (_, _, px) = WindowRun.ReadPng(shot);
        int red = 0, white = 0;
        // Four bytes per pixel, of which the first three are read as red, green and blue.
        for (int i = 0; i < px.Length; i += 4)
        {
            int r = px[i], g = px[i + 1], b = px[i + 2];
            if (r > 180 && g < 80 && b < 80) red++;
            if (r > 200 && g > 200 && b > 180) white++;
        }
        Assert.True(red > 60, $"rear and brake lamps: {red} bright red pixels");
        Assert.True(white > 10, $"headlights: {white} bright white pixels");
    }

    [XvfbFact]
    public void By_night_a_bus_ahead_shows_its_rear_lamps_over_the_car_and_hides_what_is_beyond_it()
    {
        var shot = Path.Combine(_dir, "bus.png");
        var (code, output) = WindowRun.Run(new[] { WindowRun.DotnetHost, WindowRun.Beside("CityDrive.Tests.dll"), "--window-scene", "bus-rear-night", shot },
            TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var (_, _, px) = WindowRun.ReadPng(shot);
        int red = 0, green = 0;
        for (int i = 0; i < px.Length; i += 4)
        {
            int r = px[i], g = px[i + 1], b = px[i + 2];
            if (r > 150 && g < 90 && b < 90) red++;
            // Green is judged against the other two channels, so a dim pixel such as (10, 40, 10)
            // counts too, and a single one fails the test.
            if (g > r + 25 && g > b + 25) green++;
        }
        Assert.True(green == 0, $"the green board beyond the bus shows through its body: {green} green pixels");
        Assert.True(red > 40, $"rear lamps in sight over the car behind the bus: {red} bright red pixels");
    }
}
