/*
 * Walks through the garage and pause menus and measures every button caption drawn on the way. The
 * garage test loads the game's own scene with an option file written beforehand, while the pause
 * test needs only a small world with that one menu. Both tap by caption index, so the same path
 * works in either language.
 */
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Ui;

/// <summary>Content lint: every caption of the garage and the pause menu fits its control on one line, in both languages.</summary>
public class CaptionFitTests
{
    private static void AssertAllFit(TestWorld w, string where)
    {
        foreach (var d in w.runtime.lastGui.items)
        {
            // Only buttons with text are judged; labels, boxes and pictures pass unchecked.
            if (d.kind != GuiDrawKind.Button || string.IsNullOrEmpty(d.text)) continue;
            float width = GUI.measureText(d.text!, d.fontSize);
            Assert.True(width <= d.rect.width, $"{where}: \"{d.text}\" is {width:F0} px wide at {d.fontSize} px in a {d.rect.width:F0} px button");
        }
    }

    [Theory]
    [InlineData(0, 1280, 720)]
    [InlineData(1, 1280, 720)]
    [InlineData(1, 1920, 1080)]
    public void Every_garage_panel_fits(int lang, int width, int height)
    {
        using var w = new TestWorld(CityDriveGame.Scenes()) { width = width, height = height };
        // Written before the load so that the scene starts with these options; the third line is
        // the language.
        File.WriteAllText(Path.Combine(w.dataDir, "option.kpz"), $"5\n4\n{lang}\n3\n2\n1\n1\n3\n");   // the longest value texts
        w.Load(1);
        w.Frame(3);
        var t = languages.textstr;
        AssertAllFit(w, "garage");
        w.Tap(t[18]);
        AssertAllFit(w, "paint shop");
        w.Tap(t[15]);
        // Each round begins and ends with the options closed: the first Escape returns from the
        // panel to the main options, the second closes them, and the Menu button can be tapped
        // again.
        foreach (var panel in new[] { 4, 29, 25, 5 })
        {
            w.Tap(t[2]);
            w.Tap(t[panel]);
            AssertAllFit(w, t[panel]);
            w.Key(KeyCode.Escape);
            AssertAllFit(w, "main options panel");
            w.Key(KeyCode.Escape);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_pause_panel_fits(int lang)
    {
        using var w = MenuWorld.Garage(() => new GameObject("pause").AddComponent<menupause>(m => m.customSkin = CityDrive.Game.Assets.UiArt.Skin()), lang: lang == 1 ? "ru" : "en");
        var t = languages.textstr;
        w.Key(KeyCode.Escape);
        AssertAllFit(w, "pause");
        w.Tap(t[19]);
        AssertAllFit(w, "back to the garage?");
    }
}
