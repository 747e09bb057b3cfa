using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;

namespace CityDrive.Engine;

/// <summary>
/// The physics world of a runtime's scenes, on Jitter2. Components report changes (enable, disable, destroy, new
/// values) and the world rebuilds the affected bodies before the next step or query, never inside a step. Each fixed
/// step: sync moved transforms (teleports), cast the wheel rays, step with substeps (wheel impulses in every
/// substep), write poses back, then raise collision, trigger and joint-break handlers. Between steps interpolated
/// bodies are drawn blended (PhysicsWorld.Interpolation.cs). The world composes the parts that own the rest of its
/// state: the live-body set (<see cref="LiveBodySet"/>), which the per-step passes walk, the wheel solver
/// (<see cref="WheelSolver"/>) and the trigger tracker (<see cref="TriggerTracker"/>).
/// </summary>
internal sealed partial class PhysicsWorld : IPhysicsScene
{
    public const int Substeps = 4;

    internal readonly World world;
    private readonly Runtime _runtime;

    private readonly HashSet<Collider> _dirtyColliders = new();
    private readonly HashSet<Rigidbody> _dirtyBodies = new();
    private readonly HashSet<FixedJoint> _dirtyJoints = new();
    private bool _dirty;

    // Sets: bodies and statics come and go often (bots switched off, stop-line blockers switched); the per-step passes
    // keep their own order (PhysicsWorld.Live.cs).
    private readonly HashSet<BodyState> _bodies = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<ColliderState> _statics = new(ReferenceEqualityComparer.Instance);
    private readonly List<JointState> _joints = new();
    /// <summary>Creation order of bodies, static colliders, triggers and joints: the order the per-step passes keep.</summary>
    private int _nextOrder;

    private readonly LiveBodySet _live;
    private readonly WheelSolver _wheels;
    private readonly TriggerTracker _triggers;

