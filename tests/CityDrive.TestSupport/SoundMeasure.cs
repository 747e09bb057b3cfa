using System.Buffers.Binary;
using System.Numerics;

namespace CityDrive.TestSupport;

/// <summary>A WAV file as --sound-out writes it (16-bit PCM), read back for measuring: one float array per side, in -1..1.</summary>
public sealed class WavSound
{
    public WavSound(float[] left, float[] right, int rate) { this.left = left; this.right = right; this.rate = rate; }
    public float[] left { get; }
    public float[] right { get; }
    public int rate { get; }
    /// <summary>Samples at full scale on either side (−32768 or 32767): the mix clipped there.</summary>
    public int clipped { get; private init; }
    public double seconds => left.Length / (double)rate;

    /// <summary>Both sides averaged, the way a level meter on a mono speaker reads them.</summary>
    public float[] Mono() { var m = new float[left.Length]; for (int i = 0; i < m.Length; i++) m[i] = (left[i] + right[i]) * 0.5f; return m; }

    /// <summary>Frames from <paramref name="from"/> seconds for <paramref name="length"/> seconds (cut to what there is).</summary>
    public (int start, int count) Span(double from, double length)
    {
        int a = Math.Clamp((int)(from * rate), 0, left.Length);
        int n = Math.Clamp((int)(length * rate), 0, left.Length - a);
        return (a, n);
    }

    /// <summary>Reads a 16-bit PCM WAV of one or two channels; throws on anything else.</summary>
    public static WavSound Read(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 44 || b[0] != 'R' || b[8] != 'W') throw new InvalidDataException($"{path}: not a WAV file");
        int channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24));
        int bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34));
        int data = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        if (bits != 16 || channels is < 1 or > 2 || data > b.Length - 44) throw new InvalidDataException($"{path}: {channels} channels of {bits} bits, {data} bytes of data");
        int frames = data / (2 * channels);
        var l = new float[frames];
        var r = new float[frames];
        int clipped = 0;
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
            {
                short v = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * (i * channels + c)));
                if (v is short.MaxValue or short.MinValue) clipped++;
                (c == 0 ? l : r)[i] = v / 32768f;
                if (channels == 1) r[i] = l[i];
            }
        return new WavSound(l, r, rate) { clipped = clipped };
    }
}

/// <summary>Level and spectrum measures of recorded sound.</summary>
public static class SoundMeasure
{
    /// <summary>A level in decibels below full scale (−200 for silence).</summary>
    public static double Db(double amplitude) => amplitude > 1e-10 ? 20.0 * Math.Log10(amplitude) : -200.0;

    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * (double)x;
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    public static double Peak(ReadOnlySpan<float> s)
    {
        float m = 0f;
        foreach (var x in s) m = MathF.Max(m, MathF.Abs(x));
        return m;
    }

    /// <summary>The loudest <paramref name="window"/> samples' RMS, in steps of half a window: loudness as the ear takes it.</summary>
    public static double LoudestRms(ReadOnlySpan<float> s, int window)
    {
        double best = 0;
        for (int i = 0; i + window <= s.Length; i += Math.Max(1, window / 2)) best = Math.Max(best, Rms(s.Slice(i, window)));
        return best;
    }

    public const int FftSize = 4096;

    /// <summary>Mean power spectrum of a stretch (Hann windows of <see cref="FftSize"/>, half overlapping): bin k is k × rate / size Hz.</summary>
    public static double[] PowerSpectrum(ReadOnlySpan<float> s)
    {
        var power = new double[FftSize / 2];
        var buf = new Complex[FftSize];
        int count = 0;
        for (int at = 0; at + FftSize <= s.Length; at += FftSize / 2, count++)
        {
            for (int i = 0; i < FftSize; i++) buf[i] = s[at + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / FftSize));
            Fft(buf);
            for (int k = 0; k < power.Length; k++) power[k] += buf[k].Magnitude * buf[k].Magnitude;
        }
        if (count > 0) for (int k = 0; k < power.Length; k++) power[k] /= count;
        return power;
    }

    /// <summary>A spectrum averaged over <paramref name="half"/> bins on either side of each.</summary>
    public static double[] Smooth(double[] p, int half)
    {
        var o = new double[p.Length];
        for (int k = 0; k < p.Length; k++)
        {
            int a = Math.Max(0, k - half), b = Math.Min(p.Length - 1, k + half);
            double sum = 0;
            for (int i = a; i <= b; i++) sum += p[i];
            o[k] = sum / (b - a + 1);
        }
        return o;
    }

    /// <summary>
    /// The frequencies (Hz) between which the middle <paramref name="share"/> of a spectrum's energy lies, counting only
    /// bins from <paramref name="fromHz"/> up.
    /// </summary>
    public static (double low, double high) Band(double[] power, int rate, double share = 0.8, double fromHz = 0)
    {
        double hz = rate / (double)FftSize;
        int first = (int)Math.Ceiling(fromHz / hz);
        double total = 0;
        for (int k = first; k < power.Length; k++) total += power[k];
        if (total <= 0) return (0, 0);
        double edge = (1 - share) / 2 * total, sum = 0;
        double low = 0, high = 0;
        bool lowFound = false;
        for (int k = first; k < power.Length; k++)
        {
            sum += power[k];
            if (!lowFound && sum >= edge) { low = k * hz; lowFound = true; }
            if (sum >= total - edge) { high = k * hz; break; }
        }
        return (low, high);
    }

    /// <summary>The bin (as Hz) holding the most power from <paramref name="fromHz"/> up.</summary>
    public static double StrongestHz(double[] power, int rate, double fromHz = 0)
    {
        double hz = rate / (double)FftSize;
        int best = Math.Max(1, (int)Math.Ceiling(fromHz / hz));
        for (int k = best; k < power.Length; k++) if (power[k] > power[best]) best = k;
        return best * hz;
    }

    /// <summary>Share of a spectrum's power that the strongest bin and its two neighbours hold: near 1 for a tone, small for noise.</summary>
    public static double ToneShare(double[] power, int rate, double fromHz = 0)
    {
        double hz = rate / (double)FftSize;
        int first = (int)Math.Ceiling(fromHz / hz);
        int k = (int)Math.Round(StrongestHz(power, rate, fromHz) / hz);
        double total = 0, peak = 0;
        for (int i = first; i < power.Length; i++) { total += power[i]; if (Math.Abs(i - k) <= 1) peak += power[i]; }
        return total > 0 ? peak / total : 0;
    }

    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var u = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var x = a[i + k];
                    var y = a[i + k + len / 2] * u;
                    a[i + k] = x + y;
                    a[i + k + len / 2] = x - y;
                    u *= w;
                }
            }
        }
    }
}
