using System.Numerics;
using CityDrive.Engine;
using Xunit;

namespace CityDrive.Tests.Physics;

/// <summary>The steps of a wheel's substep, each alone: ground, suspension, tyre frame, rest anchor, tyre model.</summary>
public class WheelStepTests
{
    private static readonly WheelFrictionCurve Fwd = new(0.2f, 1.15f, 0.9f, 1.0f, 1f);
    private static readonly WheelFrictionCurve Side = new(0.2f, 1.05f, 0.5f, 0.9f, 1f);

    [Theory]
    [InlineData(0f, 0.6f, true, 0.6f)]      // flat ground 0.6 m below the wheel top
    [InlineData(0f, 1.2f, false, 0f)]       // out of reach (reach 1 m)
    [InlineData(80f, 0.6f, false, 0f)]      // a wall-like slope is no ground for a wheel
    public void Ground_distance_along_the_suspension(float slopeDeg, float depth, bool expected, float lambda)
    {
        var n = Vector3.Transform(Vector3.UnitY, Rot.AngleAxis(slopeDeg, Vector3.UnitX));
        bool hit = WheelSteps.GroundDistance(new Vector3(0f, depth, 0f), Vector3.UnitY, Vector3.Zero, n, 1f, out float d);
        Assert.Equal(expected, hit);
        if (expected) Assert.Equal(lambda, d, 4);
    }

    [Fact]
    public void Suspension_load_from_spring_damper_and_bump_stop()
    {
        var spring = new JointSpring(40000f, 4000f, 0.3f);
        // Travel 0.2, radius 0.3: ground at lambda 0.44 compresses 0.06 = the target, so the spring alone carries nothing.
        Assert.Equal(0f, WheelSteps.SuspensionLoad(spring, 0.2f, 0.3f, 0.44f, 0f), 2);
        Assert.Equal(4000f * 0.5f, WheelSteps.SuspensionLoad(spring, 0.2f, 0.3f, 0.44f, 0.5f), 1);  // damper on compression speed
        Assert.Equal(0f, WheelSteps.SuspensionLoad(spring, 0.2f, 0.3f, 0.5f, -3f));                  // rebound never pulls
        float bottomed = WheelSteps.SuspensionLoad(spring, 0.2f, 0.3f, 0.3f, 0f);
        Assert.True(WheelSteps.SuspensionLoad(spring, 0.2f, 0.3f, 0.25f, 0f) > bottomed + 40000f * 10f * 0.04f, "no bump stop");
    }

    [Fact]
    public void Tyre_frame_steers_right_and_stays_on_the_ground()
    {
        WheelSteps.TyreFrame(Quaternion.Identity, 90f, Vector3.UnitY, out var fwd, out _);
        Assert.True(Vector3.Distance(fwd, Vector3.UnitX) < 1e-5f, $"steering right rolls toward +x, got {fwd}");
        var n = Vector3.Normalize(new Vector3(0f, 1f, -0.3f));
        WheelSteps.TyreFrame(Rot.AngleAxis(30f, Vector3.UnitY), 10f, n, out fwd, out var side);
        Assert.Equal(1f, fwd.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(fwd, n), 4);
        Assert.Equal(0f, Vector3.Dot(side, n), 4);
        Assert.Equal(0f, Vector3.Dot(side, fwd), 4);
    }

    [Fact]
    public void Rest_anchor_holds_creep_but_lets_a_moved_car_go()
    {
        bool anchored = false; var anchor = Vector3.Zero;
        WheelSteps.RestAnchor(ref anchored, ref anchor, new Vector3(1f, 0f, 1f), Vector3.UnitZ, Vector3.UnitX, true, out _, out _);
        WheelSteps.RestAnchor(ref anchored, ref anchor, new Vector3(1.02f, 0f, 1.01f), Vector3.UnitZ, Vector3.UnitX, true, out float el, out float es);
        Assert.Equal(0.01f, el, 4);
        Assert.Equal(0.02f, es, 4);
        // Unbraked, the tyre may roll: the offset along it is forgotten, the one across it is still held.
        WheelSteps.RestAnchor(ref anchored, ref anchor, new Vector3(1.02f, 0f, 1.05f), Vector3.UnitZ, Vector3.UnitX, false, out el, out es);
        Assert.Equal(0f, el);
        Assert.Equal(0.02f, es, 4);
        // Far from the anchor the car was moved, not crept: a new anchor, no pull back.
        WheelSteps.RestAnchor(ref anchored, ref anchor, new Vector3(3f, 0f, 1f), Vector3.UnitZ, Vector3.UnitX, true, out el, out es);
        Assert.Equal((0f, 0f), (el, es));
    }

