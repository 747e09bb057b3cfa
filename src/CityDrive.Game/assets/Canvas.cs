using CityDrive.Engine;

namespace CityDrive.Game.Assets;

/// <summary>Drawing into a texture with picture coordinates: origin top left, y down (textures keep row 0 at the bottom).</summary>
public sealed class Canvas
{
    public readonly Texture2D texture;

    public Canvas(int width, int height, string name) { texture = new Texture2D(width, height, name); }

    public int width => texture.width;
    public int height => texture.height;

    public void Set(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height) texture.pixels[(height - 1 - y) * width + x] = c;
    }

    public Color32 Get(int x, int y) => texture.pixels[(height - 1 - y) * width + x];

    public void Fill(int x, int y, int w, int h, Color32 c)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(width, x + w), y1 = Math.Min(height, y + h);
        for (int py = y0; py < y1; py++)
        {
            int row = (height - 1 - py) * width;
            for (int px = x0; px < x1; px++) texture.pixels[row + px] = c;
        }
    }

    /// <summary>Darkens a rectangle (factor 0 black, 1 unchanged), as a backing panel behind words.</summary>
    public void Darken(int x, int y, int w, int h, float factor)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(width, x + w), y1 = Math.Min(height, y + h);
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++)
            {
                var c = Get(px, py);
                Set(px, py, new Color32((byte)(c.r * factor), (byte)(c.g * factor), (byte)(c.b * factor), c.a));
            }
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> over rows y .. y + h.</summary>
    public void VerticalGradient(int y, int h, Color top, Color bottom)
    {
        for (int py = 0; py < h; py++)
            Fill(0, y + py, width, 1, Color.Lerp(top, bottom, h <= 1 ? 0f : py / (float)(h - 1)));
    }

    /// <summary>A text centred on x, with a drop shadow one third of a cell down and right.</summary>
    public void TextCentered(string text, int centerX, int y, int cell, Color32 color, Color32 shadow)
    {
        int x = centerX - PixelFont.Measure(text, cell) / 2;
        int off = Math.Max(1, cell / 3);
        PixelFont.Draw(this, text, x + off, y + off, cell, shadow);
        PixelFont.Draw(this, text, x, y, cell, color);
    }

    /// <summary>Marks the pixels for upload and hands the texture out.</summary>
    public Texture2D Done()
    {
        texture.wrapMode = TextureWrapMode.Clamp;
        texture.Apply();
        return texture;
    }
}
