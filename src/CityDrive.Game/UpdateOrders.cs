namespace CityDrive.Game;

/// <summary>
/// The update orders the game declares (<see cref="CityDrive.Engine.UpdateOrderAttribute"/>), lowest first; every
/// other component has order 0 and runs in the order it was made. Components that read what another writes in the
/// same pass say so with <see cref="CityDrive.Engine.UpdateAfterAttribute"/>, and the wiring lint checks every scene.
/// </summary>
public static class UpdateOrders
{
    /// <summary>The drive input: read once a frame, before the car's lamps and anything else that reads it.</summary>
    public const int Input = -100;
    /// <summary>The cameras: after the car and everything else has moved this frame.</summary>
    public const int Camera = 100;
}
