using System.Numerics;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// Still renderers sorted into square cells on the ground, so that a camera pass tests a cell's box and skips
/// all of it when it lies out of view: a city holds thousands of renderers, and looking each one over in each
/// pass costs more than drawing the ones in view. The runtime's renderer list tells which renderers were
/// enabled, disabled, moved, given another mesh or put on another layer; those are loose (looked over in
/// every pass, as before) until they have stood still for a while. Meshes edited in place are caught by
/// looking over every cell once after any such edit.
/// </summary>
internal sealed class RendererCells(RenderFrame frame, DrawItems items)
{
    private const float CellSize = 64f;
    /// <summary>Half the widest box a cell takes in.</summary>
    private const float MaxExtent = 4f * CellSize;
    /// <summary>Frames a renderer stays loose after a change before it joins a cell.</summary>
    private const int SettleFrames = 30;

    internal sealed class Cell
    {
        public readonly List<MeshRenderer> members = new();
        public Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        /// <summary>The members' layers, one bit each: a camera that sees none of them skips the cell.</summary>
        public int layers;
        /// <summary>Members that have left since the list was last tidied.</summary>
        public int gone;

        public Vector3 Center => (min + max) * 0.5f;
        public Vector3 Extent => (max - min) * 0.5f;

        /// <summary>Takes in a renderer that stands in no cell now.</summary>
        public void Join(MeshRenderer r, DrawItem it)
        {
            // Back in a cell it left (a lamp switched off and on): its old entry is still listed until tidied.
            if (members.Contains(r)) gone--; else members.Add(r);
            it.cellMeshVersion = it.meshVersion;
            Fit(r, it);
        }

        private void Fit(MeshRenderer r, DrawItem it)
        {
            it.cell = this;
            min = Vector3.Min(min, it.center - it.extent);
            max = Vector3.Max(max, it.center + it.extent);
            layers |= 1 << (r.gameObject.layer & 31);
        }

        public void Leave(DrawItem it)
        {
            it.cell = null;
            gone++;
        }

