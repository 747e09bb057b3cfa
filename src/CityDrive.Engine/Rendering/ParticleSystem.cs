namespace CityDrive.Engine;

/// <summary>Billboard particles emitted from the object's position (simulation comes with the effects that need it).</summary>
public sealed class ParticleSystem : Component
{
    public float emissionRate = 10f;
    public float startSpeed = 1f;
    public float startSize = 1f;
    public Color startColor = Color.white;
    public float startLifetime = 1f;
    public Texture2D? texture;

    protected internal override void OnEnable() { gameObject.runtime?.particleSystems.Add(this); }
    protected internal override void OnDisable() { gameObject.runtime?.particleSystems.Remove(this); }
}
