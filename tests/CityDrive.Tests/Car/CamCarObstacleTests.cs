/*
 * Tests that the chase camera keeps clear of a box standing behind a parked car. World builds a
 * scene with a kinematic car, one box and a camera, and lets a callback reshape the box before the
 * camera exists. The tests then step frames and compare the camera's position with that box, using
 * Inside for containment. The camera starts at (0, 1.9, -6.4), which lies within the default box,
 * so staying there counts as a failure unless the box is one the camera should ignore.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Assets;
using CityDrive.Game.World;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Car;

/// <summary>The follow view keeps out of what stands behind the car: a van queued 6.6 m back, a wall.</summary>
public class CamCarObstacleTests
{
    /// <summary>A standing car on its own layer, and a van-sized box whose front is 4.4 m behind it (the camera sits at 6.4 m).</summary>
    private static (TestWorld w, CamCar cam, GameObject car, GameObject van) World(Action<GameObject> van)
    {
        // The scene lambda assigns these three, so the tuple is built after w.Load(); reading them
        // sooner could yield null.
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
            // Runs after the collider is attached, because callers fetch the BoxCollider to resize
            // it or turn it into a trigger.
            van(box);
            var go = new GameObject("cam");
            go.AddComponent<Camera>();
            go.transform.position = new Vector3(0f, 1.9f, -6.4f);
            cam = go.AddComponent<CamCar>(x => x.car = car.transform);
            go.AddComponent<control>();
        });
        w.Load();
        // At 30 frames a second, 10 frames are a third of a second, 45 are 1.5 s and 90 are 3 s.
        w.dt = 1f / 30f;
        return (w, cam, car, box);
    }

    /// <summary>
    /// Compares the offset from the box's centre with its half size on each axis; a point on a face
    /// counts as inside. Rotation, scale and collider offset are ignored, which suits the unrotated
    /// boxes built here. The camera's starting point gives an offset of (0, 0.65, 0.2) against
    /// halves of (1, 1.25, 2.2), so it is inside.
    /// </summary>
    private static bool Inside(GameObject box, Vector3 p)
    {
        var local = p - box.transform.position;
        var half = box.GetComponent<BoxCollider>()!.size / 2f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    public static TheoryData<string, Action<GameObject>> SeeThrough => new()
    {
        { "a trigger", b => b.GetComponent<BoxCollider>()!.isTrigger = true },
        { "a stop-line blocker", b => b.layer = CityBuilder.StopLineLayer },
        { "the sky", b => b.layer = SkyRig.SkyLayer },
    };

    [Fact]
    public void AVanQueuedBehindPullsTheCameraInFrontOfItWithoutJitter()
    {
        var (w, cam, car, van) = World(_ => { });
        using var _w = w;
        w.Frame(10);
        var p = cam.transform.position;
        Assert.False(Inside(van, p), $"the camera at {p} is inside the van");
        // The van's front is at z = -4.4, so the camera must stay at least 0.4 m clear of it, yet
        // not be pulled in past z = -2, close to the car's tail at -2.2.
        Assert.InRange(p.Z, -4.4f + 0.4f, -2f);
        // Still on its line of sight to the car, looking at it.
        Assert.True(Vector3.Dot(cam.transform.forward, Vector3.Normalize(car.transform.position - p)) > 0.9999f);
        // Car and van stand still, so one more frame must give the same position; a camera
        // switching between pulled in and let out would fail here.
        w.Frame();
        Assert.True(Vector3.Distance(p, cam.transform.position) < 1e-3f, $"the camera moved {p} -> {cam.transform.position} with nothing moving");
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(0f)]     // touching the tail
    public void ABusAtTheTailLiftsTheCameraOverItsRoof(float gap)
    {
        // 3.2 m tall, its front this far behind the car's tail (2.2 m behind the car's centre): no room behind at the car's height.
        var (w, cam, car, bus) = World(b =>
        {
            // The centre is half the 11 m length behind the front: a gap of 0.8 puts the front at
            // z = -3 and the centre at -8.5. A height of 1.6 rests the 3.2 m box on y = 0, which
            // makes 3.2 the roof height tested below.
            b.transform.position = new Vector3(0f, 1.6f, -2.2f - gap - 5.5f);
            b.GetComponent<BoxCollider>()!.size = new Vector3(2.5f, 3.2f, 11f);
        });
        using var _w = w;
        w.Frame(90);
        var p = cam.transform.position;
        Assert.False(Inside(bus, p), $"the camera at {p} is inside the bus");
        // The distance condition rules out a camera that clears the roof height while crowding the
        // car.
        Assert.True(p.Y > 3.2f && Vector3.Distance(p, car.transform.position) > 5f, $"the camera at {p} is not up over the bus");
        // The ray is exactly as long as the gap between car and camera, so nothing beyond the
        // camera can count. It starts inside the car's own collider, so the check relies on the
        // query not reporting that one.
        Assert.False(CityDrive.Engine.Physics.Raycast(car.transform.position, p - car.transform.position, (p - car.transform.position).Length()), "the bus hides the car");
    }

    [Theory]
    [MemberData(nameof(SeeThrough))]
    public void TriggersBlockersAndTheSkyDoNotPullItIn(string what, Action<GameObject> van)
    {
        var (w, cam, _, _) = World(van);
        using var _w = w;
        w.Frame(10);
        // The expected point is where the scene placed the camera, inside the box; staying there
        // shows that the box was ignored.
        Assert.True(Vector3.Distance(new Vector3(0f, 1.9f, -6.4f), cam.transform.position) < 1e-3f, $"{what} moved the camera to {cam.transform.position}");
    }

    [Fact]
    public void WhenTheVanLeavesTheCameraEasesBackOut()
    {
        var (w, cam, car, van) = World(_ => { });
        using var _w = w;
        w.Frame(5);
        GameObject.Destroy(van);
        float last = Vector3.Distance(cam.transform.position, car.transform.position);
        for (int i = 0; i < 45; i++)
        {
            w.Frame();
            float d = Vector3.Distance(cam.transform.position, car.transform.position);
            // The distance may not shrink beyond rounding, nor grow by 1 m in one frame. The free
            // position is about 6.55 m from the car's centre, so a snap straight back there from
            // in front of the van would break the second limit.
            Assert.True(d >= last - 1e-4f && d - last < 1f, $"frame {i}: {last} -> {d}");
            last = d;
        }
        Assert.True(Vector3.Distance(new Vector3(0f, 1.9f, -6.4f), cam.transform.position) < 1e-2f, $"{cam.transform.position}");
    }
}
