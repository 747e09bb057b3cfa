using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Sky;

/// <summary>A street lamp's flare: brighter the closer the main camera is.</summary>
[Requires(typeof(LensFlare))]
public sealed class lightsSkr : Component
{
    public GameObject? camer;
    public float size = 1f;

    private LensFlare? _flare;

    protected override void Start()
    {
        camer = GameObject.FindWithTag("MainCamera");
        _flare = GetComponent<LensFlare>();
        if (_flare != null) _flare.brightness = 0f;
    }

    protected override void Update()
    {
        if (_flare == null || camer == null) return;
        // At the lamp itself the distance is 0: keep the glow at its 1 cm brightness rather than infinite.
        float d = MathF.Max(Vector3.Distance(transform.position, camer.transform.position), 0.01f);
        _flare.brightness = size / d;
    }
}
