using CityDrive.Engine;

namespace CityDrive.Game.Traffic;

/// <summary>
/// A waypoint of the traffic network: the successors a bot may drive to from here, and the indicator
/// mode (0 off, 1 left, 2 right, 3 both) shown on the way to each. Data only.
/// </summary>
public sealed class pointNext : Component
{
    public GameObject[] NextPoint = Array.Empty<GameObject>();
    public int[] forPovor = Array.Empty<int>();
}
