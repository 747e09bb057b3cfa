using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Window;

/// <summary>Test scenes drawn by the real backend under Xvfb, checked pixel by pixel.</summary>
[Collection(CityDrive.Tests.Support.WindowGroup.Name)]
public sealed class WindowPictureTests : IDisposable
{
    private readonly string _dir = TempFolder.Make("scene");

    public void Dispose()
    {
        TempFolder.Remove(_dir);
    }

    /// <summary>
    /// Half the view's height at 10 m is 10 × tan 30° = 5.77 m, so a metre is 360 / 5.77 = 62
    /// pixels and 3 m is about 187. Each square is 1.6 m or 100 pixels wide, which leaves a sample
    /// at its centre some 50 pixels to spare.
    /// </summary>
    [XvfbTheory]
    [InlineData("orientation")]
    // The lowest quality level draws the scene at half size and scales it up to the window.
    [InlineData("orientation-fastest")]
    public void Right_is_right_up_is_up_and_faces_turned_away_are_culled(string scene)
    {
        // At 10 m with a 60° vertical view, 3 m is about 0.29 of the half-width and 0.52 of the half-height.
        ExpectPixels(scene,
            ("red square on the right", 826, 360, (255, 0, 0)),
            ("blue square on the left", 454, 360, (0, 0, 255)),
            ("green square on top", 640, 173, (0, 255, 0)),
            ("yellow square at the bottom", 640, 547, (255, 255, 0)),
            ("nothing in the middle (the back face is culled)", 640, 360, (0, 0, 0)));
    }

    [XvfbTheory]
    [InlineData("orientation-resized")]
    [InlineData("orientation-resized-fastest")]
    public void A_resized_window_is_drawn_whole_at_its_new_size(string scene)
    {
        // The window goes from 1280×720 to 960×540: every point lands at three quarters of where it was.
        var (w, px) = Picture(scene);
        Assert.Equal((960, 540), (w, px.Length / 4 / w));
        ExpectPixels((w, px),
            ("red square on the right", 620, 270, (255, 0, 0)),
            ("blue square on the left", 340, 270, (0, 0, 255)),
            ("green square on top", 480, 130, (0, 255, 0)),
            ("yellow square at the bottom", 480, 410, (255, 255, 0)),
            ("nothing in the middle", 480, 270, (0, 0, 0)));
    }

    /// <summary>
    /// A metre up is 62 pixels, so the right square's centre goes from row 360 to about row 298
    /// when the scene changes it on frame 2.
    /// </summary>
    [XvfbFact]
    public void A_partial_update_of_a_dynamic_mesh_changes_only_the_vertices_marked()
    {
        // Squares 2 m wide at x = -2 and +2, 10 m away: centres at about 516 and 764 pixels.
        ExpectPixels("dynamic",
            ("left square still white where it was", 516, 360, (255, 255, 255)),
            ("right square red, a metre higher", 764, 300, (255, 0, 0)),
            ("nothing left where the right square's bottom was", 764, 430, (0, 0, 0)));
    }

    [XvfbFact]
    public void A_partial_update_that_moves_vertices_into_view_is_drawn()
    {
        ExpectPixels("dynamic-far", ("the square brought in front of the camera", 640, 360, (0, 255, 0)));
    }

