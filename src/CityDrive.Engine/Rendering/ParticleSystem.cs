using System.Numerics;

namespace CityDrive.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    public Color color;
}

/// <summary>
/// Billboard particles emitted from the object's position into a cone around its forward axis.
/// The simulation runs here (so it works headless); the backend only draws <see cref="particles"/>.
/// Particles live in world space: moving the emitter leaves the old ones behind.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 10f;
    public bool enableEmission = true;
    public float startSpeed = 1f;
    public float startSize = 1f;
    public Color startColor = Color.white;
    public float startLifetime = 1f;
    /// <summary>Half-angle in degrees of the emission cone around the forward axis (0: a straight jet).</summary>
    public float shapeAngle = 25f;
    /// <summary>Multiple of gravity (9.81 m/s² down) acting on the particles; negative rises like smoke.</summary>
    public float gravityModifier;
    /// <summary>Alpha falls to 0 over each particle's life.</summary>
    public bool fadeOut = true;
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float endSizeScale = 1f;
    /// <summary>Adds light instead of covering what is behind (fire, sparks).</summary>
    public bool additive;
    public int maxParticles = 1000;
    public bool playOnAwake = true;
    public Texture2D? texture;

    private Particle[] _items = new Particle[16];
    private int _count;
    private float _emitDebt;
    private uint _rng;
    private bool _playing;

    public bool isPlaying => _playing;
    public int particleCount => _count;
    /// <summary>The live particles of this frame, oldest first.</summary>
    public ReadOnlySpan<Particle> particles => _items.AsSpan(0, _count);

    public void Play() => _playing = true;
    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() { _playing = false; _emitDebt = 0f; }
    public void Clear() { _count = 0; _emitDebt = 0f; }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < maxParticles; i++) Spawn();
    }

    protected internal override void Awake()
    {
        // A fixed seed per object keeps runs with the same script identical.
        _rng = (uint)gameObject.serial * 2654435761u | 1u;
        if (playOnAwake) _playing = true;
    }

    protected internal override void OnEnable() { gameObject.runtime?.particleSystems.Add(this); }
    protected internal override void OnDisable() { gameObject.runtime?.particleSystems.Remove(this); }

    protected internal override void Update() => Simulate(Time.deltaTime);

    /// <summary>Ages, moves and removes particles, then emits the ones due in <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var gravity = new Vector3(0f, -9.81f * gravityModifier * dt, 0f);
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _items[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity += gravity;
            p.position += p.velocity * dt;
            _items[w++] = p;
        }
        _count = w;

        if (!_playing || !enableEmission || emissionRate <= 0f) { _emitDebt = 0f; return; }
        _emitDebt += emissionRate * dt;
        int due = (int)_emitDebt;
        _emitDebt -= due;
        // A long frame must not flood the system with thousands of particles at once.
        Emit(Math.Min(due, Math.Max(1, maxParticles / 4)));
    }

    /// <summary>Colour and size of a particle at its age (what the backend draws).</summary>
    public (Color color, float size) Appearance(in Particle p)
    {
        float t = p.lifetime > 0f ? Mathf.Clamp01(p.age / p.lifetime) : 1f;
        var c = p.color;
        if (fadeOut) c.a *= 1f - t;
        return (c, p.size * (1f + (endSizeScale - 1f) * t));
    }

    private void Spawn()
    {
        if (startLifetime <= 0f) return;
        if (_count == _items.Length) Array.Resize(ref _items, Math.Min(Math.Max(16, _items.Length * 2), Math.Max(16, maxParticles)));
        var t = transform;
        _items[_count++] = new Particle
        {
            position = t.position,
            velocity = RandomDirection(t.rotation) * startSpeed,
            age = 0f,
            lifetime = startLifetime,
            size = startSize,
            color = startColor,
        };
    }

    private Vector3 RandomDirection(Quaternion rotation)
    {
        float angle = Math.Clamp(shapeAngle, 0f, 180f) * Mathf.Deg2Rad;
        // Uniform over the spherical cap of the cone.
        float cosMax = MathF.Cos(angle);
        float z = 1f - Next() * (1f - cosMax);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = Next() * 2f * MathF.PI;
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        return Vector3.Transform(local, rotation);
    }

    private float Next()
    {
        if (_rng == 0) _rng = 0x9E3779B9u;
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / 16777216f);
    }
}
