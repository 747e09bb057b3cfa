using System.Numerics;

namespace CityDrive.Game.World;

/// <summary>A level rectangle (x0, z0)–(x1, z1).</summary>
public readonly record struct Area(float x0, float z0, float x1, float z1);

/// <summary>
/// Where a street line reaches the city's edge: paved over at pavement height from the kerb of its last
/// crossing to the wall, with a grassy yard and a house across the end of the street.
/// </summary>
public sealed record StreetEnd(int crossing, int arm, Area plinth, Area yard);

public sealed partial class CityPlan
{
    public readonly List<StreetEnd> streetEnds = new();

    /// <summary>Paving between a house's front and the pavement at a street's end, metres.</summary>
    public const float Forecourt = 3f;

    /// <summary>
    /// Closes every street line that would run on past the outer crossings to the wall (north, south and
    /// west; east of the city lie the outskirts). Runs last, so the rest of the city is as generated.
    /// </summary>
    private void CloseStreetEnds()
    {
        foreach (var c in crossings)
            foreach (int arm in OutwardArms(c))
            {
                if (c.arms[arm] >= 0) continue;
                var d = ArmDirection(arm);
                var across = RightOf(d);
                float half = HalfAlong(c, across), start = HalfAlong(c, d);
                float wall = arm switch { 0 => worldMax.Y - c.position.Z, 2 => c.position.Z - worldMin.Y, _ => c.position.X - worldMin.X };
                var plinth = Span(c.position, d, across, start, wall, half);
                var yard = Span(c.position, d, across, start + Pavement(false), EdgeDepth, half);
                streetEnds.Add(new StreetEnd(c.id, arm, plinth, yard));
                var house = Span(c.position, d, across, start + Pavement(false) + Forecourt, start + Pavement(false) + Forecourt + 18f, half - 0.5f);
                // Low houses at the edge, like their neighbours; the front faces back down the street.
                buildings.Add(new Building(house.x0, house.z0, house.x1, house.z1, 3 * Storey + 0.6f, (c.id * 3) % Tints.Length, false, ArmOf(-d)));
            }
    }

    private const float Storey = 3f;

    private IEnumerable<int> OutwardArms(Crossing c)
    {
        if (c.j == Lines - 1) yield return 0;
        if (c.j == 0) yield return 2;
        if (c.i == 0) yield return 3;
    }

    /// <summary>The rectangle from <paramref name="from"/> to <paramref name="to"/> metres along d from p, <paramref name="half"/> to each side.</summary>
    private static Area Span(Vector3 p, Vector3 d, Vector3 across, float from, float to, float half)
    {
        var a = p + d * from + across * half;
        var b = p + d * to - across * half;
        return new Area(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z));
    }
}
