using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Engine;

/// <summary>
/// A city has hundreds of static trigger volumes (speed zones) and a few moving bodies. A static trigger can only
/// gain or lose a body that moves, so each step the boxes of the bodies that are awake are gathered and looked up in a
/// grid of the static triggers' boxes: a step visits, in creation order, the triggers near an awake box, those with
/// something inside and those that move with a body; the others are not looked at. The events are the same as
/// without the cull. The grid is made again when a trigger comes or goes, a body takes a trigger or code moves a static one.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private const float TriggerCell = 32f;
    /// <summary>An awake box spanning more cells than this marks every trigger near.</summary>
    private const int MaxCellsPerBox = 64;

    private readonly List<JBoundingBox> _awakeBoxes = new();
    private readonly Dictionary<(int, int), List<ColliderState>> _triggerGrid = new();
    private bool _triggerGridStale = true;
    private int _nearStamp;
    /// <summary>Triggers outside the grid (on bodies), triggers with something inside, and this step's visits.</summary>
    private readonly List<ColliderState> _ungridded = new(), _triggerVisits = new();
    private readonly HashSet<ColliderState> _occupied = new(ReferenceEqualityComparer.Instance);

    internal sealed partial class ColliderState
    {
        /// <summary>In the grid of static triggers, with the transform version its box was worked out for.</summary>
        public bool gridded;
        public int gridVersion;
        public JBoundingBox gridBox;
        /// <summary>The step whose awake boxes came near this trigger.</summary>
        public int nearStamp;
    }

    private void GatherAwakeBoxes()
    {
        _awakeBoxes.Clear();
        foreach (var bs in LiveBodies())
        {
            var b = bs.body;
            if (b.MotionType == MotionType.Static || !b.IsActive) continue;
            foreach (var s in b.Shapes) _awakeBoxes.Add(s.WorldBoundingBox);
        }
        if (_triggerGridStale) BuildTriggerGrid();
        _nearStamp++;
        _triggerVisits.Clear();
        foreach (var tr in _ungridded) Visit(tr);
        foreach (var tr in _occupied) Visit(tr);
        foreach (var box in _awakeBoxes) MarkNear(box);
        _triggerVisits.Sort(static (a, b) => a.order.CompareTo(b.order));
    }

    private void Visit(ColliderState tr)
    {
        if (tr.nearStamp == _nearStamp) return;
        tr.nearStamp = _nearStamp;
        _triggerVisits.Add(tr);
    }

    /// <summary>After a trigger's look: whether it has something inside decides whether the next step visits it.</summary>
    private void NoteOccupied(ColliderState tr)
    {
        if (tr.inside.Count > 0) _occupied.Add(tr);
        else _occupied.Remove(tr);
    }

    private void BuildTriggerGrid()
    {
        _triggerGridStale = false;
        _triggerGrid.Clear();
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
                    if (!_triggerGrid.TryGetValue((x, z), out var list)) _triggerGrid[(x, z)] = list = new List<ColliderState>();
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
                if (_triggerGrid.TryGetValue((x, z), out var list))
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
        var m = System.Numerics.Matrix4x4.CreateFromQuaternion(t.rotation);
        var ext = new System.Numerics.Vector3(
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
}
