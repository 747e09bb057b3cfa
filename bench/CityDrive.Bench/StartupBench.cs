/*
 * Times a cold start by launching CityDrive.dll as a new process for each run and reading the
 * milliseconds the child reports on its error stream. Nothing is timed here, so the cost of
 * starting xvfb-run counts only as far as the child's own figure includes it. The runs go one
 * after another, and the median of all but the first is printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace CityDrive.Bench;

/// <summary>Time from process start to the first garage frame in the window (under Xvfb when there is no display).</summary>
public sealed partial class StartupBench : IBenchmark
{
    public string Name => "startup";
    public string Description => "median time from process start to the first garage frame in the window";

    [GeneratedRegex(@"First garage frame (\d+) ms")]
    private static partial Regex FirstFrame();

    public int Run(string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "CityDrive.dll");
        bool haveDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var samples = new List<double>();
        // Run 0 is not sampled, so the default 7 gives six samples and a median needs a count of
        // at least 2.
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 7;
        for (int i = 0; i < runs; i++)
        {
            // A new data directory for each run keeps saved state of one start from speeding up or
            // changing the next.
            var dir = Path.Combine(Path.GetTempPath(), "citydrive-startup-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            var psi = new ProcessStartInfo { FileName = haveDisplay ? "dotnet" : "xvfb-run", RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            if (!haveDisplay) { psi.ArgumentList.Add("-a"); psi.ArgumentList.Add("-s"); psi.ArgumentList.Add("-screen 0 1280x720x24"); psi.ArgumentList.Add("dotnet"); }
            foreach (var a in new[] { dll, "--frames", "10", "--data-dir", dir, "--ads", "off" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Directory.Delete(dir, true);
            var m = FirstFrame().Match(err);
            // One run without the line ends the benchmark with no summary, showing the child's
            // error output instead.
            if (!m.Success)
            {
                Console.Error.WriteLine($"run {i}: no garage frame (exit {p.ExitCode}):\n{err}");
                return 1;
            }
            double ms = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            if (i > 0) samples.Add(ms);   // the first run warms the disk cache
            Console.WriteLine($"run {i}: {ms:F0} ms{(i == 0 ? " (warm-up, not counted)" : "")}");
        }
        Console.WriteLine($"startup: {Program.Median(samples) / 1000.0:F2} s to the first garage frame, median of {samples.Count} (goal < 1.0)");
        return 0;
    }
}
