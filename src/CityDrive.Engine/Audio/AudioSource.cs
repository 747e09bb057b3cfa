namespace CityDrive.Engine;

/// <summary>
/// A sound source. The sound backend reads clip, loop, volume and pitch every frame; a source with
/// <see cref="playOnAwake"/> plays while its object is active. One-shots are queued for the backend.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    private float _volume = 1f, _pan;

    /// <summary>Loudness 0 to 1: a value outside is clamped as it is set (NaN is silence), as the mobile engine does.</summary>
    public float volume { get => _volume; set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    /// <summary>Side of the sound, −1 full left to 1 full right; 0 is the middle. Clamped as it is set.</summary>
    public float panStereo { get => _pan; set => _pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f); }
    public float pitch = 1f;
    /// <summary>
    /// Seconds into the clip where a loop begins: sources that share a looping clip (the four wheels' rolling
    /// sounds) start apart, so they add up as separate sounds instead of one four times as loud.
    /// </summary>
    public float startTime;
    public bool playOnAwake = true;
    public bool isPlaying { get; private set; }
    /// <summary>Bumped on every Play so the backend restarts the clip.</summary>
    public int playCount { get; private set; }
    /// <summary>The latest one-shots, oldest first (at most 16; the sound backend clears them once played).</summary>
    public readonly List<(AudioClip clip, float volume)> pendingOneShots = new();
    /// <summary>One-shots queued since the source was made: a listener that does not clear the queue counts with it.</summary>
    public int oneShotCount { get; private set; }

    public void Play() { isPlaying = true; playCount++; }
    public void Stop() { isPlaying = false; }

    public void PlayOneShot(AudioClip c, float volumeScale = 1f)
    {
        if (pendingOneShots.Count >= 16) pendingOneShots.RemoveAt(0);
        pendingOneShots.Add((c, volumeScale));
        oneShotCount++;
    }

    protected internal override void OnEnable()
    {
        gameObject.runtime?.audioSources.Add(this);
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        isPlaying = false;
        gameObject.runtime?.audioSources.Remove(this);
    }
}
