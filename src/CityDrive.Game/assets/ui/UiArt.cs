using CityDrive.Engine;

namespace CityDrive.Game.Assets;

/// <summary>
/// The menus' pictures, drawn in code: the skin (box, button in its normal, hover and pressed looks,
/// label), the paint palette and the garage lamp buttons. Backgrounds are small nine-slice pictures,
/// so they stay crisp at any window size.
/// </summary>
public static class UiArt
{
    private const int Tile = 48, Border = 14;

    /// <summary>A fresh skin: dark translucent boxes, blue-grey buttons that lighten on hover and darken when pressed, white text.</summary>
    public static GUISkin Skin() => Skin(0.82f, 0.985f);

    /// <summary>
    /// The pause menu's skin: a lighter shade over the screen and see-through buttons. The chase camera keeps the
    /// player's car in the middle of the screen, right behind the panel, and the paused city should stay in sight.
    /// </summary>
    public static GUISkin PauseSkin() => Skin(PauseShade, PauseButtonFill);

    /// <summary>Opacity of the pause menu's full-screen shade and of its buttons' fill.</summary>
    public const float PauseShade = 0.45f, PauseButtonFill = 0.55f;

    /// <summary>
    /// A box that hides what lies under it: the help table is read over the pause menu, whose buttons and
    /// captions would otherwise ghost through the text.
    /// </summary>
    public static GUIStyle SolidBox()
    {
        var shade = new Color(0.06f, 0.07f, 0.09f, 1f);
        var box = new GUIStyle(Skin().box) { name = "solid box" };
        box.normal.background = Panel(shade, shade, new Color(1f, 1f, 1f, 0.10f), "solid box");
        return box;
    }

    private static GUISkin Skin(float boxAlpha, float buttonAlpha)
    {
        var skin = new GUISkin { name = "citydrive" };
        var shade = new Color(0.06f, 0.07f, 0.09f, boxAlpha);
        skin.box.normal.background = Panel(shade, shade, new Color(1f, 1f, 1f, 0.10f), "box");
        skin.box.normal.textColor = new Color(0.95f, 0.96f, 1f);
        skin.box.border = Border;
        skin.box.alignment = TextAnchor.MiddleCenter;

        var top = new Color(0.23f, 0.33f, 0.46f, buttonAlpha);
        var bottom = new Color(0.13f, 0.19f, 0.28f, buttonAlpha);
        // Pressed: darker, and a little more solid so that the press shows on a see-through button too.
        var pressed = Math.Min(1f, buttonAlpha + 0.1f);
        skin.button.normal.background = Panel(top, bottom, new Color(0.55f, 0.70f, 0.90f, 0.55f), "button");
        skin.button.hover.background = Panel(Lighter(top, 0.12f), Lighter(bottom, 0.10f), new Color(0.75f, 0.86f, 1f, 0.85f), "button hover");
        skin.button.active.background = Panel(Darker(bottom, 0.8f, pressed), Darker(top, 0.75f, pressed), new Color(1f, 0.80f, 0.35f, 0.95f), "button pressed");
        skin.button.normal.textColor = Color.white;
        skin.button.hover.textColor = new Color(1f, 0.97f, 0.85f);
        skin.button.active.textColor = new Color(1f, 0.86f, 0.45f);
        skin.button.border = Border;
        skin.button.alignment = TextAnchor.MiddleCenter;

        skin.label.normal.background = null;
        skin.label.normal.textColor = Color.white;
        skin.label.alignment = TextAnchor.MiddleCenter;
        skin.label.wordWrap = false;
        return skin;
    }

    private static Color Darker(Color c, float k, float alpha) => new(c.r * k, c.g * k, c.b * k, alpha);

    private static Color Lighter(Color c, float k) => new(Math.Min(1f, c.r + k), Math.Min(1f, c.g + k), Math.Min(1f, c.b + k), c.a);

