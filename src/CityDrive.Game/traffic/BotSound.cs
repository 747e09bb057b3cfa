using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.World;

namespace CityDrive.Game.Traffic;

/// <summary>
/// A bot's engine loop: louder and higher with its speed, fading to silence with the distance from the camera and
/// placed on the side it is on. Only the <see cref="Heard"/> nearest bots are heard: a street of fifteen engines
/// would be a drone, and the few near ones are what the ear picks out.
/// </summary>
public sealed class BotSound : Component
{
    /// <summary>How many bots are heard at once: the nearest.</summary>
    public const int Heard = 4;
    /// <summary>How far a bot straight to one side moves its sound over: not all the way, as a real street is not.</summary>
    public const float Spread = 0.85f;

    public AudioSource? source;
    public float baseVolume = 0.3f;
    /// <summary>Full volume within <see cref="near"/> metres, silence beyond <see cref="far"/>.</summary>
    public float near = 6f, far = 60f;

    /// <summary>Metres to the camera this frame (infinite when out of hearing).</summary>
    public float distance { get; private set; } = float.PositiveInfinity;

    private static List<BotSound> _live => CityState.Current.live;
    private BotBody? SKRbody;
    private float _volume;

    protected override void Start() => SKRbody = GetComponent<BotBody>();

    protected override void OnEnable() => _live.Add(this);

    protected override void OnDisable()
    {
        _live.Remove(this);
        distance = float.PositiveInfinity;
    }

    /// <summary>Distance, loudness and side; whether it is among the nearest is settled once every bot has its distance.</summary>
    protected override void Update()
    {
        if (source == null) return;
        var cam = Camera.main;
        var toBot = cam != null ? transform.position - cam.transform.position : new Vector3(far, 0f, 0f);
        float d = toBot.Length();
        float fade = 1f - Mathf.InverseLerp(near, far, d);
        distance = fade > 0f ? d : float.PositiveInfinity;
        float v = SKRbody != null ? MathF.Abs(SKRbody.speed) : 0f;
        _volume = baseVolume * fade * fade * (0.6f + 0.4f * Mathf.Clamp01(v / 15f));
        source.pitch = 0.8f + v / 25f;
        source.panStereo = cam != null && d > 0.5f ? Spread * Vector3.Dot(toBot / d, cam.transform.right) : 0f;
    }

    protected override void LateUpdate()
    {
        if (source == null) return;
        bool heard = !float.IsPositiveInfinity(distance) && Rank() < Heard;
        source.volume = heard ? _volume : 0f;
        if (heard && !source.isPlaying) source.Play();
        else if (!heard && source.isPlaying) source.Stop();
    }

    /// <summary>How many bots in hearing are nearer than this one (ties go to the one listed first).</summary>
    private int Rank()
    {
        int nearer = 0;
        bool passed = false;
        foreach (var b in _live)
        {
            if (b == this) passed = true;
            else if (b.distance < distance || (b.distance == distance && !passed)) nearer++;
        }
        return nearer;
    }
}
