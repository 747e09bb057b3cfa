/*
 * Runs the garage scene as the program builds it, with its own cars, files and menus. Game loads
 * scene 1 directly, skipping the splash, and gives it three frames to settle; the tests then tap
 * controls or press keys and inspect the objects found in the scene. The last test goes on to the
 * city and back, so it covers state that outlives a scene.
 */
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Garage;
using CityDrive.Game.Ui;

namespace CityDrive.Tests.Ui;

/// <summary>The game's own garage scene, headless.</summary>
public class GarageSceneTests
{
    private static TestWorld Game()
    {
        var w = new TestWorld(CityDriveGame.Scenes());
        w.Load(1);
        w.Frame(3);
        return w;
    }

    [Fact]
    public void The_garage_shows_the_first_car_on_its_plinth_with_every_control_and_both_files()
    {
        using var w = Game();
        foreach (var c in new[] { "To the city", "Day", "Night", "Menu", "<", ">", "Color 1", "Color 2" }) Assert.True(w.Drawn(c), c);
        Assert.Equal(4, w.runtime.lastGui.items.Count(d => d.kind == GuiDrawKind.Texture));   // the lamp buttons
        Assert.Equal(5, spawn.numbcar);
        var shown = GameObject.FindObjectOfType<lightsGar>();
        Assert.NotNull(shown);
        Assert.NotNull(shown!.light);
        Assert.NotNull(shown.povoL);
        Assert.True(File.Exists(Path.Combine(w.dataDir, "option.kpz")));
        Assert.True(File.Exists(Path.Combine(w.dataDir, "save.kpz")));
        Assert.Empty(w.Errors());
    }

    [Fact]
    public void Changing_car_replaces_the_shown_one_and_paints_it_from_the_file()
    {
        using var w = Game();
        // Kept before the tap, because the search would find the new car afterwards.
        var first = GameObject.FindObjectOfType<lightsGar>()!.gameObject;
        w.Tap(">");
        w.Frame();
        // The choice goes round: from 5, the next car is 0.
        Assert.Equal(0, spawn.numbcar);
        Assert.True(first.IsDestroyed);
        Assert.Empty(w.Errors());
        var paint = CarColor.Instance!;
        // Alpha is taken from the paint itself, so the comparison covers red, green and blue.
        Assert.Equal(new Color(0f, 0.5213999f, 0.7794118f, paint.col1.a), paint.col1);
        w.Frame();   // the materials follow from the next frame on
        Assert.Equal(paint.col1, paint.mat1!.color);
    }

    [Fact]
    public void The_lamp_keys_light_the_shown_car()
    {
        using var w = Game();
        var lamps = GameObject.FindObjectOfType<lightsGar>()!;
        w.Key(KeyCode.L);
        w.Key(KeyCode.F);
        // Lamps are lit by activating their objects, so activeSelf is the state to read.
        Assert.True(lamps.light!.activeSelf && lamps.light2!.activeSelf);
        Assert.True(lamps.povoL!.activeSelf && lamps.povoR!.activeSelf);
    }

    [Fact]
    public void Day_leads_to_the_city_and_the_pause_menu_back_to_the_garage()
    {
        using var w = Game();
        w.Tap("Day");
        w.RunUntil(() => SceneManager.loadedSceneIndex == 2, 10, "the city by day");
        w.Frame(2);
        w.Key(KeyCode.Escape);
        Assert.Equal(0f, Time.timeScale);
        w.Tap("Garage");
        w.Tap("Yes");
        w.RunUntil(() => SceneManager.loadedSceneIndex == 1, 10, "the garage");
        w.Frame(2);
        // Time.timeScale is global and was 0 in the pause menu; left so, the garage would start
        // frozen.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, menupause.onoff);
        Assert.True(w.Drawn("Day"));
    }
}
