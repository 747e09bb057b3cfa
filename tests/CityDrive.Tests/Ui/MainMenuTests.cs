/*
 * Checks the day and night chooser, menu, as the scene under test in a MenuWorld garage, finding
 * its controls by caption in the last GUI drawn. It covers the scene each button requests, the
 * states that hide the controls, and sizes that follow the window height.
 */
using CityDrive.Engine;
using CityDrive.Game.Assets;
using Xunit;
using CityDrive.Game.Ui;

namespace CityDrive.Tests.Ui;

public class MainMenuTests
{
    [Theory]
    [InlineData("Day", 2)]
    [InlineData("Night", 3)]
    public void Without_an_ad_manager_the_buttons_request_their_scene_at_once(string button, int scene)
    {
        using var w = MenuWorld.Garage(() => new GameObject("menu").AddComponent<menu>());
        w.Tap(button);
        Assert.Equal(scene, loadskr.level);
        Assert.False(w.Drawn("WAIT..."));
    }

    [Theory]
    [InlineData("options")]
    [InlineData("loading")]
    public void The_caption_and_buttons_hide_while_the_options_are_open_or_a_scene_loads(string gate)
    {
        using var w = MenuWorld.Garage(() => new GameObject("menu").AddComponent<menu>());
        // Without this check the test would also pass if the controls had never been drawn.
        Assert.True(w.Drawn("To the city") && w.Drawn("Day") && w.Drawn("Night"));
        if (gate == "options") w.OpenOptions(); else w.RequestLoad();
        w.Frame();
        Assert.False(w.Drawn("To the city") || w.Drawn("Day") || w.Drawn("Night"));
    }

    /// <summary>
    /// At 1280x720 the unit is 180: the caption is 1.5 by 0.25 units (270 by 45), a button 0.75
    /// (135), the fonts 0.25 (45) and 0.15 (27). At height 1080 the unit is 270, so a button is
    /// 202.5.
    /// </summary>
    [Fact]
    public void The_layout_follows_the_unit_and_a_resized_window_relays_it_out()
    {
        menu m = null!;
        using var w = MenuWorld.Garage(() => m = new GameObject("menu").AddComponent<menu>(x => x.customSkin = UiArt.Skin()));
        Assert.Equal(new Rect(0, 0, 270, 45), w.RectOf("To the city"));
        Assert.Equal(new Rect(0, 45, 135, 135), w.RectOf("Day"));
        Assert.Equal(new Rect(135, 45, 135, 135), w.RectOf("Night"));
        Assert.Equal(45, m.customSkin.button.fontSize);
        Assert.Equal(27, m.customSkin.box.fontSize);

        w.width = 1920; w.height = 1080; w.Frame();
        Assert.Equal(new Rect(0, 67.5f, 202.5f, 202.5f), w.RectOf("Day"));
        Assert.Equal(68, m.customSkin.button.fontSize);   // 67.5 rounds half to even
        Assert.Equal(40, m.customSkin.box.fontSize);      // 40.5 too
    }
}
