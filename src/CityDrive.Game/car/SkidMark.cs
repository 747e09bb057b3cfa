using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Car;

/// <summary>
/// Skid-mark segments. A segment is no object of its own: its quad is written into a slot of a shared dynamic mesh
/// (<see cref="SkidMarkBatch"/>) and collapsed again after <see cref="skid.MarkLife"/> seconds, so a wheel that skids
/// for minutes lays its marks without garbage, and a thousand segments cost a handful of draw calls.
/// </summary>
public static class SkidMark
{
    /// <summary>Lays a segment with vertices 0..3 in world space; it lasts <see cref="skid.MarkLife"/> seconds. Without a material it is not drawn.</summary>
    public static void Create(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3, Material? material)
    {
        if (material != null) SkidMarkBatch.Add(v0, v1, v2, v3, material, Time.timeAsDouble + skid.MarkLife);
    }
}

/// <summary>
/// Shared dynamic meshes that draw the skid-mark segments, one set per mark material. New quads are
/// uploaded in the frame they are laid; the quads of segments that have had their time are collapsed at once but sent to
/// the GPU in one batch every <see cref="CollapseEvery"/> seconds, because each upload into a buffer the
/// GPU is still drawing from makes the driver wait. A chunk whose quads have all gone waits in a pool for reuse.
/// </summary>
public static class SkidMarkBatch
{
    /// <summary>Quads per batch mesh.</summary>
    public const int ChunkQuads = 256;
    /// <summary>Seconds between uploads of collapsed quads (a segment vanishes at most this late on screen).</summary>
    public const float CollapseEvery = 0.25f;

    private static Dictionary<Material, Chunk> Heads => DriveState.Current.Heads;
    private static Dictionary<Material, Stack<Chunk>> Pools => DriveState.Current.Pools;

    /// <summary>Live segments drawn by the batches (for tests and benchmarks).</summary>
    public static int liveMarks { get => DriveState.Current.liveMarks; private set => DriveState.Current.liveMarks = value; }

    internal static void Add(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3, Material material, double dies)
    {
        if (!Heads.TryGetValue(material, out var c) || c.destroyed || c.full)
        {
            c = Take(material);
            Heads[material] = c;
        }
        c.Write(v0, v1, v2, v3, dies);
    }

    private static Chunk Take(Material material)
    {
        if (Pools.TryGetValue(material, out var pool))
            while (pool.Count > 0)
            {
                var c = pool.Pop();
                if (!c.destroyed) { c.Reuse(); return c; }
            }
        return new Chunk(material);
    }

    private static void Recycle(Chunk c)
    {
        if (c.destroyed) return;
        if (Heads.TryGetValue(c.material, out var h) && h == c) Heads.Remove(c.material);
        if (!Pools.TryGetValue(c.material, out var pool)) Pools[c.material] = pool = new Stack<Chunk>();
        pool.Push(c);
    }

    /// <summary>One batch mesh with a fixed number of quad slots, filled in order.</summary>
    public sealed class Chunk
    {
        public readonly Material material;
        public readonly Mesh mesh;
        private readonly GameObject _go;
        private int _next, _live;
        // Every segment lasts as long, so the slots, filled in order, also go in order: _oldest is the next to go.
        private readonly double[] _dies = new double[ChunkQuads];
        private int _oldest;

        public Chunk(Material material)
        {
            this.material = material;
            int n = ChunkQuads * 4;
            mesh = new Mesh
            {
                name = "SkidMarks", dynamic = true,
                vertices = new Vector3[n], normals = new Vector3[n], uv = new Vector2[n], triangles = new int[ChunkQuads * 6],
            };
            for (int q = 0; q < ChunkQuads; q++)
            {
                int b = q * 4, t = q * 6;
                mesh.triangles[t] = b; mesh.triangles[t + 1] = b + 1; mesh.triangles[t + 2] = b + 2;
                mesh.triangles[t + 3] = b + 2; mesh.triangles[t + 4] = b + 3; mesh.triangles[t + 5] = b;
            }
            Array.Fill(mesh.normals, Vector3.UnitY);
            mesh.MarkChanged();
            _go = new GameObject("SkidMarks");
            _go.AddComponent<MeshFilter>(f => f.sharedMesh = mesh);
            _go.AddComponent<MeshRenderer>(r => { r.sharedMaterial = material; r.castShadows = false; });
            _go.AddComponent<SkidMarkFlush>(f => f.chunk = this);
        }