    [XvfbFact]
    public void Gui_pictures_stand_upright_turn_clockwise_and_text_is_drawn()
    {
        // The turned picture is 200×100 at (600, 100); a quarter turn about its centre makes it
        // cover x 650 to 750 and y 50 to 250. So (675, 60) is inside only when turned, and (790,
        // 150) only when not.
        ExpectPixels("gui",
            ("top half of the picture red", 200, 125, (255, 0, 0)),
            ("bottom half of the picture blue", 200, 175, (0, 0, 255)),
            // Turned 90° clockwise about (700, 150): the picture's top now faces right, its left end up.
            ("turned picture: red on the right", 725, 150, (255, 0, 0)),
            ("turned picture: blue on the left", 675, 150, (0, 0, 255)),
            ("turned picture: its left end at the top", 675, 60, (0, 0, 255)),
            ("nothing where the unturned picture would end", 790, 150, (0, 0, 0)),
            // A picture filled after it was first drawn shows whole, not cut to its first visible part.
            ("a changed picture's corner drawn", 905, 405, (0, 255, 0)),
            ("a changed picture's middle drawn", 1000, 450, (0, 255, 0)));
        var (w, px) = Picture("gui");
        int white = 0;
        // The loops cover the label's 200×150 rectangle. Glyph shapes differ between fonts, so
        // bright pixels are counted instead of sampling one point.
        for (int y = 400; y < 550; y++)
            for (int x = 100; x < 300; x++)
                if (px[(y * w + x) * 4] > 200 && px[(y * w + x) * 4 + 1] > 200) white++;
        Assert.True(white > 300, $"the label left only {white} white pixels");
    }

    [XvfbFact]
    public void The_sun_casts_shadows_at_the_good_quality_level()
    {
        // 1.15 m towards +z from 10 m above is about 72 pixels above the centre.
        var (w, px) = Picture("shadow");
        // Row 288 is the middle of the shadow and clear of the box, which from above hides only
        // about rows 336 to 384. The open sample is on the same row, 150 pixels or 2.4 m to the
        // side.
        float shade = Brightness(w, px, 640, 288), open = Brightness(w, px, 790, 288);
        Assert.True(shade < open * 0.6f, $"the floor in the box's shadow ({shade}) should be much darker than in the open ({open})");
        Assert.True(Brightness(w, px, 640, 450) > shade * 1.5f, "the floor on the sun's side of the box should be lit");
    }

    [XvfbTheory]
    [InlineData("water")]
    [InlineData("water-fastest")]
    public void Reflective_water_mirrors_what_stands_above_it(string scene)
    {
        // The box at 1.5 m, 10 m ahead of a camera 2 m up: 31 pixels below the centre; its image 218 below.
        var (w, px) = Picture(scene);
        int Red(int x, int y) => px[(y * w + x) * 4];
        int Green(int x, int y) => px[(y * w + x) * 4 + 1];
        Assert.True(Red(640, 391) > 200, "the box itself should be drawn");
        Assert.True(Red(640, 578) > 70 && Red(640, 578) > 2 * Green(640, 578), $"the box's mirror image should tint the water red, got {Red(640, 578)}");
        Assert.True(Red(820, 578) < Red(640, 578) / 2, "the water beside the mirror image should not be red");
    }

    [XvfbFact]
    public void The_night_sky_has_stars_and_the_moon_and_the_low_sun_shines_at_dusk()
    {
        var (w, px) = Picture("sky-night");
        int h = px.Length / 4 / w, stars = 0;
        for (int y = 0; y < h; y += 2)
            for (int x = 0; x < w; x += 2)
                if (Brightness(w, px, x, y) > 120) stars++;
        Assert.InRange(stars, 40, 20000);
        Assert.True(Brightest(w, px, 640, 224, 20) > 200, "the moon should shine over the east, just above the centre of a view along the avenue");
        Assert.True(Brightness(w, px, 900, 500) < 40, "the night sky between the stars should be dark");

        (w, px) = Picture("sky-dusk");
        Assert.True(Brightest(w, px, 640, 340, 25) > 235, "the sun's disc should glow a little above the horizon");
        int top = (20 * w + 640) * 4;
        Assert.True(px[top + 2] > px[top], "the sky above should still be blue");
    }

    [XvfbFact]
    public void A_lit_street_lamp_glows_round_its_head()
    {
        // The lens alone is a small bright box; the head's glow spreads soft light round it.
        var (w, px) = Picture("lamp-head-night");
        int h = px.Length / 4 / w, lit = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (Brightness(w, px, x, y) > 25) lit++;
        Assert.True(lit > 400, $"the lamp head glows over {lit} pixels");
    }

