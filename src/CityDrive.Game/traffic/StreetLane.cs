using CityDrive.Engine;

namespace CityDrive.Game.Traffic;

/// <summary>
/// On a waypoint along a street (not in a crossing): what a bot needs to pass a stopped vehicle here. On a street with
/// two lanes in its direction it changes to the other one; on a two-lane street it passes through the oncoming lane.
/// </summary>
public sealed class StreetLane : Component
{
    /// <summary>Lanes in this waypoint's direction (the waypoint is on the right-hand one).</summary>
    public int lanes = 1;
    /// <summary>Width of a lane: how far the lane to pass in lies to the left, metres.</summary>
    public float width = 4f;
    /// <summary>Metres along the lane from this waypoint to the entry of the crossing ahead.</summary>
    public float toEnd;
}
