/*
 * Turns Jitter's begin and end callbacks, which come per pair of shapes, into one collision event
 * per pair of bodies. OnBeginCollide and OnEndCollide keep a count in _pairs, and only the step
 * from zero to one queues a Collision for each side. ForgetPairs clears the counts of a body that
 * is leaving the world.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>Open contacts per pair of bodies: a collision begins when the first shape pair touches.</summary>
    private readonly Dictionary<(RigidBody, RigidBody), int> _pairs = new();

    /// <summary>
    /// Ordering by id gives a pair one key whichever way round it arrives: ids 7 and 3 always give
    /// (3, 7).
    /// </summary>
    private static (RigidBody, RigidBody) Key(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a, b) : (b, a);

    private void OnBeginCollide(Arbiter a, RigidBody self)
    {
        // Both moving bodies hear of the same arbiter: the first body's handler takes it.
        if (self != a.Body1 && a.Body1.MotionType != MotionType.Static) return;
        var key = Key(a.Body1, a.Body2);
        _pairs.TryGetValue(key, out int n);
        // Counted before any early return, so that each end has a begin to match. Two shapes
        // touching the same wall count 1, then 2, and only the first goes on to queue an event.
        _pairs[key] = n + 1;
        if (n > 0) return;

        var c1 = ColliderOfBody(a.Body1);
        var c2 = ColliderOfBody(a.Body2);
        if (c1 == null || c2 == null) return;

        ref var cd = ref a.Handle.Data;
        var points = new List<(Vector3 p, Vector3 n)>(4);
        Vector3 rel = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            // Each low bit of the mask marks a contact slot in use: 0101 means slots 0 and 2.
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref i == 0 ? ref cd.Contact0 : ref i == 1 ? ref cd.Contact1 : ref i == 2 ? ref cd.Contact2 : ref cd.Contact3;
            var p1 = a.Body1.Position + c.RelativePosition1;
            var p2 = a.Body2.Position + c.RelativePosition2;
            points.Add((ToV((p1 + p2) * 0.5f), ToV(c.Normal)));
            if (points.Count == 1)
            {
                // Velocity at the contact is linear velocity plus spin crossed with the offset
                // from the body's position; only the first used contact supplies it.
                var v1 = a.Body1.Velocity + JVector.Cross(a.Body1.AngularVelocity, c.RelativePosition1);
                var v2 = a.Body2.Velocity + JVector.Cross(a.Body2.AngularVelocity, c.RelativePosition2);
                rel = ToV(v1 - v2);
            }
        }
        // Without a used contact, the event still goes out with the midpoint of the bodies, a zero
        // normal and their linear velocities.
        if (points.Count == 0)
        {
            points.Add((ToV((a.Body1.Position + a.Body2.Position) * 0.5f), Vector3.Zero));
            rel = ToV(a.Body1.Velocity - a.Body2.Velocity);
        }
        // Jitter's normal pushes body 2 along it: each side gets normals pointing toward itself.
        var to1 = new ContactPoint[points.Count];
        var to2 = new ContactPoint[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            to1[i] = new ContactPoint(points[i].p, -points[i].n);
            to2[i] = new ContactPoint(points[i].p, points[i].n);
        }
        // Each side receives the other's collider and the relative velocity with its own sign:
        // body 1 at 10 against a still wall gets 10, the wall -10.
        QueueCollision(a.Body1, new Collision(c2, rel, to1));
        QueueCollision(a.Body2, new Collision(c1, -rel, to2));
    }

    private void OnEndCollide(Arbiter a, RigidBody self)
    {
        // Must match the filter in OnBeginCollide, or the counts would drift.
        if (self != a.Body1 && a.Body1.MotionType != MotionType.Static) return;
        var key = Key(a.Body1, a.Body2);
        if (!_pairs.TryGetValue(key, out int n)) return;
        if (n <= 1) _pairs.Remove(key); else _pairs[key] = n - 1;
    }

    private void ForgetPairs(RigidBody body)
    {
        if (_pairs.Count == 0) return;
        List<(RigidBody, RigidBody)>? gone = null;
        // Matches are collected first so that the dictionary does not change while it is
        // enumerated.
        foreach (var k in _pairs.Keys) if (k.Item1 == body || k.Item2 == body) (gone ??= new()).Add(k);
        if (gone != null) foreach (var k in gone) _pairs.Remove(k);
    }

    /// <summary>
    /// A rigid body answers with its primary collider, whichever of its shapes touched.
    /// </summary>
    private static Collider? ColliderOfBody(RigidBody b) => b.Tag switch
    {
        BodyState bs => bs.primary,
        ColliderState cs => cs.collider,
        _ => null,
    };

    /// <summary>A collision goes to the body's object and, when the collider sits on a child, to that object too.</summary>
    private void QueueCollision(RigidBody b, Collision collision)
    {
        switch (b.Tag)
        {
            case BodyState bs:
                Queue(EventKind.Collision, bs.rigidbody.gameObject, collision, null);
                var p = bs.primary;
                if (p != null && p.gameObject != bs.rigidbody.gameObject) Queue(EventKind.Collision, p.gameObject, collision, null);
                break;
            case ColliderState cs:
                Queue(EventKind.Collision, cs.collider.gameObject, collision, null);
                break;
        }
    }
}
