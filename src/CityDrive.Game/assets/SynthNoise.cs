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
}
