using System.Numerics;
using CityDrive.Engine;
using CityDrive.Tests.Support;
using CityDrive.Game.State;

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
}
