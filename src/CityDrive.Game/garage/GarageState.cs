using CityDrive.Engine;

namespace CityDrive.Game.Garage;

/// <summary>
/// The garage's choices for the run: the car chosen and spawned, the colour being painted, the paint kept in memory when its file cannot be written, and the garage lamp buttons.
/// The runtime owns it (a new runtime starts with these initial values); the classes named below reach it through
/// static properties of the names the game uses.
/// </summary>
internal sealed class GarageState
{
    /// <summary>The current runtime's.</summary>
    internal static GarageState Current => Runtime.CurrentState<GarageState>();

    // spawn
    internal int numbcar = 5;
    internal GameObject? player;
    internal Action? reloadPaint;

    // CarColor
    internal CarColor? Instance;
    internal int ind;

    // consts
    internal int KolvoCar = 6;

    // PaintFile
    internal float[]? inMemory;

    // controlGar
    internal bool svet;
    internal int povor;
}
