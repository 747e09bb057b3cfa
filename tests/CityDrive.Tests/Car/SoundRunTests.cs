using System.Globalization;
using CityDrive.TestSupport;
using Xunit;

namespace CityDrive.Tests.Car;

/// <summary>Recordings made by the program itself (--sound-out, --telemetry), each run once for all the tests that measure it.</summary>
public sealed class SoundRecordings : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "citydrive-soundruns-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<(string, int), (WavSound wav, float[][] rows)> _runs = new();

    public SoundRecordings() => Directory.CreateDirectory(_dir);

    /// <summary>The sound of <paramref name="run"/> driven in car <paramref name="car"/>, and its telemetry rows as numbers (NaN where empty).</summary>
    public (WavSound wav, float[][] rows) Get(SoundRun run, int car = 0)
    {
        if (_runs.TryGetValue((run.name, car), out var got)) return got;
        string wav = Path.Combine(_dir, $"{run.name}-{car}.wav"), csv = Path.Combine(_dir, $"{run.name}-{car}.csv");
        var (o, error, _) = global::CityDrive.GameOptions.Parse(run.Prepare(_dir, wav, car, csv));
        Assert.Null(error);
        Assert.Equal(0, global::CityDrive.Program.Run(o!));
        var rows = File.ReadAllLines(csv).Skip(1)
            .Select(r => r.Split(',').Select(f => float.TryParse(f, CultureInfo.InvariantCulture, out var v) ? v : float.NaN).ToArray()).ToArray();
        return _runs[(run.name, car)] = (WavSound.Read(wav), rows);
    }

    public void Dispose() => Directory.Delete(_dir, true);
}

/// <summary>The mixed sound as a player hears it, measured in the WAV files the program writes: level, clipping, spectrum.</summary>
public class SoundRunTests : IClassFixture<SoundRecordings>
{
    private const int Gear = 5, Revs = 6, Throttle = 8;
    private const double Frame = SoundRun.FrameSeconds;

    /// <summary>Full throttle from rest for 11 s, then off the throttle at about 4,400 revs in fifth gear for 3 s.</summary>
    private static readonly SoundRun Lift = new("lift", "wait 2\nkey W down\nwait 11\nkey W up\nwait 3\n", 0, 16, 2, 11);
    /// <summary>Reversing into the house at the end of the avenue on a fifth of the trigger: a knock at 16 km/h (the crash run hits at 27).</summary>
    private static readonly SoundRun Knock = new("knock", "wait 2\npad connect\npad LeftTrigger 0.2\nwait 14\n", 0, 16, 2, 14);

    /// <summary>Two seconds of idle after the car has settled: enough to tell the engines apart.</summary>
    private static readonly SoundRun ShortIdle = new("shortidle", "wait 4\n", 0, 4, 2, 2);

    private readonly SoundRecordings _rec;
    public SoundRunTests(SoundRecordings rec) => _rec = rec;

    private static float[] Mono(WavSound s, double from, double length)
    {
        var (a, n) = s.Span(from, length);
        return s.Mono().AsSpan(a, n).ToArray();
    }

    /// <summary>Sound of telemetry rows <paramref name="first"/> to <paramref name="last"/> (row k is the k-th frame's sound).</summary>
    private static float[] Frames(WavSound s, int first, int last) => Mono(s, first * Frame, (last - first + 1) * Frame);

    private static double Db(float[] s) => SoundMeasure.Db(SoundMeasure.Rms(s));

    /// <summary>Share of a spectrum's power between two frequencies.</summary>
    private static double Share(double[] p, int rate, double fromHz, double toHz)
    {
        double hz = rate / (double)SoundMeasure.FftSize, part = 0, all = 0;
        for (int k = 1; k < p.Length; k++) { all += p[k]; if (k * hz >= fromHz && k * hz < toHz) part += p[k]; }
        return part / all;
    }