    [XvfbFact]
    public void A_cube_map_stands_in_for_the_day_gradient_and_blends_with_the_night_one()
    {
        var (w, px) = Picture("sky-cube");
        int i = (360 * w + 640) * 4;
        Assert.True(px[i] > 200 && px[i + 1] < 40 && px[i + 2] < 60, $"the sky should show the red cube map, got {(px[i], px[i + 1], px[i + 2])}");
        (_, px) = Picture("sky-cube-night");
        // The index from the first picture still fits, because both scenes are drawn in a window
        // of the same size.
        Assert.True(px[i] < 60 && px[i + 2] > px[i], $"the night gradient should show where the blend is 1, got {(px[i], px[i + 1], px[i + 2])}");
    }

    [XvfbTheory]
    [InlineData("sky-water")]
    [InlineData("sky-water-fastest")]
    public void Water_under_a_sky_camera_mirrors_the_sky_as_well(string scene)
    {
        // The main camera only clears depth over the sky camera's picture; the mirror must still hold the sky.
        var (w, px) = Picture(scene);
        int i = (578 * w + 820) * 4;
        Assert.True(px[i + 2] > 60 && px[i + 2] > px[i], $"the water beside the box's image should mirror the blue sky, got {(px[i], px[i + 1], px[i + 2])}");
        Assert.True(px[(578 * w + 640) * 4] > 70, "the box's image is still in the water");
    }

    /// <summary>
    /// Takes the brightest pixel in a square of 2r + 1 pixels a side, so a small disc need not be
    /// hit exactly. The whole square must lie inside the picture.
    /// </summary>
    private static float Brightest(int w, byte[] px, int cx, int cy, int r)
    {
        float best = 0f;
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++) best = MathF.Max(best, Brightness(w, px, x, y));
        return best;
    }

    private static float Brightness(int w, byte[] px, int x, int y) => WindowRun.Brightness(w, px, x, y);

    /// <summary>
    /// Each call starts a new windowed process, allowed two minutes, and fails the test unless it
    /// exits with 0 and leaves a readable picture.
    /// </summary>
    private (int w, byte[] px) Picture(string scene) => WindowRun.ScenePicture(_dir, scene);

    private void ExpectPixels(string scene, params (string what, int x, int y, (int r, int g, int b) colour)[] expected) =>
        ExpectPixels(Picture(scene), expected);

    private static void ExpectPixels((int w, byte[] px) picture, params (string what, int x, int y, (int r, int g, int b) colour)[] expected)
    {
        var (w, px) = picture;
        foreach (var (what, x, y, c) in expected)
        {
            int i = (y * w + x) * 4;
            var got = (px[i], px[i + 1], px[i + 2]);
            // The bytes widen to int, so a negative difference does not wrap. For an expected 255,
            // a channel value of 216 passes and 215 fails.
            Assert.True(Math.Abs(got.Item1 - c.r) < 40 && Math.Abs(got.Item2 - c.g) < 40 && Math.Abs(got.Item3 - c.b) < 40,
                $"expected the {what}: pixel ({x}, {y}) is {got}");
        }
    }

    [XvfbFact]
    public void Loops_one_shots_and_stopped_clips_play_on_a_sound_device_without_trouble()
    {
        // ALSA's null device: a sound card that throws the samples away.
        var alsa = Path.Combine(_dir, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // Run is called directly because Picture sets no environment and does not return the
        // output, and this test needs both.
        var (code, output) = WindowRun.Run(new[] { WindowRun.DotnetHost, WindowRun.Beside("CityDrive.Tests.dll"), "--window-scene", "sound", Path.Combine(_dir, "sound.png") },
            TimeSpan.FromMinutes(2), new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = alsa });
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("sound ready", output);
        // The scene process writes its log to stderr as level, colon, text, and Run appends stderr
        // to the output, so a logged error would show up here.
        Assert.DoesNotContain("Error:", output);
    }
}
