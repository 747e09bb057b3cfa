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
        Wall(new(min.X - t, bottom, min.Y - t), new(min.X, low, max.Y + t));
        Wall(new(max.X, bottom, min.Y - t), new(max.X + t, high, max.Y + t));
        foreach (float z in new[] { min.Y - t, max.Y })
        {
            Wall(new(min.X, bottom, z), new(city, low, z + t));
            Wall(new(city, bottom, z), new(max.X, high, z + t));
        }
    }

    private void Wall(Vector3 min, Vector3 max)
    {
        Solid("city wall", min, max);
        Pieces(min.X, min.Z, max.X, max.Z, (a, b, c, d) => _tiles.At((a + c) / 2f, (b + d) / 2f, _m.concrete).Box(new(a, min.Y, b), new(c, max.Y, d), 3f, White));
    }

    /// <summary>Trees of the park, the square and the river banks: a trunk that a car hits and a crown of leaves, merged into the tiles.</summary>
    private void Trees()
    {
        foreach (var pos in _plan.trees)
        {
            float h = 3f + (float)_rng.NextDouble() * 2f, crown = 2.2f + (float)_rng.NextDouble() * 1.2f;
            var shade = (float)(0.8 + _rng.NextDouble() * 0.4);
            var tmin = pos + new Vector3(-0.2f, 0f, -0.2f); var tmax = pos + new Vector3(0.2f, h, 0.2f);
            Solid("tree", tmin, tmax);
            _tiles.At(pos, _m.bark).Box(tmin, tmax, 1f, White);
            var c = pos + Vector3.UnitY * (h + crown * 0.6f);
            var leaves = Tint(Color.white, shade);
            _tiles.At(pos, _m.leaves).Box(c - new Vector3(crown, crown * 0.8f, crown), c + new Vector3(crown, crown * 0.8f, crown), 2f, leaves);
            _tiles.At(pos, _m.leaves).TurnedBox(c + Vector3.UnitY * crown * 0.7f, new Vector3(crown * 0.7f, crown * 0.5f, crown * 0.7f), Vector3.Normalize(new Vector3(1f, 0f, 1f)), leaves);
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
