/*
 * Checks the two texts a user hands the program: the input script, through ScriptParser, and the
 * command line, through GameOptions. Good input is compared with the values it should give. Bad
 * input must give a short message that points at the mistake, and exit code 2. The parser reports
 * a mistake by throwing ScriptException, while the options return an error and a code beside a
 * null result. One test goes through Main itself, and swaps an environment variable and the
 * console output while it runs.
 */
using Xunit;

namespace CityDrive.Tests.Program;

public class ScriptTests
{
    [Fact]
    public void Every_command_of_the_language_parses()
    {
        var cmds = ScriptParser.Parse("""
            # a comment
            wait 2.5
            wait 30f
            key W down
            key esc press
            tap "Day"   # trailing comment
            tap 10 20
            touch 1 begin 5 6
            touch 1 move 7 8
            touch 1 end
            screenshot /tmp/a.png
            dump /tmp/a.json
            expect scene 1
            expect text "Гараж"
            expect no-text "WAIT..."
            quit
            """);
        // Sixteen lines are parsed, but the comment line makes no command.
        Assert.Equal(15, cmds.Count);
        // Index 4 is the first tap: its quotes are gone and the trailing comment is not taken as
        // an argument.
        Assert.Equal("Day", cmds[4].args[0]);
        // For expect, args[0] holds the kind, here "text", so the caption comes second.
        Assert.Equal("Гараж", cmds[12].args[1]);
    }

    [Theory]
    [InlineData("wait\n", 1)]
    [InlineData("\n\nwait soon", 3)]
    [InlineData("key W sideways", 1)]
    [InlineData("key NOPE down", 1)]
    [InlineData("tap \"Day", 1)]
    [InlineData("touch 1 begin 5", 1)]
    [InlineData("expect colour red", 1)]
    [InlineData("fly 3", 1)]
    [InlineData("pad South sideways", 1)]
    [InlineData("pad 3 down", 1)]
    [InlineData("pad RightTrigger 1.5", 1)]
    [InlineData("pad plug", 1)]
    [InlineData("key 12345 down", 1)]      // a number is no key name
    [InlineData("key W,A down", 1)]        // nor is a list
    [InlineData("wait 2147483647f", 1)]    // past the longest wait
    [InlineData("wait 1e30", 1)]
    [InlineData("wait 1\ndump /nonexistent/d.json", 2)]
    [InlineData("screenshot /tmp", 1)]     // a folder
    [InlineData("dump \"\"", 1)]
    public void Mistakes_name_their_line(string text, int line)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(text, "s.txt"));
        Assert.StartsWith($"s.txt:{line}:", e.Message);
        Assert.Equal(2, e.ExitCode);
    }
}

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. This class needs that
/// because it changes XDG_DATA_HOME and Console.Out, which belong to the whole process.
/// </summary>
[Collection(CityDrive.Tests.Support.ProcessWideGroup.Name)]
public class CommandLineTests
{
    [Fact]
    public void A_huge_bad_line_is_echoed_cut_short()
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(new string('x', 10_000_000), "s.txt"));
        // The lower bound matters too: part of the bad line must still be echoed for the user to
        // recognise it.
        Assert.InRange(e.Message.Length, 200, 300);
        var (_, error, _) = GameOptions.Parse(new[] { "--window", new string('9', 1_000_000) });
        Assert.InRange(error!.Length, 200, 300);
    }

    public static TheoryData<string[], string> BadPaths()
    {
        // GetTempFileName creates the file, so the row that uses it meets a real file where a
        // folder is wanted.
        var file = Path.GetTempFileName();
        return new()
        {
            { new[] { "--data-dir", "" }, "--data-dir: the folder name is empty" },
            { new[] { "--data-dir", file }, "is a file, not a folder" },
            { new[] { "--script", "" }, "--script: the file name is empty" },
            { new[] { "--script", "/tmp" }, "is a folder, not a file" },
            { new[] { "--telemetry", "" }, "--telemetry: the file name is empty" },
            { new[] { "--telemetry", "/tmp" }, "is a folder, not a file" },
            { new[] { "--telemetry", "/nonexistent/t.csv" }, "the folder /nonexistent does not exist" },
            { new[] { "--log", "/nonexistent/l.log" }, "--log: the folder /nonexistent does not exist" },
            { new[] { "--screenshot", "5:/nonexistent/s.png" }, "--screenshot: the folder /nonexistent does not exist" },
            { new[] { "--data-dir", "/tmp/a", "--data-dir" }, "--data-dir: a value is expected after it" },
            { new[] { "--telemetry", "--headless" }, "--telemetry: a value is expected after it" },
            { new[] { "--version", "--headless" }, "--version" },
        };
    }

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void Bad_values_and_paths_give_one_clear_line_and_exit_code_2(string[] args, string message)
    {
        var (o, error, code) = GameOptions.Parse(args);
        Assert.Null(o);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void Version_prints_the_version_and_touches_nothing()
    {
        string home = Path.Combine(Path.GetTempPath(), "citydrive-home-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        var saved = (Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Console.Out);
        try
        {
            // With the data home pointed at a new empty folder, anything the program creates there
            // shows up in the check below.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
            var output = new StringWriter();
            Console.SetOut(output);
            Assert.Equal(0, global::CityDrive.Program.Main(new[] { "--version" }));
            Assert.Matches(@"^\d+\.\d+\.\d+", output.ToString());
            Assert.Empty(Directory.GetFileSystemEntries(home));
        }
        finally
        {
            // The saved value may be null, and setting null removes the variable again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Item1);
            Console.SetOut(saved.Out);
            Directory.Delete(home, true);
        }
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window 12x")]
    [InlineData("--window 800")]
    [InlineData("--fixed-dt -1")]
    [InlineData("--fixed-dt abc")]
    [InlineData("--screenshot 90")]
    [InlineData("--screenshot x:/tmp/a.png")]
    [InlineData("--ads maybe")]
    [InlineData("--scene 7")]
    [InlineData("--frames many")]
    [InlineData("--frames 0")]
    [InlineData("--seed 99999999999999999999")]
    [InlineData("--car x")]
    public void Bad_options_exit_with_code_2(string args)
    {
        var (o, error, code) = GameOptions.Parse(args.Split(' '));
        Assert.Null(o);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.DoesNotContain("System.", error);   // a player's message, not a .NET type name
        Assert.Equal(2, code);
    }

    [Fact]
    public void Good_options_are_read()
    {
        var (o, _, _) = GameOptions.Parse("--headless --window 800x600 --fixed-dt 0.02 --screenshot 90:/tmp/a.png --screenshot 5:/tmp/b.png --scene 2 --car 3 --ads fail --consent applies".Split(' '));
        Assert.NotNull(o);
        Assert.True(o!.Headless);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(0.02f, o.FixedDt);
        // Screenshots keep the order of the command line and are not sorted by frame: 90 comes
        // before 5.
        Assert.Equal(new[] { (90, "/tmp/a.png"), (5, "/tmp/b.png") }, o.Screenshots);
        Assert.Equal((2, 3, "fail", "applies"), (o.Scene!.Value, o.Car!.Value, o.Ads, o.Consent));
    }
}