    [Fact]
    public void The_mix_never_clips_idle_is_clear_and_full_throttle_loud()
    {
        var (idle, _) = _rec.Get(SoundRuns.Idle);
        var (lift, _) = _rec.Get(Lift);
        var (crash, _) = _rec.Get(SoundRuns.Crash);
        foreach (var s in new[] { idle, lift, crash })
        {
            Assert.Equal(0, s.clipped);
            Assert.True(SoundMeasure.Db(Math.Max(SoundMeasure.Peak(s.left), SoundMeasure.Peak(s.right))) <= -1.0, "a peak above -1 dBFS");
        }
        Assert.InRange(Db(Mono(idle, SoundRuns.Idle.measureFrom, SoundRuns.Idle.measureFor)), -30, -18);
        Assert.InRange(Db(Mono(lift, Lift.measureFrom, Lift.measureFor)), -16, -8);
    }

    [Fact]
    public void Under_load_the_note_is_fuller_and_roars_off_the_throttle_it_thins_and_crackles()
    {
        var (s, rows) = _rec.Get(Lift);
        // Under load: full throttle, a second or more after a shift, 3,000 to 4,800 revs. Off: after lifting at high revs,
        // once the pops are over, while the revs stay above 3,000 as the car rolls on.
        int lifted = Array.FindIndex(rows, r => r[0] > 200 && r[Throttle] == 0f);
        Assert.True(rows[lifted][Revs] > 3000f, $"the car lifted off at {rows[lifted][Revs]:F0} revs, too few for pops");
        var load = Enumerable.Range(60, lifted - 60)
            .Where(i => rows[i][Revs] is > 3000 and < 4800 && Enumerable.Range(i - 30, 31).All(j => rows[j][Gear] == rows[i][Gear])).ToArray();
        Assert.True(load.Length > 40, $"only {load.Length} frames under steady load");
        int offEnd = Enumerable.Range(lifted + 70, 70).TakeWhile(i => i < rows.Length && rows[i][Revs] > 3000f).LastOrDefault();
        Assert.True(offEnd > lifted + 100, "the revs fell too soon after lifting");
        float[] on = load.SelectMany(i => Frames(s, i, i)).ToArray(), off = Frames(s, lifted + 70, offEnd);
        Assert.True(Db(on) > Db(off) + 4, $"load {Db(on):F1} dB, overrun {Db(off):F1} dB");
        double[] pOn = SoundMeasure.PowerSpectrum(on), pOff = SoundMeasure.PowerSpectrum(off);
        // Low orders: more of the note below 300 Hz under load; roar: the intake's band (0.7 kHz at pitch 1, near 1.6 kHz
        // at these revs) much stronger under load.
        double lowOn = Share(pOn, s.rate, 20, 300), lowOff = Share(pOff, s.rate, 20, 300);
        Assert.True(lowOn > lowOff + 0.1, $"below 300 Hz: {lowOn:P0} under load, {lowOff:P0} off");
        double roarOn = Share(pOn, s.rate, 1000, 3000) * SoundMeasure.Rms(on) * SoundMeasure.Rms(on);
        double roarOff = Share(pOff, s.rate, 1000, 3000) * SoundMeasure.Rms(off) * SoundMeasure.Rms(off);
        Assert.True(roarOn > roarOff * 4, $"1-3 kHz power {roarOn:E2} under load, {roarOff:E2} off");
        // The crackle: pops in the second after lifting, none just before it.
        int pops = Pops(Frames(s, lifted + 2, lifted + 60), s.rate);
        Assert.True(pops >= 3, $"{pops} pops on the overrun");
        Assert.True(Pops(Frames(s, lifted - 60, lifted - 2), s.rate) <= 1, "pops under load");
    }

