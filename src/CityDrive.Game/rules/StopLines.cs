using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.World;
using CityDrive.Game.Traffic;

namespace CityDrive.Game.Rules;

/// <summary>What an approach's lights show now.</summary>
public enum LightState { Dark, Green, Amber, Red }

/// <summary>
/// The stop line of one approach to a crossing with lights: a point on it, the way its traffic drives across it, the
/// width of its half of the road (from the centre line to the kerb on the driver's right) and the light it obeys.
/// </summary>
public sealed class StopLineSpot
{
    public Vector3 point, heading;
    public float width;
    public Svetofor? lights;
    /// <summary>The approach's index among the crossing's arms (north, east, south, west, skipping missing arms): the light's phase for it.</summary>
    public int approach;

    public LightState state => LightReader.State(lights, approach);
}

/// <summary>
/// Reads an approach's light from its crossing's controller: the signal head of the approach where the controller has
/// them (green, amber, red); else its phase, which lets that approach go alone (green in its phase, red in the others).
/// </summary>
public static class LightReader
{
    public static LightState State(Svetofor? s, int approach)
    {
        if (s == null) return LightState.Dark;
        if (approach < s.heads.Length)
            return s.State(approach) switch { Signal.Green => LightState.Green, Signal.Amber => LightState.Amber, _ => LightState.Red };
        return s.n < 0 ? LightState.Dark : s.n == approach ? LightState.Green : LightState.Red;
    }
}

/// <summary>The stop lines of every approach to a crossing with lights, with the controller of each crossing found by its place.</summary>
public static class StopLines
{
    public static List<StopLineSpot> Of(CityPlan plan, IEnumerable<Svetofor> controllers)
    {
        var byPlace = controllers.ToList();
        var lines = new List<StopLineSpot>();
        foreach (var c in plan.crossings)
        {
            if (!c.lights) continue;
            var ctl = byPlace.FirstOrDefault(s => Vector3.DistanceSquared(s.transform.position, c.position) < 1f);
            int k = 0;
            for (int arm = 0; arm < 4; arm++)
            {
                if (c.arms[arm] < 0) continue;
                var d = CityPlan.ArmDirection(arm);
                lines.Add(new StopLineSpot
                {
                    point = c.position + d * (CityPlan.HalfAlong(c, d) + CityPlan.StopLineSetback),
                    heading = -d, width = plan.streets[c.arms[arm]].halfWidth, lights = ctl, approach = k++,
                });
            }
        }
        return lines;
    }

    /// <summary>The controllers of the loaded scene.</summary>
    public static IEnumerable<Svetofor> InScene() => GameObject.FindObjectsOfType<Svetofor>();
}
