/*
 * Paints shapes and text into an array of float colours and copies the result into a texture. Each
 * shape method gives Shape a bounding box and a distance function; Shape samples it at the pixel
 * centres, turns distance into cover and lets Blend mix the colour in. Text looks up dot patterns
 * in CarFont and paints a small rectangle for each dot. Later calls cover earlier ones, so paint
 * from back to front and call ToTexture last.
 */
using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Assets;

/// <summary>
/// A small painter for generated pictures: anti-aliased discs, rings, thick lines, filled polygons
/// and a 5×7 pixel font, blended over a transparent picture. Coordinates have y down like the GUI;
/// <see cref="ToTexture"/> flips rows into the texture's bottom-up order.
/// </summary>
public sealed class CarCanvas
{
    public readonly int w, h;
    /// <summary>
    /// Row 0 is the top row. Colours are stored without being multiplied by their alpha, which is
    /// why Blend divides by the resulting alpha.
    /// </summary>
    private readonly Color[] _px;

    public CarCanvas(int w, int h) { this.w = w; this.h = h; _px = new Color[w * h]; }

    public void Blend(int x, int y, Color c, float cover)
    {
        // Cast to uint, a negative coordinate becomes a huge one, so one comparison checks both
        // ends. Pixels outside are ignored, and shapes may hang over the edge.
        if ((uint)x >= (uint)w || (uint)y >= (uint)h || cover <= 0f) return;
        float a = Mathf.Clamp01(c.a * cover);
        ref var d = ref _px[y * w + x];
        // Alpha of the new colour over the old one. Black with cover 0.25 on opaque white gives
        // alpha 1 and grey 0.75; on an empty pixel the colour stays black and only the alpha is
        // 0.25.
        float oa = a + d.a * (1f - a);
        // Nothing painted on nothing: leaving here avoids a division by zero below.
        if (oa <= 0f) return;
        d = new Color((c.r * a + d.r * d.a * (1f - a)) / oa, (c.g * a + d.g * d.a * (1f - a)) / oa, (c.b * a + d.b * d.a * (1f - a)) / oa, oa);
    }

    /// <summary>Paints every pixel by its signed distance to a shape (negative inside), with a one-pixel soft edge.</summary>
    private void Shape(float x0, float y0, float x1, float y1, Func<float, float, float> dist, Color c)
    {
        // The box is widened by a pixel for the soft edge and clipped to the picture. A shape
        // wholly outside leaves an empty range, so nothing is painted.
        int ax = Math.Max(0, (int)MathF.Floor(x0) - 1), ay = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int bx = Math.Min(w - 1, (int)MathF.Ceiling(x1) + 1), by = Math.Min(h - 1, (int)MathF.Ceiling(y1) + 1);
        for (int y = ay; y <= by; y++)
            for (int x = ax; x <= bx; x++)
            {
                float d = dist(x + 0.5f, y + 0.5f);
                // Cover is full from half a pixel inside, one half on the outline and zero from
                // half a pixel outside.
                Blend(x, y, c, Mathf.Clamp01(0.5f - d));
            }
    }

    /// <summary>
    /// Replaces every pixel, alpha included, without blending, so it wipes whatever was painted
    /// before.
    /// </summary>
    public void Fill(Color c) { for (int i = 0; i < _px.Length; i++) _px[i] = c; }

