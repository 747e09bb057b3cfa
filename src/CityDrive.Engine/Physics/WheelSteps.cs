using System.Numerics;

namespace CityDrive.Engine;

/// <summary>
/// The steps of one wheel's substep, as plain functions of their inputs so that each can be checked alone:
/// suspension, tyre frame, rest anchor, tyre impulses and combined slip. <see cref="PhysicsWorld"/> runs them in that
/// order and applies the result to the body.
/// </summary>
public static class WheelSteps
{
    /// <summary>How much of a rest anchor's offset is pulled back per substep.</summary>
    public const float AnchorBias = 0.1f;
    /// <summary>A patch further than this (m) from its anchor has been moved, not crept: the anchor starts again there.</summary>
    private const float AnchorReset = 0.1f;

    /// <summary>
    /// Distance along −<paramref name="up"/> from the wheel top to the ground plane, when the plane faces the wheel
    /// (not steeper than about 78°) and lies within <paramref name="reach"/>.
    /// </summary>
    public static bool GroundDistance(Vector3 top, Vector3 up, Vector3 planePoint, Vector3 planeNormal, float reach, out float lambda)
    {
        lambda = 0f;
        float denom = -Vector3.Dot(up, planeNormal);
        if (denom > -0.2f) return false;
        lambda = Vector3.Dot(planePoint - top, planeNormal) / denom;
        return lambda <= reach;
    }

    /// <summary>
    /// Suspension load, N, never negative: the spring from its target compression, the damper on the compression
    /// speed <paramref name="cDot"/>, and a stiff bump stop once the ground comes above the wheel's centre travel.
    /// </summary>
    public static float SuspensionLoad(JointSpring spring, float travel, float radius, float lambda, float cDot)
    {
        float target = Math.Clamp(spring.targetPosition, 0f, 1f);
        float compression = Math.Clamp(travel - (lambda - radius), 0f, travel);
        float bump = MathF.Max(0f, radius - lambda);
        float k = MathF.Max(0f, spring.spring);
        float fz = k * (compression - target * travel) + MathF.Max(0f, spring.damper) * cDot + k * 10f * bump;
        return float.IsFinite(fz) ? MathF.Max(0f, fz) : 0f;
    }

    /// <summary>The tyre's rolling and sideways directions on the ground plane, for a body turned by <paramref name="q"/> and a steer angle in degrees.</summary>
    public static void TyreFrame(Quaternion q, float steerDegrees, Vector3 normal, out Vector3 fwd, out Vector3 side)
    {
        float steer = steerDegrees * (MathF.PI / 180f);
        var fwd0 = Vector3.Transform(new Vector3(MathF.Sin(steer), 0f, MathF.Cos(steer)), q);
        fwd = fwd0 - normal * Vector3.Dot(fwd0, normal);
        if (fwd.LengthSquared() < 1e-8f) fwd = Vector3.Cross(Vector3.Transform(Vector3.UnitX, q), normal);
        fwd = Vector3.Normalize(fwd);
        side = Vector3.Cross(normal, fwd);
    }

    /// <summary>
    /// A slow tyre on static ground holds on to where it came to rest, so a parked car neither creeps nor drifts:
    /// the offset from that anchor, along and across the tyre. Along the tyre it holds only while braked; a large
    /// offset (the car was moved) starts a new anchor.
    /// </summary>
    public static void RestAnchor(ref bool anchored, ref Vector3 anchor, Vector3 point, Vector3 fwd, Vector3 side, bool held, out float errLong, out float errLat)
    {
        if (!anchored) { anchored = true; anchor = point; }
        var err = point - anchor;
        errLong = Vector3.Dot(err, fwd);
        errLat = Vector3.Dot(err, side);
        if (err.LengthSquared() > AnchorReset * AnchorReset) { anchor = point; errLong = errLat = 0f; }
        if (!held) { anchor += fwd * errLong; errLong = 0f; }
    }

    /// <summary>Most impulse a curve gives over the substep: its peak times stiffness times the load.</summary>
    public static float Peak(in WheelFrictionCurve c, float load) => MathF.Max(0f, c.extremumValue * c.stiffness) * load;

    /// <summary>
    /// The tyre's impulses along and across it before they are combined: a held wheel cancels the creep up to what
    /// brake and grip allow; a rolling one gives what each curve gives at the slip it leaves behind.
    /// </summary>
    public static void Impulses(in WheelFrictionCurve ff, in WheelFrictionCurve sf, in TyrePatch p, float mLong, float brake,
        float radius, float h, out float pLong, out float pLat)
    {
        float peakF = Peak(ff, p.load), peakS = Peak(sf, p.load);
        if (p.held)
        {
            float cap = MathF.Min(peakF, brake * h / radius);
            pLong = Math.Clamp(-(p.vLong + AnchorBias * p.errLong / h) * mLong, -cap, cap);
        }
        else pLong = -MathF.Sign(p.u) * TyreImpulse(ff, MathF.Abs(p.u), p.mSpin, p.den, p.load, p.slow ? peakF : 0f, false);
        float latSpeed = p.vLat + (p.slow ? AnchorBias * p.errLat / h : 0f);
        pLat = -MathF.Sign(latSpeed) * TyreImpulse(sf, MathF.Abs(latSpeed), p.mLat, p.den, p.load, p.slow ? peakS : 0f, true);
    }

