using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static CityDrive.Engine.PhysicsWorld;

namespace CityDrive.Engine;

/// <summary>
/// The wheels of the world's bodies: one ray per wheel per step finds the ground, and every substep each wheel's
/// suspension and tyre push its body (and a moving body it stands on) with impulses worked out by
/// <see cref="WheelSteps"/>. It also puts cars that stand at rest on their wheels to sleep, which Jitter cannot see.
/// It owns the order the wheels of an axle are solved in; the per-wheel state lives on each wheel (<see cref="WheelSim"/>).
/// </summary>
internal sealed class WheelSolver(PhysicsWorld physics)
{
    /// <summary>Below this speed (m/s, along and across the tyre) a tyre grips with its full static friction.</summary>
    private const float StickSpeed = 0.5f;
    /// <summary>Extra ray length below full extension, so ground met during the step is seen.</summary>
    private const float RayMargin = 0.25f;
    private bool _substepParity;
    private static readonly Vector3 EdgeNudge = new(1.3e-3f, 0f, 0.7e-3f);

    /// <summary>One ray per wheel per step, from the wheel's top along the body's down axis; substeps reuse the plane it found.</summary>
    public void CastRays(List<BodyState> live)
    {
        foreach (var bs in live)
        {
            if (bs.wheels.Count == 0) continue;
            var b = bs.body;
            if (b.MotionType != MotionType.Dynamic || !b.IsActive)
            {
                foreach (var w in bs.wheels) { w.sim.hit.forwardSlip = 0f; w.sim.hit.sidewaysSlip = 0f; }
                continue;
            }
            var pos = ToV(b.Position);
            var q = ToQ(b.Orientation);
            var up = Vector3.Transform(Vector3.UnitY, q);
            foreach (var w in bs.wheels)
            {
                var s = w.sim;
                // From the body's own pose, not its transform's: an interpolated car's transform shows a blend.
                s.localTop = OnBody(w, bs) - bs.centerOfMass;
                var top = pos + Vector3.Transform(s.localTop, q);
                float len = MathF.Max(0f, w.suspensionDistance) + MathF.Max(0.01f, w.radius) + RayMargin;
                const int mask = Physics.AllLayers; // wheels stand on every solid layer
                s.rayHit = physics.CastSolid(top, -up, len, mask, b, out var col, out var n, out float d);
                // A ray exactly along a triangle edge can slip between the two triangles: look again a hair aside.
                if (!s.rayHit) s.rayHit = physics.CastSolid(top + EdgeNudge, -up, len, mask, b, out col, out n, out d);
                if (!s.rayHit) continue;
                s.planePoint = top - up * d;
                s.planeNormal = n;
                s.groundCollider = col;
                s.groundBody = col?.attachedRigidbody?.state?.body ?? (col?.state?.staticBody);
            }
        }
    }

    /// <summary>The wheel's centre at the top of its travel in the body's local space, through the local transforms only.</summary>
    private static Vector3 OnBody(WheelCollider w, BodyState bs)
    {
        var p = w.center;
        var root = bs.rigidbody.transform;
        for (var t = w.transform; t != root && t != null; t = t.parent)
            p = t.localPosition + Vector3.Transform(t.localScale * p, t.localRotation);
        return root.localScale * p;
    }

    /// <summary>One substep of every live body's wheels.</summary>
    public void SubStep(List<BodyState> live, float h)
    {
        _substepParity = !_substepParity;
        foreach (var bs in live)
        {
            if (bs.wheels.Count == 0) continue;
            var b = bs.body;
            if (b.MotionType != MotionType.Dynamic || !b.IsActive || bs.sleepPending) continue;
            // Alternate the order so that solving one wheel before another pulls the car to neither side: every other
            // substep the two wheels of each pair (an axle's left and right) swap places. Reversing the whole list
            // instead pairs left-first with front-first, and that drifts a car slowly to the left on a straight.
            int n = bs.wheels.Count;
            for (int i = 0; i < n; i++) SubStepWheel(bs, bs.wheels[_substepParity && (i ^ 1) < n ? i ^ 1 : i], h);
        }
    }

    /// <summary>How long (s) a car must stand still, undriven and on all its wheels, before it is put to sleep.</summary>
    private const float RestBeforeSleep = 1f;
    private const float RestSpeed = 0.05f;

    /// <summary>
    /// Jitter never sees a car on its wheels at rest (the suspension pushes every substep), so the world puts such cars to
    /// sleep itself; any new input, a hit or code moving the car wakes it.
    /// </summary>
    public static void SleepRestingCars(List<BodyState> live, float dt)
    {
        foreach (var bs in live)
        {
            if (bs.wheels.Count == 0) continue;
            var b = bs.body;
            if (b.MotionType != MotionType.Dynamic || !b.IsActive) { bs.restTime = 0f; continue; }
            bool resting = b.Velocity.Length() < RestSpeed && b.AngularVelocity.Length() < RestSpeed;
            foreach (var w in bs.wheels)
                if (!w.sim.grounded || w.motorTorque != 0f) { resting = false; break; }
            bs.restTime = resting ? bs.restTime + dt : 0f;
            if (bs.restTime < RestBeforeSleep) continue;
            bs.PutToSleep();
            foreach (var w in bs.wheels) { w.sim.hit.forwardSlip = 0f; w.sim.hit.sidewaysSlip = 0f; w.sim.omega = 0f; }
        }
    }

