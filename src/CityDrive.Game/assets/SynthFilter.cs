namespace CityDrive.Game.Assets;

/// <summary>
/// A state-variable filter for sounds made at start-up: one step gives the low-, band- and high-passed signal at a
/// centre frequency with a damping (2 is flat, small is a sharp resonance). Stable up to about a sixth of the rate.
/// </summary>
public struct SynthFilter
{
    public float low, band, high;

    /// <summary>Feeds one sample through at <paramref name="hz"/> for <paramref name="rate"/> samples a second.</summary>
    public void Step(float x, float hz, float damping, int rate)
    {
        float f = 2f * MathF.Sin(MathF.PI * MathF.Min(hz, rate / 6f) / rate);
        low += f * band;
        high = x - low - damping * band;
        band += f * high;
    }
}
