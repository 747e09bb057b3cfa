/*
 * Checks how a car's wheels turn engine values and ground contact into torque, steering, grip and
 * visible motion. Pure calculations (Spin, SurfaceTable, DominantLayers) are called directly with
 * small hand-worked numbers. The other tests build a world, advance it by frames and then read the
 * components' fields, so a value is only meaningful after the frame that computes it. The same
 * four surface classes run through the table, terrain and driving tests, and a change to one
 * class's grip or damping must be matched in each.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Assets;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Car;
using CityDrive.Game.Garage;

namespace CityDrive.Tests.Car;

public class WheelTests
{
    /// <summary>
    /// Gives two wheels different roles and two none, so each engine value can be seen to reach
    /// only the wheel whose flag asks for it.
    /// </summary>
    [Fact]
    public void Wheel_roles_and_the_engine_sums()
    {
        engine e = null!; wheels front = null!, rear = null!;
        using var w = new TestWorld(scene: () =>
        {
            var g = new GameObject("ground");
            g.transform.position = new Vector3(0f, -0.5f, 0f);
            g.AddComponent<BoxCollider>(b => b.size = new Vector3(50f, 1f, 50f));
            var car = new GameObject("car");
            car.transform.position = new Vector3(0f, 0.5f, 0f);
            car.AddComponent<Rigidbody>(r => r.mass = 1000f);
            car.AddComponent<BoxCollider>(b => { b.center = new Vector3(0f, 0.6f, 0f); b.size = new Vector3(1.6f, 0.5f, 4f); });
            e = car.AddComponent<engine>();
            // With the engine component disabled, the torques and angle set by hand below stay as
            // they are while the wheels read them.
            e.enabled = false;
            // The collider is added before the wheels component, so it is already on the object
            // when wheels is created. The position is set after parenting and is therefore
            // relative to the car.
            wheels Wheel(string name, Vector3 p, Action<wheels> roles)
            {
                var go = new GameObject(name);
                go.transform.SetParent(car.transform, false);
                go.transform.localPosition = p;
                go.AddComponent<WheelCollider>(c => c.radius = 0.3f);
                return go.AddComponent<wheels>(roles);
            }
            front = Wheel("FL", new Vector3(-0.7f, 0.3f, 1.3f), x => { x.privod = true; x.povorot = true; x.tormoz = true; });
            rear = Wheel("RL", new Vector3(-0.7f, 0.3f, -1.3f), x => { x.ruchn = true; });
            Wheel("FR", new Vector3(0.7f, 0.3f, 1.3f), x => { });
            Wheel("RR", new Vector3(0.7f, 0.3f, -1.3f), x => { });
        });
        w.Load();
        w.Frame();
        e.mottorq = 120f; e.brktorq = 300f; e.sptorq = 900f; e.strangl = 20f;
        // The first frame has already run the wheels, so both sums are cleared to make the checks
        // below see one frame's contribution.
        e.nbsprivwhs = 0; e.sumspdprivwhs = 0f;
        w.Frame();
        Assert.Equal(1, e.nbsprivwhs);
        var fc = front.wheelcol!; var rc = rear.wheelcol!;
        Assert.Equal(120f, fc.motorTorque);
        Assert.Equal(300f, fc.brakeTorque);
        Assert.Equal(20f, fc.steerAngle);
        Assert.Equal(0f, rc.motorTorque);
        // The rear wheel has ruchn but not tormoz, so it takes sptorq alone: 900, not 300 or 1200.
        Assert.Equal(900f, rc.brakeTorque);
        Assert.Equal(0f, rc.steerAngle);
        // Front is the one wheel with privod, so the sum of driven wheel speeds must equal its own
        // speed.
        Assert.Equal(front.whSpeed, e.sumspdprivwhs, 4);
    }

    /// <summary>
    /// The last argument reverses the direction. Forward, 350 + 60 = 410 wraps to 50; reversed from
    /// -350, -410 wraps to -50. The sign is kept, so results lie between -360 and 360 rather than 0
    /// and 360.
    /// </summary>
    [Fact]
    public void Spin_advances_and_wraps_by_360()
    {
        const float dt = 1f / 60f;   // 600 rpm: 3600° per second, 60° per frame
        Assert.Equal(50f, wheels.Spin(350f, 600f, dt, false), 3);
        Assert.Equal(290f, wheels.Spin(350f, 600f, dt, true), 3);
        Assert.Equal(-290f, wheels.Spin(-350f, 600f, dt, false), 3);
        Assert.Equal(-50f, wheels.Spin(-350f, 600f, dt, true), 3);
        float rot = 0f;
        for (int i = 0; i < 60; i++) { rot = wheels.Spin(rot, 600f, dt, false); Assert.InRange(rot, -360f, 360f); }
        // Sixty steps of 60° make ten whole turns. Rounding may leave the angle just below zero,
        // which Repeat would turn into nearly 360; the small offset keeps it near 0.
        Assert.Equal(0f, Mathf.Repeat(rot + 0.001f, 360f), 1);
    }

    /// <summary>
    /// The grip goes in by reference as 0.77, a value no row holds, so an unchanged result shows
    /// that the table left it alone. Damping still comes back as 0.2 for a class outside the table.
    /// </summary>
    [Theory]
    [InlineData(0, 0.7f, 0.6f)]
    [InlineData(1, 0.9f, 0.7f)]
    [InlineData(2, 0.45f, 0.8f)]
    [InlineData(3, 0.2f, 1.0f)]
    [InlineData(4, 0.2f, 0.77f)]    // outside the table: grip unchanged
    [InlineData(-1, 0.2f, 0.77f)]
    public void Surface_table(int cls, float damping, float grip)
    {
        float g = 0.77f;
        Assert.Equal(damping, wheels.SurfaceTable(cls, ref g));
        Assert.Equal(grip, g);
    }

    /// <summary>
    /// Weights are indexed row (z), column (x), layer, and the result keeps that row and column
    /// order. A later layer replaces an earlier one only when its weight is strictly greater.
    /// </summary>
    [Fact]
    public void Terrain_grid_keeps_the_lower_layer_on_ties()
    {
        var weights = new float[2, 2, 4];
        weights[0, 0, 0] = 0.5f; weights[0, 0, 1] = 0.5f;          // tie → 0
        weights[0, 1, 2] = 0.3f; weights[0, 1, 3] = 0.7f;          // 3
        weights[1, 1, 1] = 0.4f; weights[1, 1, 2] = 0.4f; weights[1, 1, 0] = 0.2f;   // tie of 1 and 2 → 1
        // [1, 0] all zero → 0
        var g = Terr.DominantLayers(weights, 2, 2, 4);
        Assert.Equal(new byte[,] { { 0, 3 }, { 0, 1 } }, g);
    }

    /// <summary>
    /// The terrain stands at (10, 0, 20), so a lookup that forgot to subtract the origin would read
    /// the wrong cell. Eleven samples over 100 m leave ten intervals of 10 m each.
    /// </summary>
    [Fact]
    public void Terrain_lookup_by_world_point()
    {
        Terr terr = null!;
        using var w = new TestWorld(scene: () =>
        {
            var data = new TerrainData { size = new Vector3(100f, 10f, 100f) };
            data.SetAlphamapSize(11, 11, 4);
            var map = new float[11, 11, 4];
            // Columns 0 to 4 get layer 1; the rest get layer 2 in rows 0 to 4 and layer 3 beyond,
            // so swapping x and z changes the answers.
            for (int z = 0; z < 11; z++) for (int x = 0; x < 11; x++) map[z, x, x < 5 ? 1 : z < 5 ? 2 : 3] = 1f;
            data.SetAlphamaps(0, 0, map);
            var go = new GameObject("terrain");
            go.transform.position = new Vector3(10f, 0f, 20f);
            go.AddComponent<Terrain>(t => t.terrainData = data);
            terr = go.AddComponent<Terr>();
        });
        w.Load();
        Assert.Equal(1, terr.GetMaterialIndex(new Vector3(10f + 5f, 0f, 20f + 90f)));   // column 0
        Assert.Equal(2, terr.GetMaterialIndex(new Vector3(10f + 95f, 0f, 20f + 5f)));   // column 9, row 0
        Assert.Equal(3, terr.GetMaterialIndex(new Vector3(10f + 95f, 0f, 20f + 95f)));  // column 9, row 9
        // Rounding to the nearest sample would pick column 5 and give 3.
        Assert.Equal(1, terr.GetMaterialIndex(new Vector3(10f + 49f, 0f, 20f + 95f)));  // truncation: 4.9 → column 4
    }

    [Fact]
    public void Ground_classes_grip_and_air()
    {
        using var asphalt = new CarWorld(0);
        asphalt.Seconds(1f);
        var wh = asphalt.Wheel(0);
        Assert.True(wh.GetGround);
        Assert.Equal((3, 1f, 0.2f), (wh.materialInd, wh.frictionIntens, wh.dmprate));

        // Starting 100 m past the grass edge keeps the car on grass throughout.
        using var grass = new CarWorld(0, ProvingGround.GrassFromX + 100f);
        grass.Seconds(1f);
        var g = grass.Wheel(2);
        Assert.Equal("grass (Instance)", g.materialName);
        Assert.Equal((0, 0.6f, 0.7f), (g.materialInd, g.frictionIntens, g.dmprate));
        // A sideways slip of 1 measured by the skid component takes the forward grip down to 0.4 of frict × grip.
        grass.Skid(2).enabled = false;   // it would measure its own slip again before the wheel reads it
        grass.Skid(2).currentSidewaysValue = 1f;
        grass.tw.Frame();
        // The 0.6 is the grass grip, so slip and surface both scale the wheel's base friction.
        Assert.Equal(0.4f * g.frict * 0.6f, g.wheelcol!.forwardFriction.stiffness, 4);
        grass.Skid(2).enabled = true;

        // Lifted off the ground: no contact, the class and grip stay, the visible wheel hangs at its rest height.
        grass.car.transform.position += new Vector3(0f, 30f, 0f);
        // The skid component is enabled again by now, so these frames also let it clear the slip
        // of 1 written above.
        grass.tw.Frame(2);
        Assert.False(g.GetGround);
        Assert.Equal((0, 0.6f), (g.materialInd, g.frictionIntens));
        Assert.Equal(g.wheelStartPos.Y, g.wheeltrans!.localPosition.Y, 4);
        var k = grass.Skid(2);
        Assert.Equal((0f, 0f, 0, false), (k.currentFrictionValue, k.currentSidewaysValue, k.skidding, k.skidwh));
        Assert.All(new[] { k.whsound0, k.whsound1, k.whsound2, k.whsound3, k.sound }, s => Assert.False(s!.activeSelf));
    }

    [Fact]
    public void Visible_wheel_rolls_forward_and_steers_right()
    {
        using var cw = new CarWorld(0);
        cw.Hold(KeyCode.W); cw.Hold(KeyCode.D);
        // Half a second from rest gets the wheel rolling while it is still slow. Past half a turn
        // per frame, the top would appear to move backward.
        cw.Seconds(0.5f);
        var wh = cw.Wheel(0);
        var vis = wh.wheeltrans!;
        // The top of the tyre moves forward (+z) relative to the centre when the wheel rolls forward.
        var q0 = vis.localRotation;
        cw.tw.Frame();
        // Multiplying by the inverse of the earlier rotation leaves only this frame's turn,
        // expressed in the parent's axes, where +z is the car's forward.
        var turn = vis.localRotation * Quaternion.Inverse(q0);
        var top = Vector3.Transform(Vector3.UnitY, turn);
        Assert.True(wh.wheelcol!.rpm > 0f);
        Assert.True(top.Z > 0.01f, $"the frame's turn takes the top to {top}");
        Assert.True(wh.wheelcol.steerAngle > 0f);
        // Steering right turns the brake disc's forward toward +x.
        Assert.True(Vector3.Transform(Vector3.UnitZ, wh.wheeltormdisc!.localRotation).X > 0f);
    }

    /// <summary>
    /// Here u and v are fractions of the terrain's side along x and z. Each row checks the painted
    /// layer first, then the class and grip a real wheel reports there.
    /// </summary>
    [Theory]
    [InlineData(0.84f, 0.84f, 2, 0.8f)]   // the sand pit
    [InlineData(0.16f, 0.16f, 3, 1.0f)]   // the stone plateau
    [InlineData(0.5f, 0.5f, 1, 0.7f)]     // the soil track's way in
    [InlineData(0.1f, 0.9f, 0, 0.6f)]     // grass
    public void District_terrain_layers_give_their_class(float u, float v, int cls, float grip)
    {
        using var w = new TestWorld(CityDriveGame.DistrictScenes());
        w.Load(2);
        w.RunUntil(() => spawn.player != null, 10, "the car");
        Assert.Equal(cls, CityDrive.Game.Scenes.DriveDistrict.TerrainLayerAt(u, v));
        var o = CityDrive.Game.Scenes.DriveDistrict.TerrainOrigin;
        var at = new Vector3(o.X + u * CityDrive.Game.Scenes.DriveDistrict.TerrainSize, 8f, o.Z + v * CityDrive.Game.Scenes.DriveDistrict.TerrainSize);
        // Moves the spawned car's body above the chosen point and lets it fall, so the class comes
        // from a real landing.
        spawn.player!.GetComponent<Rigidbody>()!.position = at;
        w.RunUntil(() => spawn.player.transform.Find(CarTemplates.WheelNames[0])!.gameObject.GetComponent<wheels>()!.GetGround, 300, "the car to land on the terrain");
        // Further frames after first contact let the car settle before the wheel is read.
        w.Frame(30);
        var wh = spawn.player.transform.Find(CarTemplates.WheelNames[0])!.gameObject.GetComponent<wheels>()!;
        Assert.Equal((cls, grip), (wh.materialInd, wh.frictionIntens));
    }
}
