/*
 * Answers ray queries against the Jitter tree and the trigger set. Raycast checks its input, makes
 * the direction unit length, takes the nearest solid hit from CastSolid and then lets triggers
 * compete with it. The wheel code calls CastSolid directly, ignoring the car's own body. The mask
 * and ignored body reach the filters through shared fields, so casts must not overlap or nest.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CityDrive.Engine;

internal sealed partial class PhysicsWorld
{
    // The filters read these, so one pair of delegates serves every ray without allocating.
    private int _rayMask;
    private RigidBody? _rayIgnore;
    private DynamicTree.RayCastFilterPre? _pre;
    private DynamicTree.RayCastFilterPost? _post;

    private bool PreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody == null || s.RigidBody == _rayIgnore) return false;
        // Shapes without an owner, such as those of a parked box, are not seen.
        if (!_shapeOwner.TryGetValue(s, out var c)) return false;
        // Layer 3 tests bit 8 of the mask; & 31 keeps the shift within its 32 bits.
        return (_rayMask & (1 << (c.gameObject.layer & 31))) != 0;
    }

    // A ray that starts inside a shape reports it at distance 0 with no normal: it does not see that shape.
    private static bool PostFilter(DynamicTree.RayCastResult r) => r.Normal.LengthSquared() > 0f;

    /// <summary>The nearest solid hit (and, when asked, trigger hit) along a ray.</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        // One NaN or infinite component makes its sum non-finite; an infinite maxDistance passes
        // and is capped below.
        if (!float.IsFinite(origin.X + origin.Y + origin.Z) || !float.IsFinite(direction.X + direction.Y + direction.Z) || float.IsNaN(maxDistance))
        {
            Log.WarningOnce("physics.ray.nan", "Physics: a ray cast with non-finite values was refused.");
            return false;
        }
        float len = direction.Length();
        if (len < 1e-9f || maxDistance <= 0f) return false;
        var dir = direction / len;
        SyncStructure();
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        bool found = CastSolid(origin, dir, max, layerMask, null, out var collider, out var normal, out float dist);
        bool withTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && Physics.queriesHitTriggers);
        if (withTriggers)
        {
            // After a miss dist holds no usable limit, so triggers get the full range.
            if (!found) dist = max;
            // |= does not short-circuit, so triggers are tried even after a solid hit, with its
            // distance passed in.
            found |= _triggers.Raycast(origin, dir, layerMask, ref collider, ref normal, ref dist);
        }
        if (!found) return false;
        hit.collider = collider!;
        hit.distance = dist;
        hit.point = origin + dir * dist;
        hit.normal = normal;
        return true;
    }

    /// <summary>
    /// Expects a unit dir, so that distance is in world units; read distance only when this returns
    /// true.
    /// </summary>
    internal bool CastSolid(Vector3 origin, Vector3 dir, float max, int mask, RigidBody? ignore, out Collider? collider, out Vector3 normal, out float distance)
    {
        _rayMask = mask; _rayIgnore = ignore;
        _pre ??= PreFilter;
        _post ??= PostFilter;
        bool ok = world.DynamicTree.RayCast(ToJ(origin), ToJ(dir), max, _pre, _post, out var proxy, out var n, out float lambda);
        _rayIgnore = null;
        collider = ok ? ColliderOf(proxy!) : null;
        normal = ok ? Vector3.Normalize(ToV(n)) : Vector3.Zero;
        distance = lambda;
        return ok && collider != null;
    }
}
