using CityDrive.Engine;
using CityDrive.Game.State;

namespace CityDrive.Game.Ui;

/// <summary>The layout unit shared by every menu: a quarter of the screen height, and font sizes as fractions of it.</summary>
internal static class MenuLayout
{
    /// <summary>Screen height × 25 / 100 in integer arithmetic.</summary>
    public static int Unit(int screenHeight) => screenHeight * 25 / 100;

    /// <summary>A fraction of the unit rounded to the nearest integer, halves to even.</summary>
    public static int Font(int size, float fraction) => Mathf.RoundToInt(size * fraction);

    /// <summary>
    /// The top of the screen that a panel leaves free while a menu is open: the banner and, when the frame
    /// rate is shown, its line just below the banner.
    /// </summary>
    public static float TopReserved(int W, int H, int size)
    {
        float banner = MenuAds.BannerArea(W, H).yMax;
        if (banner <= 0f) return 0f;
        return banner + (menuoptions.sfps == 1 ? seefps.LineHeight(size) : 0f);
    }

    /// <summary>How far down a panel from <paramref name="top"/> to <paramref name="bottom"/> moves to clear the reserved top, never past the bottom edge.</summary>
    public static float ClearOfTop(float top, float bottom, int W, int H, int size) =>
        Math.Max(0f, Math.Min(TopReserved(W, H, size) - top, H - bottom));

    /// <summary>Sets the skin's button and label fonts (and, when given, its box font) to fractions of the unit.</summary>
    public static void SetFonts(GUISkin skin, int size, float text = 0.25f, float box = 0f)
    {
        skin.button.fontSize = Font(size, text);
        skin.label.fontSize = Font(size, text);
        if (box > 0f) skin.box.fontSize = Font(size, box);
    }

    /// <summary>
    /// A button of the current skin whose caption is drawn smaller when it would not fit on one line
    /// (long Russian captions such as "Уровень графики: Очень высоко"); the skin's size is left as it was.
    /// </summary>
    public static bool Button(Rect r, string text)
    {
        var style = GUI.skin.button;
        int size = style.fontSize;
        float room = r.width - 16f, width = GUI.measureText(text, size);
        if (width > room && room > 0f) style.fontSize = Math.Max(8, (int)(size * room / width));
        bool pressed = GUI.Button(r, text);
        style.fontSize = size;
        return pressed;
    }

    /// <summary>A button captioned with a text-table entry.</summary>
    public static bool Button(Rect r, Caption entry) => Button(r, languages.Text(entry));
}

/// <summary>
/// The layout unit of one GUI and the screen size it was computed for. A desktop window can change its
/// width or its height alone, so either one changing asks for a new layout.
/// </summary>
internal sealed class ScreenUnit
{
    private int _width = -1, _height = -1;

    /// <summary>The unit: screen height × 25 / 100.</summary>
    public int size { get; private set; }

    /// <summary>True, with the unit recomputed, when the screen size differs from the one of the last call.</summary>
    public bool Changed()
    {
        int w = Screen.width, h = Screen.height;
        if (w == _width && h == _height) return false;
        _width = w;
        _height = h;
        size = MenuLayout.Unit(h);
        return true;
    }
}
