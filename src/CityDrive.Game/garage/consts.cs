using CityDrive.Engine;

namespace CityDrive.Game.Garage;

/// <summary>Holds the number of selectable cars.</summary>
public sealed class consts : Component
{
    public static ref int KolvoCar => ref GarageState.Current.KolvoCar;
}
