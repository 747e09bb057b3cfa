using CityDrive.Engine;
using CityDrive.Game.Assets;

namespace CityDrive.Game.Car;

/// <summary>
/// The engine as a player hears it. The engine's own source on this object carries the pitch and volume that the
/// revs and the throttle give it; this voice plays them as two loops of the car's engine, crossfaded by how hard the
/// engine works: under load (throttle with the clutch in) the full note with its intake roar, off the throttle and
/// through each shift pause the thin overrun note, with a few pops when the throttle closes at high revs. The fade
/// keeps the power of the two the source's volume, so the loudness stays the engine's.
/// </summary>
public sealed class EngineNote : Component
{
    public AudioSource? load, overrun, crackle;
    /// <summary>Seconds the load takes to follow the throttle: short, so a shift pause drops the note at once.</summary>
    public float loadTime = 0.04f;
    /// <summary>Load the engine holds at idle, standing: between the two notes.</summary>
    public float idleLoad = 0.5f;
    /// <summary>Pops come for this long after the throttle closes above <see cref="crackleRevs"/>.</summary>
    public float crackleTime = 1.2f, crackleRevs = 2800f;

    /// <summary>The load the voice plays, 0 (overrun) to 1 (full throttle).</summary>
    public float loadHeard { get; private set; }

    private AudioSource? SKRsource;
    private engine? SKRengine;
    private float _crackleLeft, _nextPop;
    private bool _wasLoaded;
    private SynthNoise _rng = new(53);

    protected override void Start()
    {
        SKRsource = GetComponent<AudioSource>();
        SKRengine = GetComponentInParent<engine>();
    }

    /// <summary>After the engine's steps of this frame.</summary>
    protected override void LateUpdate()
    {
        if (SKRsource == null || SKRengine == null) return;
        float dt = Time.deltaTime;
        float want = Load(SKRengine);
        loadHeard += (want - loadHeard) * (dt > 0f ? 1f - MathF.Exp(-dt / loadTime) : 0f);
        float a = Mathf.Clamp01(loadHeard) * MathF.PI / 2f;
        float v = SKRsource.volume, p = SKRsource.pitch;
        if (load != null) { load.volume = v * MathF.Sin(a); load.pitch = p; }
        if (overrun != null) { overrun.volume = v * MathF.Cos(a); overrun.pitch = p; }
        Crackle(want, v, dt);
    }

    /// <summary>How hard the engine works: the share of its torque it gives, the throttle when it revs in neutral.</summary>
    public float Load(engine e)
    {
        if (e.perekl) return 0f;
        float given = e.mot * e.moment;
        if (e.gear != 1 && e.mottorq != 0f && given > 0f) return Mathf.Clamp01(MathF.Abs(e.mottorq) / given);
        if (e.gear == 1 && e.Ver != 0f) return 0.7f * MathF.Abs(e.Ver);
        return e.obor1 < 1400f ? idleLoad : 0f;
    }

    /// <summary>Pops on the overrun: the throttle closing at high revs sets off a short, thinning run of them.</summary>
    private void Crackle(float want, float volume, float dt)
    {
        bool loaded = want > 0.5f;
        if (_wasLoaded && !loaded && !SKRengine!.perekl && SKRengine.obor1 > crackleRevs) { _crackleLeft = crackleTime; _nextPop = 0.05f; }
        _wasLoaded = loaded;
        if (loaded || crackle == null || _crackleLeft <= 0f) { _crackleLeft = 0f; return; }
        _crackleLeft -= dt;
        _nextPop -= dt;
        if (_nextPop > 0f) return;
        float fade = _crackleLeft / crackleTime;
        crackle.pitch = 1f + 0.6f * (float)_rng.NextDouble();
        crackle.PlayOneShot(EngineSounds.Pop, Mathf.Clamp01(volume * 1.3f) * (0.7f + 0.3f * (float)_rng.NextDouble()) * (0.5f + 0.5f * fade));
        _nextPop = 0.06f + 0.25f * (float)_rng.NextDouble() / MathF.Max(0.2f, fade);
    }
}
