/*
 * Exercises IconFiles, Archive and ArchiveCheck on real files in a temporary folder. The icon test
 * reads the .ico and .icns structures straight from their bytes, so a wrong offset or length shows
 * up there. The other tests fill a package folder, pack it with Archive.Write and read the result
 * through ArchiveCheck, either as entries with name, mode and data or as an ordered list of
 * problem messages. Unix file modes are not available on Windows, so the steps that set or expect
 * them are skipped there.
 */
using System.Buffers.Binary;
using System.Text;
using CityDrive.Game.Assets;
using CityDrive.Pack;
using CityDrive.Tests.Support;
using CityDrive.Tests.Window;
using Xunit;

namespace CityDrive.Tests.Packaging;

/// <summary>The release tool: the icon files it draws, the archives it packs and the check that reads them back.</summary>
public sealed class PackToolTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the .tar.gz and .zip rows work in
    /// separate folders, and Dispose clears the folder even after a failed assertion.
    /// </summary>
    private readonly string _dir = TempFolder.Make("pack");

    public void Dispose() => TempFolder.Remove(_dir);

    [Fact]
    public void The_icon_files_hold_the_window_icon_at_every_size_they_list()
    {
        var files = IconFiles.WriteAll(_dir);

        // The PNG reads back (with another decoder) as the 256 px drawing, top row first.
        var (w, h, rgba) = WindowRun.ReadPng(files[0]);
        Assert.Equal((256, 256), (w, h));
        var drawn = WindowIcon.Paint(256);
        // The sample points are spread over corner, middle and edges, so a flipped or shifted
        // picture is unlikely to match at all of them.
        foreach (var (x, y) in new[] { (0, 0), (128, 100), (88, 164), (200, 120), (30, 250) })
        {
            // The drawing stores its bottom row first while the PNG starts at the top, so the row
            // is mirrored: y = 100 reads drawing row 155, pixel 155 * 256 + 128 = 39808.
            var c = drawn.pixels[(255 - y) * 256 + x];
            Assert.Equal(new byte[] { c.r, c.g, c.b, c.a }, rgba.AsSpan(4 * (y * 256 + x), 4).ToArray());
        }

        // .ico: a directory of 16-byte entries, each pointing at a PNG of the size it names (0 means 256).
        var ico = File.ReadAllBytes(files[1]);
        // Type 1 marks an icon; the entry count follows at byte 4 and the directory starts at byte
        // 6.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var icoSizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width is a single byte, which cannot hold 256.
            int size = entry[0] == 0 ? 256 : entry[0];
            // The offset counts from the start of the file, not from the end of the directory.
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(size, PngWidth(ico.AsSpan(offset, length)));
            icoSizes.Add(size);
        }
        Assert.Contains(16, icoSizes);
        Assert.Contains(256, icoSizes);

        // .icns: its length first, then typed entries that chain to the end exactly.
        var icns = File.ReadAllBytes(files[2]);
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new Dictionary<string, int>();
        // The step is in the body because entries vary in size. An entry that overran the file
        // would make a slice throw, so leaving the loop normally means the chain ended exactly at
        // the last byte.
        for (int at = 8; at < icns.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length includes its own 8 bytes of type and length, so the PNG is length
            // - 8 bytes long.
            types[Encoding.ASCII.GetString(icns, at, 4)] = PngWidth(icns.AsSpan(at + 8, length - 8));
            at += length;
        }
        Assert.Equal(256, types["ic08"]);
        Assert.Equal(512, types["ic09"]);
        Assert.Equal(16, types["icp4"]);
    }

    [Theory]
    [InlineData(".tar.gz")]
    [InlineData(".zip")]
    public void Archives_keep_the_folder_name_contents_and_execute_bits(string extension)
    {
        if (OperatingSystem.IsWindows()) return; // the modes come from the build machine's file system
        var folder = Path.Combine(_dir, "CityDrive-9.9.9-linux-x64");
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        File.WriteAllText(Path.Combine(folder, "CityDrive"), "#!/bin/sh\n");
        File.SetUnixFileMode(Path.Combine(folder, "CityDrive"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.WriteAllText(Path.Combine(folder, "sub", "README.txt"), "hello");
        // These modes are deliberately uneven: no group rights, and write for others. The archive
        // is expected to level them to 644 here and 755 for the program, so only the execute bit
        // carries over from the disk.
        File.SetUnixFileMode(Path.Combine(folder, "sub", "README.txt"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherWrite);
        var file = folder + extension;

        Archive.Write(folder, file);

        // ToDictionary throws on a repeated name, so an entry packed twice fails here. The exact
        // key list below also shows that folders do not come back as entries.
        var entries = ArchiveCheck.Read(file, _ => true).ToDictionary(e => e.name);
        Assert.Equal(new[] { "CityDrive-9.9.9-linux-x64/CityDrive", "CityDrive-9.9.9-linux-x64/sub/README.txt" }, entries.Keys.Order(StringComparer.Ordinal));
        Assert.Equal((UnixFileMode)0b111_101_101, entries["CityDrive-9.9.9-linux-x64/CityDrive"].mode);
        Assert.Equal((UnixFileMode)0b110_100_100, entries["CityDrive-9.9.9-linux-x64/sub/README.txt"].mode);
        Assert.Equal("hello", Encoding.UTF8.GetString(entries["CityDrive-9.9.9-linux-x64/sub/README.txt"].data!));
        // No partly written file may be left beside the finished archive.
        Assert.False(File.Exists(file + ".part"));
    }

    [Fact]
    public void The_check_passes_a_sound_package_and_names_what_is_wrong_with_others()
    {
        // The name is used twice in the path: the inner folder becomes the archive's root, and the
        // outer one keeps each package's files apart.
        string Package(string name, Action<string> fill)
        {
            var folder = Path.Combine(_dir, name, name);
            Directory.CreateDirectory(folder);
            fill(folder);
            var file = Path.Combine(_dir, name + ".zip");
            Archive.Write(folder, file);
            return file;
        }
        void Put(string folder, string name, byte[] content, bool program = false)
        {
            var path = Path.Combine(folder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, content);
            if (program && !OperatingSystem.IsWindows()) File.SetUnixFileMode(path, (UnixFileMode)0b111_101_101);
        }
        var icon = IconFiles.Picture(256);
        // A version may carry a suffix of its own.
        var sound = Package("CityDrive-9.9.9-rc1-win-x64", f =>
        {
            // The picture's bytes directly after the header are enough for the check to find the
            // icon. Subsystem 2 is a windowed program, 3 a console one.
            Put(f, "CityDrive.exe", [.. PeHeader(subsystem: 2), .. icon], program: true);
            Put(f, "raylib.dll", [1], program: true);
            Put(f, "README.txt", "read me"u8.ToArray());
        });
        var broken = Package("CityDrive-9.9.9-osx-arm64", f =>
        {
            // The program is stored without execute rights, the .pdb is a stray, the README is
            // empty, and the library and icon are left out, so each fault gives one message.
            Put(f, "CityDrive.app/Contents/MacOS/CityDrive", [1]);
            Put(f, "CityDrive.app/Contents/MacOS/CityDrive.pdb", [1]);
            Put(f, "CityDrive.app/Contents/Info.plist", "<plist/>"u8.ToArray());
            Put(f, "README.txt", []);
        });

        Assert.Empty(ArchiveCheck.Problems(sound, TextWriter.Null));
        var problems = ArchiveCheck.Problems(broken, TextWriter.Null);
        string root = "CityDrive-9.9.9-osx-arm64/CityDrive.app/Contents";
        var expected = new List<string>
        {
            $"{root}/MacOS/libraylib.dylib is missing",
            $"{root}/Resources/CityDrive.icns is missing",
            "CityDrive-9.9.9-osx-arm64/README.txt is empty",
            $"{root}/MacOS/CityDrive.pdb does not belong in a player's package",
        };
        // The comparison below is by order, and this message comes before the missing files.
        // Without Unix modes it cannot be expected.
        if (!OperatingSystem.IsWindows()) expected.Insert(0, $"{root}/MacOS/CityDrive is not executable");
        Assert.Equal(expected, problems);
    }

    [Fact]
    public void The_check_notices_a_windows_executable_without_the_icon_or_with_a_console()
    {
        var folder = Path.Combine(_dir, "CityDrive-9.9.9-win-x64");
        Directory.CreateDirectory(folder);
        // Any content will do for these two, as they only have to be present and not empty.
        foreach (var name in new[] { "raylib.dll", "README.txt" }) File.WriteAllText(Path.Combine(folder, name), "MZ");
        // The header alone, with no picture after it and the console subsystem, causes both
        // expected messages.
        File.WriteAllBytes(Path.Combine(folder, "CityDrive.exe"), PeHeader(subsystem: 3));
        if (!OperatingSystem.IsWindows())
            foreach (var name in new[] { "CityDrive.exe", "raylib.dll" }) File.SetUnixFileMode(Path.Combine(folder, name), (UnixFileMode)0b111_101_101);
        Archive.Write(folder, folder + ".zip");

        Assert.Equal(new[]
        {
            "CityDrive-9.9.9-win-x64/CityDrive.exe does not carry the game's icon",
            "CityDrive-9.9.9-win-x64/CityDrive.exe would open a console window beside the game",
        }, ArchiveCheck.Problems(folder + ".zip", TextWriter.Null));
    }

    /// <summary>The start of a Windows executable: the DOS header pointing at a PE header that names the subsystem.</summary>
    private static byte[] PeHeader(int subsystem)
    {
        // The PE header sits at 0x80; 24 bytes of signature and file header precede the optional
        // header, whose subsystem field is the two bytes at 68. The array therefore ends right
        // after that field, at 222 bytes.
        var b = new byte[0x80 + 24 + 70];
        b[0] = (byte)'M';
        b[1] = (byte)'Z';
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(0x3C), 0x80);
        // Written little-endian, 0x4550 gives the bytes 'P', 'E', 0, 0.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(0x80), 0x4550);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(0x80 + 24 + 68), (ushort)subsystem);
        return b;
    }

    private static int PngWidth(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "not a PNG");
        // The width follows the 8-byte signature and the first chunk's 4-byte length and 4-byte
        // type, hence byte 16, big-endian.
        return BinaryPrimitives.ReadInt32BigEndian(png[16..]);
    }
}
