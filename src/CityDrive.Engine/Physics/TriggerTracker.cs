using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static CityDrive.Engine.PhysicsWorld;

namespace CityDrive.Engine;

/// <summary>
/// The trigger volumes of the world and what is inside each: after every step it finds what overlaps them and raises
/// enter and exit for the changes. Triggers are not in Jitter's tree; each is a box in its collider's frame.
///
/// A city has hundreds of static trigger volumes (speed zones) and a few moving bodies. A static trigger can only
/// gain or lose a body that moves, so each step the boxes of the bodies that are awake are gathered and looked up in a
/// grid of the static triggers' boxes: a step visits, in creation order, the triggers near an awake box, those with
/// something inside and those that move with a body; the others are not looked at. The events are the same as
/// without the cull. The grid is made again when a trigger comes or goes, a body takes a trigger or code moves a static one.
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld physics)
{
    private const float TriggerCell = 32f;
    /// <summary>An awake box spanning more cells than this marks every trigger near.</summary>
    private const int MaxCellsPerBox = 64;

    private readonly List<ColliderState> _triggers = new();
    private readonly List<JBoundingBox> _awakeBoxes = new();
    private readonly Dictionary<(int, int), List<ColliderState>> _grid = new();
    private bool _gridStale = true;
    private int _nearStamp;
    /// <summary>Triggers outside the grid (on bodies), triggers with something inside, and this step's visits.</summary>
    private readonly List<ColliderState> _ungridded = new(), _visits = new();
    private readonly HashSet<ColliderState> _occupied = new(ReferenceEqualityComparer.Instance);
    private readonly List<IDynamicTreeProxy> _query = new();

    /// <summary>Every trigger, in creation order.</summary>
    public IReadOnlyList<ColliderState> all => _triggers;

    /// <summary>A trigger moved, came, went or joined a body: the grid of static triggers is made again before the next look.</summary>
    public void MarkGridStale() => _gridStale = true;

    /// <summary>The trigger volume of a box or mesh collider (its box), or null for a kind that cannot be one.</summary>
    public ColliderState? Create(Collider c)
    {
        Vector3 center, size;
        switch (c)
        {
            case BoxCollider box: center = box.center; size = box.size; break;
            case MeshCollider { sharedMesh: not null } mc:
            {
                var (min, max) = mc.sharedMesh.Bounds();
                center = (min + max) * 0.5f; size = max - min;
                break;
            }
            default:
                Log.WarningOnce($"physics.trigger.{c.GetType().Name}", $"Physics: {c} cannot be a trigger (boxes and meshes can).");
                return null;
        }
        var state = new ColliderState(c, null) { triggerCenter = center, world = physics };
        // Code moving a static trigger remakes the grid (a body's own transform keeps telling its body).
        c.transform.watch ??= physics;
        state.triggerBox = new BoxShape(1f);
        state.version = -1;
        SizeTrigger(state, size);
        _triggers.Add(state);
        _gridStale = true;
        return state;
    }

    private static void SizeTrigger(ColliderState s, Vector3 localSize)
    {
        var size = Vector3.Max(Vector3.Abs(localSize * s.collider.transform.lossyScale), new Vector3(1e-3f));
        if (!float.IsFinite(size.X + size.Y + size.Z)) return;
        s.triggerBox!.Size = ToJ(size);
    }

    public void Remove(ColliderState s)
    {
        _triggers.Remove(s);
        _occupied.Remove(s);
        _gridStale = true;
    }

    /// <summary>Finds what overlaps each trigger near a live body now and raises enter and exit for the changes.</summary>
    public void Update(List<BodyState> live)
    {
        GatherAwakeBoxes(live);
        foreach (var tr in _visits)
        {
            if (SkipStaticTrigger(tr)) continue;
            var c = tr.collider;
            var t = c.transform;
            var trRb = c.attachedRigidbody;
            var box = tr.triggerBox!;
            if (tr.version != t.version)
            {
                if (c is BoxCollider bc) { tr.triggerCenter = bc.center; SizeTrigger(tr, bc.size); }
                tr.version = t.version;
            }
            var pos = ToJ(t.TransformPoint(tr.triggerCenter));
            var ori = ToJ(t.rotation);
            if (!IsFinite(pos) || !float.IsFinite(ori.X + ori.Y + ori.Z + ori.W)) { Refused(c, "trigger pose"); continue; }
            var half = box.Size * 0.5f;
            // A box around the rotated trigger box.
            var m = JMatrix.CreateFromQuaternion(ori);
            var ext = new JVector(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M12) * half.Y + MathF.Abs(m.M13) * half.Z,
                MathF.Abs(m.M21) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M23) * half.Z,
                MathF.Abs(m.M31) * half.X + MathF.Abs(m.M32) * half.Y + MathF.Abs(m.M33) * half.Z);
            var bb = new JBoundingBox(pos - ext, pos + ext);
            _query.Clear();
            physics.world.DynamicTree.Query(_query, bb);
            var seen = tr.seen;
            seen.Clear();
            foreach (var proxy in _query)
            {
                if (proxy is not RigidBodyShape shape || shape.RigidBody == null) continue;
                var other = physics.ColliderOf(shape);
                if (other == null || other == c || seen.Contains(other)) continue;
                var body = shape.RigidBody;
                bool otherMoves = body.MotionType != MotionType.Static;
                if (!otherMoves && trRb == null) continue;
                if (otherMoves && trRb != null && other.attachedRigidbody == trRb) continue;
                // A sleeping body that was inside stays inside.
                if (otherMoves && !body.IsActive && tr.inside.Contains(other)) { seen.Add(other); continue; }
                var bo = body.Orientation; var bp = body.Position;
                if (NarrowPhase.Overlap(box, shape, ori, bo, pos, bp)) seen.Add(other);
            }
            foreach (var o in seen)
                if (!tr.inside.Contains(o)) TriggerEvent(EventKind.TriggerEnter, c, o);
            foreach (var o in tr.inside)
                if (!seen.Contains(o) && Live(o)) TriggerEvent(EventKind.TriggerExit, c, o);
            (tr.inside, tr.seen) = (seen, tr.inside);
            NoteOccupied(tr);
        }
    }

    private void TriggerEvent(EventKind kind, Collider trigger, Collider other)
    {
        physics.Queue(kind, trigger.gameObject, null, other);
        physics.Queue(kind, other.gameObject, null, trigger);
        var rb = other.attachedRigidbody;
        if (rb != null && rb.gameObject != other.gameObject) physics.Queue(kind, rb.gameObject, null, trigger);
    }

    // ---- the cull: which triggers a step looks at ----

    private void GatherAwakeBoxes(List<BodyState> live)
    {
        _awakeBoxes.Clear();
        foreach (var bs in live)
        {
            var b = bs.body;
            if (b.MotionType == MotionType.Static || !b.IsActive) continue;
            foreach (var s in b.Shapes) _awakeBoxes.Add(s.WorldBoundingBox);
        }
        if (_gridStale) BuildGrid();
        _nearStamp++;
        _visits.Clear();
        foreach (var tr in _ungridded) Visit(tr);
        foreach (var tr in _occupied) Visit(tr);
        foreach (var box in _awakeBoxes) MarkNear(box);
        _visits.Sort(static (a, b) => a.order.CompareTo(b.order));
    }

    private void Visit(ColliderState tr)
    {
        if (tr.nearStamp == _nearStamp) return;
        tr.nearStamp = _nearStamp;
        _visits.Add(tr);
    }

    /// <summary>After a trigger's look: whether it has something inside decides whether the next step visits it.</summary>
    private void NoteOccupied(ColliderState tr)
    {
        if (tr.inside.Count > 0) _occupied.Add(tr);
        else _occupied.Remove(tr);
    }

    private void BuildGrid()
    {
        _gridStale = false;
        _grid.Clear();
        _ungridded.Clear();
        foreach (var tr in _triggers)
        {
            var c = tr.collider;
            tr.gridded = tr.triggerBox != null && c.attachedRigidbody == null;
            if (!tr.gridded) { _ungridded.Add(tr); continue; }
            tr.gridVersion = c.transform.version;
            tr.gridBox = StaticTriggerBox(tr);
            var (x0, z0, x1, z1) = Cells(tr.gridBox);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!_grid.TryGetValue((x, z), out var list)) _grid[(x, z)] = list = new List<ColliderState>();
                    list.Add(tr);
                }
        }
    }

    private static (int x0, int z0, int x1, int z1) Cells(in JBoundingBox b) =>
        ((int)MathF.Floor(b.Min.X / TriggerCell), (int)MathF.Floor(b.Min.Z / TriggerCell),
         (int)MathF.Floor(b.Max.X / TriggerCell), (int)MathF.Floor(b.Max.Z / TriggerCell));

    private void MarkNear(in JBoundingBox box)
    {
        if (!(box.Max.X - box.Min.X < TriggerCell * MaxCellsPerBox && box.Max.Z - box.Min.Z < TriggerCell * MaxCellsPerBox))
        {
            foreach (var tr in _triggers) Visit(tr);
            return;
        }
        var (x0, z0, x1, z1) = Cells(box);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_grid.TryGetValue((x, z), out var list))
                    foreach (var tr in list) Visit(tr);
    }

    /// <summary>Whether a visited static trigger with nothing inside can be skipped: no awake body's box overlaps its own.</summary>
    private bool SkipStaticTrigger(ColliderState tr)
    {
        if (tr.inside.Count > 0 || !tr.gridded || tr.gridVersion != tr.collider.transform.version) return false;
        return NothingAwakeNear(tr.gridBox);
    }

    /// <summary>The world box of a static trigger from its transform now.</summary>
    private static JBoundingBox StaticTriggerBox(ColliderState tr)
    {
        var c = tr.collider;
        var t = c.transform;
        var center = c is BoxCollider bc ? bc.center : tr.triggerCenter;
        var half = (c is BoxCollider b2 ? b2.size : ToV(tr.triggerBox!.Size)) * 0.5f;
        var pos = t.TransformPoint(center);
        var m = Matrix4x4.CreateFromQuaternion(t.rotation);
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new JBoundingBox(ToJ(pos - ext), ToJ(pos + ext));
    }

    /// <summary>Whether no awake body's box overlaps <paramref name="bb"/>.</summary>
    private bool NothingAwakeNear(in JBoundingBox bb)
    {
        foreach (var o in _awakeBoxes)
            if (o.Min.X <= bb.Max.X && o.Max.X >= bb.Min.X && o.Min.Y <= bb.Max.Y && o.Max.Y >= bb.Min.Y && o.Min.Z <= bb.Max.Z && o.Max.Z >= bb.Min.Z)
                return false;
        return true;
    }

    // ---- rays ----

    /// <summary>
    /// The nearest trigger on the mask's layers that a ray meets before <paramref name="dist"/> (the nearest solid hit, or
    /// the ray's length): <paramref name="collider"/>, <paramref name="normal"/> and <paramref name="dist"/> become its own.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 dir, int layerMask, ref Collider? collider, ref Vector3 normal, ref float dist)
    {
        bool found = false;
        foreach (var tr in _triggers)
        {
            var c = tr.collider;
            if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            if (RayBox(origin, dir, c.transform, tr.triggerCenter, ToV(tr.triggerBox!.Size), out float td, out var tn) && td < dist)
            { found = true; collider = c; normal = tn; dist = td; }
        }
        return found;
    }

    /// <summary>A ray against an oriented box.</summary>
    private static bool RayBox(Vector3 origin, Vector3 dir, Transform t, Vector3 center, Vector3 size, out float dist, out Vector3 normal)
    {
        dist = 0f; normal = Vector3.Zero;
        var inv = Quaternion.Inverse(t.rotation);
        var o = Vector3.Transform(origin - t.TransformPoint(center), inv);
        var d = Vector3.Transform(dir, inv);
        var half = size * 0.5f;
        float tmin = 0f, tmax = float.MaxValue;
        int axis = -1; float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = half[i];
            if (MathF.Abs(di) < 1e-9f) { if (oi < -hi || oi > hi) return false; continue; }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        if (axis < 0) return false; // starts inside
        var ln = Vector3.Zero; ln[axis] = sign;
        normal = Vector3.Transform(ln, t.rotation);
        dist = tmin;
        return true;
    }
}
