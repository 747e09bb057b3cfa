using Jitter2;

namespace CityDrive.Engine;

/// <summary>
/// A city holds hundreds of rigid bodies that sleep nearly all the time (lamp posts on their joints). The per-step
/// passes (teleports, forces, wheels, pose write-back, blends, joint loads) visit only the live bodies: those Jitter
/// keeps awake, those that code moved, woke, pushed or put to sleep, new ones, and each of them for two more steps
/// after it went quiet, so that its last pose, blend and joint load are written as before. A body that stays quiet
/// is a no-op in every pass, so leaving it out changes no result. The live list keeps creation order, the order in
/// which the passes have always visited bodies; the joints of live bodies, whose loads a step measures, are kept
/// beside it.
/// </summary>
internal sealed class LiveBodySet(World world)
{
    /// <summary>Steps a quiet body stays live.</summary>
    private const int QuietSteps = 2;

    private readonly List<PhysicsWorld.BodyState> _live = new();
    /// <summary>Enlisted since the last pass began: a pass that moves a body's transform may enlist a child body while it walks the list.</summary>
    private readonly List<PhysicsWorld.BodyState> _joining = new();
    private readonly List<PhysicsWorld.JointState> _joints = new();

    /// <summary>The joints of live bodies, in creation order, as last gathered.</summary>
    public List<PhysicsWorld.JointState> joints => _joints;

    /// <summary>Puts a body on the live list (at the start of the next pass).</summary>
    public void Enlist(PhysicsWorld.BodyState bs)
    {
        bs.quiet = 0;
        if (bs.live || bs.removed) return;
        bs.live = true;
        _joining.Add(bs);
    }

    /// <summary>The live list for a pass, with the bodies enlisted since the last one put in creation order.</summary>
    public List<PhysicsWorld.BodyState> Bodies()
    {
        if (_joining.Count == 0) return _live;
        foreach (var bs in _joining)
        {
            if (bs.removed) { bs.live = false; continue; }
            int i = _live.Count;
            while (i > 0 && _live[i - 1].order > bs.order) i--;
            _live.Insert(i, bs);
        }
        _joining.Clear();
        return _live;
    }

    public void Unlist(PhysicsWorld.BodyState bs)
    {
        if (!bs.live) return;
        bs.live = false;
        _live.Remove(bs);
    }

    /// <summary>Adds what Jitter keeps awake; drops bodies quiet for long enough. Called at the start of a step.</summary>
    public void Gather(bool anyJoints)
    {
        EnlistAwake();
        var live = Bodies();
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var bs = live[i];
            if (!Quiet(bs)) { bs.quiet = 0; continue; }
            if (++bs.quiet <= QuietSteps) continue;
            bs.live = false;
            live.RemoveAt(i);
        }
        GatherJoints(anyJoints);
    }

    /// <summary>Bodies that Jitter woke (a hit, a joint) join the list; cheap, for Jitter's awake set is small. Whether any joined.</summary>
    public bool EnlistAwake()
    {
        bool any = false;
        var active = world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
            if (active[i].Tag is PhysicsWorld.BodyState bs && !bs.live) { Enlist(bs); any = true; }
        return any;
    }

    /// <summary>Each substep: a body that Jitter woke for this step (a hit) is live, and its joints are measured.</summary>
    public void EnlistWokenInStep(bool anyJoints)
    {
        if (EnlistAwake()) GatherJoints(anyJoints);
    }

    private static bool Quiet(PhysicsWorld.BodyState bs) =>
        !bs.body.IsActive && !bs.blended && !bs.sleepPending && bs.force == System.Numerics.Vector3.Zero
        && bs.torque == System.Numerics.Vector3.Zero && bs.version == bs.rigidbody.transform.version;

    /// <summary>The joints of live bodies, in creation order: the joints whose load this step measures.</summary>
    private void GatherJoints(bool anyJoints)
    {
        _joints.Clear();
        if (!anyJoints) return;
        foreach (var bs in Bodies())
            foreach (var j in bs.joints)
                if (!j.listed) { j.listed = true; _joints.Add(j); }
        _joints.Sort(static (a, b) => a.order.CompareTo(b.order));
        foreach (var j in _joints) j.listed = false;
    }

    public void Clear()
    {
        _live.Clear();
        _joining.Clear();
        _joints.Clear();
    }
}
