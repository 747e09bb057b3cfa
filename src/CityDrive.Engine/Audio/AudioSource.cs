namespace CityDrive.Engine;

/// <summary>
/// A sound source. The sound backend reads clip, loop, volume and pitch every frame; a source with
/// <see cref="playOnAwake"/> plays while its object is active. One-shots are queued for the backend.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public float pitch = 1f;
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
