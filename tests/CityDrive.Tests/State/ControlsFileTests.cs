/*
 * Checks how the controls file is read, and written when it is missing, with real files in the
 * data folder of a test world. ControlsFile.Load returns a result holding keys and buttons by
 * action index and axes by axis index; most tests put a text in place, load it and compare the
 * result, the log and the file left behind. The common rule is that a fault costs as little as
 * possible: one bad name loses its own binding, a broken file gives the defaults, and the player's
 * text is not overwritten. The last test goes through Controls.Load to the live input.
 */
using System.Text.Json;
using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.State;

namespace CityDrive.Tests.State;

public sealed class ControlsFileTests : IDisposable
{
    private readonly TestWorld _w;
    /// <summary>
    /// Within this class the name hides System.IO.Path, so calls to that type are written out in
    /// full.
    /// </summary>
    private string Path => System.IO.Path.Combine(_w.dataDir, Controls.FileName);

    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so every case has its own
    /// world, folder and log.
    /// </summary>
    public ControlsFileTests()
    {
        _w = new TestWorld();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// An excepted action is skipped for both keys and buttons, even if only one of them was
    /// changed. Axes are not compared here.
    /// </summary>
    private static void AssertDefaults(ControlsFile.Result r, params string[] except)
    {
        for (int i = 0; i < Controls.Actions.Length; i++)
        {
            if (except.Contains(Controls.Actions[i].name)) continue;
            Assert.Equal(Controls.Actions[i].keys, r.keys[i]);
            Assert.Equal(Controls.Actions[i].buttons, r.buttons[i]);
        }
    }

    [Fact]
    public void First_start_writes_the_defaults_whole_and_reads_them_back()
    {
        var r = ControlsFile.Load(Path);
        AssertDefaults(r);
        Assert.True(File.Exists(Path));
        Assert.Equal(new[] { Path }, Directory.GetFiles(_w.dataDir));          // no temporary file left
        // Reads the file as plain JSON rather than through Load, so that a fault shared by writing
        // and reading cannot hide. Index 1 is the throttle's second default key.
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path)))
            Assert.Equal("UpArrow", doc.RootElement.GetProperty("keys").GetProperty("throttle")[1].GetString());
        var again = ControlsFile.Load(Path);
        AssertDefaults(again);
        Assert.Equal(Controls.DefaultAxes(), again.axes);
        Assert.DoesNotContain(_w.log, l => l.level != LogLevel.Info);
    }

    [Theory]
    [InlineData("{ \"keys\": { \"throttle\": [\"W\" ")]                  // cut off
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_broken_file_costs_a_log_line_and_is_left_alone(string text)
    {
        File.WriteAllText(Path, text);
        var r = ControlsFile.Load(Path);
        AssertDefaults(r);
        Assert.Single(_w.Errors());
        // The text must survive, because the player may want to mend it; writing the defaults over
        // it would lose the bindings.
        Assert.Equal(text, File.ReadAllText(Path));
    }

    [Fact]
    public void A_partial_file_keeps_what_it_says_and_takes_defaults_for_the_rest()
    {
        // Mixes the cases in one text: a good name beside an unknown one, a list with only an
        // unknown name, an unknown action, an empty list, and an axis with one value out of range.
        const string text = "{ \"keys\": { \"throttle\": [\"I\", \"Banana\"], \"headlights\": [\"Nothing\"], \"flyUp\": [\"U\"] },\n" +
                            "  \"buttons\": { \"handbrake\": [\"RightBumper\"], \"camera\": [] },\n" +
                            "  \"axes\": { \"steer\": { \"axis\": \"RightX\", \"deadzone\": 3, \"exponent\": 2 } } }";
        File.WriteAllText(Path, text);
        var r = ControlsFile.Load(Path);
        int i(string a) => Controls.IndexOf(a);
        Assert.Equal(new[] { KeyCode.I }, r.keys[i("throttle")]);                 // the unknown name is skipped
        Assert.Equal(new[] { KeyCode.L }, r.keys[i("headlights")]);               // nothing known: the default
        Assert.Equal(new[] { GamepadButton.RightBumper }, r.buttons[i("handbrake")]);
        Assert.Empty(r.buttons[i("camera")]);                                    // an empty list unbinds
        Assert.Equal(Controls.Actions[i("brake")].keys, r.keys[i("brake")]);
        var steer = r.axes[Controls.SteerAxis];
        Assert.Equal(GamepadAxis.RightX, steer.axis);
        Assert.Equal(Controls.steer.response.deadzone, steer.response.deadzone);  // out of range: the default
        Assert.Equal(2f, steer.response.exponent);
        Assert.Equal(Controls.DefaultAxes()[Controls.ThrottleAxis], r.axes[Controls.ThrottleAxis]);
        Assert.Contains(_w.log, l => l.text.Contains("\"flyUp\"") && l.level == LogLevel.Warning);
        // The brake keys and the throttle axis are absent from the text, and the log names such
        // bindings as left at their defaults.
        Assert.Contains(_w.log, l => l.text.Contains("keys.brake") && l.text.Contains("axes.throttle"));
        Assert.Equal(text, File.ReadAllText(Path));
    }

    public static TheoryData<string, string, string, string> BadNames => new()
    {
        // file, the binding read ("keys.ACTION", "buttons.ACTION" or "axes.AXIS"), what it holds, a text the log must show
        { """{"keys":{"throttle":["\uDC00","J"]}}""", "keys.throttle", "J", "\\uDC00" },
        { """{"keys":{"throttle":["A, B"]}}""", "keys.throttle", "W,UpArrow", "A, B" },
        { """{"keys":{"throttle":["3","J"]}}""", "keys.throttle", "J", "\"3\"" },
        { """{"keys":{"throttle":["J"],"throttle":["K"]}}""", "keys.throttle", "K", "twice" },
        { """{"keys":{"\uD800x":["J"],"throttle":["K"]}}""", "keys.throttle", "K", "\\uD800x" },
        { """{"buttons":{"handbrake":["South, East","\uDBFF"]}}""", "buttons.handbrake", "South", "South, East" },
        { """{"buttons":{"handbrake":["1"]}}""", "buttons.handbrake", "South", "\"1\"" },
        { """{"axes":{"steer":{"axis":"LeftX, LeftY"}}}""", "axes.steer", "LeftX", "LeftX, LeftY" },
        { """{"axes":{"steer":{"axis":"\uDC00"}}}""", "axes.steer", "LeftX", "\\uDC00" },
        { """{"axes":{"\uDC00":{},"throttle":{"axis":"4"}}}""", "axes.throttle", "RightTrigger", "\"4\"" },
    };

    /// <summary>A name that is no known name, whole (no lists, no numbers, no broken text), costs its own binding, logged with the file; the rest stand.</summary>
    [Theory]
    [MemberData(nameof(BadNames))]
    public void A_bad_name_costs_its_own_binding_and_is_logged_with_the_file(string text, string binding, string holds, string logged)
    {
        File.WriteAllText(Path, text);
        var r = ControlsFile.Load(Path);
        // "keys.throttle" splits into the section, which picks the array to read, and the name,
        // which picks the entry and is exempt from the defaults check.
        var (section, name) = (binding.Split('.')[0], binding.Split('.')[1]);
        string read = section switch
        {
            "keys" => string.Join(",", r.keys[Controls.IndexOf(name)]),
            "buttons" => string.Join(",", r.buttons[Controls.IndexOf(name)]),
            _ => r.axes[Array.FindIndex(Controls.Axes, a => a.name == name)].axis.ToString(),
        };
        Assert.Equal(holds, read);
        AssertDefaults(r, name);
        Assert.Contains(_w.log, l => l.level != LogLevel.Info && l.text.Contains(Path) && l.text.Contains(logged));
        // Three spaces and "at" open a line of a .NET stack trace; a bad name should be reported
        // in words, without one.
        Assert.All(_w.log, l => Assert.DoesNotContain("   at ", l.text));
    }

    [Fact]
    public void Thousands_of_unknown_names_cost_a_few_log_lines()
    {
        // The valid "J" comes after all 20,000 unknown names, so reading must go on to the end
        // even when logging has stopped.
        var names = string.Join(",", Enumerable.Range(0, 20_000).Select(i => $"\"Nope{i}\""));
        File.WriteAllText(Path, $"{{\"keys\":{{\"throttle\":[{names},\"J\"]}}}}");
        var r = ControlsFile.Load(Path);
        Assert.Equal(new[] { KeyCode.J }, r.keys[Controls.IndexOf("throttle")]);
        Assert.InRange(_w.log.Count, 1, ControlsFile.MaxProblemsLogged + 3);
        // 20,000 - 19,980 = 20 problems are logged one by one and the rest are only counted in
        // this line.
        Assert.Contains(_w.log, l => l.text.Contains("19980 more problems"));
    }

    [Fact]
    public void A_link_in_place_of_the_file_is_never_written_through()
    {
        var target = System.IO.Path.Combine(_w.dataDir, "elsewhere.txt");
        File.CreateSymbolicLink(Path, target);                                  // dangling: the target does not exist
        var r = ControlsFile.Load(Path);
        AssertDefaults(r);
        // Writing through the dangling link would have created the target, so its absence shows
        // the defaults went to the path itself.
        Assert.False(File.Exists(target));
        Assert.Null(new FileInfo(Path).LinkTarget);                            // the link itself was replaced
        Assert.Empty(_w.Errors());
    }

    [Fact]
    public void A_folder_in_place_of_the_file_costs_a_log_line()
    {
        Directory.CreateDirectory(Path);
        AssertDefaults(ControlsFile.Load(Path));
        // A folder can be neither read nor replaced as a file: the defaults are used, one error is
        // logged and the folder stays.
        Assert.Single(_w.Errors());
        Assert.True(Directory.Exists(Path));
    }

    [Fact]
    public void The_loaded_bindings_drive_the_game()
    {
        File.WriteAllText(Path, "{ \"keys\": { \"throttle\": [\"I\"] } }");
        Controls.Load();
        Assert.Equal(new[] { KeyCode.I }, Controls.keys[Controls.IndexOf("throttle")]);
        Assert.True(Input.bindings.TryGet(KeyCode.W, out var keys, out _));
        Assert.Equal(new[] { KeyCode.I }, keys);
    }
}
