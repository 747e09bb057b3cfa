using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Car;
using CityDrive.Game.State;

namespace CityDrive.Tests.Car;

public class EngineTests
{
    private const float Dt = 1f / 60f;

    /// <summary>An engine alone (no wheels, no speed probe): tests set its inputs and run its frame.</summary>
    private static (TestWorld w, engine e) Engine(float[]? ratios = null)
    {
        engine e = null!;
        var w = new TestWorld(scene: () =>
        {
            var go = new GameObject("car");
            e = go.AddComponent<engine>(x => { x.gearRatio = ratios ?? new[] { 3f, 0f, 3f, 2f, 1.4f, 1f }; x.mot = 100f; x.brk = 400f; x.spbrk = 900f; });
            e.enabled = false;   // the test runs its frames
        });
        w.Load();
        return (w, e);
    }

    /// <summary>One frame with these drive values, the speed and the driven wheels' mean speed.</summary>
    private static void Step(engine e, float v, int speed = 0, float wheel = 0f, float h = 0f, bool hand = false)
    {
        control.V = v; control.H = h; control.Spac = hand;
        e.realsp = speed;
        e.nbsprivwhs = 2; e.sumspdprivwhs = wheel * 2f;
        e.Step(Dt);
    }

    [Fact]
    public void Forward_from_neutral_shifts_at_once_without_pause()
    {
        var (w, e) = Engine();
        using var _w = w;
        Step(e, 1f);
        Assert.Equal(2, e.gear);
        Assert.False(e.perekl);
        Assert.True(e.mottorq > 0f);
    }

    [Fact]
    public void Neutral_with_handbrake_revs_up_and_falls_back()
    {
        var (w, e) = Engine();
        using var _w = w;
        Step(e, 0.1f, hand: true);   // realsp 0 and V ≠ 0: no brake, so the revs rise
        Assert.Equal(1, e.gear);
        for (int i = 0; i < 120; i++) Step(e, 1f, hand: true, speed: 1);
        Assert.InRange(e.obor, 5500f, 5750f);
        for (int i = 0; i < 120; i++) Step(e, 0f, hand: true, speed: 1);
        Assert.InRange(e.obor, 1000f, 1000f + 4000f * Dt);   // falls by 4000/s but never below 1000
        Assert.Equal(1, e.gear);
    }

    public static TheoryData<string, int, float, int, float, int> Shifts => new()
    {
        // name, gear, obor1, realsp, V, gear after one frame (ratios 3, 2, 1.4, 1: 4000 / (r·45) = 29.6, 44.4, 63.5, 88.9)
        { "upshift: revs and speed", 2, 4600f, 31, 1f, 3 },
        { "no upshift: speed too low", 2, 4600f, 29, 1f, 2 },
        { "no upshift: revs too low", 2, 4400f, 31, 1f, 2 },
        { "no upshift from the top gear", 5, 5600f, 150, 1f, 5 },
        { "downshift: low revs, low speed", 3, 1900f, 20, 1f, 2 },
        { "no downshift below first", 2, 1500f, 5, 1f, 2 },
        { "first to neutral without throttle", 2, 1400f, 5, 0f, 1 },
        { "first stays with throttle", 2, 1400f, 5, 1f, 2 },
        { "down to first and on to neutral in one frame", 3, 1400f, 5, 0f, 1 },
    };

    [Theory, MemberData(nameof(Shifts))]
    public void Upshift_and_downshift_conditions(string name, int gear, float obor1, int speed, float v, int after)
    {
        var (w, e) = Engine();
        using var _w = w;
        e.gear = e.lastgear = gear; e.obor1 = obor1; e.obor = obor1;
        Step(e, v, speed, wheel: speed);
        Assert.True(after == e.gear, $"{name}: gear {e.gear}");
    }

    [Fact]
    public void Reverse_entry_and_exit()
    {
        var (w, e) = Engine();
        using var _w = w;
        // Rolling forward in first, pressing back: braking; first drops to neutral under 1500 revs.
        e.gear = e.lastgear = 2; e.obor1 = e.obor = 1400f;
        Step(e, -1f, speed: 10, wheel: 10f);
        Assert.True(e.stopsign);
        Assert.Equal(1, e.gear);
        // While the driven wheels still roll forward, reverse is entered and left in the same frame.
        Step(e, -1f, speed: 5, wheel: 4f);
        Assert.Equal(1, e.gear);
        // Once they stand, reverse stays, the brake lets go and the reverse lamp lights.
        Step(e, -1f, speed: 0, wheel: 0f);
        Assert.Equal(0, e.gear);
        for (int i = 0; i < 40; i++) Step(e, -1f, speed: -3, wheel: -3f);   // past the shift pause of 2 → 1
        Assert.Equal(0, e.gear);
        Assert.False(e.stopsign);
        Assert.True(e.zadsign);
        Assert.True(e.mottorq < 0f);
        // Pressing forward while rolling back brakes; standing still without throttle leaves reverse.
        Step(e, 1f, speed: -3, wheel: -3f);
        Assert.True(e.stopsign);
        Step(e, 0f, speed: 0, wheel: 0f);
        Assert.Equal(1, e.gear);
    }