        private int _pendingFirst = -1, _pendingEnd;
        private float _pendingSince;

        /// <summary>Sends the collapsed quads to the GPU once they have waited long enough (or now).</summary>
        internal void Flush(bool now)
        {
            if (_pendingFirst < 0 || (!now && Time.time - _pendingSince < CollapseEvery)) return;
            mesh.MarkChanged(_pendingFirst, _pendingEnd - _pendingFirst);
            _pendingFirst = -1;
        }

        public bool destroyed => _go.IsDestroyed;
        public bool full => _next >= ChunkQuads;

        internal void Reuse() { Flush(true); _next = 0; _live = 0; _oldest = 0; }

        /// <summary>Writes a quad into the next slot, turned so that it faces up; it goes at <paramref name="dies"/> (game time).</summary>
        internal void Write(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3, double dies)
        {
            int slot = _next++;
            _dies[slot] = dies;
            int b = slot * 4;
            var up = Vector3.Cross(v1 - v0, v2 - v0);
            var vs = mesh.vertices; var uv = mesh.uv;
            // A segment laid backwards is mirrored (0, 3, 2, 1) so its front stays on top.
            if (up.Y < 0f) (v1, v3) = (v3, v1);
            vs[b] = v0; vs[b + 1] = v1; vs[b + 2] = v2; vs[b + 3] = v3;
            for (int i = 0; i < 4; i++) uv[b + i] = SkidUv(up.Y < 0f ? (4 - i) % 4 : i);
            mesh.MarkChanged(b, 4);
            _live++;
            liveMarks++;
        }

        /// <summary>Collapses the quads whose time is up by <paramref name="now"/>.</summary>
        internal void Expire(double now)
        {
            while (_oldest < _next && _dies[_oldest] <= now) Release(_oldest++);
        }

        /// <summary>The chunk's object is gone (a scene was unloaded): so are its marks.</summary>
        internal void Forget()
        {
            liveMarks -= _live;
            _live = 0;
            _oldest = _next;
        }

        /// <summary>Collapses a slot's quad; a chunk with no live quads left goes back to the pool.</summary>
        private void Release(int slot)
        {
            liveMarks--;
            int b = slot * 4;
            var p = mesh.vertices[b];
            for (int i = 1; i < 4; i++) mesh.vertices[b + i] = p;
            if (_pendingFirst < 0) { _pendingFirst = b; _pendingEnd = b + 4; _pendingSince = Time.time; }
            else { _pendingFirst = Math.Min(_pendingFirst, b); _pendingEnd = Math.Max(_pendingEnd, b + 4); }
            _live--;
            if (_live == 0 && full) Recycle(this);
        }

        private static Vector2 SkidUv(int i) => i switch { 0 => new(1f, 0f), 1 => new(0f, 0f), 2 => new(0f, 1f), _ => new(1f, 1f) };
    }
}

/// <summary>Collapses a batch's segments as their time comes and sends them to the GPU every <see cref="SkidMarkBatch.CollapseEvery"/> seconds.</summary>
public sealed class SkidMarkFlush : Component
{
    internal SkidMarkBatch.Chunk? chunk;

    protected override void LateUpdate()
    {
        chunk?.Expire(Time.timeAsDouble);
        chunk?.Flush(false);
    }

    protected override void OnDestroy() => chunk?.Forget();
}
