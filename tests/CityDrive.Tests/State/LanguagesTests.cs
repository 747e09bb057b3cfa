/*
 * Checks the caption tables, the two language flags of the garage menu and how a language switch
 * reaches the option file. The Garage helper builds a world, writes option.kpz into its data
 * directory, loads the scene and runs one frame; a test then sets menuoptions.ind and scripted
 * fingers, runs more frames and reads back languages.lang, languages.textstr and the file. Order
 * matters: the file must exist before the load, and a touch changes lang on one frame while the
 * captions follow on the next.
 */
using System.Numerics;
using CityDrive.Game.Assets;
using CityDrive.Game.Scenes;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.State;

namespace CityDrive.Tests.State;

public class LanguagesTests
{
    // 1280 × 720: the unit is 180 px, the English flag (1100, 612, 180, 108), the Russian one just above it.
    private static readonly Vector2 OnEnglish = new(1190f, 666f);
    private static readonly Vector2 OnRussian = new(1190f, 558f);

    private static string OptionPath(TestWorld w) => Path.Combine(w.dataDir, "option.kpz");

    /// <summary>The garage's options object (options menu and language flags), loaded from the given file.</summary>
    private static TestWorld Garage(string file)
    {
        // The world comes first because its constructor makes the data directory. The scene is
        // built only by Load, which then finds the file; the one frame after it fills the caption
        // table and writes the file back.
        var w = new TestWorld(scene: () => GarageScene.Menu());
        File.WriteAllText(OptionPath(w), file);
        w.Load();
        w.Frame();
        return w;
    }

    private static bool FlagsDrawn(TestWorld w) =>
        w.runtime.lastGui.items.Any(d => d.texture == ScreenPictures.FlagUk) && w.runtime.lastGui.items.Any(d => d.texture == ScreenPictures.FlagRussia);

    [Fact]
    public void Every_caption_name_stands_for_its_own_English_entry()
    {
        var names = Enum.GetValues<Caption>();
        Assert.Equal(languages.Entries, names.Length);
        foreach (var c in names)
        {
            // Captions hold spaces and punctuation that an enum name cannot, so only letters and
            // digits are compared, without regard to case: "Ads personalization" is matched as
            // "Adspersonalization".
            string letters = new(languages.English[(int)c].Where(char.IsLetterOrDigit).ToArray());
            Assert.True(string.Equals(letters, c.ToString(), StringComparison.OrdinalIgnoreCase), $"{c} names entry {(int)c} \"{languages.English[(int)c]}\"");
        }
    }

    [Fact]
    public void The_first_frame_fills_the_table_and_writes_the_file_with_the_applied_quality_as_line_1()
    {
        using var w = Garage("3\n4\n1\n2\n2\n1\n1\n3\n");
        Assert.Equal(44, languages.textstr.Length);
        Assert.Equal("День", languages.textstr[33]);
        Assert.Equal("Политика конфиденциальности", languages.textstr[42]);
        // The menu's unaccepted quality choice is not what the file gets: the engine's current level is.
        menuoptions.quallvl = 0;
        menuoptions.ind = 1;
        w.input.fingers[0] = OnEnglish; w.Frame();
        Assert.Equal("Да", languages.textstr[0]);
        w.Frame();
        Assert.Equal("Yes", languages.textstr[0]);
        Assert.Equal("3\n4\n0\n2\n2\n1\n1\n3\n", File.ReadAllText(OptionPath(w)));
    }

    [Fact]
    public void Touching_the_flag_already_in_use_writes_nothing()
    {
        using var w = Garage("2\n2\n0\n1\n1\n0\n0\n1\n");
        // With the file gone, a write during the next two frames would show even if it repeated
        // the same content.
        File.Delete(OptionPath(w));
        menuoptions.ind = 1;
        w.input.fingers[0] = OnEnglish; w.Frame(2);
        Assert.False(File.Exists(OptionPath(w)));
    }

