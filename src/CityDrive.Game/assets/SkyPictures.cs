/*
 * Computes small sky textures from the distance of each pixel to the picture's centre. Radial
 * turns a brightness curve and a tint into a picture, and the sun, glows and star differ only in
 * what they pass to it. The moon has its own painter because its seas are not centred. Results are
 * kept in the current asset cache.
 */
using CityDrive.Engine;

namespace CityDrive.Game.Assets;

/// <summary>Pictures of the sky, drawn once: the sun's and the moon's discs, a soft glow and a star.</summary>
public static class SkyPictures
{
    private static ref Texture2D? _sun => ref AssetCache.Current.sun;
    private static ref Texture2D? _moon => ref AssetCache.Current.moon;
    private static ref Texture2D? _glow => ref AssetCache.Current.glow;
    private static ref Texture2D? _moonGlow => ref AssetCache.Current.moonGlow;
    private static ref Texture2D? _star => ref AssetCache.Current.star;

    /// <summary>
    /// Full brightness up to 0.55, then a halo that starts at 0.6 and fades to 0 at the edge; at
    /// 0.775 it is 0.3.
    /// </summary>
    public static Texture2D Sun => _sun ??= Radial("sun", 64, r => r < 0.55f ? 1f : Smooth(1f - (r - 0.55f) / 0.45f) * 0.6f, new Color(1f, 0.96f, 0.85f));
    /// <summary>
    /// Squaring the curve pulls the light inwards: halfway out it gives 0.25 instead of 0.5.
    /// </summary>
    public static Texture2D Glow => _glow ??= Radial("skyGlow", 64, r => Smooth(1f - r) * Smooth(1f - r), new Color(1f, 0.62f, 0.32f));
    /// <summary>The moon's glow: the same soft disc in a cold, pale blue.</summary>
    public static Texture2D MoonGlow => _moonGlow ??= Radial("moonGlow", 64, r => Smooth(1f - r) * Smooth(1f - r), new Color(0.55f, 0.65f, 0.9f));
    public static Texture2D Star => _star ??= Radial("star", 16, r => Smooth(1f - r), Color.white);

    /// <summary>A pale disc with darker seas, transparent around it.</summary>
    public static Texture2D Moon => _moon ??= MakeMoon();

    /// <summary>
    /// The clamp matters in the corners, where the distance exceeds 1: unclamped, the curve would
    /// rise again for negative input.
    /// </summary>
    private static float Smooth(float x) { x = Math.Clamp(x, 0f, 1f); return x * x * (3f - 2f * x); }

    /// <summary>A square picture whose brightness (and alpha) depends on the distance from its centre, 0..1 at the edge.</summary>
    private static Texture2D Radial(string name, int size, Func<float, float> shade, Color tint)
    {
        var t = new Texture2D(size, size, name) { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measured at pixel centres, which keeps the picture symmetric.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float k = shade(MathF.Sqrt(dx * dx + dy * dy));
                // Colour fades along with alpha, so the corners are black and add no light under
                // SkyRig's additive materials.
                t.SetPixel(x, y, new Color(tint.r * k, tint.g * k, tint.b * k, k));
            }
        t.Apply();
        return t;
    }

    private static Texture2D MakeMoon()
    {
        const int size = 64;
        var t = new Texture2D(size, size, "moon") { wrapMode = TextureWrapMode.Clamp };
        // Each sea is centre x, centre y and radius, in the same -1..1 coordinates as dx and dy.
        var seas = new[] { (0.25f, 0.3f, 0.22f), (-0.2f, 0.1f, 0.18f), (0.05f, -0.35f, 0.15f), (-0.3f, -0.25f, 0.1f) };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Opaque up to 0.84, half at 0.87 and gone at 0.9: a soft rim about two pixels
                // wide.
                float a = Smooth((0.9f - r) / 0.06f);
                float k = 0.92f;
                foreach (var (sx, sy, sr) in seas)
                {
                    float d = MathF.Sqrt((dx - sx) * (dx - sx) + (dy - sy) * (dy - sy));
                    // A sea is darkest at its centre, 0.78 against 0.92, and blends out at its
                    // radius. Overlapping seas would add up, but these four do not touch.
                    if (d < sr) k -= 0.14f * Smooth(1f - d / sr);
                }
                t.SetPixel(x, y, new Color(k, k, k * 1.03f, a));
            }
        t.Apply();
        return t;
    }
}
