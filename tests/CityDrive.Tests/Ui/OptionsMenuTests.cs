/*
 * Drives the garage's options menu through taps and the back key, then reads the results from its
 * static fields, the option file, the engine's quality level and the test platform.
 * menuoptions.ind tells the panel: 0 is closed and 1 the main panel, to which the sub-panels
 * return. A tap on a setting changes its value in memory at once; Accept stores it, while Cancel
 * or the back key reads the stored values back.
 */
using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Ui;
using CityDrive.Game.State;

namespace CityDrive.Tests.Ui;

public class OptionsMenuTests
{
    /// <summary>The garage's options object: the menu (which loads the option file when created) and the language switch.</summary>
    private static TestWorld Garage(string? optionFile = null, int width = 1280, int height = 720)
    {
        var w = MenuWorld.Garage(() =>
        {
            var go = new GameObject("Menu");
            go.AddComponent<menuoptions>(m => m.garage = true);
            go.AddComponent<languages>();
        }, width, height);
        // The file needs the world's data directory, so it can be written only after the first
        // load. Loading the scene again creates a new menu, which reads it.
        if (optionFile != null)
        {
            File.WriteAllText(Path.Combine(w.dataDir, "option.kpz"), optionFile);
            w.Load(1);
        }
        w.Frame();
        return w;
    }

    /// <summary>
    /// Throws if the file is missing, so the Cancel test, which reads it before any Accept, also
    /// needs it to exist once the garage has run.
    /// </summary>
    private static string OptionFile(TestWorld w) => File.ReadAllText(Path.Combine(w.dataDir, "option.kpz"));

    [Fact]
    public void Menu_opens_the_main_panel_with_a_backdrop_and_Continue_closes_it()
    {
        using var w = Garage();
        Assert.Equal(new Rect(1100, 0, 180, 180), w.RectOf("Menu"));
        w.Tap("Menu");
        Assert.Equal(1, menuoptions.ind);
        Assert.False(w.Drawn("Menu"));
        Assert.Contains(w.runtime.lastGui.items, d => d.kind == GuiDrawKind.Box && d.rect == new Rect(0, 0, 1280, 720));
        foreach (var c in new[] { "Continue", "Settings", "Control", "About the developer", "Privacy policy", "Exit" }) Assert.True(w.Drawn(c), c);
        Assert.False(w.Drawn("Ads personalization"));   // the consent rules do not apply here
        // Four units of 180 px wide and centred: (1280 - 720) / 2 = 280.
        Assert.Equal(new Rect(280, 630, 720, 72), w.RectOf("Exit"));
        w.Tap("Continue");
        Assert.Equal(0, menuoptions.ind);
        Assert.True(w.Drawn("Menu"));
    }

    [Fact]
    public void Six_presses_cycle_the_quality_and_the_engine_follows_only_on_Accept()
    {
        using var w = Garage();
        w.Tap("Menu"); w.Tap("Settings");
        var seen = new List<string>();
        string caption = "Quality level: Simple";
        for (int i = 0; i < 6; i++)
        {
            w.Tap(caption);
            // The tap has changed the caption, so the button is found again by its prefix for the
            // next round.
            caption = w.runtime.lastGui.items.First(d => d.text != null && d.text.StartsWith("Quality level: ")).text!;
            seen.Add(caption["Quality level: ".Length..]);
            // The engine stays at level 2, Simple, whatever the button says.
            Assert.Equal(2, QualitySettings.GetQualityLevel());
        }
        Assert.Equal(new[] { "Good", "Beautiful", "Fantastic", "Fastest", "Fast", "Simple" }, seen);
        // Six taps came full circle to Simple, so this seventh selects Good, level 3, which Accept
        // hands to the engine.
        w.Tap(caption);   // Good
        w.Tap("Accept");
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        Assert.Equal(1, menuoptions.ind);
    }

    [Fact]
    public void Accept_writes_all_eight_lines_including_the_other_panels_values()
    {
        using var w = Garage();
        w.Tap("Menu"); w.Tap("Control");
        w.Tap("Steering: Buttons");
        w.Tap("Accept");
        w.Tap("Settings");
        w.Tap("Car traffic: Low");
        w.Tap("Show FPS: No");
        w.Tap("FPS limit: Medium");
        w.Tap("Accept");
        Assert.Equal("2\n2\n0\n2\n1\n1\n1\n2\n", OptionFile(w));
    }

