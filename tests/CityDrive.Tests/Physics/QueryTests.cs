/*
 * Casts rays through small hand-placed scenes and checks which collider answers, how far away it
 * is, and how that changes when objects are masked, switched, moved, resized or destroyed. The ray
 * tests open their own PhysicsScene, place objects, and run a frame before the first ray. Later
 * rays often follow a change with no frame between, so those changes must reach the queries at
 * once. One test judges a static box by whether a crate rests on it instead, and the last
 * exercises TerrainData alone, with no scene.
 */
using System.Numerics;
using CityDrive.Engine;
using Xunit;
using EPhysics = CityDrive.Engine.Physics;

namespace CityDrive.Tests.Physics;

/// <summary>Ray casts against boxes, triggers, layers, meshes and terrains.</summary>
public class QueryTests
{
    /// <summary>
    /// Makes a cube two metres wide, so its near face lies one metre before its centre: a box at z
    /// = 5 is hit 4 m from the origin. Without a Rigidbody added by the caller it is static
    /// geometry.
    /// </summary>
    private static GameObject Box(string name, Vector3 at, int layer = 0, bool trigger = false)
    {
        var g = new GameObject(name) { layer = layer };
        g.transform.position = at;
        g.AddComponent<BoxCollider>(b => { b.size = new Vector3(2f, 2f, 2f); b.isTrigger = trigger; });
        return g;
    }

