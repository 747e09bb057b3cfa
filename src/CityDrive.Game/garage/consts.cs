using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>Holds the number of selectable cars.</summary>
public sealed class consts : Component
{
    public static int KolvoCar = 6;

    internal static void ResetStatics() { KolvoCar = 6; }
}
