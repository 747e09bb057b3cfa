using System.Globalization;
using CityDrive.TestSupport;

namespace CityDrive.Bench;

/// <summary>
/// The game's sound as a player hears it: each fixed run of <see cref="SoundRuns"/> is played by the program itself,
/// headless with a fixed clock, and recorded with --sound-out through the real mixer; the WAV files are then measured.
/// Clipped counts the samples at full scale over all runs, peak is the highest sample, idle and throttle are RMS
/// levels, and the squeal band holds 80 % of the energy the handbrake adds to the same drive steered without it.
/// </summary>
public sealed class SoundBench : IBenchmark
{
    public string Name => "sound";
    public string Description => "levels, clipping and squeal spectrum of recorded runs (idle, throttle, handbrake, steer, crash, traffic); args: [--car N] [--keep DIR]";

    public int Run(string[] args)
    {
        int car = 0;
        string? keep = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--car" && int.TryParse(args[i + 1], out var c) && c is >= 0 and < 6) car = c;
            else if (args[i] == "--keep") keep = args[i + 1];
            else { Console.Error.WriteLine($"sound: unknown argument {args[i]}"); return 2; }
        }
        var dir = keep ?? Path.Combine(Path.GetTempPath(), "citydrive-soundbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var sounds = new Dictionary<string, WavSound>();
            foreach (var run in SoundRuns.All)
            {
                var wav = Path.Combine(dir, run.name + ".wav");
                var (o, error, _) = global::CityDrive.GameOptions.Parse(run.Prepare(dir, wav, car));
                if (o == null) { Console.Error.WriteLine($"sound: {error}"); return 2; }
                int code = global::CityDrive.Program.Run(o);
                if (code != 0) { Console.Error.WriteLine($"sound: the {run.name} run ended with code {code}"); return 1; }
                sounds[run.name] = WavSound.Read(wav);
            }
            return Report(sounds, car, keep);
        }
        finally { if (keep == null) Directory.Delete(dir, true); }
    }

    private static int Report(Dictionary<string, WavSound> sounds, int car, string? keep)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"car {car}, {SoundRun.FrameSeconds} s frames{(keep != null ? ", WAV files in " + keep : "")}");
        Console.WriteLine($"{"run",-10} {"seconds",8} {"RMS dB",8} {"loudest 50 ms dB",17} {"peak dBFS",10} {"clipped",8}");
        int clipped = 0;
        double peak = 0;
        var rms = new Dictionary<string, double>();
        foreach (var run in SoundRuns.All)
        {
            var s = sounds[run.name];
            var (a, n) = s.Span(run.measureFrom, run.measureFor);
            var mono = s.Mono().AsSpan(a, n);
            double p = Math.Max(SoundMeasure.Peak(s.left), SoundMeasure.Peak(s.right));
            rms[run.name] = SoundMeasure.Db(SoundMeasure.Rms(mono));
            clipped += s.clipped;
            peak = Math.Max(peak, p);
            Console.WriteLine(string.Format(inv, "{0,-10} {1,8:F1} {2,8:F1} {3,17:F1} {4,10:F1} {5,8}", run.name, s.seconds, rms[run.name],
                SoundMeasure.Db(SoundMeasure.LoudestRms(mono, s.rate / 20)), SoundMeasure.Db(p), s.clipped));
        }
        var (low, high) = SoundRuns.SquealBand(sounds[SoundRuns.Handbrake.name], sounds[SoundRuns.Steer.name]);
        Console.WriteLine("goals: clipped 0, peak <= -1 dBFS, idle -30 to -18 dB, throttle -16 to -8 dB, squeal band wider than 1000 Hz");
        Console.WriteLine(string.Format(inv, "sound: clipped {0}, peak {1:F1} dBFS, idle {2:F1} dB, throttle {3:F1} dB, squeal band {4:F0}-{5:F0} Hz",
            clipped, SoundMeasure.Db(peak), rms[SoundRuns.Idle.name], rms[SoundRuns.Throttle.name], low, high));
        return 0;
    }
}
