/*
 * Checks where the chase camera ends up when something solid stands in its place. World builds a
 * minimal scene with a car, a van-sized box and a CamCar aimed at the car. The jam and crash tests
 * use CarWorld instead, so that real car models, view modes and anchors take part. Each test runs
 * frames, then tests the camera's position with Inside (is it within the box?), and some also use
 * Sees (is the line to the roof free?). Frame-to-frame limits on its movement catch jumps that a
 * check of the final position would miss.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Game.World;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Cameras;
using CityDrive.Game.Car;

namespace CityDrive.Tests.Car;

/// <summary>The follow view keeps out of what stands behind the car: a van queued 6.6 m back, a wall.</summary>
public class CamCarObstacleTests
{
    /// <summary>A standing car on its own layer, and a van-sized box whose front is 4.4 m behind it (the camera sits at 6.4 m).</summary>
    private static (TestWorld w, CamCar cam, GameObject car, GameObject van) World(Action<GameObject> van)
    {
        // The scene delegate fills these captured locals, so they hold null until it has run. The
        // tuple may only be built after Load.
        CamCar cam = null!; GameObject car = null!, box = null!;
        var w = new TestWorld(scene: () =>
        {
            car = new GameObject("car") { layer = wheels.PlayerCarLayer };
            car.transform.position = new Vector3(0f, 0.5f, 0f);
            car.AddComponent<Rigidbody>(r => r.isKinematic = true);
            car.AddComponent<BoxCollider>(b => b.size = new Vector3(1.8f, 1.4f, 4.4f));
            box = new GameObject("van");
            box.transform.position = new Vector3(0f, 1.25f, -6.6f);
            box.AddComponent<BoxCollider>(b => b.size = new Vector3(2f, 2.5f, 4.4f));
            // Runs after the box has its position and collider, so a caller can override either
            // one, or change the layer, before the first frame.
            van(box);
            var go = new GameObject("cam");
            go.AddComponent<Camera>();
            go.transform.position = new Vector3(0f, 1.9f, -6.4f);
            cam = go.AddComponent<CamCar>(x => x.car = car.transform);
            go.AddComponent<control>();
        });
        w.Load();
        // At 30 frames a second, 60 frames are two seconds for the camera to settle.
        w.dt = 1f / 30f;
        return (w, cam, car, box);
    }

    /// <summary>
    /// Compares along the world axes, so it holds only for an unrotated, unscaled box with a
    /// BoxCollider; a point on the surface counts as inside. The camera's start (0, 1.9, -6.4) is
    /// (0, 0.65, 0.2) from the van's centre, within the half size (1, 1.25, 2.2), so it begins
    /// inside the van.
    /// </summary>
    private static bool Inside(GameObject box, Vector3 p)
    {
        var local = p - box.transform.position;
        var half = box.GetComponent<BoxCollider>()!.size / 2f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    /// <summary>
    /// Each action alters the box in one way only. Its place stays the same, around the camera's
    /// start point, so a box that counted as an obstacle would push the camera away.
    /// </summary>
    public static TheoryData<string, Action<GameObject>> SeeThrough => new()
    {
        { "a trigger", b => b.GetComponent<BoxCollider>()!.isTrigger = true },
        { "a stop-line blocker", b => b.layer = CityBuilder.StopLineLayer },
        { "the sky", b => b.layer = SkyRig.SkyLayer },
    };

    /// <summary>The point the follow view looks at: over the test car's origin at its roof (the box's top).</summary>
    private static Vector3 Roof(GameObject car) => car.transform.position + new Vector3(0f, 0.7f, 0f);

    /// <summary>
    /// The direction is not normalised, so the distance to the target is passed separately as the
    /// ray's limit; what lies beyond the target does not count. Only layers in CamCar's own
    /// obstacle mask can block the view.
    /// </summary>
    private static bool Sees(Vector3 from, Vector3 to) => !CityDrive.Engine.Physics.Raycast(from, to - from, (to - from).Length(), CamCar.ObstacleMask);

    [Fact]
    public void A_van_queued_behind_swings_the_camera_up_over_it_without_jitter()
    {
        var (w, cam, car, van) = World(_ => { });
        using var _w = w;
        w.Frame(60);
        var p = cam.transform.position;
        Assert.False(Inside(van, p), $"the camera at {p} is inside the van");
        Assert.True(p.Y > 2.5f + 0.3f && Sees(Roof(car), p), $"the camera at {p} is not up over the van");
        // The undisturbed view is about 6.44 m from the roof, so the camera must keep at least
        // 5.15 m: rising over the van is accepted, closing in on the car is not.
        Assert.True(Vector3.Distance(p, Roof(car)) > 0.8f * Vector3.Distance(new Vector3(0f, 1.9f, -6.4f), Roof(car)), $"the camera at {p} is pressed against the car");
        // A dot product of 0.9999 allows an aiming error of about 0.8 degrees.
        Assert.True(Vector3.Dot(cam.transform.forward, Vector3.Normalize(Roof(car) - p)) > 0.9999f, "the camera does not look at the car");
        w.Frame();
        Assert.True(Vector3.Distance(p, cam.transform.position) < 1e-3f, $"the camera moved {p} -> {cam.transform.position} with nothing moving");
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(0f)]     // touching the tail
    public void A_bus_at_the_tail_lifts_the_camera_over_its_roof(float gap)
    {
        // 3.2 m tall, its front this far behind the car's tail (2.2 m behind the car's centre): no room behind at the car's height.
        var (w, cam, car, bus) = World(b =>
        {
            // Half the bus's length is 5.5 m, so its front lies at -2.2 - gap. A gap of 0.8 puts
            // the centre at -8.5 and the front at -3; a gap of 0 puts the front exactly on the
            // rear face of the car's box.
            b.transform.position = new Vector3(0f, 1.6f, -2.2f - gap - 5.5f);
            b.GetComponent<BoxCollider>()!.size = new Vector3(2.5f, 3.2f, 11f);
        });
        using var _w = w;
        w.Frame(90);
        var p = cam.transform.position;
        Assert.False(Inside(bus, p), $"the camera at {p} is inside the bus");
        Assert.True(p.Y > 3.2f && Vector3.Distance(p, Roof(car)) > 5f, $"the camera at {p} is not up over the bus");
        Assert.True(Sees(Roof(car), p), "the bus hides the car");
    }

    [Theory]
    [MemberData(nameof(SeeThrough))]
    public void Triggers_blockers_and_the_sky_do_not_pull_it_in(string what, Action<GameObject> van)
    {
        var (w, cam, _, _) = World(van);
        using var _w = w;
        w.Frame(10);
        Assert.True(Vector3.Distance(new Vector3(0f, 1.9f, -6.4f), cam.transform.position) < 1e-3f, $"{what} moved the camera to {cam.transform.position}");
    }

    [Fact]
    public void When_the_van_leaves_the_camera_settles_back_smoothly()
    {
        var (w, cam, _, van) = World(_ => { });
        using var _w = w;
        w.Frame(60);
        GameObject.Destroy(van);
        var last = cam.transform.position;
        for (int i = 0; i < 90; i++)
        {
            w.Frame();
            var p = cam.transform.position;
            // At 30 frames a second this caps the camera's speed at 12 m/s, so it cannot snap back
            // in the frame after the van is gone.
            Assert.True(Vector3.Distance(p, last) < 0.4f, $"frame {i}: the camera jumped {last} -> {p}");
            last = p;
        }
        Assert.True(Vector3.Distance(new Vector3(0f, 1.9f, -6.4f), cam.transform.position) < 1e-2f, $"{cam.transform.position}");
    }

    /// <summary>A solid box standing in the world (a stopped car, a bus, a wall), centred at <paramref name="at"/>.</summary>
    private static GameObject Block(Vector3 at, Vector3 size)
    {
        var go = new GameObject("block");
        go.transform.position = at;
        go.AddComponent<BoxCollider>(b => b.size = size);
        return go;
    }

    /// <summary>
    /// Each row gives a name, the car index, the view mode, the obstacle's centre relative to the
    /// car's origin, and its size. The stopping car's front is at -5.8 + 2.2 = -3.6, which leaves 1
    /// m behind a tail at -2.6.
    /// </summary>
    public static TheoryData<string, int, int, Vector3, Vector3> Jams => new()
    {
        // The pickup's tail is 2.6 m behind its origin.
        { "a car stopping 1 m behind the pickup", 5, 0, new Vector3(0f, 0.75f, -5.8f), new Vector3(1.8f, 1.5f, 4.4f) },
        { "a bus stopping at the hatchback's tail", 0, 0, new Vector3(0f, 1.6f, -7.5f), new Vector3(2.5f, 3.2f, 11f) },
        { "a wall beside the pickup's left side, side view", 5, 1, new Vector3(-2f, 5f, 0f), new Vector3(0.4f, 10f, 40f) },
        { "a wall beside the off-roader's right side, side view", 4, 3, new Vector3(2f, 5f, 0f), new Vector3(0.4f, 10f, 40f) },
    };

    [Theory]
    [MemberData(nameof(Jams))]
    public void The_view_never_settles_against_the_car_or_inside_what_blocks_it(string what, int carIndex, int mode, Vector3 at, Vector3 size)
    {
        using var cw = new CarWorld(carIndex);
        var cam = GameObject.Find("Main Camera")!;
        cam.GetComponent<CamCar>()!.zadcam = mode;
        // Lets the car and camera come to rest first, so the jump limit below measures only the
        // reaction to the obstacle.
        cw.Seconds(2f);
        var car = cw.car.transform;
        // It comes in from 8 m farther out at 4 m/s, as a car drawing up or a car parking by a wall would.
        var away = Vector3.Normalize(new Vector3(at.X, 0f, at.Z)) * 8f;
        var block = Block(car.position + at + away, size);
        var last = cam.transform.position;
        for (int i = 0; i < 240; i++)
        {
            // The remaining offset shrinks from 8 m at frame 0 to 4 m at frame 60 and zero at
            // frame 120, then stays there for two more seconds. Adding the car's current position
            // keeps the gap right even if the car shifts.
            block.transform.position = car.position + at + away * MathF.Max(0f, 1f - i / 120f);
            cw.tw.Frame();
            var p = cam.transform.position;
            Assert.False(Inside(block, p), $"{what}: frame {i}, the camera at {p} is inside the obstacle");
            Assert.True(Vector3.Distance(p, last) < 0.4f, $"{what}: frame {i}, the camera jumped {last} -> {p}");
            last = p;
        }
        var top = car.position + Vector3.UnitY * CarOutline.Of(car).roof;
        Assert.True(Vector3.Distance(last, top) > 4f, $"{what}: the camera settled {Vector3.Distance(last, top):0.00} m from the roof");
        Assert.True(Sees(top, last), $"{what}: the obstacle hides the car");
    }

    [Fact]
    public void After_a_crash_into_a_bus_the_bonnet_view_is_not_inside_it()
    {
        using var cw = new CarWorld(5);
        var cam = GameObject.Find("Main Camera")!;
        cam.GetComponent<CamCar>()!.zadcam = 5;
        cw.Seconds(0.5f);
        var car = cw.car.transform;
        var anchor = car.Find("camcar5")!.position;
        // The bus's rear pressed in over the bonnet, past the anchor.
        var bus = Block(new Vector3(anchor.X, 1.9f, anchor.Z - 0.3f + 5.5f), new Vector3(2.5f, 3f, 11f));
        cw.tw.Frame(3);
        var p = cam.transform.position;
        Assert.False(Inside(bus, p), $"the bonnet camera at {p} is inside the bus");
        // The bus's rear is 0.3 m behind the anchor, and the camera must be a further 0.3 m behind
        // that, so more than 0.6 m behind the anchor. The comparison relies on the car facing
        // along +z.
        Assert.True(p.Z < anchor.Z - 0.3f - 0.3f, $"the bonnet camera at {p} is not clear of the bus's rear at {anchor.Z - 0.3f}");
        // Only the position may give way; the view keeps the anchor's direction.
        Assert.Equal(car.Find("camcar5")!.rotation, cam.transform.rotation);
    }
}