    /// <summary>A rounded rectangle with a vertical gradient (top colour at the top) and a thin outline.</summary>
    internal static Texture2D Panel(Color top, Color bottom, Color outline, string name)
    {
        var tex = new Texture2D(Tile, Tile, name) { wrapMode = TextureWrapMode.Clamp };
        const float radius = 10f, line = 2f;
        for (int py = 0; py < Tile; py++)
            for (int px = 0; px < Tile; px++)
            {
                float cx = px + 0.5f, cy = py + 0.5f;
                float d = RoundedBoxDistance(cx, cy, Tile, Tile, radius);
                float inside = Mathf.Clamp01(0.5f - d);
                float edge = Mathf.Clamp01(1f - Math.Abs(d + line * 0.5f) / (line * 0.5f + 0.5f));
                var fill = Color.Lerp(bottom, top, cy / Tile);
                var c = Color.Lerp(fill, new Color(outline.r, outline.g, outline.b, fill.a), edge * outline.a);
                c.a *= inside;
                tex.SetPixel(px, py, c);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Signed distance from a point to the edge of a rounded box filling w × h (negative inside).</summary>
    private static float RoundedBoxDistance(float px, float py, float w, float h, float r)
    {
        float qx = Math.Abs(px - w / 2f) - (w / 2f - r);
        float qy = Math.Abs(py - h / 2f) - (h / 2f - r);
        float ox = Math.Max(qx, 0f), oy = Math.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + Math.Min(Math.Max(qx, qy), 0f) - r;
    }

    public const int PaletteSize = 256;
    /// <summary>Columns at the right edge of the palette that hold the greys from white to black.</summary>
    public const int PaletteGreyColumns = 24;

    /// <summary>
    /// The paint palette, read per pixel: hue across (red, yellow, green, cyan, blue, magenta, red), the
    /// pure colour in the middle row, tints up to white at the top and shades down to black at the bottom;
    /// a strip of greys at the right edge.
    /// </summary>
    public static Texture2D Palette()
    {
        int n = PaletteSize, hueColumns = n - PaletteGreyColumns;
        var tex = new Texture2D(n, n, "palette") { wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Point };
        for (int py = 0; py < n; py++)
        {
            float v = py / (float)(n - 1); // 0 bottom .. 1 top
            for (int px = 0; px < n; px++)
            {
                Color c;
                if (px >= hueColumns) c = new Color(v, v, v);
                else
                {
                    var pure = Hue(px / (float)hueColumns);
                    c = v < 0.5f ? Color.Lerp(Color.black, pure, v * 2f) : Color.Lerp(pure, Color.white, (v - 0.5f) * 2f);
                }
                c.a = 1f;
                tex.SetPixel(px, py, c);
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>The fully saturated colour of a hue (0..1 round the colour wheel).</summary>
    internal static Color Hue(float h)
    {
        h = (h - MathF.Floor(h)) * 6f;
        int sector = (int)h;
        float f = h - sector;
        return sector switch
        {
            0 => new Color(1f, f, 0f),
            1 => new Color(1f - f, 1f, 0f),
            2 => new Color(0f, 1f, f),
            3 => new Color(0f, 1f - f, 1f),
            4 => new Color(f, 0f, 1f),
            _ => new Color(1f, 0f, 1f - f),
        };
    }

    // ---- garage lamp buttons: a round dark plate with a symbol ----

    private const int Icon = 96;

    /// <summary>Headlights: a lamp with beams.</summary>
    public static Texture2D HeadlightButton() => IconPlate("headlights", new Color(0.55f, 0.85f, 1f), (u, v) =>
    {
        // Lamp body: a half disc on the left, beams as three bars on the right.
        float body = Disc(u, v, -0.18f, 0f, 0.26f) * (u < -0.12f ? 1f : 0f);
        float flat = Bar(u, v, -0.12f, -0.26f, -0.08f, 0.26f);
        float beams = 0f;
        for (int i = -1; i <= 1; i++) beams = Math.Max(beams, Bar(u, v, 0.02f, i * 0.16f - 0.04f, 0.38f, i * 0.16f + 0.04f));
        return Math.Max(Math.Max(body, flat), beams);
    });

    /// <summary>Left indicator: an arrow pointing left.</summary>
    public static Texture2D LeftIndicatorButton() => IconPlate("indicator left", new Color(0.35f, 0.95f, 0.45f), (u, v) => Arrow(-u, v));

    /// <summary>Right indicator: an arrow pointing right.</summary>
    public static Texture2D RightIndicatorButton() => IconPlate("indicator right", new Color(0.35f, 0.95f, 0.45f), (u, v) => Arrow(u, v));

    /// <summary>Hazard lights: a red triangle outline.</summary>
    public static Texture2D HazardButton() => IconPlate("hazard", new Color(1f, 0.32f, 0.25f), (u, v) =>
    {
        float outer = Triangle(u, v + 0.04f, 0.40f);
        float inner = Triangle(u, v + 0.04f, 0.22f);
        return Math.Clamp(outer - inner, 0f, 1f);
    });

    /// <summary>A round plate with a symbol; <paramref name="symbol"/> gives its coverage at (u, v) in -0.5..0.5, v up.</summary>
    private static Texture2D IconPlate(string name, Color ink, Func<float, float, float> symbol)
    {
        var tex = new Texture2D(Icon, Icon, name) { wrapMode = TextureWrapMode.Clamp };
        var plateTop = new Color(0.20f, 0.24f, 0.30f, 0.92f);
        var plateBottom = new Color(0.08f, 0.10f, 0.13f, 0.92f);
        const int ss = 3; // supersampling for smooth edges
        for (int py = 0; py < Icon; py++)
            for (int px = 0; px < Icon; px++)
            {
                float plate = 0f, rim = 0f, cover = 0f;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        float u = (px + (sx + 0.5f) / ss) / Icon - 0.5f;
                        float v = (py + (sy + 0.5f) / ss) / Icon - 0.5f;
                        float r = MathF.Sqrt(u * u + v * v);
                        if (r <= 0.48f) plate += 1f;
                        if (r > 0.44f && r <= 0.48f) rim += 1f;
                        cover += symbol(u, v);
                    }
                plate /= ss * ss; rim /= ss * ss; cover /= ss * ss;
                float fy = py / (float)Icon;
                var c = Color.Lerp(plateBottom, plateTop, fy);
                c = Color.Lerp(c, new Color(0.75f, 0.82f, 0.92f, c.a), rim * 0.8f);
                c = Color.Lerp(c, new Color(ink.r, ink.g, ink.b, c.a), cover);
                c.a = plate * 0.95f;
                tex.SetPixel(px, py, c);
            }
        tex.Apply();
        return tex;
    }

    private static float Disc(float u, float v, float cx, float cy, float r) => (u - cx) * (u - cx) + (v - cy) * (v - cy) <= r * r ? 1f : 0f;

    private static float Bar(float u, float v, float x0, float y0, float x1, float y1) => u >= x0 && u <= x1 && v >= y0 && v <= y1 ? 1f : 0f;

    /// <summary>An arrow pointing to +u: a shaft and a triangular head.</summary>
    private static float Arrow(float u, float v)
    {
        float shaft = Bar(u, v, -0.30f, -0.08f, 0.04f, 0.08f);
        float head = u >= 0.02f && u <= 0.32f && Math.Abs(v) <= (0.32f - u) * 0.9f ? 1f : 0f;
        return Math.Max(shaft, head);
    }

    /// <summary>An upward equilateral triangle of circumradius r centred at the origin.</summary>
    private static float Triangle(float u, float v, float r)
    {
        // Inside when on the inner side of all three edges.
        float k = MathF.Sqrt(3f);
        float bottom = -r * 0.5f;
        bool inside = v >= bottom && v <= r - k * Math.Abs(u) * 1f && (v - bottom) >= 0f;
        return inside ? 1f : 0f;
    }
}
