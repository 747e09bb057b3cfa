using System.Numerics;

namespace CityDrive.Game.World;

public sealed partial class CityBuilder
{
    private const float LineY = 0.012f, DashLength = 3f, DashGap = 6f;

    /// <summary>The level ground of the city at road height on both sides of the river: asphalt to drive on, drawn in tile-sized pieces.</summary>
    private void Ground()
    {
        var p = _plan;
        float east = p.xs[^1] + 4f;
        float southEdge = p.zs[CityPlan.RiverRow] + 4f, northEdge = p.zs[CityPlan.RiverRow + 1] - 4f;
        foreach (var (z0, z1) in new[] { (p.worldMin.Y, southEdge), (northEdge, p.worldMax.Y) })
        {
            Solid("ground", new Vector3(p.worldMin.X, -1f, z0), new Vector3(east, 0f, z1), TerrainTag);
            Pieces(p.worldMin.X, z0, east, z1, (a, b, c, d) => _tiles.At((a + c) / 2f, (b + d) / 2f, _m.asphalt).Flat(a, b, c, d, 0f, 7f, White));
        }
    }

    /// <summary>Cuts a rectangle into pieces no larger than a tile, aligned with the tiles.</summary>
    private void Pieces(float x0, float z0, float x1, float z1, Action<float, float, float, float> piece)
    {
        float s = CityTiles.TileSize, ox = _plan.worldMin.X, oz = _plan.worldMin.Y;
        for (float a = x0; a < x1;)
        {
            float na = MathF.Min(x1, ox + (MathF.Floor((a - ox) / s) + 1f) * s);
            for (float b = z0; b < z1;)
            {
                float nb = MathF.Min(z1, oz + (MathF.Floor((b - oz) / s) + 1f) * s);
                piece(a, b, na, nb);
                b = nb;
            }
            a = na;
        }
    }

    /// <summary>Lane markings, stop lines and zebra crossings.</summary>
    private void Streets()
    {
        foreach (var s in _plan.streets)
        {
            var a = _plan.crossings[s.from]; var b = _plan.crossings[s.to];
            var d = Vector3.Normalize(b.position - a.position);
            float from = CityPlan.HalfAlong(a, d) + CityPlan.StopLineSetback + 1f;
            float to = Vector3.Distance(a.position, b.position) - CityPlan.HalfAlong(b, d) - CityPlan.StopLineSetback - 1f;
            if (s.kind == StreetKind.Avenue)
            {
                Line(a.position, d, -0.18f, from, to, 0.12f, false);
                Line(a.position, d, 0.18f, from, to, 0.12f, false);
                Line(a.position, d, -s.laneWidth, from, to, 0.12f, true);
                Line(a.position, d, s.laneWidth, from, to, 0.12f, true);
            }
            else Line(a.position, d, 0f, from, to, 0.14f, true);
            // Edge lines keep a hand's breadth from the kerb.
            Line(a.position, d, s.halfWidth - 0.35f, from - 2f, to + 2f, 0.12f, false);
            Line(a.position, d, -s.halfWidth + 0.35f, from - 2f, to + 2f, 0.12f, false);
        }
        foreach (var c in _plan.crossings)
            for (int arm = 0; arm < 4; arm++)
            {
                if (c.arms[arm] < 0) continue;
                var s = _plan.streets[c.arms[arm]];
                var d = CityPlan.ArmDirection(arm);
                float half = CityPlan.HalfAlong(c, d);
                // The stop line across the incoming half: traffic arriving from this arm drives along -d, its right is RightOf(-d).
                var right = CityPlan.RightOf(-d);
                var stop = c.position + d * (half + CityPlan.StopLineSetback);
                Mark(stop + right * (s.halfWidth / 2f), new Vector3(s.halfWidth / 2f, 0f, 0.22f), d);
                if (c.armCount >= 3) Zebra(c.position + d * (half + 0.5f + CityPlan.ZebraWidth / 2f), d, s.halfWidth);
            }
    }

    /// <summary>A line parallel to a street at a sideways offset, solid or dashed, between two distances from its start.</summary>
    private void Line(Vector3 origin, Vector3 d, float offset, float from, float to, float width, bool dashed)
    {
        var side = CityPlan.RightOf(d) * offset;
        float step = dashed ? DashLength + DashGap : 20f;
        for (float t = from; t < to; t += step)
        {
            float len = MathF.Min(dashed ? DashLength : step, to - t);
            Mark(origin + side + d * (t + len / 2f), new Vector3(width / 2f, 0f, len / 2f), d);
        }
    }

