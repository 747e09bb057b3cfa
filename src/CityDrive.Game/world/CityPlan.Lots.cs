using System.Numerics;

namespace CityDrive.Game.World;

public sealed partial class CityPlan
{
    /// <summary>Building colour tints, indexed by <see cref="Building.tint"/>.</summary>
    public static readonly Engine.Color[] Tints =
    {
        new(0.86f, 0.80f, 0.70f), new(0.70f, 0.74f, 0.78f), new(0.78f, 0.52f, 0.40f), new(0.92f, 0.90f, 0.84f),
        new(0.56f, 0.60f, 0.64f), new(0.80f, 0.72f, 0.50f), new(0.66f, 0.44f, 0.38f), new(0.74f, 0.80f, 0.70f),
    };

    /// <summary>Fills the blocks with buildings: lots along each street side, taller toward the centre, a few towers.</summary>
    private void AddBuildings()
    {
        var centre = new Vector2(xs[AvenueI], zs[AvenueJ + 2]);
        foreach (var bl in blocks)
        {
            if (bl.use is not (BlockUse.Buildings or BlockUse.Edge)) continue;
            float w = bl.x1 - bl.x0, d = bl.z1 - bl.z0;
            // Each side gets lots up to a depth that leaves a yard in the middle.
            float maxDepth = MathF.Min(30f, MathF.Min(w, d) / 2f - 4f);
            foreach (int side in SidesFacingStreets(bl))
                Lots(bl, side, maxDepth, centre);
        }
    }

    /// <summary>The sides of a block that face a street: 0 north, 1 east, 2 south, 3 west.</summary>
    private static IEnumerable<int> SidesFacingStreets(Block bl)
    {
        if (bl.use != BlockUse.Edge) return new[] { 0, 1, 2, 3 };
        var sides = new List<int>();
        if (bl.j < 0) sides.Add(0);
        if (bl.j == Lines - 1) sides.Add(2);
        if (bl.i < 0) sides.Add(1);
        // Corner blocks face nothing but the city wall on their outer sides.
        return bl.i < 0 && (bl.j < 0 || bl.j == Lines - 1) ? Array.Empty<int>() : sides;
    }

    private void Lots(Block bl, int side, float maxDepth, Vector2 centre)
    {
        // North and south sides run the full width; east and west sides fit between them.
        bool ns = side is 0 or 2;
        float inset = ns ? 0f : maxDepth;
        float a0 = (ns ? bl.x0 : bl.z0) + inset, a1 = (ns ? bl.x1 : bl.z1) - inset;
        if (bl.use == BlockUse.Edge) { a0 = ns ? bl.x0 : bl.z0; a1 = ns ? bl.x1 : bl.z1; maxDepth = MathF.Min(maxDepth, EdgeDepth - 12f); }
        bool busy = FacesAvenue(bl, side);
        for (float a = a0; a1 - a > 8f;)
        {
            float width = MathF.Min(Range(14f, 32f), a1 - a);
            if (a1 - a - width < 10f) width = a1 - a;
            float depth = Range(12f, maxDepth);
            var mid = ns ? new Vector2(a + width / 2f, side == 0 ? bl.z1 : bl.z0) : new Vector2(side == 1 ? bl.x1 : bl.x0, a + width / 2f);
            float h = Height(Vector2.Distance(mid, centre), busy);
            bool shop = _rng.NextDouble() < (busy ? 0.6 : 0.25);
            int tint = _rng.Next(Tints.Length);
            float gap = width > 16f ? 1f : 0f;
            var (x0, z0, x1, z1) = side switch
            {
                0 => (a + gap, bl.z1 - depth, a + width - gap, bl.z1),
                2 => (a + gap, bl.z0, a + width - gap, bl.z0 + depth),
                1 => (bl.x1 - depth, a + gap, bl.x1, a + width - gap),
                _ => (bl.x0, a + gap, bl.x0 + depth, a + width - gap),
            };
            buildings.Add(new Building(x0, z0, x1, z1, h, tint, shop, side));
            a += width;
        }
    }

    private bool FacesAvenue(Block bl, int side) =>
        (side == 3 && bl.i == AvenueI) || (side == 1 && bl.i + 1 == AvenueI) ||
        (side == 2 && bl.j == AvenueJ) || (side == 0 && bl.j + 1 == AvenueJ);

    /// <summary>Storeys of 3 m: low houses at the edge, taller blocks toward the centre, now and then a tower.</summary>
    private float Height(float fromCentre, bool busy)
    {
        float near = Math.Clamp(1f - fromCentre / 700f, 0f, 1f);
        int floors = 2 + (int)(near * 6f) + _rng.Next(0, 4) + (busy ? 1 : 0);
        if (_rng.NextDouble() < 0.06 + 0.12 * near * near) floors = 12 + _rng.Next(0, 14);
        return floors * 3f + 0.6f;
    }

    /// <summary>Whether a level point lies inside a building's footprint (grown by <paramref name="margin"/>).</summary>
    public bool InBuilding(Vector3 p, float margin = 0f)
    {
        foreach (var b in buildings)
            if (p.X > b.x0 - margin && p.X < b.x1 + margin && p.Z > b.z0 - margin && p.Z < b.z1 + margin) return true;
        return false;
    }

    /// <summary>Whether a level point lies on a carriageway or a crossing's square.</summary>
    public bool OnCarriageway(Vector3 p)
    {
        foreach (var s in streets)
        {
            var a = crossings[s.from].position; var b = crossings[s.to].position;
            if (s.northSouth ? MathF.Abs(p.X - a.X) <= s.halfWidth && p.Z >= a.Z && p.Z <= b.Z
                             : MathF.Abs(p.Z - a.Z) <= s.halfWidth && p.X >= a.X && p.X <= b.X) return true;
        }
        foreach (var c in crossings)
            if (c.armCount > 0 && MathF.Abs(p.X - c.position.X) <= c.hx && MathF.Abs(p.Z - c.position.Z) <= c.hz) return true;
        return false;
    }
}
