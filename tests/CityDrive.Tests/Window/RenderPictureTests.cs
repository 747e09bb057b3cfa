/*
 * Checks the renderer by sampling finished pictures of the scenes that RenderScenes sets up by
 * name. Each test asks Picture for one scene, gets the width and the pixel bytes, four to a pixel
 * in rows from the top, and turns scene positions into pixels to test their colour. The positions,
 * sizes and frame numbers used here mirror those in RenderScenes, so a change to a scene's layout
 * or timing has to be made on both sides. Thresholds are loose where shading sets the value and
 * tight where two pictures or two spots must agree.
 */
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Window;

/// <summary>The renderer's lamps and instanced props, drawn under Xvfb and read back pixel by pixel.</summary>
[Collection(CityDrive.Tests.Support.WindowGroup.Name)]
public sealed class RenderPictureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its folder here and gives
    /// it up in Dispose.
    /// </summary>
    private readonly string _dir = TempFolder.Make("render");

    public void Dispose()
    {
        TempFolder.Remove(_dir);
    }

    /// <summary>Where floor point (x, z) lands in the top-down view of the render scenes.</summary>
    private static (int x, int y) Floor(float x, float z) => ((int)MathF.Round(640f + x * 10.392f), (int)MathF.Round(360f - (z - 25f) * 10.392f));

    [XvfbFact]
    public void Street_lamps_pool_on_the_floor_go_dark_when_switched_off_and_headlights_reach_30_m()
    {
        var (w, px) = Picture("night-lamps");
        float At(float x, float z) { var (sx, sy) = Floor(x, z); return Brightness(w, px, sx, sy); }
        Assert.True(At(-20f, 25f) > 40f, $"the floor under the lit lamp should be lit, got {At(-20f, 25f)}");
        // 13 m along the floor from a lamp 6 m up is about 14.3 m from the lamp itself, just
        // inside its 15 m range, where little light is left.
        Assert.True(At(-20f, 38f) < 12f, $"the pool should end near the lamp's range, got {At(-20f, 38f)}");
        // SwitchOff puts this lamp out at frame 16 and the picture is of frame 24, so light still
        // here would come from a pool kept after its lamp went out.
        Assert.True(At(-20f, 50f) < 12f, $"the lamp switched off should leave its pool dark, got {At(-20f, 50f)}");
        Assert.True(At(10f, 30f) > 30f, $"the headlight should light the floor 30 m ahead, got {At(10f, 30f)}");
        // Seen from the headlight at (10, 0), this point lies 45° to the side.
        Assert.True(At(40f, 30f) < 12f, $"the floor outside the headlight's cone should stay dark, got {At(40f, 30f)}");
    }

    [XvfbFact]
    public void A_dipped_beam_lights_a_wall_below_its_top_and_not_above()
    {
        var (w, px) = Picture("dipped-beam");
        // The wall stands 20 m from the camera, which gives 31.2 pixels a metre around eye height,
        // 1 m, at row 360. Height 3 lands at row 298 and height -1 at row 422.
        float Wall(float y) => Brightness(w, px, 640, (int)MathF.Round(360f - (y - 1f) * 31.2f));
        Assert.True(Wall(-1f) > 40f, $"the wall below the beam's top should be lit, got {Wall(-1f)}");
        Assert.True(Wall(0.5f) > 40f, $"the wall just below the beam's top should be lit, got {Wall(0.5f)}");
        Assert.True(Wall(3f) < 12f, $"the wall above the beam's top should stay dark, got {Wall(3f)}");
    }

    [XvfbFact]
    public void Props_sharing_a_mesh_and_material_look_the_same_drawn_together_as_one_by_one()
    {
        var (_, shared) = Picture("props-shared");
        var (_, own) = Picture("props-own");
        // Counting the lit pixels keeps two equally black pictures from passing as equal.
        int lit = 0, worst = 0;
        for (int i = 0; i < shared.Length; i += 4)
        {
            if (own[i] + own[i + 1] + own[i + 2] > 60) lit++;
            // Bytes widen to int before the subtraction, so a negative difference does not wrap.
            // The fourth byte of the pixel is left out.
            for (int c = 0; c < 3; c++) worst = Math.Max(worst, Math.Abs(shared[i + c] - own[i + c]));
        }
        Assert.True(lit > 3000, $"the boxes should show ({lit} pixels lit)");
        Assert.True(worst <= 3, $"pictures differ by up to {worst} in a channel");
    }

    [XvfbFact]
    public void A_recoloured_material_a_moved_parent_and_a_swapped_mesh_show_in_the_next_frames()
    {
        // Changer acts at frame 4 and the picture is of frame 6, which leaves the renderer two
        // frames to follow.
        var (w, px) = Picture("changes");
        (int r, int g, int b) At(float x, float z) { var (sx, sy) = Floor(x, z); int i = (sy * w + sx) * 4; return (px[i], px[i + 1], px[i + 2]); }
        var recoloured = At(-20f, 25f);
        Assert.True(recoloured.g > 200 && recoloured.r < 60, $"the square should have turned green, got {recoloured}");
        Assert.True(At(20f, 40f).r > 200, $"the moved square should be drawn where it went, got {At(20f, 40f)}");
        Assert.True(At(20f, 25f).r < 30, $"nothing should be left where the square was, got {At(20f, 25f)}");
        // The new mesh spans -18 to -12 in z about an object at z = 25, so its middle lies at z =
        // 10.
        Assert.True(At(0f, 10f).b > 200 && At(0f, 10f).r < 60, $"the still square's new mesh should be drawn in its new material, got {At(0f, 10f)}");
        Assert.True(At(0f, 25f).b < 30, $"nothing should be left of the still square's old mesh, got {At(0f, 25f)}");
    }

    [XvfbTheory]
    [InlineData("settled-changes")]
    [InlineData("settled-changes-sunlit")]
    public void Renderers_set_aside_as_still_show_their_moves_meshes_and_layers_in_the_next_frames(string scene)
    {
        var (w, px) = Picture(scene);
        (int r, int g, int b) At(float x, float z) { var (sx, sy) = Floor(x, z); int i = (sy * w + sx) * 4; return (px[i], px[i + 1], px[i + 2]); }
        // SettledChanger makes all these changes at frame 40, and the picture is of frame 44. The
        // points are where each square ends up: the edited mesh, for one, hangs on an object at z
        // = 300 with its corners moved by -275, which puts it at 25.
        var cases = new (string what, float x, float z, Func<(int r, int g, int b), bool> ok)[]
        {
            ("a square moved into view", -40f, 25f, c => c.r > 200 && c.g < 60),
            ("a square whose parent moved into view", -20f, 25f, c => c.g > 200 && c.r < 60),
            ("a mesh edited in place into view", 0f, 25f, c => c.b > 200 && c.r < 60),
            ("a new mesh reaching into view", 20f, 25f, c => c.r > 200 && c.g > 200 && c.b < 60),
            ("a square put on a layer the camera sees", 40f, 25f, c => c.r > 200 && c.g > 200 && c.b > 200),
            ("nothing where a square was switched off", 0f, 45f, c => c.r < 30 && c.b < 30),
            ("a mesh filter added to a renderer that had none", -40f, 45f, c => c.g > 200 && c.b > 200 && c.r < 60),
        };
        foreach (var (what, x, z, ok) in cases) Assert.True(ok(At(x, z)), $"{what}: got {At(x, z)}");
    }

    [XvfbFact]
    public void A_glow_switched_off_and_on_again_is_drawn_once()
    {
        var (w, px) = Picture("switched-back");
        var (sx, sy) = Floor(0f, 25f);
        float b = Brightness(w, px, sx, sy);
        // A quarter grey added over black gives about 0.25 × 255 = 64. A glow left out gives 0 and
        // one drawn twice about 128, so both fall outside the band.
        Assert.True(b is > 45f and < 85f, $"the glow should add its colour once (about 64), got {b}");
    }

    [XvfbFact]
    public void Renderers_destroyed_after_standing_still_are_let_go()
    {
        var (w, px) = Picture("destroyed-let-go");
        foreach (var (what, x) in new[] { ("a glow out of view", 10f), ("a square drawn in view", 30f) })
        {
            var (sx, sy) = Floor(x, 25f);
            int i = (sy * w + sx) * 4;
            // Markers start black and are coloured only at frame 730, after a forced collection,
            // so a check that did not run fails here too.
            Assert.True(px[i + 1] > 200 && px[i] < 60, $"{what}: green when nothing holds it any more, red when held: got ({px[i]}, {px[i + 1]}, {px[i + 2]})");
        }
    }

    [XvfbTheory]
    [InlineData("glowing-cells")]
    [InlineData("glowing-cells-far")]
    public void A_share_of_the_cells_glows_in_their_rectangle_and_none_with_the_glow_black(string scene)
    {
        var (w, px) = Picture(scene);
        float At(float x, float z) { var (sx, sy) = Floor(x, z); return Brightness(w, px, sx, sy); }
        int lit = 0, strays = 0, unlitSquare = 0;
        for (int i = 0; i < 15; i++)
            for (int j = 0; j < 15; j++)
            {
                float z = 10f + j * 2f;
                // Cells are 2 m wide, so 1 m in is the middle of the cell, inside the glowing
                // rectangle that runs from 0.25 to 0.75.
                if (At(-30f + i * 2f + 1f, z + 1f) > 100f) lit++;
                // 0.2 m in is a tenth of the cell, outside that rectangle, so light here means the
                // glow spills over its edge.
                if (At(-30f + i * 2f + 0.2f, z + 0.2f) > 20f) strays++;
                if (At(5f + i * 2f + 1f, z + 1f) > 20f) unlitSquare++;
            }
        // A share of 0.3 of 225 cells is about 68; the range leaves room for how the cells happen
        // to be picked.
        Assert.InRange(lit, 45, 90);
        Assert.Equal(0, strays);
        Assert.Equal(0, unlitSquare);
    }

    [XvfbFact]
    public void Each_water_in_view_shows_its_mirror_however_far_the_mirror_before_it_reaches()
    {
        var (w, px) = Picture("waters-apart");
        float At(float x, float z) { var (sx, sy) = Floor(x, z); return Brightness(w, px, sx, sy); }
        float first = At(-20f, 25f), second = At(20f, 25f);
        // With the floor black between the squares, the brightness measured on the water has to
        // come from the white background in its mirror.
        Assert.True(At(0f, 25f) < 5f, $"the floor should be black, got {At(0f, 25f)}");
        Assert.True(first > 20f, $"the first water should show the white of its mirror, got {first}");
        // The first mirror reaches 20 m and the second 250 m, so a second water drawn with the
        // first one's reach would differ.
        Assert.True(MathF.Abs(second - first) < 4f, $"the second water should show its mirror as the first does ({first}), got {second}");
    }

    private static float Brightness(int w, byte[] px, int x, int y) => WindowRun.Brightness(w, px, x, y);

    private (int w, byte[] px) Picture(string scene) => WindowRun.ScenePicture(_dir, scene);
}
