using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Ui;

public class PauseMenuTests
{
    private static TestWorld City() => MenuWorld.Garage(() => new GameObject("pause").AddComponent<menupause>());

    [Fact]
    public void The_back_key_pauses_and_resumes()
    {
        using var w = City();
        w.Key(KeyCode.Escape);
        Assert.Equal(1, menupause.onoff);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(w.Drawn("Continue") && w.Drawn("Garage") && w.Drawn("Exit"));
        w.Key(KeyCode.Escape);
        Assert.Equal(0, menupause.onoff);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(w.Drawn("Continue"));
    }

    [Theory]
    [InlineData(new[] { "Garage" }, 2, "Are you sure?")]
    [InlineData(new[] { "Exit" }, 3, "Are you sure?")]
    [InlineData(new[] { "Garage", "No" }, 1, "Continue")]
    [InlineData(new[] { "Exit", "No" }, 1, "Continue")]
    [InlineData(new[] { "Continue" }, 0, null)]
    public void The_panels_move_between_their_states(string[] taps, int state, string? shown)
    {
        using var w = City();
        w.Key(KeyCode.Escape);
        foreach (var t in taps) w.Tap(t);
        Assert.Equal(state, menupause.onoff);
        if (shown != null) Assert.True(w.Drawn(shown));
        Assert.Equal(state == 0 ? 1f : 0f, Time.timeScale);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Garage")]
    [InlineData("Exit")]
    public void The_back_key_closes_the_whole_menu_from_every_state(string tap)
    {
        using var w = City();
        w.Key(KeyCode.Escape);
        if (tap != "") w.Tap(tap);
        w.Key(KeyCode.Escape);
        Assert.Equal(0, menupause.onoff);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, w.runtime.lastGui.Count);
    }

    [Fact]
    public void Garage_then_Yes_without_an_ad_manager_requests_the_garage_at_once_leaving_the_pause_to_the_loader()
    {
        using var w = City();
        w.Key(KeyCode.Escape);
        w.Tap("Garage");
        w.Tap("Yes");
        Assert.Equal(0, menupause.onoff);
        Assert.Equal(1, loadskr.level);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Exit_then_Yes_quits()
    {
        using var w = City();
        w.Key(KeyCode.Escape);
        w.Tap("Exit");
        Assert.False(w.platform.QuitRequested);
        w.Tap("Yes");
        Assert.True(w.platform.QuitRequested);
    }

    [Fact]
    public void During_a_scene_load_the_panels_are_not_drawn()
    {
        using var w = City();
        w.Key(KeyCode.Escape);
        loadskr.loading = true;
        w.Frame();
        Assert.False(w.Drawn("Continue"));
        Assert.Equal(1, menupause.onoff);
    }

    [Fact]
    public void The_panel_is_centred_four_units_wide()
    {
        using var w = City();
        w.Key(KeyCode.Escape);
        Assert.Equal(new Rect(280, 180, 720, 90), w.RectOf("Continue"));
        Assert.Equal(new Rect(280, 270, 720, 90), w.RectOf("Garage"));
        Assert.Equal(new Rect(280, 360, 720, 90), w.RectOf("Exit"));
    }
}
