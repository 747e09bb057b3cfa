using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// The native libraries' messages go to the game's log, not to the terminal: raylib's own through its trace
/// log, and, on Linux, what the C libraries under it print straight to stdout and stderr while the window and
/// the sound device open (ALSA prints a few dozen lines on a machine without a sound card). Those printed lines
/// are details, kept in the log file only.
/// </summary>
public static unsafe partial class NativeLog
{
    public readonly record struct Line(LogLevel level, string text);

    private static readonly object Gate = new();
    private static List<Line>? _collecting;
    private static bool _installed;

    /// <summary>Routes raylib's trace log into the game's log (once per process; raylib keeps the callback).</summary>
    public static void Install()
    {
        lock (Gate)
        {
            if (_installed) return;
            _installed = true;
        }
        RL.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>
    /// Runs a native call and hands back what it said instead of printing it: raylib's messages with their level
    /// and, on Linux, the lines written to stdout and stderr meanwhile (as details: their weight is unknown).
    /// </summary>
    public static List<Line> Collect(Action call)
    {
        Install();
        var lines = new List<Line>();
        lock (Gate) _collecting = lines;
        var printed = new List<string>();
        try
        {
            if (OperatingSystem.IsLinux()) CaptureOutput(call, printed);
            else call();
        }
        finally
        {
            lock (Gate) _collecting = null;
        }
        lines.AddRange(printed.Select(p => new Line(LogLevel.Detail, p)));
        return lines;
    }

    /// <summary>Writes collected lines to the log under <paramref name="source"/>; all as details when the caller has already said what went wrong.</summary>
    public static void Write(IEnumerable<Line> lines, string source, bool asDetail = false)
    {
        foreach (var line in lines) Log.Write(asDetail ? LogLevel.Detail : line.level, $"{source}: {line.text}");
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code: a message that cannot be formatted is dropped.
        try
        {
            string message = Logging.GetLogMessage((nint)text, (nint)args).TrimEnd();
            var ours = level >= (int)TraceLogLevel.Error ? LogLevel.Error : level == (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
            lock (Gate)
            {
                if (_collecting != null) { _collecting.Add(new Line(ours, "raylib: " + message)); return; }
            }
            Log.Write(ours, "raylib: " + message);
        }
        catch (Exception) { }
    }

    /// <summary>
    /// Points stdout and stderr at an anonymous in-memory file for the call, then reads it back. The game's
    /// own log lines written meanwhile (from another thread) would land there too; nothing else logs while the
    /// window or the sound device opens. Where the descriptors cannot be moved the call runs as it is.
    /// </summary>
    private static void CaptureOutput(Action call, List<string> printed)
    {
        int memory, savedOut = -1, savedErr = -1;
        try
        {
            memory = MemfdCreate("citydrive-native-output", MfdCloexec);
            if (memory >= 0)
            {
                savedOut = Dup(1);
                savedErr = Dup(2);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            call();
            return;
        }
        if (memory < 0 || savedOut < 0 || savedErr < 0)
        {
            foreach (var fd in new[] { memory, savedOut, savedErr }) if (fd >= 0) _ = CloseFd(fd);
            call();
            return;
        }
        Console.Out.Flush();
        Console.Error.Flush();
        _ = Dup2(memory, 1);
        _ = Dup2(memory, 2);
        try
        {
            call();
        }
        finally
        {
            _ = Fflush(0);
            _ = Dup2(savedOut, 1);
            _ = Dup2(savedErr, 2);
            _ = CloseFd(savedOut);
            _ = CloseFd(savedErr);
        }
        ReadBack(memory, printed);
    }

    /// <summary>The lines written to the in-memory file, which it closes; a file that cannot be read costs only its lines.</summary>
    private static void ReadBack(int memory, List<string> printed)
    {
        try
        {
            using var stream = new FileStream(new SafeFileHandle(memory, ownsHandle: true), FileAccess.Read) { Position = 0 };
            using var reader = new StreamReader(stream);
            while (reader.ReadLine() is { } line)
                if (line.Trim().Length > 0) printed.Add(line.TrimEnd());
        }
        catch (IOException e)
        {
            Log.Warning($"What the native libraries printed could not be read back: {e.Message}");
        }
    }

    private const uint MfdCloexec = 1;

    [LibraryImport("libc.so.6", EntryPoint = "memfd_create", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MemfdCreate(string name, uint flags);

    [LibraryImport("libc.so.6", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int CloseFd(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "fflush")]
    private static partial int Fflush(nint stream);
}
