using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Engine;

/// <summary>
/// A city has hundreds of static trigger volumes (speed zones) and a few moving bodies. A static trigger can only
/// gain or lose a body that moves, so each step the boxes of the bodies that are awake are gathered and looked up in a
/// grid of the static triggers' boxes: a static trigger with nothing inside, not moved since it went into the grid and
/// near no awake body is skipped without a look. The events are the same as without the cull. The grid is made again
/// whenever a trigger or a body comes or goes (a trigger can become part of a new body).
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
        foreach (var bs in _live)
        {
            var b = bs.body;
            if (b.MotionType == MotionType.Static || !b.IsActive) continue;
            foreach (var s in b.Shapes) _awakeBoxes.Add(s.WorldBoundingBox);
        }
        if (_triggerGridStale) BuildTriggerGrid();
        _nearStamp++;
        foreach (var box in _awakeBoxes) MarkNear(box);
    }

    private void BuildTriggerGrid()
    {
        _triggerGridStale = false;
        _triggerGrid.Clear();
        foreach (var tr in _triggers)
        {
            var c = tr.collider;
            tr.gridded = tr.triggerBox != null && c.attachedRigidbody == null;
            if (!tr.gridded) continue;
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
            foreach (var tr in _triggers) tr.nearStamp = _nearStamp;
            return;
        }
        var (x0, z0, x1, z1) = Cells(box);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_triggerGrid.TryGetValue((x, z), out var list))
                    foreach (var tr in list) tr.nearStamp = _nearStamp;
    }

    /// <summary>Whether a static trigger with nothing inside can be skipped this step: no awake body comes near it.</summary>
    private bool SkipStaticTrigger(ColliderState tr)
    {
        if (tr.inside.Count > 0 || !tr.gridded || tr.gridVersion != tr.collider.transform.version) return false;
        return tr.nearStamp != _nearStamp || NothingAwakeNear(tr.gridBox);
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
