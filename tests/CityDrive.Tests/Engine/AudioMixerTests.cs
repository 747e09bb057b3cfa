using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Engine;

public class AudioMixerTests
{
    private const int Rate = 8000;
    /// <summary>What a centred source at volume 1 comes out at on each side: the pan law's middle, then the headroom.</summary>
    private static readonly float Centre = LoopVoice.PanGains(1f, 0f).left * AudioMixer.Headroom;

    /// <summary>A clip of constant level, so a mix reads how many copies of it play.</summary>
    private static AudioClip Level(float v, int samples) => new("level", Enumerable.Repeat(v, samples).ToArray(), Rate);

    private static float[] Side(ReadOnlySpan<float> stereo, int side)
    {
        var s = new float[stereo.Length / 2];
        for (int i = 0; i < s.Length; i++) s[i] = stereo[2 * i + side];
        return s;
    }

    [Theory]
    [InlineData(true)]     // beside the window's sound output, which clears the queue after the mix
    [InlineData(false)]    // headless, where nobody clears it
    public void Each_one_shot_plays_once_whoever_clears_the_queue(bool cleared)
    {
        AudioSource src = null!;
        using var w = new TestWorld(scene: () => src = new GameObject("s").AddComponent<AudioSource>(a => a.playOnAwake = false));
        w.Load();
        w.Frame();
        var mixer = new AudioMixer(Rate);
        var clip = Level(0.25f, 240);                 // 30 ms
        var left = new List<float>();
        void Frame() { w.Frame(); left.AddRange(Side(mixer.Mix(w.runtime.audioSources, 0.02f), 0)); if (cleared) src.pendingOneShots.Clear(); }

        src.PlayOneShot(clip);
        for (int i = 0; i < 4; i++) Frame();
        // Once: 240 samples at the clip's level (after the limiter's short delay), then silence.
        Assert.Equal(240, left.Count(x => MathF.Abs(x - 0.25f * Centre) < 1e-4f));
        Assert.All(left.Skip(240 + MasterLimiter.Lookahead), x => Assert.Equal(0f, x, 5));
        left.Clear();
        src.PlayOneShot(clip);
        src.PlayOneShot(clip);
        for (int i = 0; i < 3; i++) Frame();
        Assert.Equal(240, left.Count(x => MathF.Abs(x - 0.5f * Centre) < 1e-4f));   // two at once overlap
    }

    [Fact]
    public void Loops_follow_pitch_volume_and_side_and_volumes_clamp_to_one()
    {
        AudioSource ramp = null!, level = null!;
        using var w = new TestWorld(scene: () =>
        {
            // A ramp 0 … 0.99 over 100 samples: the step through it is the pitch.
            var clip = new AudioClip("ramp", Enumerable.Range(0, 100).Select(i => i / 1000f).ToArray(), Rate);
            ramp = new GameObject("a").AddComponent<AudioSource>(a => { a.clip = clip; a.loop = true; a.pitch = 2f; a.volume = 1f; a.panStereo = -1f; });
            level = new GameObject("b").AddComponent<AudioSource>(a => { a.clip = Level(0.5f, 10); a.loop = true; a.volume = 7f; a.panStereo = 3f; });
        });
        w.Load();
        Assert.Equal((1f, 1f), (level.volume, level.panStereo));
        level.volume = float.NaN;
        Assert.Equal(0f, level.volume);
        level.volume = -2f;
        Assert.Equal(0f, level.volume);
        level.volume = 2f;
        w.Frame();
        var mixer = new AudioMixer(Rate);
        mixer.Mix(w.runtime.audioSources, 0.05f);                        // past the fade-in and the limiter's delay
        var mix = mixer.Mix(w.runtime.audioSources, 0.01f);
        float[] l = Side(mix, 0), r = Side(mix, 1);
        // Left: the ramp alone, moving two of its samples per output sample, at full volume.
        float step = l[1] - l[0];
        Assert.Equal(2f / 1000f * AudioMixer.Headroom, step, 4);
        // Right: the level alone, at volume 1 (clamped from 2) and full right.
        Assert.All(r, x => Assert.Equal(0.5f * AudioMixer.Headroom, x, 3));
    }

    [Fact]
    public void No_pile_of_loud_sources_gets_past_the_ceiling()
    {
        using var w = new TestWorld(scene: () =>
        {
            var square = new AudioClip("square", Enumerable.Range(0, 80).Select(i => i < 40 ? 1f : -1f).ToArray(), Rate);
            for (int i = 0; i < 24; i++)
                new GameObject("s" + i).AddComponent<AudioSource>(a => { a.clip = square; a.loop = true; a.volume = 1f; a.pitch = 1f + i * 0.01f; });
            var thump = new AudioClip("thump", Enumerable.Repeat(1f, 400).ToArray(), Rate);
            new GameObject("hit").AddComponent<AudioSource>(a => { a.playOnAwake = false; for (int k = 0; k < 8; k++) a.PlayOneShot(thump); });
        });
        w.Load();
        w.Frame();
        var mixer = new AudioMixer(Rate);
        float peak = 0f;
        for (int i = 0; i < 50; i++) foreach (var x in mixer.Mix(w.runtime.audioSources, 0.02f)) peak = MathF.Max(peak, MathF.Abs(x));
        Assert.InRange(peak, MasterLimiter.Ceiling * 0.9f, MasterLimiter.Ceiling);
    }
}
