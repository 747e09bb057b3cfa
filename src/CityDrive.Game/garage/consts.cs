using CityDrive.Engine;

namespace CityDrive.Game.Garage;

/// <summary>Holds the number of selectable cars.</summary>
public sealed class consts : Component
{
    public static int KolvoCar = 6;

    internal static void ResetStatics() { KolvoCar = 6; }
}