    /// <summary>Stripes of a zebra crossing: 0.5 m wide, 1 m apart, across the whole carriageway.</summary>
    private void Zebra(Vector3 center, Vector3 d, float halfWidth)
    {
        var right = CityPlan.RightOf(d);
        for (float x = -halfWidth + 0.75f; x <= halfWidth - 0.5f; x += 1f)
            Mark(center + right * x, new Vector3(0.25f, 0f, CityPlan.ZebraWidth / 2f), d);
    }

    /// <summary>A white marking: a level rectangle with half extents across (x) and along (z) direction d.</summary>
    private void Mark(Vector3 center, Vector3 half, Vector3 d)
    {
        var r = CityPlan.RightOf(d) * half.X;
        var f = d * half.Z;
        var c = center with { Y = LineY };
        var uv = Vector2.Zero;
        _tiles.At(c, _m.roadLine).Quad(c - r - f, c - r + f, c + r + f, c + r - f, Vector3.UnitY, uv, uv, uv, uv, White);
    }

    /// <summary>
    /// Every block stands on a plinth at pavement height: the pavements round it (paving on top, kerb
    /// stones at the sides) and, inside, a grassy yard that buildings stand on.
    /// </summary>
    private void Blocks()
    {
        foreach (var bl in _plan.blocks)
        {
            if (bl.use == BlockUse.River) continue;
            var (x0, z0, x1, z1) = PlinthOf(bl);
            float top = CityPlan.PavementTop;
            Solid("pavement", new Vector3(x0, -0.5f, z0), new Vector3(x1, top, z1), TerrainTag);
            Pieces(x0, z0, x1, z1, (a, b, c, d) => _tiles.At((a + c) / 2f, (b + d) / 2f, _m.paving).Flat(a, b, c, d, top, 2f, White));
            _tiles.At(bl.center, _m.kerb).Sides(x0, z0, x1, z1, 0f, top, 1f, 1f, White);
            if (bl.use is BlockUse.Buildings or BlockUse.Edge)
            {
                Solid("yard", new Vector3(bl.x0, 0f, bl.z0), new Vector3(bl.x1, top + 0.01f, bl.z1), TerrainTag, _m.yardGrass);
                _tiles.At(bl.center, _m.yardGrass).Flat(bl.x0, bl.z0, bl.x1, bl.z1, top + 0.01f, 4f, White);
            }
        }
    }

    /// <summary>The ends of the streets at the city's edge: pavement from kerb to wall, and a yard for the house across each.</summary>
    private void StreetEnds()
    {
        float top = CityPlan.PavementTop;
        foreach (var e in _plan.streetEnds)
        {
            var (p, y) = (e.plinth, e.yard);
            var centre = new Vector3((p.x0 + p.x1) / 2f, 0f, (p.z0 + p.z1) / 2f);
            Solid("pavement", new Vector3(p.x0, -0.5f, p.z0), new Vector3(p.x1, top, p.z1), TerrainTag);
            Pieces(p.x0, p.z0, p.x1, p.z1, (a, b, c, d) => _tiles.At((a + c) / 2f, (b + d) / 2f, _m.paving).Flat(a, b, c, d, top, 2f, White));
            _tiles.At(centre, _m.kerb).Sides(p.x0, p.z0, p.x1, p.z1, 0f, top, 1f, 1f, White);
            Solid("yard", new Vector3(y.x0, 0f, y.z0), new Vector3(y.x1, top + 0.01f, y.z1), TerrainTag, _m.yardGrass);
            _tiles.At(centre, _m.yardGrass).Flat(y.x0, y.z0, y.x1, y.z1, top + 0.01f, 4f, White);
        }
    }

    /// <summary>A block's plinth: the block grown by the pavement of each street beside it (edge blocks only on their street side).</summary>
    private (float x0, float z0, float x1, float z1) PlinthOf(Block bl)
    {
        var p = _plan;
        float x0 = bl.i < 0 ? p.worldMin.X : bl.x0 - CityPlan.Pavement(bl.i == CityPlan.AvenueI);
        float x1 = bl.x1 + CityPlan.Pavement(bl.i + 1 == CityPlan.AvenueI);
        float z0 = bl.j < 0 ? p.worldMin.Y : bl.z0 - CityPlan.Pavement(bl.j == CityPlan.AvenueJ);
        float z1 = bl.j == CityPlan.Lines - 1 ? p.worldMax.Y : bl.z1 + CityPlan.Pavement(bl.j + 1 == CityPlan.AvenueJ);
        return (x0, z0, x1, z1);
    }
}
