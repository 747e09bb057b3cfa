using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Tests.Support;
using Xunit;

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

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void F1ShowsTheBindingsAndPausesOnlyTheCity(bool city, float scaleWhileShown)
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
    public void OverThePauseMenuClosingTheHelpLeavesTheGamePaused()
    {
        using var w = World(city: true);
        w.Key(KeyCode.Escape);
        w.Key(KeyCode.F1);
        Assert.True(Help.showing && w.Drawn("Throttle"));
        w.Key(KeyCode.F1);
        Assert.Equal(1, menupause.onoff);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(w.Drawn("Continue"));
    }

    [Fact]
    public void TheHelpShowsTheBindingsOfNowInTheGamesLanguage()
    {
        using var w = World(city: true, lang: "ru", width: 800, height: 600);
        Controls.keys[Controls.IndexOf("throttle")] = new[] { KeyCode.I, KeyCode.Space };
        Controls.buttons[Controls.IndexOf("camera")] = Array.Empty<GamepadButton>();
        Controls.Install();
        w.input.gamepadConnected = true;
        w.Key(KeyCode.F1);
        Assert.True(w.Drawn("Управление") && w.Drawn("Газ") && w.Drawn("I, Пробел") && w.Drawn("Геймпад: Test pad"));
        var camera = w.runtime.lastGui.items.Select((d, i) => (d, i)).First(x => x.d.text == "Вид камеры").i;
        Assert.Equal("—", w.runtime.lastGui.items[camera + 2].text);              // nothing on the gamepad
        // Every text fits its cell at the smallest window.
        foreach (var d in w.runtime.lastGui.items.Where(d => d.kind == GuiDrawKind.Label && d.text is { Length: > 0 }))
            Assert.True(GUI.measureText(d.text!, d.fontSize) <= d.rect.width, $"\"{d.text}\" overflows {d.rect.width} px at {d.fontSize} px");
    }

    [Fact]
    public void F12SavesIntoScreenshotsAndSaysWhere()
    {
        using var w = World(city: false);
        w.backend.screenshotSaver = p => { File.WriteAllText(p, "png"); return true; };
        w.Key(KeyCode.F12);
        w.Key(KeyCode.F12);
        w.Frame();
        var dir = Path.Combine(w.dataDir, DesktopControls.ScreenshotFolder);
        // Each shot is a file of its own, never written over: a second one in the same second gets " 2".
        var saved = Directory.GetFiles(dir).Order().ToArray();
        Assert.Equal(2, saved.Length);
        Assert.All(saved, p => Assert.Matches(@"^CityDrive \d{4}-\d\d-\d\d \d\d-\d\d-\d\d( 2)?\.png$", Path.GetFileName(p)));
        Assert.All(saved, p => Assert.Equal("png", File.ReadAllText(p)));
        Assert.Contains(saved, p => w.Drawn("Screenshot saved: " + p));
        // A failure says so, and the note goes after a while.
        w.backend.screenshotSaver = _ => false;
        w.Key(KeyCode.F12);
        w.Frame();
        Assert.True(w.Drawn("The screenshot could not be saved (see the log)"));
        w.Frame((int)(DesktopControls.NoteSeconds / w.dt) + 2);
        Assert.False(w.Drawn("The screenshot could not be saved (see the log)"));
    }

    [Fact]
    public void F11SwitchesFullScreenEvenOverTheHelp()
    {
        using var w = World(city: true);
        Assert.False(Screen.fullScreen);
        w.Key(KeyCode.F11);
        Assert.True(Screen.fullScreen);
        w.Key(KeyCode.F1);
        w.Key(KeyCode.F11);
        Assert.False(Screen.fullScreen);
        Assert.True(Help.showing);
    }
}
