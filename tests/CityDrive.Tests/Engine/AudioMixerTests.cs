using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Engine;

public class AudioMixerTests
{
    /// <summary>A clip of constant level, so a mix reads how many copies of it play.</summary>
    private static AudioClip Level(float v, int samples) => new("level", Enumerable.Repeat(v, samples).ToArray(), 1000);

    [Theory]
    [InlineData(true)]     // beside the window's sound output, which clears the queue after the mix
    [InlineData(false)]    // headless, where nobody clears it
    public void EachOneShotPlaysOnceWhoeverClearsTheQueue(bool cleared)
    {
        AudioSource src = null!;
        using var w = new TestWorld(scene: () => src = new GameObject("s").AddComponent<AudioSource>(a => a.playOnAwake = false));
        w.Load();
        w.Frame();
        var mixer = new AudioMixer(1000);
        var clip = Level(0.25f, 30);                  // 30 ms at 1 kHz
        float[] Frame(float s) { w.Frame(); var m = mixer.Mix(w.runtime.audioSources, s).ToArray(); if (cleared) src.pendingOneShots.Clear(); return m; }

        src.PlayOneShot(clip);
        var first = Frame(0.02f);
        Assert.All(first, x => Assert.Equal(0.25f, x, 4));
        var second = Frame(0.02f);
        Assert.Equal(0.25f, second[5], 4);            // the rest of the clip …
        Assert.Equal(0f, second[15], 4);              // … and then silence: not played again
        src.PlayOneShot(clip);
        src.PlayOneShot(clip);
        Assert.All(Frame(0.01f), x => Assert.Equal(0.5f, x, 4));   // two at once overlap
    }

    [Fact]
    public void LoopsFollowPitchAndVolumeAndTheMixIsClamped()
    {
        using var w = new TestWorld(scene: () =>
        {
            // A ramp 0 … 0.99 over 100 samples: the step through it is the pitch.
            var ramp = new AudioClip("ramp", Enumerable.Range(0, 100).Select(i => i / 100f).ToArray(), 1000);
            new GameObject("a").AddComponent<AudioSource>(a => { a.clip = ramp; a.loop = true; a.pitch = 2f; a.volume = 0.5f; });
            new GameObject("b").AddComponent<AudioSource>(a => { a.clip = Level(0.9f, 10); a.loop = true; a.volume = 1f; });
        });
        w.Load();
        w.Frame();
        var mix = new AudioMixer(1000).Mix(w.runtime.audioSources, 0.02f).ToArray();
        Assert.Equal(20, mix.Length);
        Assert.Equal(0.9f + 0.5f * 0.02f, mix[1], 4);   // one sample on, the ramp has moved two of its own
        Assert.Equal(1f, mix[19]);                       // 0.9 + 0.5 × 0.38 clamped
    }
}