    public void Disc(float cx, float cy, float r, Color c) =>
        Shape(cx - r, cy - r, cx + r, cy + r, (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, c);

    /// <summary>
    /// The width is centred on the radius: radius 10 and width 4 paint from 8 to 12.
    /// </summary>
    public void Ring(float cx, float cy, float r, float width, Color c) =>
        Shape(cx - r - width, cy - r - width, cx + r + width, cy + r + width,
            (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - width / 2f, c);

    public void Line(float xa, float ya, float xb, float yb, float width, Color c)
    {
        float r = width / 2f;
        Shape(MathF.Min(xa, xb) - r, MathF.Min(ya, yb) - r, MathF.Max(xa, xb) + r, MathF.Max(ya, yb) + r, (x, y) =>
        {
            float dx = xb - xa, dy = yb - ya;
            float l2 = dx * dx + dy * dy;
            // Position of the nearest point along the segment, held between its ends, which makes
            // the ends round. A line of zero length keeps t at 0 and becomes a disc.
            float t = l2 > 0f ? Mathf.Clamp01(((x - xa) * dx + (y - ya) * dy) / l2) : 0f;
            float px = xa + t * dx - x, py = ya + t * dy - y;
            return MathF.Sqrt(px * px + py * py) - r;
        }, c);
    }

    /// <summary>
    /// The distance is the largest of the four side distances, so corners stay square. On
    /// whole-pixel coordinates the centres are at least half a pixel from each side, so the edges
    /// come out sharp.
    /// </summary>
    public void Rect(float x, float y, float rw, float rh, Color c) =>
        Shape(x, y, x + rw, y + rh, (px, py) => MathF.Max(MathF.Max(x - px, px - x - rw), MathF.Max(y - py, py - y - rh)), c);

    /// <summary>A rounded rectangle.</summary>
    public void RoundRect(float x, float y, float rw, float rh, float radius, Color c)
    {
        // Half sizes of an inner core that the radius is wrapped around: 20 × 10 with radius 3
        // gives 7 and 2. The radius must not exceed half the shorter side, or the core turns
        // negative.
        float cx = x + rw / 2f, cy = y + rh / 2f, hx = rw / 2f - radius, hy = rh / 2f - radius;
        Shape(x, y, x + rw, y + rh, (px, py) =>
        {
            // Within the core both values are 0 and the distance is −radius, so full cover in the
            // middle needs a radius of at least 0.5.
            float qx = MathF.Max(MathF.Abs(px - cx) - hx, 0f), qy = MathF.Max(MathF.Abs(py - cy) - hy, 0f);
            return MathF.Sqrt(qx * qx + qy * qy) - radius;
        }, c);
    }

    /// <summary>A filled polygon (any winding), soft-edged.</summary>
    public void Polygon(Color c, params Vector2[] p)
    {
        // Needs at least one point, as Min and Max throw on an empty array.
        float x0 = p.Min(v => v.X), y0 = p.Min(v => v.Y), x1 = p.Max(v => v.X), y1 = p.Max(v => v.Y);
        Shape(x0, y0, x1, y1, (x, y) =>
        {
            float best = float.MaxValue;
            bool inside = false;
            // j trails i by one and starts at the last point, so the closing edge is included.
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            {
                var a = p[j]; var b = p[i];
                var e = b - a; var q = new Vector2(x, y) - a;
                // The small minimum keeps two equal neighbouring points from dividing by zero.
                float t = Mathf.Clamp01(Vector2.Dot(q, e) / MathF.Max(e.LengthSquared(), 1e-6f));
                best = MathF.Min(best, (q - e * t).Length());
                // Each edge crossed to the right of the pixel flips inside, so an odd count means
                // inside, whatever the winding. A level edge fails the first test, and the
                // division is never reached with equal heights.
                if ((a.Y > y) != (b.Y > y) && x < a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
            }
            return inside ? -best : best;
        }, c);
    }

    /// <summary>Text in the 5×7 font, <paramref name="scale"/> pixels per font dot, centred on (cx, cy).</summary>
    public void Text(string text, float cx, float cy, float scale, Color c)
    {
        // Each character takes five dots and a gap, without the gap after the last: two characters
        // at scale 2 are 11 dots, or 22 pixels, wide.
        float width = (text.Length * 6 - 1) * scale;
        float x = cx - width / 2f, y = cy - 3.5f * scale;
        foreach (char ch in text)
        {
            // One byte per row from the top; bit 0x10 is the left column and 0x01 the right.
            var rows = CarFont.Glyph(ch);
            for (int r = 0; r < 7; r++)
                for (int col = 0; col < 5; col++)
                    if ((rows[r] & (0x10 >> col)) != 0)
                        Rect(x + col * scale, y + r * scale, scale, scale, c);
            x += 6 * scale;
        }
    }

    /// <summary>
    /// Copies the pixels, so the canvas can be painted further and exported again without changing
    /// this texture's array.
    /// </summary>
    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(w, h, name) { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.pixels[(h - 1 - y) * w + x] = _px[y * w + x];
        t.Apply();
        return t;
    }
}

/// <summary>A 5×7 dot font of the car pictures for the digits and the few letters the pictures need.</summary>
public static class CarFont
{
    /// <summary>
    /// Keys are case-sensitive, and each entry needs seven rows because Text reads that many. The
    /// space must stay, as Glyph falls back on it.
    /// </summary>
    private static readonly Dictionary<char, byte[]> Glyphs = new()
    {
        ['0'] = new byte[] { 0x0E, 0x11, 0x13, 0x15, 0x19, 0x11, 0x0E },
        ['1'] = new byte[] { 0x04, 0x0C, 0x04, 0x04, 0x04, 0x04, 0x0E },
        ['2'] = new byte[] { 0x0E, 0x11, 0x01, 0x02, 0x04, 0x08, 0x1F },
        ['3'] = new byte[] { 0x1F, 0x02, 0x04, 0x02, 0x01, 0x11, 0x0E },
        ['4'] = new byte[] { 0x02, 0x06, 0x0A, 0x12, 0x1F, 0x02, 0x02 },
        ['5'] = new byte[] { 0x1F, 0x10, 0x1E, 0x01, 0x01, 0x11, 0x0E },
        ['6'] = new byte[] { 0x06, 0x08, 0x10, 0x1E, 0x11, 0x11, 0x0E },
        ['7'] = new byte[] { 0x1F, 0x01, 0x02, 0x04, 0x08, 0x08, 0x08 },
        ['8'] = new byte[] { 0x0E, 0x11, 0x11, 0x0E, 0x11, 0x11, 0x0E },
        ['9'] = new byte[] { 0x0E, 0x11, 0x11, 0x0F, 0x01, 0x02, 0x0C },
        ['k'] = new byte[] { 0x10, 0x10, 0x12, 0x14, 0x18, 0x14, 0x12 },
        ['m'] = new byte[] { 0x00, 0x00, 0x1A, 0x15, 0x15, 0x11, 0x11 },
        ['/'] = new byte[] { 0x01, 0x01, 0x02, 0x04, 0x08, 0x10, 0x10 },
        ['h'] = new byte[] { 0x10, 0x10, 0x16, 0x19, 0x11, 0x11, 0x11 },
        ['x'] = new byte[] { 0x00, 0x00, 0x11, 0x0A, 0x04, 0x0A, 0x11 },
        ['r'] = new byte[] { 0x00, 0x00, 0x16, 0x19, 0x10, 0x10, 0x10 },
        ['p'] = new byte[] { 0x00, 0x00, 0x1E, 0x11, 0x1E, 0x10, 0x10 },
        ['P'] = new byte[] { 0x1E, 0x11, 0x11, 0x1E, 0x10, 0x10, 0x10 },
        ['W'] = new byte[] { 0x11, 0x11, 0x11, 0x15, 0x15, 0x15, 0x0A },
        ['A'] = new byte[] { 0x0E, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11 },
        ['S'] = new byte[] { 0x0F, 0x10, 0x10, 0x0E, 0x01, 0x01, 0x1E },
        ['D'] = new byte[] { 0x1C, 0x12, 0x11, 0x11, 0x11, 0x12, 0x1C },
        ['!'] = new byte[] { 0x04, 0x04, 0x04, 0x04, 0x04, 0x00, 0x04 },
        [' '] = new byte[] { 0, 0, 0, 0, 0, 0, 0 },
    };

    /// <summary>
    /// An unknown character comes out blank but still takes its width in Text. The array is the
    /// stored one, so callers must only read it.
    /// </summary>
    public static byte[] Glyph(char c) => Glyphs.TryGetValue(c, out var g) ? g : Glyphs[' '];
}
