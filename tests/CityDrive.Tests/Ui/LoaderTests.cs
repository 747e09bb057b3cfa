/*
 * Runs the loader, loadskr, in a headless world to pin how a scene request travels through its
 * static fields. A test sets loadskr.level; the GUI pass draws the loading picture and raises
 * loading, and the end of the frame swaps the scene. The new scene's loader clears loading in its
 * first frame. Most tests use two tiny scenes, while the last starts the game's own scenes from
 * the splash with a stored option file.
 */
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.State;
using CityDrive.Game.Ui;

namespace CityDrive.Tests.Ui;

public class LoaderTests
{
    /// <summary>Two small scenes, each with a loader and a marker object named after it.</summary>
    private static TestWorld TwoScenes()
    {
        SceneDefinition Scene(string name) => new(name, () =>
        {
            _ = new GameObject(name);
            new GameObject("Loader").AddComponent<loadskr>(l => { l.loadENG = ScreenPictures.LoadingEnglish; l.loadRUS = ScreenPictures.LoadingRussian; });
        });
        var w = new TestWorld(new[] { Scene("zero"), Scene("one") });
        w.Load(0);
        // Lets the first loader start, since a request made before that would be dropped, as the
        // stale-request test shows.
        w.Frame();
        return w;
    }

    /// <summary>
    /// After a load this still sees the old scene's last GUI, because the scene changes only after
    /// the GUI pass.
    /// </summary>
    private static bool Drew(TestWorld w, Texture2D t) => w.runtime.lastGui.items.Any(d => d.texture == t);

    [Fact]
    public void Requesting_the_loaded_scene_clears_loading_and_loads_nothing()
    {
        using var w = TwoScenes();
        var marker = w.runtime.FindByName("zero");
        // Raised by hand, so that the check below proves the frame cleared it.
        loadskr.loading = true;
        loadskr.level = 0;
        w.Frame();
        Assert.False(loadskr.loading);
        // Compares the instance, not the name: a reload would build another object called "zero".
        Assert.Same(marker, w.runtime.FindByName("zero"));
        Assert.Equal(0, w.runtime.loadedSceneIndex);
    }

    [Fact]
    public void A_load_from_a_paused_scene_runs_the_next_scene_at_time_scale_1()
    {
        using var w = TwoScenes();
        Time.timeScale = 0f;
        loadskr.level = 1;
        w.runtime.Simulate(w.dt);
        w.runtime.RunGui();
        // The GUI only records the request: the scene and the time scale change at the end of the frame.
        Assert.True(loadskr.loading);
        Assert.True(Drew(w, ScreenPictures.LoadingEnglish));
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0, w.runtime.loadedSceneIndex);
        w.runtime.EndFrame();
        Assert.Equal(1f, Time.timeScale);

        Assert.Equal(1, w.runtime.loadedSceneIndex);
        Assert.NotNull(w.runtime.FindByName("one"));
        // Still raised, because the new scene's loader has not run a frame yet.
        Assert.True(loadskr.loading);
        w.Frame();
        Assert.False(loadskr.loading);
        Assert.Equal(1, loadskr.level);
    }

    [Fact]
    public void A_stale_request_is_dropped_when_the_new_loader_starts()
    {
        using var w = TwoScenes();
        loadskr.level = 1;
        w.Frame();
        // Something asks for scene 0 again before the new scene's loader has started.
        loadskr.level = 0;
        // The first frame starts the new loader; the other two would reveal a request that was
        // only delayed.
        w.Frame(3);
        Assert.Equal(1, w.runtime.loadedSceneIndex);
        Assert.Equal(1, loadskr.level);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void The_picture_follows_the_language_and_the_load_happens_anyway(int lang, bool russianDrawn)
    {
        using var w = TwoScenes();
        languages.lang = lang;
        loadskr.level = 1;
        w.Frame();
        Assert.Equal(russianDrawn, Drew(w, ScreenPictures.LoadingRussian));
        Assert.False(Drew(w, ScreenPictures.LoadingEnglish));
        Assert.Equal(1, w.runtime.loadedSceneIndex);
    }

    /// <summary>
    /// The two files differ only in their third line, the language.
    /// </summary>
    [Theory]
    [InlineData("2\n2\n0\n1\n1\n0\n0\n1\n", false)]
    [InlineData("2\n2\n1\n1\n1\n0\n0\n1\n", true)]
    public void The_splash_speaks_the_stored_language_and_moves_on_to_the_garage(string file, bool russian)
    {
        using var w = new TestWorld(CityDrive.Game.CityDriveGame.Scenes());
        File.WriteAllText(Path.Combine(w.dataDir, "option.kpz"), file);
        w.Load(0);
        w.Frame();
        Assert.True(Drew(w, russian ? ScreenPictures.SplashRussian : ScreenPictures.SplashEnglish));
        Assert.Equal(1, w.runtime.loadedSceneIndex);
        w.Frame();
        Assert.False(loadskr.loading);
        Assert.Equal(russian ? "Гараж" : "Garage", languages.textstr[19]);
    }
}