    public PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        world = new World();
        world.SubstepCount = Substeps;
        world.SolverIterations = (4, 2);
        world.SolveMode = SolveMode.Deterministic;
        _live = new LiveBodySet(world);
        _wheels = new WheelSolver(this);
        _triggers = new TriggerTracker(this);
        world.Gravity = ToJ(Physics.gravity);
        world.PreSubStep += ts => OnPreSubStep(ts.SubstepDt);
        world.BroadPhaseFilter = new LayerFilter(this);
        world.PostSubStep += ts => { if (_live.joints.Count > 0) MeasureJoints(ts.SubstepDt); };
    }

    internal static PhysicsWorld? Of(GameObject? go) => go?.runtime?.physics as PhysicsWorld;

    public void Dispose() => world.Dispose();

    internal void SetGravity(Vector3 g) => world.Gravity = ToJ(g);

    // ---- change notices from components ----

    internal void ColliderChanged(Collider c) { _dirtyColliders.Add(c); _dirty = true; }
    internal void BodyChanged(Rigidbody rb) { _dirtyBodies.Add(rb); _dirty = true; }
    internal void JointChanged(FixedJoint j) { _dirtyJoints.Add(j); _dirty = true; }

    // ---- the step ----

    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        Interpolate(1f); // the step starts from the simulated poses, never from drawn blends
        SyncStructure();
        // Without rigid bodies nothing can move, touch or break: skip the solver's fixed cost per step.
        if (_bodies.Count == 0 && _joints.Count == 0) return;
        _live.EnlistAwake();
        SyncPoses();
        _live.Gather(_joints.Count > 0);
        _wheels.CastRays(_live.Bodies());
        KeepBlendStarts();
        world.Step(dt, false);
        _live.EnlistAwake();
        foreach (var bs in _live.Bodies()) bs.sleepPending = false;
        WritePoses();
        if (world.AllowDeactivation) WheelSolver.SleepRestingCars(_live.Bodies(), dt);
        CheckJoints();
        _triggers.Update(_live.Bodies());
        DispatchEvents();
    }

    /// <summary>Each substep: bodies woken for it join, forces added by code act, the wheels push.</summary>
    private void OnPreSubStep(float h)
    {
        _live.EnlistWokenInStep(_joints.Count > 0);
        ApplyForces(h);
        _wheels.SubStep(_live.Bodies(), h);
    }

    public void Clear()
    {
        foreach (var b in _bodies.ToArray()) RemoveBody(b);
        foreach (var s in _statics.ToArray()) RemoveCollider(s);
        foreach (var t in _triggers.all.ToArray()) RemoveCollider(t);
        foreach (var j in _joints.ToArray()) RemoveJoint(j);
        _dirtyColliders.Clear(); _dirtyBodies.Clear(); _dirtyJoints.Clear();
        _pairs.Clear(); _events.Clear(); _waitingJoints.Clear();
        _live.Clear(); _movedStatics.Clear();
        _dirty = false;
        // Objects that outlive the scene (kept on load) come back at the next step.
        foreach (var go in _runtime.objects)
            foreach (var c in go.components)
                switch (c)
                {
                    case Collider col when Live(col): ColliderChanged(col); break;
                    case Rigidbody rb when Live(rb): BodyChanged(rb); break;
                    case FixedJoint j when Live(j): JointChanged(j); break;
                }
    }

    /// <summary>Applies every pending change: bodies, static colliders, triggers and joints.</summary>
    internal void SyncStructure()
    {
        // Rebuilding one thing can touch another (a collider moving between bodies, a body's joints): a few passes settle it.
        for (int pass = 0; _dirty && pass < 4; pass++)
        {
            _dirty = false;
            // Pooled copies: the lights switch blockers every few seconds, and a copy per switch would be garbage.
            if (_dirtyColliders.Count > 0)
            {
                using var cs = new PooledCopy<Collider>(_dirtyColliders);
                _dirtyColliders.Clear();
                for (int i = 0; i < cs.Count; i++) SyncCollider(cs[i]);
            }
            if (_dirtyBodies.Count > 0)
            {
                using var bs = new PooledCopy<Rigidbody>(_dirtyBodies);
                _dirtyBodies.Clear();
                for (int i = 0; i < bs.Count; i++) RebuildBody(bs[i]);
            }
            if (_dirtyJoints.Count > 0)
            {
                using var js = new PooledCopy<FixedJoint>(_dirtyJoints);
                _dirtyJoints.Clear();
                for (int i = 0; i < js.Count; i++) RebuildJoint(js[i]);
            }
        }
    }

    internal static bool Live(Component c) => !c.gameObject.destroyed && c.isActiveAndEnabled && c.gameObject.components.Contains(c);

    private void SyncCollider(Collider c)
    {
        // Whatever the collider belonged to is rebuilt; then it joins its rigid body or stands alone.
        var old = c.state;
        if (old is { owner: null, staticBody: not null } && ParkOrResume(c, old)) return;
        if (old != null)
        {
            if (old.owner != null) { _dirtyBodies.Add(old.owner.rigidbody); }
            else RemoveCollider(old);
        }
        if (!Live(c)) return;
        if (!c.isTrigger)
        {
            var rb = c.attachedRigidbody;
            if (rb != null) { if (Live(rb)) _dirtyBodies.Add(rb); return; }
        }
        if (!c.hasShape) return;
        var state = c.isTrigger ? _triggers.Create(c) : CreateStatic(c);
        if (state == null) return;
        // A static takes its creation order as it is made; a trigger here.
        if (c.isTrigger) state.order = _nextOrder++;
        c.state = state;
    }

    // ---- events ----

    internal enum EventKind { Collision, TriggerEnter, TriggerExit, JointBreak }

    private readonly struct PendingEvent
    {
        public readonly EventKind kind;
        public readonly GameObject target;
        public readonly Collision? collision;
        public readonly Collider? other;
        public readonly float force;
        public PendingEvent(EventKind kind, GameObject target, Collision? collision, Collider? other, float force)
        { this.kind = kind; this.target = target; this.collision = collision; this.other = other; this.force = force; }
    }

    // Two lists in turn: events that handlers queue while the others are dispatched wait in the other one.
    private List<PendingEvent> _events = new(), _dispatching = new();

    internal void Queue(EventKind kind, GameObject target, Collision? collision, Collider? other, float force = 0f) =>
        _events.Add(new PendingEvent(kind, target, collision, other, force));

    private void DispatchEvents()
    {
        if (_events.Count == 0) return;
        (_events, _dispatching) = (_dispatching, _events);
        foreach (var e in _dispatching)
        {
            var go = e.target;
            if (go.destroyed || !go.activeInHierarchy) continue;
            using var comps = new PooledCopy<Component>(go.components);
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                switch (e.kind)
                {
                    case EventKind.Collision:
                        if ((c.mask & HandlerMask.OnCollisionEnter) != 0) _runtime.Guard(c, e.collision!, static (c, x) => c.OnCollisionEnter(x));
                        break;
                    case EventKind.TriggerEnter:
                        if ((c.mask & HandlerMask.OnTriggerEnter) != 0) _runtime.Guard(c, e.other!, static (c, x) => c.OnTriggerEnter(x));
                        break;
                    case EventKind.TriggerExit:
                        if ((c.mask & HandlerMask.OnTriggerExit) != 0) _runtime.Guard(c, e.other!, static (c, x) => c.OnTriggerExit(x));
                        break;
                    case EventKind.JointBreak:
                        if ((c.mask & HandlerMask.OnJointBreak) != 0) _runtime.Guard(c, e.force, static (c, x) => c.OnJointBreak(x));
                        break;
                }
            }
        }
        _dispatching.Clear();
    }

    // ---- guards against values that would poison the world ----

    internal static bool Finite(float v, Component who, string what)
    {
        if (float.IsFinite(v)) return true;
        Refused(who, what);
        return false;
    }

    internal static bool Finite(Vector3 v, Component who, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Refused(who, what);
        return false;
    }

    internal static bool Finite(Quaternion q, Component who, string what)
    {
        if (float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f) return true;
        Refused(who, what);
        return false;
    }

    internal static void Refused(Component who, string what) =>
        Log.WarningOnce($"physics.nan.{who.GetType().Name}.{what}",
            $"Physics: a non-finite {what} for {who} was refused; the body keeps its last good state.");

    internal static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- conversions (the same axes on both sides) ----

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToV(in JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToQ(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static JMatrix ToM(Quaternion q) => JMatrix.CreateFromQuaternion(ToJ(q));
}
