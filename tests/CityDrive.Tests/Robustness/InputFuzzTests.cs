/*
 * Feeds randomly built scripts to ScriptParser.Parse and option lists to GameOptions.Parse, and
 * checks the verdict of each. A maker builds an InputCase whose badAt carries the expected outcome
 * (0 for a good input), and the checker passed to Run adds a line to problems for each departure
 * from it. Accepted scripts go on to RunScript, in one TestWorld shared by the cases, while
 * command lines are only parsed. Both tests take a snapshot of the temporary folder before the
 * cases and compare it afterwards, so whatever a test needs on disk has to exist before its first
 * snapshot.
 */
using System.Globalization;
using System.Text.Json;
using CityDrive.Game;
using CityDrive.Tests.Support;
using Xunit;
using static CityDrive.Tests.Robustness.Fuzz;

namespace CityDrive.Tests.Robustness;

/// <summary>
/// Generated scripts and command lines, each with at most one known mistake: a good one is accepted, a bad
/// one gives one short message with exit code 2 naming the mistake, and nothing outside the data folder changes.
/// </summary>
public sealed class InputFuzzTests : IDisposable
{
    private readonly string _dir = TempFolder.Make("fuzz-input");
    private string Data => Path.Combine(_dir, "data");
    private string Fifo => Path.Combine(_dir, "pipe");

    /// <summary>
    /// xUnit makes a new instance for each test, so the two tests get separate folders. The field
    /// initializer has already made _dir when this body runs, and both paths below lie inside it.
    /// </summary>
    public InputFuzzTests()
    {
        Directory.CreateDirectory(Data);
        // Opening a named pipe for writing normally blocks until something reads it, so the bad
        // inputs that name this one also show whether a parser hangs on its output path.
        HostileFs.Fifo(Fifo);
    }
    public void Dispose() => TempFolder.Remove(_dir);

    /// <summary>A generated input: its lines or words, and the mistake in it (line number or option), if any.</summary>
    public sealed record InputCase(string[] parts, int badAt)
    {
        /// <summary>
        /// Each part is cut to 80 characters because a generated line can be almost 20,000 long and
        /// would swamp a failure report.
        /// </summary>
        public override string ToString() => $"bad at {badAt}: " + string.Join(" | ", parts.Select(p => p.Length > 80 ? p[..80] + "..." : p));
    }

    /// <summary>
    /// Gives -500 up to 1500 with at most two decimals, so coordinates can be negative: a draw of
    /// 0.3 becomes "100". The invariant culture keeps the decimal sign a point whatever the
    /// machine's locale.
    /// </summary>
    private static string N(System.Random r) => (r.NextDouble() * 2000 - 500).ToString("0.##", CultureInfo.InvariantCulture);

    // ---- scripts ----

    private string GoodLine(System.Random r) => r.Next(15) switch
    {
        0 => $"wait {r.Next(0, 5)}f",
        1 => $"wait {(r.NextDouble() * 0.1).ToString("0.###", CultureInfo.InvariantCulture)}",
        2 => $"key {r.Pick("W", "a", "Space", "esc", "Up", "left", "1", "Return", "LeftShift")} {r.Pick("down", "up", "press")}",
        3 => $"tap {N(r)} {N(r)}",
        4 => $"touch {r.Next(0, 10)} {r.Pick("begin", "move")} {N(r)} {N(r)}",
        5 => $"touch {r.Next(0, 10)} end",
        6 => $"dump {Path.Combine(Data, "d" + r.Next(3) + ".json")}",
        7 => $"screenshot {Path.Combine(Data, "s.png")}",
        8 => $"expect no-text \"{r.Pick("Day", "Ночь", "nothing here")}\"",
        9 => "# " + RandomText(r, 30).Replace('\n', ' ').Replace('\r', ' '),
        10 => "",
        11 => $"pad {r.Pick("connect", "disconnect")}",
        12 => $"  wait   {r.Next(0, 3)}f   # pause",
        13 => $"key {r.Pick("W", "S")} press",
        _ => $"expect scene {r.Next(0, 4)}",
    };

