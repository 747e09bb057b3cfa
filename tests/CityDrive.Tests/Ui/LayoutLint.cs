using CityDrive.Engine;

namespace CityDrive.Tests.Ui;

/// <summary>
/// Layout rules for one repaint record: every control lies wholly on screen, no two controls overlap,
/// and every caption fits its control. It reads only what was drawn, so a control added to any GUI is
/// checked without naming it here.
/// </summary>
internal static class LayoutLint
{
    /// <summary>What is wrong with the record, one line each; empty when the layout is sound.</summary>
    public static List<string> Faults(GuiRecord record, int W, int H, Func<string, int, float> measure)
    {
        var faults = new List<string>();
        var items = record.items;
        for (int i = 0; i < items.Count; i++)
        {
            var d = items[i];
            if (IsBackdrop(d, W, H) || d.rotation != 0f) continue;
            var r = d.rect;
            if (r.x < -0.5f || r.y < -0.5f || r.xMax > W + 0.5f || r.yMax > H + 0.5f)
                faults.Add($"{Describe(d)} reaches off the {W}x{H} screen");
            if (!string.IsNullOrEmpty(d.text))
            {
                float width = measure(d.text!, d.fontSize);
                if (width > r.width || d.fontSize > r.height)
                    faults.Add($"{Describe(d)}: the caption is {width:F0} px wide at {d.fontSize} px");
            }
            for (int j = i + 1; j < items.Count; j++)
            {
                var e = items[j];
                if (IsBackdrop(e, W, H) || e.rotation != 0f || PartOfOneControl(items, i, j)) continue;
                if (Overlap(r, e.rect)) faults.Add($"{Describe(d)} and {Describe(e)} overlap");
            }
        }
        return faults;
    }

    /// <summary>A box or picture over the whole screen: the backdrop behind a panel, "WAIT...", the loading picture.</summary>
    private static bool IsBackdrop(in GuiDraw d, int W, int H) =>
        d.kind != GuiDrawKind.Button && d.rect.x <= 0f && d.rect.y <= 0f && d.rect.xMax >= W && d.rect.yMax >= H;

    /// <summary>
    /// Pieces drawn as one control: the same rectangle (a dial and its needle), or captions, shades and
    /// pictures lying wholly inside one button (the banner's headline on its band). Anything else that shares
    /// pixels is a fault.
    /// </summary>
    private static bool PartOfOneControl(IReadOnlyList<GuiDraw> items, int i, int j)
    {
        var (a, b) = (items[i], items[j]);
        if (a.rect == b.rect) return true;
        int ca = Container(items, i), cb = Container(items, j);
        return ca == j || cb == i || (ca >= 0 && ca == cb);
    }

    /// <summary>The button that wholly holds a piece that is not a button itself, or −1.</summary>
    private static int Container(IReadOnlyList<GuiDraw> items, int i)
    {
        if (items[i].kind == GuiDrawKind.Button) return -1;
        for (int k = 0; k < items.Count; k++)
            if (k != i && items[k].kind == GuiDrawKind.Button && Inside(items[i].rect, items[k].rect)) return k;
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
