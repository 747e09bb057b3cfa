using System.Numerics;
using CityDrive.Game.World;

namespace CityDrive.Game.Rules;

/// <summary>What lies under a point of the city, for the rules: the carriageway, the pavement or a lawn, or neither (hills, river).</summary>
public enum Surface { Road, Pavement, Other }

/// <summary>A point on a street between two crossings: the street, its axis and how far right of the centre line (looking along the axis).</summary>
public readonly record struct StreetSpot(Street street, Vector3 axis, float lateral, bool onCarriageway);

/// <summary>
/// The city plan asked as a map: which street or crossing a point lies on, and what surface is there. Streets run along
/// x or z between neighbouring crossings; each has its carriageway of <see cref="Street.halfWidth"/> either side of the
/// centre line and a pavement beyond it; blocks hold pavement, lawns and yards; the river's row and the outskirts are
/// neither road nor pavement, but the dirt road through the hills is road.
/// </summary>
public sealed class RoadMap
{
    public readonly CityPlan plan;

    public RoadMap(CityPlan plan) { this.plan = plan; }

    /// <summary>The crossing whose square of asphalt holds the point, or null.</summary>
    public Crossing? CrossingAt(Vector3 p)
    {
        foreach (var c in plan.crossings)
            if (c.armCount > 0 && MathF.Abs(p.X - c.position.X) <= c.hx && MathF.Abs(p.Z - c.position.Z) <= c.hz) return c;
        return null;
    }

    /// <summary>The street whose corridor (carriageway and pavements) holds the point outside the crossings' squares.</summary>
    public StreetSpot? StreetAt(Vector3 p)
    {
        foreach (var s in plan.streets)
        {
            var a = plan.crossings[s.from]; var b = plan.crossings[s.to];
            var axis = s.northSouth ? Vector3.UnitZ : Vector3.UnitX;
            float along = Vector3.Dot(p - a.position, axis), length = Vector3.Dot(b.position - a.position, axis);
            if (along < CityPlan.HalfAlong(a, axis) || along > length - CityPlan.HalfAlong(b, axis)) continue;
            float lateral = Vector3.Dot(p - a.position, CityPlan.RightOf(axis));
            float half = MathF.Abs(lateral);
            if (half > s.halfWidth + CityPlan.Pavement(s.kind == StreetKind.Avenue)) continue;
            return new StreetSpot(s, axis, lateral, half <= s.halfWidth);
        }
        return null;
    }

    public Surface SurfaceAt(Vector3 p)
    {
        if (CrossingAt(p) != null) return Surface.Road;
        if (StreetAt(p) is { } spot) return spot.onCarriageway ? Surface.Road : Surface.Pavement;
        if (plan.DistanceToDirtRoad(p.X, p.Z) <= CityPlan.DirtRoadWidth / 2f) return Surface.Road;
        foreach (var bl in plan.blocks)
            if (p.X >= bl.x0 && p.X <= bl.x1 && p.Z >= bl.z0 && p.Z <= bl.z1) return bl.use == BlockUse.River ? Surface.Other : Surface.Pavement;
        // Between a block and the carriageway lies the pavement of a street line; the river's row has none but on its bridges.
        bool inTown = p.X >= plan.worldMin.X && p.X <= plan.xs[^1] + CityPlan.Corridor(false) && p.Z >= plan.worldMin.Y && p.Z <= plan.worldMax.Y;
        bool riverRow = p.Z > plan.zs[CityPlan.RiverRow] + CityPlan.Corridor(false) && p.Z < plan.zs[CityPlan.RiverRow + 1] - CityPlan.Corridor(false);
        return inTown && !riverRow ? Surface.Pavement : Surface.Other;
    }
}
