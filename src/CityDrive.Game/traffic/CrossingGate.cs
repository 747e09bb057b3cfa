using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Traffic;

/// <summary>
/// On the entry waypoint of a crossing's approach: where the approach's stop line is and, for each successor of the
/// waypoint, the exit lane that the way through the crossing leads to. A bot does not pass the stop line until that
/// exit has room for its whole length, so that a queue beyond a crossing never fills the crossing itself.
/// </summary>
public sealed class CrossingGate : Component
{
    /// <summary>The middle of the stop line on the approach lane, and the direction traffic arrives in.</summary>
    public Vector3 line, dir;
    /// <summary>Per successor of this waypoint: the exit lane its way across leads to.</summary>
    public LaneExit?[] exits = Array.Empty<LaneExit?>();
    /// <summary>The crossing this gate leads into, shared by all its approaches' gates.</summary>
    public CrossingInside? crossing;
}

/// <summary>
/// On the exit waypoint of a crossing: where the exit lane leaves the crossing and which bots have passed a stop line
/// on their way to it and are not yet out of the crossing (they need room there that no ray sees yet).
/// </summary>
public sealed class LaneExit : Component
{
    /// <summary>The middle of the lane where it leaves the crossing, and the direction traffic leaves in.</summary>
    public Vector3 edge, dir;
    public readonly List<bot_AI> coming = new();

    /// <summary>Metres of the lane the coming bots will take, each its length and the gap it keeps.</summary>
    public float Reserved(bot_AI except)
    {
        float r = 0f;
        foreach (var b in coming) if (b != except) r += b.Length + bot_AI.QueueGap;
        return r;
    }
}
