using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>A bot's engine loop: louder and higher with its speed, fading to silence with the distance from the camera.</summary>
public sealed class BotSound : Component
{
    public AudioSource? source;
    public float baseVolume = 0.3f;
    /// <summary>Full volume within <see cref="near"/> metres, silence beyond <see cref="far"/>.</summary>
    public float near = 6f, far = 60f;

    private BotBody? SKRbody;

    protected override void Start() => SKRbody = GetComponent<BotBody>();

    protected override void Update()
    {
        if (source == null) return;
        var cam = Camera.main;
        float d = cam != null ? (cam.transform.position - transform.position).Length() : far;
        float fade = 1f - Mathf.InverseLerp(near, far, d);
        float v = SKRbody != null ? MathF.Abs(SKRbody.speed) : 0f;
        source.volume = baseVolume * fade * fade * (0.6f + 0.4f * Mathf.Clamp01(v / 15f));
        source.pitch = 0.8f + v / 25f;
        if (fade > 0f && !source.isPlaying) source.Play();
        else if (fade <= 0f && source.isPlaying) source.Stop();
    }
}
