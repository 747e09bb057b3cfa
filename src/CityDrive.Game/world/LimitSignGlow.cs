using CityDrive.Engine;

namespace CityDrive.Game.World;

/// <summary>
/// Lights the faces of the speed-limit signs from within while the street lamps are on: the face is then drawn at its
/// own colours whatever light falls on it, as a sign lit from inside is seen at night.
/// </summary>
public sealed class LimitSignGlow : Component
{
    public Material[] faces = Array.Empty<Material>();
    public const string Lit = "Unlit", Day = "Standard";

    private CityScenery? _scenery;
    private bool? _lit;

    protected override void Start() => _scenery = GetComponent<CityScenery>();

    protected override void Update()
    {
        bool lit = _scenery != null && _scenery.lampsOn;
        if (lit == _lit) return;
        _lit = lit;
        foreach (var f in faces) f.shader = lit ? Lit : Day;
    }
}
