namespace CityDrive.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>
/// How a light competes for the quality level's per-pixel slots: <c>Auto</c> lights nearest the camera first;
/// <c>ForcePixel</c> lights (a scene's key light) take their slots before any <c>Auto</c> light.
/// </summary>
public enum LightRenderMode { Auto, ForcePixel }

/// <summary>A light. Directional lights shine along the object's forward axis; spots along it within <see cref="spotAngle"/>.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    /// <summary>Full cone angle in degrees.</summary>
    public float spotAngle = 30f;
    /// <summary>
    /// Spots only: the highest the beam reaches, in degrees above the horizontal (90: the whole cone).
    /// A dipped headlight stops near the horizon, so walls ahead are lit low and the road far.
    /// </summary>
    public float beamTop = 90f;
    public bool shadows;
    public LightRenderMode renderMode = LightRenderMode.Auto;

    protected internal override void OnEnable() { gameObject.runtime?.lights.Add(this); }
    protected internal override void OnDisable() { gameObject.runtime?.lights.Remove(this); }
}

/// <summary>Scene-wide lighting: ambient colour, fog and sky.</summary>
public static class RenderSettings
{
    // The current runtime's (its SceneLook), new with each scene.
    private static SceneLook S => Runtime.Active.look;
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
    /// <summary>The light that stands for the sun.</summary>
    public static Light? sun { get => S.sun; set => S.sun = value; }
}

/// <summary>A scene's light, fog and sky, behind <see cref="RenderSettings"/>; each scene load starts a new one.</summary>
internal sealed class SceneLook
{
    internal Color ambientLight = new(0.3f, 0.3f, 0.35f);
    internal bool fog;
    internal Color fogColor = new(0.5f, 0.5f, 0.5f);
    internal float fogDensity = 0.01f;
    internal Material? skybox;
    internal Light? sun;
}
