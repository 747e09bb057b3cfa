namespace CityDrive.Game.Assets;

/// <summary>
/// A fixed-seed noise source for content made at start-up (sound and picture grain): the same content
/// on every run, and no draw from the game's random numbers, so seeded runs stay reproducible.
/// </summary>
public struct SynthNoise
{
    private uint _s;
    public SynthNoise(uint seed) { _s = seed * 2654435761u + 1u; }

    /// <summary>Next value in 0..1.</summary>
    public double NextDouble()
    {
        _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
        return (_s & 0xFFFFFF) / (double)0x1000000;
    }

    /// <summary>Next value in -1..1 (white noise).</summary>
    public float Bipolar() => (float)NextDouble() * 2f - 1f;

    /// <summary><paramref name="n"/> samples of white noise in -1..1.</summary>
    public float[] Block(int n)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = Bipolar();
        return s;
    }
}
