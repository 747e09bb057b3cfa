using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Engine;

/// <summary>
/// A city has hundreds of static trigger volumes (speed zones) and a few moving bodies. A static trigger can only
/// gain or lose a body that moves, so before the per-trigger query of the tree, the boxes of the bodies that are
/// awake are gathered once per step; a static trigger with nothing inside and no awake body's box overlapping its own
/// is skipped. The events are the same as without the cull.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private readonly List<JBoundingBox> _awakeBoxes = new();
    // The world box of each static trigger, by the transform version it was computed for.
    private readonly Dictionary<ColliderState, (int version, JBoundingBox box)> _triggerBoxes = new(ReferenceEqualityComparer.Instance);

    private void GatherAwakeBoxes()
    {
        _awakeBoxes.Clear();
        foreach (var bs in _live)
        {
            var b = bs.body;
            if (b.MotionType == MotionType.Static || !b.IsActive) continue;
            foreach (var s in b.Shapes) _awakeBoxes.Add(s.WorldBoundingBox);
        }
    }

    /// <summary>Whether a static trigger with nothing inside can be skipped this step: no awake body comes near it.</summary>
    private bool SkipStaticTrigger(ColliderState tr)
    {
        var c = tr.collider;
        if (tr.inside.Count > 0 || tr.triggerBox == null || c.attachedRigidbody != null) return false;
        if (_awakeBoxes.Count == 0) return true;
        var t = c.transform;
        if (!_triggerBoxes.TryGetValue(tr, out var e) || e.version != t.version)
        {
            var center = c is BoxCollider bc ? bc.center : tr.triggerCenter;
            var half = (c is BoxCollider b2 ? b2.size : ToV(tr.triggerBox.Size)) * 0.5f;
            var pos = t.TransformPoint(center);
            var m = System.Numerics.Matrix4x4.CreateFromQuaternion(t.rotation);
            var ext = new System.Numerics.Vector3(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            e = (t.version, new JBoundingBox(ToJ(pos - ext), ToJ(pos + ext)));
            _triggerBoxes[tr] = e;
        }
        return NothingAwakeNear(e.box);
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