    /// <summary>Short bursts above 1.5 kHz: 5 ms blocks whose change from sample to sample is five times the stretch's median.</summary>
    private static int Pops(float[] s, int rate)
    {
        int block = rate / 200;
        var e = new List<double>();
        for (int i = 1; i + block < s.Length; i += block)
        {
            double sum = 0;
            for (int j = i; j < i + block; j++) sum += (s[j] - s[j - 1]) * (double)(s[j] - s[j - 1]);
            e.Add(sum);
        }
        double median = e.Order().ElementAt(e.Count / 2);
        int pops = 0;
        for (int i = 0; i < e.Count; i++) if (e[i] > 5 * median && (i == 0 || e[i - 1] <= 5 * median)) pops++;
        return pops;
    }

    [Fact]
    public void Every_shift_pause_is_heard_as_a_drop()
    {
        var (s, rows) = _rec.Get(Lift);
        var shifts = Enumerable.Range(100, rows.Length - 140).Where(i => rows[i][Gear] > rows[i - 1][Gear] && rows[i][Gear] >= 3 && rows[i][Throttle] > 0).ToArray();
        Assert.True(shifts.Length >= 3, $"{shifts.Length} upshifts");
        foreach (int f in shifts)
        {
            double before = Db(Frames(s, f - 15, f - 2)), during = Db(Frames(s, f + 3, f + 20));
            Assert.True(during < before - 4, $"shift at frame {f}: {before:F1} dB before, {during:F1} dB in the pause");
        }
    }

    [Fact]
    public void No_two_cars_share_one_note()
    {
        var spectra = Enumerable.Range(0, 6).Select(car =>
        {
            var (s, _) = _rec.Get(ShortIdle, car);
            var p = SoundMeasure.PowerSpectrum(Mono(s, ShortIdle.measureFrom, ShortIdle.measureFor));
            return p.Take(2000 * SoundMeasure.FftSize / s.rate).Select(x => Math.Log10(x + 1e-12)).ToArray();
        }).ToArray();
        for (int a = 0; a < 6; a++)
            for (int b = a + 1; b < 6; b++)
            {
                double r = Correlation(spectra[a], spectra[b]);
                Assert.True(r < 0.9, $"cars {a} and {b} idle with nearly the same spectrum (correlation {r:F3})");
            }
    }

    private static double Correlation(double[] x, double[] y)
    {
        double mx = x.Average(), my = y.Average(), sxy = 0, sxx = 0, syy = 0;
        for (int i = 0; i < x.Length; i++) { sxy += (x[i] - mx) * (y[i] - my); sxx += (x[i] - mx) * (x[i] - mx); syy += (y[i] - my) * (y[i] - my); }
        return sxy / Math.Sqrt(sxx * syy);
    }

    [Fact]
    public void The_squeal_is_a_band_of_noise_not_a_tone()
    {
        var (s, _) = _rec.Get(SoundRuns.Handbrake);
        var added = SoundRuns.SquealSpectrum(s, _rec.Get(SoundRuns.Steer).wav);
        var (low, high) = SoundMeasure.Band(added, s.rate, 0.8, 200);
        Assert.True(high - low > 1000, $"the squeal's energy lies in {low:F0}-{high:F0} Hz");
        double tone = SoundMeasure.ToneShare(added, s.rate, 500);
        Assert.True(tone < 0.1, $"one frequency holds {tone:P0} of the squeal above 500 Hz");
    }

    [Fact]
    public void A_harder_crash_is_louder()
    {
        double Hit(SoundRun run)
        {
            var (s, rows) = _rec.Get(run);
            // The impact: the frame whose speed falls the most.
            int hit = Enumerable.Range(101, rows.Length - 101).MaxBy(i => MathF.Abs(rows[i - 1][4]) - MathF.Abs(rows[i][4]));
            Assert.True(MathF.Abs(rows[hit - 1][4]) - MathF.Abs(rows[hit][4]) > 3f, $"{run.name}: no impact");
            return SoundMeasure.Db(SoundMeasure.LoudestRms(Frames(s, hit - 2, hit + 15), s.rate / 20));
        }
        double hard = Hit(SoundRuns.Crash), soft = Hit(Knock);
        Assert.True(hard > soft + 3, $"crash at full reverse {hard:F1} dB, knock {soft:F1} dB");
    }
}
