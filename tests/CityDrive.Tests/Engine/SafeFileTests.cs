/*
 * Puts SafeFile in front of links, pipes, folders, devices and competing writers, and checks that
 * reads end with a status and that writes replace whole files without touching what a link points
 * to. Each test works in one temporary folder, while the targets of links lie in a second one, so
 * listing the first shows exactly what a write left behind. HostileFs plants the awkward entries.
 * xUnit builds the class anew for each case, and Dispose removes both folders.
 */
using CityDrive.Tests.Support;
using CityDrive.Engine;
using CityDrive.Tests.Robustness;
using Xunit;

namespace CityDrive.Tests.Engine;

public sealed class SafeFileTests : IDisposable
{
    private readonly string _dir = TempFolder.Make("safefile");
    private readonly string _outside = TempFolder.Make("outside");
    private string At(string name) => Path.Combine(_dir, name);
    private string Outside(string name, string text)
    {
        var p = Path.Combine(_outside, name);
        File.WriteAllText(p, text);
        return p;
    }

    public void Dispose() { TempFolder.Remove(_dir); TempFolder.Remove(_outside); }

    /// <summary>
    /// The names select the cases of the switch in the test below; "missing" has none there, so
    /// nothing is created. A link to nothing counts as missing, but a link that loops is
    /// unreadable.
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
            case "dangling link": HostileFs.Link(path, At("nothing")); break;
            case "link to a file": HostileFs.Link(path, Outside("t", "hello")); break;
            case "empty file": File.WriteAllText(path, ""); break;
            case "folder": HostileFs.Plant(path, HostileFs.Kind.Folder); break;
            case "pipe": HostileFs.Plant(path, HostileFs.Kind.Fifo); break;
            case "looping link": HostileFs.Plant(path, HostileFs.Kind.LoopingLink); break;
            case "link to /dev/zero": HostileFs.Plant(path, HostileFs.Kind.LinkToDevice); break;
            case "link to a folder": HostileFs.Link(path, _outside); break;
            // 101 characters against the cap of 100 passed to ReadText.
            case "one byte past the cap": File.WriteAllText(path, new string('1', 101)); break;
        }
        // Runs under a limit because opening a pipe without a writer blocks and /dev/zero never
        // ends. The device also reports a length of 0, so a check of the length alone would let it
        // through.
        var read = HostileFs.Within(10, $"reading a {entry}", () => SafeFile.ReadText(path, 100));
        Assert.Equal(expected, read.status);
        if (expected == FileReadStatus.Read) Assert.Equal(entry == "empty file" ? "" : "hello", read.text);
        if (expected == FileReadStatus.Unreadable) Assert.NotEmpty(read.problem);
    }

    [Theory]
    [InlineData("f.tmp")]   // a stale temporary file that is a link
    [InlineData("f")]       // the file itself is a link
    public void A_write_replaces_links_and_never_writes_through_them(string linked)
    {
        string target = Outside("target", "keep");
        HostileFs.Link(At(linked), target);
        SafeFile.WriteAtomic(At("f"), "new");
        // An ordinary write would follow the link and overwrite "keep".
        Assert.Equal("keep", File.ReadAllText(target));
        Assert.Equal("new", File.ReadAllText(At("f")));
        Assert.Null(new FileInfo(At("f")).LinkTarget);
        // The write's own temporary name is new each time: a stale one is left as it is, and none of its own stays.
        if (linked == "f.tmp") Assert.Equal(target, new FileInfo(At("f.tmp")).LinkTarget);
        // With the stale link at f.tmp the folder holds that link and the new file; with f itself
        // linked, the new file has taken the link's place.
        Assert.Equal(linked == "f.tmp" ? 2 : 1, Directory.GetFileSystemEntries(_dir).Length);
    }

    /// <summary>Two copies of the game writing one file at once: each write has its own temporary name, so a reader sees one whole file or the other.</summary>
    [Fact]
    public void Two_writers_at_once_never_show_a_reader_an_empty_or_mixed_file()
    {
        string path = At("option.kpz");
        // The texts differ in length and characters, 16 against 24, so a cut or mixed file equals
        // neither.
        string a = string.Concat(Enumerable.Repeat("1\n", 8)), b = string.Concat(Enumerable.Repeat("22\n", 8));
        // The file must exist before the reader starts, or its first read would fail for want of a
        // file.
        SafeFile.WriteAtomic(path, a);
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        using var stop = new CancellationTokenSource();
        var reader = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                string seen = File.ReadAllText(path);
                if (seen != a && seen != b) failures.Add($"a reader saw \"{seen}\"");
            }
        });
        reader.Start();
        Parallel.For(0, 2, w =>
        {
            for (int i = 0; i < 400; i++)
            {
                try { SafeFile.WriteAtomic(path, w == 0 ? a : b); }
                catch (IOException e) { failures.Add(e.Message); }
            }
        });
        stop.Cancel();
        // The reader has to finish before the failures are read, as it may still be adding one.
        reader.Join();
        // Distinct and Take keep the failure message short when the same fault repeats hundreds of
        // times.
        Assert.Empty(failures.Distinct().Take(5));
        // No temporary file may remain after 801 writes.
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(_dir));
    }

    /// <summary>Pictures of one second from two copies at once: none replaces another, each gets a number of its own.</summary>
    [Fact]
    public void Two_writers_of_new_files_under_one_name_keep_every_file()
    {
        string path = At("CityDrive 2026-01-02 03-04-05.png");
        var names = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, 2, w =>
        {
            // Writer and round make up the two bytes, so all 80 contents differ, and WriteNew
            // returns the path it really used.
            for (int i = 0; i < 40; i++) names.Add(SafeFile.WriteNew(path, new[] { (byte)w, (byte)i }));
        });
        Assert.Equal(80, names.Distinct().Count());
        Assert.Equal(80, Directory.GetFiles(_dir).Length);
        // The plain name counts as the first, so numbers start at 2 and the last of 80 files
        // carries 80.
        Assert.Contains(At("CityDrive 2026-01-02 03-04-05 80.png"), names);
        var contents = Directory.GetFiles(_dir).Select(f => Convert.ToHexString(File.ReadAllBytes(f))).ToHashSet();
        // Fewer than 80 different contents would mean that one picture had overwritten another.
        Assert.Equal(80, contents.Count);
    }

    [Fact]
    public void A_fresh_file_replaces_a_link_and_a_folder_or_pipe_is_refused()
    {
        string target = Outside("target", "keep");
        HostileFs.Link(At("log"), target);
        // The stream is closed at the end of this statement, so the byte is on file before the
        // checks read it.
        using (var f = SafeFile.CreateFresh(At("log"))) f.WriteByte((byte)'x');
        Assert.Equal("keep", File.ReadAllText(target));
        Assert.Equal("x", File.ReadAllText(At("log")));

        HostileFs.Plant(At("dir"), HostileFs.Kind.Folder);
        HostileFs.Plant(At("pipe"), HostileFs.Kind.Fifo);
        // A link gives way to the new file, but a folder or a pipe leads to an IOException and
        // stays in place, as the last two checks confirm.
        Assert.Throws<IOException>(() => SafeFile.WriteAtomic(At("dir"), "x"));
        Assert.Throws<IOException>(() => SafeFile.WriteAtomic(At("pipe"), "x"));
        Assert.Throws<IOException>(() => SafeFile.CreateFresh(At("pipe")).Dispose());
        Assert.True(Directory.Exists(At("dir")));
        Assert.Equal("fifo", HostileFs.Snapshot(_dir)["pipe"]);
    }
}
