using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Assets;
using CityDrive.Game.World;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Car;
using CityDrive.Game.Garage;
using CityDrive.Game.Traffic;

namespace CityDrive.Tests.World;

/// <summary>The built city, headless: its traffic data, surfaces, stop lines, lamps and water.</summary>
public class CitySceneTests
{
    private static TestWorld City(int scene)
    {
        var w = new TestWorld(CityDriveGame.Scenes());
        w.Load(scene);
        w.Frame();
        return w;
    }

    [Fact]
    public void The_scene_holds_the_plans_network_and_dump_counts_it()
    {
        using var w = City(2);
        var plan = CityScenery.Current!.plan!;
        var d = CityDriveGame.Dump();
        Assert.Equal(plan.waypoints.Count(p => p.spawn), d["count.tag.Point"]);
        Assert.Equal(plan.crossings.Count(c => c.lights), d["count.component.Svetofor"]);
        Assert.Equal(plan.lamps.Count, d["count.component.StolbBrok"]);
        Assert.False(d.ContainsKey("count.tag.stolb"), "every placeholder post was replaced");
        Assert.InRange((double)d["world.roadKm"]!, 30.0, 60.0);
        foreach (var go in CityScenery.Current.waypoints)
        {
            Assert.Equal("point", go.name);
            var p = go.GetComponent<pointNext>()!;
            Assert.NotEmpty(p.NextPoint);
            Assert.True(p.forPovor.Length >= p.NextPoint.Length);
            Assert.All(p.NextPoint, n => Assert.Equal("point", n.name));
        }
    }

