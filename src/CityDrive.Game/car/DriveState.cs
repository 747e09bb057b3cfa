using System.Text;
using CityDrive.Engine;

namespace CityDrive.Game.Car;

/// <summary>
/// The player's drive for the run: this frame's drive input, the skid marks laid, and what telemetry reads of the car.
/// The runtime owns it (a new runtime starts with these initial values); the classes named below reach it through
/// static properties of the names the game uses.
/// </summary>
internal sealed class DriveState
{
    /// <summary>The current runtime's.</summary>
    internal static DriveState Current => Runtime.CurrentState<DriveState>();

    // control
    internal float H;
    internal float V;
    internal bool Spac;
    internal bool svet = true;
    internal int povor;

    // SkidMarkBatch
    internal readonly Dictionary<Material, SkidMarkBatch.Chunk> Heads = new();
    internal readonly Dictionary<Material, Stack<SkidMarkBatch.Chunk>> Pools = new();
    internal int liveMarks;

    // CarTelemetry
    internal readonly StringBuilder Row = new(240);
    internal engine? wheelsOf;
    internal readonly WheelCollider?[] Wheels = new WheelCollider?[4];

    // CityDriveGame
    internal Func<string> TelemetryCarFields = CarTelemetry.Fields;
}
