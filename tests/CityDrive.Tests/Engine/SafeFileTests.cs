/*
 * Exercises SafeFile's reads, atomic writes and fresh files on paths already taken by links,
 * folders or pipes. HostileFs plants those entries in one temporary directory, while a second one
 * holds the link targets that must keep their text. The tests call SafeFile on the first directory
 * and then look at what stands in both. xUnit makes a new instance per case, so each case has its
 * own pair of directories, and Dispose removes them.
 */
using CityDrive.Engine;
using CityDrive.Tests.Robustness;
using Xunit;

namespace CityDrive.Tests.Engine;

public sealed class SafeFileTests : IDisposable
{
    private readonly string _dir = HostileFs.TempDir("safefile");
    private readonly string _outside = HostileFs.TempDir("outside");
    private string At(string name) => Path.Combine(_dir, name);
    /// <summary>
    /// Writes a file in the second directory and returns its full path, ready to serve as a link
    /// target.
    /// </summary>
    private string Outside(string name, string text)
    {
        var p = Path.Combine(_outside, name);
        File.WriteAllText(p, text);
        return p;
    }

    public void Dispose() { HostileFs.Remove(_dir); HostileFs.Remove(_outside); }

    /// <summary>
    /// The names must match the case labels in the test below: a name without a case plants
    /// nothing, which is exactly how "missing" works.
    /// </summary>
    public static TheoryData<string, FileReadStatus> Entries => new()
    {
        { "missing", FileReadStatus.Missing },
        { "dangling link", FileReadStatus.Missing },
        { "link to a file", FileReadStatus.Read },
        { "empty file", FileReadStatus.Read },
        { "folder", FileReadStatus.Unreadable },
        { "pipe", FileReadStatus.Unreadable },
        { "looping link", FileReadStatus.Unreadable },
        { "link to /dev/zero", FileReadStatus.Unreadable },
        { "link to a folder", FileReadStatus.Unreadable },
        { "one byte past the cap", FileReadStatus.TooLong },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Reading_never_blocks_or_runs_on_and_says_what_it_found(string entry, FileReadStatus expected)
    {
        string path = At("f");
        switch (entry)
        {
            // Nothing creates the target, so the link exists but leads nowhere and counts as
            // missing.
            case "dangling link": HostileFs.Link(path, At("nothing")); break;
            case "link to a file": HostileFs.Link(path, Outside("t", "hello")); break;
            case "empty file": File.WriteAllText(path, ""); break;
            case "folder": HostileFs.Plant(path, HostileFs.Kind.Folder); break;
            case "pipe": HostileFs.Plant(path, HostileFs.Kind.Fifo); break;
            case "looping link": HostileFs.Plant(path, HostileFs.Kind.LoopingLink); break;
            case "link to /dev/zero": HostileFs.Plant(path, HostileFs.Kind.LinkToDevice); break;
            case "link to a folder": HostileFs.Link(path, _outside); break;
            // 101 ASCII characters make 101 bytes, against the cap of 100 passed to ReadText.
            case "one byte past the cap": File.WriteAllText(path, new string('1', 101)); break;
        }
        // Opening a pipe can wait for a writer for good, and /dev/zero has no end, so the read
        // goes through Within with a limit of 10 instead of being called directly.
        var read = HostileFs.Within(10, $"reading a {entry}", () => SafeFile.ReadText(path, 100));
        Assert.Equal(expected, read.status);
        if (expected == FileReadStatus.Read) Assert.Equal(entry == "empty file" ? "" : "hello", read.text);
        // An unreadable entry must also come with a reason in words.
        if (expected == FileReadStatus.Unreadable) Assert.NotEmpty(read.problem);
    }

    /// <summary>
    /// In both cases the link leads to a file holding "keep"; a write that followed it would turn
    /// that text into "new".
    /// </summary>
    [Theory]
    [InlineData("f.tmp")]   // a stale temporary file that is a link
    [InlineData("f")]       // the file itself is a link
    public void A_write_replaces_links_and_never_writes_through_them(string linked)
    {
        string target = Outside("target", "keep");
        HostileFs.Link(At(linked), target);
        SafeFile.WriteAtomic(At("f"), "new");
        Assert.Equal("keep", File.ReadAllText(target));
        Assert.Equal("new", File.ReadAllText(At("f")));
        Assert.Null(new FileInfo(At("f")).LinkTarget);
        // File.Exists follows links and is false for a dangling one, so LinkTarget is read as well
        // to catch a link left behind.
        Assert.False(File.Exists(At("f.tmp")) || new FileInfo(At("f.tmp")).LinkTarget != null);
    }

    [Fact]
    public void A_fresh_file_replaces_a_link_and_a_folder_or_pipe_is_refused()
    {
        string target = Outside("target", "keep");
        HostileFs.Link(At("log"), target);
        // The stream is closed before the checks, so the byte is on disk when the file is read
        // back.
        using (var f = SafeFile.CreateFresh(At("log"))) f.WriteByte((byte)'x');
        Assert.Equal("keep", File.ReadAllText(target));
        Assert.Equal("x", File.ReadAllText(At("log")));

        HostileFs.Plant(At("dir"), HostileFs.Kind.Folder);
        HostileFs.Plant(At("pipe"), HostileFs.Kind.Fifo);
        Assert.Throws<IOException>(() => SafeFile.WriteAtomic(At("dir"), "x"));
        Assert.Throws<IOException>(() => SafeFile.WriteAtomic(At("pipe"), "x"));
        // Dispose closes the stream in case the call returns one; the expected exception comes
        // from CreateFresh.
        Assert.Throws<IOException>(() => SafeFile.CreateFresh(At("pipe")).Dispose());
        Assert.True(Directory.Exists(At("dir")));
        // Shows that the refused writes left the pipe in place instead of swapping a regular file
        // in.
        Assert.Equal("fifo", HostileFs.Snapshot(_dir)["pipe"]);
    }
}
