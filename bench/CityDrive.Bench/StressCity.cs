/*
 * Builds a repeatable town of 12 x 12 tiles in the current scene, by day or by night. Build sets
 * up the camera and sun, makes one Kit of shared materials and meshes, and passes it with a single
 * random generator to BuildTile for each tile. Ground, roads and buildings are baked in world
 * coordinates through MeshBuilderLite, while lamp posts and trees are small objects that reuse the
 * Kit's meshes. The generator's state runs on from tile to tile, so the order of tiles and of
 * draws decides the layout.
 */
using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Bench;

/// <summary>
/// A synthetic town for the renderer: tiles of 100 m on a street grid, each with a flat ground slab,
/// its streets, blocks of buildings merged per material, and lamp posts and trees as separate objects
/// sharing meshes and materials (as a city builder makes them). Lamps light at night.
/// </summary>
public static class StressCity
{
    public const float Tile = 100f;
    /// <summary>
    /// Tiles per side. With Tile = 100, the origins run from x = -600 to 500 and from z = -100 to
    /// 1000, so one row lies behind the route's start at z = 0.
    /// </summary>
    public const int Tiles = 12;
    /// <summary>The camera route runs along this street (x), from z = 0 northwards.</summary>
    public const float RouteX = 0f;

    /// <summary>
    /// Day and night give the same layout, since night is not consulted where random numbers are
    /// drawn. It changes light, colours, shadows and the lamps.
    /// </summary>
    public static void Build(bool night)
    {
        AddCameraAndSun(night);
        var kit = Kit.Make(night);
        var rnd = new System.Random(11);
        for (int tx = 0; tx < Tiles; tx++)
            for (int tz = 0; tz < Tiles; tz++)
            {
                // The route street (x = 0) runs through the middle of the grid.
                var origin = new Vector3((tx - Tiles / 2) * Tile, 0f, (tz - 1) * Tile);
                BuildTile(origin, kit, rnd, night);
            }
    }

    private static void AddCameraAndSun(bool night)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = night ? new Color(0.02f, 0.03f, 0.08f) : new Color(0.5f, 0.7f, 0.9f);
        cam.farClipPlane = 800f;
        // Scenes loaded before may have left fog or a sky behind.
        RenderSettings.fog = false;
        RenderSettings.skybox = null;
        // Set on both paths, as RenderSettings is shared between scenes and would otherwise keep
        // the last scene's value.
        RenderSettings.ambientLight = night ? new Color(0.06f, 0.07f, 0.1f) : new Color(0.3f, 0.3f, 0.35f);
        var sunGo = new GameObject("Light");
        sunGo.transform.rotation = Rot.Euler(50f, -30f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = night ? 0.15f : 1f;
        sun.shadows = !night;
        RenderSettings.sun = sun;
    }

    /// <summary>Materials and meshes every tile shares, as a city builder shares them.</summary>
    private sealed record Kit(Material ground, Material asphalt, Material[] walls, Material metal, Material lampHead,
        Material bark, Material leaves, Mesh pole, Mesh head, Mesh trunk, Mesh crown)
    {
        /// <summary>
        /// Called once per Build, so all 144 tiles refer to the same instances. The meshes are
        /// modelled with their foot at y = 0: the pole spans 0 to 7 m, the trunk 0 to 3 m, and the
        /// crown starts at 2.7 m to overlap the trunk.
        /// </summary>
        public static Kit Make(bool night) => new(
            new Material("grass") { color = new Color(0.28f, 0.42f, 0.2f) },
            new Material("asphalt") { color = new Color(0.17f, 0.17f, 0.18f) },
            new[]
            {
                new Material("wallA") { color = new Color(0.8f, 0.75f, 0.7f) },
                new Material("wallB") { color = new Color(0.5f, 0.55f, 0.65f) },
                new Material("wallC") { color = new Color(0.7f, 0.45f, 0.35f) },
            },
            new Material("pole") { color = new Color(0.3f, 0.3f, 0.32f) },
            new Material("lampHead") { color = new Color(1f, 0.95f, 0.8f), emission = night ? new Color(1f, 0.9f, 0.6f) : Color.black },
            new Material("bark") { color = new Color(0.35f, 0.25f, 0.15f) },
            new Material("leaves") { color = new Color(0.2f, 0.45f, 0.18f) },
            Box(new Vector3(0f, 3.5f, 0f), new Vector3(0.15f, 7f, 0.15f)),
            Box(new Vector3(0.5f, 7f, 0f), new Vector3(1.2f, 0.2f, 0.4f)),
            Box(new Vector3(0f, 1.5f, 0f), new Vector3(0.3f, 3f, 0.3f)),
            Box(new Vector3(0f, 4f, 0f), new Vector3(2.6f, 2.6f, 2.6f)));
    }

