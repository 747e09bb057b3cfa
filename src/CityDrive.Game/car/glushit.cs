using CityDrive.Engine;

namespace CityDrive.Game.Car;

/// <summary>The exhaust: smoke grows with the engine revs and fades out as the car speeds up.</summary>
public sealed class glushit : Component
{
    public GameObject? part;
    public Color b;
    public float gl;

    private ParticleSystem? SKRpart;
    private engine? SKRengine;
    private realspeed? SKRspeed;

    protected override void Awake()
    {
        SKRpart = part?.GetComponent<ParticleSystem>();
        var parent = transform.parent?.gameObject;
        SKRengine = parent?.GetComponent<engine>();
        SKRspeed = parent?.GetComponent<realspeed>();
    }

    protected override void Update()
    {
        if (SKRpart == null || SKRengine == null || SKRspeed == null) return;
        gl = SKRengine.glush;
        SKRpart.startSize = gl * 0.5f;
        SKRpart.startSpeed = gl * 0.3f;
        b = SKRpart.startColor;
        b.a = Alpha(SKRspeed.spe);
        SKRpart.startColor = b;
    }

    /// <summary>Smoke alpha 1 − speed / 30: opaque at rest, gone at speed 30 (above 1 when reversing).</summary>
    public static float Alpha(int spe) => 1f - spe / 30f;
}
