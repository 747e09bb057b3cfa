using CityDrive.Engine;

namespace CityDrive.Game.Assets;

/// <summary>
/// What makes one engine sound unlike another: firings per second at pitch 1 (the game plays the note at 1.325 at
/// idle and up to 2.87 at the limiter), the strength of the half order (the uneven beat of three, five and eight
/// cylinders), how unevenly the cylinders fire, the exhaust's resonance and how much intake roar comes under load.
/// </summary>
public sealed record EngineCharacter(string name, int firing, float halfOrder, float rough, float body, float roar, uint seed);

/// <summary>
/// The engine loops, two per character: under load (full firing pulses through the exhaust's resonance, strong low
/// orders, intake roar pulsing with the firing) and on the overrun (weak pulses, the low orders thinned out, a faint
/// hiss). The engine's voice crossfades between them; a crackle of short pops is played over the overrun.
/// Each loop is one second of a sound that repeats every second, rendered twice so that the filters have settled.
/// </summary>
public static class EngineSounds
{
    public const int Rate = CarSounds.Rate;

    /// <summary>The six cars' engines, in the order of the car list, and the one the bots share.</summary>
    public static readonly EngineCharacter[] Cars =
    {
        new("three-cylinder", 40, 0.45f, 0.25f, 190f, 0.55f, 31),
        new("four-cylinder", 50, 0.15f, 0.12f, 230f, 0.45f, 32),
        new("five-cylinder", 46, 0.55f, 0.18f, 210f, 0.45f, 33),
        new("straight six", 76, 0.08f, 0.06f, 340f, 0.75f, 34),
        new("V8", 44, 0.8f, 0.35f, 140f, 0.35f, 35),
        new("big four diesel", 34, 0.35f, 0.3f, 160f, 0.3f, 36),
    };
    public static readonly EngineCharacter Bot = new("bot", 48, 0.3f, 0.15f, 200f, 0.3f, 37);

    private static Dictionary<(EngineCharacter, bool), AudioClip> _clips => AssetCache.Current.clips;
    private static ref AudioClip? _pop => ref AssetCache.Current.pop;

    /// <summary>The loop of <paramref name="c"/> under load or on the overrun.</summary>
    public static AudioClip Note(EngineCharacter c, bool load)
    {
        if (!_clips.TryGetValue((c, load), out var clip)) _clips[(c, load)] = clip = Make(c, load);
        return clip;
    }

    /// <summary>One pop of unburnt fuel in the exhaust: 40 ms, a sharp crack over a dull thump.</summary>
    public static AudioClip Pop => _pop ??= MakePop();

    private static AudioClip Make(EngineCharacter c, bool load)
    {
        int n = Rate;
        var rng = new SynthNoise(c.seed);
        var noise = rng.Block(n);
        var amp = new float[c.firing];
        for (int i = 0; i < amp.Length; i++) amp[i] = 1f - c.rough + 2f * c.rough * (float)rng.NextDouble();
        float period = n / (float)c.firing;
        var s = new float[n];
        SynthFilter exhaust = default, intake = default, thin = default, top = default;
        for (int j = 0; j < 2 * n; j++)
        {
            int i = j % n;
            float t = i / (float)Rate;
            int k = (int)(i / period);
            float ph = (i - k * period) / period;                  // 0..1 through one firing
            float pulse = amp[k] * MathF.Exp(-ph * (load ? 5f : 9f));
            exhaust.Step(pulse, c.body * (load ? 1f : 1.6f), load ? 0.45f : 1.1f, Rate);
            float w = 2f * MathF.PI * c.firing * t;
            float half = c.halfOrder * MathF.Sin(w * 0.5f + 0.4f) * (0.6f + 0.4f * amp[k]);
            float x;
            if (load)
            {
                // The firing's first orders strong, then the intake's roar: noise in the mids, pulsing with each firing.
                float orders = MathF.Sin(w) + 0.7f * MathF.Sin(2f * w + 0.9f) + 0.5f * MathF.Sin(3f * w + 2.1f)
                             + 0.3f * MathF.Sin(4f * w + 0.3f) + 0.18f * MathF.Sin(6f * w + 1.7f);
                intake.Step(noise[i], 700f, 0.8f, Rate);
                float roar = intake.band * (0.25f + 0.75f * pulse) * c.roar;
                x = 0.8f * exhaust.band + 0.35f * orders + 0.45f * half + 4f * roar;
            }
            else
            {
                // Weak pulses, the low orders thinned out, a faint hiss: the engine being pushed, not pushing.
                float orders = 0.4f * MathF.Sin(2f * w + 0.9f) + 0.3f * MathF.Sin(3f * w + 2.1f) + 0.2f * MathF.Sin(4f * w + 0.3f);
                x = 0.6f * exhaust.band + 0.2f * orders + 0.1f * half + 0.02f * noise[i];
                thin.Step(x, 240f, 1.4f, Rate);
                x = thin.high;
            }
            top.Step(x, load ? 3200f : 2400f, 1.4f, Rate);     // no fizz above the note
            if (j >= n) s[i] = top.low;
        }
        // Driven into a soft limit, as an exhaust's pressure is: a dense note, loud for its peaks.
        CarSounds.Normalise(s, 1f);
        float drive = load ? 2.6f : 2f;
        for (int i = 0; i < n; i++) s[i] = MathF.Tanh(drive * s[i]);
        CarSounds.Normalise(s, load ? 0.95f : 0.8f);
        return new AudioClip($"engine {c.name} {(load ? "load" : "overrun")}", s, Rate);
    }

    private static AudioClip MakePop()
    {
        int n = Rate * 4 / 100;
        var rng = new SynthNoise(41);
        var s = new float[n];
        SynthFilter crack = default;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            crack.Step(rng.Bipolar(), 2600f, 0.5f, Rate);
            s[i] = crack.band * MathF.Exp(-t / 0.003f) + 0.5f * MathF.Sin(2f * MathF.PI * 110f * t) * MathF.Exp(-t / 0.01f);
        }
        CarSounds.Normalise(s, 1f);
        for (int i = 0; i < n; i++) s[i] = MathF.Tanh(2f * s[i]);
        CarSounds.Normalise(s, 0.95f);
        return new AudioClip("pop", s, Rate);
    }
}
