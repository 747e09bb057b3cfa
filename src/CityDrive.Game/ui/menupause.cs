using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// The pause menu's state as the car's controls and dashboard read it (0 running, 1 pause panel,
/// 2 and 3 confirmations). A stand-in until the pause menu itself lands: it replaces this file whole.
/// </summary>
public sealed class menupause : Component
{
    public static int onoff;

    internal static void ResetStatics() => onoff = 0;
}
