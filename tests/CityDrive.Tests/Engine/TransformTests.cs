/*
 * Pins the rotation conventions of Rot and the way Transform combines parents with children. The
 * pure rotation tests need no world, while those that create game objects open a TestWorld first.
 * Results are compared by distance or angle within a tolerance, since float arithmetic rounds and
 * different Euler angles can describe one rotation.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Engine;

public class TransformTests
{
    /// <summary>
    /// The expected point comes first, and the distance has to stay strictly below the tolerance.
    /// </summary>
    private static void Near(Vector3 want, Vector3 got, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(want, got) < tol, $"expected {want}, got {got}");

    [Fact]
    public void Left_handed_conventions_hold()
    {
        // Positive yaw turns forward (+z) toward right (+x); positive pitch looks down.
        Near(new Vector3(1, 0, 0), Rot.Rotate(Rot.Euler(0, 90, 0), Vector3.UnitZ));
        Near(new Vector3(0, -1, 0), Rot.Rotate(Rot.Euler(90, 0, 0), Vector3.UnitZ));
        // Roll about z is applied first, then pitch, then yaw.
        var q = Rot.Euler(30, 40, 50);
        // In a quaternion product the rightmost factor acts first: 50° about z, then 30° about x,
        // then 40° about y. Swapping factors would give another rotation.
        var byHand = Rot.AngleAxis(40, Vector3.UnitY) * Rot.AngleAxis(30, Vector3.UnitX) * Rot.AngleAxis(50, Vector3.UnitZ);
        Near(Rot.Rotate(byHand, new Vector3(1, 2, 3)), Rot.Rotate(q, new Vector3(1, 2, 3)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(0, 180, 0)]
    [InlineData(45, 0, 359)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rot.Euler(x, y, z);
        var back = Rot.Euler(Rot.ToEuler(q));
        // Compares the rotations rather than the three numbers, because 350° may come back as -10°
        // and still be right.
        Assert.True(Rot.Angle(q, back) < 0.01f, $"{Rot.ToEuler(q)}");
    }

    [Fact]
    public void Children_follow_parents_and_points_round_trip()
    {
        using var w = new TestWorld();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0, 0, 2);
        parent.transform.position = new Vector3(5, 0, 0);
        parent.transform.rotation = Rot.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        // The local offset (0, 0, 2) is doubled by the scale to (0, 0, 4), turned by the 90° yaw
        // to (4, 0, 0) and moved by the parent's 5 to (9, 0, 0).
        Near(new Vector3(9, 0, 0), child.transform.position);
        Near(new Vector3(1, 1, 1), parent.transform.InverseTransformPoint(parent.transform.TransformPoint(new Vector3(1, 1, 1))));
        Assert.Same(child.transform, parent.transform.Find("c"));

        // The target lies straight along +z from the child at (9, 0, 0), so its world forward must
        // be +z although the parent is turned by 90°.
        child.transform.LookAt(new Vector3(9, 0, 10));
        Near(Vector3.UnitZ, child.transform.forward);
    }

    [Fact]
    public void The_kept_world_matrix_follows_every_kind_of_move()
    {
        using var w = new TestWorld();
        var grand = new GameObject("g");
        var parent = new GameObject("p");
        var child = new GameObject("c");
        parent.transform.SetParent(grand.transform, false);
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0, 0, 1);
        // Sends the origin through the matrix, which yields the child's world position. It is read
        // anew on each call, so a stale matrix would show.
        Vector3 World() => Vector3.Transform(Vector3.Zero, child.transform.localToWorldMatrix);
        // Reading before the first move matters: a matrix kept from here would be out of date
        // after it.
        Near(new Vector3(0, 0, 1), World());
        (string what, Action move, Vector3 want)[] moves =
        {
            ("grandparent moved", () => grand.transform.position = new Vector3(3, 0, 0), new Vector3(3, 0, 1)),
            ("parent turned", () => parent.transform.localRotation = Rot.Euler(0, 90, 0), new Vector3(4, 0, 0)),
            ("parent scaled", () => parent.transform.localScale = new Vector3(2, 2, 2), new Vector3(5, 0, 0)),
            ("child moved", () => child.transform.localPosition = new Vector3(0, 1, 0), new Vector3(3, 2, 0)),
            ("child moved to another parent", () => child.transform.SetParent(grand.transform, false), new Vector3(3, 1, 0)),
            ("child taken out, keeping its place", () => child.transform.SetParent(null), new Vector3(3, 1, 0)),
        };
        // The moves add up. With the grandparent at x = 3, the parent's yaw turns the local (0, 0,
        // 1) into (1, 0, 0), giving x = 4; doubling the scale gives 5. The local (0, 1, 0) is then
        // doubled to y = 2, and drops to y = 1 under the unscaled grandparent. Taking the child
        // out must leave it at (3, 1, 0).
        foreach (var (what, move, want) in moves)
        {
            move();
            Assert.True(Vector3.Distance(want, World()) < 1e-4f, $"{what}: expected {want}, got {World()}");
        }
    }
}