    [Fact]
    public void Cancel_restores_every_value_from_the_file_and_writes_nothing()
    {
        using var w = Garage();
        string before = OptionFile(w);
        w.Tap("Menu"); w.Tap("Settings");
        w.Tap("Car traffic: Low"); w.Tap("Car traffic: Medium");
        w.Tap("Show FPS: No");
        // Two taps take the traffic from 1 to 3. Checking the changed values first proves that
        // Cancel has something to undo.
        Assert.Equal(3, menuoptions.bots);
        Assert.Equal(1, menuoptions.sfps);
        w.Tap("Cancel");
        Assert.Equal(1, menuoptions.bots);
        Assert.Equal(0, menuoptions.sfps);
        Assert.Equal(1, menuoptions.ind);
        Assert.Equal(before, OptionFile(w));
    }

    [Fact]
    public void A_stored_value_out_of_range_shows_the_prefix_alone_and_wraps_to_0()
    {
        // The fourth line is the car traffic; 7 is loaded as it stands, not clamped.
        using var w = Garage("2\n2\n0\n7\n1\n0\n0\n1\n");
        Assert.Equal(7, menuoptions.bots);
        w.Tap("Menu"); w.Tap("Settings");
        Assert.True(w.Drawn("Car traffic: "));
        w.Tap("Car traffic: ");
        Assert.Equal(0, menuoptions.bots);
        Assert.True(w.Drawn("Car traffic: No"));
    }

    [Theory]
    [InlineData(680f, 440f, 1, 0)]   // the right end of "Privacy policy", where the Russian flag used to reach over it
    [InlineData(750f, 515f, 0, 1)]   // the Russian flag, beside the panel
    public void At_800x600_one_click_on_the_main_panel_does_one_thing(float x, float y, int links, int lang)
    {
        using var w = Garage(width: 800, height: 600);
        w.Tap("Menu");
        w.Tap(new System.Numerics.Vector2(x, y));
        w.Frame();
        // Both effects are checked in both cases, so a click that also reached the other control
        // would fail.
        Assert.Equal(links, w.platform.openedLinks.Count);
        Assert.Equal(lang, languages.lang);
    }

    /// <summary>
    /// Each column is at most 3.5 units (630 px) wide and the right one starts at the centre. At
    /// 1280 the left one starts at 640 - 630 = 10; at 1000 half the width is only 500, so the
    /// columns shrink to 491 and leave 9 px at the edge.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 10, 640, 630)]     // 180 px unit: both columns on screen
    [InlineData(1000, 720, 9, 500, 491)]      // narrower than 7 units: the columns share the width instead of running off the edge
    public void The_settings_stand_in_two_columns_about_the_centre(int width, int height, float left, float right, float column)
    {
        using var w = Garage(width: width, height: height);
        w.Tap(new System.Numerics.Vector2(width - 10, 10));   // "Menu"
        w.Tap("Settings");
        Assert.Equal(new Rect(left, 180, column, 90), w.RectOf("Quality level: Simple"));
        Assert.Equal(new Rect(right, 180, column, 90), w.RectOf("Water: Good"));
        Assert.Equal(new Rect(left, 270, column, 90), w.RectOf("Reflection: Good"));
        Assert.Equal(new Rect(right, 270, column, 90), w.RectOf("Show FPS: No"));
        Assert.Equal(new Rect(left, 360, column, 90), w.RectOf("Car traffic: Low"));
        Assert.Equal(new Rect(right, 360, column, 90), w.RectOf("FPS limit: Medium"));
        // Accept and Cancel keep two units each at both widths, meeting at the centre, and do not
        // shrink with the columns.
        Assert.Equal(new Rect((width - 720) / 2, 540, 360, 90), w.RectOf("Accept"));
        Assert.Equal(new Rect(width / 2, 540, 360, 90), w.RectOf("Cancel"));
    }

