using CityDrive.Tests.Support;
using System.Buffers.Binary;
using CityDrive.Engine;
using Xunit;

namespace CityDrive.Tests.Robustness;

/// <summary>The whole program, headless, with one of its files on a small disk that fills up (a tmpfs of its own).</summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string _root = TempFolder.Make("fulldisk");
    public void Dispose() => TempFolder.Remove(_root);

    private const string OldOptions = "3\n4\n1\n2\n2\n1\n1\n3\n";

    /// <summary>The file that lands on the full disk: an output option's, the data folder's, or a script's dump.</summary>
    public static TheoryData<string> Outputs => new() { "--log", "--telemetry", "--sound-out", "--data-dir", "dump" };

    [Theory]
    [MemberData(nameof(Outputs))]
    public void A_disk_that_fills_up_costs_one_log_line_per_file_and_the_run_ends_normally(string what)
    {
        using var disk = SmallDisk.TryMount(128);
        if (disk == null) return;   // no right to mount here: nothing to check
        string file = Path.Combine(disk.dir, what == "--data-dir" ? "data" : "out");
        string data = what == "--data-dir" ? file : Path.Combine(_root, "data");
        if (what == "--data-dir")
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "option.kpz"), OldOptions);
        }
        string script = Path.Combine(_root, "script.txt");
        File.WriteAllText(script, what == "dump" ? $"wait 5f\ndump {file}\nwait 5f\n" : "wait 60f\n");
        var args = new List<string> { "--headless", "--data-dir", data, "--frames", "60", "--fixed-dt", "0.02", "--script", script, "--ads", "off", "--consent", "not-applies" };
        if (what.StartsWith("--") && what != "--data-dir") args.AddRange(new[] { what, file });
        var (o, error, _) = GameOptions.Parse(args.ToArray());
        Assert.Null(error);
        // Sound and telemetry get a few frames in before the disk is full; the rest find it full at once.
        disk.Fill(what == "--sound-out" ? 16 * 1024 : 0);

        var log = new List<(LogLevel level, string text)>();
        Action<LogLevel, string> sink = (l, t) => { lock (log) log.Add((l, t)); };
        Log.AddSink(sink);
        int code;
        try { code = HostileFs.Within(60, "the game", () => global::CityDrive.Program.Run(o!)); }
        finally { Log.RemoveSink(sink); }

        Assert.Equal(0, code);
        Assert.Contains(log, l => l.text.StartsWith("Stopped after 60 frames"));
        Assert.DoesNotContain(log, l => l.text.Contains("   at "));
        var errors = log.Where(l => l.level == LogLevel.Error).Select(l => l.text).ToList();
        Assert.NotEmpty(errors);
        // Each file that could not be written is named once.
        foreach (var name in new[] { "option.kpz", "save.kpz", "controls.json", "out" })
            Assert.True(errors.Count(e => e.Contains(Path.Combine(Path.GetFileName(file) == "data" ? data : disk.dir, name))) <= 1, string.Join("\n", errors));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(disk.dir, "*", SearchOption.AllDirectories), e => e.EndsWith(".tmp"));
        if (what == "--data-dir") Assert.Equal(OldOptions, File.ReadAllText(Path.Combine(data, "option.kpz")));
        if (what == "--sound-out") AssertWavWhole(file);
    }

    /// <summary>A WAV whose header tells exactly the sound in the file.</summary>
    private static void AssertWavWhole(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.True(b.Length > 44, "no sound was written before the disk filled up");
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal(b.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        Assert.Equal(0, (b.Length - 44) % SoundCapture.BytesPerFrame);       // whole frames: both sides of each
    }

    [Fact]
    public void A_full_disk_keeps_the_old_file_whole_and_a_screenshot_is_reported_as_failed()
    {
        using var disk = SmallDisk.TryMount(64);
        if (disk == null) return;
        string path = Path.Combine(disk.dir, "option.kpz");
        File.WriteAllText(path, OldOptions);
        disk.Fill();
        Assert.ThrowsAny<IOException>(() => SafeFile.WriteAtomic(path, new string('9', 8192)));
        Assert.Equal(OldOptions, File.ReadAllText(path));

        // A screenshot the disk has no room for: the caller hears no name, and nothing is left behind.
        var platform = new DesktopPlatform(disk.dir, () => (64, 64));
        string? saved = "not called";
        platform.CaptureScreenshot(Path.Combine(disk.dir, "shot.png"), s => saved = s);
        platform.SaveScreenshots(tmp => { SafeFile.WriteAtomic(tmp, new byte[200_000]); return true; });
        Assert.Null(saved);
        Assert.Equal(new[] { "filler", "option.kpz" }, Directory.GetFileSystemEntries(disk.dir).Select(Path.GetFileName).Order());
    }
}
