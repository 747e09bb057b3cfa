/*
 * Builds, once when the type is first used, the table that ties engine key codes to raylib keys.
 * RaylibInput.Sample walks it every time it samples and asks raylib about each pair. It is a list
 * of pairs, not a lookup, because one engine key may stand in several rows.
 */
using Raylib_cs;

namespace CityDrive.Engine.Raylib;

/// <summary>Raylib's keys for the engine's key codes.</summary>
public static class KeyMap
{
    public static readonly (KeyCode key, KeyboardKey raylib)[] pairs = Build();

    private static (KeyCode, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // Adding i to both enums relies on each numbering its letters in an unbroken run: i = 25
        // pairs Z with Z. The digit and function key loops need the same.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Return, KeyboardKey.KpEnter), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            // Android's back key arrives as Back on some platforms: it is the game's Escape.
            (KeyCode.Escape, KeyboardKey.Back),
        });
        return list.ToArray();
    }
}
