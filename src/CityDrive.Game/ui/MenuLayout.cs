using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>The layout unit shared by every menu: a quarter of the screen height, and font sizes as fractions of it.</summary>
internal static class MenuLayout
{
    /// <summary>Screen height × 25 / 100 in integer arithmetic.</summary>
    public static int Unit(int screenHeight) => screenHeight * 25 / 100;

    /// <summary>A fraction of the unit rounded to the nearest integer, halves to even.</summary>
    public static int Font(int size, float fraction) => Mathf.RoundToInt(size * fraction);
}
