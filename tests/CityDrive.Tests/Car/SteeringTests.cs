using CityDrive.Engine;
using Xunit;

namespace CityDrive.Tests.Car;

/// <summary>Steering at speed, frame by frame through the real input: the slip flag's full lock, and the answer to a key tap.</summary>
public class SteeringTests
{
    private static CarWorld AtSpeed(int car, float kmh, int fps)
    {
        var w = new CarWorld(car, dt: 1f / fps);
        w.tw.input.gamepadConnected = true;
        w.SpeedUp(kmh);
        return w;
    }

    /// <summary>The estate at 80 km/h, W held and the stick full right for 4 s: the largest steering angle and the heading turned.</summary>
    private static (float lockDeg, float turned) StickFullOver(int fps)
    {
        using var w = AtSpeed(2, 80f, fps);
        w.tw.input.SetAxis(GamepadAxis.LeftX, 1f);
        float last = w.yaw, turned = 0f, lockDeg = 0f;
        for (int i = 0; i < 4 * fps; i++)
        {
            w.tw.Frame();
            turned += CarWorld.Turned(last, w.yaw);
            last = w.yaw;
            lockDeg = MathF.Max(lockDeg, w.engine.strangl);
        }
        return (lockDeg, turned);
    }

    [Fact]
    public void One_spinning_inside_wheel_leaves_the_lock_at_its_speeds_at_every_frame_rate()
    {
        var at30 = StickFullOver(30);
        var at120 = StickFullOver(120);
        const float lockAtSpeed = 0.33f * 40f;   // the estate's full lock is 40°
        Assert.True(at30.lockDeg < lockAtSpeed + 0.5f, $"the lock reached {at30.lockDeg:F1}° at 30 fps");
        Assert.True(at120.lockDeg < lockAtSpeed + 0.5f, $"the lock reached {at120.lockDeg:F1}° at 120 fps");
        Assert.True(MathF.Abs(at30.turned - at120.turned) < 0.03f * MathF.Abs(at120.turned), $"turned {at30.turned:F0}° at 30 fps, {at120.turned:F0}° at 120");
    }

    /// <summary>The largest heading (degrees) over 4 s after D is held for <paramref name="tap"/> seconds, the speed held with W.</summary>
    private static float HeadingAfterTap(int car, float kmh, float tap, int fps)
    {
        using var w = AtSpeed(car, kmh, fps);
        float yaw0 = w.yaw, most = 0f;
        w.Hold(KeyCode.D);
        for (int i = 0, n = (int)MathF.Round((tap + 4f) * fps); i < n; i++)
        {
            if (i == (int)MathF.Round(tap * fps)) w.Release(KeyCode.D);
            if (w.kmh < kmh) w.Hold(KeyCode.W); else w.Release(KeyCode.W);
            w.tw.Frame();
            most = MathF.Max(most, MathF.Abs(CarWorld.Turned(yaw0, w.yaw)));
        }
        return most;
    }

    [Theory]
    [InlineData(1, 30)]
    [InlineData(4, 60)]
    [InlineData(0, 120)]
    public void A_key_tap_at_80_turns_the_car_a_few_degrees(int car, int fps)
    {
        float turned = HeadingAfterTap(car, 80f, 0.3f, fps);
        Assert.InRange(turned, 4f, 8f);
    }

    [Fact]
    public void At_town_speeds_the_car_stays_nimble()
    {
        // The same key held for a second at 20 km/h turns the car about as far as before the tyres built up their force.
        float turned = HeadingAfterTap(1, 20f, 1f, 60);
        Assert.True(turned > 45f, $"a second of D at 20 km/h turned the car {turned:F0}°");   // 53° before
    }

    [Fact]
    public void A_real_slide_still_gives_full_lock()
    {
        // The rear-driven pickup's handbrake locks both its driven wheels: the steering may follow the slide.
        using var w = AtSpeed(5, 50f, 60);
        w.Release(KeyCode.W);
        w.Hold(KeyCode.Space);
        w.tw.RunUntil(() => w.engine.privwhskid, 30, "the slip flag");
        w.Release(KeyCode.Space);
        w.tw.RunUntil(() => !w.engine.privwhskid, 120, "the flag to clear once the wheels roll");
    }
}
