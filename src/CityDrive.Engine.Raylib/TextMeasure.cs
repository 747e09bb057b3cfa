using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// Text widths from the system font the window draws with. It needs no window (raylib lays out
/// glyphs without OpenGL), so headless tests of captions measure as the game does.
/// </summary>
public static class TextMeasure
{
    private const int ReferenceSize = 36;
    private static Font? _font;
    private static bool _tried;

    /// <summary>The font file in use, or null when none was found.</summary>
    public static string? fontPath { get; private set; }

    /// <summary>Whether the system font was found; without it <see cref="Measure"/> estimates.</summary>
    public static bool available => Load();

    /// <summary>Width in pixels of a text at a font size (the widest line of a text with newlines): a runtime's text measurer.</summary>
    public static float Measure(string text, int size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return 0f;
        if (!Load()) return RuntimeServices.EstimateTextWidth(text, size);
        return RL.MeasureTextEx(_font!.Value, text, size, 0f).X;
    }

    private static bool Load()
    {
        if (_font != null) return true;
        if (_tried) return false;
        _tried = true;
        var path = FontSet.FindFontFile();
        if (path == null) return false;
        var codepoints = FontSet.Codepoints();
        var font = FontSet.LoadQuietly(path, ReferenceSize, codepoints);
        // Never unloaded: without a window its texture does not exist, and unloading would touch OpenGL.
        if (font.GlyphCount <= 0 || font.BaseSize <= 0) return false;
        _font = font;
        fontPath = path;
        return true;
    }
}
