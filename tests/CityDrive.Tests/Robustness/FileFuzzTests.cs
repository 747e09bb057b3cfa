/*
 * Feeds generated files to the game's loaders and compares the outcome with a second, simple
 * reading of the same text made here. The makers pair a label with a function that draws a case,
 * and Run passes the cases to a check that adds its findings to a list of problems. For option,
 * paint and consent files, Prepare empties both folders and places the file, the loader runs, and
 * the values, the log and the files on disk are compared. The controls test instead builds the
 * text together with its meaning, and loads it by path.
 */
using System.Globalization;
using System.Text;
using CityDrive.Engine;
using CityDrive.Game.Services.Consent;
using CityDrive.Tests.Garage;
using CityDrive.Tests.Support;
using Xunit;
using static CityDrive.Tests.Robustness.Fuzz;
using CityDrive.Game.Garage;
using CityDrive.Game.State;

namespace CityDrive.Tests.Robustness;

/// <summary>
/// Generated option, paint and consent files, some of them behind links: each is loaded, checked against
/// the file's rules, written back where the game writes it, and nothing outside the data folder may change.
/// </summary>
public sealed class FileFuzzTests : IDisposable
{
    /// <summary>
    /// Handed to Put for the cases behind links. It lasts for a whole test, so Prepare has to empty
    /// it between cases.
    /// </summary>
    private readonly string _outside = TempFolder.Make("fuzz-outside");
    public void Dispose() => TempFolder.Remove(_outside);

    public sealed record FileCase(string? text, Placement how)
    {
        /// <summary>
        /// Long texts are cut to 200 characters and their length, since a case past the cap holds
        /// more than 65,536.
        /// </summary>
        public override string ToString() => $"{how}: {(text == null ? "(no file)" : text.Length > 200 ? text[..200] + $"... ({text.Length} chars)" : text)}";
    }

    /// <summary>
    /// Counted in UTF-8 bytes, not characters, and a text of exactly this size is still readable.
    /// Makers that go past the cap add this many filler characters to a text that is not empty, so
    /// they exceed it.
    /// </summary>
    private const int Cap = 64 * 1024;

    /// <summary>The text the game can read: none behind a dangling link, none past the cap.</summary>
    private static List<string>? ReadableLines(FileCase c) =>
        c.text == null || c.how == Placement.DanglingLink || Encoding.UTF8.GetByteCount(c.text) > Cap ? null : Lines(c.text);

    /// <summary>
    /// Call this before taking any snapshot, because it changes both folders. The log is cleared
    /// last, so that errors found later come from the load under test and not from the case before.
    /// </summary>
    private void Prepare(TestWorld w, string path, FileCase c)
    {
        Clear(w.dataDir);
        Clear(_outside);
        Put(path, c.text, c.how, _outside);
        lock (w.log) w.log.Clear();
    }

    /// <summary>
    /// An entry ending in .tmp that is itself a link is passed over; only a real file or folder
    /// counts as left behind.
    /// </summary>
    private static void NoTempLeft(TestWorld w, List<string> problems)
    {
        if (Directory.GetFileSystemEntries(w.dataDir).Any(e => e.EndsWith(".tmp") && new FileInfo(e).LinkTarget == null))
            problems.Add("a temporary file was left behind");
    }

    /// <summary>
    /// Sorted by key because a dictionary promises no order. Comparing whole pairs also finds files
    /// that were added or removed.
    /// </summary>
    private void OutsideUnchanged(Dictionary<string, string> before, List<string> problems)
    {
        var after = HostileFs.Snapshot(_outside);
        if (!before.OrderBy(p => p.Key).SequenceEqual(after.OrderBy(p => p.Key))) problems.Add("a file outside the data folder changed");
    }

    // ---- option file ----

    private static readonly string[] BadIntegers = { "3.0", "", "70000", "-32769", "3\0", "\u00003", "0x10", "1e2", "\u0663", "3 4", "+-3", "NaN", "٫", "three", "32768" };

