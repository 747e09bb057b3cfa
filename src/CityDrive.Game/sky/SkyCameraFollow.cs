using CityDrive.Engine;

namespace CityDrive.Game.Sky;

/// <summary>
/// Keeps the sky camera looking where the main camera looks, with its field of view, from the sky's own
/// centre: the sun, moon and stars then stay at their directions however far the car drives.
/// </summary>
[Requires(typeof(Camera))]
public sealed class SkyCameraFollow : Component
{
    public Camera? target;

    private Camera? _own;

    protected override void Awake() { _own = GetComponent<Camera>(); }

    protected override void OnPreRender()
    {
        if (target == null || _own == null) return;
        transform.rotation = target.transform.rotation;
        _own.fieldOfView = target.fieldOfView;
    }
}
