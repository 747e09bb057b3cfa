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
    public static Color ambientLight = new(0.3f, 0.3f, 0.35f);
    public static bool fog;
    public static Color fogColor = new(0.5f, 0.5f, 0.5f);
    public static float fogDensity = 0.01f;
    public static Material? skybox;
    /// <summary>The light that stands for the sun.</summary>
    public static Light? sun;

    internal static void Reset()
    {
        ambientLight = new Color(0.3f, 0.3f, 0.35f); fog = false; fogColor = new Color(0.5f, 0.5f, 0.5f); fogDensity = 0.01f; skybox = null; sun = null;
    }
}
