using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// Plays the runtime's audio sources. Looping sources (engines, tyres) go to a few stereo audio streams whose
/// callbacks play the clip as the headless mixer does (<see cref="LoopVoice"/>: pitch, volume and side glide without
/// seams, a released loop fades out); plain plays and one-shots are raylib sounds. The whole output then passes the
/// mixer's headroom and <see cref="MasterLimiter"/>, so what a player hears is what --sound-out records and never clips.
/// With no audio device everything is silent.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private const int Rate = 44100;
    /// <summary>
    /// Tied to the Callbacks table: the constructor gives stream i the entry Callbacks[i], so
    /// raising this number needs as many more entry points.
    /// </summary>
    public const int LoopSlots = 16;

    /// <summary>Shared with the audio thread: written by the game thread, read by the callbacks.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Slot
    {
        public float* samples;
        public int length;
        /// <summary>1 while the stream plays; the audio thread sets it back to 0 once a released loop has faded out.</summary>
        public int active;
        /// <summary>1 once the game let the loop go: it fades to silence.</summary>
        public int releasing;
        public double step;
        public float left, right;
        public LoopVoice voice;
    }

    /// <summary>Raylib's own pan law lowers a centred stream to this on each side; the loops make up for it.</summary>
    private const float RaylibCentreGain = 0.6875f;

    private sealed class NativeClip { public float* samples; public int length; public Sound sound; public readonly List<Sound> aliases = new(); }
    /// <summary>
    /// A slot of -1 means no stream is held. playCount is the source's count at the last Update; a
    /// difference shows that Play was called since.
    /// </summary>
    private sealed class SourceState { public int slot = -1; public AudioClip? slotClip; public int playCount; public Sound? voice; public bool seen; }

    private static Slot* _slots;
    private static MasterLimiter? _limiter;
    private static float _glide;
    private readonly bool _ready;
    private readonly AudioStream[] _streams = new AudioStream[LoopSlots];
    private readonly AudioSource?[] _slotOwner = new AudioSource?[LoopSlots];
    private readonly Dictionary<AudioClip, NativeClip> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, SourceState> _sources = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _loops = new();
    private readonly List<AudioSource> _gone = new();
    // The states of sources gone quiet, for the next sources that sound: the tyres' sources come and go as the surface
    // under each wheel changes, and a state made for each would be garbage.
    private readonly Stack<SourceState> _spare = new();

    public bool ready => _ready;

    public AudioOutput()
    {
        var said = NativeLog.Collect(RL.InitAudioDevice);
        _ready = RL.IsAudioDeviceReady();
        if (!_ready) Log.Warning("No audio device: the game runs without sound.");
        // Without a device, what the sound libraries said on the way is the detail behind that one warning.
        NativeLog.Write(said, "Sound", asDetail: !_ready);
        if (!_ready) return;
        _slots = (Slot*)NativeMemory.AllocZeroed((nuint)(sizeof(Slot) * LoopSlots));
        _glide = LoopVoice.Glide(Rate);
        _limiter = new MasterLimiter(Rate);
        RL.AttachAudioMixedProcessor(&Master);
        for (int i = 0; i < LoopSlots; i++)
        {
            _streams[i] = RL.LoadAudioStream(Rate, 32, 2);
            RL.SetAudioStreamCallback(_streams[i], Callbacks[i]);
            RL.PlayAudioStream(_streams[i]);
        }
    }

    public void Update(Runtime runtime)
    {
        var sources = runtime.audioSources;
        if (!_ready)
        {
            foreach (var s in sources) s.pendingOneShots.Clear();
            return;
        }
        foreach (var st in _sources.Values) st.seen = false;
        _loops.Clear();
        foreach (var s in sources)
        {
            if (!_sources.TryGetValue(s, out var st))
            {
                st = _spare.Count > 0 ? _spare.Pop() : new SourceState();
                st.playCount = s.playCount - (s.isPlaying ? 1 : 0);
                _sources[s] = st;
            }
            st.seen = true;
            bool live = s.isActiveAndEnabled && s.isPlaying && s.clip != null && s.clip.samples.Length > 0;
            if (live && s.loop) _loops.Add(s);
            else ReleaseSlot(st);

            if (!s.loop && s.clip != null)
            {
                if (live && st.playCount != s.playCount) st.voice = PlayVoice(s.clip, s.volume, s.pitch);
                else if (!live && st.voice is { } v && RL.IsSoundPlaying(v)) RL.StopSound(v);
            }
            st.playCount = s.playCount;
            foreach (var (clip, vol) in s.pendingOneShots)
                if (clip != null && clip.samples.Length > 0) PlayVoice(clip, s.volume * Math.Clamp(vol, 0f, 1f), s.pitch);
            s.pendingOneShots.Clear();
        }

        // The loudest loops get the streams.
        if (_loops.Count > LoopSlots) _loops.Sort(static (a, b) => b.volume.CompareTo(a.volume));
        for (int i = LoopSlots; i < _loops.Count; i++) ReleaseSlot(_sources[_loops[i]]);
        for (int i = 0; i < _loops.Count && i < LoopSlots; i++) FeedLoop(_loops[i], _sources[_loops[i]]);

        _gone.Clear();
        foreach (var kv in _sources) if (!kv.Value.seen) _gone.Add(kv.Key);
        foreach (var s in _gone)
        {
            var st = _sources[s];
            ReleaseSlot(st);
            if (st.voice is { } v && RL.IsSoundPlaying(v)) RL.StopSound(v);
            _sources.Remove(s);
            st.slot = -1; st.slotClip = null; st.voice = null;
            _spare.Push(st);
        }
    }

    private void FeedLoop(AudioSource s, SourceState st)
    {
        var clip = s.clip!;
        if (st.slot >= 0 && st.slotClip != clip) ReleaseSlot(st);
        if (st.slot < 0)
        {
            int free = FreeSlot();
            if (free < 0) return;
            var nc = Native(clip);
            ref var slot = ref _slots[free];
            slot.samples = nc.samples;
            slot.length = nc.length;
            slot.voice = LoopVoice.At(s.startTime, nc.length, clip.frequency);
            slot.releasing = 0;
            _slotOwner[free] = s;
            st.slot = free;
            st.slotClip = clip;
        }
        ref var sl = ref _slots[st.slot];
        sl.step = Math.Clamp(s.pitch, 0f, 8f) * clip.frequency / (double)Rate;
        (sl.left, sl.right) = LoopVoice.PanGains(s.volume / RaylibCentreGain, s.panStereo);
        Volatile.Write(ref sl.active, 1);
    }

    /// <summary>A stream nobody owns whose last loop has faded out, or -1.</summary>
    private int FreeSlot()
    {
        for (int i = 0; i < LoopSlots; i++)
            if (_slotOwner[i] == null && Volatile.Read(ref _slots[i].active) == 0) return i;
        return -1;
    }

    /// <summary>Lets the source's loop go: the audio thread fades it out and then frees its stream.</summary>
    private void ReleaseSlot(SourceState st)
    {
        if (st.slot < 0) return;
        Volatile.Write(ref _slots[st.slot].releasing, 1);
        _slotOwner[st.slot] = null;
        st.slot = -1;
        st.slotClip = null;
    }

    /// <summary>Plays a clip once on a free copy of its sound (a few may overlap).</summary>
    private Sound? PlayVoice(AudioClip clip, float volume, float pitch)
    {
        var nc = Native(clip);
        Sound? voice = null;
        if (!RL.IsSoundPlaying(nc.sound)) voice = nc.sound;
        else
        {
            foreach (var a in nc.aliases) if (!RL.IsSoundPlaying(a)) { voice = a; break; }
            // An alias shares the sample data and adds only its own playback state. With the base
            // sound and six aliases, seven plays of a clip can overlap; an eighth is dropped and
            // null is returned.
            if (voice == null && nc.aliases.Count < 6) { var a = RL.LoadSoundAlias(nc.sound); nc.aliases.Add(a); voice = a; }
        }
        if (voice is not { } v) return null;
        RL.SetSoundVolume(v, Math.Clamp(volume, 0f, 1f));
        RL.SetSoundPitch(v, Math.Clamp(pitch, 0.05f, 8f));
        RL.PlaySound(v);
        return v;
    }

    /// <summary>The clip's samples in native memory (the audio thread reads them) and as a raylib sound.</summary>
    private NativeClip Native(AudioClip clip)
    {
        // Clips are told apart by reference and copied once, so later changes to a clip's samples
        // are not heard.
        if (_clips.TryGetValue(clip, out var nc)) return nc;
        nc = new NativeClip { length = clip.samples.Length };
        nc.samples = (float*)NativeMemory.Alloc((nuint)(Math.Max(1, nc.length) * sizeof(float)));
        for (int i = 0; i < nc.length; i++) nc.samples[i] = Math.Clamp(clip.samples[i], -1f, 1f);
        var wave = new Wave { SampleCount = (uint)nc.length, SampleRate = (uint)Math.Max(1, clip.frequency), SampleSize = 32, Channels = 1, Data = nc.samples };
        nc.sound = RL.LoadSoundFromWave(wave);
        _clips[clip] = nc;
        return nc;
    }

    // ---- the audio thread ----

    private static readonly delegate* unmanaged[Cdecl]<void*, uint, void>[] Callbacks =
    {
        &C0, &C1, &C2, &C3, &C4, &C5, &C6, &C7, &C8, &C9, &C10, &C11, &C12, &C13, &C14, &C15,
    };

    // Raylib's stream callback carries no user data: one entry point per stream.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void C0(void* b, uint n) => Fill(0, (float*)b, n);
    /// <summary>
    /// The index passed here must equal the entry's place in Callbacks, or a stream would play
    /// another stream's slot.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void C1(void* b, uint n) => Fill(1, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void C2(void* b, uint n) => Fill(2, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void C3(void* b, uint n) => Fill(3, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void C4(void* b, uint n) => Fill(4, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void C5(void* b, uint n) => Fill(5, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void C6(void* b, uint n) => Fill(6, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void C7(void* b, uint n) => Fill(7, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void C8(void* b, uint n) => Fill(8, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void C9(void* b, uint n) => Fill(9, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void C10(void* b, uint n) => Fill(10, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void C11(void* b, uint n) => Fill(11, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void C12(void* b, uint n) => Fill(12, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void C13(void* b, uint n) => Fill(13, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void C14(void* b, uint n) => Fill(14, (float*)b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void C15(void* b, uint n) => Fill(15, (float*)b, n);

    /// <summary>Writes <paramref name="frames"/> stereo frames of a looping clip; silence when idle. No allocation, no throwing.</summary>
    private static void Fill(int index, float* output, uint frames)
    {
        var out2 = new Span<float>(output, (int)frames * 2);
        out2.Clear();
        var slots = _slots;
        if (slots == null) return;
        ref var s = ref slots[index];
        if (Volatile.Read(ref s.active) == 0 || s.samples == null || s.length < 2) return;
        bool releasing = Volatile.Read(ref s.releasing) != 0;
        float l = releasing ? 0f : s.left, r = releasing ? 0f : s.right;
        s.voice.Render(new ReadOnlySpan<float>(s.samples, s.length), s.step, l, r, _glide, out2);
        if (releasing && s.voice.left + s.voice.right < 1e-4f) Volatile.Write(ref s.active, 0);
    }

    /// <summary>The whole output, after raylib has mixed streams and sounds: headroom, then the limiter.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Master(void* buffer, uint frames)
    {
        if (_limiter is { } limiter) limiter.Process(new Span<float>((float*)buffer, (int)frames * 2), AudioMixer.Headroom);
    }

    public void Dispose()
    {
        if (!_ready) return;
        RL.DetachAudioMixedProcessor(&Master);
        for (int i = 0; i < LoopSlots; i++) { Volatile.Write(ref _slots[i].active, 0); RL.UnloadAudioStream(_streams[i]); }
        foreach (var nc in _clips.Values)
        {
            foreach (var a in nc.aliases) RL.UnloadSoundAlias(a);
            RL.UnloadSound(nc.sound);
        }
        RL.CloseAudioDevice();
        foreach (var nc in _clips.Values) NativeMemory.Free(nc.samples);
        _clips.Clear();
        NativeMemory.Free(_slots);
        _slots = null;
        _limiter = null;
    }
}
