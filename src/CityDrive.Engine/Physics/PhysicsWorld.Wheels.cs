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
    private bool _substepParity;
    private static readonly Vector3 EdgeNudge = new(1.3e-3f, 0f, 0.7e-3f);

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
                const int mask = Physics.AllLayers; // wheels stand on every solid layer
                s.rayHit = CastSolid(top, -up, len, mask, b, out var col, out var n, out float d);
                // A ray exactly along a triangle edge can slip between the two triangles: look again a hair aside.
                if (!s.rayHit) s.rayHit = CastSolid(top + EdgeNudge, -up, len, mask, b, out col, out n, out d);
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
        _substepParity = !_substepParity;
        ApplyForces(h);
        foreach (var bs in _bodies)
        {
            if (bs.wheels.Count == 0) continue;
            var b = bs.body;
            if (b.MotionType != MotionType.Dynamic || !b.IsActive || bs.sleepPending) continue;
            // Alternate the order so that solving one wheel before another pulls the car to neither side.
            int n = bs.wheels.Count;
            for (int i = 0; i < n; i++) SubStepWheel(bs, bs.wheels[_substepParity ? n - 1 - i : i], h);
        }
    }

    /// <summary>How long (s) a car must stand still, undriven and on all its wheels, before it is put to sleep.</summary>
    private const float RestBeforeSleep = 1f;
    private const float RestSpeed = 0.05f;

    /// <summary>
    /// Jitter never sees a car on its wheels at rest (the suspension pushes every substep), so the world puts such cars to
    /// sleep itself; any new input, a hit or code moving the car wakes it.
    /// </summary>
    private void SleepRestingCars(float dt)
    {
        if (!world.AllowDeactivation) return;
        foreach (var bs in _bodies)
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

    private void SubStepWheel(BodyState bs, WheelCollider w, float h)
    {
        var s = w.sim;
        var b = bs.body;
        if (!SaneSettings(w)) return;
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

        var ff = w.forwardFriction; var sf = w.sidewaysFriction;
        float load = fz * h;
        float peakF = MathF.Max(0f, ff.extremumValue * ff.stiffness) * load;
        float peakS = MathF.Max(0f, sf.extremumValue * sf.stiffness) * load;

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

        // Mass felt by a tyre impulse along the tyre: the body at the contact and the wheel's spin together.
        float mSpin = 1f / (1f / mLong + r * r / inertia);
        float pLong, pLat;
        if (held)
        {
            float cap = MathF.Min(peakF, brake * h / r);
            pLong = Math.Clamp(-(vLong + AnchorBias * errLong / h) * mLong, -cap, cap);
        }
        else
        {
            // Tyre against wheel spin and body: the impulse that the curve gives at the slip it leaves behind.
            pLong = -MathF.Sign(u) * TyreImpulse(ff, MathF.Abs(u), mSpin, den, load, slow ? peakF : 0f, false);
        }
        float latSpeed = vLat + (slow ? AnchorBias * errLat / h : 0f);
        pLat = -MathF.Sign(latSpeed) * TyreImpulse(sf, MathF.Abs(latSpeed), mLat, den, load, slow ? peakS : 0f, true);

        // A tyre sliding along its length (locked or spinning) pulls against the direction it slides in: across the
        // tyre it keeps only that share of its grip, which is what makes a locked axle swing out.
        float esF = MathF.Max(ff.extremumSlip, 1e-4f);
        if (!held && MathF.Abs(u) - MathF.Abs(pLong) / mSpin > esF * den)
        {
            float sliding = MathF.Sqrt(u * u + vLat * vLat);
            float total = MathF.Abs(pLong);
            pLong *= MathF.Abs(u) / sliding;
            float latMax = total * MathF.Abs(vLat) / sliding;
            if (MathF.Abs(pLat) > latMax) pLat = MathF.Sign(pLat) * latMax;
        }

        // Combined slip: the tyre cannot give full grip both ways at once.
        if (peakF > 0f && peakS > 0f)
        {
            float e = (pLong / peakF) * (pLong / peakF) + (pLat / peakS) * (pLat / peakS);
            if (e > 1f) { float f = 1f / MathF.Sqrt(e); pLong *= f; pLat *= f; }
        }
        else { if (peakF <= 0f) pLong = 0f; if (peakS <= 0f) pLat = 0f; }

        if (!held) s.omega -= pLong * r / inertia;

        var impulse = up * (fz * h) + fwd * pLong + side * pLat;
        if (!IsFinite(ToJ(impulse))) Refused(w, "wheel impulse");
        else
        {
            var j = ToJ(impulse); var p = ToJ(app);
            b.ApplyImpulse(j, p, false);
            if (ground != null && ground.IsActive) { var jn = ToJ(-impulse); var pg = ToJ(point); ground.ApplyImpulse(jn, pg, false); }
        }
        if (!float.IsFinite(s.omega)) s.omega = 0f;

        // Slips as the tyre leaves this substep: near zero while it grips, large while it spins, locks or slides.
        float vLongAfter = vLong + pLong / mLong;
        float slipF = (vLongAfter - s.omega * r) / MathF.Max(MathF.Abs(vLongAfter), 1f);
        float slipS = MathF.Atan2(vLat + pLat / mLat, MathF.Max(MathF.Abs(vLongAfter), 1f));
        s.grounded = true;
        s.hitDistance = lambda;
        s.hit = new WheelHit
        {
            point = point, normal = n, forwardDir = fwd, sidewaysDir = side, force = fz,
            forwardSlip = slipF, sidewaysSlip = slipS, collider = s.groundCollider,
        };
        Spin(s, h);
    }

    /// <summary>
    /// The tyre impulse (magnitude) for a slip speed <paramref name="speed"/> against a mass <paramref name="m"/>: the
    /// impulse P with P = curve(slip left after P)·load, never more than stops the slip, and at least
    /// <paramref name="floor"/> (static grip at rest) where that much is needed. While the tyre grips (the rising part of
    /// the curve, a parabola) P has a closed form; a sliding tyre is solved by bisection.
    /// </summary>
    private static float TyreImpulse(WheelFrictionCurve c, float speed, float m, float den, float load, float floor, bool angle)
    {
        if (speed <= 0f || m <= 0f || load <= 0f) return 0f;
        float stop = speed * m;
        float stiff = MathF.Max(0f, c.stiffness);
        if (stiff <= 0f) return 0f;
        if (floor >= stop) return stop;

        // Rising part: curve = K·t·(2 − t) with t = slip / extremumSlip; the slip left is x = speed − P/m, t = x / X.
        float es = MathF.Max(c.extremumSlip, 1e-4f);
        float k = c.extremumValue * stiff * load;
        float X = den * (angle ? MathF.Tan(MathF.Min(es, 1.5f)) : es);
        if (k > 0f)
        {
            float b = 2f * k + m * X;
            float disc = b * b - 4f * k * m * speed;
            if (disc >= 0f)
            {
                float t = (b - MathF.Sqrt(disc)) / (2f * k);
                if (t >= 0f && t <= 1f) return MathF.Max(m * (speed - t * X), MathF.Min(floor, stop));
            }
        }

        // Sliding: past the extremum the fixed point is found by bisection.
        float lo = 0f, hi = stop;
        for (int i = 0; i < 10; i++)
        {
            float mid = 0.5f * (lo + hi);
            float left = MathF.Max(0f, speed - mid / m);
            float slip = angle ? MathF.Atan(left / den) : left / den;
            if (c.Evaluate(slip) * stiff * load > mid) lo = mid; else hi = mid;
        }
        return MathF.Max(lo, MathF.Min(floor, stop));
    }

    /// <summary>A wheel whose settings are not finite is left out (once logged) rather than fed to the world.</summary>
    private static bool SaneSettings(WheelCollider w)
    {
        var sp = w.suspensionSpring; var f = w.forwardFriction; var sd = w.sidewaysFriction;
        float sum = w.radius + w.mass + w.suspensionDistance + w.wheelDampingRate + w.forceAppPointDistance
            + w.center.X + w.center.Y + w.center.Z + sp.spring + sp.damper + sp.targetPosition
            + f.extremumSlip + f.extremumValue + f.asymptoteSlip + f.asymptoteValue + f.stiffness
            + sd.extremumSlip + sd.extremumValue + sd.asymptoteSlip + sd.asymptoteValue + sd.stiffness;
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
