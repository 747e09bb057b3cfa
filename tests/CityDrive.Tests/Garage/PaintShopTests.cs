/*
 * Checks the garage's paint shop: reading and writing the colour file, picking from the palette,
 * Accept, Cancel and Copy, and the layout. Open builds a two-scene world, lets the test prepare
 * the file, loads the garage and returns a Shop with the world, the component and its two
 * materials. The file has 36 lines, six for each of six cars: red, green and blue of the first
 * colour, then of the second. A pick changes the component's colour and its material at once, and
 * Accept is what stores it. The car is chosen through the static spawn.numbcar, and the slot being
 * edited is the static CarColor.ind.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Tests.Support;
using CityDrive.Tests.Ui;
using Xunit;
using CityDrive.Game.Garage;
using CityDrive.Game.State;

namespace CityDrive.Tests.Garage;

public class PaintShopTests
{
    /// <summary>The paint file the game writes when there is none.</summary>
    internal const string DefaultFile =
        "0\n0.5213999\n0.7794118\n0.7647059\n0.7647059\n0.7647059\n" +
        "0.6911765\n0.5291075\n0\n0.6911765\n0.5291075\n0\n" +
        "0\n0.1911765\n0.03296147\n0\n0.1911765\n0.03296147\n" +
        "0\n0.3479717\n0.6911765\n0.7647059\n0.7647059\n0.7647059\n" +
        "0.3676471\n0.0228195\n0\n0.3676471\n0.0228195\n0\n" +
        "0.4926471\n0.1325051\n0\n0.4926471\n0.1325051\n0\n";

    /// <summary>
    /// Holds what a test needs from one open garage; disposing it disposes the world.
    /// </summary>
    private sealed class Shop : IDisposable
    {
        public TestWorld w = null!;
        public CarColor paint = null!;
        public readonly Material mat1 = new("paint 1"), mat2 = new("paint 2");
        /// <summary>
        /// Worked out on each use, because the world is assigned only after the Shop is made.
        /// </summary>
        public string file => Path.Combine(w.dataDir, "save.kpz");
        public void Dispose() => w.Dispose();
    }

    /// <summary>A paint shop in the garage scene; <paramref name="before"/> prepares the data folder before it starts.</summary>
    private static Shop Open(int car = 5, Action<string>? before = null, int height = 720)
    {
        var shop = new Shop();
        // The empty scene takes index 0, so that the garage is at 1, the number Open loads.
        var w = new TestWorld(new[] { new SceneDefinition("empty", () => { }), new SceneDefinition("garage", () =>
        {
            var go = new GameObject("camera");
            shop.paint = go.AddComponent<CarColor>(c =>
            {
                c.textur = UiArt.Palette(); c.customSkin = UiArt.Skin(); c.mat1 = shop.mat1; c.mat2 = shop.mat2;
                // Six different values that are not car defaults, so a colour the file did not
                // reach can be told from one it did. The alpha of 0.5 stays, as the file has no
                // alpha.
                c.col1 = new Color(0.1f, 0.2f, 0.3f, 0.5f); c.col2 = new Color(0.4f, 0.5f, 0.6f, 0.5f);
            });
        }) }) { height = height };
        shop.w = w;
        // Has to be set before the load, since the shop reads the chosen car's pair when it
        // starts.
        spawn.numbcar = car;
        // The tests find buttons by their English captions; the copy keeps the shared table from
        // being changed through textstr.
        languages.textstr = (string[])languages.English.Clone();
        // Runs once the world has its data folder and before the garage loads, because the shop
        // reads the file at its start.
        before?.Invoke(Path.Combine(w.dataDir, "save.kpz"));
        w.Load(1);
        w.Frame();
        return shop;
    }

    [Fact]
    public void First_start_writes_the_exact_default_file_and_car_5_gets_its_pair_on_both_materials()
    {
        using var s = Open(car: 5);
        Assert.Equal(DefaultFile, File.ReadAllText(s.file));
        var expected = new Color(0.4926471f, 0.1325051f, 0f, 0.5f);
        Assert.Equal(expected, s.paint.col1);
        Assert.Equal(expected, s.paint.col2);
        Assert.Equal(expected, s.mat1.color);   // alpha comes from the scene value, not the file
        Assert.Equal(expected, s.mat2.color);
        Assert.Same(s.paint, CarColor.Instance);
        Assert.Equal(0, s.paint.ij);      // no file to count
    }

    [Theory]
    [InlineData(35)]
    [InlineData(37)]
    public void A_file_of_the_wrong_length_is_replaced_by_the_defaults(int lines)
    {
        // One line too few and one too many around the required 36. Each line is a valid number,
        // so only the count can cause the replacement.
        using var s = Open(before: f => File.WriteAllText(f, string.Concat(Enumerable.Repeat("0.5\n", lines))));
        Assert.Equal(DefaultFile, File.ReadAllText(s.file));
        // ij keeps the count of the file that was found, not the 36 lines of the one written in
        // its place.
        Assert.Equal(lines, s.paint.ij);
    }

    [Fact]
    public void A_bad_line_stops_Read_keeping_the_slot_already_read()
    {
        // Car 0: first colour fine, the second colour's green is not a number.
        var lines = DefaultFile.Split('\n')[..36];
        lines[0] = "0.25"; lines[1] = "0.5"; lines[2] = "0.75"; lines[4] = "green";
        using var s = Open(car: 0, before: f => File.WriteAllText(f, string.Join("\n", lines) + "\n"));
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 0.5f), s.paint.col1);
        Assert.Equal(new Color(0.4f, 0.5f, 0.6f, 0.5f), s.paint.col2);
        Assert.Contains(s.w.Errors(), e => e.Contains("line 5") && e.Contains("green"));
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e39")]          // past the largest float
    [InlineData("0.5\0")]
    public void A_value_that_is_not_a_finite_number_stops_Read(string value)
    {
        // The text ends in a newline, so Split gives an empty last entry, and the range drops it.
        var lines = DefaultFile.Split('\n')[..36];
        lines[0] = value;
        using var s = Open(car: 0, before: f => File.WriteAllText(f, string.Join("\n", lines) + "\n"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), s.paint.col1);
        Assert.Contains(s.w.Errors(), e => e.Contains("line 1"));
    }

    [Fact]
    public void A_bad_line_anywhere_makes_Write_leave_the_file_as_it_was()
    {
        var lines = DefaultFile.Split('\n')[..36];
        lines[35] = "1,5";
        string text = string.Join("\n", lines) + "\n";
        using var s = Open(car: 0, before: f => File.WriteAllText(f, text));
        s.paint.col1 = Color.red;
        s.paint.Write();
        Assert.Equal(text, File.ReadAllText(s.file));
        Assert.Contains(s.w.Errors(), e => e.Contains("line 36"));
    }

    [Fact]
    public void Color_2_then_a_green_pick_then_Accept_changes_only_that_cars_second_colour_lines()
    {
        using var s = Open(car: 2);
        s.w.Tap("Color 2");
        Assert.Equal(2, CarColor.ind);
        var green = PalettePoint(s.paint, hue: 1f / 3f, row: 140, out var pixel);
        s.w.Touch(3, green);
        Assert.Equal(pixel, s.paint.col2);
        Assert.True(pixel.g > 0.8f && pixel.r < 0.3f && pixel.b < 0.3f, $"picked {pixel}");
        Assert.Equal(pixel, s.mat2.color);   // shown on the car at once
        Assert.Equal(DefaultFile, File.ReadAllText(s.file));   // but not stored yet

        s.w.Tap("Accept");
        Assert.Equal(0, CarColor.ind);
        var written = File.ReadAllText(s.file).Split('\n');
        var defaults = DefaultFile.Split('\n');
        for (int i = 0; i < 36; i++)
        {
            if (i >= 15 && i <= 17) continue; // lines 6k + 4 .. 6k + 6 of car 2 (1-based 16..18)
            Assert.Equal(defaults[i], written[i]);
        }
        // Stored with seven significant digits and a decimal point, whatever the machine's
        // culture.
        Assert.Equal(pixel.r.ToString("G7", System.Globalization.CultureInfo.InvariantCulture), written[15]);
        Assert.Equal(pixel.g.ToString("G7", System.Globalization.CultureInfo.InvariantCulture), written[16]);
        Assert.Equal(pixel.b.ToString("G7", System.Globalization.CultureInfo.InvariantCulture), written[17]);
    }

    [Fact]
    public void Cancel_restores_the_edited_colour_and_writes_nothing()
    {
        using var s = Open(car: 5);
        var before = s.paint.col1;
        s.w.Tap("Color 1");
        s.w.Touch(3, PalettePoint(s.paint, 0.6f, 200, out var pixel));
        // The pick has to show first, otherwise Cancel would have nothing to restore.
        Assert.Equal(pixel, s.paint.col1);
        s.w.Tap("Cancel");
        Assert.Equal(before, s.paint.col1);
        Assert.Equal(0, CarColor.ind);
        Assert.Equal(DefaultFile, File.ReadAllText(s.file));
    }

    [Fact]
    public void Copy_while_editing_slot_2_copies_the_first_colour_and_keeps_editing()
    {
        using var s = Open(car: 0);
        s.w.Tap("Color 2");
        s.w.Tap("Copy");
        // Car 0's two default colours differ, so their being equal here comes from the copy.
        Assert.Equal(s.paint.col1, s.paint.col2);
        Assert.Equal(2, CarColor.ind);
        Assert.Equal(DefaultFile, File.ReadAllText(s.file));
        s.w.Tap("Accept");
        Assert.Equal(DefaultFile.Split('\n')[..3], File.ReadAllText(s.file).Split('\n')[3..6]);
    }

    [Fact]
    public void A_finger_picks_only_over_the_palette_and_follows_a_slide_onto_it()
    {
        using var s = Open(car: 5);
        s.w.Tap("Color 1");
        var before = s.paint.col1;
        var r = s.paint._text;
        // The finger lands 40 px right of the palette and is never lifted, so the picks below come
        // from the same touch sliding in.
        s.w.input.fingers[4] = new Vector2(r.xMax + 40, r.y + 10); s.w.Frame();
        Assert.Equal(before, s.paint.col1);
        var a = PalettePoint(s.paint, 0.1f, 150, out var pa);
        var b = PalettePoint(s.paint, 0.7f, 100, out var pb);
        s.w.input.fingers[4] = a; s.w.Frame();
        Assert.Equal(pa, s.paint.col1);
        s.w.input.fingers[4] = b; s.w.Frame();
        Assert.Equal(pb, s.paint.col1);
    }

    [Fact]
    public void With_the_options_open_touches_pick_nothing_and_the_controls_hide()
    {
        using var s = Open(car: 5);
        s.w.Tap("Color 1");
        s.w.OpenOptions();
        var before = s.paint.col1;
        s.w.Touch(3, PalettePoint(s.paint, 0.3f, 60, out _));
        Assert.Equal(before, s.paint.col1);
        Assert.False(s.w.Drawn("Accept"));
    }

    [Fact]
    public void On_a_screen_1000_high_the_layout_follows_the_unit_and_the_font_is_reset_after_the_pass()
    {
        using var s = Open(height: 1000);
        // The unit is 1000 / 4 = 250: the palette is two units square and a tenth of a unit from
        // the left, and the buttons are one unit by half a unit.
        Assert.Equal(new Rect(25, 500, 500, 500), s.paint._text);
        var c1 = s.w.Control("Color 1");
        Assert.Equal(new Rect(0, 875, 250, 125), c1.rect);
        Assert.Equal(new Rect(250, 875, 250, 125), s.w.RectOf("Color 2"));
        Assert.Equal(50, c1.fontSize);
        // The button was drawn at 50, a fifth of the unit, yet the skin holds 62 again, from a
        // quarter of the unit (62.5), so later users of the skin are not affected.
        Assert.Equal(62, s.paint.customSkin.button.fontSize);
        Assert.Equal(62, s.paint.customSkin.label.fontSize);
    }

    [Theory]
    [InlineData(1280, 1000)]   // the height alone: a desktop window resized from its bottom edge
    [InlineData(1000, 1000)]
    public void A_resized_window_re_lays_out_the_palette(int width, int height)
    {
        using var s = Open(height: 720);
        Assert.Equal(new Rect(18, 360, 360, 360), s.paint._text);
        s.w.width = width; s.w.height = height; s.w.Frame();
        // Both rows expect the same rectangle, because only the height sets the unit.
        Assert.Equal(new Rect(25, 500, 500, 500), s.paint._text);
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_logged_left_alone_and_the_colours_live_in_memory()
    {
        // A folder with the file's name can neither be read as the paint file nor replaced by one.
        using var s = Open(car: 1, before: f => Directory.CreateDirectory(f));
        Assert.Single(s.w.Errors());
        Assert.Equal(new Color(0.6911765f, 0.5291075f, 0f, 0.5f), s.paint.col1);   // car 1's default pair
        s.w.Tap("Color 1");
        s.paint.col1 = Color.red;
        s.w.Tap("Accept");
        // Reading car 2 overwrites col1, so the red found after going back to car 1 must come from
        // the stored table and not from the field.
        spawn.numbcar = 2; s.paint.Read();
        spawn.numbcar = 1; s.paint.Read();
        Assert.Equal(Color.red, s.paint.col1);   // accepted for this run
        Assert.True(Directory.Exists(s.file));
        Assert.False(File.Exists(s.file + ".tmp"));
        // Still the one error from the start: accepting in this state logs nothing more.
        Assert.Single(s.w.Errors());
    }

    [Fact]
    public void Unreadable_bytes_stop_the_load_at_the_first_line_with_a_logged_error()
    {
        // There are 36 lines, so the count is right and it is the first value that stops the load.
        // The bytes are not valid UTF-8.
        using var s = Open(car: 0, before: f => File.WriteAllBytes(f, Enumerable.Range(0, 36).SelectMany(_ => new byte[] { 0x80, 0xc3, 0x28, (byte)'\n' }).ToArray()));
        Assert.Contains(s.w.Errors(), e => e.Contains("line 1"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), s.paint.col1);
    }

    [Fact]
    public void A_file_without_read_permission_is_logged_not_fatal()
    {
        // Root reads every file, so there is nothing to test there.
        if (Environment.IsPrivilegedProcess || OperatingSystem.IsWindows()) return;
        using var s = Open(car: 0, before: f =>
        {
            File.WriteAllText(f, DefaultFile);
            // Done after the text is written, since taking away all permissions would block that
            // write too.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(f, UnixFileMode.None);
        });
        Assert.NotEmpty(s.w.Errors());
    }

    [Fact]
    public void A_file_deleted_while_the_garage_is_open_makes_Accept_save_nothing_and_the_next_start_recreates_it()
    {
        using var s = Open(car: 3);
        // The shop has already read its colours, so Accept meets the missing file only when it
        // tries to save.
        File.Delete(s.file);
        s.w.Tap("Color 1");
        s.w.Tap("Accept");
        Assert.False(File.Exists(s.file));
        Assert.Contains(s.w.Errors(), e => e.Contains("not saved"));
        // Loading the garage again starts a new shop, which finds no file and writes the defaults.
        s.w.Load(1); s.w.Frame();
        Assert.Equal(DefaultFile, File.ReadAllText(s.file));
    }

    /// <summary>A GUI point over the palette at a hue column and a texture row, and the pixel the shop reads there.</summary>
    private static Vector2 PalettePoint(CarColor shop, float hue, int row, out Color pixel)
    {
        var tex = shop.textur!;
        var r = shop._text;
        // The grey columns are left out of the width, so a hue of 1/3 lands a third of the way
        // along the coloured ones.
        int col = (int)(hue * (UiArt.PaletteSize - UiArt.PaletteGreyColumns));
        float sx = r.width / tex.width, sy = r.height / tex.height;
        // Texture rows count from the bottom and GUI y from the top, so row 140 lies height - 140
        // rows below the palette's upper edge.
        var p = new Vector2(r.x + col * sx, r.y + (tex.height - row) * sy);
        // Takes the point back to a pixel, with rounding to absorb float error: for row 140,
        // height - (height - 140) gives 140 again. A test can then compare the pick with exactly
        // this pixel.
        int x = Mathf.RoundToInt((p.X - r.x) / sx);
        int y = tex.height - Mathf.RoundToInt((p.Y - r.y) / sy);
        pixel = tex.GetPixel(x, y);
        return p;
    }
}
