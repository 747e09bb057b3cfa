namespace CityDrive.Engine;

/// <summary>
/// Mixes the runtime's sound sources into mono samples, in the game thread and without a sound card, the
/// way the window's sound output plays them: loops read their clip at a rate set by the pitch (the loudest
/// 16 only), a plain play runs its clip once from the start, one-shots overlap. It never clears the
/// sources' one-shot queues, so it can listen beside the real output.
/// </summary>
public sealed class AudioMixer
{
    public const int MaxLoops = 16;
    public const int MaxVoices = 32;

    private sealed class Voice { public AudioClip clip = null!; public double position; public float step, volume; }
    private sealed class SourceState { public double loopPosition; public AudioClip? loopClip; public int playCount, oneShots; public Voice? play; public bool seen; }

    private readonly Dictionary<AudioSource, SourceState> _sources = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _loops = new();
    private readonly List<Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private float[] _buffer = new float[4096];
    private double _seconds;
    private long _mixed;

    public AudioMixer(int rate = 44100) { this.rate = rate; }

    public int rate { get; }

    /// <summary>Mixes the next <paramref name="seconds"/> of sound (fractions of a sample carry over to the next call).</summary>
    public ReadOnlySpan<float> Mix(IReadOnlyList<AudioSource> sources, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        // Samples are owed to the nearest whole one for all the time mixed so far: a frame of 0.02 s as a
        // float is a hair under 882 samples, and 50 of them still make 44,100.
        _seconds += seconds;
        long due = (long)Math.Round(_seconds * rate);
        int n = (int)Math.Min(int.MaxValue, due - _mixed);
        _mixed = due;
        if (_buffer.Length < n) _buffer = new float[Math.Max(n, _buffer.Length * 2)];
        var output = _buffer.AsSpan(0, n);
        output.Clear();
        Update(sources);
        for (int i = 0; i < _loops.Count && i < MaxLoops; i++) MixLoop(_loops[i], output);
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (!MixVoice(_voices[i], output)) _voices.RemoveAt(i);
        for (int i = 0; i < n; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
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
            if (!s.loop && s.clip != null)
            {
                if (live && st.playCount != s.playCount) st.play = Start(s.clip, s.volume, s.pitch, st.play);
                else if (!live && st.play != null) { _voices.Remove(st.play); st.play = null; }
            }
            st.playCount = s.playCount;
            int fresh = Math.Min(s.oneShotCount - st.oneShots, s.pendingOneShots.Count);
            for (int i = s.pendingOneShots.Count - fresh; i < s.pendingOneShots.Count; i++)
            {
                var (clip, vol) = s.pendingOneShots[i];
                if (clip != null && clip.samples.Length > 0) Start(clip, s.volume * vol, s.pitch, null);
            }
            st.oneShots = s.oneShotCount;
        }
        if (_loops.Count > MaxLoops) _loops.Sort(static (a, b) => b.volume.CompareTo(a.volume));
        _gone.Clear();
        foreach (var kv in _sources) if (!kv.Value.seen) _gone.Add(kv.Key);
        foreach (var s in _gone)
        {
            if (_sources[s].play is { } v) _voices.Remove(v);
            _sources.Remove(s);
        }
    }

    private Voice? Start(AudioClip clip, float volume, float pitch, Voice? reuse)
    {
        if (reuse != null) _voices.Remove(reuse);
        if (_voices.Count >= MaxVoices) return null;
        var v = new Voice { clip = clip, step = Math.Clamp(pitch, 0.05f, 8f) * clip.frequency / rate, volume = Math.Clamp(volume, 0f, 1f) };
        _voices.Add(v);
        return v;
    }

    private void MixLoop(AudioSource s, Span<float> output)
    {
        var st = _sources[s];
        var clip = s.clip!;
        if (st.loopClip != clip) { st.loopClip = clip; st.loopPosition = 0; }
        var data = clip.samples;
        int len = data.Length;
        if (len < 2) return;
        double step = Math.Clamp(s.pitch, 0f, 8f) * clip.frequency / (double)rate;
        float vol = Math.Clamp(s.volume, 0f, 1f);
        double pos = st.loopPosition;
        for (int i = 0; i < output.Length; i++)
        {
            int a = (int)pos;
            float f = (float)(pos - a);
            int b = a + 1 == len ? 0 : a + 1;
            output[i] += (data[a] + (data[b] - data[a]) * f) * vol;
            pos += step;
            if (pos >= len) pos -= len * Math.Floor(pos / len);
        }
        st.loopPosition = pos;
    }

    /// <summary>Adds a voice's next samples; false once its clip has played out.</summary>
    private static bool MixVoice(Voice v, Span<float> output)
    {
        var data = v.clip.samples;
        int len = data.Length;
        double pos = v.position;
        for (int i = 0; i < output.Length; i++)
        {
            int a = (int)pos;
            if (a >= len) { v.position = pos; return false; }
            float f = (float)(pos - a);
            float next = a + 1 < len ? data[a + 1] : 0f;
            output[i] += (data[a] + (next - data[a]) * f) * v.volume;
            pos += v.step;
        }
        v.position = pos;
        return pos < len;
    }
}
