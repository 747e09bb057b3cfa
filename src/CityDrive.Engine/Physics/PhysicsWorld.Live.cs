namespace CityDrive.Engine;

/// <summary>
/// A city holds hundreds of rigid bodies that sleep nearly all the time (lamp posts on their joints). The per-step
/// passes (teleports, forces, wheels, pose write-back, blends, joint loads) visit only the live bodies: those Jitter
/// keeps awake, those that code moved, woke, pushed or put to sleep, new ones, and each of them for two more steps
/// after it went quiet, so that its last pose, blend and joint load are written as before. A body that stays quiet
/// is a no-op in every pass, so leaving it out changes no result. The live list keeps creation order, the order in
/// which the passes have always visited bodies.
/// </summary>
internal sealed partial class PhysicsWorld : ITransformWatch
{
    /// <summary>Steps a quiet body stays live.</summary>
    private const int QuietSteps = 2;

    private readonly List<BodyState> _live = new();
    /// <summary>Enlisted since the last pass began: a pass that moves a body's transform may enlist a child body while it walks the list.</summary>
    private readonly List<BodyState> _joining = new();
    private readonly List<JointState> _liveJoints = new();
    /// <summary>Transforms of static colliders that code moved since the last step.</summary>
    private readonly HashSet<Transform> _movedStatics = new(ReferenceEqualityComparer.Instance);
    private int _nextOrder;

    /// <summary>A static collider's transform moved (a body's transform tells its own <see cref="BodyState"/>).</summary>
    public void Moved(Transform t) => _movedStatics.Add(t);

    /// <summary>Puts a body on the live list (at the start of the next pass).</summary>
    internal void Enlist(BodyState bs)
    {
        bs.quiet = 0;
        if (bs.live || bs.removed) return;
        bs.live = true;
        _joining.Add(bs);
    }

    /// <summary>The live list for a pass, with the bodies enlisted since the last one put in creation order.</summary>
    private List<BodyState> LiveBodies()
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

    private void Unlist(BodyState bs)
    {
        if (!bs.live) return;
        bs.live = false;
        _live.Remove(bs);
    }

    /// <summary>Adds what Jitter keeps awake; drops bodies quiet for long enough. Called at the start of a step.</summary>
    private void GatherLive()
    {
        EnlistAwake();
        var live = LiveBodies();
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var bs = live[i];
            if (!Quiet(bs)) { bs.quiet = 0; continue; }
            if (++bs.quiet <= QuietSteps) continue;
            bs.live = false;
            live.RemoveAt(i);
        }
        GatherLiveJoints();
    }

    /// <summary>Bodies that Jitter woke (a hit, a joint) join the list; cheap, for Jitter's awake set is small. Whether any joined.</summary>
    private bool EnlistAwake()
    {
        bool any = false;
        var active = world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
            if (active[i].Tag is BodyState bs && !bs.live) { Enlist(bs); any = true; }
        return any;
    }

    /// <summary>Each substep: a body that Jitter woke for this step (a hit) is live, and its joints are measured.</summary>
    private void EnlistWokenInStep()
    {
        if (EnlistAwake()) GatherLiveJoints();
    }

    private static bool Quiet(BodyState bs) =>
        !bs.body.IsActive && !bs.blended && !bs.sleepPending && bs.force == System.Numerics.Vector3.Zero
        && bs.torque == System.Numerics.Vector3.Zero && bs.version == bs.rigidbody.transform.version;

    /// <summary>The joints of live bodies, in creation order: the joints whose load this step measures.</summary>
    private void GatherLiveJoints()
    {
        _liveJoints.Clear();
        if (_joints.Count == 0) return;
        foreach (var bs in LiveBodies())
            foreach (var j in bs.joints)
                if (!j.listed) { j.listed = true; _liveJoints.Add(j); }
        _liveJoints.Sort(static (a, b) => a.order.CompareTo(b.order));
        foreach (var j in _liveJoints) j.listed = false;
    }

    /// <summary>Static colliders whose transforms code moved, for the teleport pass (last created first, as before).</summary>
    private List<ColliderState> MovedStatics()
    {
        _movedList.Clear();
        foreach (var t in _movedStatics)
            foreach (var c in t.gameObject.components)
            {
                if (c is Collider { state: { staticBody: not null } s }) _movedList.Add(s);
                else if (c is Collider { state: { gridded: true } }) _triggerGridStale = true;
            }
        _movedStatics.Clear();
        _movedList.Sort(static (a, b) => b.order.CompareTo(a.order));
        return _movedList;
    }

    private readonly List<ColliderState> _movedList = new();

    internal sealed partial class BodyState : ITransformWatch
    {
        /// <summary>Creation order, the order of the live list.</summary>
        public int order;
        /// <summary>On the live list; steps it has been quiet there; taken out of the world.</summary>
        public bool live, removed;
        public int quiet;
        public readonly List<JointState> joints = new();

        public void Moved(Transform t) => owner.Enlist(this);
    }
}
