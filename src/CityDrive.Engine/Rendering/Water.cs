namespace CityDrive.Engine;

/// <summary>
/// A water surface: the mesh renderer on the same object is the water, lying level at the object's
/// height. Mode 0 (simple) is a tinted surface with waves; 1 (reflective) also mirrors the world
/// above it; 2 (refractive) mirrors it and shows more of what lies under the surface.
/// </summary>
public sealed class Water : Component
{
    public const int Simple = 0, Reflective = 1, Refractive = 2;

    public int waterMode = Refractive;
    /// <summary>Edge in pixels of the mirror picture (halved on the lower quality levels).</summary>
    public int textureSize = 512;
    /// <summary>How much the waves bend the reflection.</summary>
    public float waveScale = 0.06f;
    /// <summary>Layers mirrored in the water.</summary>
    public int reflectLayers = -1;
    /// <summary>Metres from the camera that the mirror reaches; the sky shows in it beyond.</summary>
    public float reflectDistance = 250f;

    private static List<Water> Enabled => Runtime.Active.waters;

    /// <summary>Drops entries left by an earlier runtime (tests build many; a window has one).</summary>
    private static List<Water> Live()
    {
        var current = Runtime.Current;
        for (int i = Enabled.Count - 1; i >= 0; i--)
            if (Enabled[i].gameObject.runtime != current || Enabled[i].gameObject.destroyed) Enabled.RemoveAt(i);
        return Enabled;
    }

    /// <summary>Every enabled water surface, for the backend.</summary>
    public static IReadOnlyList<Water> active => Live();

    protected internal override void OnEnable() { if (!Enabled.Contains(this)) Enabled.Add(this); }
    protected internal override void OnDisable() { Enabled.Remove(this); }
    protected internal override void OnDestroy() { Enabled.Remove(this); }
}
