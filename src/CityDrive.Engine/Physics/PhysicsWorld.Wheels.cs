using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>Below this speed (m/s, along and across the tyre) a tyre grips with its full static friction.</summary>
    private const float StickSpeed = 0.5f;
    /// <summary>How much of a rest anchor's offset is pulled back per substep.</summary>
    private const float AnchorBias = 0.1f;
    /// <summary>Extra ray length below full extension, so ground met during the step is seen.</summary>
    private const float RayMargin = 0.25f;

    /// <summary>One ray per wheel per step, from the wheel's top along the body's down axis; substeps reuse the plane it found.</summary>
    private void CastWheelRays()
    {
        foreach (var bs in _bodies)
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
            var inv = Quaternion.Inverse(q);
            var up = Vector3.Transform(Vector3.UnitY, q);
            foreach (var w in bs.wheels)
            {
                var s = w.sim;
                var top = w.transform.TransformPoint(w.center);
                s.localTop = Vector3.Transform(top - pos, inv);
                float len = MathF.Max(0f, w.suspensionDistance) + MathF.Max(0.01f, w.radius) + RayMargin;
                s.rayHit = CastSolid(top, -up, len, Physics.AllLayers & ~Physics.IgnoreRaycastLayer, b, out var col, out var n, out float d);
                if (!s.rayHit) continue;
                s.planePoint = top - up * d;
                s.planeNormal = n;
                s.groundCollider = col;
                s.groundBody = col?.attachedRigidbody?.state?.body ?? (col?.state?.staticBody);
            }
        }
    }

    private void OnPreSubStep(in TimeStep ts)
    {
        float h = ts.SubstepDt;
        ApplyForces(h);
        foreach (var bs in _bodies)
        {
            if (bs.wheels.Count == 0) continue;
            var b = bs.body;
            if (b.MotionType != MotionType.Dynamic || !b.IsActive) continue;
            foreach (var w in bs.wheels) SubStepWheel(bs, w, h);
        }
    }

    private static float Curve(in WheelFrictionCurve c, float slip) => c.Evaluate(slip) * MathF.Max(0f, c.stiffness);

    private void SubStepWheel(BodyState bs, WheelCollider w, float h)
    {
        var s = w.sim;
        var b = bs.body;
        float r = MathF.Max(0.01f, w.radius);
        float D = MathF.Max(0f, w.suspensionDistance);
        float inertia = MathF.Max(1e-3f, 0.5f * MathF.Max(0.1f, w.mass) * r * r);
        float motor = w.motorTorque, brake = w.brakeTorque;
        float damp = MathF.Max(0f, w.wheelDampingRate);

        var pos = ToV(b.Position);
        var q = ToQ(b.Orientation);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var top = pos + Vector3.Transform(s.localTop, q);

        // Spin from motor and damping first (implicit, so it never oscillates).
        s.omega += h * motor / inertia;
        s.omega /= 1f + h * damp / inertia;

        float lambda = 0f;
        bool grounded = s.rayHit;
        if (grounded)
        {
            float denom = -Vector3.Dot(up, s.planeNormal);
            if (denom > -0.2f) grounded = false;
            else
            {
                lambda = Vector3.Dot(s.planePoint - top, s.planeNormal) / denom;
                if (lambda > D + r) grounded = false;
            }
        }
        if (!grounded)
        {
            BrakeSpin(s, brake * h / inertia);
            s.Airborne();
            Spin(s, h);
            return;
        }

        var n = s.planeNormal;
        var point = top - up * lambda;
        float target = Math.Clamp(w.suspensionSpring.targetPosition, 0f, 1f);
        float compression = Math.Clamp(D - (lambda - r), 0f, D);
        float bump = MathF.Max(0f, r - lambda);
        var app = top - up * (D * (1f - target) + r) + up * w.forceAppPointDistance;

        var ground = s.groundBody != null && s.groundBody.MotionType == MotionType.Dynamic ? s.groundBody : null;
        Vector3 vRel = PointVelocity(b, point);
        if (ground != null) vRel -= PointVelocity(ground, point);

        float cDot = -Vector3.Dot(vRel, up);
        float k = MathF.Max(0f, w.suspensionSpring.spring);
        float fz = k * (compression - target * D) + MathF.Max(0f, w.suspensionSpring.damper) * cDot + k * 10f * bump;
        if (!float.IsFinite(fz)) fz = 0f;
        fz = MathF.Max(0f, fz);

        // Tyre frame on the ground plane.
        float steer = w.steerAngle * (MathF.PI / 180f);
        var fwd0 = Vector3.Transform(new Vector3(MathF.Sin(steer), 0f, MathF.Cos(steer)), q);
        var fwd = fwd0 - n * Vector3.Dot(fwd0, n);
        if (fwd.LengthSquared() < 1e-8f) fwd = Vector3.Cross(Vector3.Transform(Vector3.UnitX, q), n);
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Cross(n, fwd);

        var invI = b.Data.InverseInertiaWorld;
        var rA = app - pos;
        float mLong = EffectiveMass(b, invI, rA, fwd);
        float mLat = EffectiveMass(b, invI, rA, side);

        float vLong = Vector3.Dot(vRel, fwd), vLat = Vector3.Dot(vRel, side);
        bool slow = MathF.Abs(vLong) < StickSpeed && MathF.Abs(vLat) < StickSpeed;
        bool held = slow && brake > 0f && brake > MathF.Abs(motor);

        if (held) s.omega = 0f; else BrakeSpin(s, brake * h / inertia);

        float den = MathF.Max(MathF.Abs(vLong), 1f);
        float u = vLong - s.omega * r;
        float slipF = u / den;
        float slipS = MathF.Atan2(vLat, den);

        var ff = w.forwardFriction; var sf = w.sidewaysFriction;
        float peakF = MathF.Max(0f, ff.extremumValue * ff.stiffness) * fz * h;
        float peakS = MathF.Max(0f, sf.extremumValue * sf.stiffness) * fz * h;
        float capF = Curve(ff, slipF) * fz * h;
        float capS = Curve(sf, slipS) * fz * h;
        if (slow) { capF = MathF.Max(capF, peakF); capS = MathF.Max(capS, peakS); }

        // Rest anchor: a slow tyre holds its place on static ground; along the tyre only while braked.
        float errLong = 0f, errLat = 0f;
        if (slow && ground == null)
        {
            if (!s.anchored) { s.anchored = true; s.anchor = point; }
            var err = point - s.anchor;
            errLong = Vector3.Dot(err, fwd);
            errLat = Vector3.Dot(err, side);
            if (err.LengthSquared() > 0.01f) { s.anchor = point; errLong = errLat = 0f; }
            if (!held) { s.anchor += fwd * errLong; errLong = 0f; }
        }
        else s.anchored = false;

        float pLong, pLat;
        if (held)
        {
            float cap = MathF.Min(capF, brake * h / r);
            pLong = Math.Clamp(-(vLong + AnchorBias * errLong / h) * mLong, -cap, cap);
        }
        else
        {
            // The impulse that would bring the tyre to pure rolling now, limited by the curve.
            float mC = 1f / (1f / mLong + r * r / inertia);
            pLong = Math.Clamp(-u * mC, -capF, capF);
        }
        pLat = Math.Clamp(-(vLat + AnchorBias * errLat / h) * mLat, -capS, capS);

        // Combined slip: the tyre cannot give full grip both ways at once.
        if (peakF > 0f && peakS > 0f)
        {
            float e = (pLong / peakF) * (pLong / peakF) + (pLat / peakS) * (pLat / peakS);
            if (e > 1f) { float f = 1f / MathF.Sqrt(e); pLong *= f; pLat *= f; }
        }
        else { if (peakF <= 0f) pLong = 0f; if (peakS <= 0f) pLat = 0f; }

        if (!held) s.omega -= pLong * r / inertia;

        var impulse = up * (fz * h) + fwd * pLong + side * pLat;
        if (IsFinite(ToJ(impulse)))
        {
            var j = ToJ(impulse); var p = ToJ(app);
            b.ApplyImpulse(j, p, false);
            if (ground != null && ground.IsActive) { var jn = ToJ(-impulse); var pg = ToJ(point); ground.ApplyImpulse(jn, pg, false); }
        }
        if (!float.IsFinite(s.omega)) s.omega = 0f;

        s.grounded = true;
        s.hitDistance = lambda;
        s.hit = new WheelHit
        {
            point = point, normal = n, forwardDir = fwd, sidewaysDir = side, force = fz,
            forwardSlip = slipF, sidewaysSlip = slipS, collider = s.groundCollider,
        };
        Spin(s, h);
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
