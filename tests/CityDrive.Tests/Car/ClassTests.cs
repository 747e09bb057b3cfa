using CityDrive.Engine;
using Xunit;

namespace CityDrive.Tests.Car;

/// <summary>The six cars drive as their classes, frame by frame on the proving ground: launch, top speed, stops and handbrake turns.</summary>
public class ClassTests
{
    [Fact]
    public void The_coupe_is_quick()
    {
        using var w = new CarWorld(3);
        w.Seconds(1f);
        w.Hold(KeyCode.W);
        int frames = 0;
        w.tw.RunUntil(() => { frames++; return w.kmh >= 100f; }, 900, "100 km/h");
        Assert.True(frames / 60f <= 7f, $"0-100 km/h took {frames / 60f:F1} s");
        w.Seconds(40f);
        Assert.True(w.kmh >= 235f, $"the coupé topped out at {w.kmh:F0} km/h");
    }

    [Fact]
    public void The_pickup_tops_out_as_a_workhorse()
    {
        using var w = new CarWorld(5);
        w.Seconds(1f);
        w.Hold(KeyCode.W);
        w.Seconds(60f);
        Assert.InRange(w.kmh, 170f, 185f);
    }

    [Theory]
    [InlineData(0, 30f, 40f)]   // the light hatch stops short
    [InlineData(4, 39f, 44f)]   // the heavy off-roader on road tyres with less grip
    [InlineData(5, 40f, 45f)]   // the pickup
    public void Stopping_distance_from_100(int car, float least, float most)
    {
        using var w = new CarWorld(car);
        w.SpeedUp(100f);
        w.Release(KeyCode.W);
        w.Hold(KeyCode.S);
        var start = w.car.transform.position;
        w.tw.RunUntil(() => w.kmh < 0.5f || w.along < 0.05f, 1200, "a stop");
        // The frames between the key and the brake (the brake acts from the step after the key) count here.
        Assert.InRange((w.car.transform.position - start).Length(), least, most + 1f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_half_second_handbrake_pull_turns_the_car_without_spinning_it(int car)
    {
        using var w = new CarWorld(car);
        w.SpeedUp(50f);
        w.Release(KeyCode.W);
        float last = w.yaw, turned = 0f;
        w.Hold(KeyCode.D); w.Hold(KeyCode.Space);
        for (int i = 0; i < 360; i++)
        {
            if (i == 30) { w.Release(KeyCode.D); w.Release(KeyCode.Space); }
            w.tw.Frame();
            turned += CarWorld.Turned(last, w.yaw);
            last = w.yaw;
        }
        Assert.InRange(MathF.Abs(turned), 90f, 150f);
    }
}