    /// <summary>
    /// The range runs to 32999, a little past what a short can hold, so a well-formed number may
    /// still be a bad line: 32767 is fine, 32768 is not, and with a minus sign the limit is 32768.
    /// </summary>
    private static string ShortText(System.Random r) => Blank(r) + r.Pick("", "", "+", "-") + r.Next(0, 33000).ToString(CultureInfo.InvariantCulture) + Blank(r);

    /// <summary>
    /// The text past the cap would be eight good lines if its size were ignored, so only the cap
    /// can be the reason to refuse it.
    /// </summary>
    private static readonly (string, Func<System.Random, FileCase>)[] OptionMakers =
    {
        ("missing", r => new(null, Placement.File)),
        ("eight numbers", r => new(Join(r, Enumerable.Range(0, 8).Select(_ => ShortText(r))), Place(r))),
        ("wrong line count", r => new(Join(r, Enumerable.Range(0, r.Pick(0, 1, 7, 9, 12)).Select(_ => ShortText(r))), Place(r))),
        ("one bad line", r =>
        {
            var lines = Enumerable.Range(0, 8).Select(_ => ShortText(r)).ToArray();
            // The other seven lines may be out of range as well, so the check counts the bad lines
            // instead of expecting one.
            lines[r.Next(8)] = r.Pick(BadIntegers);
            return new(Join(r, lines), Place(r));
        }),
        ("random bytes", r => new(RandomText(r, 80), Place(r))),
        ("past the cap", r => new(string.Join("\n", Enumerable.Range(0, 8).Select(_ => "1")) + new string(' ', Cap) + "\n", Place(r))),
    };

    /// <summary>
    /// The options object as the garage builds it: the option load and the language switch, whose first frame
    /// writes the file back. One bad line costs its own setting only, in memory and on disk.
    /// </summary>
    [Fact]
    public void Option_file()
    {
        // Neither value is among the defaults, so a setting the load failed to touch stands out.
        const int Sentinel = -5, SentinelQuality = 9;
        // The order is that of the lines in the file and of Statics() below. The three must stay
        // in step, as they are compared index by index.
        int[] defaults = { 2, 2, 0, 1, 1, 0, 0, 1 };
        TestWorld World() => new TestWorld(scene: () =>
        {
            var go = new GameObject("Options");
            go.AddComponent<menuoptions>();
            go.AddComponent<languages>();
        });
        int[] Statics() => new[] { menuoptions.quallvl, menuoptions.reflect, languages.lang, menuoptions.bots, menuoptions.water, menuoptions.sfps, menuoptions.rulen, menuoptions.limitfps };
        string Text(IEnumerable<int> values) => string.Concat(values.Select(v => v.ToString(CultureInfo.InvariantCulture) + "\n"));

        Run("option file", OptionMakers, (FileCase c, List<string> problems) =>
        {
            // A world per case: each starts from the game's initial state.
            using var w = World();
            string path = Path.Combine(w.dataDir, "option.kpz");
            Prepare(w, path, c);
            var outside = HostileFs.Snapshot(_outside);
            // Statics outlive a world, so without this a value left by the case before could pass
            // for one that was loaded.
            menuoptions.quallvl = menuoptions.reflect = languages.lang = menuoptions.bots = Sentinel;
            menuoptions.water = menuoptions.sfps = menuoptions.rulen = menuoptions.limitfps = Sentinel;
            w.platform.QualityLevel = SentinelQuality;

            w.Load();
            w.Frame();

            var lines = ReadableLines(c);
            // An unreadable file or a wrong number of lines gives up the whole file for the
            // defaults, and then no error is expected because bad stays 0. With eight lines each
            // is judged alone: 0, 0, 1, three, 0, 0, 0, 0 gives 0, 0, 1, 1, 0, 0, 0, 0 and one
            // error.
            bool replaced = lines == null || lines.Count != 8;
            int[] expected = (int[])defaults.Clone();
            int bad = 0;
            if (!replaced)
                for (int i = 0; i < 8; i++)
                    if (IsShort(lines![i], out short v)) expected[i] = v;
                    else bad++;
            // A language such as 7 is a valid short, so it does not count as a bad line; it falls
            // back to 0 and must leave its own message in the log.
            bool unknownLanguage = expected[2] is not (0 or 1);
            if (unknownLanguage) expected[2] = 0;
            if (!expected.SequenceEqual(Statics())) problems.Add($"statics {string.Join(",", Statics())}, expected {string.Join(",", expected)}");
            if (w.platform.QualityLevel != expected[0]) problems.Add($"quality level {w.platform.QualityLevel}");
            if (w.Errors().Length != bad) problems.Add($"{bad} bad lines, errors: {string.Join(" | ", w.Errors())}");
            if (unknownLanguage != w.log.Any(l => l.text.Contains("English is used"))) problems.Add("an unknown language was not logged, or a known one was");
            if (!languages.textstr[0].Equals(expected[2] == 1 ? "Да" : "Yes")) problems.Add($"caption \"{languages.textstr[0]}\"");
            // The language switch's first frame writes the file back: the values read, defaults for bad lines alone.
            if (File.ReadAllText(path) != Text(expected)) problems.Add($"the file holds {File.ReadAllText(path).Replace('\n', ' ')}");

            // A changed value makes the next write visible in the file.
            menuoptions.bots = 3;
            menuoptions.OptionWrite(menuoptions.quallvl);
            // Where the path was a link, the write must replace the link with a plain file and not
            // write through it.
            if (File.ReadAllText(path) != Text(Statics()) || new FileInfo(path).LinkTarget != null) problems.Add("the write did not leave a plain file with the statics");
            NoTempLeft(w, problems);
            OutsideUnchanged(outside, problems);
        });
    }

