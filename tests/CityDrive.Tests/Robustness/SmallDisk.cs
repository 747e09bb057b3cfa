using CityDrive.Tests.Support;
using System.Diagnostics;

namespace CityDrive.Tests.Robustness;

/// <summary>
/// A small file system of its own (tmpfs), to run the game on a disk that fills up. Mounting needs the right
/// to mount; where that is missing <see cref="TryMount"/> gives null and the test has nothing to check.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    public readonly string dir;
    private SmallDisk(string dir) { this.dir = dir; }

    public static SmallDisk? TryMount(int kib)
    {
        if (!OperatingSystem.IsLinux()) return null;
        string dir = TempFolder.Make("smalldisk");
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kib}k,mode=0777", "tmpfs", dir) == 0) return new SmallDisk(dir);
        TempFolder.Remove(dir);
        return null;
    }

    /// <summary>Fills the disk until at most <paramref name="leaveBytes"/> are free (a page or so more, as tmpfs counts in pages).</summary>
    public void Fill(long leaveBytes = 0)
    {
        using var f = new FileStream(Path.Combine(dir, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var chunk = new byte[4096];
        try
        {
            while (new DriveInfo(dir).AvailableFreeSpace > leaveBytes + chunk.Length) f.Write(chunk);
            while (leaveBytes == 0) f.Write(chunk.AsSpan(0, 1));
        }
        catch (IOException) { /* full */ }
    }

    public void Dispose()
    {
        Run("umount", "-l", dir);
        TempFolder.Remove(dir);
    }

    private static int Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            return p.HasExited ? p.ExitCode : -1;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}
