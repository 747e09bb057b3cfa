using System.Runtime.InteropServices;
using System.Text;

namespace CityDrive.Engine;

/// <summary>What a capped read found at a path.</summary>
public enum FileReadStatus
{
    /// <summary>Nothing there, or a symbolic link to nothing.</summary>
    Missing,
    Read,
    /// <summary>A regular file longer than the cap; its text is not read.</summary>
    TooLong,
    /// <summary>Something that cannot or must not be read: a folder, a pipe, a device, a looping link, an I/O error.</summary>
    Unreadable,
}

/// <summary>The outcome of <see cref="SafeFile.ReadText"/>: the text when read, otherwise what was wrong.</summary>
public readonly record struct FileText(FileReadStatus status, string? text, string problem);

/// <summary>
/// Reading and writing of the small files the game keeps in its data folder, safe against what may be
/// found there: reads never block on a pipe or run away on a device, and writes never go through a
/// symbolic link. A new file is written beside the old one under a fresh name and renamed over it, so a
/// crash leaves either the old file or the new one, and a link in its place is replaced, not followed.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// Reads a whole text file of at most <paramref name="maxBytes"/> bytes (UTF-8, or what its byte-order
    /// mark says). Links are followed for reading; a dangling link counts as missing.
    /// </summary>
    public static FileText ReadText(string path, int maxBytes)
    {
        var (kind, problem) = Probe(path);
        if (kind == EntryKind.Missing) return new(FileReadStatus.Missing, null, "");
        if (kind != EntryKind.Regular) return new(FileReadStatus.Unreadable, null, problem);
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            var buffer = new byte[Math.Clamp(fs.Length + 1, 1, maxBytes + 1L)];
            int total = ReadUpTo(fs, ref buffer, maxBytes + 1);
            if (total > maxBytes) return new(FileReadStatus.TooLong, null, $"it is longer than {maxBytes} bytes");
            using var reader = new StreamReader(new MemoryStream(buffer, 0, total), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return new(FileReadStatus.Read, reader.ReadToEnd(), "");
        }
        catch (FileNotFoundException) { return new(FileReadStatus.Missing, null, ""); }
        catch (DirectoryNotFoundException) { return new(FileReadStatus.Missing, null, ""); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(FileReadStatus.Unreadable, null, e.Message);
        }
    }

    /// <summary>What the log says of a file of ours past its size limit: the same words for every file.</summary>
    public static string TooLongMessage(string what, string path, int maxBytes) =>
        $"The {what} {Echo.Cut(path)} is longer than {maxBytes} bytes: it is not read.";

    /// <summary>Reads until the end or <paramref name="limit"/> bytes, growing the buffer as it fills (the length a file reports may be stale).</summary>
    private static int ReadUpTo(Stream s, ref byte[] buffer, int limit)
    {
        int total = 0;
        while (total < limit)
        {
            if (total == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(limit, buffer.Length * 2L));
            int n = s.Read(buffer, total, buffer.Length - total);
            if (n <= 0) break;
            total += n;
        }
        return total;
    }

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="text"/> (UTF-8 without a mark); see the byte form.</summary>
    public static void WriteAtomic(string path, string text) => WriteAtomic(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="bytes"/>. The new file is written under a
    /// name of its own (<see cref="TempName"/>: two copies of the game never share one) and renamed over the old
    /// one, so a reader sees the old file or the new one whole; the rename replaces a link at the path itself.
    /// A folder, pipe or device at the path is refused. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> on failure (a full disk too), leaving the old file as it was.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var (kind, problem) = Probe(path, followLinks: false);
        if (kind is EntryKind.Directory or EntryKind.Other)
            throw new IOException($"{Echo.Cut(path)} is not a regular file: {problem}");
        string tmp = WriteTemp(path, bytes);
        try { File.Move(tmp, path, overwrite: true); }
        catch (Exception) { TryDelete(tmp); throw; }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a new file that replaces nothing (see <see cref="PublishNew"/>).
    /// Returns the name used; throws as <see cref="WriteAtomic(string, ReadOnlySpan{byte})"/>.
    /// </summary>
    public static string WriteNew(string path, ReadOnlySpan<byte> bytes) => PublishNew(WriteTemp(path, bytes), path);

    /// <summary>
    /// Gives the finished file <paramref name="tmp"/> a name that replaces nothing: <paramref name="path"/> if that
    /// name is free, else "NAME 2.EXT", "NAME 3.EXT" … (a name another copy of the game takes at the same moment
    /// is skipped too). Returns the name used; the temporary file is gone afterwards, whatever happened.
    /// </summary>
    public static string PublishNew(string tmp, string path)
    {
        try
        {
            string stem = Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path)), ext = Path.GetExtension(path);
            for (int n = 1; n <= MaxNumber; n++)
            {
                string name = n == 1 ? path : $"{stem} {n}{ext}";
                if (Probe(name, followLinks: false).kind == EntryKind.Missing && TryTakeName(tmp, name)) return name;
            }
            throw new IOException($"{Echo.Cut(path)} and {MaxNumber - 1} numbered names after it are all taken");
        }
        finally { TryDelete(tmp); }
    }

    private const int MaxNumber = 100_000;

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int HardLink([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string newName);

    private const int AlreadyExists = 17;   // EEXIST on Linux and macOS

    /// <summary>
    /// Gives the file a second name that must be free, in one step (a hard link fails on a taken name, where a
    /// move that checks first could replace a file made in between). False when the name is taken. Where links
    /// cannot be made (Windows, some file systems) a move that does not replace stands in.
    /// </summary>
    private static bool TryTakeName(string tmp, string name)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            if (HardLink(tmp, name) == 0) return true;
            if (Marshal.GetLastPInvokeError() == AlreadyExists) return false;
        }
        try { File.Move(tmp, name, overwrite: false); return true; }
        catch (IOException) when (Probe(name, followLinks: false).kind != EntryKind.Missing) { return false; }
    }

    /// <summary>A fresh name beside <paramref name="path"/> for its new contents: the process id and a random part make it unique to one write.</summary>
    public static string TempName(string path) => $"{path}.{Environment.ProcessId}-{System.Random.Shared.NextInt64():x16}.tmp";

    /// <summary>Writes the bytes to a new temporary file beside the path, flushed to the disk; on failure nothing is left behind.</summary>
    private static string WriteTemp(string path, ReadOnlySpan<byte> bytes)
    {
        string tmp = TempName(path);
        bool created = false;
        try
        {
            // CreateNew never follows a link: a name planted in the way fails instead of being written through.
            using var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            created = true;
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
            return tmp;
        }
        catch (Exception) when (created)
        {
            TryDelete(tmp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { if (Probe(path, followLinks: false).kind is EntryKind.Regular) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the write failed or moved on already */ }
    }

    /// <summary>
    /// Opens a new, empty regular file at <paramref name="path"/> for writing: a file or link there is
    /// removed first (a link is never followed), a folder, pipe or device is refused.
    /// </summary>
    public static FileStream CreateFresh(string path)
    {
        RemoveEntry(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
    }

    /// <summary>Removes a regular file or a link (not its target) at the path; a folder or a special file there is an error.</summary>
    private static void RemoveEntry(string path)
    {
        var (kind, problem) = Probe(path, followLinks: false);
        switch (kind)
        {
            case EntryKind.Missing: return;
            case EntryKind.Link:
            case EntryKind.Regular: File.Delete(path); return;
            default: throw new IOException($"{Echo.Cut(path)} is in the way and is not a regular file: {problem}");
        }
    }

    /// <summary>
    /// Why the path cannot take a file written there: something that is no regular file stands at it (links
    /// followed): a folder, a pipe, a device, a socket, a looping link. Null when it is a regular file or absent.
    /// </summary>
    public static string? NotAFile(string path)
    {
        var (kind, problem) = Probe(path);
        return kind is EntryKind.Missing or EntryKind.Regular ? null : problem;
    }

    /// <summary>The path with its links followed to the end (itself when it is no link, or the links cannot be followed).</summary>
    public static string FinalTarget(string path)
    {
        try { return new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path; }
        catch (IOException) { return path; }
    }

    private enum EntryKind { Missing, Regular, Link, Directory, Other }

    /// <summary>What is at the path: with <paramref name="followLinks"/>, what a link finally points at (a dangling link is missing).</summary>
    private static (EntryKind kind, string problem) Probe(string path, bool followLinks = true)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null)
            {
                if (!followLinks) return (EntryKind.Link, "it is a symbolic link");
                FileSystemInfo? target;
                try { target = info.ResolveLinkTarget(returnFinalTarget: true); }
                catch (IOException) { return (EntryKind.Other, "it is a symbolic link that loops or leads through too many links"); }
                if (target == null) return (EntryKind.Missing, "");
                path = target.FullName;
                if (!File.Exists(path) && !Directory.Exists(path)) return (EntryKind.Missing, "");
            }
            if (Directory.Exists(path)) return (EntryKind.Directory, "it is a folder");
            if (!File.Exists(path)) return (EntryKind.Missing, "");
            return IsSpecialFile(path) ? (EntryKind.Other, "it is a pipe, a device or a socket") : (EntryKind.Regular, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (EntryKind.Other, e.Message);
        }
    }

    // ---- file type on Linux: statx has one layout on every architecture ----

    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    private const int StatxModeOffset = 28;
    private const int FileTypeMask = 0xF000, RegularFile = 0x8000;
    private static readonly bool StatxAvailable = OperatingSystem.IsLinux();

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>
    /// True for a pipe, device or socket (links followed). Where the type cannot be asked (not Linux, an
    /// old C library), everything that is not a folder counts as a regular file.
    /// </summary>
    private static bool IsSpecialFile(string path)
    {
        if (!StatxAvailable) return false;
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return false;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
        int mode = BitConverter.ToUInt16(buffer, StatxModeOffset);
        return (mode & FileTypeMask) != RegularFile;
    }
}
