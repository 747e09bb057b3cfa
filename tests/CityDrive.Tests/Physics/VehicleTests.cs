using System.Numerics;
using CityDrive.Engine;
using Xunit;
using Xunit.Abstractions;

namespace CityDrive.Tests.Physics;

public class VehicleTests
{
    private readonly ITestOutputHelper _out;
    public VehicleTests(ITestOutputHelper o) { _out = o; }

    [Fact]
    public void BrakedRigStaysPutOnFlatGround()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rig = VehicleRig.Create(new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
        rig.brake = 1f;
        s.Seconds(2f);
        var start = rig.transform.position;
        _out.WriteLine($"settled at {start}, v {rig.body.velocity}");
        s.Seconds(60f);
        var moved = (rig.transform.position - start).Length();
        _out.WriteLine($"moved {moved}");
        Assert.True(moved < 0.01f, $"moved {moved} m");
    }
}