    /// <summary>
    /// Panel 1 is the main one, 2 the settings and 0 a closed menu; language 0 is English, 1
    /// Russian. Of two touches beginning together, the later finger decides. The last case lies one
    /// pixel left of the flag's edge at 1100.
    /// </summary>
    public static TheoryData<string, int, int, (int finger, Vector2 pos, bool beganThere)[], int> Touches => new()
    {
        // name, panel, language before, touches, language after
        { "Russian flag on the main panel", 1, 0, new[] { (0, OnRussian, true) }, 1 },
        { "slid onto the flag", 1, 0, new[] { (0, OnRussian, false) }, 0 },
        { "settings panel open", 2, 0, new[] { (0, OnRussian, true) }, 0 },
        { "menu closed", 0, 0, new[] { (0, OnRussian, true) }, 0 },
        { "two at once, later one Russian", 1, 0, new[] { (0, OnEnglish, true), (1, OnRussian, true) }, 1 },
        { "two at once, later one English", 1, 1, new[] { (0, OnRussian, true), (1, OnEnglish, true) }, 0 },
        { "beside the flags", 1, 0, new[] { (0, new Vector2(1099f, 558f), true) }, 0 },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void Flag_touches(string name, int panel, int before, (int finger, Vector2 pos, bool beganThere)[] touches, int after)
    {
        using var w = Garage($"2\n2\n{before}\n1\n1\n0\n0\n1\n");
        menuoptions.ind = panel;
        // A touch that began elsewhere starts at (10, 10) and reaches the flag only on the second
        // frame, as a finger already held down. The others keep their place through both frames.
        foreach (var t in touches)
            w.input.fingers[t.finger] = t.beganThere ? t.pos : new Vector2(10f, 10f);
        w.Frame();
        foreach (var t in touches) w.input.fingers[t.finger] = t.pos;
        w.Frame();
        Assert.True(after == languages.lang, name);
        Assert.Equal(panel == 1, FlagsDrawn(w));
    }

    [Fact]
    public void A_switch_shows_on_the_frame_after_the_touch_and_is_saved()
    {
        using var w = Garage("2\n2\n0\n1\n1\n0\n0\n1\n");
        menuoptions.ind = 1;
        w.input.fingers[0] = OnRussian;
        w.Frame();
        Assert.Equal(1, languages.lang);
        Assert.Equal("Yes", languages.textstr[0]);
        w.Frame();
        Assert.Equal("Да", languages.textstr[0]);
        Assert.Equal("1", File.ReadAllLines(OptionPath(w))[2]);
    }

    [Fact]
    public void A_mouse_press_without_a_touch_does_not_switch()
    {
        using var w = Garage("2\n2\n0\n1\n1\n0\n0\n1\n");
        menuoptions.ind = 1;
        // The button is held for two frames and then up for two, so a switch on either press or
        // release would be caught.
        w.input.mouse = OnRussian; w.input.mouseHeld = true;
        w.Frame(2);
        w.input.mouseHeld = false;
        w.Frame(2);
        Assert.Equal(0, languages.lang);
    }

    [Theory]
    [InlineData("2\n2\n5\n1\n1\n0\n0\n1\n", "2\n2\n0\n1\n1\n0\n0\n1\n")]      // a language the game does not have: English
    [InlineData("2\nabc\n0\n3\n2\n1\n1\n3\n", "2\n2\n0\n3\n2\n1\n1\n3\n")]    // a bad line costs that setting alone
    [InlineData("3\n0\n1\n2\n1\n1\n0\n1 x\n", "3\n0\n1\n2\n1\n1\n0\n1\n")]
    public void The_first_frame_writes_back_what_was_read_with_defaults_for_the_bad_lines_alone(string file, string written)
    {
        using var w = Garage(file);
        Assert.Equal(written, File.ReadAllText(OptionPath(w)));
        Assert.Equal(written.Split('\n')[2] == "1" ? "Да" : "Yes", languages.textstr[0]);
    }

    [Fact]
    public void The_language_switch_writes_nothing_before_the_settings_are_read()
    {
        using var w = new TestWorld(scene: () => new CityDrive.Engine.GameObject("flags").AddComponent<languages>());
        File.WriteAllText(OptionPath(w), "3\n4\n1\n2\n2\n1\n1\n3\n");
        w.Load();
        w.Frame(2);
        Assert.Equal("3\n4\n1\n2\n2\n1\n1\n3\n", File.ReadAllText(OptionPath(w)));
        Assert.Equal("Yes", languages.textstr[0]);
    }

    [Fact]
    public void Both_tables_have_every_entry_and_the_same_prefixes()
    {
        Assert.Equal(44, languages.English.Length);
        Assert.Equal(44, languages.Russian.Length);
        // A caption ending in a space is a prefix, such as "Лимит ФПС: ". Were the space missing
        // in one language, whatever is joined to it would run into the text.
        for (int i = 0; i < 44; i++)
            Assert.True(languages.English[i].EndsWith(' ') == languages.Russian[i].EndsWith(' '), $"entry {i}");
        Assert.Equal("Ads personalization", languages.English[43]);
        Assert.Equal("Лимит ФПС: ", languages.Russian[40]);
    }
}
