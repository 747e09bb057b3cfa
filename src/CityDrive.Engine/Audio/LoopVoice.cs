namespace CityDrive.Engine;

/// <summary>
/// Plays a looping clip into a stereo buffer at a rate set by the pitch. The gains glide to their targets over a few
/// milliseconds, so a volume or side that changes once a frame never clicks. Shared by the headless mixer and the
/// window's sound output, so both sound alike; it allocates nothing (the output calls it on the audio thread).
/// </summary>
public struct LoopVoice
{
    /// <summary>Time constant of the gain glide, seconds.</summary>
    public const float GlideSeconds = 0.004f;

    public double position;
    public float left, right;

    /// <summary>A voice that starts <paramref name="seconds"/> into a clip of <paramref name="length"/> samples at <paramref name="frequency"/>, from silence.</summary>
    public static LoopVoice At(float seconds, int length, int frequency)
    {
        double p = float.IsFinite(seconds) && length > 0 ? seconds * (double)frequency % length : 0;
        return new LoopVoice { position = p < 0 ? p + length : p };
    }

    /// <summary>Left and right gains of a source: constant power, so a sound keeps its loudness as it moves across.</summary>
    public static (float left, float right) PanGains(float volume, float pan)
    {
        float a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (volume * MathF.Cos(a), volume * MathF.Sin(a));
    }

    /// <summary>Per-sample step of the glide at <paramref name="rate"/> samples a second.</summary>
    public static float Glide(int rate) => 1f - MathF.Exp(-1f / (GlideSeconds * rate));

    /// <summary>Adds the next <c>stereo.Length / 2</c> frames of <paramref name="clip"/> to <paramref name="stereo"/> (interleaved left, right).</summary>
    public void Render(ReadOnlySpan<float> clip, double step, float targetLeft, float targetRight, float glide, Span<float> stereo)
    {
        int len = clip.Length;
        if (len < 2) return;
        double pos = position;
        if (pos >= len || pos < 0) pos = 0;
        float l = left, r = right;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            int a = (int)pos;
            float f = (float)(pos - a);
            int b = a + 1 == len ? 0 : a + 1;
            float x = clip[a] + (clip[b] - clip[a]) * f;
            l += (targetLeft - l) * glide;
            r += (targetRight - r) * glide;
            stereo[i] += x * l;
            stereo[i + 1] += x * r;
            pos += step;
            if (pos >= len) pos -= len * Math.Floor(pos / len);
        }
        position = pos;
        left = l;
        right = r;
    }
}
