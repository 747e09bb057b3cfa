using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>The layout unit shared by every menu: a quarter of the screen height, and font sizes as fractions of it.</summary>
internal static class MenuLayout
{
    /// <summary>Screen height × 25 / 100 in integer arithmetic.</summary>
    public static int Unit(int screenHeight) => screenHeight * 25 / 100;

    /// <summary>A fraction of the unit rounded to the nearest integer, halves to even.</summary>
    public static int Font(int size, float fraction) => Mathf.RoundToInt(size * fraction);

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
}
