/*
 * Checks how menuoptions loads, repairs, reloads and writes the eight settings of option.kpz,
 * including when the disk refuses. The World helper puts a file in the data directory and marks
 * the statics with values no case expects; Load then creates the options component, which reads
 * the file, and the tests compare the statics, the platform's quality level, the file and the log.
 * The statics, the defaults and the file's lines share one order, which the expected arrays rely
 * on.
 */
using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.State;

namespace CityDrive.Tests.State;

public class OptionFileTests
{
    /// <summary>
    /// The exact text written when a file is missing or refused as a whole. It must agree, line by
    /// line, with Defaults below.
    /// </summary>
    private const string DefaultFile = "2\n2\n0\n1\n1\n0\n0\n1\n";
    /// <summary>
    /// No expected array holds -5, so a setting that the load fails to store cannot pass for a
    /// loaded one.
    /// </summary>
    private const int Unset = -5;
    /// <summary>
    /// No case expects quality 9, so finding this value after a load means the level was not
    /// applied.
    /// </summary>
    private const int UnsetQuality = 9;

    /// <summary>A scene holding only an options component, as the splash does: creating it loads the file.</summary>
    private static TestWorld World(string? content, string? dataDir = null)
    {
        // The scene action runs only at Load, so the file and the marker values below are in place
        // before the component reads anything. The statics live on the world's runtime and must
        // therefore be set after it is built.
        var w = new TestWorld(scene: () => new GameObject("Options").AddComponent<menuoptions>(), dataDir: dataDir);
        if (content != null) File.WriteAllText(Path.Combine(w.dataDir, "option.kpz"), content);
        // Distinct values show which lines a stopped load has and has not stored.
        menuoptions.quallvl = menuoptions.reflect = languages.lang = menuoptions.bots = Unset;
        menuoptions.water = menuoptions.sfps = menuoptions.rulen = menuoptions.limitfps = Unset;
        w.platform.QualityLevel = UnsetQuality;
        return w;
    }

    private static int[] Statics() => new[]
    {
        menuoptions.quallvl, menuoptions.reflect, languages.lang, menuoptions.bots,
        menuoptions.water, menuoptions.sfps, menuoptions.rulen, menuoptions.limitfps,
    };

    private static readonly int[] Defaults = { 2, 2, 0, 1, 1, 0, 0, 1 };

