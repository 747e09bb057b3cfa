using System.Runtime.InteropServices;

namespace CityDrive.Tests.Robustness;

/// <summary>What a hostile data folder holds, planted by tests: links, pipes, folders where files belong.</summary>
public static class HostileFs
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static void Fifo(string path)
    {
        if (MkFifo(path, 0x1A4) != 0) throw new IOException($"mkfifo {path} failed: errno {Marshal.GetLastPInvokeError()}");
    }

    public static void Link(string path, string target) => File.CreateSymbolicLink(path, target);

    public enum Kind { Folder, Fifo, LoopingLink, LinkToDevice }

    /// <summary>Puts something that cannot be read as a file at the path.</summary>
    public static void Plant(string path, Kind kind)
    {
        switch (kind)
        {
            case Kind.Folder: Directory.CreateDirectory(path); break;
            case Kind.Fifo: Fifo(path); break;
            case Kind.LoopingLink: Link(path, path); break;
            case Kind.LinkToDevice: Link(path, "/dev/zero"); break;
        }
    }

    /// <summary>Every entry under a folder: its kind and, for files, its bytes; links are not followed.</summary>
    public static Dictionary<string, string> Snapshot(string dir)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFileSystemEntries(dir, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            var info = new FileInfo(path);
            string rel = Path.GetRelativePath(dir, path);
            if (info.LinkTarget != null) d[rel] = "link " + info.LinkTarget;
            else if (Directory.Exists(path)) d[rel] = "folder";
            else if (IsFifo(path)) d[rel] = "fifo";
            else d[rel] = "file " + Convert.ToBase64String(File.ReadAllBytes(path));
        }
        return d;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>A pipe, told by its type (reading it would block); links are not followed.</summary>
    private static bool IsFifo(string path)
    {
        var buffer = new byte[256];
        const int AtFdCwd = -100, NoFollow = 0x100;
        if (Statx(AtFdCwd, path, NoFollow, 1, buffer) != 0) return false;
        return (BitConverter.ToUInt16(buffer, 28) & 0xF000) == 0x1000;
    }

    /// <summary>Runs <paramref name="f"/> on a thread of its own and fails when it has not returned in time: a hang becomes a failure, not a stuck run.</summary>
    public static T Within<T>(double seconds, string what, Func<T> f)
    {
        T result = default!;
        Exception? error = null;
        var t = new Thread(() => { try { result = f(); } catch (Exception e) { error = e; } }) { IsBackground = true };
        t.Start();
        if (!t.Join(TimeSpan.FromSeconds(seconds))) throw new Xunit.Sdk.XunitException($"{what} did not finish within {seconds} s");
        if (error != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
        return result;
    }
}
