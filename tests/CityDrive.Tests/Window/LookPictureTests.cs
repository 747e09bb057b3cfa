using Xunit;

namespace CityDrive.Tests.Window;

/// <summary>What a player sees of the car, its light and the city, drawn by the real window and read back pixel by pixel.</summary>
public sealed class LookPictureTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "citydrive-look-" + Guid.NewGuid().ToString("N"));

    public LookPictureTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [XvfbTheory]
    [InlineData(0)]   // the hatchback
    [InlineData(3)]   // the sports coupe, the lowest
    [InlineData(4)]   // the off-roader
    [InlineData(5)]   // the pickup, the tallest
    public void The_chase_view_shows_the_road_20_to_40_m_ahead_over_the_roof(int car)
    {
        var (w, px) = WindowRun.ScenePicture(_dir, "chase-" + car);
        int green = 0;
        for (int i = 0; i < px.Length; i += 4)
            if (px[i + 1] > 180 && px[i] < 90 && px[i + 2] < 90) green++;
        // Unhidden, the band covers 1,000 to 2,000 pixels at 1280 × 720 (it lies flatter under a lower camera); a
        // camera below the roof line sees none of it.
        Assert.True(green > 600, $"only {green} pixels of the road 20–40 m ahead show over car {car} (picture {w} wide)");
    }
}
