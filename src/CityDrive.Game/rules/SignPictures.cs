using CityDrive.Engine;
using CityDrive.Game.Assets;

namespace CityDrive.Game.Rules;

/// <summary>The face of a round speed-limit sign: a white disc in a red ring with the limit in black, on a clear ground.</summary>
public static class SignPictures
{
    public const int Size = 128;
    private static Dictionary<int, Texture2D> Faces => AssetCache.Current.Faces;

    public static Texture2D Face(int limit)
    {
        if (Faces.TryGetValue(limit, out var t)) return t;
        var c = new CarCanvas(Size, Size);
        c.Fill(new Color(1f, 1f, 1f, 0f));
        float mid = Size / 2f;
        c.Disc(mid, mid, mid - 2f, new Color(0.82f, 0.08f, 0.07f));
        c.Disc(mid, mid, mid - 16f, new Color(0.97f, 0.97f, 0.95f));
        string text = limit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        c.Text(text, mid, mid, text.Length > 2 ? 6f : 8f, new Color(0.05f, 0.05f, 0.05f));
        t = c.ToTexture("limit " + text);
        Faces[limit] = t;
        return t;
    }
}
