using CityDrive.Engine;

namespace CityDrive.Game.Assets;

/// <summary>
/// The car's sounds, synthesised once: an engine loop, a rolling sound per surface class, a tyre squeal
/// and a crash. Loops hold a whole number of periods of every tone in them, so they repeat without a seam.
/// </summary>
public static class CarSounds
{
    public const int Rate = 22050;

    private static AudioClip? _engine, _squeal, _crash;
    private static AudioClip?[] _roll = new AudioClip?[4];

    /// <summary>
    /// Firing pulses of a four-cylinder engine at 50 Hz at pitch 1: the game plays it at 1.325 (idle,
    /// 1,000 revs) to 2.87 (5,750 revs), which spans 66 to 144 Hz of firing with the harmonics above it.
    /// </summary>
    public static AudioClip Engine => _engine ??= MakeEngine();
    public static AudioClip Squeal => _squeal ??= MakeSqueal();
    public static AudioClip Crash => _crash ??= MakeCrash();
    /// <summary>Rolling sound of surface class 0 (grass), 1 (soil), 2 (gravel and sand), 3 (asphalt).</summary>
    public static AudioClip Rolling(int surface) => _roll[Math.Clamp(surface, 0, 3)] ??= MakeRolling(Math.Clamp(surface, 0, 3));

    private static AudioClip MakeEngine()
    {
        const float f0 = 50f;                     // firing frequency at pitch 1
        int n = Rate;                             // one second: a whole number of periods of every tone
        var s = new float[n];
        var rng = new SynthNoise(7);
        int pulses = (int)f0;
        var amp = new float[pulses];
        for (int i = 0; i < pulses; i++) amp[i] = 0.8f + 0.4f * (float)rng.NextDouble();   // uneven combustion
        float period = n / f0;
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            int k = (int)(i / period);
            float ph = (i - k * period) / period;                      // 0..1 inside one firing
            // A sharp pressure pulse that decays over the firing, rich in harmonics.
            float pulse = amp[k % pulses] * MathF.Exp(-ph * 7f) * (1f - ph);
            float body = 0.45f * MathF.Sin(2f * MathF.PI * f0 * 0.5f * t)      // crankshaft half order
                       + 0.30f * MathF.Sin(2f * MathF.PI * f0 * t)
                       + 0.18f * MathF.Sin(2f * MathF.PI * f0 * 2f * t + 0.7f)
                       + 0.10f * MathF.Sin(2f * MathF.PI * f0 * 3f * t + 1.3f);
            float noise = ((float)rng.NextDouble() * 2f - 1f) * 0.25f * MathF.Exp(-ph * 4f);
            float x = 0.55f * pulse + 0.5f * body + noise;
            lp += (x - lp) * 0.35f;                                    // take the fizz off the top
            s[i] = lp;
        }
        Normalise(s, 0.8f);
        return new AudioClip("engine", s, Rate);
    }

    private static AudioClip MakeRolling(int surface)
    {
        int n = Rate;
        var s = new float[n];
        var rng = new SynthNoise((uint)(100 + surface));
        // Low-passed noise; grass rustles, soil thuds, gravel crackles, asphalt hums.
        float cut = surface switch { 0 => 0.25f, 1 => 0.06f, 2 => 0.4f, _ => 0.03f };
        float lp = 0f, lp2 = 0f;
        for (int i = 0; i < n; i++)
        {
            float w = (float)rng.NextDouble() * 2f - 1f;
            if (surface == 2 && rng.NextDouble() < 0.004) w *= 8f;     // stones
            lp += (w - lp) * cut;
            lp2 += (lp - lp2) * cut;
            float t = i / (float)Rate;
            float hum = surface == 3 ? 0.25f * MathF.Sin(2f * MathF.PI * 90f * t) : 0f;
            s[i] = lp2 + hum * (0.6f + 0.4f * lp2);
        }
        s = Crossfade(s, Rate / 20);
        Normalise(s, surface == 3 ? 0.5f : 0.6f);
        return new AudioClip("roll" + surface, s, Rate);
    }

    private static AudioClip MakeSqueal()
    {
        int n = Rate;
        var s = new float[n];
        var rng = new SynthNoise(11);
        float phase = 0f, lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // A wavering squeal near 1 kHz; the waver repeats 6 times a second so the loop closes.
            float f = 980f + 60f * MathF.Sin(2f * MathF.PI * 6f * t) + 25f * MathF.Sin(2f * MathF.PI * 17f * t);
            phase += 2f * MathF.PI * f / Rate;
            float tone = MathF.Sin(phase) + 0.35f * MathF.Sin(2f * phase) + 0.15f * MathF.Sin(3f * phase);
            lp += (((float)rng.NextDouble() * 2f - 1f) - lp) * 0.3f;
            s[i] = tone * 0.6f + lp * 0.35f;
        }
        s = Crossfade(s, Rate / 25);
        Normalise(s, 0.7f);
        return new AudioClip("squeal", s, Rate);
    }

    private static AudioClip MakeCrash()
    {
        int n = Rate * 7 / 10;
        var s = new float[n];
        var rng = new SynthNoise(23);
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * 7f);
            float thump = MathF.Sin(2f * MathF.PI * (70f - 30f * t) * t) * MathF.Exp(-t * 12f);
            float w = (float)rng.NextDouble() * 2f - 1f;
            lp += (w - lp) * 0.5f;
            // Metal rattle: a few inharmonic partials.
            float ring = 0.3f * MathF.Sin(2f * MathF.PI * 523f * t) + 0.2f * MathF.Sin(2f * MathF.PI * 1187f * t) + 0.15f * MathF.Sin(2f * MathF.PI * 2310f * t);
            s[i] = thump * 0.9f + lp * env * 0.8f + ring * MathF.Exp(-t * 5f) * 0.5f;
        }
        Normalise(s, 0.95f);
        return new AudioClip("crash", s, Rate);
    }

    /// <summary>Folds the last <paramref name="m"/> samples over the first so a noise loop has no click.</summary>
    private static float[] Crossfade(float[] s, int m)
    {
        int n = s.Length - m;
        var o = new float[n];
        for (int i = 0; i < n; i++) o[i] = s[i];
        for (int i = 0; i < m; i++)
        {
            float a = i / (float)m;
            o[i] = s[i] * a + s[n + i] * (1f - a);
        }
        return o;
    }

    private static void Normalise(float[] s, float peak)
    {
        float m = 0f;
        foreach (var v in s) m = MathF.Max(m, MathF.Abs(v));
        if (m <= 0f) return;
        float k = peak / m;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    internal static void ResetStatics() { _engine = _squeal = _crash = null; _roll = new AudioClip?[4]; }
}
