using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using EngineTexture = CityDrive.Engine.Texture2D;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// Draws the GUI record over the scene: backgrounds (nine-sliced by the style's border), pictures,
/// texts in the style's size, colour and alignment, each rotated about its pivot and tinted.
/// Whole pictures (the dashboard's dials, needles and buttons) are cut to their visible parts and turned on the CPU,
/// so that a frame's pictures go to the GL in one batch.
/// </summary>
internal sealed class GuiRenderer
{
    private const int DefaultFontSize = 14;
    private readonly FontSet _fonts;
    private readonly GpuTextureCache _textures;
    private readonly List<string> _lines = new();
    private readonly GuiPictureTrim _trim = new();

    public GuiRenderer(FontSet fonts, GpuTextureCache textures) { _fonts = fonts; _textures = textures; }

    public void Draw(GuiRecord record, int frame)
    {
        var items = record.items;
        for (int i = 0; i < items.Count; i++)
        {
            var d = items[i];
            if (d.kind == GuiDrawKind.Texture)
            {
                if (d.texture != null) DrawWhole(d.texture, d.rect, d.tint, d.rotation, d.pivot, frame);
                continue;
            }
            bool rotated = d.rotation != 0f;
            if (rotated)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.PushMatrix();
                Rlgl.Translatef(d.pivot.X, d.pivot.Y, 0f);
                Rlgl.Rotatef(d.rotation, 0f, 0f, 1f);
                Rlgl.Translatef(-d.pivot.X, -d.pivot.Y, 0f);
            }
            DrawItem(d, frame);
            if (rotated)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.PopMatrix();
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawItem(in GuiDraw d, int frame)
    {
        var tint = d.tint;
        var style = d.style;
        var state = StateOf(style, d.look);
        var background = state?.background ?? style?.normal.background;
        if (background != null)
        {
            // A look without its own picture shows the normal one, a little lighter or darker.
            var shade = state?.background != null ? tint : tint * LookShade(d.look);
            shade.a = tint.a;
            DrawPicture(_textures.Get(background, frame), d.rect, style!.border, shade);
        }
        else if (d.kind != GuiDrawKind.Label && IsSkinStyle(style, d.kind)) DrawFlat(d.kind, d.look, d.rect, tint);

        if (d.texture != null) DrawFitted(d.texture, d.rect, style?.alignment ?? TextAnchor.MiddleCenter, tint, frame);
        if (!string.IsNullOrEmpty(d.text))
        {
            var textColor = (state?.textColor ?? Color.white) * tint;
            DrawText(d.text!, d.rect, style, d.fontSize, d.kind, textColor);
        }
    }

    private static GUIStyleState? StateOf(GUIStyle? s, GuiLook look) => s == null ? null : look switch
    {
        GuiLook.Hover => s.hover,
        GuiLook.Active => s.active,
        _ => s.normal,
    };

    private static float LookShade(GuiLook look) => look switch { GuiLook.Hover => 1.12f, GuiLook.Active => 0.8f, _ => 1f };

    // The skin's own box and button styles (and copies of them) get the flat look; other styles without
    // a picture are meant to be bare, as a new GUIStyle is.
    private static bool IsSkinStyle(GUIStyle? s, GuiDrawKind kind) =>
        s != null && ((s.name == "box" && kind == GuiDrawKind.Box) || s.name == "button" || (s.name == "box" && kind == GuiDrawKind.Button));

    private static void DrawFlat(GuiDrawKind kind, GuiLook look, Rect r, Color tint)
    {
        var rect = new Rectangle(r.x, r.y, r.width, r.height);
        if (kind == GuiDrawKind.Box)
        {
            RL.DrawRectangleRec(rect, SceneRenderer.ToRl(new Color(0.05f, 0.06f, 0.08f, 0.62f) * tint));
            RL.DrawRectangleLinesEx(rect, 1f, SceneRenderer.ToRl(new Color(1f, 1f, 1f, 0.18f) * tint));
            return;
        }
        float g = look switch { GuiLook.Hover => 0.58f, GuiLook.Active => 0.3f, _ => 0.45f };
        RL.DrawRectangleRec(rect, SceneRenderer.ToRl(new Color(g, g, g + 0.02f, 0.9f) * tint));
        RL.DrawRectangleLinesEx(rect, 1f, SceneRenderer.ToRl(new Color(g + 0.2f, g + 0.2f, g + 0.22f, 0.9f) * tint));
    }

    /// <summary>A picture stretched over the rectangle; with a border, its edges keep their size (nine-slice).</summary>
    private static void DrawPicture(RlTexture tex, Rect r, int border, Color tint)
    {
        var c = SceneRenderer.ToRl(tint);
        int w = tex.Width, h = tex.Height;
        float b = Math.Min(border, Math.Min(w, h) / 2);
        float bd = MathF.Min(b, MathF.Min(r.width, r.height) / 2f);
        if (b <= 0f || bd <= 0f)
        {
            Piece(tex, 0f, 0f, w, h, r.x, r.y, r.width, r.height, c);
            return;
        }
        // The stretched middle pieces start half a pixel inside, so that filtering does not smear the border into them.
        float[] sx = { 0f, b + 0.5f, w - b }, sw = { b, w - 2f * b - 1f, b };
        float[] dx = { r.x, r.x + bd, r.xMax - bd }, dw = { bd, r.width - 2f * bd, bd };
        float[] sy = { 0f, b + 0.5f, h - b }, sh = { b, h - 2f * b - 1f, b };
        float[] dy = { r.y, r.y + bd, r.yMax - bd }, dh = { bd, r.height - 2f * bd, bd };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                if (sw[i] > 0f && sh[j] > 0f && dw[i] > 0f && dh[j] > 0f)
                    Piece(tex, sx[i], sy[j], sw[i], sh[j], dx[i], dy[j], dw[i], dh[j], c);
    }

    /// <summary>
    /// Draws part of a texture given in top-down picture coordinates. Engine pictures keep row 0 at the
    /// bottom, so the source is taken upside down.
    /// </summary>
    private static void Piece(RlTexture tex, float x, float yTop, float w, float h, float dx, float dy, float dw, float dh, RlColor c)
    {
        var src = new Rectangle(x, tex.Height - yTop - h, w, -h);
        RL.DrawTexturePro(tex, src, new Rectangle(dx, dy, dw, dh), Vector2.Zero, 0f, c);
    }

    /// <summary>A control's picture: as large as fits, keeping its proportions, placed by the alignment.</summary>
    private void DrawFitted(EngineTexture picture, Rect r, TextAnchor align, Color tint, int frame)
    {
        if (r.width <= 0f || r.height <= 0f) return;
        float k = MathF.Min(r.width / picture.width, r.height / picture.height);
        float w = picture.width * k, h = picture.height * k;
        var (ax, ay) = Anchor(align);
        DrawWhole(picture, new Rect(r.x + (r.width - w) * ax, r.y + (r.height - h) * ay, w, h), tint, 0f, Vector2.Zero, frame);
    }

    /// <summary>
    /// A whole picture stretched over the rectangle and turned by <paramref name="degrees"/> (clockwise) about the pivot:
    /// its visible bands as quads in one batch, as raylib's textured quads are (top-left, bottom-left, bottom-right, top-right).
    /// </summary>
    private void DrawWhole(EngineTexture picture, Rect r, Color tint, float degrees, Vector2 pivot, int frame)
    {
        var tex = _textures.Get(picture, frame);
        if (tex.Width <= 0 || tex.Height <= 0) return;
        var c = SceneRenderer.ToRl(tint);
        float a = degrees * Mathf.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
        bool turned = degrees != 0f;
        float kx = r.width / tex.Width, ky = r.height / tex.Height;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        foreach (var band in _trim.Get(picture))
        {
            float x0 = r.x + band.x * kx, x1 = r.x + (band.x + band.w) * kx;
            float y0 = r.y + band.y * ky, y1 = r.y + (band.y + band.h) * ky;
            // Texture rows run bottom up, the picture's bands top down.
            float u0 = band.x / (float)tex.Width, u1 = (band.x + band.w) / (float)tex.Width;
            float v0 = (tex.Height - band.y) / (float)tex.Height, v1 = (tex.Height - band.y - band.h) / (float)tex.Height;
            Corner(x0, y0, u0, v0, turned, pivot, cos, sin);
            Corner(x0, y1, u0, v1, turned, pivot, cos, sin);
            Corner(x1, y1, u1, v1, turned, pivot, cos, sin);
            Corner(x1, y0, u1, v0, turned, pivot, cos, sin);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(float x, float y, float u, float v, bool turned, Vector2 pivot, float cos, float sin)
    {
        Rlgl.TexCoord2f(u, v);
        if (!turned) { Rlgl.Vertex2f(x, y); return; }
        float dx = x - pivot.X, dy = y - pivot.Y;
        Rlgl.Vertex2f(pivot.X + dx * cos - dy * sin, pivot.Y + dx * sin + dy * cos);
    }

    private static (float x, float y) Anchor(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0f), TextAnchor.UpperCenter => (0.5f, 0f), TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f), TextAnchor.MiddleCenter => (0.5f, 0.5f), TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f), TextAnchor.LowerCenter => (0.5f, 1f), _ => (1f, 1f),
    };

