/*
 * Tests the desktop layer over the game: the help panel, full screen, screenshots and the
 * on-screen drive buttons. World sets that layer beside a small scene and suits the tests of keys
 * and drawing; City runs the real scenes from the splash on, for those that need a car. The tests
 * feed input through w.input or w.Key, run frames, and read the result from the last GUI record
 * and static game state such as Time.timeScale, menupause.onoff and control. Both helpers hand
 * back a world that the test disposes of.
 */
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Ui;
using CityDrive.Game.Car;
using CityDrive.Game.Garage;
using CityDrive.Game.State;

namespace CityDrive.Tests.Ui;

public class DesktopControlsTests
{
    /// <summary>The desktop object of the splash (bindings, help, full screen, screenshots) beside a scene; with a pause menu it is the city.</summary>
    private static TestWorld World(bool city, string lang = "en", int width = 1280, int height = 720) => MenuWorld.Garage(() =>
    {
        var desktop = new GameObject("Desktop");
        desktop.AddComponent<DesktopControls>(d => d.skin = Game.Assets.UiArt.Skin());
        desktop.AddComponent<HelpOverlay>(o => o.skin = Game.Assets.UiArt.Skin());
        if (city) new GameObject("pause").AddComponent<menupause>();
    }, width, height, lang, before: () => languages.lang = lang == "ru" ? 1 : 0);

    private static HelpOverlay Help => DesktopControls.instance!.GetComponent<HelpOverlay>()!;

    /// <summary>
    /// A scale of 0 is a stopped game: the city freezes under the help, while the garage keeps
    /// running at 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void F1_shows_the_bindings_and_pauses_only_the_city(bool city, float scaleWhileShown)
    {
        using var w = World(city);
        w.Key(KeyCode.F1);
        Assert.True(Help.showing);
        Assert.Equal(scaleWhileShown, Time.timeScale);
        Assert.True(w.Drawn("Controls") && w.Drawn("Throttle") && w.Drawn("W, Up") && w.Drawn("Right trigger") && w.Drawn("No gamepad connected"));
        // While it shows the game hears nothing: Escape closes the help and does not open the pause menu.
        w.Key(KeyCode.Escape);
        Assert.False(Help.showing);
        Assert.Equal(0, menupause.onoff);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(w.Drawn("Throttle"));
        w.Key(KeyCode.F1);
        w.Key(KeyCode.F1);
        Assert.False(Help.showing);
        w.Key(KeyCode.F1);
        w.Tap("Close");
        Assert.False(Help.showing);
    }

    [Fact]
    public void Over_the_pause_menu_closing_the_help_leaves_the_game_paused()
    {
        using var w = World(city: true);
        w.Key(KeyCode.Escape);
        w.Key(KeyCode.F1);
        Assert.True(Help.showing && w.Drawn("Throttle"));
        w.Key(KeyCode.F1);
        Assert.Equal(1, menupause.onoff);
        // The help must not set the scale back to 1 here, because the pause menu under it still
        // holds the game.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(w.Drawn("Continue"));
    }

    [Fact]
    public void The_help_shows_the_bindings_of_now_in_the_games_language()
    {
        using var w = World(city: true, lang: "ru", width: 800, height: 600);
        // Bindings are changed by action index and then installed before the help opens, so a
        // panel that drew a fixed table of defaults would fail.
        Controls.keys[Controls.IndexOf("throttle")] = new[] { KeyCode.I, KeyCode.Space };
        Controls.buttons[Controls.IndexOf("camera")] = Array.Empty<GamepadButton>();
        Controls.Install();
        w.input.gamepadConnected = true;
        w.Key(KeyCode.F1);
        Assert.True(w.Drawn("Управление") && w.Drawn("Газ") && w.Drawn("I, Пробел") && w.Drawn("Геймпад: Test pad"));
        // A row is drawn as action, keys, gamepad, so the gamepad cell is two items after the
        // action's name; an empty array shows as a dash.
        var camera = w.runtime.lastGui.items.Select((d, i) => (d, i)).First(x => x.d.text == "Вид камеры").i;
        Assert.Equal("—", w.runtime.lastGui.items[camera + 2].text);              // nothing on the gamepad
        // Every text fits its cell at the smallest window.
        foreach (var d in w.runtime.lastGui.items.Where(d => d.kind == GuiDrawKind.Label && d.text is { Length: > 0 }))
            Assert.True(GUI.measureText(d.text!, d.fontSize) <= d.rect.width, $"\"{d.text}\" overflows {d.rect.width} px at {d.fontSize} px");
    }

    [Fact]
    public void F12_saves_into_screenshots_and_says_where()
    {
        using var w = World(city: false);
        // Writes a small text file and reports success, so the naming and the note are tested
        // without a picture.
        w.backend.screenshotSaver = p => { File.WriteAllText(p, "png"); return true; };
        w.Key(KeyCode.F12);
        w.Key(KeyCode.F12);
        w.Frame();
        var dir = Path.Combine(w.dataDir, DesktopControls.ScreenshotFolder);
        // Each shot is a file of its own, never written over: a second one in the same second gets " 2".
        var saved = Directory.GetFiles(dir).Order().ToArray();
        Assert.Equal(2, saved.Length);
        // The suffix is optional because the clock may pass into the next second between the two
        // presses.
        Assert.All(saved, p => Assert.Matches(@"^CityDrive \d{4}-\d\d-\d\d \d\d-\d\d-\d\d( 2)?\.png$", Path.GetFileName(p)));
        Assert.All(saved, p => Assert.Equal("png", File.ReadAllText(p)));
        Assert.Contains(saved, p => w.Drawn("Screenshot saved: " + p));
        // A failure says so, and the note goes after a while.
        w.backend.screenshotSaver = _ => false;
        w.Key(KeyCode.F12);
        w.Frame();
        Assert.True(w.Drawn("The screenshot could not be saved (see the log)"));
        // The note's life in frames, plus 2 to get past rounding and the frame that drew it.
        w.Frame((int)(DesktopControls.NoteSeconds / w.dt) + 2);
        Assert.False(w.Drawn("The screenshot could not be saved (see the log)"));
    }

