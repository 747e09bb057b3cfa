using System.Numerics;
using CityDrive.Engine;
using CityDrive.Tests.Support;
using CityDrive.Game.Scenes;
using CityDrive.Game.State;
using CityDrive.Game.Ui;

namespace CityDrive.Tests.Ui;

/// <summary>Builds a headless world for a menu or garage test from fresh statics; the scene under test is build index 1, as the garage.</summary>
internal static class MenuWorld
{
    /// <param name="before">Runs once the world exists, before the scene is built (to switch services on).</param>
    public static TestWorld Garage(Action scene, int width = 1280, int height = 720, string lang = "en", Action? before = null)
    {
        var w = new TestWorld(new[] { new SceneDefinition("empty", () => { }), new SceneDefinition("under test", scene) }) { width = width, height = height };
        before?.Invoke();
        languages.textstr = (string[])(lang == "ru" ? languages.Russian : languages.English).Clone();
        w.Load(1);
        w.Frame();
        return w;
    }

    /// <summary>A key pressed for one frame and released on the next.</summary>
    public static void Key(this TestWorld w, KeyCode k)
    {
        w.input.keys.Add(k); w.Frame();
        w.input.keys.Remove(k); w.Frame();
    }

    /// <summary>A finger (not the mouse) put down at a GUI point for one frame, then lifted.</summary>
    public static void Touch(this TestWorld w, int finger, Vector2 gui)
    {
        w.input.fingers[finger] = gui; w.Frame();
        w.input.fingers.Remove(finger); w.Frame();
    }

    public static GuiDraw Control(this TestWorld w, string caption) =>
        w.runtime.lastGui.FindByCaption(caption) ?? throw new Xunit.Sdk.XunitException($"No control captioned \"{caption}\" was drawn.");

    public static Rect RectOf(this TestWorld w, string caption) => w.Control(caption).rect;

    /// <summary>
    /// Opens the garage's options menu the way a player does, with the back key: a garage options menu is added to
    /// the scene under test for it. The menu then holds the screen.
    /// </summary>
    public static menuoptions OpenOptions(this TestWorld w)
    {
        var m = w.runtime.FindObjectOfType<menuoptions>();
        if (m == null || !m.garage)
        {
            m = new GameObject("options menu").AddComponent<menuoptions>(o => o.garage = true);
            w.Frame();
        }
        w.Key(KeyCode.Escape);
        Xunit.Assert.Equal(1, menuoptions.ind);
        return m;
    }

    /// <summary>Opens the city's pause menu with the back key, as a player does (a pause menu is added if the scene has none).</summary>
    public static void Pause(this TestWorld w)
    {
        if (w.runtime.FindObjectOfType<menupause>() == null)
        {
            new GameObject("pause menu").AddComponent<menupause>();
            w.Frame();
        }
        w.Key(KeyCode.Escape);
        Xunit.Assert.Equal(1, menupause.onoff);
    }

    /// <summary>Asks the loader for another scene as a menu does (a loader is added if the scene has none); the next frame loads it.</summary>
    public static void RequestLoad(this TestWorld w, int scene = 0)
    {
        if (w.runtime.FindObjectOfType<loadskr>() == null)
        {
            SceneParts.Loader();
            w.Frame();
        }
        loadskr.level = scene;
    }
}