    /// <summary>
    /// A wrong number of lines or too long a file costs all eight settings and the file is
    /// rewritten. An unreadable line costs its own setting, logs an error and leaves the file
    /// alone; a language outside the known ones becomes 0 with a warning instead. The last case has
    /// eight lines that would each parse, one padded with 65,536 blanks, so only its size can be
    /// the reason it is refused.
    /// </summary>
    public static TheoryData<string, string?, int[], bool, bool> Files => new()
    {
        // name, file content (null: no file), statics afterwards, file replaced by the defaults, error logged
        { "missing", null, Defaults, true, false },
        { "7 lines", "3\n3\n1\n2\n2\n1\n1\n", Defaults, true, false },
        { "9 lines (empty last)", "3\n3\n1\n2\n2\n1\n1\n3\n\n", Defaults, true, false },
        { "8 lines, final LF", "3\n4\n1\n2\n2\n1\n1\n3\n", new[] { 3, 4, 1, 2, 2, 1, 1, 3 }, false, false },
        { "8 lines, no final LF", "3\n4\n1\n2\n2\n1\n1\n3", new[] { 3, 4, 1, 2, 2, 1, 1, 3 }, false, false },
        { "CR LF", "3\r\n4\r\n1\r\n2\r\n2\r\n1\r\n1\r\n3\r\n", new[] { 3, 4, 1, 2, 2, 1, 1, 3 }, false, false },
        { "CR only", "3\r4\r1\r2\r2\r1\r1\r3\r", new[] { 3, 4, 1, 2, 2, 1, 1, 3 }, false, false },
        { "blanks around", "  3  \n\t4\n1\n2\n2\n1\n1\n3\n", new[] { 3, 4, 1, 2, 2, 1, 1, 3 }, false, false },
        { "negative", "-1\n4\n1\n2\n2\n1\n1\n3\n", new[] { -1, 4, 1, 2, 2, 1, 1, 3 }, false, false },
        { "traffic 7", "3\n4\n1\n7\n2\n1\n1\n3\n", new[] { 3, 4, 1, 7, 2, 1, 1, 3 }, false, false },
        // A bad line gives that one setting its default; the other seven keep the file's values.
        { "3.0 on line 2", "3\n3.0\n1\n2\n2\n1\n1\n3\n", new[] { 3, 2, 1, 2, 2, 1, 1, 3 }, false, true },
        { "word on line 2", "2\nabc\n0\n3\n2\n1\n1\n3\n", new[] { 2, 2, 0, 3, 2, 1, 1, 3 }, false, true },
        { "empty line 4", "3\n4\n1\n\n2\n1\n1\n3\n", new[] { 3, 4, 1, 1, 2, 1, 1, 3 }, false, true },
        { "70000 on line 8", "3\n4\n1\n2\n2\n1\n1\n70000\n", new[] { 3, 4, 1, 2, 2, 1, 1, 1 }, false, true },
        { "two words on line 8", "0\n2\n0\n1\n1\n0\n0\n1 x\n", new[] { 0, 2, 0, 1, 1, 0, 0, 1 }, false, true },
        { "word on line 1", "high\n4\n1\n2\n2\n1\n1\n3\n", new[] { 2, 4, 1, 2, 2, 1, 1, 3 }, false, true },
        { "trailing NUL on line 1", "3\0\n4\n1\n2\n2\n1\n1\n3\n", new[] { 2, 4, 1, 2, 2, 1, 1, 3 }, false, true },
        { "every line bad", "a\nb\nc\nd\ne\nf\ng\nh\n", Defaults, false, true },
        { "language 5", "3\n4\n5\n2\n2\n1\n1\n3\n", new[] { 3, 4, 0, 2, 2, 1, 1, 3 }, false, false },
        { "language -1", "3\n4\n-1\n2\n2\n1\n1\n3\n", new[] { 3, 4, 0, 2, 2, 1, 1, 3 }, false, false },
        { "a file past 64 KiB", "3\n4\n1\n2\n2\n1\n1\n3" + new string(' ', 64 * 1024) + "\n", Defaults, true, false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Load_by_file_content(string name, string? content, int[] expected, bool replaced, bool error)
    {
        using var w = World(content);
        w.Load();
        string path = Path.Combine(w.dataDir, "option.kpz");

        Assert.True(expected.SequenceEqual(Statics()), $"{name}: statics {string.Join(",", Statics())}");
        // A file that is not replaced must come back character for character: defaults for bad
        // lines are applied in memory only.
        Assert.Equal(replaced ? DefaultFile : content, File.ReadAllText(path));
        Assert.Equal(error, w.Errors().Length > 0);
        // A player's file replaced for its line count says so in the log; a first start has nothing to say.
        bool warned = w.log.Any(l => l.level == LogLevel.Warning && l.text.Contains("option file"));
        // Both kinds of replacement give the same statics and file, so the warning alone tells a
        // refused file from a first start.
        Assert.Equal(replaced && content != null, warned);
        Assert.Equal(expected[0], w.platform.QualityLevel);
        // A language the game does not have is named in the log.
        Assert.Equal(name.StartsWith("language"), w.log.Any(l => l.level == LogLevel.Warning && l.text.Contains("English is used")));
    }

    [Fact]
    public void The_dump_names_the_loaded_settings()
    {
        using var w = World("3\n4\n1\n2\n2\n1\n1\n3\n");
        w.Load();
        var d = CityDrive.Game.CityDriveGame.Dump();
        Assert.Equal(2, d["menuoptions.bots"]);
        Assert.Equal(1, d["languages.lang"]);
        Assert.Equal(3, d["menuoptions.limitfps"]);
        Assert.Equal(0, d["loadskr.level"]);
        Assert.Equal(false, d["loadskr.loading"]);
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_logged_once_and_the_defaults_run_in_memory()
    {
        // No content is given, so nothing takes the file's path before the folder is made there.
        using var w = World(null);
        string path = Path.Combine(w.dataDir, "option.kpz");
        Directory.CreateDirectory(path);
        w.Load();

        Assert.Equal(Defaults, Statics());
        Assert.Equal(2, w.platform.QualityLevel);
        Assert.Single(w.Errors());

        menuoptions.bots = 3;
        menuoptions.OptionWrite(3);
        // The write meets the same folder but adds no second error, and the folder is left in
        // place.
        Assert.Single(w.Errors());
        Assert.True(Directory.Exists(path));

        // What the player accepted holds for the run: a later options component loads it from memory.
        menuoptions.bots = 0;
        w.Load();
        // Both values come from the accepted write: 3 was its argument for quality and bots was 3
        // at that moment. The later bots = 0 was never accepted, so the second load overrides it.
        Assert.Equal((3, 3), (menuoptions.quallvl, menuoptions.bots));
        Assert.Single(w.Errors());
    }

    [Fact]
    public void A_data_dir_that_cannot_be_created_is_logged_and_the_game_runs_on()
    {
        string blocker = Path.GetTempFileName();
        try
        {
            // A plain file in the way: no folder can be made below it, even as root.
            using var w = World(null, Path.Combine(blocker, "data"));
            w.Load();
            Assert.Equal(Defaults, Statics());
            Assert.Single(w.Errors());
            w.Frame(3);
        }
        finally { File.Delete(blocker); }
    }

    [Fact]
    public void A_huge_file_is_replaced_without_being_read_whole()
    {
        using var w = World(null);
        string path = Path.Combine(w.dataDir, "option.kpz");
        // A million lines of two characters make about 2 MB, far past the size and line count that
        // are accepted. The inner scope closes the file, so all of it is on disk before the load.
        using (var f = File.CreateText(path))
            for (int i = 0; i < 1_000_000; i++) f.Write("1\n");
        w.Load();
        Assert.Equal(Defaults, Statics());
        Assert.Equal(DefaultFile, File.ReadAllText(path));
    }

    [Fact]
    public void Write_puts_the_callers_line_1_before_the_statics_and_leaves_no_temporary_file()
    {
        using var w = World("3\n4\n1\n2\n2\n1\n1\n3\n");
        w.Load();
        menuoptions.bots = 3;
        menuoptions.OptionWrite(5);
        Assert.Equal("5\n4\n1\n3\n2\n1\n1\n3\n", File.ReadAllText(Path.Combine(w.dataDir, "option.kpz")));
        Assert.Equal(new[] { "option.kpz" }, Directory.GetFileSystemEntries(w.dataDir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_whole_and_is_logged()
    {
        const string old = "3\n4\n1\n2\n2\n1\n1\n3\n";
        using var disk = CityDrive.Tests.Robustness.SmallDisk.TryMount(64);
        if (disk == null) return;   // no right to mount a small disk here
        // Declared after the disk, the world is disposed first, while its data directory can still
        // be reached.
        using var w = World(old, disk.dir);
        w.Load();
        // The disk is filled only after the old file has been written and loaded, so OptionWrite
        // is the step that runs out of room. The accepted value still holds in memory afterwards.
        disk.Fill();
        menuoptions.bots = 3;
        menuoptions.OptionWrite(5);
        Assert.Equal(old, File.ReadAllText(Path.Combine(w.dataDir, "option.kpz")));
        Assert.Single(w.Errors());
        Assert.Equal(3, menuoptions.bots);
    }

    [Fact]
    public void Reload_reads_the_lines_again_and_applies_the_quality_without_recreating()
    {
        using var w = World("3\n4\n1\n2\n2\n1\n1\n3\n");
        w.Load();
        var options = w.runtime.FindObjectOfType<menuoptions>()!;
        // Changed in memory only, so the reload has something to undo: bots must return to 2 and
        // quality to 3.
        menuoptions.bots = 3;
        menuoptions.quallvl = 5;
        options.OptionReload();
        Assert.Equal(new[] { 3, 4, 1, 2, 2, 1, 1, 3 }, Statics());
        Assert.Equal(3, w.platform.QualityLevel);

        // Seven lines: the missing eighth takes its default; the file stays as it is.
        string path = Path.Combine(w.dataDir, "option.kpz");
        // A reload is milder than a load here: seven lines at load cost all settings and the file,
        // while a reload keeps the seven, takes 1 for limitfps and logs one error.
        File.WriteAllText(path, "1\n1\n0\n1\n1\n0\n0\n");
        options.OptionReload();
        Assert.Equal(new[] { 1, 1, 0, 1, 1, 0, 0, 1 }, Statics());
        Assert.Equal(1, w.platform.QualityLevel);
        Assert.Single(w.Errors());
        Assert.Equal("1\n1\n0\n1\n1\n0\n0\n", File.ReadAllText(path));
    }

    [Fact]
    public void The_load_runs_before_any_component_of_the_scene_starts()
    {
        // Stays -1 if the probe's Start never runs, which tells that failure apart from a Start
        // that ran too early and saw the initial bots value.
        int seen = -1;
        using var w = new TestWorld(scene: () =>
        {
            // Created before the options component: its Start must still see the loaded value.
            new GameObject("Reader").AddComponent(new StartProbe(() => seen = menuoptions.bots));
            new GameObject("Options").AddComponent<menuoptions>();
        });
        File.WriteAllText(Path.Combine(w.dataDir, "option.kpz"), "3\n4\n1\n2\n2\n1\n1\n3\n");
        w.Load();
        w.Frame();
        Assert.Equal(2, seen);
    }

    /// <summary>
    /// Runs the given action from its Start, so a test can see what a component finds at that
    /// moment.
    /// </summary>
    private sealed class StartProbe : Component
    {
        private readonly Action _onStart;
        public StartProbe(Action onStart) { _onStart = onStart; }
        protected override void Start() => _onStart();
    }
}
