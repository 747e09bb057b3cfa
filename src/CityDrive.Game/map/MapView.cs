using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Traffic;

namespace CityDrive.Game.Map;

/// <summary>
/// Draws a view of the <see cref="MapPicture"/> into a texture: centred on a world point, at a scale, turned so that a
/// chosen direction points up; then the bots as small dots and the player's car as an arrow along its heading.
/// </summary>
public sealed class MapView
{
    public static readonly Color32 BotDot = new(40, 170, 240), Player = new(255, 255, 255), Outline = new(20, 20, 24), Frame = new(30, 30, 34);

    public readonly Texture2D texture;
    private readonly MapPicture _picture;

    /// <summary>Puts the ground positions of the live bots of <paramref name="traffic"/> (none without traffic) into <paramref name="into"/>.</summary>
    public static void GatherBots(bot_spawn? traffic, List<Vector2> into)
    {
        into.Clear();
        if (traffic == null) return;
        foreach (var b in traffic.Bots)
            if (b != null && b.activeInHierarchy) into.Add(new Vector2(b.transform.position.X, b.transform.position.Z));
    }

    public MapView(MapPicture picture, int width, int height, string name)
    {
        _picture = picture;
        texture = new Texture2D(width, height, name) { wrapMode = TextureWrapMode.Clamp };
    }

    /// <summary>
    /// Paints the view: <paramref name="centre"/> (world x, z) in the middle, <paramref name="metresPerPixel"/>, and
    /// <paramref name="up"/> (world x, z, unit) toward the top of the texture.
    /// </summary>
    public void Paint(Vector2 centre, float metresPerPixel, Vector2 up, IReadOnlyList<Vector2> bots, Vector2? player, Vector2 heading, int frame = 0)
    {
        int w = texture.width, h = texture.height;
        var right = new Vector2(up.Y, -up.X);
        var px = texture.pixels;
        for (int y = 0; y < h; y++)
        {
            var row = centre + up * ((y - h / 2f + 0.5f) * metresPerPixel);
            for (int x = 0; x < w; x++)
            {
                var p = row + right * ((x - w / 2f + 0.5f) * metresPerPixel);
                px[y * w + x] = _picture.At(p.X, p.Y);
            }
        }
        // An index loop: the minimap paints every frame, and a foreach over the list's interface would box its enumerator.
        for (int i = 0; i < bots.Count; i++) Dot(ToPixel(bots[i], centre, metresPerPixel, up, right), 3, BotDot);
        if (player is { } me) Arrow(ToPixel(me, centre, metresPerPixel, up, right), new Vector2(Vector2.Dot(heading, right), Vector2.Dot(heading, up)));
        for (int k = 0; k < frame; k++) Border(k);
        texture.Apply();
    }

    private Vector2 ToPixel(Vector2 world, Vector2 centre, float mpp, Vector2 up, Vector2 right)
    {
        var d = (world - centre) / mpp;
        return new Vector2(Vector2.Dot(d, right) + texture.width / 2f, Vector2.Dot(d, up) + texture.height / 2f);
    }

    private void Set(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)texture.width && (uint)y < (uint)texture.height) texture.pixels[y * texture.width + x] = c;
    }

    private void Dot(Vector2 at, int size, Color32 c)
    {
        int x0 = (int)MathF.Round(at.X - size / 2f), y0 = (int)MathF.Round(at.Y - size / 2f);
        for (int y = -1; y <= size; y++)
            for (int x = -1; x <= size; x++)
                Set(x0 + x, y0 + y, x < 0 || y < 0 || x == size || y == size ? Outline : c);
    }

    /// <summary>A filled triangle about 14 pixels long pointing along <paramref name="dir"/> (texture x right, y up), outlined.</summary>
    private void Arrow(Vector2 at, Vector2 dir)
    {
        if (dir.LengthSquared() < 1e-6f) dir = Vector2.UnitY;
        dir = Vector2.Normalize(dir);
        var side = new Vector2(dir.Y, -dir.X);
        Triangle(at + dir * 9f, at - dir * 7f + side * 7f, at - dir * 7f - side * 7f, Outline);
        Triangle(at + dir * 6.5f, at - dir * 5f + side * 4.8f, at - dir * 5f - side * 4.8f, Player);
    }

    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Color32 col)
    {
        int x0 = (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X)));
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float e0 = Edge(a, b, p), e1 = Edge(b, c, p), e2 = Edge(c, a, p);
                if ((e0 >= 0f && e1 >= 0f && e2 >= 0f) || (e0 <= 0f && e1 <= 0f && e2 <= 0f)) Set(x, y, col);
            }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private void Border(int k)
    {
        int w = texture.width, h = texture.height;
        for (int x = 0; x < w; x++) { Set(x, k, Frame); Set(x, h - 1 - k, Frame); }
        for (int y = 0; y < h; y++) { Set(k, y, Frame); Set(w - 1 - k, y, Frame); }
    }
}