    [Fact]
    public void F11_switches_full_screen_even_over_the_help()
    {
        using var w = World(city: true);
        Assert.False(Screen.fullScreen);
        w.Key(KeyCode.F11);
        Assert.True(Screen.fullScreen);
        w.Key(KeyCode.F1);
        // The help keeps keys from the game, but F11 must still work and must not close it.
        w.Key(KeyCode.F11);
        Assert.False(Screen.fullScreen);
        Assert.True(Help.showing);
    }

    /// <summary>The real city after the splash and the garage, as a player reaches it.</summary>
    private static TestWorld City()
    {
        var w = new TestWorld(CityDriveGame.Scenes());
        w.Load(0);
        w.RunUntil(() => SceneManager.loadedSceneIndex == 1, 30, "the garage after the splash");
        w.Frame(2);
        // Asks for the city directly, without the garage's Day button and its gate.
        loadskr.level = 2;
        w.RunUntil(() => SceneManager.loadedSceneIndex == 2 && spawn.player != null, 120, "the city and its car");
        w.Frame();
        return w;
    }

    /// <summary>
    /// The W pedal's picture speaks for the drive buttons and the speedometer's for the dials,
    /// since the first must hide while the second stays.
    /// </summary>
    private static bool PedalDrawn(TestWorld w) => w.runtime.lastGui.items.Any(d => d.texture == Game.Assets.CarPictures.Button("W"));
    private static bool DialDrawn(TestWorld w) => w.runtime.lastGui.items.Any(d => d.texture == Game.Assets.CarPictures.Speedometer);

    // Each way of driving without the pointer hides the drive buttons (the dials stay); each pointer input brings them back.
    [Theory]
    [InlineData("key", "mouse move")]
    [InlineData("pad stick", "tap")]
    [InlineData("pad trigger", "finger")]
    [InlineData("pad button", "scroll")]
    public void Drive_buttons_hide_on_keys_or_pad_and_return_at_the_pointer(string drive, string reach)
    {
        using var w = City();
        Assert.True(PedalDrawn(w) && DialDrawn(w));
        w.input.gamepadConnected = true;
        switch (drive)
        {
            case "key": w.input.keys.Add(KeyCode.W); break;
            case "pad stick": w.input.SetAxis(GamepadAxis.LeftX, 0.6f); break;
            case "pad trigger": w.input.SetAxis(GamepadAxis.RightTrigger, 1f); break;
            case "pad button": w.input.gamepadButtons.Add(GamepadButton.South); break;
        }
        w.Frame(30);
        Assert.False(PedalDrawn(w), $"the drive buttons still show while driving by {drive}");
        Assert.True(DialDrawn(w), "the dashboard went with them");
        // Speed is asked of the key and the trigger; the stick and the South button need not move
        // the car.
        Assert.True(CarTelemetry.Player()!.realsp != 0 || drive is "pad stick" or "pad button", "the car did not drive");
        // Letting go must not bring the buttons back by itself, so the inputs are cleared before
        // the pointer is tried.
        w.input.keys.Clear(); w.input.gamepadButtons.Clear();
        w.input.SetAxis(GamepadAxis.LeftX, 0f); w.input.SetAxis(GamepadAxis.RightTrigger, 0f);
        // (3, 2) is a move of about 3.6 pixels, below what counts as reaching for the pointer.
        w.input.mouse += new System.Numerics.Vector2(3f, 2f);    // a nudge of the desk is not the player
        w.Frame(5);
        Assert.False(PedalDrawn(w));

        // A spot in the upper middle, so the return is due to the pointer and not to a control
        // under it.
        var empty = new System.Numerics.Vector2(w.width / 2f, w.height / 3f);
        switch (reach)
        {
            case "mouse move": w.input.mouse = empty; w.Frame(); break;
            case "tap": w.Tap(empty); break;
            case "finger": w.Touch(1, empty); break;
            case "scroll": w.input.scroll = 1f; w.Frame(); w.input.scroll = 0f; w.Frame(); break;
        }
        Assert.True(PedalDrawn(w), $"a {reach} did not bring the drive buttons back");
    }

    [Fact]
    public void A_finger_on_the_pedal_keeps_the_buttons_while_the_keys_steer()
    {
        using var w = City();
        var pedal = w.runtime.lastGui.items.First(d => d.texture == Game.Assets.CarPictures.Button("W")).rect;
        // The finger stays in the dictionary, so it is held at the pedal's centre through the
        // frames below.
        w.input.fingers[1] = new System.Numerics.Vector2(pedal.x + pedal.width / 2f, pedal.y + pedal.height / 2f);
        w.Frame();
        w.input.keys.Add(KeyCode.A);
        w.Frame(20);
        Assert.True(PedalDrawn(w));
        // Throttle from the finger and steering from A act together; neither cancels the other.
        Assert.Equal(1f, control.V);
        Assert.Equal(-1f, control.H);
    }
}
