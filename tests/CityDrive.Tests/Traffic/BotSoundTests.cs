using System.Numerics;
using CityDrive.Engine;
using CityDrive.TestSupport;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Traffic;

namespace CityDrive.Tests.Traffic;

/// <summary>Bots' engines as the listener hears them, in the WAV the game's capture writes: by distance, by side, the nearest few.</summary>
public class BotSoundTests
{
    private const int Rate = 44100;

    /// <summary>A second of a sine at <paramref name="hz"/> (whole cycles, so it loops cleanly).</summary>
    private static AudioClip Tone(int hz) => new("tone" + hz, Enumerable.Range(0, 22050).Select(i => 0.8f * MathF.Sin(2f * MathF.PI * hz * i / 22050f)).ToArray(), 22050);

    /// <summary>
    /// Records 1.5 s of bots standing at <paramref name="places"/>, each engine a tone of its own (300, 400, … Hz), with the
    /// camera at the origin looking along +z; returns the WAV's two sides from 0.5 s on.
    /// </summary>
    private static WavSound Record(params Vector3[] places)
    {
        using var w = new TestWorld(scene: () =>
        {
            new GameObject("camera") { tag = "MainCamera" }.AddComponent<Camera>();
            for (int i = 0; i < places.Length; i++)
            {
                var bot = new GameObject("bot" + i);
                bot.transform.position = places[i];
                var src = bot.AddComponent<AudioSource>(a => { a.clip = Tone(300 + 100 * i); a.loop = true; a.volume = 0f; });
                bot.AddComponent<BotSound>(s => s.source = src);
            }
        }) { dt = 0.02f };
        w.Load();
        string path = Path.Combine(w.dataDir, "bots.wav");
        using (var capture = new SoundCapture(path, Rate))
            for (int f = 0; f < 75; f++) { w.Frame(); capture.Capture(w.runtime, 0.02f); }
        var all = WavSound.Read(path);
        var (a, n) = all.Span(0.5, 1.0);
        return new WavSound(all.left.AsSpan(a, n).ToArray(), all.right.AsSpan(a, n).ToArray(), Rate);
    }

    /// <summary>Power of the tone at <paramref name="hz"/> in a stretch (the strongest bin near it).</summary>
    private static double ToneLevel(float[] s, double hz)
    {
        var p = SoundMeasure.PowerSpectrum(s);
        int k = (int)Math.Round(hz * SoundMeasure.FftSize / Rate);
        return Math.Max(p[k - 1], Math.Max(p[k], p[k + 1]));
    }

    [Theory]
    [InlineData(-12f, 0)]    // on the left: louder on the left
    [InlineData(12f, 1)]     // on the right
    public void A_bot_is_heard_on_its_side(float x, int louder)
    {
        var s = Record(new Vector3(x, 0f, 4f));
        double left = SoundMeasure.Rms(s.left), right = SoundMeasure.Rms(s.right);
        double near = louder == 0 ? left : right, farSide = louder == 0 ? right : left;
        Assert.True(SoundMeasure.Db(near) > SoundMeasure.Db(farSide) + 8, $"left {SoundMeasure.Db(left):F1} dB, right {SoundMeasure.Db(right):F1} dB");
    }

    [Fact]
    public void Nearer_bots_are_louder_and_only_the_nearest_four_are_heard()
    {
        // Six bots straight ahead at 8, 14, 20, 26, 32 and 38 m (tones 300 to 800 Hz); one beyond hearing at 70 m.
        var places = Enumerable.Range(0, 6).Select(i => new Vector3(0f, 0f, 8f + 6f * i)).Append(new Vector3(0f, 0f, 70f)).ToArray();
        var s = Record(places);
        // A standing bot's engine plays at pitch 0.8.
        var levels = Enumerable.Range(0, 7).Select(i => ToneLevel(s.left, 0.8 * (300 + 100 * i))).ToArray();
        for (int i = 0; i < 3; i++) Assert.True(levels[i] > levels[i + 1] * 1.5, $"bot {i} ({levels[i]:E2}) not louder than bot {i + 1} ({levels[i + 1]:E2})");
        double heard = levels[3];
        for (int i = 4; i < 7; i++) Assert.True(levels[i] < heard * 1e-4, $"bot {i} at {places[i].Z} m is heard ({levels[i]:E2} against {heard:E2})");
        // Centred: straight ahead sounds the same on both sides.
        Assert.Equal(SoundMeasure.Rms(s.left), SoundMeasure.Rms(s.right), 4);
    }
}