    [Theory]
    [InlineData(1000f, 0.5f)]
    [InlineData(4000f, 1f)]
    [InlineData(4200f, 1f)]
    [InlineData(4500f, 1f)]
    [InlineData(5500f, 0f)]
    [InlineData(5750f, -0.25f)]
    public void Torque_curve(float revs, float factor)
    {
        var (w, e) = Engine();
        using var _w = w;
        e.gear = e.lastgear = 3; e.obor1 = e.obor = revs;   // ratio 2: r = 3
        Step(e, 1f, speed: 40, wheel: revs / 90f);   // too slow to shift up
        Assert.Equal(factor * 3f, e.moment, 3);
    }

    [Fact]
    public void Shift_pause_cuts_the_torque()
    {
        var (w, e) = Engine();
        using var _w = w;
        e.gear = e.lastgear = 2; e.obor1 = e.obor = 4600f;
        Step(e, 1f, speed: 31, wheel: 31f);
        Assert.Equal(3, e.gear);
        Assert.True(e.perekl);
        Assert.Equal(0f, e.mottorq);
        int frames = 1;
        while (e.perekl && frames < 100) { Step(e, 1f, speed: 32, wheel: 32f); frames++; }
        Assert.InRange(frames * Dt, 0.48f, 0.53f);
        Assert.True(e.mottorq > 0f);
    }

    [Fact]
    public void Brake_starts_at_half_grows_and_holds_at_rest()
    {
        var (w, e) = Engine();
        using var _w = w;
        Step(e, 0f);                       // at rest, no throttle: the brake is decided on
        Assert.True(e.stopsign);
        Assert.Equal(1, e.Brakeonoff);
        Step(e, 0f);
        Assert.Equal(200f + 50f * Dt, e.brktorq, 2);   // starts at brk / 2, then grows by 50 per second
        for (int i = 0; i < 60; i++) Step(e, 0f);
        Assert.Equal(200f + 61 * 50f * Dt, e.brktorq, 1);
        Assert.Equal(0f, e.mottorq);
        Step(e, 0f, hand: true);
        Assert.Equal(900f, e.sptorq);
    }

    [Fact]
    public void Steering_rate_and_snap()
    {
        var (w, e) = Engine();
        using var _w = w;
        Step(e, 0f, h: -1f);
        Assert.Equal(-75f * Dt, e.strangl, 3);
        for (int i = 0; i < 60; i++) Step(e, 0f, h: -1f);
        Assert.Equal(-45f, e.strangl);                    // snapped within 5°
        e.str = 45f;
        Step(e, 0f, h: 0f);
        Assert.Equal(-45f + 75f * Dt, e.strangl, 3);
    }

    [Theory]
    [InlineData(0, false, 45f)]
    [InlineData(35, false, 22.5f)]
    [InlineData(47, false, 14.85f)]
    [InlineData(120, false, 14.85f)]
    [InlineData(-35, false, 22.5f)]
    [InlineData(120, true, 45f)]
    public void Speed_sensitive_lock(int speed, bool skidding, float lockDeg)
    {
        var (w, e) = Engine();
        using var _w = w;
        e.privwhskid = skidding;
        Step(e, 1f, speed: speed, wheel: speed, h: 1f);
        Assert.Equal(lockDeg, e.maxstr, 2);
    }

    [Fact]
    public void Tilt_mode_steers_at_once()
    {
        var (w, e) = Engine();
        using var _w = w;
        menuoptions.rulen = 1;
        Step(e, 0f, h: 0.5f);
        Assert.Equal(22.5f, e.strangl);
    }

    [Fact]
    public void Sound_factor_and_volume()
    {
        var (w, e) = Engine();
        using var _w = w;
        Step(e, 0f);
        Assert.Equal(1.325f, e.zvukaccel, 3);
        Assert.Equal(e.zvukaccel, e.glush);
        Assert.Equal(0, e.nbsprivwhs);
        Assert.Equal(0f, e.sumspdprivwhs);
    }
}
