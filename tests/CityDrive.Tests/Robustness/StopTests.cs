using CityDrive.Tests.Support;
using System.Diagnostics;
using System.Runtime.InteropServices;
using CityDrive.Game;
using Xunit;

namespace CityDrive.Tests.Robustness;

public sealed class StopTests : IDisposable
{
    private readonly string _dir = TempFolder.Make("stop");
    public void Dispose() => TempFolder.Remove(_dir);

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [DllImport("libc", EntryPoint = "sigaction", SetLastError = true)]
    private static extern int SigAction(int signal, IntPtr act, IntPtr oldAct);

    [DllImport("libc", EntryPoint = "signal", SetLastError = true)]
    private static extern IntPtr Signal(int signal, IntPtr handler);

    private static readonly IntPtr SigDfl = IntPtr.Zero, SigIgn = new(1);

    /// <summary>
    /// Starts the process with this signal at its default action. A signal ignored here (a test run started in
    /// the background by a shell without job control ignores SIGINT) stays ignored across exec, and the runtime
    /// keeps an inherited SIGINT ignored, as a shell's background job should. Ctrl+C in a terminal reaches a game
    /// whose SIGINT is not ignored, so that is what the child is given; this process is left as it was found.
    /// </summary>
    private static Process StartWithDefault(int signal, ProcessStartInfo psi)
    {
        // Every struct sigaction begins with the handler; the buffer is larger than any of them.
        IntPtr old = Marshal.AllocHGlobal(1024);
        try
        {
            Assert.Equal(0, SigAction(signal, IntPtr.Zero, old));
            if (Marshal.ReadIntPtr(old) != SigIgn) return Process.Start(psi)!;
        }
        finally { Marshal.FreeHGlobal(old); }
        // Ignored: nothing here handles the signal, so the plain call can change it and put it back whole.
        Signal(signal, SigDfl);
        try { return Process.Start(psi)!; }
        finally { Signal(signal, SigIgn); }
    }

    [Theory]
    [InlineData(15, 143)]   // SIGTERM
    [InlineData(2, 130)]    // SIGINT, as Ctrl+C sends it
    public void A_signal_ends_the_game_cleanly_with_the_telemetry_and_the_log_whole(int signal, int exitCode)
    {
        string csv = Path.Combine(_dir, "t.csv"), data = Path.Combine(_dir, "data");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { typeof(global::CityDrive.Program).Assembly.Location, "--headless", "--data-dir", data, "--telemetry", csv, "--scene", "2", "--ads", "off", "--consent", "not-applies" })
            psi.ArgumentList.Add(a);
        using var p = StartWithDefault(signal, psi);
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) said.Enqueue(e.Data); };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var clock = Stopwatch.StartNew();
        while (!File.Exists(csv) || ReadShared(csv).Count(c => c == '\n') < 30)
        {
            Assert.False(p.HasExited, "the game ended by itself");
            Assert.True(clock.Elapsed.TotalSeconds < 60, "no telemetry rows after a minute");
            Thread.Sleep(20);
        }
        Assert.Equal(0, Kill(p.Id, signal));
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            Assert.Fail($"the game did not stop after the signal; it said:\n{string.Join("\n", said.TakeLast(20))}");
        }

        Assert.Equal(exitCode, p.ExitCode);
        string text = File.ReadAllText(csv);
        Assert.EndsWith("\n", text);
        int columns = CityDriveGame.TelemetryHeader.Split(',').Length;
        Assert.All(text.TrimEnd('\n').Split('\n'), row => Assert.Equal(columns, row.Split(',').Length));
        string log = File.ReadAllText(Path.Combine(data, "citydrive.log"));
        Assert.Contains("received: stopping at the end of the frame", log);
        Assert.Contains("Stopped after", log);
    }

    /// <summary>
    /// The game still has the file open for writing, so the reader must allow that sharing.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(f).ReadToEnd();
    }

    [Fact]
    public void Frames_stops_the_game_during_the_longest_wait()
    {
        string script = Path.Combine(_dir, "s.txt");
        // The script waits far longer than 20 frames, so an exit code of 0 in time can only come
        // from the limit.
        File.WriteAllText(script, "wait " + global::CityDrive.ScriptParser.MaxWaitFrames + "f\nwait 1000000\n");
        var (o, error, _) = GameOptions.Parse(new[] { "--headless", "--data-dir", Path.Combine(_dir, "data"), "--frames", "20", "--fixed-dt", "0.02", "--script", script });
        Assert.Null(error);
        Assert.Equal(0, HostileFs.Within(30, "a game in a long wait", () => global::CityDrive.Program.Run(o!)));
    }

    /// <summary>A frame stuck in a system call never reaches its end: the first signal still ends the run after the grace time, a second one at once.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_game_that_does_not_stop_is_ended_with_the_signals_code(int signals)
    {
        int asked = 0;
        using var ended = new ManualResetEventSlim();
        int exitCode = 0;
        var stop = new global::CityDrive.StopSignals(code => asked = code, code => { exitCode = code; ended.Set(); }, TimeSpan.FromMilliseconds(200), register: false);
        for (int i = 0; i < signals; i++) stop.Receive(PosixSignal.SIGTERM, 143);
        Assert.Equal(143, asked);
        if (signals == 2) Assert.True(ended.IsSet, "a second signal ends at once");
        Assert.True(ended.Wait(TimeSpan.FromSeconds(10)), "the watchdog did not end the run");
        Assert.Equal(143, exitCode);
    }
}
