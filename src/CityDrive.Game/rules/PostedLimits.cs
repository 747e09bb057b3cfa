using System.Numerics;
using CityDrive.Game.World;

namespace CityDrive.Game.Rules;

/// <summary>A speed-limit sign: where it stands on the pavement, the way its face looks (toward the traffic it binds) and its limit.</summary>
public readonly record struct LimitSign(Vector3 position, Vector3 facing, int limit);

/// <summary>
/// The speed limits posted for the player, in km/h over the ground, laid over the bots' speed zones so that a bot
/// holding its zone's speed never breaks them (a bot's zone speed is in the speed probe's units, m/s × 4.1, and it
/// cruises up to 1.2 times that: at most 63 km/h in town, 26 before a crossing, 21 in the park):
/// 60 in town; 40 from a sign at the start of the bots' slow zone before a crossing with lights, up to and through that
/// crossing (a sign holds until the crossing it stands before, as in town driving at home); 20 along the park road.
/// </summary>
public sealed class PostedLimits
{
    public const int Town = 60, LitCrossing = 40, Park = 20;

    private readonly RoadMap _map;
    public readonly List<LimitSign> signs = new();

    public PostedLimits(RoadMap map)
    {
        _map = map;
        PlaceSigns();
    }

    /// <summary>Where the 40 zone of a lit crossing's approach begins, metres from the crossing's centre: where the bots' zone begins.</summary>
    public static float ApproachStart(Crossing c, Vector3 d) => CityPlan.HalfAlong(c, d) + CityPlan.StopLineSetback + CityBuilder.ApproachZoneLength;

    /// <summary>The limit at a point for a car heading along <paramref name="heading"/> (which crossing it approaches).</summary>
    public int LimitAt(Vector3 p, Vector3 heading)
    {
        if (_map.CrossingAt(p) is { } c) return c.lights ? LitCrossing : Town;
        if (_map.StreetAt(p) is not { } spot) return Town;
        var s = spot.street;
        if (s.kind == StreetKind.ParkRoad) return Park;
        var plan = _map.plan;
        var ahead = Vector3.Dot(heading, spot.axis) >= 0f ? plan.crossings[s.to] : plan.crossings[s.from];
        float distance = MathF.Abs(Vector3.Dot(p - ahead.position, spot.axis));
        return ahead.lights && distance <= ApproachStart(ahead, spot.axis) ? LitCrossing : Town;
    }

    private void PlaceSigns()
    {
        var plan = _map.plan;
        foreach (var c in plan.crossings)
            for (int arm = 0; arm < 4; arm++)
            {
                if (c.arms[arm] < 0) continue;
                var s = plan.streets[c.arms[arm]];
                var d = CityPlan.ArmDirection(arm);
                float side = s.halfWidth + CityPlan.Pavement(s.kind == StreetKind.Avenue) * 0.55f;
                if (s.kind == StreetKind.ParkRoad)
                {
                    // Out of the crossing into the park road: on the right of the driver heading along d.
                    Add(c.position + d * (CityPlan.HalfAlong(c, d) + 3f) + CityPlan.RightOf(d) * side, -d, Park);
                }
                else if (c.lights)
                {
                    // Facing the traffic that drives toward the crossing (heading -d), on its right.
                    Add(c.position + d * ApproachStart(c, d) + CityPlan.RightOf(-d) * side, d, LitCrossing);
                }
            }
    }

    private void Add(Vector3 at, Vector3 facing, int limit) => signs.Add(new LimitSign(at + Vector3.UnitY * CityPlan.PavementTop, facing, limit));
}
