using Xunit;

namespace CityDrive.Tests.Window;

/// <summary>What a player sees of the car, its light and the city, drawn by the real window and read back pixel by pixel.</summary>
[Collection(CityDrive.Tests.Support.WindowGroup.Name)]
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

    /// <summary>The floor left of the car (x below 860) from just under the horizon down, every second pixel.</summary>
    private static IEnumerable<(int x, int y)> Road()
    {
        for (int y = 250; y < 720; y += 2)
            for (int x = 0; x < 860; x += 2) yield return (x, y);
    }

    [XvfbFact]
    public void Headlights_at_night_light_the_road_without_burning_it_white_or_a_hard_edge()
    {
        var (w, px) = WindowRun.ScenePicture(_dir, "headlights-night");
        float brightest = 0f, steepest = 0f;
        foreach (var (x, y) in Road())
        {
            float b = WindowRun.Brightness(w, px, x, y);
            brightest = MathF.Max(brightest, b);
            if (x + 4 < 860) steepest = MathF.Max(steepest, MathF.Abs(WindowRun.Brightness(w, px, x + 4, y) - b));
        }
        Assert.True(brightest > 120f, $"the headlights should light the road, its brightest is {brightest}");
        Assert.True(brightest < 245f, $"the pool burns out to white ({brightest})");
        // A hard cone edge jumps by 80 in four pixels; a soft one by less than half that.
        Assert.True(steepest < 40f, $"the pool's edge jumps by {steepest} in four pixels");
    }

    [XvfbFact]
    public void Headlights_by_day_leave_no_mark_on_the_sunlit_road()
    {
        var (w, px) = WindowRun.ScenePicture(_dir, "headlights-day");
        float lo = 255f, hi = 0f;
        foreach (var (x, y) in Road())
        {
            float b = WindowRun.Brightness(w, px, x, y);
            lo = MathF.Min(lo, b);
            hi = MathF.Max(hi, b);
        }
        Assert.True(hi - lo <= 3f, $"the sunlit road ranges from {lo} to {hi}: the headlights show on it");
    }

    [XvfbFact]
    public void A_key_light_keeps_its_per_pixel_slot_when_nearer_lamps_fill_the_level()
    {
        var (w, px) = WindowRun.ScenePicture(_dir, "key-light");
        float key = WindowRun.Brightness(w, px, 432, 360), near = WindowRun.Brightness(w, px, 744, 360), dark = WindowRun.Brightness(w, px, 640, 600);
        Assert.True(key > 30f, $"the key light's floor is {key}: it lost its slot");
        Assert.True(near > 60f && dark < 15f, $"the nearest spot should light its floor ({near}) and nothing the rest ({dark})");
    }

    [XvfbFact]
    public void The_garage_looks_the_same_before_and_after_a_drive_through_the_city_at_night()
    {
        string P(string name) => Path.Combine(_dir, name);
        // The same frame after each load: the orbit camera has glided to the same place and the garage clock is still at noon.
        File.WriteAllText(P("drive.txt"), $"""
            wait 150f
            screenshot {P("before.png")}
            tap "Night"
            wait 120f
            expect scene 3
            key esc press
            wait 2f
            tap "Garage"
            tap "Yes"
            wait 150f
            expect scene 1
            screenshot {P("after.png")}
            quit
            """);
        var (code, output) = WindowRun.Run(new[]
        {
            WindowRun.DotnetHost, WindowRun.Beside("CityDrive.dll"), "--fixed-dt", "0.0166", "--script", P("drive.txt"),
            "--data-dir", P("data"), "--ads", "off", "--consent", "not-applies",
        }, TimeSpan.FromMinutes(3));
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var (w, h, before) = WindowRun.ReadPng(P("before.png"));
        var (_, _, after) = WindowRun.ReadPng(P("after.png"));
        float sum = 0f, worst = 0f;
        int n = 0;
        for (int y = 0; y < h; y += 4)
            for (int x = 0; x < w; x += 4, n++)
            {
                float d = MathF.Abs(WindowRun.Brightness(w, before, x, y) - WindowRun.Brightness(w, after, x, y));
                sum += d;
                worst = MathF.Max(worst, d);
            }
        // The city's sun, fog or street reflected in the paint left behind shows as 10 on average and 60 at worst.
        Assert.True(sum / n < 0.5f && worst < 8f, $"the garage differs by {sum / n:0.00} on average and {worst} at worst after the drive");
    }

    [XvfbTheory]
    [InlineData("river-bridge", 0.7f, 0.02f)]   // looking along the river from the avenue's bridge: a broad band of water
    [InlineData("river-quay", 0.6f, 0f)]        // across 34 m of bank from the quay street: the far half of the river, a thin band
    public void The_river_shows_from_the_bridges_and_the_quay_streets(string scene, float columnShare, float pixelShare)
    {
        var (w, px) = WindowRun.ScenePicture(_dir, scene);
        int h = px.Length / 4 / w, water = 0, columns = 0;
        for (int x = 0; x < w; x++)
        {
            bool any = false;
            for (int y = 0; y < h; y++)
            {
                int i = (y * w + x) * 4;
                if (px[i] > 150 && px[i + 1] < 90 && px[i + 2] > 150) { water++; any = true; }
            }
            if (any) columns++;
        }
        Assert.True(columns >= columnShare * w && water >= pixelShare * w * h,
            $"the water shows in {columns} of {w} columns, {water} pixels: the quay's parapet or the bank hides it");
    }
}
