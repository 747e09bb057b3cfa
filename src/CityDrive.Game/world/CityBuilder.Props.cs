using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;

namespace CityDrive.Game.World;

public sealed partial class CityBuilder
{
    /// <summary>The city wall round everything: low behind the houses, tall where the hills of the outskirts reach it.</summary>
    private void Walls()
    {
        var p = _plan;
        float city = p.xs[^1] + 4f, low = 7f, high = 32f, t = 1f, bottom = CityPlan.RiverBed - 2f;
        var min = p.worldMin; var max = p.worldMax;
        // Round the streets the edge is a tall hedge with a line of tree tops; out in the hills a plain wall.
        Wall(new(min.X - t, bottom, min.Y - t), new(min.X, low, max.Y + t), _m.hedge);
        TreeLine(new(min.X - t / 2f, low, min.Y), new(min.X - t / 2f, low, max.Y));
        Wall(new(max.X, bottom, min.Y - t), new(max.X + t, high, max.Y + t), _m.concrete);
        foreach (float z in new[] { min.Y - t, max.Y })
        {
            Wall(new(min.X, bottom, z), new(city, low, z + t), _m.hedge);
            TreeLine(new(min.X, low, z + t / 2f), new(city, low, z + t / 2f));
            Wall(new(city, bottom, z), new(max.X, high, z + t), _m.concrete);
        }
    }

    private void Wall(Vector3 min, Vector3 max, Material look)
    {
        Solid("city wall", min, max);
        Pieces(min.X, min.Z, max.X, max.Z, (a, b, c, d) => _tiles.At((a + c) / 2f, (b + d) / 2f, look).Box(new(a, min.Y, b), new(c, max.Y, d), 3f, White));
    }

    /// <summary>Tree tops along the top of the hedge from a to b, about every 9 m, of sizes that vary with the place.</summary>
    private void TreeLine(Vector3 a, Vector3 b)
    {
        int n = Math.Max(1, (int)(Vector3.Distance(a, b) / 9f));
        for (int k = 0; k <= n; k++)
        {
            var at = Vector3.Lerp(a, b, k / (float)n);
            float v = Hash(at.X * 0.37f + at.Z * 0.11f);
            float r = 2.6f + 1.2f * v;
            Crown(_tiles.At(at, _m.leaves), at + Vector3.UnitY * r * 0.6f, r, r * 1.2f, v * MathF.PI, Tint(Color.white, 0.75f + 0.4f * Hash(at.X + at.Z)));
        }
    }

    /// <summary>A repeatable value in 0..1 from a number (the builder's random stream stays as it is).</summary>
    private static float Hash(float x)
    {
        float s = MathF.Sin(x * 12.9898f) * 43758.547f;
        return s - MathF.Floor(s);
    }

    /// <summary>Trees of the park, the square and the river banks: a trunk that a car hits and a crown of leaves, merged into the tiles.</summary>
    private void Trees()
    {
        foreach (var pos in _plan.trees)
        {
            float h = 2.2f + (float)_rng.NextDouble() * 1.5f, r = 1.6f + (float)_rng.NextDouble() * 1.1f;
            var leaves = Tint(Color.white, (float)(0.75 + _rng.NextDouble() * 0.45));
            var tmin = pos + new Vector3(-0.18f, 0f, -0.18f); var tmax = pos + new Vector3(0.18f, h + r, 0.18f);
            Solid("tree", tmin, tmax);
            _tiles.At(pos, _m.bark).Box(tmin, tmax, 1f, White);
            Crown(_tiles.At(pos, _m.leaves), pos + Vector3.UnitY * (h + r * 1.1f), r, r * 1.25f, (float)_rng.NextDouble() * MathF.PI, leaves);
        }
    }

    /// <summary>A rounded crown of leaves: an eight-sided body of radius r and height 2h, pointed top and bottom.</summary>
    private static void Crown(CityMesh m, Vector3 c, float r, float h, float turn, Color32 col)
    {
        const int n = 8;
        var uv = Vector2.Zero;
        Vector3 Ring(int k, float y, float rr) { float a = turn + k * MathF.Tau / n; return c + new Vector3(MathF.Cos(a) * rr, y, MathF.Sin(a) * rr); }
        var top = c + Vector3.UnitY * h; var bottom = c - Vector3.UnitY * h * 0.7f;
        for (int k = 0; k < n; k++)
        {
            var a0 = Ring(k, -h * 0.25f, r); var a1 = Ring(k + 1, -h * 0.25f, r);
            var b0 = Ring(k, h * 0.35f, r * 0.85f); var b1 = Ring(k + 1, h * 0.35f, r * 0.85f);
            var mid = (a0 + a1) / 2f;
            var side = Vector3.Normalize(new Vector3(mid.X - c.X, 0f, mid.Z - c.Z));
            m.Quad(a0, b0, b1, a1, side, uv, uv, uv, uv, col);
            m.Quad(b0, top, top, b1, Vector3.Normalize(side + Vector3.UnitY), uv, uv, uv, uv, col);
            m.Quad(a0, a1, bottom, bottom, Vector3.Normalize(side - Vector3.UnitY), uv, uv, uv, uv, col);
        }
    }

    /// <summary>Lamp posts tagged "stolb", facing the road; <see cref="remake"/> replaces each by a working post at start.</summary>
    private void LampPlaceholders()
    {
        var mesh = LampPost.PostMesh;
        foreach (var (pos, toRoad) in _plan.lamps)
        {
            var go = new GameObject("stolb") { tag = "stolb" };
            go.transform.SetPositionAndRotation(pos with { Y = CityPlan.PavementTop }, Rot.LookRotation(toRoad));
            go.AddMeshRenderer(mesh, _m.metal);
        }
        var remaker = new GameObject("Lamp posts");
        remaker.AddComponent<remake>(r => r.a = LampPost.Template(_m));
    }
}
