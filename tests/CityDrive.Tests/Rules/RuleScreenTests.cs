/*
 * Runs a simulated city with key presses, taps and wheel input, then checks what the player sees
 * and what the settings file holds. The tests send input, advance frames and read the result from
 * the live map, the clock, the drawn items or the log. RuleSettings is reached through static
 * members, so a file that should take effect must be in the data folder before the load that reads
 * it.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Map;
using CityDrive.Game.Rules;
using CityDrive.Game.World;
using CityDrive.Tests.Ui;
using Xunit;
using CityDrive.Game.State;
using CityDrive.Game.Ui;

namespace CityDrive.Tests.Rules;

/// <summary>The map, the minimap, the drive summary and the rules switch as a player meets them, and the settings file they keep.</summary>
public class RuleScreenTests
{
    /// <summary>
    /// Looks the component up again at each use, so it follows the world now running; a scene
    /// without a map ends the test with a null reference.
    /// </summary>
    private static CityMap Map => GameObject.FindObjectOfType<CityMap>()!;

    [Fact]
    public void The_map_key_opens_the_map_over_a_standing_city_and_escape_goes_back_to_driving()
    {
        using var d = new RuleDrive();
        d.w.Key(KeyCode.M);
        Assert.True(Map.showing);
        Assert.Equal(true, CityDriveGame.Dump()["map.open"]);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(d.w.Drawn(RuleTexts.Close));

        // The wheel zooms in, dragging pans, and neither leaves the city.
        float whole = Map.metresPerPixel;
        var mid = new Vector2(d.w.width / 2f, d.w.height / 2f);
        // Input is picked up by the next frame. Three wheel steps must bring the metres per pixel
        // below 1/1.9 of the start, so 1.9 would have to fall under 1.
        d.w.input.scroll = 3f; d.w.Frame();
        Assert.True(Map.metresPerPixel < whole / 1.9f, $"{Map.metresPerPixel} m/px after zooming in from {whole}");
        var before = Map.centre;
        // Press, move and release each get their own frame, so the map sees the pointer travel
        // while held. The move is 100 pixels; the check asks for more than 50 pixels' worth of
        // metres.
        d.w.input.Press(mid); d.w.Frame();
        d.w.input.mouse = mid + new Vector2(100f, 0f); d.w.Frame();
        d.w.input.Release(); d.w.Frame();
        Assert.True(Map.centre.X < before.X - 50f * Map.metresPerPixel, "dragging right moves the map right, so the view goes west");
        // Twenty frames of zooming out go far beyond the one zoom in, so ending at the opening
        // scale shows that scale to be the outer limit.
        for (int i = 0; i < 20; i++) { d.w.input.scroll = -3f; d.w.Frame(); }
        Assert.Equal(whole, Map.metresPerPixel, 3);

        d.w.Key(KeyCode.Escape);
        Assert.False(Map.showing);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, menupause.onoff);                  // the Escape that closed the map did not pause
    }

    [Fact]
    public void The_map_of_the_pause_menu_closes_back_to_it()
    {
        using var d = new RuleDrive();
        d.w.Key(KeyCode.Escape);
        d.w.Tap(RuleTexts.Map);
        Assert.True(Map.showing);
        Assert.True(d.w.Drawn(RuleTexts.Close));
        // The key that opens the map from the street closes it here, and time must stay stopped
        // because the pause menu is still underneath.
        d.w.Key(KeyCode.M);
        Assert.False(Map.showing);
        Assert.Equal(1, menupause.onoff);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(d.w.Drawn(languages.Text(Caption.Continue)));
    }

    /// <summary>The summary counts what the drive broke; switched off in the pause menu, the checker counts nothing more, and the choice is kept.</summary>
    [Fact]
    public void The_pause_menu_sums_up_the_drive_and_switches_the_checker_off()
    {
        using var d = new RuleDrive();
        var (s, a, b, axis) = d.StreetBetweenLights(StreetKind.Street, northSouth: true);
        // The negated lane offset puts both points in the oncoming lane. They lie 60 - 6 = 54
        // apart, which fits the 50 to 120 expected of the distance below.
        var oncoming = new[] { RuleDrive.On(a, axis, a.hz + 6f, -s.rightLane), RuleDrive.On(a, axis, a.hz + 60f, -s.rightLane) };
        d.Drive(30f, oncoming);
        d.w.Key(KeyCode.Escape);
        Assert.True(d.w.Drawn(RuleTexts.Count(Violation.WrongWay, 1)));
        Assert.True(d.w.Drawn(RuleTexts.Count(Violation.RedLight, 0)));
        Assert.True(d.w.Drawn(RuleTexts.Distance(d.watch.distance)));
        Assert.InRange(d.watch.distance, 50.0, 120.0);

        d.w.Tap(RuleTexts.Checker(true));
        Assert.False(RuleSettings.checker);
        Assert.True(d.w.Drawn(RuleTexts.Checker(false)));
        Assert.Contains("checker=off", File.ReadAllText(Path.Combine(d.w.dataDir, RuleSettings.FileName)));
        d.w.Key(KeyCode.Escape);
        // The same wrong-way route again: the count must stay at the 1 left by the first drive.
        d.Drive(30f, oncoming);
        Assert.Equal(1, d.Count(Violation.WrongWay));
    }

    [Fact]
    public void The_minimap_key_hides_and_shows_the_minimap_and_the_next_start_remembers()
    {
        string kept;
        using (var d = new RuleDrive())
        {
            Assert.Contains(d.w.runtime.lastGui.items, i => i.texture?.name == "minimap");
            d.w.Key(KeyCode.N);
            Assert.False(RuleSettings.minimap);
            Assert.DoesNotContain(d.w.runtime.lastGui.items, i => i.texture?.name == "minimap");
            kept = File.ReadAllText(Path.Combine(d.w.dataDir, RuleSettings.FileName));
        }
        Assert.Equal("checker=on\nminimap=off\n", kept);
        // The next start, on a data folder holding that file.
        using var w = new Support.TestWorld(CityDriveGame.Scenes());
        File.WriteAllText(Path.Combine(w.dataDir, RuleSettings.FileName), kept);
        w.Load(2);
        w.Frame(3);
        Assert.False(RuleSettings.minimap);
        Assert.True(RuleSettings.checker);
        Assert.DoesNotContain(w.runtime.lastGui.items, i => i.texture?.name == "minimap");
    }

    /// <summary>Odd files: unknown lines cost a line in the log and keep the defaults; a folder in the file's place is left alone.</summary>
    [Theory]
    [InlineData("checker=off\nspeed=fast\nminimap=maybe\n", false, true, "speed=fast")]
    [InlineData("# mine\r\nminimap=off\r\n", true, false, null)]
    [InlineData("", true, true, null)]
    public void The_settings_file_is_read_line_by_line(string text, bool checker, bool minimap, string? logged)
    {
        using var w = new Support.TestWorld();
        File.WriteAllText(Path.Combine(w.dataDir, RuleSettings.FileName), text);
        RuleSettings.Load();
        // In the first case minimap=maybe keeps the default true while checker=off on its own line
        // still counts. The # line and the CRLF endings of the second must cause no warning.
        Assert.Equal((checker, minimap), (RuleSettings.checker, RuleSettings.minimap));
        if (logged != null) Assert.Contains(w.log, l => l.level == LogLevel.Warning && l.text.Contains(logged));
        else Assert.DoesNotContain(w.log, l => l.level == LogLevel.Warning);
    }

    [Fact]
    public void A_folder_where_the_settings_file_belongs_is_logged_and_left_alone()
    {
        using var w = new Support.TestWorld();
        var path = Path.Combine(w.dataDir, RuleSettings.FileName);
        // The folder takes the file's own name, so both the load and the save below run into it.
        Directory.CreateDirectory(path);
        RuleSettings.Load();
        RuleSettings.minimap = false;
        RuleSettings.Save();
        Assert.True(Directory.Exists(path));
        Assert.Contains(w.Errors(), e => e.Contains(RuleSettings.FileName));
        Assert.True(RuleSettings.checker);
    }
}
