/*
 * Checks what the physics reports to components and how joints and bodies react to loads, sleep
 * and bad numbers. A test opens a PhysicsScene, attaches a Recorder to the objects of interest,
 * steps the scene and compares the recorded lists, whose length matters as much as their content:
 * one event must give one entry. JointedPost and ThrowRam set up the same breakable post and heavy
 * box for the two sleep tests. The recorder must be on the object whose event is wanted, as the
 * handlers run per object.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.TestSupport;
using Xunit;

namespace CityDrive.Tests.Physics;

/// <summary>Collision, trigger and joint-break handlers, and refusal of non-finite values.</summary>
public class EventTests
{
    /// <summary>
    /// Keeps the events of its own object in the order they arrive. Trigger events are stored as
    /// text, such as "enter hull", so order and partner can be compared in one assertion.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<Collision> hits = new();
        public readonly List<string> triggers = new();
        public readonly List<float> breaks = new();
        protected override void OnCollisionEnter(Collision c) => hits.Add(c);
        protected override void OnTriggerEnter(Collider other) => triggers.Add("enter " + other.name);
        protected override void OnTriggerExit(Collider other) => triggers.Add("exit " + other.name);
        protected override void OnJointBreak(float force) => breaks.Add(force);
    }

    [Fact]
    public void A_landing_box_reports_one_collision_with_contacts_to_both_sides()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundRec = ground.AddComponent<Recorder>();
        var box = new GameObject("box");
        // The underside starts at 5 m, so the fall is 5 m and the impact speed about 9.9 m/s, less
        // what the step size and drag take away.
        box.transform.position = new Vector3(0f, 5.5f, 0f);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>(r => r.mass = 5f);
        var rec = box.AddComponent<Recorder>();
        s.Seconds(3f);
        // The box goes on touching the ground for the rest of the 3 s, possibly at several points,
        // yet that is one collision.
        var hit = Assert.Single(rec.hits);
        Assert.Same(ground, hit.gameObject);
        Assert.InRange(hit.relativeVelocity.Length(), 8f, 11f); // about √(2·9.81·5)
        Assert.NotEmpty(hit.contacts);
        foreach (var c in hit.contacts)
        {
            Assert.InRange(c.point.Y, -0.1f, 0.1f);
            Assert.True(c.normal.Y > 0.9f, $"normal {c.normal} should point up toward the box");
        }
        // The ground has no rigidbody but is told as well, with the normal seen from its side and
        // so pointing down.
        var other = Assert.Single(groundRec.hits);
        Assert.Same(box, other.gameObject);
        Assert.True(other.contacts[0].normal.Y < -0.9f);
    }

    [Fact]
    public void A_car_driving_through_a_trigger_enters_and_leaves_once()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var zone = new GameObject("zone");
        zone.transform.position = new Vector3(0f, 1f, 20f);
        // Centred at z = 20 and 4 m deep, the zone spans 18 to 22, so a car at 40 has left it
        // completely.
        zone.AddComponent<BoxCollider>(b => { b.size = new Vector3(6f, 2f, 4f); b.isTrigger = true; });
        var zoneRec = zone.AddComponent<Recorder>();
        var rig = VehicleRig.Create(Vector3.Zero, Quaternion.Identity);
        var carRec = rig.gameObject.AddComponent<Recorder>();
        rig.throttle = 0.6f;
        s.tw.RunUntil(() => rig.transform.position.Z > 40f, 1000, "the car past the zone");
        // The names are those of the colliders met. The car enters through its hull alone; a wheel
        // that also set off the trigger would add entries here.
        Assert.Equal(new[] { "enter hull", "exit hull" }, zoneRec.triggers);
        Assert.Equal(new[] { "enter zone", "exit zone" }, carRec.triggers);
        // The trigger never pushed the car.
        Assert.True(MathF.Abs(rig.transform.position.X) < 0.2f);
    }

    [Fact]
    public void A_sleeping_body_inside_a_trigger_stays_inside()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var zone = new GameObject("zone");
        // The zone is at the origin and reaches up to 2 m, so the box is inside from the start and
        // stays inside as it settles from 1 m to 0.5 m.
        zone.AddComponent<BoxCollider>(b => { b.size = new Vector3(4f, 4f, 4f); b.isTrigger = true; });
        var zoneRec = zone.AddComponent<Recorder>();
        var box = new GameObject("box");
        box.transform.position = new Vector3(0f, 1f, 0f);
        box.AddComponent<BoxCollider>();
        var rb = box.AddComponent<Rigidbody>();
        s.Seconds(5f);
        Assert.True(rb.IsSleeping());
        // Falling asleep must not look like leaving: no exit is recorded, and no second enter.
        Assert.Equal(new[] { "enter box" }, zoneRec.triggers);
    }

    /// <summary>A 3 m post at the origin on a joint that breaks at 20 kN, with a recorder of its events.</summary>
    private static (Rigidbody body, Recorder events) JointedPost()
    {
        var post = new GameObject("post");
        post.transform.position = new Vector3(0f, 1.5f, 0f);
        post.AddComponent<BoxCollider>(b => b.size = new Vector3(0.3f, 3f, 0.3f));
        var body = post.AddComponent<Rigidbody>(r => r.mass = 50f);
        // With no connected body named, the joint ties the post to the world.
        post.AddComponent<FixedJoint>(j => j.breakForce = 20000f);
        // The recorder goes on the post because a break is reported to the object that carries the
        // joint.
        return (body, post.AddComponent<Recorder>());
    }

    /// <summary>A 2 t box thrown at the post from 6 m at 20 m/s.</summary>
    private static void ThrowRam()
    {
        var ram = new GameObject("ram");
        ram.transform.position = new Vector3(-6f, 1f, 0f);
        ram.AddComponent<BoxCollider>(b => b.size = new Vector3(1f, 1f, 1f));
        // The gap between the faces is 6 - 0.5 - 0.15 = 5.35 m, covered in about 0.27 s. The ram
        // drops only some 0.35 m on the way, so it hits the post before touching the ground, and
        // the one second the callers wait is ample.
        ram.AddComponent<Rigidbody>(r => { r.mass = 2000f; r.velocity = new Vector3(20f, 0f, 0f); });
    }

    /// <summary>
    /// Asked to sleep before the physics has built it (in Start, as the city's lamp posts are), a body is built
    /// asleep, and a hit still wakes it and breaks its joint.
    /// </summary>
    [Fact]
    public void A_body_asked_to_sleep_before_it_is_built_starts_asleep_and_still_breaks()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (postRb, rec) = JointedPost();
        // This must come before the first frame, as the physics builds the body only when the
        // scene steps.
        postRb.Sleep();
        s.tw.Frame(2);
        Assert.True(postRb.IsSleeping(), "the post was built awake");
        ThrowRam();
        s.Seconds(1f);
        Assert.Single(rec.breaks);
    }

    /// <summary>
    /// Bodies asleep for a long time are left out of the world's per-step work: they must still wake, break and move as
    /// before when something happens to them, and a static collider that code moves is met where it now stands.
    /// </summary>
    [Fact]
    public void Long_sleepers_still_break_move_and_wake()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (postRb, rec) = JointedPost();
        var crate = new GameObject("crate");
        crate.transform.position = new Vector3(10f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>();
        var crateRb = crate.AddComponent<Rigidbody>(r => r.mass = 20f);
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0f, 0.5f, 30f);
        wall.AddComponent<BoxCollider>();
        // Long enough for both bodies to fall asleep and stay so for a while, which the rest of
        // the test relies on.
        s.Seconds(5f);
        Assert.True(postRb.IsSleeping() && crateRb.IsSleeping());

        // Code moves a sleeping crate up: it falls back down.
        crate.transform.position = new Vector3(10f, 3f, 0f);
        s.Seconds(0.3f);
        // Free fall covers about 0.44 m in 0.3 s, so the crate should be near 2.56 m. A crate
        // still asleep would hang at 3 m and fail the upper limit.
        Assert.InRange(crate.transform.position.Y, 0.4f, 2.9f);
        // A static box moved by code is hit where it stands now.
        wall.transform.position = new Vector3(0f, 0.5f, 20f);
        // The wall's new place is checked after a step has passed.
        s.tw.Frame();
        Assert.True(CityDrive.Engine.Physics.Raycast(new Vector3(0f, 0.5f, 10f), Vector3.UnitZ, out var hit, 50f));
        // The ray starts at z = 10 and the near face is now at 19.5, giving 9.5 m. At its old
        // place the wall would be met at 19.5 m.
        Assert.Equal(9.5f, hit.distance, 2);
        // A heavy box thrown at the long-sleeping post breaks its joint.
        ThrowRam();
        s.Seconds(1f);
        Assert.Single(rec.breaks);
    }

    /// <summary>
    /// The weight of about 490 N lies between the two limits: 1000 N holds it, 300 N does not.
    /// </summary>
    [Theory]
    [InlineData(1000f, false)]
    [InlineData(300f, true)]
    public void A_joint_breaks_above_its_force_only(float breakForce, bool breaks)
    {
        using var s = new PhysicsScene();
        // A 50 kg post held to the world: gravity alone loads the joint with about 490 N.
        var post = new GameObject("post");
        post.transform.position = new Vector3(0f, 5f, 0f);
        post.AddComponent<BoxCollider>(b => b.size = new Vector3(0.3f, 3f, 0.3f));
        post.AddComponent<Rigidbody>(r => r.mass = 50f);
        var joint = post.AddComponent<FixedJoint>(j => j.breakForce = breakForce);
        var rec = post.AddComponent<Recorder>();
        s.Seconds(2f);
        if (!breaks)
        {
            Assert.Empty(rec.breaks);
            Assert.InRange(post.transform.position.Y, 4.95f, 5.05f);
            // A joint that holds reports the load it carries, here the post's weight of 50 * 9.81
            // N.
            Assert.InRange(joint.currentForce, 400f, 600f);
            // A hard shove breaks it.
            post.GetComponent<Rigidbody>()!.AddForce(new Vector3(5000f, 0f, 0f), ForceMode.Impulse);
            s.Seconds(0.1f);
        }
        // Both cases meet here: the weak joint broke under the weight during the first 2 s, the
        // strong one from the shove. Either way there is one break, reported with a force above
        // the limit.
        var f = Assert.Single(rec.breaks);
        Assert.True(f > breakForce);
        // A broken joint is taken off its object, so code must not expect to find the component
        // after the event.
        Assert.Null(post.GetComponent<FixedJoint>());
        s.Seconds(1f);
        Assert.True(post.transform.position.Y < 4.5f, "a broken post falls");
    }

    [Fact]
    public void A_joint_holds_two_bodies_together()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var a = new GameObject("a");
        a.transform.position = new Vector3(0f, 3f, 0f);
        a.AddComponent<BoxCollider>();
        a.AddComponent<Rigidbody>();
        var joint = a.AddComponent<FixedJoint>();
        // The partner is made after the joint names it.
        var b = new GameObject("b");
        b.transform.SetPositionAndRotation(new Vector3(1.5f, 3.5f, 0f), Rot.AngleAxis(30f, Vector3.UnitZ));
        b.AddComponent<BoxCollider>();
        // The partner is set before the first frame, and the offset and angle the two have at that
        // time are what the joint must keep.
        joint.connectedBody = b.AddComponent<Rigidbody>();
        s.Seconds(3f);
        Assert.True(a.transform.position.Y < 2f, "the pair did not fall");
        // Taking b's rotation relative to a removes any tumbling the pair does together on
        // landing.
        var rel = Quaternion.Inverse(a.transform.rotation) * b.transform.rotation;
        // The starting distance is √(1.5² + 0.5²), about 1.58 m.
        Assert.Equal(Vector3.Distance(new Vector3(0f, 3f, 0f), new Vector3(1.5f, 3.5f, 0f)), Vector3.Distance(a.transform.position, b.transform.position), 2);
        // For 30° about z the quaternion's z part is sin 15°, about 0.259. The absolute value is
        // used because a quaternion and its negative mean the same rotation.
        Assert.InRange(MathF.Abs(rel.Z), 0.24f, 0.28f); // still 30° apart about z
    }

    [Fact]
    public void Non_finite_values_are_refused_and_the_body_keeps_its_state()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = new GameObject("box");
        box.transform.position = new Vector3(0f, 0.5f, 0f);
        box.AddComponent<BoxCollider>();
        var rb = box.AddComponent<Rigidbody>(r => r.mass = 2f);
        // The box settles first, so any later movement can only come from the values set below.
        s.Seconds(1f);
        var before = box.transform.position;
        rb.AddForce(new Vector3(float.NaN, 0f, 0f));
        rb.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f), ForceMode.Impulse);
        rb.AddTorque(new Vector3(0f, float.NaN, 0f));
        rb.AddForceAtPosition(Vector3.UnitX, new Vector3(float.NaN, 0f, 0f));
        // One bad component must refuse the whole vector: if the finite 1 m/s parts were applied,
        // the box would leave its place.
        rb.velocity = new Vector3(float.NaN, 1f, 1f);
        rb.angularVelocity = new Vector3(0f, float.NegativeInfinity, 0f);
        rb.mass = float.NaN;
        box.transform.position = new Vector3(float.NaN, 0f, 0f);
        s.Seconds(1f);
        var p = box.transform.position;
        // A single NaN or infinity makes the sum non-finite, so one test covers the three
        // components.
        Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"pose went bad: {p}");
        Assert.True((p - before).Length() < 0.01f);
        Assert.Equal(2f, rb.mass);
        var v = rb.velocity;
        Assert.True(float.IsFinite(v.X + v.Y + v.Z));

        var rig = VehicleRig.Create(new Vector3(5f, 0f, 0f), Quaternion.Identity);
        rig.enabled = false;
        // Wheel inputs follow the same rule: bad torque, steering and brake values must not reach
        // the car's pose.
        foreach (var w in rig.wheels) { w.motorTorque = float.NaN; w.steerAngle = float.PositiveInfinity; w.brakeTorque = float.NaN; }
        s.Seconds(1f);
        var rp = rig.transform.position;
        Assert.True(float.IsFinite(rp.X + rp.Y + rp.Z));
        var warnings = s.Warnings();
        Assert.Contains(warnings, w => w.Contains("non-finite force"));
        Assert.Contains(warnings, w => w.Contains("non-finite motorTorque"));
        // Two bad forces were added to the box above, but only one such warning may name it, so
        // repeated bad input does not flood the log.
        Assert.Single(warnings, w => w.Contains("non-finite force for box"));
    }
}