    /// <summary>One tile: ground, its two streets, nine buildings merged per wall material, lamp posts and trees.</summary>
    private static void BuildTile(Vector3 origin, Kit kit, System.Random rnd, bool night)
    {
        // Centred half a metre down and 1 m thick, so the top of the ground is y = 0.
        Solid("ground", Box(origin + new Vector3(Tile / 2f, -0.5f, Tile / 2f), new Vector3(Tile, 1f, Tile)), kit.ground);
        var roads = new MeshBuilderLite();
        // Each tile lays only the streets on its low x and low z edges; its neighbours supply the
        // other two. The road's top is at 0.04 m, which keeps it clear of the ground's surface at
        // 0.
        roads.Add(origin + new Vector3(0f, 0.02f, Tile / 2f), new Vector3(14f, 0.04f, Tile));
        roads.Add(origin + new Vector3(Tile / 2f, 0.02f, 0f), new Vector3(Tile, 0.04f, 14f));
        Solid("roads", roads.Build(), kit.asphalt);
        var blocks = new[] { new MeshBuilderLite(), new MeshBuilderLite(), new MeshBuilderLite() };
        for (int bx = 0; bx < 3; bx++)
            for (int bz = 0; bz < 3; bz++)
            {
                // About one building in eight may be a tower. A first draw of 0.5 gives 6 + 0.5 *
                // 14 = 13 m normally and 6 + 0.5 * 50 = 31 m for a tower.
                float h = 6f + (float)rnd.NextDouble() * (rnd.Next(8) == 0 ? 50f : 14f);
                // Centres at 20, 47 and 74 m with 20 m wide blocks leave 7 m gaps. The first block
                // starts at 10 m, beyond the street's half width of 7 m.
                var c = origin + new Vector3(20f + bx * 27f, h / 2f, 20f + bz * 27f);
                blocks[rnd.Next(3)].Add(c, new Vector3(20f, h, 20f));
            }
        // With random walls a material may get none of the nine buildings; it is skipped so that
        // no empty mesh is made.
        for (int m = 0; m < 3; m++) if (blocks[m].count > 0) Solid("buildings", blocks[m].Build(), kit.walls[m]);
        BuildLampPosts(origin, kit, night);
        for (int i = 0; i < 10; i++)
        {
            var tree = new GameObject("tree");
            tree.transform.position = origin + new Vector3(12f + (float)rnd.NextDouble() * 80f, 0f, 10f + i * 9f);
            Part(tree, kit.trunk, kit.bark); Part(tree, kit.crown, kit.leaves);
        }
    }

    /// <summary>Four posts on each side of the route street; at night each carries a point light.</summary>
    private static void BuildLampPosts(Vector3 origin, Kit kit, bool night)
    {
        // Runs for each tile, so every street along z gets posts, not only the one at x = 0. They
        // stand at z = 12, 37, 62 and 87, and the 25 m step carries on into the next tile.
        for (int i = 0; i < 4; i++)
            foreach (var side in new[] { -1f, 1f })
            {
                var post = new GameObject("stolb");
                post.transform.position = origin + new Vector3(side * 8f, 0f, 12f + i * 25f);
                // The lamp head reaches out along local +x. Posts on the right are turned by 180
                // degrees so that theirs hangs over the street too.
                post.transform.rotation = Rot.Euler(0f, side < 0 ? 0f : 180f, 0f);
                Part(post, kit.pole, kit.metal); Part(post, kit.head, kit.lampHead);
                if (!night) continue;
                var lamp = new GameObject("lamp");
                lamp.transform.SetParent(post.transform, false);
                // Just under the head, whose lower side is at 6.9 m. The post's turn applies here
                // as well, giving x = -7.2 or 7.2 from the street's middle.
                lamp.transform.localPosition = new Vector3(0.8f, 6.8f, 0f);
                lamp.AddComponent<Light>(l => { l.range = 20f; l.intensity = 1.6f; l.color = new Color(1f, 0.85f, 0.6f); });
            }
    }

    /// <summary>
    /// The object's transform is left as created because the mesh already holds world coordinates.
    /// </summary>
    private static void Solid(string name, Mesh mesh, Material m)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
    }

    /// <summary>
    /// Adds a child without an offset of its own: a part's place on the post or tree comes from its
    /// mesh's vertices. Mesh and material are shared, not copied, so changing one would change
    /// every tile.
    /// </summary>
    private static void Part(GameObject parent, Mesh mesh, Material m)
    {
        var go = new GameObject(mesh.name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
    }

    private static Mesh Box(Vector3 center, Vector3 size)
    {
        var b = new MeshBuilderLite();
        b.Add(center, size);
        return b.Build();
    }

    /// <summary>Boxes merged into one mesh, outward faces wound clockwise seen from outside.</summary>
    private sealed class MeshBuilderLite
    {
        /// <summary>
        /// Vertices, normals and texture coordinates are parallel lists that must grow together,
        /// four entries per face.
        /// </summary>
        private readonly List<Vector3> _v = new(), _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();
        /// <summary>
        /// Boxes added so far, which BuildTile reads to leave out empty builders.
        /// </summary>
        public int count;

        /// <summary>
        /// Right x up is the reverse of the normal in each row, and the clockwise winding depends
        /// on that.
        /// </summary>
        private static readonly (Vector3 normal, Vector3 right, Vector3 up)[] Faces =
        {
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        };

        /// <summary>
        /// Scales a unit cube per axis, then moves it. Sizes must be positive, as a single negative
        /// axis would mirror the box and reverse its winding.
        /// </summary>
        public void Add(Vector3 center, Vector3 size)
        {
            count++;
            foreach (var (normal, right, up) in Faces)
            {
                // Indices count from the vertices already in the builder, so the second box's
                // first face starts at 24.
                int b = _v.Count;
                var c = normal * 0.5f; var r = right * 0.5f; var u = up * 0.5f;
                foreach (var corner in new[] { c - r - u, c - r + u, c + r + u, c + r - u }) { _v.Add(center + corner * size); _n.Add(normal); }
                _uv.Add(new Vector2(0f, 0f)); _uv.Add(new Vector2(0f, 1f)); _uv.Add(new Vector2(1f, 1f)); _uv.Add(new Vector2(1f, 0f));
                _t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
            }
        }

        /// <summary>
        /// The lists are copied into arrays, so a later Add does not alter a mesh already built.
        /// </summary>
        public Mesh Build()
        {
            var m = new Mesh { name = "boxes", vertices = _v.ToArray(), normals = _n.ToArray(), uv = _uv.ToArray(), triangles = _t.ToArray() };
            m.MarkChanged();
            return m;
        }
    }
}
