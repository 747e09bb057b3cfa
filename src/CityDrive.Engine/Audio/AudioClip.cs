/*
 * Holds samples with their rate, from which length in seconds follows; the caller's array is kept
 * uncopied, so later writes change the clip.
 */
namespace CityDrive.Engine;

/// <summary>Mono PCM samples in -1..1 made in code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int frequency = 44100) { this.name = name; this.samples = samples; this.frequency = frequency; }
    public string name { get; }
    public float[] samples { get; }
    public int frequency { get; }
    public float length => samples.Length / (float)frequency;
}
