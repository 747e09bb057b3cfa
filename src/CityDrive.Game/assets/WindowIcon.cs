/*
 * Paints a 64×64 picture back to front on a Canvas and returns its texture. Later fills cover
 * earlier ones, so the order of calls is the layering: sky, road, dashes, body, window, wheels,
 * headlight.
 */
using CityDrive.Engine;

namespace CityDrive.Game.Assets;

/// <summary>The picture of the title bar and task bar: a car on a road at dusk.</summary>
public static class WindowIcon
{
    public static Texture2D Paint()
    {
        var c = new Canvas(64, 64, "window icon");
        c.Fill(0, 0, 64, 64, new Color32(20, 28, 48));
        c.Fill(0, 40, 64, 24, new Color32(52, 54, 60));
        for (int x = 2; x < 64; x += 16) c.Fill(x, 51, 9, 2, new Color32(235, 235, 220));
        var body = new Color32(230, 90, 30);
        c.Fill(14, 26, 36, 14, body);
        c.Fill(22, 18, 20, 10, body);
        c.Fill(25, 20, 14, 6, new Color32(150, 200, 235));
        Disc(c, 22, 41, 5, new Color32(15, 15, 15));
        Disc(c, 42, 41, 5, new Color32(15, 15, 15));
        c.Fill(46, 29, 4, 3, new Color32(255, 240, 160));
        return c.texture;
    }

    /// <summary>
    /// Keeps offsets within r of the centre pixel, so r = 5 gives a disc 11 pixels across.
    /// </summary>
    private static void Disc(Canvas c, int cx, int cy, int r, Color32 colour)
    {
        for (int y = -r; y <= r; y++)
            for (int x = -r; x <= r; x++)
                if (x * x + y * y <= r * r) c.Set(cx + x, cy + y, colour);
    }
}
