namespace CityDrive.Engine;

/// <summary>
/// The last stage of the mix: a look-ahead peak limiter on interleaved stereo, both sides linked. It delays the sound by
/// <see cref="Lookahead"/> frames and lowers the gain smoothly over that time before a peak arrives, so no sample ever
/// leaves above <see cref="Ceiling"/>; the gain then comes back over about <see cref="ReleaseSeconds"/>. It allocates
/// nothing after it is made (the window's output runs it on the audio thread).
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>The highest level that leaves the limiter: −1.5 dBFS, under the −1 dBFS a mastered track allows.</summary>
    public static readonly float Ceiling = MathF.Pow(10f, -1.5f / 20f);
    public const int Lookahead = 64;
    public const float ReleaseSeconds = 0.12f;

    private readonly float[] _delay = new float[Lookahead * 2];
    private readonly float[] _wanted = new float[Lookahead];
    private readonly float[] _held = new float[Lookahead];
    private readonly float _release;
    private int _at;
    private float _gain = 1f;
    private double _heldSum = Lookahead;

    public MasterLimiter(int rate) { _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * rate)); Array.Fill(_wanted, 1f); Array.Fill(_held, 1f); }

    /// <summary>The gain of the last frame that left (1 while nothing is limited).</summary>
    public float gain => (float)(_heldSum / Lookahead);

    /// <summary>Multiplies the sound by <paramref name="gain"/> and limits it, in place.</summary>
    public void Process(Span<float> stereo, float gain = 1f)
    {
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i] * gain, r = stereo[i + 1] * gain;
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            _wanted[_at] = peak > Ceiling ? Ceiling / peak : 1f;
            // The lowest gain any frame in the window needs, taken at once and let go slowly ...
            float need = 1f;
            foreach (var w in _wanted) need = MathF.Min(need, w);
            _gain = need < _gain ? need : _gain + (need - _gain) * _release;
            // ... then averaged over the window: the average reaches a peak's gain by the time the peak leaves the delay.
            _heldSum += _gain - _held[_at];
            _held[_at] = _gain;
            float g = (float)(_heldSum / Lookahead);
            int d = (_at + 1) % Lookahead;                       // the oldest frame in the delay
            float ol = _delay[2 * d] * g, or = _delay[2 * d + 1] * g;
            _delay[2 * _at] = l;
            _delay[2 * _at + 1] = r;
            _at = d;
            // Rounding in the running sum can leave a hair over the ceiling: never let it out.
            stereo[i] = Math.Clamp(ol, -Ceiling, Ceiling);
            stereo[i + 1] = Math.Clamp(or, -Ceiling, Ceiling);
        }
    }
}
