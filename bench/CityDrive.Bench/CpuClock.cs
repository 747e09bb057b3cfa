using System.Runtime.InteropServices;

namespace CityDrive.Bench;

/// <summary>
/// Processor time of this thread and of the whole process (the rasteriser's threads included), in milliseconds:
/// the work of a frame, which a machine shared with other heavy work changes far less than its wall-clock time.
/// Linux only; elsewhere NaN.
/// </summary>
internal static partial class CpuClock
{
    private const int Process = 2, Thread = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long seconds, nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double ThreadMs => Read(Thread);
    public static double ProcessMs => Read(Process);

    private static double Read(int clock) =>
        OperatingSystem.IsLinux() && ClockGetTime(clock, out var t) == 0 ? t.seconds * 1e3 + t.nanoseconds / 1e6 : double.NaN;
}
