/*
 * Steps small physics scenes and compares positions, velocities and sleep state with values worked
 * out by hand. Each test opens a PhysicsScene first, builds its objects inside it, advances time
 * with s.tw.Frame() or s.Seconds() and then reads the bodies; the scene is disposed when the test
 * ends. A frame stands for 0.02 s, so 25 of them make half a second. Tests about forces mostly use
 * FloatingBox, where no gravity or angular drag disturbs the sums.
 */
using System.Numerics;
using CityDrive.Engine;
using Xunit;

namespace CityDrive.Tests.Physics;

/// <summary>Rigid bodies: resting, forces in their four modes, kinematic bodies, rotation lock, centre of mass.</summary>
public class BodyTests
{
    /// <summary>
    /// With gravity and angular drag off, the velocity a test reads comes from the pushes it gave.
    /// The default 2 kg enters the expected values below, so changing it changes them too.
    /// </summary>
    private static Rigidbody FloatingBox(Vector3 at, float mass = 2f)
    {
        var box = new GameObject("box");
        box.transform.position = at;
        box.AddComponent<BoxCollider>();
        return box.AddComponent<Rigidbody>(r => { r.mass = mass; r.useGravity = false; r.angularDrag = 0f; });
    }

    [Fact]
    public void Dropped_box_comes_to_rest_on_the_ground()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = new GameObject("box");
        box.transform.position = new Vector3(0f, 3f, 0f);
        box.AddComponent<BoxCollider>();
        var rb = box.AddComponent<Rigidbody>(r => r.mass = 10f);
        s.Seconds(3f);
        // A box one metre high rests with its centre half a metre above the ground; the margin
        // allows for slight sinking or hovering.
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        Assert.True(rb.velocity.Length() < 0.05f, $"still moving at {rb.velocity}");
        Assert.True(rb.IsSleeping());
    }

    [Theory]
    [InlineData(ForceMode.Force, 1f)]          // 4 N on 2 kg for half a second
    [InlineData(ForceMode.Acceleration, 2f)]   // 4 m/s² for half a second
    [InlineData(ForceMode.Impulse, 2f)]        // 4 N·s once, on 2 kg
    [InlineData(ForceMode.VelocityChange, 4f)] // 4 m/s once
    public void Forces_act_in_the_step_they_are_added_in(ForceMode mode, float expected)
    {
        using var s = new PhysicsScene();
        var rb = FloatingBox(Vector3.Zero);
        s.tw.Frame();
        var push = new Vector3(4f, 0f, 0f);
        if (mode == ForceMode.Force || mode == ForceMode.Acceleration)
        {
            // Half a second of force, applied before each step as game code does in FixedUpdate.
            for (int i = 0; i < 25; i++) { rb.AddForce(push, mode); s.tw.Frame(); }
        }
        else { rb.AddForce(push, mode); s.tw.Frame(); }
        Assert.Equal(expected, rb.velocity.X, 2);
    }

    [Fact]
    public void Torque_and_force_at_a_point_spin_the_body_unless_rotation_is_locked()
    {
        using var s = new PhysicsScene();
        var free = FloatingBox(new Vector3(0f, 10f, 0f));
        var locked = FloatingBox(new Vector3(5f, 10f, 0f));
        locked.freezeRotation = true;
        s.tw.Frame();
        foreach (var rb in new[] { free, locked })
        {
            // The push at 0.5 m along x gives a turn of -5 N·m·s about y, and the torque below
            // adds +1. They oppose each other, but -4 remains to spin the free box.
            rb.AddForceAtPosition(new Vector3(0f, 0f, 10f), rb.position + new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
            rb.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        }
        s.Seconds(0.5f);
        Assert.True(free.angularVelocity.Length() > 1f);
        Assert.True(locked.angularVelocity.Length() < 1e-3f, $"locked body spins at {locked.angularVelocity}");
        // The lock stops turning only: 10 N·s on 2 kg still gives 5 m/s along z.
        Assert.Equal(5f, locked.velocity.Z, 2);
        Assert.Equal(Quaternion.Identity, locked.rotation);
    }

    [Fact]
    public void Inertia_scale_sets_how_fast_a_torque_turns_the_body()
    {
        using var s = new PhysicsScene();
        var boxes = FloatingBox(new Vector3(0f, 10f, 0f));
        var light = FloatingBox(new Vector3(5f, 10f, 0f));
        var later = FloatingBox(new Vector3(10f, 10f, 0f));
        // Set before the first frame, while the box named later gets the same scale after it; both
        // ways must end in the same spin.
        light.inertiaScale = 0.5f;
        s.tw.Frame();
        later.inertiaScale = 0.5f;   // set on a body already simulated, and kept when its mass changes
        later.mass = 2f;
        foreach (var rb in new[] { boxes, light, later }) rb.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        s.tw.Frame();
        // Half the inertia under the same torque impulse means twice the angular velocity.
        Assert.Equal(2f * boxes.angularVelocity.Y, light.angularVelocity.Y, 3);
        Assert.Equal(light.angularVelocity.Y, later.angularVelocity.Y, 3);
    }

    [Fact]
    public void Kinematic_bodies_follow_their_transform_and_push_others()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var pusher = new GameObject("pusher");
        pusher.transform.position = new Vector3(-3f, 0.5f, 0f);
        pusher.AddComponent<BoxCollider>();
        pusher.AddComponent<Rigidbody>(r => r.isKinematic = true);
        var box = new GameObject("box");
        box.transform.position = new Vector3(0f, 0.5f, 0f);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        s.Seconds(1f);
        Assert.Equal(0.5f, pusher.transform.position.Y, 3); // no gravity for a kinematic body
        // The 100 moves of 0.05 m add up to 5 m, from -3 to 2, at 2.5 m/s. Moving in small steps
        // lets the pusher meet the box instead of jumping past it.
        for (int i = 0; i < 100; i++) { pusher.transform.position += new Vector3(0.05f, 0f, 0f); s.tw.Frame(); }
        Assert.Equal(2f, pusher.transform.position.X, 3);
        // The pusher's front face ends at 2 + 0.5 = 2.5, so the box's centre must lie beyond that.
        Assert.True(box.transform.position.X > 2.5f, $"the box was not pushed: {box.transform.position}");
    }

    [Fact]
    public void The_centre_of_mass_defaults_to_the_boxes_and_can_be_set()
    {
        using var s = new PhysicsScene();
        var go = new GameObject("body");
        var child = new GameObject("hull");
        child.transform.SetParent(go.transform, false);
        child.transform.localPosition = new Vector3(0f, 1f, 0f);
        // The body has no collider of its own, so its centre of mass has to come from this child's
        // box, 1 m up.
        child.AddComponent<BoxCollider>(b => b.size = new Vector3(2f, 1f, 4f));
        var rb = go.AddComponent<Rigidbody>(r => r.useGravity = false);
        s.tw.Frame();
        Assert.Equal(new Vector3(0f, 1f, 0f), rb.centerOfMass);
        rb.centerOfMass = new Vector3(0f, 0.2f, 0.5f);
        s.tw.Frame();
        Assert.Equal(new Vector3(0f, 0.2f, 0.5f), rb.centerOfMass);
        // The body is still at the origin and unrotated, so local and world centres are the same.
        Assert.Equal(new Vector3(0f, 0.2f, 0.5f), rb.worldCenterOfMass);
        // A push through the centre of mass moves without turning; the object keeps its place relative to it.
        rb.AddForceAtPosition(new Vector3(10f, 0f, 0f), rb.worldCenterOfMass, ForceMode.Impulse);
        s.Seconds(1f);
        Assert.True(rb.angularVelocity.Length() < 1e-3f);
        // 10 N·s carry the body 10 m in one second, which fits a default mass of 1 kg. The height
        // must stay 0, since the pose is the object's origin and not its centre of mass.
        Assert.Equal(10f, go.transform.position.X, 1);
        Assert.Equal(0f, go.transform.position.Y, 3);
    }
    [Fact]
    public void A_sleeping_body_knocked_awake_carries_its_kinematic_child_body()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var crate = new GameObject("crate");
        crate.transform.position = new Vector3(0f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>(r => r.mass = 1f);
        var lid = new GameObject("lid");
        lid.transform.SetParent(crate.transform, false);
        // The lid spans 3 to 4 m in height, well above the ram, so it can move only by following
        // its parent.
        lid.transform.localPosition = new Vector3(0f, 3f, 0f);
        lid.AddComponent<BoxCollider>();
        lid.AddComponent<Rigidbody>(r => r.isKinematic = true);
        s.Seconds(5f); // both fall quiet
        var ram = new GameObject("ram");
        ram.transform.position = new Vector3(-3f, 0.5f, 0f);
        ram.AddComponent<BoxCollider>();
        ram.AddComponent<Rigidbody>(r => { r.mass = 5f; r.velocity = new Vector3(10f, 0f, 0f); });
        s.Seconds(2f);
        Assert.True(crate.transform.position.X > 0.05f);
        // The crate is moved by the physics and the lid by its parent link, so they may differ
        // slightly; a lid left behind would differ by the whole distance.
        Assert.Equal(crate.transform.position.X, lid.transform.position.X, 0.05f);
        Assert.Empty(s.Warnings());
    }
}
