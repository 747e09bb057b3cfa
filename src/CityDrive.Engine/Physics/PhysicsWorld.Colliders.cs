/*
 * Turns colliders without a rigid body into static Jitter bodies, and trigger colliders into boxes
 * that are tested by hand. CreateStatic adds its shapes to the world and records each in
 * _shapeOwner, which is how a shape found by a query leads back to its collider. CreateTrigger
 * adds nothing to the world: UpdateTriggers queries the dynamic tree around each box, compares the
 * result with the previous one and queues enter and exit events. RemoveCollider undoes either
 * kind, and must run before the collider is given to another body.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>Where a collider lives in the world: on a rigid body, as a static body, or as a trigger volume.</summary>
    internal sealed partial class ColliderState
    {
        public readonly Collider collider;
        /// <summary>
        /// Null for the states made by CreateStatic and CreateTrigger; Detach uses it to choose who
        /// lets go of the collider.
        /// </summary>
        public readonly BodyState? owner;
        public RigidBody? staticBody;
        public readonly List<RigidBodyShape> shapes = new();
        /// <summary>
        /// Transform version the pose was last read at; a different number on the transform means
        /// it has changed since.
        /// </summary>
        public int version;
        /// <summary>Creation order of a static collider.</summary>
        public int order;
        // Trigger volumes: a box in the collider's frame and what is inside.
        public BoxShape? triggerBox;
        public Vector3 triggerCenter;
        /// <summary>
        /// UpdateTriggers fills seen, compares it with inside, then swaps the two, so both sets are
        /// reused rather than allocated on each pass.
        /// </summary>
        public HashSet<Collider> inside = new(), seen = new();
        public PhysicsWorld? world;

        public ColliderState(Collider c, BodyState? owner) { collider = c; this.owner = owner; }

        /// <summary>Leaves whatever holds the collider now, so that another body can take it.</summary>
        public void Detach()
        {
            // A collider on a body is released by reporting that body as changed; one without a
            // body is taken out of the world directly.
            if (owner != null) owner.owner.BodyChanged(owner.rigidbody);
            else world?.RemoveCollider(this);
        }
    }

    /// <summary>Which collider each shape in the tree belongs to (rays and contacts report colliders).</summary>
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwner = new(ReferenceEqualityComparer.Instance);

    internal Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && _shapeOwner.TryGetValue(s, out var c) ? c : null;

    /// <summary>
    /// Returns null, with nothing registered, when the collider has no usable geometry. On success
    /// the state is in _statics and in the body's Tag, but storing it on the collider is left to
    /// the caller.
    /// </summary>
    private ColliderState? CreateStatic(Collider c)
    {
        var shapes = new List<RigidBodyShape>();
        var t = c.transform;
        JVector position = JVector.Zero;
        JQuaternion orientation = JQuaternion.Identity;
        switch (c)
        {
            case BoxCollider box:
            {
                // A mirrored scale gives a negative size and a flat box a zero one, so the
                // absolute value is taken and floored: size 1 at scale -2 becomes 2, and 0 becomes
                // 0.001.
                var size = Vector3.Max(Vector3.Abs(box.size * t.lossyScale), new Vector3(1e-3f));
                var center = t.TransformPoint(box.center);
                if (!IsFinite(ToJ(size)) || !IsFinite(ToJ(center))) { Refused(c, "box"); return null; }
                shapes.Add(new BoxShape(size.X, size.Y, size.Z));
                position = ToJ(center);
                orientation = ToJ(t.rotation);
                break;
            }
            case MeshCollider mc when mc.sharedMesh != null:
                // Vertices are baked into world space, so the body itself stays at the origin
                // without rotation.
                AddTriangles(shapes, c, mc.sharedMesh.vertices, mc.sharedMesh.triangles, t.localToWorldMatrix);
                break;
            case TerrainCollider tc when tc.terrainData != null:
                // Only the position is used: rotation and scale of the transform do not affect
                // terrain.
                AddTerrain(shapes, c, tc.terrainData, t.position);
                break;
            default:
                return null;
        }
        if (shapes.Count == 0) return null;
        var body = world.CreateRigidBody();
        body.Position = position;
        body.Orientation = orientation;
        // Preserve skips working out mass from the shapes, which a static body has no use for.
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        body.Friction = 0.6f;
        var state = new ColliderState(c, null) { staticBody = body, version = t.version, world = this, order = _nextOrder++ };
        body.Tag = state;
        t.watch = this;
        foreach (var s in shapes) { state.shapes.Add(s); _shapeOwner[s] = c; }
        _statics.Add(state);
        return state;
    }

    private static void AddTriangles(List<RigidBodyShape> shapes, Collider c, Vector3[] vertices, int[] triangles, Matrix4x4 toWorld)
    {
        var world = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) world[i] = ToJ(Vector3.Transform(vertices[i], toWorld));
        var tris = new List<JTriangle>(triangles.Length / 3);
        // Leftover indices that do not fill a triangle are ignored: 8 indices give 2 triangles.
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], d = triangles[i + 2];
            // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
            // comparison rejects both ends of the range.
            if ((uint)a >= world.Length || (uint)b >= world.Length || (uint)d >= world.Length) continue;
            var A = world[a]; var B = world[b]; var C = world[d];
            if (!IsFinite(A) || !IsFinite(B) || !IsFinite(C)) continue;
            // Degenerate triangles have no normal and would poison the contact solver.
            if (ToV(JVector.Cross(B - A, C - A)).LengthSquared() < 1e-12f) continue;
            // The test above compares four times the squared area: right-angled legs of 0.01 give
            // 1e-8 and pass, legs of 0.0001 give 1e-16 and are dropped.
            tris.Add(new JTriangle(A, B, C));
        }
        if (tris.Count == 0)
        {
            // The list stays empty here, which makes CreateStatic return null.
            Log.WarningOnce($"physics.emptymesh.{c.name}", $"Physics: {c} has no usable triangles.");
            return;
        }
        var mesh = new TriangleMesh(tris.ToArray());
        shapes.AddRange(TriangleShape.CreateAllShapes(mesh));
    }

    private static void AddTerrain(List<RigidBodyShape> shapes, Collider c, TerrainData data, Vector3 origin)
    {
        int n = data.heightmapResolution;
        var size = data.size;
        var vertices = new Vector3[n * n];
        // Dividing by n - 1 puts the last row and column on the terrain's edge: with n = 3 and a
        // width of 100, x runs 0, 50, 100.
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = origin + new Vector3(x * size.X / (n - 1), data.GetHeight(x, z), z * size.Z / (n - 1));
        var triangles = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                // Vertices lie row by row along x. With n = 3, cell (1, 1) has corners 4, 5, 7 and
                // 8, giving triangles 4-7-5 and 5-7-8.
                int i00 = z * n + x, i10 = i00 + 1, i01 = i00 + n, i11 = i01 + 1;
                // Front faces up: (b − a) × (c − a) points along +y.
                triangles[k++] = i00; triangles[k++] = i01; triangles[k++] = i10;
                triangles[k++] = i10; triangles[k++] = i01; triangles[k++] = i11;
            }
        AddTriangles(shapes, c, vertices, triangles, Matrix4x4.Identity);
    }

    /// <summary>
    /// No body or tree shape is made, so a trigger neither blocks anything nor is found by another
    /// trigger's query.
    /// </summary>
    private ColliderState? CreateTrigger(Collider c)
    {
        Vector3 center, size;
        switch (c)
        {
            case BoxCollider box: center = box.center; size = box.size; break;
            case MeshCollider { sharedMesh: not null } mc:
            {
                // A mesh trigger is only its bounding box, so hollows in the mesh count as inside.
                var (min, max) = mc.sharedMesh.Bounds();
                center = (min + max) * 0.5f; size = max - min;
                break;
            }
            default:
                Log.WarningOnce($"physics.trigger.{c.GetType().Name}", $"Physics: {c} cannot be a trigger (boxes and meshes can).");
                return null;
        }
        var state = new ColliderState(c, null) { triggerCenter = center, world = this, order = _nextOrder++ };
        // Code moving a static trigger remakes the grid (a body's own transform keeps telling its body).
        c.transform.watch ??= this;
        state.triggerBox = new BoxShape(1f);
        state.version = -1;
        SizeTrigger(state, size);
        _triggers.Add(state);
        _triggerGridStale = true;
        return state;
    }

    private static void SizeTrigger(ColliderState s, Vector3 localSize)
    {
        var size = Vector3.Max(Vector3.Abs(localSize * s.collider.transform.lossyScale), new Vector3(1e-3f));
        // One NaN or infinity spoils the sum, so a single check covers all three axes; the box
        // then keeps its earlier size.
        if (!float.IsFinite(size.X + size.Y + size.Z)) return;
        s.triggerBox!.Size = ToJ(size);
    }

    internal void RemoveCollider(ColliderState s)
    {
        if (s.staticBody != null)
        {
            foreach (var sh in s.shapes) _shapeOwner.Remove(sh);
            // Pairs are dropped while the body is still at hand; an end callback for a forgotten
            // pair finds no entry and does nothing.
            ForgetPairs(s.staticBody);
            world.Remove(s.staticBody);
            s.staticBody = null;
            _statics.Remove(s);
        }
        if (s.triggerBox != null) { _triggers.Remove(s); _occupied.Remove(s); _triggerGridStale = true; }
        // A collider that has already been given a newer state keeps it.
        if (s.collider.state == s) s.collider.state = null;
    }

    private readonly List<IDynamicTreeProxy> _query = new();

    /// <summary>Finds what overlaps each trigger now and raises enter and exit for the changes.</summary>
    private void UpdateTriggers()
    {
        GatherAwakeBoxes();
        foreach (var tr in _triggerVisits)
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
            // Skipping leaves the inside set as it was, so a bad pose raises no exits.
            if (!IsFinite(pos) || !float.IsFinite(ori.X + ori.Y + ori.Z + ori.W)) { Refused(c, "trigger pose"); continue; }
            var half = box.Size * 0.5f;
            // A box around the rotated trigger box.
            var m = JMatrix.CreateFromQuaternion(ori);
            // Each world half extent sums the box's half sizes weighted by the absolute values of
            // a rotation row: half sizes (2, 1, 1) turned 90° about y give (1, 1, 2).
            var ext = new JVector(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M12) * half.Y + MathF.Abs(m.M13) * half.Z,
                MathF.Abs(m.M21) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M23) * half.Z,
                MathF.Abs(m.M31) * half.X + MathF.Abs(m.M32) * half.Y + MathF.Abs(m.M33) * half.Z);
            var bb = new JBoundingBox(pos - ext, pos + ext);
            _query.Clear();
            // The tree compares bounding boxes only, so these are candidates; NarrowPhase.Overlap
            // below decides.
            world.DynamicTree.Query(_query, bb);
            var seen = tr.seen;
            seen.Clear();
            foreach (var proxy in _query)
            {
                if (proxy is not RigidBodyShape shape || shape.RigidBody == null) continue;
                // A mesh has one shape per triangle, so a collider already seen is not tested
                // again.
                if (!_shapeOwner.TryGetValue(shape, out var other) || other == c || seen.Contains(other)) continue;
                var body = shape.RigidBody;
                bool otherMoves = body.MotionType != MotionType.Static;
                // A static collider is noticed only by a trigger that belongs to a rigid body.
                if (!otherMoves && trRb == null) continue;
                // A trigger ignores the other colliders of its own body.
                if (otherMoves && trRb != null && other.attachedRigidbody == trRb) continue;
                // A sleeping body that was inside stays inside.
                if (otherMoves && !body.IsActive && tr.inside.Contains(other)) { seen.Add(other); continue; }
                var bo = body.Orientation; var bp = body.Position;
                if (NarrowPhase.Overlap(box, shape, ori, bo, pos, bp)) seen.Add(other);
            }
            // With A and B inside before and B and C seen now, C enters and A exits. The sets swap
            // only after both loops, since each needs the old and the new one.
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
        Queue(kind, trigger.gameObject, null, other);
        Queue(kind, other.gameObject, null, trigger);
        var rb = other.attachedRigidbody;
        // The check on the object avoids telling it twice when collider and rigid body sit
        // together.
        if (rb != null && rb.gameObject != other.gameObject) Queue(kind, rb.gameObject, null, trigger);
    }
}