    private static void SubStepWheel(BodyState bs, WheelCollider w, float h)
    {
        var s = w.sim;
        var b = bs.body;
        if (!SaneSettings(w)) return;
        float r = MathF.Max(0.01f, w.radius);
        float D = MathF.Max(0f, w.suspensionDistance);
        float inertia = MathF.Max(1e-3f, 0.5f * MathF.Max(0.1f, w.mass) * r * r);
        float brake = w.brakeTorque;

        var pos = ToV(b.Position);
        var q = ToQ(b.Orientation);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var top = pos + Vector3.Transform(s.localTop, q);

        // Spin from motor and damping first (implicit, so it never oscillates).
        s.omega += h * w.motorTorque / inertia;
        s.omega /= 1f + h * MathF.Max(0f, w.wheelDampingRate) / inertia;

        if (!s.rayHit || !WheelSteps.GroundDistance(top, up, s.planePoint, s.planeNormal, D + r, out float lambda))
        {
            BrakeSpin(s, brake * h / inertia);
            s.Airborne();
            Spin(s, h);
            return;
        }

        var n = s.planeNormal;
        var point = top - up * lambda;
        float target = Math.Clamp(w.suspensionSpring.targetPosition, 0f, 1f);
        var app = top - up * (D * (1f - target) + r) + up * w.forceAppPointDistance;
        var ground = s.groundBody != null && s.groundBody.MotionType == MotionType.Dynamic ? s.groundBody : null;
        Vector3 vRel = PointVelocity(b, point);
        if (ground != null) vRel -= PointVelocity(ground, point);
        float fz = WheelSteps.SuspensionLoad(w.suspensionSpring, D, r, lambda, -Vector3.Dot(vRel, up));

        WheelSteps.TyreFrame(q, w.steerAngle, n, out var fwd, out var side);
        var p = Patch(bs, w, vRel, app - pos, fwd, side, fz, r, inertia, h, out float mLong);
        p.slow = MathF.Abs(p.vLong) < StickSpeed && MathF.Abs(p.vLat) < StickSpeed;
        p.held = p.slow && brake > 0f && brake > MathF.Abs(w.motorTorque);
        if (p.held) s.omega = 0f; else BrakeSpin(s, brake * h / inertia);
        p.den = MathF.Max(MathF.Abs(p.vLong), 1f);
        p.u = p.vLong - s.omega * r;

        if (p.slow && ground == null) WheelSteps.RestAnchor(ref s.anchored, ref s.anchor, point, fwd, side, p.held, out p.errLong, out p.errLat);
        else s.anchored = false;

        TyreImpulses(w, s, p, mLong, brake, r, h, out float pLong, out float pLat);
        if (!p.held) s.omega -= pLong * r / inertia;

        ApplyWheelImpulse(w, b, ground, up * (fz * h) + fwd * pLong + side * pLat, app, point);
        if (!float.IsFinite(s.omega)) s.omega = 0f;
        RecordContact(s, p, mLong, pLong, pLat, r, lambda, new WheelHit { point = point, normal = n, forwardDir = fwd, sidewaysDir = side, force = fz });
        Spin(s, h);
    }

    /// <summary>
    /// The contact patch's slip speeds, the masses a tyre impulse meets across and along the tyre, and the
    /// load it carries this sub-step; <paramref name="mLong"/> is the body's mass felt along the tyre alone.
    /// </summary>
    private static TyrePatch Patch(BodyState bs, WheelCollider w, Vector3 vRel, Vector3 lever, Vector3 fwd, Vector3 side,
        float fz, float r, float inertia, float h, out float mLong)
    {
        var b = bs.body;
        var invI = b.Data.InverseInertiaWorld;
        mLong = EffectiveMass(b, invI, lever, fwd);
        return new TyrePatch
        {
            vLong = Vector3.Dot(vRel, fwd), vLat = Vector3.Dot(vRel, side),
            mLat = EffectiveMass(b, invI, lever, side),
            // Mass felt by a tyre impulse along the tyre: the body at the contact and the wheel's spin together.
            mSpin = 1f / (1f / mLong + r * r / inertia),
            load = fz * h * WheelSteps.LoadFactor(fz, b.Mass * Physics.gravity.Length() / bs.wheels.Count, w.loadSensitivity),
        };
    }