    // ---- paint file ----

    private static readonly string[] BadFloats = { "NaN", "Infinity", "-Infinity", "1e39", "-1e39", "0,5", "0.5\0", "", "abc", "١", "0x1", "1.2.3", "--1", "∞", "1e", "." };

    /// <summary>
    /// The fixed spellings are odd but valid: signs, a missing digit on either side of the point,
    /// exponents, and the largest finite float.
    /// </summary>
    private static string FloatText(System.Random r) => Blank(r) + r.Pick(
        (r.NextSingle() * 1.2f).ToString("G7", CultureInfo.InvariantCulture),
        r.Pick("0", "1", "-0", "+0.5", ".25", "5.", "1e-3", "2.5E-01", "3.4028235e38", "0.7647059")) + Blank(r);

    private static readonly (string, Func<System.Random, FileCase>)[] PaintMakers =
    {
        ("missing", r => new(null, Placement.File)),
        ("36 numbers", r => new(Join(r, Enumerable.Range(0, 36).Select(_ => FloatText(r))), Place(r))),
        ("wrong line count", r => new(Join(r, Enumerable.Range(0, r.Pick(0, 6, 35, 37, 72)).Select(_ => FloatText(r))), Place(r))),
        ("one bad line", r =>
        {
            var lines = Enumerable.Range(0, 36).Select(_ => FloatText(r)).ToArray();
            lines[r.Next(36)] = r.Pick(BadFloats);
            return new(Join(r, lines), Place(r));
        }),
        ("random bytes", r => new(RandomText(r, 400), Place(r))),
        ("past the cap", r => new(string.Concat(Enumerable.Repeat("0.5\n", 35)) + "0.5" + new string(' ', Cap) + "\n", Place(r))),
    };