    [Fact]
    public void Road_lines_signs_and_facades_are_drawn_in_blocks_that_hold_every_triangle_of_their_tiles()
    {
        var w = new TestWorld(CityDriveGame.Scenes());
        using (w)
        {
            CityTiles.keepTiles = true;
            w.Load(2);
            w.Frame();
            var city = CityScenery.Current!.gameObject.GetComponent<MergedMeshes>()!;
            // Every renderer, switched off or not: their filters are all on.
            var renderers = GameObject.FindObjectsOfType<MeshFilter>().Select(f => f.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToArray();
            MeshRenderer[] Named(string prefix) => renderers.Where(r => r.gameObject.name.StartsWith(prefix, StringComparison.Ordinal)).ToArray();
            static int Triangles(IEnumerable<MeshRenderer> rs) => rs.Sum(r => r.filter!.sharedMesh!.triangles.Length / 3);
            var (blocks, tiles) = (Named("block "), Named("tile "));
            var blocked = tiles.Where(t => !t.enabled).ToArray();
            Assert.True(blocks.Length > 20 && blocked.Length > 3 * blocks.Length, $"{blocks.Length} blocks of {blocked.Length} tiles");
            Assert.All(blocks, b => Assert.True(b.enabled));
            Assert.Equal(Triangles(blocked), Triangles(blocks));
            Assert.DoesNotContain(tiles, t => t.enabled && t.sharedMaterial!.name is "roadLine" or "metal");

            city.merged = false;
            Assert.All(blocks, b => Assert.False(b.enabled));
            Assert.All(blocked, t => Assert.True(t.enabled));
        }
    }

    /// <summary>
    /// A minute at 100 km/h along the network from the player's spawn (successors drawn from a fixed seed):
    /// under every point a road tagged "Terrain" at road height, and nothing solid across the way ahead
    /// but the stop-line blockers the player's car passes through.
    /// </summary>
    [Fact]
    public void A_minutes_drive_at_100_kmh_stays_on_the_road()
    {
        using var w = City(2);
        var plan = CityScenery.Current!.plan!;
        var rng = new System.Random(3);
        int at = plan.waypoints.OrderBy(p => Vector3.Distance(p.position, plan.playerSpawn)).First().id;
        const float step = 100f / 3.6f * 0.1f;
        // The player's own car is left out; it stands at the start.
        int mask = CityDrive.Engine.Physics.DefaultRaycastLayers & ~(1 << CityBuilder.StopLineLayer) & ~(1 << CarTemplates.CarLayer);
        float driven = 0f;
        var pos = plan.waypoints[at].position;
        while (driven < 100f / 3.6f * 60f)
        {
            var p = plan.waypoints[at];
            int next = p.next[rng.Next(p.next.Count)];
            var target = plan.waypoints[next].position;
            for (; Vector3.Distance(pos, target) > 0.01f; driven += step)
            {
                var dir = Vector3.Normalize(target - pos);
                float len = MathF.Min(step, Vector3.Distance(pos, target));
                Assert.True(CityDrive.Engine.Physics.Raycast(pos + Vector3.UnitY * 3f, -Vector3.UnitY, out var ground, 6f, mask), $"a hole at {pos}");
                Assert.True(ground.collider.gameObject.tag == CityBuilder.TerrainTag, $"{ground.collider.gameObject.name} under the road at {pos}");
                Assert.InRange(ground.point.Y, -0.01f, 0.01f);
                Assert.False(CityDrive.Engine.Physics.Raycast(pos + Vector3.UnitY * 0.8f, dir, out var wall, len, mask), $"{wall.collider?.gameObject.name} across the road at {pos}");
                pos += dir * len;
            }
            at = next;
        }
    }

    /// <summary>All round the edge, every 25 m, 2 m inside it and 1 m above whatever ground is there (streets, hills, the river bed): a wall.</summary>
    [Fact]
    public void Walls_close_the_city_on_every_side()
    {
        using var w = City(2);
        var plan = CityScenery.Current!.plan!;
        var (min, max) = (plan.worldMin, plan.worldMax);
        var probes = new List<(Vector3 at, Vector3 outward)>();
        // The probes keep off the terrain's grid lines: a ray straight down a line between two triangles can slip through.
        for (float z = min.Y + 2.37f; z < max.Y - 2f; z += 25f) { probes.Add((new(min.X + 2f, 0f, z), -Vector3.UnitX)); probes.Add((new(max.X - 2f, 0f, z), Vector3.UnitX)); }
        for (float x = min.X + 2.37f; x < max.X - 2f; x += 25f) { probes.Add((new(x, 0f, min.Y + 2f), -Vector3.UnitZ)); probes.Add((new(x, 0f, max.Y - 2f), Vector3.UnitZ)); }
        probes.Add((new(min.X + 2f, 0f, (plan.riverZ0 + plan.riverZ1) / 2f), -Vector3.UnitX));
        foreach (var (at, outward) in probes)
        {
            Assert.True(CityDrive.Engine.Physics.Raycast(at + Vector3.UnitY * 60f, -Vector3.UnitY, out var ground, 80f), $"no ground at {at}");
            var from = ground.point + Vector3.UnitY;
            bool hit = CityDrive.Engine.Physics.Raycast(from, outward, out var wall, 5f);
            Assert.True(hit && wall.collider.gameObject.name == "city wall", $"the edge is open at {from} toward {outward}");
        }
    }

    /// <summary>
    /// No street runs on into the wall: past every outer crossing (north, south and west) the way out ends at a
    /// kerb right behind the crossing's square, and a car's height above the road a house stands across it.
    /// </summary>
    [Fact]
    public void Streets_at_the_edge_end_at_a_kerb_and_a_house_not_the_wall()
    {
        using var w = City(2);
        var plan = CityScenery.Current!.plan!;
        int ends = 0;
        foreach (var c in plan.crossings)
            for (int arm = 0; arm < 4; arm++)
            {
                bool outward = (arm == 0 && c.j == CityPlan.Lines - 1) || (arm == 2 && c.j == 0) || (arm == 3 && c.i == 0);
                if (!outward) continue;
                ends++;
                var d = CityPlan.ArmDirection(arm);
                float half = CityPlan.HalfAlong(c, d);
                string where = $"crossing ({c.i}, {c.j}) toward {d}";
                Assert.True(CityDrive.Engine.Physics.Raycast(c.position + Vector3.UnitY * 0.08f, d, out var kerb, 60f), $"{where}: open to the wall");
                Assert.NotEqual("city wall", kerb.collider.gameObject.name);
                Assert.InRange(kerb.distance, half - 0.1f, half + 0.1f);
                Assert.True(CityDrive.Engine.Physics.Raycast(c.position + Vector3.UnitY * 1f, d, out var house, 60f), $"{where}: nothing across the end");
                Assert.True(house.collider.gameObject.name == "building" && house.distance < 20f, $"{where}: {house.collider.gameObject.name} {house.distance:F1} m on");
            }
        Assert.Equal(3 * CityPlan.Lines, ends);   // the two western corners close two ways
    }

    /// <summary>What the wheels read under them: the park's and the yards' grass by material name, asphalt elsewhere, layers on the hills.</summary>
    [Fact]
    public void The_wheels_find_grass_asphalt_and_the_hills_layers()
    {
        using var w = City(2);
        var plan = CityScenery.Current!.plan!;
        string? Under(Vector3 p)
        {
            Assert.True(CityDrive.Engine.Physics.Raycast(p + Vector3.UnitY * 60f, -Vector3.UnitY, out var hit, 80f), $"no ground at {p}");
            var go = hit.collider.gameObject;
            return go.GetComponent<Terr>() != null ? "terrain" : go.GetComponent<Renderer>()?.sharedMaterial?.name;
        }
        var park = plan.blocks.First(b => b.use == BlockUse.Park);
        var yard = plan.blocks.First(b => b.use == BlockUse.Buildings);
        Assert.Equal("grass", Under(new Vector3(park.x0 + 5f, 0f, park.z0 + 5f)));
        Assert.Equal("city01Grass", Under(yard.center));
        Assert.Null(Under(plan.playerSpawn + new Vector3(0f, 0f, 100f)));
        Assert.Equal("terrain", Under(new Vector3(plan.xs[^1] + 100.3f, 0f, plan.zs[3] + 0.3f)));
    }

    [Fact]
    public void Stop_lines_stop_rays_but_not_cars()
    {
        using var w = City(2);
        var blocker = w.runtime.objects.First(o => o.name == "stop line");
        blocker.SetActive(true);
        var t = blocker.transform;
        // A bot's ray toward the line sees it.
        Assert.True(CityDrive.Engine.Physics.Raycast(t.position + t.forward * 5f, -t.forward, out var hit, 10f));
        Assert.Same(blocker, hit.collider.gameObject);
        // A car-sized body driving at it goes through.
        var car = new GameObject("car") { layer = CarTemplates.CarLayer };
        car.transform.position = t.position + t.forward * 4f;
        car.AddComponent<BoxCollider>(b => b.size = new Vector3(1.6f, 1f, 4f));
        var rb = car.AddComponent<Rigidbody>(r => { r.mass = 1200f; r.useGravity = false; });
        w.Frame();
        rb.velocity = -t.forward * 10f;
        w.Frame(60);
        Assert.True(Vector3.Dot(car.transform.position - t.position, t.forward) < -3f, "the car was stopped by the stop line");
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Lamps_and_windows_shine_at_night_only(int scene, bool night)
    {
        using var w = City(scene);
        w.Frame();
        var s = CityScenery.Current!;
        var posts = GameObject.FindObjectsOfType<StolbBrok>();
        Assert.NotEmpty(posts);
        Assert.All(posts, p => Assert.Equal(night, p.light!.GetComponent<Light>()!.enabled));
        Assert.All(s.materials!.facades, f => Assert.Equal(night, f.GetColor("_CellGlow") is { r: > 0f, g: > 0f }));
        Assert.Equal(night, s.lampsOn);
        // The plain water shows until the water setting asks for the mirror.
        Assert.All(s.plainWater, g => Assert.True(g.activeSelf));
        Assert.All(s.reflectiveWater, g => Assert.False(g.activeSelf));
        s.SetWater(true, Water.Refractive);
        Assert.All(s.reflectiveWater, g => Assert.Equal((true, Water.Refractive), (g.activeSelf, g.GetComponent<Water>()!.waterMode)));
        Assert.All(s.plainWater, g => Assert.False(g.activeSelf));
    }

    [Fact]
    public void At_night_the_windows_glow_warm_and_cool_in_several_shades_and_some_buildings_stand_dark()
    {
        using var w = City(3);
        w.Frame();
        var used = GameObject.FindObjectsOfType<MeshRenderer>().Select(r => r.sharedMaterial).ToHashSet();
        var facades = CityScenery.Current!.materials!.facades.Where(used.Contains).ToList();
        var glows = facades.Select(f => f.GetColor("_CellGlow")).Distinct().ToList();
        Assert.True(glows.Count >= 3, $"{glows.Count} window colours in the city");
        Assert.Contains(glows, c => c.r > c.b + 0.3f);                      // warm lamplight
        Assert.Contains(glows, c => c.b > c.r + 0.15f);                     // cool light
        Assert.Contains(facades, f => f.GetFloat("_CellGlowShare") < 0.1f); // mostly dark
    }

    /// <summary>The player's car at full throttle up the avenue, over the river bridge: it stays on the road all the way.</summary>
    [Fact]
    public void The_car_drives_the_avenue_over_the_bridge()
    {
        using var w = City(2);
        w.RunUntil(() => spawn.player != null, 10, "the car");
        var car = spawn.player!;
        var start = car.transform.position;
        var plan = CityScenery.Current!.plan!;
        Assert.True(Vector3.Distance(start, plan.playerSpawn) < 0.5f, $"the car starts at {start}");
        Assert.True(Vector3.Dot(car.transform.forward, plan.playerForward) > 0.99f);
        float bridgeEnd = plan.zs[CityPlan.RiverRow + 1];
        w.input.keys.Add(KeyCode.W);
        float low = float.MaxValue, high = float.MinValue, top = 0f;
        for (int i = 0; i < 60 * 40 && car.transform.position.Z < bridgeEnd + 40f; i++)
        {
            w.Frame();
            var p = car.transform.position;
            low = MathF.Min(low, p.Y); high = MathF.Max(high, p.Y);
            top = MathF.Max(top, car.GetComponent<Rigidbody>()!.velocity.Length() * 3.6f);
        }
        var end = car.transform.position;
        Assert.True(end.Z > bridgeEnd + 40f, $"the car got to {end}, top speed {top:F0} km/h");
        Assert.InRange(low, -0.2f, 1f);
        Assert.InRange(high, -0.2f, 1.5f);
        Assert.InRange(end.X - start.X, -3f, 3f);
    }
}
