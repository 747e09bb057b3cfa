using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Assets;
using CityDrive.Game.Car;
using CityDrive.Game.Garage;
using CityDrive.Game.Map;
using CityDrive.Game.State;
using CityDrive.Game.Ui;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Ui;

/// <summary>
/// Who has the input, as a player meets it, in the real frame order: the program's own start (splash, garage), then
/// the city through the garage's "Day" button; keys pressed for a frame and released on the next.
/// </summary>
public class FocusTests
{
    /// <summary>The game from its first scene to the garage, with the kept objects (help, desktop keys) the splash makes.</summary>
    private static TestWorld Garage()
    {
        var w = new TestWorld(CityDriveGame.Scenes());
        w.Load(0);
        w.RunUntil(() => SceneManager.loadedSceneIndex == 1, 5, "the garage");
        w.Frame();
        return w;
    }

    private static TestWorld City()
    {
        var w = Garage();
        w.Tap("Day");
        w.RunUntil(() => SceneManager.loadedSceneIndex == 2 && spawn.player != null, 10, "the city with the player's car");
        w.Frame();
        return w;
    }

    public static TheoryData<string, KeyCode> Dialogs => new() { { "help", KeyCode.F1 }, { "map", KeyCode.M } };

    [Theory, MemberData(nameof(Dialogs))]
    public void A_dialog_over_the_driving_screen_takes_the_keys_and_closing_it_gives_them_back_on_the_next_frame(string dialog, KeyCode key)
    {
        using var w = City();
        Func<bool> open = dialog == "help" ? () => GameObject.FindObjectOfType<HelpOverlay>()!.showing : () => GameObject.FindObjectOfType<CityMap>()!.showing;
        bool lamps = control.svet;
        w.Key(key);
        Assert.True(open());
        // The car hears nothing while the dialog shows: no throttle, no lamp switch, no indicator.
        w.input.keys.Add(KeyCode.W);
        w.Key(KeyCode.L);
        w.Key(KeyCode.Q);
        Assert.Equal((0f, lamps, 0), (control.V, control.svet, control.povor));
        w.input.keys.Remove(KeyCode.W);

        // The key closes it in this frame's GUI; the next frame's keys reach the car.
        w.input.keys.Add(key); w.Frame();
        Assert.False(open());
        w.input.keys.Remove(key);
        w.input.keys.Add(KeyCode.L); w.input.keys.Add(KeyCode.W); w.Frame();
        Assert.Equal((1f, !lamps), (control.V, control.svet));
    }

    [Fact]
    public void Help_opens_over_the_pause_menu_and_the_back_key_closes_the_help_first_then_the_menu()
    {
        using var w = City();
        w.Key(KeyCode.Escape);
        Assert.Equal(1, menupause.onoff);
        // The pause menu holds the screen: the dials and the drive buttons make way for it.
        Assert.DoesNotContain(w.runtime.lastGui.items, d => d.texture == CarPictures.Speedometer);
        w.Key(KeyCode.F1);
        var help = GameObject.FindObjectOfType<HelpOverlay>()!;
        Assert.True(help.showing);
        Assert.True(w.Drawn("Continue"));          // the menu stays under the help
        w.Key(KeyCode.Escape);
        Assert.False(help.showing);
        Assert.Equal(1, menupause.onoff);
        w.Key(KeyCode.Escape);
        Assert.Equal(0, menupause.onoff);
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains(w.runtime.lastGui.items, d => d.texture == CarPictures.Speedometer);
    }

    [Fact]
    public void Help_opens_over_the_options_menu_and_the_back_key_closes_the_help_before_it_walks_back_a_panel()
    {
        using var w = Garage();
        w.Tap("Menu");
        w.Tap("Settings");
        Assert.Equal(2, menuoptions.ind);
        Assert.False(w.Drawn("Day"));              // the options menu holds the screen
        w.Key(KeyCode.F1);
        Assert.True(GameObject.FindObjectOfType<HelpOverlay>()!.showing);
        w.Key(KeyCode.Escape);
        Assert.Equal(2, menuoptions.ind);
        w.Key(KeyCode.Escape);
        Assert.Equal(1, menuoptions.ind);
    }

    [Fact]
    public void A_scene_asked_for_in_the_gui_loads_after_the_gui_pass_at_the_end_of_that_frame()
    {
        using var w = Garage();
        var day = GuiRecord.ScreenCenter(w.Control("Day"));
        w.input.Press(day); w.Frame();
        w.input.Release();
        // The press ends in this frame's GUI: the loading picture shows in the same frame, the scene is still the garage.
        w.runtime.Simulate(w.dt);
        w.runtime.RunGui();
        Assert.Equal(1, SceneManager.loadedSceneIndex);
        Assert.Equal(ScreenPictures.LoadingEnglish, w.runtime.lastGui.items[^1].texture);   // over everything
        w.runtime.EndFrame();
        Assert.Equal(2, SceneManager.loadedSceneIndex);
    }

    [Fact]
    public void Quick_presses_of_the_back_key_pause_and_resume_once_each()
    {
        using var w = City();
        for (int i = 0; i < 3; i++)
        {
            w.input.keys.Add(KeyCode.Escape); w.Frame();
            Assert.Equal(i % 2 == 0 ? 1 : 0, menupause.onoff);
            w.input.keys.Remove(KeyCode.Escape); w.Frame();
            Assert.Equal(i % 2 == 0 ? 1 : 0, menupause.onoff);
        }
        Assert.Equal(0f, Time.timeScale);
    }
}