    private static TyrePatch Patch(float u, float vLong, float vLat) =>
        new() { u = u, vLong = vLong, vLat = vLat, mSpin = 300f, mLat = 400f, den = MathF.Max(1f, MathF.Abs(vLong)), load = 4000f * 0.005f };

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.3f)]
    public void A_locked_tyre_keeps_its_share_of_sideways_grip(float slideGrip)
    {
        var p = Patch(20f, 20f, 1f);                       // locked at 20 m/s, drifting sideways at 1 m/s
        float peakF = WheelSteps.Peak(Fwd, p.load), peakS = WheelSteps.Peak(Side, p.load);
        float pLong = -peakF * 0.87f, pLat = -peakS;
        WheelSteps.CombinedSlip(Fwd, Side, p, slideGrip, ref pLong, ref pLat);
        Assert.Equal(-slideGrip * peakS, pLat, 4);         // a purely sliding tyre would have kept about 5 %
        Assert.True(pLong < 0f && (pLong / peakF) * (pLong / peakF) + (pLat / peakS) * (pLat / peakS) <= 1.0001f, "outside the ellipse");
    }

    [Fact]
    public void Sideways_force_builds_over_the_relaxation_length_at_speed_only()
    {
        const float alpha = 0.1f;
        // At full speed the tread reaches 1 − 1/e of a new slip angle after rolling one relaxation length ...
        Assert.Equal(alpha * (1f - MathF.Exp(-1f)), WheelSteps.Relax(0f, alpha, 4f, WheelSteps.RelaxFull, 4f), 4);
        // ... the length shrinks with the square of the speed below that, and a tyre without one follows at once.
        float half = WheelSteps.Relax(0f, alpha, 1f, WheelSteps.RelaxFull / 2f, 4f);
        Assert.Equal(alpha * (1f - MathF.Exp(-1f)), half, 4);
        Assert.Equal(alpha, WheelSteps.Relax(0f, alpha, 0.01f, 0f, 4f));
        Assert.Equal(alpha, WheelSteps.Relax(0f, alpha, 0.01f, 30f, 0f));
        // The cap: what the curve gives at the deflection, nothing while it still points the other way.
        Assert.Equal(Side.Evaluate(0.05f) * 1000f, WheelSteps.LagCap(Side, 0.05f, alpha, 1000f), 2);
        Assert.Equal(0f, WheelSteps.LagCap(Side, -0.05f, alpha, 1000f));
    }

    [Fact]
    public void A_rolling_tyre_stays_inside_the_ellipse()
    {
        var p = Patch(0.5f, 20f, 1f);                      // gripping along, turning hard
        float peakF = WheelSteps.Peak(Fwd, p.load), peakS = WheelSteps.Peak(Side, p.load);
        float pLong = 0.3f * peakF, pLat = 0.4f * peakS;
        WheelSteps.CombinedSlip(Fwd, Side, p, 0.3f, ref pLong, ref pLat);
        Assert.Equal((0.3f * peakF, 0.4f * peakS), (pLong, pLat));   // inside: untouched
        pLong = peakF; pLat = -peakS;
        WheelSteps.CombinedSlip(Fwd, Side, p, 0.3f, ref pLong, ref pLat);
        Assert.Equal(1f, (pLong / peakF) * (pLong / peakF) + (pLat / peakS) * (pLat / peakS), 3);
        Assert.Equal(-pLong / peakF, pLat / peakS, 4);     // scaled alike, signs kept
    }

    [Fact]
    public void Grip_grows_slower_than_load_and_low_stiffness_has_a_floor()
    {
        Assert.Equal(1f, WheelSteps.LoadFactor(3000f, 3000f, 0.1f));
        float twice = 2f * WheelSteps.LoadFactor(6000f, 3000f, 0.1f);
        Assert.InRange(twice, 1.8f, 1.95f);                 // twice the load, less than twice the grip
        Assert.Equal(1f, WheelSteps.LoadFactor(6000f, 0f, 0.1f));   // no nominal load, no effect
        Assert.Equal(0.5f, WheelSteps.WithFloor(Side with { stiffness = -0.2f }, 0.5f).stiffness);
        Assert.Equal(0.8f, WheelSteps.WithFloor(Side with { stiffness = 0.8f }, 0.5f).stiffness);
        Assert.Equal(0f, WheelSteps.WithFloor(Side with { stiffness = 0f }, 0f).stiffness);  // no floor: 0 still switches grip off
        Assert.Equal(0f, WheelSteps.TyreImpulse(Side with { stiffness = -0.2f }, 2f, 400f, 10f, 20f, 0f, true));
    }
}
