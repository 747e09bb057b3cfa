using System.Globalization;

namespace CityDrive.TestSupport;

/// <summary>
/// A fixed drive recorded with --sound-out: a script of keys for the day city, the traffic density, and the stretch
/// to measure. Each run starts with two seconds for the car to settle on its wheels.
/// </summary>
public sealed record SoundRun(string name, string script, int botsOption, double seconds, double measureFrom, double measureFor)
{
    /// <summary>Every frame adds this much sound (--fixed-dt).</summary>
    public const double FrameSeconds = 0.02;

    public int frames => (int)Math.Round(seconds / FrameSeconds);

    /// <summary>
    /// Writes the run's data folder (the default options, with its traffic density) and script under
    /// <paramref name="dir"/>, and gives the program's command line that records it to <paramref name="wav"/>.
    /// </summary>
    public string[] Prepare(string dir, string wav, int car = 0, string? telemetry = null)
    {
        var data = Path.Combine(dir, "data-" + name);
        Directory.CreateDirectory(data);
        // The option file's eight lines: quality, reflection, language, traffic density (0 none … 3 fifteen bots), water, fps, steering, limit.
        File.WriteAllText(Path.Combine(data, "option.kpz"), $"2\n2\n0\n{botsOption}\n1\n0\n0\n1\n");
        var script = Path.Combine(dir, name + ".txt");
        File.WriteAllText(script, this.script);
        var args = new List<string>
        {
            "--headless", "--data-dir", data, "--scene", "2", "--car", car.ToString(CultureInfo.InvariantCulture),
            "--fixed-dt", FrameSeconds.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--sound-out", wav, "--script", script, "--ads", "off", "--consent", "not-applies",
        };
        if (telemetry != null) args.AddRange(new[] { "--telemetry", telemetry });
        return args.ToArray();
    }
}

/// <summary>The runs of the sound benchmark and the sound tests.</summary>
public static class SoundRuns
{
    /// <summary>Five seconds at idle, standing, traffic off.</summary>
    public static readonly SoundRun Idle = new("idle", "wait 7\n", 0, 7, 2, 5);

    /// <summary>Full throttle from rest for 30 s up the avenue, traffic off.</summary>
    public static readonly SoundRun Throttle = new("throttle", "wait 2\nkey W down\nwait 30\n", 0, 32, 2, 30);

    /// <summary>Up to speed, then the handbrake pulled with full right lock for 1.5 s (from 8 s to 9.5 s).</summary>
    public static readonly SoundRun Handbrake = new("handbrake",
        "wait 2\nkey W down\nwait 6\nkey D down\nkey Space down\nwait 1.5\nkey Space up\nkey D up\nkey W up\nwait 2.5\n", 0, 12, 8, 1.5);

    /// <summary>Reversing flat out from the start into the house across the end of the avenue, about 27 km/h.</summary>
    public static readonly SoundRun Crash = new("crash", "wait 2\nkey S down\nwait 6\nkey S up\nwait 2\n", 0, 10, 2, 8);

    /// <summary>A minute standing at the avenue's start among fifteen bots.</summary>
    public static readonly SoundRun Traffic = new("traffic", "wait 62\n", 3, 62, 2, 60);

    /// <summary>The handbrake run without the handbrake: the same throttle and steering, to hear what the pull adds.</summary>
    public static readonly SoundRun Steer = new("steer",
        "wait 2\nkey W down\nwait 6\nkey D down\nwait 1.5\nkey D up\nkey W up\nwait 2.5\n", 0, 12, 8, 1.5);

    public static readonly SoundRun[] All = { Idle, Throttle, Handbrake, Steer, Crash, Traffic };

    /// <summary>
    /// What the handbrake adds to the spectrum: the power spectrum of the pull less that of the same stretch of the
    /// <see cref="Steer"/> run (engine, rolling and steering alike in both), kept where it is positive. Both are smoothed
    /// over about 100 Hz first, so that the chance ups and downs of two loud engine spectra do not count as squeal.
    /// </summary>
    public static double[] SquealSpectrum(WavSound handbrake, WavSound steer)
    {
        var (a, n) = handbrake.Span(Handbrake.measureFrom, Handbrake.measureFor);
        var (b, m) = steer.Span(Steer.measureFrom, Steer.measureFor);
        var pull = SoundMeasure.Smooth(SoundMeasure.PowerSpectrum(handbrake.Mono().AsSpan(a, n)), 5);
        var without = SoundMeasure.Smooth(SoundMeasure.PowerSpectrum(steer.Mono().AsSpan(b, m)), 5);
        for (int k = 0; k < pull.Length; k++) pull[k] = Math.Max(0, pull[k] - without[k]);
        return pull;
    }

    /// <summary>The band (Hz) holding 80 % of what the handbrake adds, from 200 Hz up.</summary>
    public static (double low, double high) SquealBand(WavSound handbrake, WavSound steer) =>
        SoundMeasure.Band(SquealSpectrum(handbrake, steer), handbrake.rate, 0.8, 200);
}
