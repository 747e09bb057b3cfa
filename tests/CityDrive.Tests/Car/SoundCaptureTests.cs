using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.TestSupport;
using Xunit;
using CityDrive.Game.Car;

namespace CityDrive.Tests.Car;

/// <summary>The game's mixed sound as --sound-out writes it: the engine note follows the revs, a crash stands out.</summary>
public class SoundCaptureTests
{
    private const int Rate = 44100;

    /// <summary>The sound of a 16-bit stereo WAV as one side hears it, checking its header's sizes.</summary>
    private static float[] ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));            // stereo
        Assert.Equal(b.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        var wav = WavSound.Read(path);
        Assert.Equal(Rate, wav.rate);
        return wav.Mono();
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    private static float Loudest(ReadOnlySpan<float> s)
    {
        int w = Rate / 20;
        float best = 0f;
        for (int i = 0; i + w <= s.Length; i += w / 2) best = MathF.Max(best, Rms(s.Slice(i, w)));
        return best;
    }

    /// <summary>
    /// The strongest period of a stretch of sound (normalised autocorrelation, 20 to 100 Hz), as a frequency. The
    /// engine note's lowest order (half the firing rate) spans 33 to 72 Hz; above 100 Hz the tyres' rolling sound,
    /// loud at speed, can win over it.
    /// </summary>
    private static float Pitch(ReadOnlySpan<float> s)
    {
        int minLag = Rate / 100, maxLag = Rate / 20;
        int n = s.Length - maxLag;
        Assert.True(n > Rate / 20, "too little sound to find a pitch in");
        double best = double.MinValue; int bestLag = minLag;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            double num = 0, e0 = 0, e1 = 0;
            for (int i = 0; i < n; i++) { num += s[i] * s[i + lag]; e0 += s[i] * s[i]; e1 += s[i + lag] * s[i + lag]; }
            double r = num / Math.Sqrt(e0 * e1 + 1e-12);
            if (r > best) { best = r; bestLag = lag; }
        }
        return Rate / (float)bestLag;
    }

    [Fact]
    public void The_engine_note_rises_with_the_revs()
    {
        var dir = Path.Combine(Path.GetTempPath(), "citydrive-sound-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "drive.txt");
            File.WriteAllText(script, "wait 90f\nkey W down\n");
            string wav = Path.Combine(dir, "sound.wav"), csv = Path.Combine(dir, "t.csv");
            var (o, error, _) = GameOptions.Parse(new[]
            {
                "--headless", "--data-dir", Path.Combine(dir, "data"), "--scene", "2", "--car", "0", "--fixed-dt", "0.02",
                "--frames", "300", "--sound-out", wav, "--telemetry", csv, "--script", script, "--ads", "off", "--consent", "not-applies",
            });
            Assert.Null(error);
            Assert.Equal(0, global::CityDrive.Program.Run(o!));

            var sound = ReadWav(wav);
            Assert.Equal(300 * Rate / 50, sound.Length);                    // 0.02 s of sound per frame
            // Revs by frame (row k is frame k); frame k's sound is the k-th 0.02 s.
            var revs = File.ReadAllLines(csv).Skip(1).Select(r => r.Split(',')[6])
                .Select(f => f.Length == 0 ? float.NaN : float.Parse(f, CultureInfo.InvariantCulture)).ToArray();
            const int window = 15;                                          // 0.3 s
            float Mean(int from) { float m = 0; for (int i = from; i < from + window; i++) m += revs[i]; return m / window; }
            int low = Enumerable.Range(0, revs.Length - window).Where(i => !float.IsNaN(Mean(i))).MinBy(Mean);
            int high = Enumerable.Range(0, revs.Length - window).Where(i => !float.IsNaN(Mean(i))).MaxBy(Mean);
            Assert.True(Mean(high) > Mean(low) + 2000f, $"the car never revved up: {Mean(low)} to {Mean(high)} revs");
            int per = Rate / 50;
            float fLow = Pitch(sound.AsSpan(low * per, window * per)), fHigh = Pitch(sound.AsSpan(high * per, window * per));
            // The engine plays its clip at a pitch of 1 + revs / 4000 × 1.3: the note must move by that ratio.
            float want = (1f + Mean(high) / 4000f * 1.3f) / (1f + Mean(low) / 4000f * 1.3f);
            Assert.True(fHigh > fLow * 1.2f, $"{fLow:F1} Hz at {Mean(low):F0} revs, {fHigh:F1} Hz at {Mean(high):F0} revs");
            Assert.InRange(fHigh / fLow, want * 0.85f, want * 1.15f);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_crash_is_louder_than_cruising()
    {
        using var cw = new CarWorld(0);
        var start = cw.car.transform.position;
        var wall = new GameObject("wall");
        wall.transform.position = start + new Vector3(0f, 1.5f, 120f);
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(40f, 3f, 2f));
        var crash = cw.car.GetComponent<crush>()!;
        var mixer = new AudioMixer(Rate);
        var sound = new List<float>();
        int frame = 0, hitAt = -1, per = Rate / 60;
        cw.tw.dt = 1f / 60f;
        cw.Hold(KeyCode.W);
        var hits = cw.car.GetComponent<AudioSource>()!;
        for (; frame < 60 * 20 && (hitAt < 0 || frame < hitAt + 30); frame++)
        {
            if (cw.kmh > 45f) cw.Release(KeyCode.W);                       // then it cruises on to the wall
            int before = hits.oneShotCount;
            cw.tw.Frame();
            var mix = mixer.Mix(cw.tw.runtime.audioSources, cw.tw.dt);
            for (int i = 0; i < mix.Length; i += 2) sound.Add(mix[i]);
            if (hitAt < 0 && hits.oneShotCount > before) hitAt = frame;
        }
        Assert.True(hitAt > 0, "the car never reached the wall");
        Assert.True(crash.sila > 0.1f);
        var all = sound.ToArray();
        // Cruising: the second before the crash, engine and tyres going. The crash: the 0.25 s after it began.
        Assert.False(cw.tw.input.keys.Contains(KeyCode.W), "the car was still speeding up when it hit");
        // Loudness as the ear takes it: the loudest 50 ms in each stretch.
        float cruising = Loudest(all.AsSpan((hitAt - 60) * per, 60 * per));
        float hit = Loudest(all.AsSpan(hitAt * per, 15 * per));
        Assert.True(cruising > 0.01f, $"no sound while driving ({cruising})");
        Assert.True(hit > cruising * 1.5f, $"crash {hit:F3} against cruising {cruising:F3}");
    }
}
