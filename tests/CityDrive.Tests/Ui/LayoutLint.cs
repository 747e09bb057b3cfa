using CityDrive.Engine;

namespace CityDrive.Tests.Ui;

/// <summary>
/// Layout rules for one repaint record: every control lies wholly on screen, no two controls overlap,
/// and every caption fits its control. It reads only what was drawn, so a control added to any GUI is
/// checked without naming it here.
/// </summary>
internal static class LayoutLint
{
    /// <summary>
    /// What is wrong with the record, one line each; empty when the layout is sound. <paramref name="from"/>
    /// skips what a modal overlay (help) covers: the scene's GUI drawn before it, which hears nothing meanwhile.
    /// </summary>
    public static List<string> Faults(GuiRecord record, int W, int H, Func<string, int, float> measure, int from = 0)
    {
        var faults = new List<string>();
        var items = record.items;
        for (int i = from; i < items.Count; i++)
        {
            var d = items[i];
            if (IsBackdrop(d, W, H) || d.rotation != 0f) continue;
            var r = d.rect;
            if (r.x < -0.5f || r.y < -0.5f || r.xMax > W + 0.5f || r.yMax > H + 0.5f)
                faults.Add($"{Describe(d)} reaches off the {W}x{H} screen");
            if (!string.IsNullOrEmpty(d.text) && TextOverflow(d, measure) is { } overflow)
                faults.Add($"{Describe(d)}: {overflow}");
            for (int j = i + 1; j < items.Count; j++)
            {
                var e = items[j];
                if (IsBackdrop(e, W, H) || e.rotation != 0f || PartOfOneControl(items, i, j, W, H)) continue;
                if (Overlap(r, e.rect)) faults.Add($"{Describe(d)} and {Describe(e)} overlap");
            }
        }
        return faults;
    }

    /// <summary>
    /// Why the caption does not fit inside its control's padding as the window lays it out (one line, or
    /// broken between words where the style wraps), or null when it fits.
    /// </summary>
    private static string? TextOverflow(in GuiDraw d, Func<string, int, float> measure)
    {
        var r = d.rect;
        int size = d.fontSize;
        float innerW = r.width - 2f * MathF.Min(4f, r.width * 0.1f), innerH = r.height - 2f * MathF.Min(2f, r.height * 0.1f);
        var lines = new List<string>();
        foreach (var raw in d.text!.Split('\n'))
        {
            if (d.style?.wordWrap != true) { lines.Add(raw); continue; }
            string current = "";
            foreach (var word in raw.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(candidate, size) > innerW) { lines.Add(current); current = word; }
                else current = candidate;
            }
            lines.Add(current);
        }
        float widest = lines.Max(l => measure(l, size));
        float height = (lines.Count - 1) * MathF.Round(size * 1.2f) + size;
        if (widest > innerW + 0.5f) return $"the caption is {widest:F0} px wide at {size} px, with room for {innerW:F0}";
        if (height > innerH + 0.5f) return $"the caption takes {height:F0} px of height at {size} px ({lines.Count} lines), with room for {innerH:F0}";
        return null;
    }

    /// <summary>A box or picture over the whole screen: the backdrop behind a panel, "WAIT...", the loading picture.</summary>
    private static bool IsBackdrop(in GuiDraw d, int W, int H) =>
        d.kind != GuiDrawKind.Button && d.rect.x <= 0f && d.rect.y <= 0f && d.rect.xMax >= W && d.rect.yMax >= H;

    /// <summary>
    /// Pieces drawn as one control: the same rectangle (a dial and its needle), or captions, shades and
    /// pictures lying wholly inside one button or panel box (the banner's headline on its band, the rows of
    /// the help panel). Anything else that shares pixels is a fault.
    /// </summary>
    private static bool PartOfOneControl(IReadOnlyList<GuiDraw> items, int i, int j, int W, int H)
    {
        if (items[i].rect == items[j].rect) return true;
        int ca = Container(items, i, W, H), cb = Container(items, j, W, H);
        if (ca == j || cb == i || (ca >= 0 && ca == cb)) return true;
        // A panel box holds its buttons (the consent dialog); a button over a button is never right.
        return (items[i].kind == GuiDrawKind.Box && !IsBackdrop(items[i], W, H) && Inside(items[j].rect, items[i].rect))
            || (items[j].kind == GuiDrawKind.Box && !IsBackdrop(items[j], W, H) && Inside(items[i].rect, items[j].rect));
    }

    /// <summary>The first button or panel box (not a backdrop) that wholly holds a piece that is not a button itself, or −1.</summary>
    private static int Container(IReadOnlyList<GuiDraw> items, int i, int W, int H)
    {
        if (items[i].kind == GuiDrawKind.Button) return -1;
        for (int k = 0; k < items.Count; k++)
        {
            var c = items[k];
            if (k != i && c.kind is GuiDrawKind.Button or GuiDrawKind.Box && !IsBackdrop(c, W, H) && Inside(items[i].rect, c.rect)) return k;
        }
        return -1;
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.x >= outer.x && inner.y >= outer.y && inner.xMax <= outer.xMax && inner.yMax <= outer.yMax;

    /// <summary>Shared area of more than half a pixel each way: controls that only touch along an edge are fine.</summary>
    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > 0.5f && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > 0.5f;

    private static string Describe(in GuiDraw d)
    {
        string what = d.text is { Length: > 0 } t ? $"\"{t}\"" : d.texture != null ? $"picture {d.texture.name}" : "(empty)";
        var r = d.rect;
        return $"{d.kind} {what} at ({r.x:F0}, {r.y:F0}, {r.width:F0} x {r.height:F0})";
    }
}
