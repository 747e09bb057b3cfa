using CityDrive.Tests.Support;
using CityDrive.Engine;
using Xunit;

namespace CityDrive.Tests.Robustness;

/// <summary>The whole program, headless, run on a data folder that someone has tampered with.</summary>
public sealed class HostileDataFolderTests : IDisposable
{
    private readonly string _root = TempFolder.Make("hostile");
    private string Data => Path.Combine(_root, "data");
    private string Outside => Path.Combine(_root, "outside");
    private string D(string name) => Path.Combine(Data, name);
    private string O(string name) => Path.Combine(Outside, name);

    public HostileDataFolderTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
    }

    public void Dispose() => TempFolder.Remove(_root);

    /// <summary>Closes the consent dialog (saving the answer), then accepts a paint colour (saving the paint file).</summary>
    private const string SaveEverything = "wait 5f\ntap \"Close\"\nwait 3f\ntap \"Color 1\"\ntap \"Accept\"\nwait 3f\nquit\n";

    /// <summary>
    /// The script file sits in the root, beside the data folder, so it does not show up in
    /// snapshots of Data or Outside. Parsing must succeed here; the exit code the caller checks
    /// comes from the run itself.
    /// </summary>
    private int Run(string script, int frames = 120)
    {
        string scriptPath = Path.Combine(_root, "script.txt");
        File.WriteAllText(scriptPath, script);
        var (o, error, _) = GameOptions.Parse(new[]
        {
            "--headless", "--data-dir", Data, "--frames", frames.ToString(), "--fixed-dt", "0.02",
            "--script", scriptPath, "--ads", "off", "--consent", "applies",
        });
        Assert.Null(error);
        return HostileFs.Within(60, "the game", () => global::CityDrive.Program.Run(o!));
    }

    [Fact]
    public void Links_planted_at_every_name_the_game_writes_are_replaced_and_their_targets_never_change()
    {
        var paint = PaintFile36(0.25f);
        File.WriteAllText(O("paint"), paint);
        foreach (var name in new[] { "keep-option", "keep-paint", "keep-consent", "keep-log" }) File.WriteAllText(O(name), "keep\n");
        HostileFs.Link(D("option.kpz"), O("option"));          // dangling: counts as no file
        HostileFs.Link(D("option.kpz.tmp"), O("keep-option"));
        HostileFs.Link(D("save.kpz"), O("paint"));             // read through, replaced when written
        HostileFs.Link(D("save.kpz.tmp"), O("keep-paint"));
        HostileFs.Link(D("consent.txt"), O("consent"));         // dangling
        HostileFs.Link(D("consent.txt.tmp"), O("keep-consent"));
        HostileFs.Link(D("citydrive.log"), O("keep-log"));
        var before = HostileFs.Snapshot(Outside);

        Assert.Equal(0, Run(SaveEverything));

        Assert.Equal(before, HostileFs.Snapshot(Outside));
        foreach (var name in new[] { "option.kpz", "save.kpz", "consent.txt", "citydrive.log" })
            Assert.StartsWith("file ", HostileFs.Snapshot(Data)[name]);
        Assert.Equal("2\n2\n0\n1\n1\n0\n0\n1\n", File.ReadAllText(D("option.kpz")));
        Assert.Equal("Ads=Yes\n", File.ReadAllText(D("consent.txt")));
        Assert.Equal(paint, File.ReadAllText(D("save.kpz")));   // car 5 accepted the colours it had read
        Assert.Contains("Stopped after", File.ReadAllText(D("citydrive.log")));
        // Each write has a temporary name of its own: the planted ones are left as they are, and none of the game's stays.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(Data), e => e.EndsWith(".tmp") && new FileInfo(e).LinkTarget == null);
    }

    [Theory]
    [InlineData(HostileFs.Kind.Folder)]
    [InlineData(HostileFs.Kind.Fifo)]
    [InlineData(HostileFs.Kind.LoopingLink)]
    [InlineData(HostileFs.Kind.LinkToDevice)]
    public void Files_that_cannot_be_read_are_logged_left_alone_and_the_game_runs_on_defaults(HostileFs.Kind kind)
    {
        var names = new[] { "option.kpz", "save.kpz", "consent.txt", "controls.json", "citydrive.log" };
        foreach (var name in names) HostileFs.Plant(D(name), kind);
        var before = HostileFs.Snapshot(Data);
        var log = new List<string>();
        Action<CityDrive.Engine.LogLevel, string> sink = (_, text) => { lock (log) log.Add(text); };
        CityDrive.Engine.Log.AddSink(sink);
        // The run's state ends with it: its dump, taken before it quits, tells the settings it ran on.
        string dump = Path.Combine(_root, "dump.json");
        try { Assert.Equal(0, Run(SaveEverything.Replace("quit\n", $"dump {dump}\nquit\n", StringComparison.Ordinal))); }
        finally { CityDrive.Engine.Log.RemoveSink(sink); }

        var after = HostileFs.Snapshot(Data);
        bool aLink = kind is HostileFs.Kind.LoopingLink or HostileFs.Kind.LinkToDevice;
        foreach (var name in names)
        {
            // The log is the one file written whatever was there: a link in its place gives way to a new file.
            if (name == "citydrive.log" && aLink) Assert.StartsWith("file ", after[name]);
            else
            {
                Assert.Equal(before[name], after[name]);
                Assert.Contains(log, line => line.Contains(D(name)));
            }
        }
        var ran = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        int Value(string key) => ran.GetProperty(key).GetInt32();
        Assert.Equal((2, 1, 0), (Value("menuoptions.quallvl"), Value("menuoptions.bots"), Value("languages.lang")));
        Assert.Contains(log, line => line.StartsWith("Stopped after"));
    }

    [Fact]
    public void Every_file_past_its_size_limit_is_named_in_the_log_in_the_same_words()
    {
        var files = new (string name, string what, int cap)[]
        {
            ("option.kpz", "option file", 64 * 1024), ("save.kpz", "paint file", 64 * 1024),
            ("consent.txt", "consent file", 64 * 1024), ("controls.json", "controls file", 256 * 1024),
        };
        foreach (var (name, _, cap) in files) File.WriteAllText(D(name), new string(' ', cap + 1));
        var log = new List<string>();
        Action<CityDrive.Engine.LogLevel, string> sink = (_, text) => { lock (log) log.Add(text); };
        CityDrive.Engine.Log.AddSink(sink);
        try { Assert.Equal(0, Run(SaveEverything)); }
        finally { CityDrive.Engine.Log.RemoveSink(sink); }
        foreach (var (name, what, cap) in files)
            Assert.Contains(log, line => line.StartsWith($"The {what} {D(name)} is longer than {cap} bytes: it is not read."));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("/dev/urandom")]
    [InlineData("past 16 MiB")]
    [InlineData("missing")]
    public void A_script_that_cannot_be_read_is_refused_with_code_2_before_anything_is_touched(string kind)
    {
        string script = kind == "/dev/urandom" ? kind : Path.Combine(_root, "script.txt");
        if (kind == "pipe") HostileFs.Fifo(script);
        // The first line is 8 bytes long, so the file ends up 8 bytes over 16 MiB.
        if (kind == "past 16 MiB") File.WriteAllText(script, "wait 1f\n" + new string('#', 16 * 1024 * 1024));
        string data = Path.Combine(_root, "new-data");
        var (o, error, _) = GameOptions.Parse(new[] { "--headless", "--data-dir", data, "--frames", "5", "--script", script });
        Assert.Null(error);
        // Parse accepts the path and the refusal comes from Run; that the data folder is still
        // absent shows it came before the folder was made.
        Assert.Equal(2, HostileFs.Within(30, "the game", () => global::CityDrive.Program.Run(o!)));
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_refused_with_code_2()
    {
        // A folder cannot be made below a plain file, which makes the failure independent of the
        // user's rights.
        string blocker = Path.Combine(_root, "a-file");
        File.WriteAllText(blocker, "x");
        var (o, error, _) = GameOptions.Parse(new[] { "--headless", "--frames", "5", "--data-dir", Path.Combine(blocker, "data") });
        Assert.Null(error);
        Assert.Equal(2, HostileFs.Within(30, "the game", () => global::CityDrive.Program.Run(o!)));
    }

    /// <summary>The program in a process of its own on these arguments: its exit code and what it wrote to stderr.</summary>
    internal static (int code, string stderr) RunProcess(params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(typeof(global::CityDrive.Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(); Assert.Fail("the game did not end within a minute"); }
        return (p.ExitCode, stderr.Result);
    }

    /// <summary>
    /// Two copies of the game on one data folder, each saving its paint colours again and again: every write has a
    /// temporary name of its own, so neither trips over the other's, and a reader always finds a whole file.
    /// </summary>
    [Fact]
    public void Two_copies_on_one_data_folder_never_clash()
    {
        string script = Path.Combine(_root, "paint.txt");
        File.WriteAllText(script, "wait 5f\n" + string.Concat(Enumerable.Repeat("tap \"Color 1\"\ntap \"Accept\"\n", 25)) + "quit\n");
        string[] args = { "--headless", "--data-dir", Data, "--fixed-dt", "0.02", "--frames", "400", "--script", script, "--ads", "off", "--consent", "not-applies", "--log", "LOG" };
        using var stop = new CancellationTokenSource();
        var seen = new System.Collections.Concurrent.ConcurrentBag<string>();
        var reader = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                var read = SafeFile.ReadText(D("save.kpz"), 64 * 1024);
                if (read.status == FileReadStatus.Read && read.text!.Split('\n').Length != 37) seen.Add(read.text);
            }
        });
        reader.Start();
        var copies = new[] { 1, 2 }.Select(n => Task.Run(() => RunProcess(args.Select(a => a == "LOG" ? Path.Combine(_root, $"copy{n}.log") : a).ToArray()))).ToArray();
        var results = copies.Select(c => c.GetAwaiter().GetResult()).ToArray();
        stop.Cancel();
        reader.Join();

        Assert.All(results, r => Assert.Equal(0, r.code));
        Assert.All(results, r => Assert.DoesNotContain("ERROR", r.stderr));
        Assert.Empty(seen.Take(3));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(Data), e => e.EndsWith(".tmp"));
    }

    [Theory]
    [InlineData(false)]   // 5,000 characters: the folder cannot be made
    [InlineData(true)]    // 3,500 characters in folders of 250: it can, and every file is named in the log
    public void A_long_data_folder_name_is_cut_in_every_message(bool creatable)
    {
        string data = creatable
            ? Path.Combine(new[] { _root }.Concat(Enumerable.Repeat(new string('y', 250), 14)).ToArray())
            : Path.Combine(_root, new string('x', 5000));
        var (code, stderr) = RunProcess("--headless", "--data-dir", data, "--frames", "5", "--ads", "off", "--consent", "applies");
        Assert.Equal(creatable ? 0 : 2, code);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        // A path and an error text of the system (which may repeat the path) are each cut to 200 characters.
        Assert.All(lines, l => Assert.True(l.Length <= 2 * Echo.MaxChars + 120, $"{l.Length} characters: {l[..Math.Min(120, l.Length)]}"));
        if (creatable) Assert.Contains(lines, l => l.Contains("Stopped after 5 frames"));
    }

    private static string PaintFile36(float v) => string.Concat(Enumerable.Repeat(v.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n", 36));
}
