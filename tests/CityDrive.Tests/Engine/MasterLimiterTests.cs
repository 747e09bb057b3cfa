/*
 * Feeds interleaved stereo buffers through MasterLimiter and checks its delay, its ceiling, how
 * its gain falls and recovers, and its handling of samples that are not finite. Process overwrites
 * the buffer it is given and carries delayed sound and gain over to the next call. So tests clone
 * the input when they need to compare, and use a new limiter when they need a clean start.
 */
using CityDrive.Engine;
using Xunit;

namespace CityDrive.Tests.Engine;

public class MasterLimiterTests
{
    private const int Rate = 44100;

    private static float[] Sine(float amplitude, float hz, int frames)
    {
        var s = new float[frames * 2];
        for (int i = 0; i < frames; i++) s[2 * i] = s[2 * i + 1] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        return s;
    }

    [Theory]
    [InlineData(0.5f, 100f)]     // quiet: passes untouched, only delayed
    [InlineData(0.84f, 440f)]    // just under the ceiling
    public void Sound_under_the_ceiling_passes_unchanged(float amplitude, float hz)
    {
        var input = Sine(amplitude, hz, Rate / 2);
        var output = (float[])input.Clone();
        new MasterLimiter(Rate).Process(output);
        // The delay is Lookahead − 1 frames; times two because the buffer holds a left and a right
        // value per frame.
        int delay = (MasterLimiter.Lookahead - 1) * 2;
        for (int i = 0; i + delay < output.Length; i++) Assert.Equal(input[i], output[i + delay], 5);
    }

    [Fact]
    public void Loud_sound_is_held_under_the_ceiling_and_the_gain_comes_back()
    {
        var limiter = new MasterLimiter(Rate);
        // A burst four times too loud, in blocks as the sound card asks for them, then a quiet tone.
        var loud = Sine(4f, 200f, Rate / 4);
        float peak = 0f;
        for (int at = 0; at < loud.Length; at += 512)
        {
            var block = loud.AsSpan(at, Math.Min(512, loud.Length - at));
            limiter.Process(block);
            foreach (var x in block) peak = MathF.Max(peak, MathF.Abs(x));
        }
        Assert.InRange(peak, MasterLimiter.Ceiling * 0.95f, MasterLimiter.Ceiling);
        // A peak of 4 needs a gain of a quarter of the ceiling, which lies a little under 0.25.
        Assert.InRange(limiter.gain, 0.2f, 0.25f);
        var quiet = Sine(0.3f, 200f, Rate);
        limiter.Process(quiet);
        Assert.True(limiter.gain > 0.97f, $"the gain stayed down at {limiter.gain}");
        // A step in the input never makes a step in the gain: it glides down over the look-ahead, a little each sample.
        var input = new float[4000];
        for (int i = 0; i < 2000; i++) input[2 * i] = input[2 * i + 1] = i < 1000 ? 0.1f : 3f;
        var output = (float[])input.Clone();
        new MasterLimiter(Rate).Process(output);
        int d = MasterLimiter.Lookahead - 1;
        float jump = 0f;
        // Output divided by the input d frames earlier is the gain at that frame. The loop starts
        // at d + 1 so that the previous input frame exists, and the input is nonzero throughout,
        // so the division holds.
        for (int i = d + 1; i < 2000; i++)
            jump = MathF.Max(jump, MathF.Abs(output[2 * i] / input[2 * (i - d)] - output[2 * i - 2] / input[2 * (i - d - 1)]));
        Assert.True(jump < 0.02f, $"the gain jumped by {jump} in one sample");
    }

    [Fact]
    public void Broken_samples_come_out_silent()
    {
        var s = new[] { float.NaN, float.PositiveInfinity, 0.2f, 0.2f };
        var l = new MasterLimiter(Rate);
        l.Process(s);
        // Lookahead frames of silence push both input frames out of the delay.
        var tail = new float[MasterLimiter.Lookahead * 2];
        l.Process(tail);
        Assert.All(tail, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 0.2f));
        // An infinite sample taken as a peak would have pulled the gain down; it must still be
        // exactly 1.
        Assert.Equal(1f, l.gain);
    }
}