    /// <summary>
    /// Tyre impulses along and across the tyre, from friction curves that never fall below the tyre's floor; the
    /// sideways one no more than the tread has deflected to (static grip at rest is not held back).
    /// </summary>
    private static void TyreImpulses(WheelCollider w, WheelSim s, in TyrePatch p, float mLong, float brake, float r, float h, out float pLong, out float pLat)
    {
        var ff = WheelSteps.WithFloor(w.forwardFriction, w.minStiffness);
        var sf = WheelSteps.WithFloor(w.sidewaysFriction, w.minStiffness);
        WheelSteps.Impulses(ff, sf, p, mLong, brake, r, h, out pLong, out pLat);
        float alpha = MathF.Atan2(p.vLat, p.den);
        float speed = MathF.Abs(p.vLong);
        s.slipLag = p.slow ? alpha : WheelSteps.Relax(s.slipLag, alpha, speed * h, speed, w.relaxationLength);
        if (!p.slow && w.relaxationLength > 0f)
        {
            float cap = WheelSteps.LagCap(sf, s.slipLag, alpha, p.load);
            if (MathF.Abs(pLat) > cap) pLat = MathF.Sign(pLat) * cap;
        }
        WheelSteps.CombinedSlip(ff, sf, p, w.slideGrip, ref pLong, ref pLat);
    }

    private static void ApplyWheelImpulse(WheelCollider w, RigidBody b, RigidBody? ground, Vector3 impulse, Vector3 app, Vector3 point)
    {
        var j = ToJ(impulse);
        if (!IsFinite(j)) { Refused(w, "wheel impulse"); return; }
        var pa = ToJ(app);
        b.ApplyImpulse(j, pa, false);
        if (ground != null && ground.IsActive) { var jn = ToJ(-impulse); var pg = ToJ(point); ground.ApplyImpulse(jn, pg, false); }
    }

    /// <summary>Slips as the tyre leaves this substep: near zero while it grips, large while it spins, locks or slides.</summary>
    private static void RecordContact(WheelSim s, in TyrePatch p, float mLong, float pLong, float pLat, float r, float lambda, WheelHit hit)
    {
        float vLongAfter = p.vLong + pLong / mLong;
        hit.forwardSlip = (vLongAfter - s.omega * r) / MathF.Max(MathF.Abs(vLongAfter), 1f);
        hit.sidewaysSlip = MathF.Atan2(p.vLat + pLat / p.mLat, MathF.Max(MathF.Abs(vLongAfter), 1f));
        hit.collider = s.groundCollider;
        s.grounded = true;
        s.hitDistance = lambda;
        s.hit = hit;
    }

    /// <summary>A wheel whose settings are not finite is left out (once logged) rather than fed to the world.</summary>
    private static bool SaneSettings(WheelCollider w)
    {
        var sp = w.suspensionSpring; var f = w.forwardFriction; var sd = w.sidewaysFriction;
        float sum = w.radius + w.mass + w.suspensionDistance + w.wheelDampingRate + w.forceAppPointDistance
            + w.center.X + w.center.Y + w.center.Z + sp.spring + sp.damper + sp.targetPosition
            + f.extremumSlip + f.extremumValue + f.asymptoteSlip + f.asymptoteValue + f.stiffness
            + sd.extremumSlip + sd.extremumValue + sd.asymptoteSlip + sd.asymptoteValue + sd.stiffness + w.minStiffness + w.loadSensitivity + w.slideGrip + w.relaxationLength;
        if (float.IsFinite(sum)) return true;
        Refused(w, "wheel setting");
        w.sim.Airborne();
        return false;
    }

    /// <summary>The brake slows the spin toward zero and never reverses it.</summary>
    private static void BrakeSpin(WheelSim s, float delta)
    {
        if (delta <= 0f) return;
        s.omega = s.omega > 0f ? MathF.Max(0f, s.omega - delta) : MathF.Min(0f, s.omega + delta);
    }

    private static void Spin(WheelSim s, float h)
    {
        s.spinDegrees += s.omega * h * (180f / MathF.PI);
        if (s.spinDegrees > 360f || s.spinDegrees < -360f) s.spinDegrees %= 360f;
    }

    private static Vector3 PointVelocity(RigidBody b, Vector3 point) =>
        ToV(b.Velocity) + Vector3.Cross(ToV(b.AngularVelocity), point - ToV(b.Position));

    /// <summary>Mass felt by an impulse along <paramref name="d"/> at arm <paramref name="r"/> from the centre of mass.</summary>
    private static float EffectiveMass(RigidBody b, in JSymmetricMatrix invI, Vector3 r, Vector3 d)
    {
        var rd = ToJ(Vector3.Cross(r, d));
        var t = JVector.Transform(rd, invI);
        float k = 1f / b.Mass + JVector.Dot(rd, t);
        return k > 1e-9f ? 1f / k : 0f;
    }
}
