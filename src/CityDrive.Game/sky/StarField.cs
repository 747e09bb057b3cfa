using CityDrive.Engine;

namespace CityDrive.Game.Sky;

/// <summary>The stars: they show as the sky turns to night (the sky material's blend going to 1).</summary>
[Requires(typeof(Renderer))]
public sealed class StarField : Component
{
    private Material? _material;
    private float _alpha = -1f;

    protected override void Awake() { _material = GetComponent<Renderer>()?.material; }

    protected override void LateUpdate()
    {
        if (_material == null) return;
        float night = RenderSettings.skybox?.GetFloat("_Blend") ?? 0f;
        float a = Math.Clamp((night - 0.5f) * 2f, 0f, 1f);
        // A changed material is resolved again by the renderer: touch it only when the stars fade.
        if (a == _alpha) return;
        _alpha = a;
        _material.SetColor("_TintColor", new Color(0.5f, 0.5f, 0.5f, a));
    }
}