    [Theory]
    [InlineData("VK", LinkSettings.VkGroup)]
    [InlineData("Facebook", LinkSettings.FacebookProfile)]
    [InlineData("Twitter", LinkSettings.TwitterProfile)]
    [InlineData("YouTube", LinkSettings.YouTubeChannel)]
    [InlineData("Google Play", LinkSettings.StoreDeveloperPage)]
    public void The_developer_pages_open_in_the_browser(string button, string url)
    {
        using var w = Garage();
        w.Tap("Menu"); w.Tap("About the developer");
        w.Tap(button);
        // AbsoluteUri gives the normalized form of the address, which is what the platform
        // recorded. Single also fails if the tap opened no page or more than one.
        Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(w.platform.openedLinks));
        w.Tap("Cancel");
        Assert.Equal(1, menuoptions.ind);
    }

    [Fact]
    public void Every_link_target_is_an_https_address_and_the_privacy_policy_opens()
    {
        // The Uri constructor throws on a relative or malformed address, so such a link fails here
        // too.
        Assert.All(LinkSettings.All, u => Assert.Equal("https", new Uri(u).Scheme));
        using var w = Garage();
        w.Tap("Menu"); w.Tap("Privacy policy");
        Assert.Equal(new Uri(LinkSettings.PrivacyPolicy).AbsoluteUri, Assert.Single(w.platform.openedLinks));
    }

    [Fact]
    public void Exit_asks_first_No_goes_back_and_Yes_quits()
    {
        using var w = Garage();
        w.Tap("Menu"); w.Tap("Exit");
        Assert.True(w.Drawn("Are you sure?"));
        w.Tap("No");
        Assert.Equal(1, menuoptions.ind);
        // "No" led back to the main panel, so Exit has to be tapped again to reach "Yes".
        w.Tap("Exit"); w.Tap("Yes");
        Assert.True(w.platform.QuitRequested);
    }

    [Theory]
    [InlineData("", 1)]                 // closed: the back key opens the menu
    [InlineData("Menu", 0)]
    [InlineData("Menu,Settings", 1)]
    [InlineData("Menu,Control", 1)]
    [InlineData("Menu,About the developer", 1)]
    [InlineData("Menu,Exit", 1)]
    public void The_back_key_walks_back_one_panel(string taps, int after)
    {
        using var w = Garage();
        // Dropping empty entries turns "" into no taps at all; a plain split would give one empty
        // caption to look for.
        foreach (var t in taps.Split(',', StringSplitOptions.RemoveEmptyEntries)) w.Tap(t);
        // Moves the traffic from 1 to 2, so that the last check can tell a cancelled change from a
        // kept one. In the other cases it simply stays 1.
        if (taps.Contains("Settings")) w.Tap("Car traffic: Low");
        w.Key(KeyCode.Escape);
        Assert.Equal(after, menuoptions.ind);
        Assert.Equal(1, menuoptions.bots);   // leaving "Settings" by the back key cancels
    }

    [Fact]
    public void The_flags_switch_every_caption_to_Russian_on_the_next_frame()
    {
        using var w = Garage();
        w.Tap("Menu");
        w.Tap(new System.Numerics.Vector2(1280 - 90, 720 - 1.2f * 180 + 50));   // the Russian flag
        w.Frame();
        Assert.True(w.Drawn("Продолжить") && w.Drawn("Настройки") && w.Drawn("Выход"));
        w.Tap("Настройки");
        Assert.True(w.Drawn("Поток авто: Низкий"));
        // The longest captions are drawn smaller so that they fit their buttons; the others keep the unit's size.
        for (int i = 0; i < 3; i++) w.Tap(w.runtime.lastGui.items.First(d => d.text?.StartsWith("Уровень графики") == true).text!);
        // Three taps lead from Simple through Good and Beautiful to the Russian caption for
        // Fantastic.
        var longest = w.Control("Уровень графики: Очень высоко");
        // Both halves matter: the font must be below the usual 45 (a quarter of the 180 px unit),
        // and the text measured at that font must fit the button.
        Assert.True(longest.fontSize < 45 && GUI.measureText(longest.text!, longest.fontSize) <= longest.rect.width, $"font {longest.fontSize}");
        Assert.Equal(45, w.Control("Поток авто: Низкий").fontSize);
    }
}
