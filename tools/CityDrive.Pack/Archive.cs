using System.Formats.Tar;
using System.IO.Compression;

namespace CityDrive.Pack;

/// <summary>
/// A folder packed as a .zip or .tar.gz under its own name, files in name order. Programs and native
/// libraries (whatever has its owner's execute bit here) are stored as 0755, everything else as 0644, so
/// the game starts when unpacked on Linux or macOS whatever the build machine's umask was.
/// </summary>
public static class Archive
{
    private const UnixFileMode Program = (UnixFileMode)0b111_101_101, Plain = (UnixFileMode)0b110_100_100;

    public static void Write(string folder, string file)
    {
        folder = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        if (!Directory.Exists(folder)) throw new ArgumentException($"{folder} is not a folder");
        string root = Path.GetFileName(folder);
        var entries = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => (path: f, name: root + "/" + Path.GetRelativePath(folder, f).Replace('\\', '/')))
            .OrderBy(e => e.name, StringComparer.Ordinal).ToArray();
        string temp = file + ".part";
        using (var output = File.Create(temp))
        {
            if (file.EndsWith(".zip", StringComparison.OrdinalIgnoreCase)) Zip(output, entries);
            else if (file.EndsWith(".tar.gz", StringComparison.OrdinalIgnoreCase)) TarGz(output, root, entries);
            else throw new ArgumentException($"{file}: expected a .zip or .tar.gz name");
        }
        File.Move(temp, file, overwrite: true);
    }

    public static UnixFileMode ModeOf(string path) =>
        !OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & UnixFileMode.UserExecute) != 0 ? Program : Plain;

    private static void Zip(Stream output, (string path, string name)[] entries)
    {
        using var zip = new ZipArchive(output, ZipArchiveMode.Create);
        foreach (var (path, name) in entries)
        {
            var entry = zip.CreateEntry(name, CompressionLevel.SmallestSize);
            entry.LastWriteTime = File.GetLastWriteTime(path);
            // Unix unzip tools read the mode from the high half of the external attributes (regular file: 0x8000).
            entry.ExternalAttributes = (int)((0x8000u | (uint)ModeOf(path)) << 16);
            using var source = File.OpenRead(path);
            using var target = entry.Open();
            source.CopyTo(target);
        }
    }

    private static void TarGz(Stream output, string root, (string path, string name)[] entries)
    {
        using var gz = new GZipStream(output, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gz, TarEntryFormat.Pax);
        var folders = entries.SelectMany(e => Parents(e.name)).Prepend(root).Distinct().Order(StringComparer.Ordinal);
        foreach (var f in folders) tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, f + "/") { Mode = Program });
        foreach (var (path, name) in entries)
        {
            using var source = File.OpenRead(path);
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, name)
            {
                Mode = ModeOf(path), DataStream = source, ModificationTime = File.GetLastWriteTimeUtc(path),
            });
        }
    }

    private static IEnumerable<string> Parents(string name)
    {
        for (int i = name.IndexOf('/', StringComparison.Ordinal); i > 0 && i < name.Length - 1; i = name.IndexOf('/', i + 1))
            yield return name[..i];
    }
}
