using CityDrive.Engine;

namespace CityDrive.Game.Assets;

/// <summary>
/// The car's sounds, synthesised once: a rolling sound per surface class, a tyre squeal and a crash (the engines'
/// loops are <see cref="EngineSounds"/>). Loops hold a whole number of periods of every tone in them, so they repeat without a seam.
/// </summary>
public static class CarSounds
{
    public const int Rate = 22050;

    private static ref AudioClip? _squeal => ref AssetCache.Current.squeal;
    private static ref AudioClip? _crash => ref AssetCache.Current.crash;
    private static ref AudioClip?[] _roll => ref AssetCache.Current.roll;

    public static AudioClip Squeal => _squeal ??= MakeSqueal();
    public static AudioClip Crash => _crash ??= MakeCrash();
    /// <summary>Rolling sound of surface class 0 (grass), 1 (soil), 2 (gravel and sand), 3 (asphalt).</summary>
    public static AudioClip Rolling(int surface) => _roll[Math.Clamp(surface, 0, 3)] ??= MakeRolling(Math.Clamp(surface, 0, 3));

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
        // Under the engine: four of them play at once, at full volume from 80 km/h.
        Normalise(s, surface == 3 ? 0.2f : 0.3f);
        return new AudioClip("roll" + surface, s, Rate);
    }

    /// <summary>
    /// Rubber slipping on asphalt: noise through three resonances (about 1.1, 1.7 and 2.5 kHz at pitch 1) whose centres
    /// waver, under a stick-slip flutter. No single tone: its energy spreads over more than a kilohertz, and the pitch
    /// the skid sets moves the whole band. All wavers are whole cycles a second, so the second-long loop closes.
    /// </summary>
    private static AudioClip MakeSqueal()
    {
        int n = Rate;
        var noise = new SynthNoise(11).Block(n);
        var s = new float[n];
        SynthFilter a = default, b = default, c = default;
        for (int j = 0; j < 2 * n; j++)
        {
            int i = j % n;
            float t = i / (float)Rate;
            float waver = 1f + 0.07f * MathF.Sin(2f * MathF.PI * 3f * t) + 0.04f * MathF.Sin(2f * MathF.PI * 7f * t + 1f);
            a.Step(noise[i], 1100f * waver, 0.22f, Rate);
            b.Step(noise[i], 1700f * waver, 0.25f, Rate);
            c.Step(noise[i], 2500f * waver, 0.3f, Rate);
            float flutter = (0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 11f * t)) * (0.85f + 0.15f * MathF.Sin(2f * MathF.PI * 23f * t + 2f));
            if (j >= n) s[i] = (a.band + 0.8f * b.band + 0.35f * c.band) * flutter;
        }
        Normalise(s, 0.8f);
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
        // Crushed into a soft limit: a dense bang, loud over a revving engine for its peak.
        Normalise(s, 1f);
        for (int i = 0; i < n; i++) s[i] = MathF.Tanh(3f * s[i]);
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

    internal static void Normalise(float[] s, float peak)
    {
        float m = 0f;
        foreach (var v in s) m = MathF.Max(m, MathF.Abs(v));
        if (m <= 0f) return;
        float k = peak / m;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
