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

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="text"/> (UTF-8 without a mark).
    /// A stale temporary file or link is removed first and the temporary file is created new, so nothing
    /// is written through a link; the rename then replaces a link at <paramref name="path"/> itself.
    /// A folder, pipe or device at the path is refused. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> on failure, leaving the old file as it was.
    /// </summary>
    public static void WriteAtomic(string path, string text)
    {
        var (kind, problem) = Probe(path, followLinks: false);
        if (kind is EntryKind.Directory or EntryKind.Other)
            throw new IOException($"{path} is not a regular file: {problem}");
        string tmp = path + ".tmp";
        RemoveEntry(tmp);
        bool created = false;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                fs.Write(new UTF8Encoding(false).GetBytes(text));
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception) when (created)
        {
            try { File.Delete(tmp); } catch (Exception) { /* the write failed already; nothing more to do */ }
            throw;
        }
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
            default: throw new IOException($"{path} is in the way and is not a regular file: {problem}");
        }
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
                catch (IOException) { return (EntryKind.Other, "it is a symbolic link that loops"); }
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
