namespace CityDrive.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>A picture kept as the engine's own pixels (row 0 at the bottom, as sampled); the backend uploads it when <see cref="version"/> changes.</summary>
public class Texture2D
{
    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width; this.height = height; this.name = name;
        pixels = new Color32[width * height];
    }

    /// <summary>A one-pixel picture of one colour: the plain background of a GUI box or button.</summary>
    public static Texture2D Solid(Color c, string name = "solid")
    {
        var t = new Texture2D(1, 1, name);
        t.pixels[0] = c;
        t.Apply();
        return t;
    }

    public string name;
    public int width { get; }
    public int height { get; }
    /// <summary>Row-major pixels, row 0 at the bottom.</summary>
    public readonly Color32[] pixels;
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;
    public int version { get; private set; }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        return pixels[y * width + x];
    }

    /// <summary>Colour at texture coordinates (0..1 each), nearest pixel.</summary>
    public Color GetPixelBilinear(float u, float v) => GetPixel((int)(u * width), (int)(v * height));

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height) pixels[y * width + x] = c;
    }

    /// <summary>Marks the pixels as changed so the backend uploads them again.</summary>
    public void Apply() => version++;
}

/// <summary>A texture a camera renders into (planar reflections, cube faces). Pixels live on the GPU only.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, bool cube = false) { this.width = width; this.height = height; isCubemap = cube; }
    public int width { get; }
    public int height { get; }
    public bool isCubemap { get; }
    public string name = "render texture";
}
