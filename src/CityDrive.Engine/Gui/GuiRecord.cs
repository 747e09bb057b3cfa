using System.Numerics;

namespace CityDrive.Engine;

public enum GuiDrawKind { Box, Button, Label, Texture }

/// <summary>Look of a control when it was drawn.</summary>
public enum GuiLook { Normal, Hover, Active }

/// <summary>One thing drawn in a repaint pass. Rotation is about <see cref="pivot"/> in degrees, clockwise on screen.</summary>
public struct GuiDraw
{
    public GuiDrawKind kind;
    public Rect rect;
    public string? text;
    public Texture2D? texture;
    public GUIStyle? style;
    /// <summary>The style's font size when the control was drawn: a skin shared by several GUIs may change it later in the pass.</summary>
    public int fontSize;
    public GuiLook look;
    public float rotation;
    public Vector2 pivot;
    public Color tint;
}

/// <summary>What the repaint pass drew, in order. The backend draws it; scripts and tests find controls in it by caption.</summary>
public sealed class GuiRecord
{
    private readonly List<GuiDraw> _items = new();

    public IReadOnlyList<GuiDraw> items => _items;
    public int Count => _items.Count;

    internal void Clear() => _items.Clear();
    internal void Add(in GuiDraw d) => _items.Add(d);

    /// <summary>The last drawn button, box or label with exactly this caption (buttons first), or null.</summary>
    public GuiDraw? FindByCaption(string caption)
    {
        GuiDraw? other = null;
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var d = _items[i];
            if (d.text != caption) continue;
            if (d.kind == GuiDrawKind.Button) return d;
            other ??= d;
        }
        return other;
    }

    public bool HasText(string caption)
    {
        foreach (var d in _items) if (d.text == caption) return true;
        return false;
    }

    /// <summary>Centre of a drawn control on screen, with its rotation applied.</summary>
    public static Vector2 ScreenCenter(in GuiDraw d)
    {
        var c = d.rect.center;
        if (d.rotation == 0f) return c;
        float a = d.rotation * Mathf.Deg2Rad;
        var r = c - d.pivot;
        return d.pivot + new Vector2(r.X * MathF.Cos(a) - r.Y * MathF.Sin(a), r.X * MathF.Sin(a) + r.Y * MathF.Cos(a));
    }
}
