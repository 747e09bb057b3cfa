using System.Numerics;
using CityDrive.Engine;
using Xunit;

namespace CityDrive.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void DroppedBoxComesToRestOnTheGround()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = new GameObject("box");
        box.transform.position = new Vector3(0f, 3f, 0f);
        box.AddComponent<BoxCollider>();
        var rb = box.AddComponent<Rigidbody>(r => r.mass = 10f);
        s.Seconds(3f);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        Assert.True(rb.velocity.Length() < 0.05f, $"still moving at {rb.velocity}");
    }
}
