using CityDrive.Engine.Raylib;
using Xunit;

namespace CityDrive.Tests.Window;

public class DynamicResolutionTests
{
    private const float Level = 0.8f, Floor = 0.6f;

    /// <summary>Runs frames of <paramref name="workMs"/> each under a cap of 60 and returns the scale after each.</summary>
    private static List<float> Run(DynamicResolution d, double workMs, int frames, int fps = 60)
    {
        var scales = new List<float>();
        for (int i = 0; i < frames; i++) { d.Frame(workMs, fps, Level, Floor); scales.Add(d.scale); }
        return scales;
    }

    [Fact]
    public void Frames_that_cannot_keep_the_cap_lower_the_scale_step_by_step_to_the_floor_and_spare_time_raises_it_back_to_the_level()
    {
        var d = new DynamicResolution();
        var down = Run(d, 25, 300);
        Assert.Equal(Level, down[0]);
        Assert.Equal(Floor, down[^1], 3);
        Assert.All(down, s => Assert.InRange(s, Floor, Level));
        // Steps of one size, with frames between them.
        Assert.All(down.Zip(down.Skip(1)), p => Assert.True(p.First - p.Second is 0f or (> DynamicResolution.Step - 1e-4f and < DynamicResolution.Step + 1e-4f) || p.Second == Floor));

        var up = Run(d, 5, 600);
        Assert.Equal(Level, up[^1], 3);
        Assert.All(up, s => Assert.InRange(s, Floor, Level));
        // Raising waits longer than lowering: the first step up comes later than the first step down did.
        Assert.True(up.FindIndex(s => s > Floor + 1e-4f) > down.FindIndex(s => s < Level - 1e-4f));
    }

    [Theory]
    [InlineData(13.0, 0)]   // between the two thresholds of a 16.7 ms frame: it holds
    [InlineData(25.0, -1)]  // no cap: the level's scale stands
    public void A_frame_rate_that_is_held_or_no_cap_at_all_leaves_the_level_s_scale(double workMs, int fps)
    {
        var d = new DynamicResolution();
        Assert.All(Run(d, workMs, 300, fps), s => Assert.Equal(Level, s));
    }

    [Fact]
    public void One_slow_frame_moves_nothing_and_a_new_level_starts_from_its_own_scale()
    {
        var d = new DynamicResolution();
        Run(d, 10, 60);
        d.Frame(2000, 60, Level, Floor);
        Assert.All(Run(d, 10, 60), s => Assert.Equal(Level, s));

        Run(d, 30, 200);
        Assert.True(d.scale < Level);
        d.Frame(30, 60, 0.5f, 0.375f);
        Assert.Equal(0.5f, d.scale);
        d.Frame(30, 60, 1f, 1f);
        Assert.Equal(1f, d.scale);
    }
}
