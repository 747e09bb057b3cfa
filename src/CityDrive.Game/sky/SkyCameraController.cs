using CityDrive.Engine;

namespace CityDrive.Game.Sky;

/// <summary>On the sky camera: the sky draws without fog and in full light; the scene's settings come back for the other cameras.</summary>
public sealed class SkyCameraController : Component
{
    public bool _isFogEnabled;
    public Color _ambientLight;

    protected override void OnPreRender()
    {
        _isFogEnabled = RenderSettings.fog;
        _ambientLight = RenderSettings.ambientLight;
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Color(1f, 1f, 1f, 1f);
    }

    protected override void OnPostRender()
    {
        RenderSettings.fog = _isFogEnabled;
        RenderSettings.ambientLight = _ambientLight;
    }
}
