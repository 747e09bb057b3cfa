/*
 * Plays the game's real scene list, with the splash at 0, the garage at 1 and the city at 2, and
 * checks that the car's paint survives the way between them. Garage starts at the splash and waits
 * for the garage; the tests then go on by taps, keys and static fields, waiting with RunUntil for
 * each scene. The paint is compared in two places: the static CarMaterials that the car wears and
 * the save.kpz file.
 */
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Assets;
using CityDrive.Tests.Support;
using CityDrive.Tests.Ui;
using Xunit;
using CityDrive.Game.Car;
using CityDrive.Game.Garage;
using CityDrive.Game.Services;
using CityDrive.Game.State;
using CityDrive.Game.Ui;

namespace CityDrive.Tests.Garage;

/// <summary>The paint on the way between the garage and the city, through the real scenes as a player goes.</summary>
public class PaintJourneyTests
{
    private static TestWorld Garage(bool ads = false)
    {
        var w = new TestWorld(CityDriveGame.Scenes());
        // Set before the splash loads, so the first scene already starts with ads on.
        if (ads) AdSettings.Mode = AdMode.On;
        w.Load(0);
        w.RunUntil(() => SceneManager.loadedSceneIndex == 1, 30, "the garage after the splash");
        w.Frame(2);
        return w;
    }

    private static string PaintFile(TestWorld w) => File.ReadAllText(Path.Combine(w.dataDir, "save.kpz"));

    [Fact]
    public void From_the_first_drawn_city_frame_the_car_wears_its_colours_and_shows_its_dials()
    {
        using var w = Garage();
        var (c1, c2) = (CarMaterials.mat1.color, CarMaterials.mat2.color);
        // Asks for the city directly, without going through the "Day" button.
        loadskr.level = 2;
        w.RunUntil(() => SceneManager.loadedSceneIndex == 2, 10, "the city");
        w.Frame();   // the city's first frame
        Assert.NotNull(spawn.player);
        Assert.Equal(c1, CarMaterials.mat1.color);
        Assert.Equal(c2, CarMaterials.mat2.color);
        var dash = spawn.player!.GetComponent<engine>()!;
        // The null test matters: without it, an item that has no texture would match a dial whose
        // texture is missing.
        Assert.Contains(w.runtime.lastGui.items, d => d.texture != null && d.texture == dash.spm);
    }

    [Fact]
    public void Leaving_the_garage_while_a_colour_is_edited_leaves_the_paint_and_the_file_as_they_were()
    {
        using var w = Garage();
        string before = PaintFile(w);
        var (c1, c2) = (CarMaterials.mat1.color, CarMaterials.mat2.color);
        w.Tap("Color 1");
        var palette = CarColor.Instance!._text;
        w.Tap(new System.Numerics.Vector2(palette.x + palette.width * 0.8f, palette.y + palette.height * 0.3f));   // a picked colour
        // Proves that the pick reached the car; without it, finding the old colour again later
        // would show nothing.
        Assert.NotEqual(c1, CarMaterials.mat1.color);
        w.Tap("Day");
        w.RunUntil(() => SceneManager.loadedSceneIndex == 2, 10, "the city");
        w.Frame(2);
        w.Key(KeyCode.Escape);
        w.Tap("Garage");
        w.Tap("Yes");
        w.RunUntil(() => SceneManager.loadedSceneIndex == 1, 10, "the garage again");
        w.Frame(2);
        // The edit was dropped on the way out: the slot buttons are back and the car wears its stored paint.
        Assert.Equal(0, CarColor.ind);
        Assert.True(w.Drawn("Color 2"));
        Assert.False(w.Drawn("Cancel"));
        Assert.Equal(c1, CarMaterials.mat1.color);
        Assert.Equal(c2, CarMaterials.mat2.color);
        w.Tap("Color 2");
        // Accepting without a new pick stores what the shop holds, so a remnant of the dropped
        // edit would show up as a changed file.
        w.Tap("Accept");
        Assert.Equal(before, PaintFile(w));
    }

    [Fact]
    public void A_menu_opened_under_WAIT_is_closed_on_the_way_to_the_city_so_the_car_is_painted()
    {
        using var w = Garage(ads: true);
        w.RunUntil(() => GeneralAdsManager.instance!.YandexVideoLoaded, 120, "an interstitial to load");
        // Below zero an interstitial is due, so "Day" puts up the WAIT box first instead of going
        // straight to the city.
        timeAd.timeAdmob = -1f;
        var c1 = CarMaterials.mat1.color;
        w.Tap("Day");
        Assert.True(w.Drawn("WAIT..."));
        w.Tap("Menu");
        Assert.Equal(1, menuoptions.ind);
        w.RunUntil(() => w.Drawn("Close"), 200, "the interstitial card");
        w.Tap("Close");
        w.RunUntil(() => SceneManager.loadedSceneIndex == 2, 10, "the city");
        w.Frame();
        Assert.Equal(0, menuoptions.ind);
        Assert.False(GeneralAdsManager.instance!.isBannerShow);
        Assert.Equal(c1, CarMaterials.mat1.color);
        // Looked at again some frames later, so a repaint that comes after the city's first frame
        // would be caught too.
        w.Frame(3);
        Assert.Equal(c1, CarMaterials.mat1.color);
    }

    [Fact]
    public void The_pause_menus_WAIT_box_covers_the_driving_controls_in_large_letters()
    {
        using var w = Garage(ads: true);
        timeAd.timeAdmob = 100f;                 // no interstitial on the way in
        w.Tap("Day");
        w.RunUntil(() => SceneManager.loadedSceneIndex == 2, 10, "the city");
        // The ad has to be loaded before the timer is set below zero, so that leaving the city has
        // one to wait for.
        w.RunUntil(() => GeneralAdsManager.instance!.YandexVideoLoaded, 120, "an interstitial to load");
        timeAd.timeAdmob = -1f;
        w.Frame(2);
        w.Key(KeyCode.Escape);
        w.Tap("Garage");
        w.Tap("Yes");
        var items = w.runtime.lastGui.items;
        Assert.Contains(items, d => d.texture?.name == "CAM");   // the driving controls are back, under the box
        // The list is in drawing order, so the last item is the one on top of everything else.
        Assert.Equal("WAIT...", items[^1].text);
        Assert.Equal(45, items[^1].fontSize);                     // a quarter of the 180 px unit at 1280x720
    }
}
