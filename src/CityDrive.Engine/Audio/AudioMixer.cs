namespace CityDrive.Engine;

/// <summary>
/// Mixes the runtime's sound sources into stereo samples (interleaved left, right), in the game thread and without a
/// sound card, the way the window's sound output plays them: loops read their clip at a rate set by the pitch (the
/// loudest 16 only), a plain play runs its clip once from the start, one-shots overlap; each is placed by its source's
/// side. The sum is lowered by <see cref="Headroom"/> and ends in the <see cref="MasterLimiter"/>, so it never clips.
/// It never clears the sources' one-shot queues, so it can listen beside the real output.
/// </summary>
public sealed class AudioMixer
{
    public const int MaxLoops = 16;
    public const int MaxVoices = 32;
    public const int Channels = 2;
    /// <summary>
    /// Gain of the whole mix before the limiter. Sources play at up to full volume each and a busy street stacks a dozen
    /// of them; this keeps the usual mix (engine, tyres, a few bots) under the ceiling, so the limiter only catches
    /// crashes and pile-ups.
    /// </summary>
    public const float Headroom = 0.7f;

    private sealed class Voice { public AudioClip clip = null!; public double position; public float step, left, right; }
    private sealed class SourceState
    {
        public LoopVoice loop;
        public AudioClip? loopClip;
        public double loopStep;
        public bool fading, seen;
        public int playCount, oneShots;
        public Voice? play;
    }

    private readonly Dictionary<AudioSource, SourceState> _sources = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _loops = new();
    private readonly List<Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private readonly MasterLimiter _limiter;
    private readonly float _glide;
    private float[] _buffer = new float[8192];
    private double _seconds;
    private long _mixed;

    public AudioMixer(int rate = 44100) { this.rate = rate; _limiter = new MasterLimiter(rate); _glide = LoopVoice.Glide(rate); }

    public int rate { get; }

    /// <summary>
    /// Mixes the next <paramref name="seconds"/> of sound (fractions of a sample carry over to the next call): two floats
    /// per sample frame, left then right.
    /// </summary>
    public ReadOnlySpan<float> Mix(IReadOnlyList<AudioSource> sources, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        // Samples are owed to the nearest whole one for all the time mixed so far: a frame of 0.02 s as a
        // float is a hair under 882 samples, and 50 of them still make 44,100.
        _seconds += seconds;
        long due = (long)Math.Round(_seconds * rate);
        int n = (int)Math.Min(int.MaxValue / Channels, due - _mixed);
        _mixed = due;
        if (_buffer.Length < n * Channels) _buffer = new float[Math.Max(n * Channels, _buffer.Length * 2)];
        var output = _buffer.AsSpan(0, n * Channels);
        output.Clear();
        Update(sources);
        for (int i = 0; i < _loops.Count && i < MaxLoops; i++) MixLoop(_loops[i], output);
        foreach (var st in _sources.Values) if (st.fading) FadeOut(st, output);
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (!MixVoice(_voices[i], output)) _voices.RemoveAt(i);
        _limiter.Process(output, Headroom);
        return output;
    }

    /// <summary>Starts and stops what the sources asked for since the last call.</summary>
    private void Update(IReadOnlyList<AudioSource> sources)
    {
        foreach (var st in _sources.Values) st.seen = false;
        _loops.Clear();
        foreach (var s in sources)
        {
            if (!_sources.TryGetValue(s, out var st))
            {
                st = new SourceState { playCount = s.playCount - (s.isPlaying ? 1 : 0), oneShots = s.oneShotCount - s.pendingOneShots.Count };
                _sources[s] = st;
            }
            st.seen = true;
            bool live = s.isActiveAndEnabled && s.isPlaying && s.clip != null && s.clip.samples.Length > 0;
            if (live && s.loop) _loops.Add(s);
            else st.fading = st.loopClip != null;
            if (!s.loop && s.clip != null)
            {
                if (live && st.playCount != s.playCount) st.play = Start(s.clip, s.volume, s, st.play);
                else if (!live && st.play != null) { _voices.Remove(st.play); st.play = null; }
            }
            st.playCount = s.playCount;
            int fresh = Math.Min(s.oneShotCount - st.oneShots, s.pendingOneShots.Count);
            for (int i = s.pendingOneShots.Count - fresh; i < s.pendingOneShots.Count; i++)
            {
                var (clip, vol) = s.pendingOneShots[i];
                if (clip != null && clip.samples.Length > 0) Start(clip, s.volume * Math.Clamp(vol, 0f, 1f), s, null);
            }
            st.oneShots = s.oneShotCount;
        }
        if (_loops.Count > MaxLoops) _loops.Sort(static (a, b) => b.volume.CompareTo(a.volume));
        // A loop that lost its place among the loudest fades out, and starts again from silence when it comes back.
        for (int i = MaxLoops; i < _loops.Count; i++) { var st = _sources[_loops[i]]; st.fading = st.loopClip != null; }
        _gone.Clear();
        foreach (var kv in _sources) if (!kv.Value.seen) _gone.Add(kv.Key);
        foreach (var s in _gone)
        {
            if (_sources[s].play is { } v) _voices.Remove(v);
            _sources.Remove(s);
        }
    }

    private Voice? Start(AudioClip clip, float volume, AudioSource s, Voice? reuse)
    {
        if (reuse != null) _voices.Remove(reuse);
        if (_voices.Count >= MaxVoices) return null;
        var (l, r) = LoopVoice.PanGains(volume, s.panStereo);
        var v = new Voice { clip = clip, step = Math.Clamp(s.pitch, 0.05f, 8f) * clip.frequency / rate, left = l, right = r };
        _voices.Add(v);
        return v;
    }

    private void MixLoop(AudioSource s, Span<float> output)
    {
        var st = _sources[s];
        var clip = s.clip!;
        if (st.loopClip != clip) { st.loopClip = clip; st.loop = LoopVoice.At(s.startTime, clip.samples.Length, clip.frequency); }    // from silence
        st.fading = false;
        st.loopStep = Math.Clamp(s.pitch, 0f, 8f) * clip.frequency / (double)rate;
        var (l, r) = LoopVoice.PanGains(s.volume, s.panStereo);
        st.loop.Render(clip.samples, st.loopStep, l, r, _glide, output);
    }

    /// <summary>A loop that stopped glides to silence instead of breaking off with a click.</summary>
    private void FadeOut(SourceState st, Span<float> output)
    {
        st.loop.Render(st.loopClip!.samples, st.loopStep, 0f, 0f, _glide, output);
        if (st.loop.left + st.loop.right < 1e-4f) { st.fading = false; st.loopClip = null; }
    }

    /// <summary>Adds a voice's next samples; false once its clip has played out.</summary>
    private static bool MixVoice(Voice v, Span<float> output)
    {
        var data = v.clip.samples;
        int len = data.Length;
        double pos = v.position;
        for (int i = 0; i + 1 < output.Length; i += 2)
        {
            int a = (int)pos;
            if (a >= len) { v.position = pos; return false; }
            float f = (float)(pos - a);
            float next = a + 1 < len ? data[a + 1] : 0f;
            float x = data[a] + (next - data[a]) * f;
            output[i] += x * v.left;
            output[i + 1] += x * v.right;
            pos += v.step;
        }
        v.position = pos;
        return pos < len;
    }
}
