using CityDrive.Engine;
using Xunit;

namespace CityDrive.Tests.Car;

/// <summary>Braking as a player meets it, frame by frame through the real input: the trigger by degrees, brake override and the anti-lock.</summary>
public class BrakeTests
{
    /// <summary>A car on the proving ground with a stand-in gamepad plugged in, brought to <paramref name="kmh"/> with W.</summary>
    private static CarWorld AtSpeed(int car, float kmh)
    {
        var w = new CarWorld(car);
        w.tw.input.gamepadConnected = true;
        w.SpeedUp(kmh);
        w.Release(KeyCode.W);
        return w;
    }

    private static float StopWithTrigger(int car, float pedal)
    {
        using var w = AtSpeed(car, 80f);
        var start = w.car.transform.position;
        w.tw.input.SetAxis(GamepadAxis.LeftTrigger, pedal);
        w.tw.RunUntil(() => w.kmh < 0.5f || w.along < 0.05f, 3000, "a stop");
        return (w.car.transform.position - start).Length();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void The_brake_trigger_brakes_by_degrees(int car)
    {
        float light = StopWithTrigger(car, 0.3f), full = StopWithTrigger(car, 1f);
        Assert.True(light > 2f * full, $"trigger 0.3 stopped in {light:F1} m, trigger 1 in {full:F1} m");
    }

    [Fact]
    public void With_both_triggers_the_brake_wins()
    {
        using var w = AtSpeed(1, 78f);
        float before = w.kmh;
        w.tw.input.SetAxis(GamepadAxis.RightTrigger, 1f);
        w.tw.input.SetAxis(GamepadAxis.LeftTrigger, 0.3f);
        w.Seconds(2f);
        Assert.True(w.kmh < before - 10f, $"from {before:F0} km/h the car went on at {w.kmh:F0} km/h");
        Assert.Equal(0f, w.engine.mottorq);
    }

    /// <summary>The longest run of frames (seconds) in which some wheel slipped more than 0.5 along its length, over a stop.</summary>
    private static float LongestLock(CarWorld w, Action? each = null)
    {
        var wheels = w.car.GetComponentsInChildren<WheelCollider>();
        float run = 0f, longest = 0f;
        for (int i = 0; i < 900 && w.kmh > 0.5f && w.along > 0.05f; i++)
        {
            w.tw.Frame();
            each?.Invoke();
            bool locked = wheels.Any(c => c.GetGroundHit(out var h) && h.forwardSlip > 0.5f);
            run = locked ? run + w.tw.dt : 0f;
            longest = MathF.Max(longest, run);
        }
        return longest;
    }

    [Theory]
    [InlineData(0)]   // the hatch, whose rear wheels locked
    [InlineData(4)]   // the heavy off-roader
    public void A_full_stop_locks_no_wheel_for_more_than_a_moment(int car)
    {
        using var w = AtSpeed(car, 100f);
        w.Hold(KeyCode.S);
        float longest = LongestLock(w);
        Assert.True(longest <= 0.1f, $"a wheel stayed locked for {longest:F2} s");
    }

    [Fact]
    public void Braking_in_a_turn_still_steers()
    {
        using var w = AtSpeed(0, 60f);
        float yaw0 = w.yaw, turned = 0f;
        w.Hold(KeyCode.S); w.Hold(KeyCode.D);
        float longest = LongestLock(w, () => turned = MathF.Max(turned, w.yaw - yaw0));
        Assert.True(longest <= 0.1f, $"a wheel stayed locked for {longest:F2} s");
        // Locked, the car slid on with less than a degree of turn.
        Assert.True(turned > 10f, $"the car turned only {turned:F1}° while it braked with D held");
    }

    [Fact]
    public void The_handbrake_still_locks_the_rear_wheels()
    {
        using var w = AtSpeed(0, 50f);
        w.Hold(KeyCode.Space);
        w.Seconds(0.3f);
        Assert.True(w.car.transform.Find("wheelRL")!.gameObject.GetComponent<WheelCollider>()!.GetGroundHit(out var h) && h.forwardSlip > 0.5f,
            "the rear wheel rolls under the handbrake");
        Assert.True(w.Skid(2).skidwh, "a locked rear wheel skids");
    }
}
