namespace CityDrive.Engine;

/// <summary>
/// A glow drawn over a light: a camera-facing additive sprite at the object's position whose size on
/// screen grows with <see cref="brightness"/> (1 covers about a quarter of the screen height).
/// Walls in front of it hide it.
/// </summary>
public sealed class LensFlare : Component
{
    public float brightness = 1f;
    public Color color = Color.white;
    /// <summary>The glow's picture; the backend uses a soft dot when null.</summary>
    public Texture2D? texture;

    private static List<LensFlare> Enabled => Runtime.Active.flares;

    /// <summary>Drops entries left by an earlier runtime (tests build many; a window has one).</summary>
    private static List<LensFlare> Live()
    {
        var current = Runtime.Current;
        for (int i = Enabled.Count - 1; i >= 0; i--)
            if (Enabled[i].gameObject.runtime != current || Enabled[i].gameObject.destroyed) Enabled.RemoveAt(i);
        return Enabled;
    }

    /// <summary>Every enabled flare, for the backend.</summary>
    public static IReadOnlyList<LensFlare> active => Live();

    protected internal override void OnEnable() { if (!Enabled.Contains(this)) Enabled.Add(this); }
    protected internal override void OnDisable() { Enabled.Remove(this); }
    protected internal override void OnDestroy() { Enabled.Remove(this); }
}
