using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Scenes;
using CityDrive.Game.Assets;
using CityDrive.Game;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Garage;
using CityDrive.Game.State;
using CityDrive.Game.Ui;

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
        using var w = MenuWorld.Garage(() =>
        {
            new GameObject("pause").AddComponent<menupause>();
            SceneParts.Loader();
        });
        w.Key(KeyCode.Escape);
        Assert.True(w.Drawn("Continue"));
        // A request recorded between frames, as a menu's GUI records it: the loader covers the screen in the next
        // frame, whose end loads the other scene.
        loadskr.level = 0;
        w.Frame();
        Assert.False(w.Drawn("Continue"));
        Assert.Contains(w.runtime.lastGui.items, d => d.texture == ScreenPictures.LoadingEnglish);
        Assert.Equal(0, w.runtime.loadedSceneIndex);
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

    /// <summary>
    /// The chase camera keeps the player's car in the middle of the screen, where the panel stands: opened with the
    /// back key in a city scene, the menu lets the paused car show through everything it draws over it, at every
    /// window shape, by day and by night, in every state of the panel.
    /// </summary>
    [Theory]
    [InlineData(2, 1280, 720)]
    [InlineData(2, 800, 600)]
    [InlineData(3, 1920, 1080)]
    public void The_paused_car_shows_through_the_panel(int scene, int width, int height)
    {
        using var w = new TestWorld(CityDriveGame.DistrictScenes()) { width = width, height = height };
        languages.textstr = (string[])languages.English.Clone();
        w.Load(scene);
        w.Frame(60);
        w.Key(KeyCode.Escape);
        w.Frame(10);
        Assert.Equal(0f, Time.timeScale);
        var car = spawn.player!.transform;
        var at = ScreenPoint(Camera.main!, car.position + 0.5f * car.up, width, height);
        Assert.InRange(at.X, 0f, width);
        Assert.InRange(at.Y, 0f, height);
        foreach (var tap in new[] { "", "Garage", "No", "Exit" })
        {
            if (tap != "") w.Tap(tap);
            float shows = SeeThrough(w.runtime.lastGui, at);
            Assert.True(shows >= 0.2f, $"after \"{tap}\" only {shows:P0} of the car at {at} reaches the screen through the menu");
        }
    }

    /// <summary>Where a point of the world lands on the screen, in GUI pixels (origin top left).</summary>
    private static Vector2 ScreenPoint(Camera cam, Vector3 p, int width, int height)
    {
        var local = Vector3.Transform(p - cam.transform.position, Quaternion.Inverse(cam.transform.rotation));
        Assert.True(local.Z > cam.nearClipPlane, "the point is in front of the camera");
        float k = height / 2f / MathF.Tan(cam.fieldOfView * MathF.PI / 360f) / local.Z;
        return new Vector2(width / 2f + local.X * k, height / 2f - local.Y * k);
    }

    /// <summary>
    /// The share of the scene's colour left at a GUI point by the pictures drawn over it, each as opaque as the middle
    /// of its picture (the point is well inside a control) times its tint; texts are left out.
    /// </summary>
    private static float SeeThrough(GuiRecord gui, Vector2 at)
    {
        float left = 1f;
        foreach (var d in gui.items)
        {
            if (!d.rect.Contains(at)) continue;
            var picture = d.kind == GuiDrawKind.Texture ? d.texture : LookOf(d)?.background ?? d.style?.normal.background;
            if (picture == null) continue;
            left *= 1f - picture.GetPixel(picture.width / 2, picture.height / 2).a * d.tint.a;
        }
        return left;
    }

    private static GUIStyleState? LookOf(GuiDraw d) => d.look switch
    {
        GuiLook.Hover => d.style?.hover,
        GuiLook.Active => d.style?.active,
        _ => d.style?.normal,
    };
}