    /// <summary>
    /// Both impulses together. A tyre sliding along its length (locked or spinning) pulls against the way it slides,
    /// but keeps at least <paramref name="slideGrip"/> of its sideways peak, as a real tyre does; and no tyre gives
    /// full grip both ways at once: its impulses stay inside the ellipse of the two peaks, where the sliding tyre
    /// still keeps that sideways share and the slide along it gets the rest.
    /// </summary>
    public static void CombinedSlip(in WheelFrictionCurve ff, in WheelFrictionCurve sf, in TyrePatch p, float slideGrip, ref float pLong, ref float pLat)
    {
        float peakF = Peak(ff, p.load), peakS = Peak(sf, p.load);
        if (peakF <= 0f) pLong = 0f;
        if (peakS <= 0f) pLat = 0f;
        if (peakF <= 0f || peakS <= 0f) return;

        float keep = 0f;
        float esF = MathF.Max(ff.extremumSlip, 1e-4f);
        if (!p.held && MathF.Abs(p.u) - MathF.Abs(pLong) / p.mSpin > esF * p.den)
        {
            keep = Math.Clamp(slideGrip, 0f, 1f) * peakS;
            float sliding = MathF.Sqrt(p.u * p.u + p.vLat * p.vLat);
            float total = MathF.Abs(pLong);
            pLong *= MathF.Abs(p.u) / sliding;
            float latMax = MathF.Max(total * MathF.Abs(p.vLat) / sliding, keep);
            if (MathF.Abs(pLat) > latMax) pLat = MathF.Sign(pLat) * latMax;
        }

        float e = (pLong / peakF) * (pLong / peakF) + (pLat / peakS) * (pLat / peakS);
        if (e <= 1f) return;
        float lat = MathF.Max(MathF.Abs(pLat) / MathF.Sqrt(e), MathF.Min(MathF.Abs(pLat), keep));
        float across = MathF.Min(1f, lat / peakS);
        float room = peakF * MathF.Sqrt(MathF.Max(0f, 1f - across * across));
        pLat = MathF.Sign(pLat) * lat;
        pLong = MathF.Sign(pLong) * MathF.Min(MathF.Abs(pLong), room);
    }

    /// <summary>Speed (m/s, about 80 km/h) from which the relaxation length applies whole; below it shrinks with the square of the speed.</summary>
    public const float RelaxFull = 22f;

    /// <summary>
    /// The tread's deflection follows the slip angle <paramref name="alpha"/> over the relaxation length: the lag after
    /// rolling <paramref name="rolled"/> metres. The length shrinks with the square of the speed below
    /// <see cref="RelaxFull"/>, so the build-up takes longer the faster the car goes: calm on the open road, and at
    /// town and parking speeds almost as quick as without it.
    /// </summary>
    public static float Relax(float lag, float alpha, float rolled, float speed, float length)
    {
        float share = MathF.Min(1f, speed / RelaxFull);
        float l = length * share * share;
        if (l <= 1e-3f) return alpha;
        float k = 1f - MathF.Exp(-rolled / l);
        return lag + (alpha - lag) * k;
    }

    /// <summary>
    /// Most sideways impulse a tread deflected to <paramref name="lag"/> gives while the tyre slips at <paramref name="alpha"/>:
    /// what the curve gives at the deflection, none while the deflection still points the other way. It only limits:
    /// a slip that shrinks is met at once, as the tyre's own impulse already meets it.
    /// </summary>
    public static float LagCap(in WheelFrictionCurve sf, float lag, float alpha, float load)
    {
        if (MathF.Sign(lag) != MathF.Sign(alpha)) return 0f;
        return sf.Evaluate(lag) * MathF.Max(0f, sf.stiffness) * load;
    }

    /// <summary>
    /// Grip grows more slowly than load, as with a real tyre: the friction a load feels, as a share of that load,
    /// for a wheel whose share of the car's weight is <paramref name="nominal"/>. A heavily loaded axle therefore
    /// slides first, which is what makes a nose-heavy car run wide at the limit rather than spin.
    /// </summary>
    public static float LoadFactor(float load, float nominal, float sensitivity)
    {
        if (nominal <= 0f || sensitivity <= 0f || load <= 0f) return 1f;
        float ratio = Math.Clamp(load / nominal, 0.25f, 4f);
        return MathF.Pow(ratio, -sensitivity);
    }

    /// <summary>A curve whose stiffness is at least <paramref name="floor"/>: how the tyre reads a stiffness set too low, or below zero.</summary>
    public static WheelFrictionCurve WithFloor(WheelFrictionCurve c, float floor)
    {
        if (floor > 0f && !(c.stiffness >= floor)) c.stiffness = floor;
        return c;
    }

    /// <summary>
    /// The tyre impulse (magnitude) for a slip speed <paramref name="speed"/> against a mass <paramref name="m"/>: the
    /// impulse P with P = curve(slip left after P)·load, never more than stops the slip, and at least
    /// <paramref name="floor"/> (static grip at rest) where that much is needed. While the tyre grips (the rising part of
    /// the curve, a parabola) P has a closed form; a sliding tyre is solved by bisection.
    /// </summary>
    public static float TyreImpulse(in WheelFrictionCurve c, float speed, float m, float den, float load, float floor, bool angle)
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
}