    /// <summary>
    /// Each arm has to be refused by the parser itself, before anything runs. That covers output
    /// paths that can't be used (a missing folder, a directory, a device, the pipe) as well as bad
    /// syntax. Next(19) draws 0 to 18 and the last arm takes 18, so a new arm needs a higher bound
    /// too.
    /// </summary>
    private string BadLine(System.Random r) => r.Next(19) switch
    {
        0 => $"{r.Pick("fly", "WAITS 3", "kee W down", "tapp 1 2")}",
        1 => $"wait {r.Pick("-1", "NaN", "Infinity", "1e30", "2147483647f", "100000001f", "-3f", "3ff", "", "1,5", "0x10")}",
        2 => $"key {r.Pick("12345", "W,A", "\"W, A\"", "0x41", "None", "Nope", "W+A", "-1", "1.5", "65")} down",
        3 => $"key W {r.Pick("sideways", "", "DOWN!", "down down")}",
        4 => "tap \"Day",
        5 => $"tap {N(r)} {N(r)} {N(r)}",
        6 => $"tap {r.Pick("NaN", "1e400")} 5",
        7 => $"touch {r.Pick("-1", "x", "99999999999")} begin 1 2",
        8 => "touch 1 begin 5",
        9 => $"dump {Path.Combine(_dir, "missing", "d.json")}",
        10 => $"screenshot {_dir}",
        11 => "dump \"\"",
        12 => $"expect {r.Pick("colour red", "scene x", "scene", "text")}",
        13 => "quit now",
        14 => new string((char)r.Next('a', 'z'), r.Next(300, 20_000)),
        15 => "wait 1 \0",
        16 => $"pad {r.Pick("South sideways", "3 down", "RightTrigger 1.5", "plug", "LeftX NaN", "\"South, East\" down", "\"LeftX, LeftY\" 0.5", "-1 0.5", "1 down")}",
        17 => $"{r.Pick("dump", "screenshot")} {r.Pick("/dev/full", "/dev/null", Fifo)}",
        _ => "screenshot",
    };

    [Fact]
    public void Script()
    {
        var makers = new (string, Func<System.Random, InputCase>)[]
        {
            ("good lines", r => new(Enumerable.Range(0, r.Next(1, 9)).Select(_ => GoodLine(r)).ToArray(), 0)),
            ("one bad line", r =>
            {
                var lines = Enumerable.Range(0, r.Next(1, 9)).Select(_ => GoodLine(r)).ToArray();
                int bad = r.Next(lines.Length);
                lines[bad] = BadLine(r);
                // Messages count lines from 1, and 0 is kept for "no mistake": a bad line at index
                // 2 gives badAt 3, and the message must then start with "s.txt:3:".
                return new(lines, bad + 1);
            }),
        };
        using var w = new TestWorld(CityDriveGame.Scenes());
        w.Load();
        // Taken after the world has loaded, so files made by loading don't count as a change.
        var outside = HostileFs.Snapshot(_dir);

        Run("script", makers, (InputCase c, List<string> problems) =>
        {
            // The seed is the number of lines, so the same case hands Join the same random
            // sequence whenever it is checked.
            string text = Join(new System.Random(c.parts.Length), c.parts);
            List<ScriptCommand>? commands = null;
            // Only ScriptException counts as a refusal; any other exception leaves the checker
            // instead of being judged here.
            try { commands = ScriptParser.Parse(text, "s.txt"); }
            catch (ScriptException e)
            {
                if (c.badAt == 0) problems.Add($"a good script was refused: {e.Message}");
                else if (!e.Message.StartsWith($"s.txt:{c.badAt}:")) problems.Add($"the message names another line: {e.Message[..Math.Min(120, e.Message.Length)]}");
                if (e.ExitCode != 2) problems.Add($"exit code {e.ExitCode}");
                // The limit matters most for the very long generated words: a message that echoed
                // the whole line would break it.
                if (e.Message.Length > 300 || e.Message.Contains('\n')) problems.Add($"a message of {e.Message.Length} characters");
                return;
            }
            if (c.badAt != 0) { problems.Add($"line {c.badAt} was accepted"); return; }
            RunScript(w, commands);
        });
        // Dumps and screenshots go where the script names them, in the data folder here.
        var after = HostileFs.Snapshot(_dir).Where(p => !p.Key.StartsWith("data")).ToDictionary();
        // Both sides leave out the keys starting with "data", where good scripts may write, and
        // are sorted because the comparison goes item by item.
        Assert.Equal(outside.Where(p => !p.Key.StartsWith("data")).OrderBy(p => p.Key), after.OrderBy(p => p.Key));
    }

    /// <summary>Runs a parsed script for at most 30 frames, as --frames would stop it; an expectation that fails is fine.</summary>
    private static readonly JsonSerializerOptions DumpJson = new() { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };

    private static void RunScript(TestWorld w, List<ScriptCommand> commands)
    {
        // The callback does the writing for dump commands. DumpJson lets NaN and infinities
        // through as named values, which the serializer would otherwise throw on.
        var runner = new ScriptRunner(commands, "s.txt", w.input, w.runtime,
            path => File.WriteAllText(path, JsonSerializer.Serialize(CityDriveGame.Dump(), DumpJson)));
        HostileFs.Within(20, "the script", () =>
        {
            // The cap ends scripts whose waits would outlast it; a script cut off this way is not
            // a problem.
            for (int frame = 0; frame < 30 && !runner.finished && !runner.quit; frame++)
            {
                w.Frame();
                // Exit code 3 marks an expectation that didn't hold, which a random "expect scene
                // 3" can easily cause. Other codes pass the filter and surface as errors.
                try { runner.Step(); }
                catch (ScriptException e) when (e.ExitCode == 3) { break; }
            }
            return 0;
        });
        // The world serves the next case too, and a script may stop after "key W down" or a touch
        // that never ends, so held input is dropped here.
        w.input.keys.Clear();
        w.input.fingers.Clear();
        w.input.Release();
    }

    // ---- command line ----

    private (string[] good, Func<System.Random, string>[] bad)[] CommandOptions() => new (string[] good, Func<System.Random, string>[] bad)[]
    {
        (new[] { "--data-dir", Data }, new Func<System.Random, string>[] { _ => "", _ => Path.Combine(_dir, "a-file"), _ => "a\0b" }),
        (new[] { "--window", "800x600" }, new Func<System.Random, string>[] { r => r.Pick("12x", "800", "0x0", "99999x2", "axb", "800x600x1", ""), r => new string('9', r.Next(300, 5000)) }),
        (new[] { "--headless" }, Array.Empty<Func<System.Random, string>>()),
        (new[] { "--scene", "2" }, new Func<System.Random, string>[] { r => r.Pick("7", "-1", "x", "", "2.5") }),
        (new[] { "--car", "3" }, new Func<System.Random, string>[] { r => r.Pick("6", "-1", "car") }),
        (new[] { "--fixed-dt", "0.02" }, new Func<System.Random, string>[] { r => r.Pick("-1", "0", "abc", "NaN", "2", "Infinity") }),
        (new[] { "--frames", "30" }, new Func<System.Random, string>[] { r => r.Pick("-1", "many", "1e3", "99999999999") }),
        (new[] { "--seed", "7" }, new Func<System.Random, string>[] { r => r.Pick("seven", "1.5", "99999999999") }),
        (new[] { "--telemetry", Path.Combine(_dir, "t.csv") }, new Func<System.Random, string>[] { _ => "", _ => _dir, _ => Path.Combine(_dir, "missing", "t.csv"), r => r.Pick("/dev/full", Fifo) }),
        (new[] { "--log", Path.Combine(_dir, "l.log") }, new Func<System.Random, string>[] { _ => "", _ => _dir, _ => Path.Combine(_dir, "missing", "l.log"), r => r.Pick("/dev/null", Fifo) }),
        (new[] { "--sound-out", Path.Combine(_dir, "s.wav") }, new Func<System.Random, string>[] { _ => "", _ => _dir, r => r.Pick("/dev/full", Fifo) }),
        (new[] { "--script", Path.Combine(_dir, "s.txt") }, new Func<System.Random, string>[] { _ => "", _ => _dir }),
        (new[] { "--screenshot", "5:" + Path.Combine(_dir, "s.png") }, new Func<System.Random, string>[] { r => r.Pick("90", "x:/tmp/a.png", "0:/tmp/a.png", "5:", "5:" + Fifo), _ => "5:" + Path.Combine(_dir, "missing", "s.png") }),
        (new[] { "--ads", "off" }, new Func<System.Random, string>[] { r => r.Pick("maybe", "ON", "") }),
        (new[] { "--consent", "applies" }, new Func<System.Random, string>[] { r => r.Pick("yes", "") }),
    };

    [Fact]
    public void Command_line()
    {
        // This plain file stands where a bad --data-dir value expects a folder, and s.txt below
        // gives the good --script value something to name.
        File.WriteAllText(Path.Combine(_dir, "a-file"), "x");
        File.WriteAllText(Path.Combine(_dir, "s.txt"), "wait 1f\n");
        var options = CommandOptions();
        InputCase Make(System.Random r, bool withMistake)
        {
            // Shuffling and taking one to five entries means no option is drawn twice, so a good
            // command line has no repeats.
            var chosen = options.OrderBy(_ => r.Next()).Take(r.Next(1, 6)).ToList();
            var args = chosen.SelectMany(o => o.good).ToList();
            if (!withMistake) return new(args.ToArray(), 0);
            // Draws 3 and 4 both reach the default arm, so a bad value comes up twice as often as
            // each other kind of mistake.
            switch (r.Next(5))
            {
                // "--data" is the start of a real option and "--HEADLESS" a real one in other
                // case, so names must match in full and in case.
                case 0: args.Add(r.Pick("--bogus", "-x", "--data", "--HEADLESS", "stray")); break;
                case 1: args.Add(r.Pick(options.Where(o => o.good.Length == 2).ToArray()).good[0]); break;   // a value option last, with no value
                case 2:
                    // If --headless was the only option chosen, none here takes a value, and
                    // --data-dir is used so that Pick has something to pick from.
                    var repeat = r.Pick(chosen.Where(o => o.good.Length == 2).DefaultIfEmpty(options[0]).ToArray()).good[0];
                    args.Insert(0, repeat);   // given once more, with the next option where its value should be
                    // With --seed 7 chosen, the list goes from "--seed --seed 7" to "--headless
                    // --seed --seed 7", and the swap makes it "--seed --headless --seed 7".
                    args.Insert(0, "--headless");
                    (args[0], args[1]) = (args[1], args[0]);
                    break;
                default:
                    var bad = r.Pick(options.Where(o => o.bad.Length > 0).ToArray());
                    args.Add(bad.good[0]);
                    args.Add(r.Pick(bad.bad)(r));
                    break;
            }
            // Here 1 only says that there is a mistake; it is not a position.
            return new(args.ToArray(), 1);
        }
        var makers = new (string, Func<System.Random, InputCase>)[] { ("good options", r => Make(r, false)), ("one mistake", r => Make(r, true)) };
        // Covers the whole folder, data included: the options name output files in it, and parsing
        // must leave none behind.
        var before = HostileFs.Snapshot(_dir);

        Run("command line", makers, (InputCase c, List<string> problems) =>
        {
            var (o, error, code) = GameOptions.Parse(c.parts);
            // --screenshot may be given several times. A repeat of another option is judged as a
            // mistake even when the case is marked good.
            bool repeatedGood = c.parts.GroupBy(a => a).Any(g => g.Key.StartsWith("--") && g.Key != "--screenshot" && g.Count() > 1);
            if (c.badAt == 0 && !repeatedGood)
            {
                if (o == null) problems.Add($"good options refused: {error}");
                return;
            }
            if (o != null) { problems.Add("the mistake was accepted"); return; }
            if (code != 2) problems.Add($"exit code {code}");
            if (string.IsNullOrEmpty(error) || error.Contains('\n') || error.Length > 300) problems.Add($"message: {error?.Length} characters: {error?[..Math.Min(100, error.Length)]}");
        });
        Assert.Equal(before.OrderBy(p => p.Key), HostileFs.Snapshot(_dir).OrderBy(p => p.Key));
    }
}
