using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>A rigid body in the simulation: its Jitter body, the offset of its centre of mass and its wheels.</summary>
    internal sealed partial class BodyState
    {
        public readonly PhysicsWorld owner;
        public readonly Rigidbody rigidbody;
        public readonly RigidBody body;
        public readonly Vector3 centerOfMass;
        public readonly List<Collider> colliders = new();
        public readonly List<WheelCollider> wheels = new();
        public int version;
        /// <summary>Seconds a wheeled body has stood still (it is put to sleep after a while).</summary>
        public float restTime;
        /// <summary>Asked to sleep after the last step; cleared once Jitter has done it or something woke the body.</summary>
        public bool sleepPending;
        /// <summary>Gravity is off while the body sleeps (see SleepRestingCars); a wake-up puts it back.</summary>
        public bool gravitySuspended;
        /// <summary>Force and torque to apply over the next step, spread over its substeps.</summary>
        public Vector3 force, torque;
        /// <summary>The last finite pose, put back if the body ever goes bad.</summary>
        public JVector goodPosition;
        public JQuaternion goodOrientation;

        /// <summary>Mass and inertia from the colliders, the inertia scaled by the rigid body's inertiaScale.</summary>
        public void SetMassInertia()
        {
            body.SetMassInertia(rigidbody.mass);
            float k = rigidbody.inertiaScale;
            if (k == 1f) return;
            var inverse = body.InverseInertia;
            JSymmetricMatrix.Inverse(inverse, out var inertia);
            body.SetMassInertia(inertia * k, rigidbody.mass, false);
        }

        /// <summary>
        /// Sleeps where it stands: no left-over velocity, and no gravity in the step in which Jitter puts it to sleep
        /// (a sleep request takes effect at the start of the next step, whose gravity is already worked out).
        /// </summary>
        public void PutToSleep()
        {
            if (body.MotionType != MotionType.Dynamic) return;
            restTime = 0f;
            ref var d = ref body.Data;
            d.Velocity = JVector.Zero;
            d.AngularVelocity = JVector.Zero;
            d.DeltaVelocity = JVector.Zero;
            d.DeltaAngularVelocity = JVector.Zero;
            body.AffectedByGravity = false;
            gravitySuspended = true;
            sleepPending = true;
            body.SetActivationState(false);
            owner.Enlist(this);
        }

        /// <summary>Wakes the body for the next step, with its gravity.</summary>
        public void Wake()
        {
            sleepPending = false;
            restTime = 0f;
            if (gravitySuspended) { gravitySuspended = false; body.AffectedByGravity = rigidbody.useGravity; }
            body.SetActivationState(true);
            owner.Enlist(this);
        }


        public BodyState(PhysicsWorld owner, Rigidbody rb, RigidBody body, Vector3 com)
        {
            this.owner = owner; rigidbody = rb; this.body = body; centerOfMass = com;
        }

        public Collider? primary => colliders.Count > 0 ? colliders[0] : null;

        public void ApplyDamping()
        {
            float dt = MathF.Max(Time.fixedDeltaTime, 1e-4f);
            float lin = rigidbody.drag * dt, ang = rigidbody.angularDrag * dt;
            body.Damping = (lin / (1f + lin), ang / (1f + ang));
        }

        public void ApplyConstraints()
        {
            var c = rigidbody.constraints;
            var m = MotionAxes.All;
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
            if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
            if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
            if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
            body.AllowedMotion = m;
        }

        /// <summary>Moves the body to where its transform is now (code moved the object).</summary>
        public void Teleport()
        {
            var t = rigidbody.transform;
            var q = t.rotation;
            var p = t.position + Vector3.Transform(centerOfMass, q);
            if (!IsFinite(ToJ(p)) || !float.IsFinite(q.W)) { Refused(rigidbody, "pose"); t.SetPositionAndRotation(PoseOf(), ToQ(body.Orientation)); }
            else
            {
                // Each pose setter refits the body's shapes in the tree; the position goes in bare and the orientation's
                // setter refits once for the whole pose (bots are teleported every frame).
                body.Data.Position = ToJ(p);
                body.Orientation = ToJ(q);
            }
            version = t.version;
            foreach (var w in wheels) w.sim.ResetAnchor();
            Remember();
            RestartBlend();
        }

        /// <summary>The transform position that matches the body's current centre of mass.</summary>
        public Vector3 PoseOf() => ToV(body.Position) - Vector3.Transform(centerOfMass, ToQ(body.Orientation));

        public void Remember()
        {
            goodPosition = body.Position; goodOrientation = body.Orientation;
        }

        public void AddForce(Vector3 f, Vector3? at, ForceMode mode)
        {
            if (body.MotionType != MotionType.Dynamic) return;
            float m = rigidbody.mass;
            Vector3 arm = at.HasValue ? at.Value - ToV(body.Position) : Vector3.Zero;
            switch (mode)
            {
                case ForceMode.Force:
                case ForceMode.Acceleration:
                    if (mode == ForceMode.Acceleration) f *= m;
                    force += f;
                    if (at.HasValue) torque += Vector3.Cross(arm, f);
                    Wake();
                    break;
                default:
                    if (mode == ForceMode.VelocityChange) f *= m;
                    var j = ToJ(f);
                    Wake();
                    if (at.HasValue) { var p = ToJ(at.Value); body.ApplyImpulse(j, p); }
                    else body.ApplyImpulse(j);
                    break;
            }
        }

        public void AddTorque(Vector3 t, ForceMode mode)
        {
            if (body.MotionType != MotionType.Dynamic) return;
            if (mode == ForceMode.Force || mode == ForceMode.Acceleration)
            {
                torque += mode == ForceMode.Acceleration ? ToV(JVector.Transform(ToJ(t), InverseInertiaWorldInverse())) : t;
                Wake();
                return;
            }
            var l = ToJ(t);
            var dw = mode == ForceMode.VelocityChange ? l : JVector.Transform(l, body.Data.InverseInertiaWorld);
            body.AngularVelocity += dw;
            Wake();
        }

        /// <summary>The world inertia (for torques given as angular accelerations).</summary>
        private JSymmetricMatrix InverseInertiaWorldInverse()
        {
            JSymmetricMatrix.Inverse(body.Data.InverseInertiaWorld, out var inertia);
            return inertia;
        }

        /// <summary>Spreads this step's force and torque over one substep as impulses, so they act in the step they were added.</summary>
        public void ApplyPendingForces(float h)
        {
            if (force != Vector3.Zero) { var j = ToJ(force * h); body.ApplyImpulse(j, false); }
            if (torque != Vector3.Zero)
            {
                var dw = JVector.Transform(ToJ(torque * h), body.Data.InverseInertiaWorld);
                body.AngularVelocity += dw;
            }
        }
    }

    private void RebuildBody(Rigidbody rb)
    {
        var (v, w, wasSleeping, had) = TakeDownBody(rb);
        if (!Live(rb))
        {
            // Colliders left behind by a removed or disabled body become static geometry.
            foreach (var c in had) ColliderChanged(c);
            return;
        }

        var t = rb.transform;
        var q = t.rotation;
        var com = rb.centerOfMassSet ? rb.centerOfMass : DefaultCenterOfMass(rb);
        var body = world.CreateRigidBody();
        var bs = new BodyState(this, rb, body, com);
        body.Position = ToJ(t.position + Vector3.Transform(com, q));
        body.Orientation = ToJ(q);
        body.Tag = bs;
        AttachColliders(rb, bs, com);
        SetUpBody(rb, bs, v, w, wasSleeping);
        rb.state = bs;
        bs.order = _nextOrder++;
        _bodies.Add(bs);
        t.watch = bs;
        Enlist(bs);
        MarkJointsOf(rb);
        if (rb.sleepOnBuild) { rb.sleepOnBuild = false; bs.PutToSleep(); }
    }

    /// <summary>Removes the body's old simulation, keeping its motion and its colliders for the new one.</summary>
    private (Vector3 v, Vector3 w, bool wasSleeping, Collider[] had) TakeDownBody(Rigidbody rb)
    {
        Vector3 v = rb.pendingVelocity, w = rb.pendingAngularVelocity;
        if (rb.state == null) return (v, w, false, Array.Empty<Collider>());
        // A body rebuilt while drawn between steps starts from its simulated pose, not the drawn one.
        if (rb.state.showsBlend) rb.state.ShowPose(1f);
        v = ToV(rb.state.body.Velocity); w = ToV(rb.state.body.AngularVelocity);
        bool wasSleeping = !rb.state.body.IsActive;
        rb.pendingVelocity = v; rb.pendingAngularVelocity = w;
        var had = rb.state.colliders.ToArray();
        RemoveBody(rb.state);
        return (v, w, wasSleeping, had);
    }

    /// <summary>Gives the body the boxes of its own colliders (children included) and takes its wheels.</summary>
    private void AttachColliders(Rigidbody rb, BodyState bs, Vector3 com)
    {
        var t = rb.transform;
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (c.isTrigger) _triggers.MarkGridStale(); // it moves with the body now, out of the static triggers' grid
            if (!Live(c) || c.isTrigger || c.attachedRigidbody != rb) continue;
            c.state?.Detach();
            if (c is WheelCollider wc) { bs.wheels.Add(wc); wc.sim.Reset(); c.state = new ColliderState(c, bs); continue; }
            if (c is not BoxCollider box)
            {
                Log.WarningOnce($"physics.dynamicmesh.{c.GetType().Name}",
                    $"Physics: {c} on a rigid body is not simulated (moving bodies use box colliders).");
                continue;
            }
            var shape = MakeBodyBox(box, t, com);
            if (shape == null) continue;
            bs.body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _shapeOwner[shape] = c;
            var cs = new ColliderState(c, bs);
            cs.shapes.Add(shape);
            c.state = cs;
            bs.colliders.Add(c);
        }
    }

    /// <summary>Mass, motion type, damping, constraints, the kept motion and the collision handlers.</summary>
    private void SetUpBody(Rigidbody rb, BodyState bs, Vector3 v, Vector3 w, bool wasSleeping)
    {
        var body = bs.body;
        bs.SetMassInertia();
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.Friction = 0.5f;
        bs.ApplyDamping();
        bs.ApplyConstraints();
        if (!rb.isKinematic) { body.Velocity = ToJ(v); body.AngularVelocity = ToJ(w); }
        body.BeginCollide += a => OnBeginCollide(a, body);
        body.EndCollide += a => OnEndCollide(a, body);
        if (wasSleeping) body.SetActivationState(false);
        bs.version = rb.transform.version;
        bs.Remember();
        bs.RestartBlend();
    }

    private void RemoveBody(BodyState bs)
    {
        foreach (var c in bs.colliders) { foreach (var s in c.state?.shapes ?? new()) _shapeOwner.Remove(s); if (c.state?.owner == bs) c.state = null; }
        foreach (var wc in bs.wheels) if (wc.state?.owner == bs) wc.state = null;
        ForgetPairs(bs.body);
        world.Remove(bs.body);
        _bodies.Remove(bs);
        bs.removed = true;
        _live.Unlist(bs);
        if (bs.rigidbody.transform.watch == bs) bs.rigidbody.transform.watch = null;
        if (bs.rigidbody.state == bs) bs.rigidbody.state = null;
        MarkJointsOf(bs.rigidbody);
    }

    /// <summary>A box collider as a shape in the body's frame (origin at the centre of mass).</summary>
    private static RigidBodyShape? MakeBodyBox(BoxCollider box, Transform bodyT, Vector3 com)
    {
        var ct = box.transform;
        var scale = Vector3.Abs(ct.lossyScale);
        var size = Vector3.Max(Vector3.Abs(box.size) * scale, new Vector3(1e-3f));
        if (!float.IsFinite(size.X + size.Y + size.Z)) return null;
        var invBody = Quaternion.Inverse(bodyT.rotation);
        var local = Vector3.Transform(ct.TransformPoint(box.center) - bodyT.position, invBody) - com;
        var rot = Quaternion.Normalize(invBody * ct.rotation);
        var shape = new BoxShape(size.X, size.Y, size.Z);
        bool turned = MathF.Abs(rot.W) < 0.99999f;
        if (!turned && local.LengthSquared() < 1e-12f) return shape;
        return turned ? new TransformedShape(shape, ToJ(local), ToM(rot)) : new TransformedShape(shape, ToJ(local));
    }

    /// <summary>The volume centre of a body's box colliders in its local frame (the origin without boxes).</summary>
    internal static Vector3 DefaultCenterOfMass(Rigidbody rb)
    {
        var t = rb.transform;
        var inv = Quaternion.Inverse(t.rotation);
        Vector3 sum = Vector3.Zero; float vol = 0f;
        foreach (var box in rb.GetComponentsInChildren<BoxCollider>())
        {
            if (!box.enabled || box.isTrigger || box.attachedRigidbody != rb) continue;
            var s = Vector3.Abs(box.size * box.transform.lossyScale);
            float v = MathF.Max(s.X * s.Y * s.Z, 1e-9f);
            sum += Vector3.Transform(box.transform.TransformPoint(box.center) - t.position, inv) * v;
            vol += v;
        }
        return vol > 0f ? sum / vol : Vector3.Zero;
    }

    /// <summary>Teleports bodies whose transforms code has moved since the last step (moved bodies are live).</summary>
    private void SyncPoses()
    {
        foreach (var bs in _live.Bodies())
        {
            if (bs.rigidbody.transform.version != bs.version) { bs.Teleport(); bs.Wake(); }
            else if (bs.gravitySuspended && !bs.sleepPending && bs.body.IsActive) bs.Wake(); // woken by a hit
        }
        foreach (var s in MovedStatics())
            if (s.collider.transform.version != s.version) ColliderChanged(s.collider);
        SyncStructure();
    }

    /// <summary>Writes the poses of moving bodies back to their transforms; puts back the last good state of a body gone bad.</summary>
    private void WritePoses()
    {
        foreach (var bs in _live.Bodies())
        {
            var b = bs.body;
            bs.force = Vector3.Zero; bs.torque = Vector3.Zero;
            if (b.MotionType != MotionType.Dynamic) continue;
            var q = b.Orientation;
            if (!IsFinite(b.Position) || !IsFinite(b.Velocity) || !IsFinite(b.AngularVelocity) || !float.IsFinite(q.W + q.X + q.Y + q.Z))
            {
                Log.WarningOnce($"physics.diverged.{bs.rigidbody.name}", $"Physics: {bs.rigidbody} went non-finite; its last good state is restored.");
                b.Position = bs.goodPosition; b.Orientation = bs.goodOrientation;
                b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero;
            }
            if (!b.IsActive && bs.version == bs.rigidbody.transform.version) continue;
            var t = bs.rigidbody.transform;
            t.SetPositionAndRotation(bs.PoseOf(), ToQ(b.Orientation));
            bs.version = t.version;
            bs.Remember();
            // Continuous collision costs: only fast cars (more than 0.3 m per step) need it against thin posts and walls.
            if (bs.wheels.Count > 0)
            {
                float v2 = b.Velocity.LengthSquared();
                if (!b.EnableCcd && v2 > CcdOn * CcdOn) b.EnableCcd = true;
                else if (b.EnableCcd && v2 < CcdOff * CcdOff) b.EnableCcd = false;
            }
        }
    }

    private const float CcdOn = 15f, CcdOff = 12f;

    /// <summary>Spreads forces added by code over the substeps.</summary>
    private void ApplyForces(float h)
    {
        foreach (var bs in _live.Bodies())
            if ((bs.force != Vector3.Zero || bs.torque != Vector3.Zero) && bs.body.IsActive) bs.ApplyPendingForces(h);
    }
}