    [Fact]
    public void Paint_file()
    {
        // The alpha of 0.5 in both colours shows where alpha comes from: the file holds only red,
        // green and blue, so the scene's alpha must survive the load.
        var scene1 = new Color(0.11f, 0.22f, 0.33f, 0.5f);
        var scene2 = new Color(0.44f, 0.55f, 0.66f, 0.5f);
        CarColor? shop = null;
        // The scene function runs when the world loads and sets shop, so shop may be used only
        // after w.Load().
        TestWorld World() => new TestWorld(scene: () => shop = new GameObject("paint").AddComponent<CarColor>(p => { p.col1 = scene1; p.col2 = scene2; }));
        string defaultText = PaintShopTests.DefaultFile;

        Run("paint file", PaintMakers, (FileCase c, List<string> problems) =>
        {
            // A world per case: each starts from the game's initial state.
            using var w = World();
            string path = Path.Combine(w.dataDir, "save.kpz");
            Prepare(w, path, c);
            var outside = HostileFs.Snapshot(_outside);
            // Taken from the text's length so that the car varies between cases, yet the same case
            // picks the same car again.
            int car = (c.text?.Length ?? 0) % 6;
            spawn.numbcar = car;
            w.Load();
            w.Frame();

            var lines = ReadableLines(c);
            bool replaced = lines == null || lines.Count != 36;
            // The range drops what follows the last line break, so that 36 lines remain.
            if (replaced) lines = defaultText.Split('\n')[..36].ToList();
            var (c1, c2, bad) = (scene1, scene2, false);
            if (Triple(lines!, 6 * car, out var a))
            {
                c1 = new Color(a[0], a[1], a[2], scene1.a);
                if (Triple(lines!, 6 * car + 3, out var b)) c2 = new Color(b[0], b[1], b[2], scene2.a);
                else bad = true;
            }
            else bad = true;
            if (shop!.col1 != c1 || shop.col2 != c2) problems.Add($"colours {shop.col1} {shop.col2}, expected {c1} {c2}");
            // This reads as (Length > 0) != bad: whether there was an error is compared, not how
            // many.
            if (w.Errors().Length > 0 != bad) problems.Add($"errors: {string.Join(" | ", w.Errors())}");
            // Loading rewrites only a file it could not read or whose line count is wrong. One
            // with 36 lines stays as it was, bad lines included.
            string before = replaced ? defaultText : c.text!;
            if (File.ReadAllText(path) != before) problems.Add(replaced ? "the file was not replaced by the defaults" : "the file was changed by the load");

            shop.col1 = new Color(0.1f, 0.2f, 0.3f, 1f);
            shop.col2 = new Color(0.4f, 0.5f, 0.6f, 1f);
            shop.Write();
            var values = new float[36];
            // All stops at the first bad line and leaves later values at 0, so the array is used
            // only when the result is true.
            bool all = Enumerable.Range(0, 36).All(i => IsFiniteFloat(lines![i], out values[i]));
            if (all)
            {
                new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f }.CopyTo(values, 6 * car);
                // The other cars' numbers keep their value but not their spelling: "+0.5" comes
                // back as "0.5". A bad line of another car causes no error at load, yet it still
                // stops this write.
                if (File.ReadAllText(path) != string.Concat(values.Select(Format))) problems.Add("Accept did not store the car's colours and keep the rest");
            }
            else if (File.ReadAllText(path) != before) problems.Add("Accept changed a file with a bad line");
            NoTempLeft(w, problems);
            OutsideUnchanged(outside, problems);
        });
    }

    /// <summary>
    /// On false the array is only partly filled, so callers must not use it. The caller also makes
    /// sure that first + 2 is within the list.
    /// </summary>
    private static bool Triple(List<string> lines, int first, out float[] rgb)
    {
        rgb = new float[3];
        for (int k = 0; k < 3; k++) if (!IsFiniteFloat(lines[first + k], out rgb[k])) return false;
        return true;
    }

    /// <summary>Seven significant digits, trailing zeros dropped, invariant format.</summary>
    private static string Format(float v) => v.ToString("G7", CultureInfo.InvariantCulture) + "\n";

    // ---- controls file ----

    /// <summary>A key name as the file may spell it (JSON text, escapes kept), and the key it names (null: none).</summary>
    private static readonly (string json, KeyCode? key)[] KeyNames =
    {
        ("W", KeyCode.W), ("j", KeyCode.J), ("F12", KeyCode.F12), ("alpha3", KeyCode.Alpha3), ("LeftShift", KeyCode.LeftShift), ("\\u0051", KeyCode.Q),
        ("A, B", null), ("W,A", null), ("3", null), ("65", null), ("-1", null), ("0x41", null), ("None", null), ("", null), (" W", null),
        ("\\uDC00", null), ("\\uD800J", null), ("W\\uDFFF", null),
    };

    /// <summary>
    /// Lists and numbers are here because Enum.TryParse would accept "LeftX, LeftY" and "1", while
    /// the file's rules allow one name only. Case does not matter: "lefty" is LeftY.
    /// </summary>
    private static readonly (string json, GamepadAxis? axis)[] AxisNames =
    {
        ("RightX", GamepadAxis.RightX), ("lefty", GamepadAxis.LeftY), ("LeftX, LeftY", null), ("1", null), ("\\uDC00", null), ("Right X", null),
    };

    /// <summary>
    /// Carries the meaning beside the text, so the expected result is worked out without parsing
    /// JSON a second time.
    /// </summary>
    public sealed record ControlsCase(string text, (string action, (string json, KeyCode? key)[] names)[] actions, (string json, GamepadAxis? axis)? steer)
    {
        public override string ToString() => text;
    }

    private static ControlsCase MakeControls(System.Random r)
    {
        // One to four actions with up to three names each. The same action may be drawn again,
        // which puts a doubled key into the JSON.
        var actions = Enumerable.Range(0, r.Next(1, 5)).Select(_ =>
            (r.Pick(Controls.Actions).name, Enumerable.Range(0, r.Next(0, 4)).Select(_ => r.Pick(KeyNames)).ToArray())).ToArray();
        (string, GamepadAxis?)? steer = r.Next(2) == 0 ? r.Pick(AxisNames) : null;
        string keys = string.Join(", ", actions.Select(a => $"\"{a.Item1}\": [{string.Join(", ", a.Item2.Select(n => $"\"{n.json}\""))}]"));
        string axes = steer is { } s ? $", \"axes\": {{ \"steer\": {{ \"axis\": \"{s.Item1}\" }} }}" : "";
        return new($"{{ \"keys\": {{ {keys} }}{axes} }}", actions, steer);
    }

    /// <summary>Generated controls files with names that are lists, numbers, broken escapes or given twice: each costs its own entry, named with the file.</summary>
    [Fact]
    public void Controls_file()
    {
        // One world serves all the cases here: the file is overwritten and the log cleared each
        // time, and the result is read from what Load returns.
        using var w = new TestWorld();
        string path = Path.Combine(w.dataDir, Controls.FileName);
        var makers = new (string, Func<System.Random, ControlsCase>)[] { ("keys and an axis", MakeControls) };

        Run("controls file", makers, (ControlsCase c, List<string> problems) =>
        {
            File.WriteAllText(path, c.text);
            lock (w.log) w.log.Clear();
            var r = ControlsFile.Load(path);

            var expected = Controls.DefaultKeys();
            foreach (var (action, names) in c.actions)   // a later entry for the same action wins
            {
                var known = names.Where(n => n.key != null).Select(n => n.key!.Value).Distinct().ToArray();
                // An empty list unbinds the action, while a list without a single known name keeps
                // the default keys. So [] gives no key, ["3"] gives the defaults, and ["W", "3"]
                // gives W alone.
                expected[Controls.IndexOf(action)] = names.Length > 0 && known.Length == 0 ? Controls.Actions[Controls.IndexOf(action)].keys : known;
            }
            for (int i = 0; i < expected.Length; i++)
                if (!expected[i].SequenceEqual(r.keys[i])) problems.Add($"{Controls.Actions[i].name}: {string.Join(",", r.keys[i])}, expected {string.Join(",", expected[i])}");
            // An unknown axis name and a missing axis entry end the same way, with the default
            // axis.
            var axis = c.steer is { axis: { } a } ? a : Controls.DefaultAxes()[Controls.SteerAxis].axis;
            if (r.axes[Controls.SteerAxis].axis != axis) problems.Add($"steer axis {r.axes[Controls.SteerAxis].axis}, expected {axis}");

            string[] logged;
            lock (w.log) logged = w.log.Where(l => l.level != LogLevel.Info).Select(l => l.text).ToArray();
            // Only the entry that counts is read: the names of an earlier one for the same action are not looked at.
            var bad = c.actions.GroupBy(a => a.action).SelectMany(g => g.Last().names).Where(n => n.key == null).Select(n => n.json).ToList();
            if (c.steer is { axis: null } s) bad.Add(s.json);
            // The name is looked for as the file spells it, with its escape, so that a user can
            // find it there.
            foreach (var name in bad.Distinct())
                if (!logged.Any(l => l.StartsWith(path) && l.Contains($"\"{name}\""))) problems.Add($"\"{name}\" is not in the log with the file's name");
            if (c.actions.GroupBy(a => a.action).Any(g => g.Count() > 1) && !logged.Any(l => l.Contains("twice"))) problems.Add("a doubled action was not logged");
            // Lines of a .NET stack trace start with three spaces and "at".
            if (logged.Any(l => l.Contains("   at "))) problems.Add("a stack trace in the log");
        });
    }

    // ---- consent file ----

    private static readonly string[] ConsentLines =
    {
        "Ads=Yes", "Ads=No", " Ads = Yes ", "\tAds=No\t", "ads=Yes", "Ads=yes", "Ads=Yes\0", "Ads=", "=Yes", "Ads=Maybe",
        "Other=Yes", "Ads=Yes=No", "Ads", "", "# Ads=No", "Ads==Yes", "\u00A0Ads=No",
    };

    /// <summary>
    /// The text past the cap starts with a good answer. A loader that read only the beginning would
    /// report Yes, where Unknown is expected.
    /// </summary>
    private static readonly (string, Func<System.Random, FileCase>)[] ConsentMakers =
    {
        ("missing", r => new(null, Placement.File)),
        ("answer lines", r => new(Join(r, Enumerable.Range(0, r.Next(1, 5)).Select(_ => r.Pick(ConsentLines))), Place(r))),
        ("random bytes", r => new(RandomText(r, 60) + r.Pick("", "\nAds=Yes", "Ads=No\n"), Place(r))),
        ("past the cap", r => new("Ads=Yes\n" + new string('#', Cap) + "\n", Place(r))),
    };

    [Fact]
    public void Consent_file()
    {
        TestWorld World() => new TestWorld();

        Run("consent file", ConsentMakers, (FileCase c, List<string> problems) =>
        {
            // A world per case: each starts from the game's initial state.
            using var w = World();
            string path = Path.Combine(w.dataDir, ConsentSettings.FileName);
            Prepare(w, path, c);
            var outside = HostileFs.Snapshot(_outside);
            // Unlike the option and paint files, this one must not be created or repaired by
            // reading it, so the data folder is compared too.
            var data = HostileFs.Snapshot(w.dataDir);

            var state = ConsentPackage.GetConsentState("Ads");

            var expected = ConsentState.Unknown;
            foreach (var line in ReadableLines(c) ?? new List<string>())
            {
                int eq = line.IndexOf('=');
                // This skips lines without "=" and lines with nothing before it. The name must
                // match in case, but blanks around it do not matter, and Trim counts the no-break
                // space as one.
                if (eq <= 0 || line[..eq].Trim() != "Ads") continue;
                string value = line[(eq + 1)..].Trim();
                // The last clear answer wins, and a value that is neither word changes nothing:
                // Ads=Yes followed by Ads=Maybe stays Yes. In Ads=Yes=No the value is "Yes=No",
                // which is no answer.
                if (value == "Yes") expected = ConsentState.Yes;
                else if (value == "No") expected = ConsentState.No;
            }
            if (state != expected) problems.Add($"state {state}, expected {expected}");
            // A malformed consent line is ignored without an error, unlike a bad option line.
            if (w.Errors().Length > 0) problems.Add($"errors: {string.Join(" | ", w.Errors())}");
            if (!data.OrderBy(p => p.Key).SequenceEqual(HostileFs.Snapshot(w.dataDir).OrderBy(p => p.Key))) problems.Add("reading changed the data folder");
            OutsideUnchanged(outside, problems);
        });
    }
}
