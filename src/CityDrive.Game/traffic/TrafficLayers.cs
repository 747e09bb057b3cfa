using CityDrive.Engine;

namespace CityDrive.Game.Traffic;

/// <summary>The physics layers of the traffic: the bots' own, and the stop-line blockers' that nothing collides with.</summary>
public static class TrafficLayers
{
    /// <summary>Stop-line blockers: solid for rays (the bots see them), passed through by every body.</summary>
    public const int Blocker = 9;
    /// <summary>Bot cars; their wheels' ground rays skip it.</summary>
    public const int Bot = 10;

    /// <summary>What a bot's wheel stands on: everything but bots and blockers.</summary>
    public const int GroundMask = Physics.DefaultRaycastLayers & ~(1 << Blocker) & ~(1 << Bot);

    /// <summary>Lets every body pass through the blockers. Each runtime starts with a fresh matrix, so scenes call it when built.</summary>
    public static void Apply()
    {
        for (int l = 0; l < 32; l++) Physics.IgnoreLayerCollision(Blocker, l);
    }
}
