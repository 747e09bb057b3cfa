/*
 * Lays the ground of the park and square blocks from the plan, then the pond. Lawn, paths and pond
 * water lie 0.01, 0.02 and 0.03 above pavement height, so that they don't share a plane where they
 * overlap. Drawn shapes go to the shared tiles and bodies are added separately through Solid,
 * while the pond's water is a mesh of its own passed to Waters.
 */
using System.Numerics;

namespace CityDrive.Game.World;

public sealed partial class CityBuilder
{
    /// <summary>The park's lawns, paths and pond, and the square's monument.</summary>
    private void ParkAndSquare()
    {
        float top = CityPlan.PavementTop;
        foreach (var bl in _plan.blocks)
        {
            if (bl.use == BlockUse.Park)
            {
                Solid("park lawn", new Vector3(bl.x0, 0f, bl.z0), new Vector3(bl.x1, top + 0.01f, bl.z1), TerrainTag, _m.parkGrass);
                _tiles.At(bl.center, _m.parkGrass).Flat(bl.x0, bl.z0, bl.x1, bl.z1, top + 0.01f, 4f, White);
                var c = bl.center;
                _tiles.At(c, _m.paving).Flat(c.X - 2f, bl.z0, c.X + 2f, bl.z1, top + 0.02f, 2f, White);
                _tiles.At(c, _m.paving).Flat(bl.x0, c.Z - 2f, bl.x1, c.Z + 2f, top + 0.02f, 2f, White);
            }
            else if (bl.use == BlockUse.Square)
            {
                var c = bl.center;
                var min = new Vector3(c.X - 5f, top, c.Z - 5f); var max = new Vector3(c.X + 5f, top + 1.2f, c.Z + 5f);
                Solid("monument", min, max);
                _tiles.At(c, _m.concrete).Box(min, max, 2f, White);
                // The column stands on the plinth's top, 1.2 above the pavement, and ends at 14,
                // so it is 12.8 high.
                var cmin = new Vector3(c.X - 1.2f, top + 1.2f, c.Z - 1.2f); var cmax = new Vector3(c.X + 1.2f, top + 14f, c.Z + 1.2f);
                Solid("monument column", cmin, cmax);
                _tiles.At(c, _m.concrete).Box(cmin, cmax, 2f, White);
            }
        }
        Pond();
    }

    /// <summary>A shallow pond on the lawn, ringed by stones, with the same two water surfaces as the river.</summary>
    private void Pond()
    {
        var (c, rx, rz) = _plan.Pond;
        float y = CityPlan.PavementTop + 0.03f;
        var mesh = new CityMesh();
        const int n = 32;
        var uv = Vector2.Zero;
        for (int k = 0; k < n; k++)
        {
            float a0 = k * MathF.Tau / n, a1 = (k + 1) * MathF.Tau / n;
            var p0 = c + new Vector3(MathF.Cos(a0) * rx, 0f, MathF.Sin(a0) * rz);
            var p1 = c + new Vector3(MathF.Cos(a1) * rx, 0f, MathF.Sin(a1) * rz);
            var cc = c with { Y = y };
            // The centre is both first and last corner, so each quad collapses to one triangle of
            // a 32-part fan. Vertices are in world space, as Waters expects when it subtracts y
            // for the mirroring copy.
            mesh.Quad(cc, p0 with { Y = y }, p1 with { Y = y }, cc, Vector3.UnitY, uv, uv, uv, uv, White);
            // The stone rim, low enough to roll over.
            var mid = (p0 + p1) / 2f;
            var d = Vector3.Normalize(p1 - p0);
            // Sizes are half extents: a stone reaches from y - 0.03, which is pavement height, to
            // y + 0.13, and the extra 0.1 at each end makes neighbours overlap.
            _tiles.At(c, _m.concrete).TurnedBox(mid with { Y = y + 0.05f }, new Vector3(0.4f, 0.08f, Vector3.Distance(p0, p1) / 2f + 0.1f), d, White);
        }
        Waters("pond", mesh.Build("pond water"), y);
    }
}