        /// <summary>
        /// Drops the members that left and fits the box and layers to the rest, once many have left, or all of
        /// them (a scene unloaded): what left must not be held, with its meshes, after its objects are gone.
        /// </summary>
        public void Tidy()
        {
            if (gone == 0 || gone < members.Count && (gone <= 16 || gone * 2 <= members.Count)) return;
            var stay = members.Where(r => r.drawCache is DrawItem it && it.cell == this).ToList();
            members.Clear();
            min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue); layers = 0;
            foreach (var r in stay) { members.Add(r); Fit(r, (DrawItem)r.drawCache!); }
            gone = 0;
        }
    }

    private readonly Dictionary<(int, int), Cell> _cells = new();
    private readonly List<Cell> _cellList = new();
    /// <summary>Renderers looked over in every pass, with the frame of their last change.</summary>
    private readonly Dictionary<MeshRenderer, int> _loose = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> _changed = new();
    private readonly List<MeshRenderer> _settled = new();
    private Runtime? _cellsOf;
    private int _cellsFrame = -1, _meshEdits;

    /// <summary>Brings the cells up to date with the renderer list's changes; once a frame, and again when a pass finds more.</summary>
    private void Update(Runtime rt)
    {
        if (!ReferenceEquals(_cellsOf, rt) || !rt.renderers.trackChanges) ResetCells(rt);
        _changed.Clear();
        rt.renderers.TakeChanged(_changed);
        foreach (var r in _changed)
        {
            if (r is not MeshRenderer mr) continue;
            if (mr.drawCache is DrawItem it && it.owner == items) it.cell?.Leave(it);
            if (mr.inRendererList) _loose[mr] = frame.frame; else _loose.Remove(mr);
        }
        if (_cellsFrame == frame.frame) return;
        _cellsFrame = frame.frame;
        if (Mesh.settledEdits != _meshEdits) { _meshEdits = Mesh.settledEdits; RecheckCellMeshes(); }
        foreach (var c in _cellList) c.Tidy();
        Settle();
    }

    private void ResetCells(Runtime rt)
    {
        foreach (var c in _cellList)
            foreach (var r in c.members)
                if (r.drawCache is DrawItem it && it.cell == c) it.cell = null;
        _cells.Clear();
        _cellList.Clear();
        _loose.Clear();
        rt.renderers.trackChanges = true;
        rt.renderers.TakeChanged(_changed);
        foreach (var r in rt.renderers)
            if (r is MeshRenderer mr) _loose[mr] = frame.frame;
        _cellsOf = rt;
        _meshEdits = Mesh.settledEdits;
    }

    /// <summary>
    /// Loose renderers still for long enough join the cell under their middle. Those with no mesh (the city's
    /// collider-only renderers, which carry a ground material for the wheels) leave the loose ones: a mesh
    /// given to them later is noted as a change.
    /// </summary>
    private void Settle()
    {
        _settled.Clear();
        foreach (var (r, since) in _loose)
            if (frame.frame - since >= SettleFrames) _settled.Add(r);
        foreach (var r in _settled)
        {
            if (r.filter?.sharedMesh == null) _loose.Remove(r);
            else if (r.drawCache is DrawItem it && it.owner == items && Placeable(r, it))
            {
                var key = ((int)MathF.Floor(it.center.X / CellSize), (int)MathF.Floor(it.center.Z / CellSize));
                if (!_cells.TryGetValue(key, out var cell)) { _cells[key] = cell = new Cell(); _cellList.Add(cell); }
                cell.Join(r, it);
                _loose.Remove(r);
            }
            else _loose[r] = frame.frame;  // try again later
        }
    }

    /// <summary>
    /// Up to date as last looked over (this frame or the last), with a mesh that does not change every frame,
    /// and no wider than a few cells: the city's ground, merged across the whole city, stays loose, since a
    /// cell's box grows to hold its members.
    /// </summary>
    private bool Placeable(MeshRenderer r, DrawItem it) =>
        it.gpu != null && it.mesh is { dynamic: false } mesh && it.lastUsed >= frame.frame - 1 && it.cell == null
        && ReferenceEquals(r.filter?.sharedMesh, mesh) && it.meshVersion == mesh.version && it.transformVersion == r.transform.changeCount
        && it.extent.X <= MaxExtent && it.extent.Z <= MaxExtent && r.inRendererList;

    /// <summary>
    /// After a mesh was edited in place somewhere: members whose mesh changed since they joined go loose again,
    /// even when a pass before this one (the sun's shadows) has already looked the item over.
    /// </summary>
    private void RecheckCellMeshes()
    {
        foreach (var c in _cellList)
            for (int i = 0; i < c.members.Count; i++)
            {
                var r = c.members[i];
                if (r.drawCache is not DrawItem it || it.cell != c) continue;
                if (ReferenceEquals(r.filter?.sharedMesh, it.mesh) && it.mesh != null && it.mesh.version == it.cellMeshVersion) continue;
                c.Leave(it);
                _loose[r] = frame.frame;
            }
    }

    /// <summary>
    /// Every enabled renderer on the mask's layers that may lie in the view of <paramref name="planes"/>, cell by cell
    /// and then the loose ones, handed to <paramref name="visit"/> (which still tests its own box).
    /// </summary>
    public void ForEachInView(ReadOnlySpan<Vector4> planes, int mask, Action<MeshRenderer> visit)
    {
        Update(frame.runtime);
        foreach (var c in _cellList)
        {
            if ((c.layers & mask) == 0 || c.members.Count == c.gone || !GlSpace.BoxVisible(planes, c.Center, c.Extent)) continue;
            foreach (var r in c.members)
                if (r.drawCache is DrawItem it && it.cell == c) Consider(r, mask, visit);
        }
        foreach (var r in _loose.Keys) Consider(r, mask, visit);
    }

    /// <summary>Cell members out of view for long keep their GPU meshes: coming back into view must not upload them again.</summary>
    public void KeepMeshes()
    {
        foreach (var c in _cellList)
            foreach (var r in c.members)
                if (r.drawCache is DrawItem { gpu: { } g } it && it.cell == c) g.lastUsed = frame.frame;
    }

    private static void Consider(MeshRenderer mr, int mask, Action<MeshRenderer> visit)
    {
        if (mr.gameObject is { } go && (mask & (1 << (go.layer & 31))) != 0 && mr.isActiveAndEnabled) visit(mr);
    }
}
