using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Engine;

internal sealed partial class PhysicsWorld : ITransformWatch
{
    /// <summary>Where a collider lives in the world: on a rigid body, as a static body, or as a trigger volume.</summary>
    internal sealed partial class ColliderState
    {
        public readonly Collider collider;
        public readonly BodyState? owner;
        public RigidBody? staticBody;
        public readonly List<RigidBodyShape> shapes = new();
        public int version;
        /// <summary>Creation order of a static collider.</summary>
        public int order;
        // Trigger volumes: a box in the collider's frame and what is inside.
        public BoxShape? triggerBox;
        public Vector3 triggerCenter;
        public HashSet<Collider> inside = new(), seen = new();
        /// <summary>In the trigger tracker's grid of static triggers, with the transform version its box was worked out for.</summary>
        public bool gridded;
        public int gridVersion;
        public JBoundingBox gridBox;
        /// <summary>The step whose awake boxes came near this trigger.</summary>
        public int nearStamp;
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

    private ColliderState? CreateStatic(Collider c)
    {
        var shapes = new List<RigidBodyShape>();
        var t = c.transform;
        JVector position = JVector.Zero;
        JQuaternion orientation = JQuaternion.Identity;
        Vector3 boxSize = default, boxCenter = default;
        switch (c)
        {
            case BoxCollider box:
            {
                var size = Vector3.Max(Vector3.Abs(box.size * t.lossyScale), new Vector3(1e-3f));
                var center = t.TransformPoint(box.center);
                if (!IsFinite(ToJ(size)) || !IsFinite(ToJ(center))) { Refused(c, "box"); return null; }
                shapes.Add(new BoxShape(size.X, size.Y, size.Z));
                boxSize = box.size; boxCenter = box.center;
                position = ToJ(center);
                orientation = ToJ(t.rotation);
                break;
            }
            case MeshCollider mc when mc.sharedMesh != null:
                AddTriangles(shapes, c, mc.sharedMesh.vertices, mc.sharedMesh.triangles, t.localToWorldMatrix);
                break;
            case TerrainCollider tc when tc.terrainData != null:
                AddTerrain(shapes, c, tc.terrainData, t.position);
                break;
            default:
                return null;
        }
        if (shapes.Count == 0) return null;
        var body = world.CreateRigidBody();
        body.Position = position;
        body.Orientation = orientation;
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        body.Friction = 0.6f;
        var state = new ColliderState(c, null) { staticBody = body, version = t.version, world = this, order = _nextOrder++, boxSize = boxSize, boxCenter = boxCenter };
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

    internal void RemoveCollider(ColliderState s)
    {
        if (s.staticBody != null)
        {
            foreach (var sh in s.shapes) _shapeOwner.Remove(sh);
            ForgetPairs(s.staticBody);
            world.Remove(s.staticBody);
            s.staticBody = null;
            _statics.Remove(s);
        }
        if (s.triggerBox != null) _triggers.Remove(s);
        if (s.collider.state == s) s.collider.state = null;
    }

    /// <summary>Transforms of static colliders that code moved since the last step.</summary>
    private readonly HashSet<Transform> _movedStatics = new(ReferenceEqualityComparer.Instance);
    private readonly List<ColliderState> _movedList = new();

    /// <summary>A static collider's transform moved (a body's transform tells its own <see cref="BodyState"/>).</summary>
    public void Moved(Transform t) => _movedStatics.Add(t);

    /// <summary>Static colliders whose transforms code moved, for the teleport pass (last created first, as before).</summary>
    private List<ColliderState> MovedStatics()
    {
        _movedList.Clear();
        foreach (var t in _movedStatics)
            foreach (var c in t.gameObject.components)
            {
                if (c is Collider { state: { staticBody: not null } s }) _movedList.Add(s);
                else if (c is Collider { state: { gridded: true } }) _triggers.MarkGridStale();
            }
        _movedStatics.Clear();
        _movedList.Sort(static (a, b) => b.order.CompareTo(a.order));
        return _movedList;
    }
}