    /// <summary>
    /// The boxes stand in a row along +z with near faces at 4, 9, 14 and 19 m, so each change of
    /// mask, trigger setting or start point uncovers a different one.
    /// </summary>
    [Fact]
    public void Rays_report_the_first_solid_hit_on_the_masked_layers()
    {
        using var s = new PhysicsScene();
        var trigger = Box("zone", new Vector3(0f, 0f, 5f), trigger: true);
        var hidden = Box("hidden", new Vector3(0f, 0f, 10f), layer: 8);
        var wall = Box("wall", new Vector3(0f, 0f, 15f));
        var body = Box("body", new Vector3(0f, 0f, 20f));
        // Without gravity the body stays at height 0, in the path of the rays.
        body.AddComponent<Rigidbody>(r => r.useGravity = false);
        s.tw.Frame();

        // The trigger is skipped by default, the layer-8 box is seen by a default mask.
        Assert.True(EPhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(hidden, hit.collider.gameObject);
        Assert.Equal(9f, hit.distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 9f), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);

        // Masking layer 8 out finds the wall; a short ray finds nothing.
        Assert.True(EPhysics.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out hit, 100f, ~(1 << 8)));
        Assert.Same(wall, hit.gameObject);
        // The wall has no Rigidbody, so the hit carries only its collider and object.
        Assert.Null(hit.rigidbody);
        // With layer 8 masked out the nearest solid face is the wall's at 14 m, beyond this ray's
        // 8.9 m.
        Assert.False(EPhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 8.9f, ~(1 << 8)));

        // Triggers are hit only when asked for.
        Assert.True(EPhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, EPhysics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Same(trigger, hit.gameObject);

        // A hit on a rigid body's child collider reports the body and its object.
        var child = Box("child", Vector3.Zero);
        // The child takes its pose from the body: (0, 0, 20) plus the local (0, 5, 0) puts it 5 m
        // up, where a ray at that height clears the row, whose tops are at 1 m. No frame runs
        // before the ray, so the query must pick up the new parent and pose itself.
        child.transform.SetParent(body.transform, false);
        child.transform.localPosition = new Vector3(0f, 5f, 0f);
        Assert.True(EPhysics.Raycast(new Vector3(0f, 5f, 0f), Vector3.UnitZ, out hit, 100f));
        Assert.Same(child.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(body.GetComponent<Rigidbody>(), hit.rigidbody);
        Assert.Same(body.transform, hit.transform);

        // A ray that starts inside a box does not see it; the Ignore Raycast layer is skipped by the default mask.
        Assert.True(EPhysics.Raycast(new Vector3(0f, 0f, 15f), Vector3.UnitZ, out hit, 100f));
        Assert.Same(body, hit.gameObject);
        wall.layer = 2;
        // The start at z = 11.5 is past the hidden box, which ends at 11, and short of the wall at
        // 14, so only the layer change can explain the wall being missed.
        Assert.True(EPhysics.Raycast(new Vector3(0f, 0f, 11.5f), Vector3.UnitZ, out hit, 100f));
        Assert.Same(body, hit.gameObject);
    }

    /// <summary>
    /// The wall stands in front of the mover, so the object a ray returns tells which of the two is
    /// in the world. No frame runs between SetActive and the ray after it: switching must take
    /// effect immediately.
    /// </summary>
    [Fact]
    public void Deactivated_and_destroyed_colliders_leave_the_world()
    {
        using var s = new PhysicsScene();
        var wall = Box("wall", new Vector3(0f, 0f, 5f));
        var mover = Box("mover", new Vector3(0f, 0f, 10f));
        mover.AddComponent<Rigidbody>(r => r.useGravity = false);
        s.tw.Frame();
        Assert.True(EPhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(wall, hit.gameObject);
        wall.SetActive(false);
        Assert.True(EPhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f));
        Assert.Same(mover, hit.gameObject);
        mover.SetActive(false);
        Assert.False(EPhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f));
        mover.SetActive(true);
        Assert.True(EPhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f));
        Assert.Same(mover, hit.gameObject);
        // Code moving an object teleports its body.
        mover.transform.position = new Vector3(0f, 0f, 30f);
        s.tw.Frame();
        Assert.True(EPhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f));
        // The centre moved to z = 30, which puts the near face at 29.
        Assert.Equal(29f, hit.distance, 2);
        // Without its rigid body the collider stays as static geometry.
        Component.Destroy(mover.GetComponent<Rigidbody>()!);
        // The ray comes straight after Destroy, so by now the collider must already have passed
        // from the body to static geometry.
        Assert.True(EPhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f));
        Assert.Same(mover, hit.gameObject);
        Assert.Null(hit.rigidbody);
        GameObject.DestroyImmediate(mover);
        wall.SetActive(true);
        Assert.True(EPhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f));
        Assert.Same(wall, hit.gameObject);
    }

    /// <summary>
    /// The distance is the centre's z less half the box: 5 - 1 = 4 unchanged, 10 - 1 = 9 moved, 5 -
    /// 2 = 3 resized. A negative distance means that no hit is expected, as the default query
    /// passes through triggers.
    /// </summary>
    [Theory]
    [InlineData("unchanged", 4f)]
    [InlineData("moved", 9f)]
    [InlineData("resized", 3f)]
    [InlineData("made a trigger", -1f)]
    [InlineData("collider disabled", 4f)]
    public void A_static_box_switched_off_and_on_again_is_where_and_as_large_as_it_is_then(string change, float distance)
    {
        using var s = new PhysicsScene();
        var wall = Box("wall", new Vector3(0f, 0f, 5f));
        var box = wall.GetComponent<BoxCollider>()!;
        s.tw.Frame();
        // The second round switches off a box that already has its new place, size or kind, so
        // removal has to work for the changed shape too.
        for (int round = 0; round < 2; round++)
        {
            if (change == "collider disabled") box.enabled = false; else wall.SetActive(false);
            s.tw.Frame();
            Assert.False(EPhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f), $"{change}: seen while off");
            // The changes are made while the box is out of the world, so switching it on must read
            // the current values and not those it left with.
            if (change == "moved") wall.transform.position = new Vector3(0f, 0f, 10f);
            if (change == "resized") box.size = new Vector3(4f, 4f, 4f);
            if (change == "made a trigger") box.isTrigger = true;
            if (change == "collider disabled") box.enabled = true; else wall.SetActive(true);
            s.tw.Frame();
            bool seen = EPhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f);
            Assert.Equal(distance >= 0f, seen);
            if (seen) Assert.Equal(distance, hit.distance, 3);
        }
    }

    /// <summary>
    /// The floor's top is at 0.5 and the crate reaches 1 m below its centre, so it rests at 1.5.
    /// </summary>
    [Fact]
    public void A_body_on_a_static_box_falls_when_the_box_is_switched_off_and_rests_on_it_when_it_comes_back()
    {
        using var s = new PhysicsScene();
        var floor = new GameObject("floor");
        floor.AddComponent<BoxCollider>(b => b.size = new Vector3(10f, 1f, 10f));
        var crate = Box("crate", new Vector3(0f, 2f, 0f));
        crate.AddComponent<Rigidbody>();
        s.tw.Frame(60);
        Assert.InRange(crate.transform.position.Y, 1.4f, 1.6f);
        floor.SetActive(false);
        // Twenty frames are 0.4 s, a fall of about 0.8 m at 9.81 m/s², from 1.5 to roughly 0.7. A
        // crate that had come to rest must start moving again for this.
        s.tw.Frame(20);
        Assert.True(crate.transform.position.Y < 1f, "the crate stayed up");
        // The crate is lifted clear before the floor returns; otherwise the floor would reappear
        // inside it.
        crate.transform.position = new Vector3(0f, 2f, 0f);
        floor.SetActive(true);
        s.tw.Frame(60);
        Assert.InRange(crate.transform.position.Y, 1.4f, 1.6f);
    }

    [Fact]
    public void Meshes_are_solid_from_their_front_and_terrains_follow_their_heights()
    {
        using var s = new PhysicsScene();
        // One quad facing up (the engine's winding), 10 m above the origin.
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(-1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, -1), new Vector3(1, 0, 1) },
            triangles = new[] { 0, 1, 2, 2, 1, 3 },
        };
        var quad = new GameObject("quad");
        quad.transform.position = new Vector3(0f, 10f, 0f);
        quad.AddComponent<MeshCollider>(m => m.sharedMesh = mesh);

        var data = new TerrainData { size = new Vector3(100f, 10f, 100f) };
        data.SetHeightmapResolution(11);
        var h = new float[11, 11];
        // Heights are fractions of the terrain's 10 m height, indexed z first. Eleven samples span
        // 100 m, so they lie 10 m apart.
        for (int z = 0; z < 11; z++) for (int x = 0; x < 11; x++) h[z, x] = x / 10f; // rises along +x to 10 m
        data.SetHeights(0, 0, h);
        var terrainGo = new GameObject("terrain");
        // The position is the terrain's corner, so it covers -50 to 50 in x and z, and its surface
        // runs from -20 up to -10.
        terrainGo.transform.position = new Vector3(-50f, -20f, -50f);
        var terrain = terrainGo.AddComponent<Terrain>(t => t.terrainData = data);
        terrainGo.AddComponent<TerrainCollider>();
        s.tw.Frame();

        // The offsets 0.2 and 0.3 keep the ray off the diagonal edge that the two triangles share.
        Assert.True(EPhysics.Raycast(new Vector3(0.2f, 20f, 0.3f), -Vector3.UnitY, out var hit, 100f));
        Assert.Same(quad, hit.gameObject);
        Assert.Equal(10f, hit.point.Y, 3);
        Assert.True(hit.normal.Y > 0.99f);
        // From below the quad's back face lets the ray through to the terrain... which is below, so nothing.
        Assert.False(EPhysics.Raycast(new Vector3(0.2f, 5f, 0.3f), Vector3.UnitY, out _, 100f));

        // Terrain: 53.3 m along x of 100 the height is 5.33 m above its origin.
        var probe = new Vector3(3.3f, 0f, 21.7f);
        Assert.True(EPhysics.Raycast(probe, -Vector3.UnitY, out hit, 100f));
        Assert.Same(terrainGo, hit.gameObject);
        Assert.Equal(-20f + 5.33f, hit.point.Y, 2);
        // SampleHeight has to agree in world space: about -14.67, not the 5.33 above the terrain's
        // origin.
        Assert.Equal(terrain.SampleHeight(probe), hit.point.Y, 2);
    }

    [Fact]
    public void Terrain_data_keeps_splat_weights_per_cell_and_layer()
    {
        var data = new TerrainData();
        data.SetAlphamapSize(4, 3, 2);
        Assert.Equal((4, 3, 2), (data.alphamapWidth, data.alphamapHeight, data.alphamapLayers));
        var map = data.GetAlphamaps(0, 0, 4, 3);
        // Indices run row, column, layer, so [2, 3] is the last cell of three rows by four
        // columns. Before anything is written, its first layer has full weight.
        Assert.Equal(1f, map[2, 3, 0]);
        map[2, 3, 0] = 0.25f; map[2, 3, 1] = 0.75f; map[0, 1, 1] = float.NaN;
        data.SetAlphamaps(0, 0, map);
        var back = data.GetAlphamaps(0, 0, 4, 3);
        Assert.Equal(0.75f, back[2, 3, 1]);
        // The NaN written above must come back as zero weight.
        Assert.Equal(0f, back[0, 1, 1]);
    }
}
