/*
 * Sends messages through raylib's trace log and the C library's output, and checks where they
 * arrive. A sink registered for each test gathers what reaches the game's log. NativeLog.Collect
 * instead returns what is said during a call, and NativeLog.Write puts such lines into the log
 * afterwards. The test messages share a prefix, so other entries in the log do not disturb the
 * checks.
 */
using System.Runtime.InteropServices;
using CityDrive.Engine;
using CityDrive.Engine.Raylib;
using Raylib_cs;
using Xunit;

namespace CityDrive.Tests.Engine;

/// <summary>The native libraries' messages reach the game's log, and what they print while a device opens is kept from the terminal.</summary>
public sealed partial class NativeLogTests : IDisposable
{
    private readonly List<(LogLevel level, string text)> _log = new();
    private readonly Action<LogLevel, string> _sink;

    public NativeLogTests()
    {
        // Sink and checks take the same lock, so a message logged from another thread cannot
        // change the list while it is read. The delegate is kept in a field because Dispose must
        // remove the same one.
        _sink = (l, t) => { lock (_log) _log.Add((l, t)); };
        Log.AddSink(_sink);
    }

    public void Dispose() => Log.RemoveSink(_sink);

    [Fact]
    public void Raylib_messages_go_to_the_log_with_their_level_and_their_arguments()
    {
        NativeLog.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.TraceLog(TraceLogLevel.Warning, "native-log-test: a warning");
        Raylib.TraceLog(TraceLogLevel.Error, "native-log-test: an error");
        Raylib.TraceLog(TraceLogLevel.Info, "native-log-test: below the level");

        lock (_log)
        {
            Assert.Contains((LogLevel.Warning, "raylib: native-log-test: a warning"), _log);
            Assert.Contains((LogLevel.Error, "raylib: native-log-test: an error"), _log);
            Assert.DoesNotContain(_log, l => l.text.Contains("below the level", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void What_a_call_says_is_collected_instead_of_printed_or_logged()
    {
        var said = NativeLog.Collect(() =>
        {
            Raylib.TraceLog(TraceLogLevel.Warning, "native-log-test: while collecting");
            if (OperatingSystem.IsLinux())
            {
                var bytes = "native-log-test: printed by C\n"u8.ToArray();
                // Descriptors 2 and 1 are standard error and standard output. Writing to them
                // directly bypasses Console, so only a capture at descriptor level can catch these
                // bytes.
                _ = Write(2, bytes, bytes.Length);
                _ = Write(1, bytes, bytes.Length);
            }
        });

        Assert.Contains(new NativeLog.Line(LogLevel.Warning, "raylib: native-log-test: while collecting"), said);
        if (OperatingSystem.IsLinux())
            Assert.Equal(2, said.Count(l => l == new NativeLog.Line(LogLevel.Detail, "native-log-test: printed by C")));
        // Nothing said during the call may have reached the log by now; it exists only in the
        // returned lines.
        lock (_log) Assert.DoesNotContain(_log, l => l.text.Contains("native-log-test", StringComparison.Ordinal));

        // Once the call is over, the game's log prints again.
        Raylib.TraceLog(TraceLogLevel.Warning, "native-log-test: after");
        lock (_log) Assert.Contains((LogLevel.Warning, "raylib: native-log-test: after"), _log);

        // Each line gets the prefix "Sound: ", and asDetail lowers the warning to Detail.
        NativeLog.Write(said, "Sound", asDetail: true);
        lock (_log) Assert.Contains((LogLevel.Detail, "Sound: raylib: native-log-test: while collecting"), _log);
    }

    /// <summary>
    /// The library is looked up at the first call, so the Linux checks around the calls keep other
    /// systems from needing it.
    /// </summary>
    [LibraryImport("libc.so.6", EntryPoint = "write")]
    private static partial nint Write(int fd, byte[] data, nint count);
}