    /// <param name="fontSize">The style's size when the control was drawn (a skin shared by several GUIs may have changed since).</param>
    private void DrawText(string text, Rect r, GUIStyle? style, int fontSize, GuiDrawKind kind, Color color)
    {
        float size = fontSize > 0 ? fontSize : style != null && style.fontSize > 0 ? style.fontSize : DefaultFontSize;
        var align = style?.alignment ?? (kind == GuiDrawKind.Button ? TextAnchor.MiddleCenter : TextAnchor.UpperLeft);
        float padX = MathF.Min(4f, r.width * 0.1f), padY = MathF.Min(2f, r.height * 0.1f);
        float innerW = MathF.Max(0f, r.width - 2f * padX);
        SplitLines(text, size, style?.wordWrap == true ? innerW : float.PositiveInfinity);

        float lineH = MathF.Round(size * 1.2f);
        float blockH = (_lines.Count - 1) * lineH + size;
        var (ax, ay) = Anchor(align);
        float y = r.y + padY + (r.height - 2f * padY - blockH) * ay;
        var font = _fonts.For(size);
        float spacing = _fonts.Spacing(size);
        var c = SceneRenderer.ToRl(color);
        foreach (var line in _lines)
        {
            float w = _fonts.Measure(line, size).X;
            float x = r.x + padX + (innerW - w) * ax;
            RL.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, c);
            y += lineH;
        }
    }

    /// <summary>Breaks a text at its newlines and, when wrapping, between words that would overflow.</summary>
    private void SplitLines(string text, float size, float width)
    {
        _lines.Clear();
        // Most captions are one short line: no splitting, no garbage.
        if (!text.Contains('\n') && (float.IsPositiveInfinity(width) || _fonts.Measure(text, size).X <= width)) { _lines.Add(text); return; }
        foreach (var raw in text.Split('\n'))
        {
            if (float.IsPositiveInfinity(width) || _fonts.Measure(raw, size).X <= width) { _lines.Add(raw); continue; }
            var words = raw.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && _fonts.Measure(candidate, size).X > width) { _lines.Add(current); current = word; }
                else current = candidate;
            }
            _lines.Add(current);
        }
    }
}
