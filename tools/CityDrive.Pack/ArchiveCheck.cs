using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;

namespace CityDrive.Pack;

/// <summary>
/// Checks a package made by tools/package.sh: it holds exactly the files a player's system needs (no debug or
/// documentation files), programs are executable, and the Windows executable carries the game's icon and opens
/// no console window.
/// </summary>
public static class ArchiveCheck
{
    public sealed record Entry(string name, long size, UnixFileMode mode, byte[]? data);

    /// <summary>The most a download may weigh, in MB (of 2^20 bytes).</summary>
    public const int MaxMegabytes = 45;

    /// <summary>The files a package must hold, by the platform its name ends with, and which of them must be executable.</summary>
    public static (string name, bool program)[] Expected(string root, string rid) => rid switch
    {
        "linux-x64" =>
        [
            (root + "/CityDrive", true), (root + "/libraylib.so", true), (root + "/citydrive.png", false),
            (root + "/CityDrive.desktop", false), (root + "/add-to-menu.sh", true), (root + "/README.txt", false),
        ],
        "win-x64" => [(root + "/CityDrive.exe", true), (root + "/raylib.dll", true), (root + "/README.txt", false)],
        "osx-arm64" or "osx-x64" =>
        [
            (root + "/CityDrive.app/Contents/MacOS/CityDrive", true), (root + "/CityDrive.app/Contents/MacOS/libraylib.dylib", true),
            (root + "/CityDrive.app/Contents/Resources/CityDrive.icns", false), (root + "/CityDrive.app/Contents/Info.plist", false),
            (root + "/README.txt", false),
        ],
        _ => throw new ArgumentException($"no package is made for '{rid}'"),
    };

    /// <summary>What is wrong with the package; empty when it is sound. The listing goes to <paramref name="listing"/>.</summary>
    public static List<string> Problems(string file, TextWriter listing)
    {
        string root = Path.GetFileName(file) is var n && n.EndsWith(".tar.gz", StringComparison.Ordinal) ? n[..^7] : Path.GetFileNameWithoutExtension(file);
        // CityDrive-VERSION-RID, where the version may have a suffix of its own (1.1.0-beta) and every RID has one dash.
        var parts = root.Split('-');
        string rid = parts.Length >= 4 ? parts[^2] + "-" + parts[^1] : "";
        var expected = Expected(root, rid);
        var entries = Read(file, name => name.EndsWith(".exe", StringComparison.Ordinal));
        foreach (var e in entries) listing.WriteLine($"  {Convert.ToString((int)e.mode, 8),4} {e.size,10:N0}  {e.name}");

        var problems = new List<string>();
        long bytes = new FileInfo(file).Length;
        if (bytes > MaxMegabytes * 1048576L) problems.Add($"{Path.GetFileName(file)} weighs {bytes / 1048576.0:F1} MB, over the {MaxMegabytes} MB a download may");
        foreach (var (name, program) in expected)
        {
            var e = entries.FirstOrDefault(x => x.name == name);
            if (e == null) problems.Add($"{name} is missing");
            else if (program && (e.mode & UnixFileMode.UserExecute) == 0) problems.Add($"{name} is not executable");
            else if (e.size == 0) problems.Add($"{name} is empty");
        }
        foreach (var e in entries.Where(e => !expected.Any(x => x.name == e.name)))
            problems.Add($"{e.name} does not belong in a player's package");
        if (entries.FirstOrDefault(e => e.data != null) is { } exe)
        {
            if (exe.data.AsSpan().IndexOf(IconFiles.Picture(256)) < 0) problems.Add($"{exe.name} does not carry the game's icon");
            if (WindowsSubsystem(exe.data!) != 2) problems.Add($"{exe.name} would open a console window beside the game");
        }
        return problems;
    }

    /// <summary>The subsystem a Windows executable asks for (2 a window, 3 a console); 0 when it is no PE file.</summary>
    public static int WindowsSubsystem(byte[] exe)
    {
        if (exe.Length < 0x40 || exe[0] != 'M' || exe[1] != 'Z') return 0;
        int pe = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C));
        // The optional header follows the 4-byte signature and the 20-byte file header; the subsystem is 68 bytes into it.
        int at = pe + 24 + 68;
        if (pe < 0 || at + 2 > exe.Length || BinaryPrimitives.ReadUInt32LittleEndian(exe.AsSpan(pe)) != 0x4550) return 0;
        return BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(at));
    }

    /// <summary>The files of a .zip or .tar.gz (folders left out); the contents of those <paramref name="keep"/> picks are read.</summary>
    public static List<Entry> Read(string file, Func<string, bool> keep)
    {
        var list = new List<Entry>();
        using var input = File.OpenRead(file);
        if (file.EndsWith(".zip", StringComparison.OrdinalIgnoreCase))
        {
            using var zip = new ZipArchive(input, ZipArchiveMode.Read);
            foreach (var e in zip.Entries.Where(e => !e.FullName.EndsWith('/')))
                list.Add(new Entry(e.FullName, e.Length, (UnixFileMode)((e.ExternalAttributes >> 16) & 0x1FF), keep(e.FullName) ? Bytes(e.Open()) : null));
            return list;
        }
        using var gz = new GZipStream(input, CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        while (tar.GetNextEntry() is { } e)
        {
            if (e.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
            list.Add(new Entry(e.Name, e.Length, e.Mode, keep(e.Name) && e.DataStream != null ? Bytes(e.DataStream) : null));
        }
        return list;
    }

    private static byte[] Bytes(Stream s)
    {
        using (s)
        {
            var m = new MemoryStream();
            s.CopyTo(m);
            return m.ToArray();
        }
    }
}
