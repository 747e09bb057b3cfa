using CityDrive.Engine;

namespace CityDrive.Game.Assets;

/// <summary>The picture of the title bar and task bar: a car on a road at dusk.</summary>
public static class WindowIcon
{
    /// <summary>
    /// The picture at <paramref name="size"/> pixels square. It is laid out on a grid of 64 and scaled, so the
    /// window's 64 px icon and the packages' larger ones (256 px and up) show the same car.
    /// </summary>
    public static Texture2D Paint(int size = 64)
    {
        var c = new Canvas(size, size, "window icon");
        float k = size / 64f;
        int S(float v) => (int)MathF.Round(v * k);
        void Box(int x, int y, int w, int h, Color32 colour) => c.Fill(S(x), S(y), S(x + w) - S(x), S(y + h) - S(y), colour);

        Box(0, 0, 64, 64, new Color32(20, 28, 48));
        Box(0, 40, 64, 24, new Color32(52, 54, 60));
        for (int x = 2; x < 64; x += 16) Box(x, 51, 9, 2, new Color32(235, 235, 220));
        var body = new Color32(230, 90, 30);
        Box(14, 26, 36, 14, body);
        Box(22, 18, 20, 10, body);
        Box(25, 20, 14, 6, new Color32(150, 200, 235));
        Disc(c, k, 22, 41, 5, new Color32(15, 15, 15));
        Disc(c, k, 42, 41, 5, new Color32(15, 15, 15));
        Box(46, 29, 4, 3, new Color32(255, 240, 160));
        return c.texture;
    }

    /// <summary>
    /// A disc of the 64 grid: a pixel is in when its centre, in grid units, lies within <paramref name="r"/> of the
    /// centre cell's. At scale 1 those are the cells within r of it; larger icons get a rounder edge.
    /// </summary>
    private static void Disc(Canvas c, float k, int cx, int cy, int r, Color32 colour)
    {
        for (int y = (int)((cy - r) * k); y <= (int)((cy + r + 1) * k); y++)
            for (int x = (int)((cx - r) * k); x <= (int)((cx + r + 1) * k); x++)
            {
                float dx = (x + 0.5f) / k - 0.5f - cx, dy = (y + 0.5f) / k - 0.5f - cy;
                if (dx * dx + dy * dy <= r * r) c.Set(x, y, colour);
            }
    }
}
