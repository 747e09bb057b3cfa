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
    // Loaded once for the process, by whichever thread measures first (tests measure side by side).
    private static readonly Lazy<Font?> Loaded = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The font file in use, or null when none was found.</summary>
    public static string? fontPath { get; private set; }

    /// <summary>Whether the system font was found; without it <see cref="Measure"/> estimates.</summary>
    public static bool available => Loaded.Value != null;

    /// <summary>Width in pixels of a text at a font size (the widest line of a text with newlines): a runtime's text measurer.</summary>
    public static float Measure(string text, int size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return 0f;
        if (Loaded.Value is not { } font) return RuntimeServices.EstimateTextWidth(text, size);
        return RL.MeasureTextEx(font, text, size, 0f).X;
    }

    private static Font? Load()
    {
        var path = FontSet.FindFontFile();
        if (path == null) return null;
        var codepoints = FontSet.Codepoints();
        var font = FontSet.LoadQuietly(path, ReferenceSize, codepoints);
        // Never unloaded: without a window its texture does not exist, and unloading would touch OpenGL.
        if (font.GlyphCount <= 0 || font.BaseSize <= 0) return null;
        fontPath = path;
        return font;
    }
}
