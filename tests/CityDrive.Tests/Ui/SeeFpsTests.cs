using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.State;
using CityDrive.Game.Ui;

namespace CityDrive.Tests.Ui;

public class SeeFpsTests
{
    private static TestWorld World()
    {
        var w = new TestWorld(scene: () => new GameObject("Loader").AddComponent<seefps>());
        w.Load();
        return w;
    }

    private static string? Label(TestWorld w) => w.runtime.lastGui.items.Select(d => d.text).FirstOrDefault(t => t != null && t.StartsWith(" fps: "));

    [Fact]
    public void Half_second_windows_of_real_time_while_paused()
    {
        using var w = World();
        menuoptions.sfps = 1;
        Time.timeScale = 0f;
        w.dt = 0.125f;
        var shown = new List<string?>();
        for (int i = 0; i < 12; i++) { w.Frame(); shown.Add(Label(w)); }

        // Started at 0.125 s; the first window closes at frame 6 (0.75 s, 6 frames in 0.625 s),
        // the second at frame 11 (1.375 s, 5 frames in 0.625 s).
        Assert.Equal(Enumerable.Repeat(" fps: 0.00", 5), shown.Take(5));
        Assert.Equal(Enumerable.Repeat(" fps: 9.60", 5), shown.Skip(5).Take(5));
        Assert.Equal(" fps: 8.00", shown[10]);
        Assert.Equal(0f, Time.time);
    }

    [Fact]
    public void The_label_hides_with_the_option_while_the_measurement_goes_on()
    {
        using var w = World();
        w.dt = 0.125f;
        w.Frame(6);
        Assert.Null(Label(w));
        menuoptions.sfps = 1;
        w.Frame();
        Assert.Equal(" fps: 9.60", Label(w));
        var label = w.runtime.lastGui.items.First(d => d.text == " fps: 9.60");
        // Along the top edge, right of the garage's "To the city" and the city's camera button; sized with the screen.
        Assert.Equal(279f, label.rect.x);
        Assert.Equal(0f, label.rect.y);
        Assert.Equal(22, label.fontSize);
    }

    [Fact]
    public void The_cap_is_applied_once_per_change()
    {
        using var w = World();
        var applied = new List<int>();
        menuoptions.limitfps = 1;
        foreach (int option in new[] { 1, 1, 0, 0, 3, 2, 7, 7, 3 })
        {
            menuoptions.limitfps = option;
            w.platform.TargetFrameRate = -99;
            w.Frame();
            if (w.platform.TargetFrameRate != -99) applied.Add(w.platform.TargetFrameRate);
        }
        // An unknown value sets the last target again.
        Assert.Equal(new[] { 60, 30, 120, 90, 90, 120 }, applied);
    }

    [Fact]
    public void An_unknown_cap_on_the_first_frame_sets_0()
    {
        using var w = World();
        menuoptions.limitfps = 7;
        w.Frame();
        Assert.Equal(0, w.platform.TargetFrameRate);
    }
}
