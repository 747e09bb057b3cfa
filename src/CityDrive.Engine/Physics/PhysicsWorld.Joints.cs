using Jitter2.Dynamics.Constraints;

namespace CityDrive.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>A fixed joint in the world: a Jitter weld between the joint's body and its partner or the world.</summary>
    internal sealed class JointState
    {
        public readonly FixedJoint joint;
        public readonly WeldJoint weld;
        public readonly BodyState a;
        public readonly BodyState? b;
        /// <summary>The largest force of this step's substeps, N.</summary>
        public float peak;
        /// <summary>Creation order; a mark while the live joints are gathered.</summary>
        public int order;
        public bool listed;
        public JointState(FixedJoint joint, WeldJoint weld, BodyState a, BodyState? b) { this.joint = joint; this.weld = weld; this.a = a; this.b = b; }
    }

    private void RebuildJoint(FixedJoint j)
    {
        if (j.state != null) RemoveJoint(j.state);
        if (!Live(j)) return;
        var rb = j.GetComponent<Rigidbody>();
        if (rb == null)
        {
            Log.WarningOnce($"physics.joint.{j.name}", $"Physics: {j} needs a Rigidbody on its object.");
            return;
        }
        var a = rb.state;
        BodyState? b = j.connectedBody?.state;
        if (a == null || (j.connectedBody != null && b == null)) { _waitingJoints.Add(j); return; } // a body is not built yet
        if (a.body.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return;
        var anchor = ToJ(j.transform.position);
        var weld = new WeldJoint(world, a.body, b?.body ?? world.NullBody, anchor);
        var s = new JointState(j, weld, a, b) { order = _nextOrder++ };
        j.state = s;
        _joints.Add(s);
        a.joints.Add(s);
        b?.joints.Add(s);
    }

    private void RemoveJoint(JointState s)
    {
        if (!s.weld.BallSocket.Handle.IsZero) world.Remove(s.weld.BallSocket);
        if (!s.weld.FixedAngle.Handle.IsZero) world.Remove(s.weld.FixedAngle);
        _joints.Remove(s);
        s.a.joints.Remove(s);
        s.b?.joints.Remove(s);
        if (s.joint.state == s) s.joint.state = null;
    }

    /// <summary>Joints whose bodies did not exist yet; tried again whenever a body is built.</summary>
    private readonly HashSet<FixedJoint> _waitingJoints = new();

    /// <summary>Joints of a body that is rebuilt must be made again with the new body.</summary>
    private void MarkJointsOf(Rigidbody rb)
    {
        if (_waitingJoints.Count > 0)
        {
            foreach (var w in _waitingJoints) JointChanged(w);
            _waitingJoints.Clear();
        }
        foreach (var s in _joints)
            if (s.a.rigidbody == rb || s.b?.rigidbody == rb) JointChanged(s.joint);
        var own = rb.GetComponent<FixedJoint>();
        if (own != null) JointChanged(own);
    }

    /// <summary>
    /// Each substep: the force every joint of a live body carries (a hard hit shows in the first substep after it).
    /// A joint whose bodies sleep keeps the load it was last measured with. One that carried more than its break force
    /// holds no more from the next substep on (it is removed after the step): held to the end of the step, a lamp post
    /// struck at speed took several times its break force out of the car.
    /// </summary>
    private void MeasureJoints(float h)
    {
        foreach (var s in _live.joints)
        {
            float f = s.weld.BallSocket.Impulse.Length() / h;
            if (float.IsFinite(f) && f > s.peak) s.peak = f;
            if (!(s.peak > s.joint.breakForce) || !s.weld.BallSocket.IsEnabled) continue;
            s.weld.BallSocket.IsEnabled = false;
            s.weld.FixedAngle.IsEnabled = false;
        }
    }

    /// <summary>Breaks joints that carried more than their break force in any substep of the last step.</summary>
    private void CheckJoints()
    {
        var live = _live.joints;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var s = live[i];
            float f = s.peak;
            s.peak = 0f;
            s.joint.currentForce = f;
            if (!(f > s.joint.breakForce)) continue;
            RemoveJoint(s);
            var go = s.joint.gameObject;
            Queue(EventKind.JointBreak, go, null, null, f);
            // The broken joint is gone, as its component.
            s.joint.gameObject.runtime?.RemoveComponent(s.joint);
        }
    }
}
