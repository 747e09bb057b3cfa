using CityDrive.Engine;

namespace CityDrive.Game.Sky;

/// <summary>A glow sprite of the sun or moon: faces its parent and fades in as the body nears the horizon.</summary>
[Requires(typeof(Renderer))]
public sealed class SkyGlowController : Component
{
    public float degreeAboveHorizon = 30f;

    private Material? _material;

    protected override void Start() { _material = GetComponent<Renderer>()?.material; }

    protected override void Update()
    {
        float a = SkyAngle.FromZenith(transform.position) ?? 0f;
        if (transform.parent != null) transform.LookAt(transform.parent.position, System.Numerics.Vector3.UnitY);
        transform.Rotate(new System.Numerics.Vector3(1f, 0f, 0f), 90f);
        _material?.SetColor("_TintColor", new Color(0.5f, 0.5f, 0.5f, Alpha(a)));
    }

    /// <summary>0.25 at and below the horizon, fading to 0 at <see cref="degreeAboveHorizon"/> of elevation.</summary>
    public float Alpha(float angleFromZenith)
    {
        if (degreeAboveHorizon == 0f) return 0f;
        float x = (90f - angleFromZenith - degreeAboveHorizon) / (0f - degreeAboveHorizon);
        return x >= 0f ? MathF.Min(x, 1f) * 0.25f : 0f;
    }
}
