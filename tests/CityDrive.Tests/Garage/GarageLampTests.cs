/*
 * Checks the garage's lamp controls: where the four square buttons stand, how touches and keys
 * switch the headlights and indicators, and how the indicators blink. The buttons write the static
 * controlGar.svet and controlGar.povor, and lightsGar turns those into active or inactive lamp
 * objects on the car. Lamps builds both components on a 1920x1080 screen, and the tests either go
 * through the input or set the two statics directly.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Tests.Support;
using CityDrive.Tests.Ui;
using Xunit;
using CityDrive.Game.Garage;

namespace CityDrive.Tests.Garage;

public class GarageLampTests
{
    private static TestWorld Lamps(out controlGar buttons, out lightsGar lamps)
    {
        controlGar b = null!; lightsGar l = null!;
        var w = MenuWorld.Garage(() =>
        {
            b = new GameObject("lamp buttons").AddComponent<controlGar>();
            var car = new GameObject("car");
            GameObject Child(string n) { var g = new GameObject(n); g.transform.SetParent(car.transform, false); return g; }
            // Bare objects are enough, since lit or dark is read from activeSelf alone.
            var (h1, h2, pl, pr) = (Child("light"), Child("light2"), Child("povoL"), Child("povoR"));
            l = car.AddComponent<lightsGar>(x => { x.light = h1; x.light2 = h2; x.povoL = pl; x.povoR = pr; });
        }, width: 1920, height: 1080);
        buttons = b; lamps = l;
        return w;
    }

    [Fact]
    public void On_1920x1080_the_four_squares_sit_along_the_bottom_right_edges_with_their_plates_whole()
    {
        using var w = Lamps(out var b, out _);
        // 11 px in from the edges (4 % of the 270 px unit), so the round plates are not cut by the screen's edge.
        Assert.Equal(new Rect(1369, 934, 135, 135), b._povorl);
        Assert.Equal(new Rect(1504, 934, 135, 135), b._povora);
        Assert.Equal(new Rect(1639, 934, 135, 135), b._povorr);
        // The last square closes the row: 1774 + 135 + 11 = 1920 across and 934 + 135 + 11 = 1080
        // down.
        Assert.Equal(new Rect(1774, 934, 135, 135), b._svet);
    }

    [Theory]
    [InlineData(1280, 720, 533)]     // 16:9: "Copy" would reach under the buttons, so they stand a row higher
    [InlineData(2400, 1080, 934)]    // a wide screen leaves room: they stay on the bottom edge
    public void While_a_colour_is_edited_the_buttons_keep_clear_of_the_paint_row(int width, int height, float top)
    {
        using var w = Lamps(out var b, out _);
        w.width = width; w.height = height;
        CarColor.ind = 1;
        w.Frame();
        Assert.Equal(top, b._svet.y);
        // Touching the button where it now stands shows that the touch area moved with the
        // drawing.
        w.Touch(1, b._svet.center);
        Assert.True(controlGar.svet);
        CarColor.ind = 0;
        w.Frame();
        // With the edit over, the row is back at the bottom: 720 - 90 - 7 = 623 on the first
        // screen, 90 px below the raised 533, and 1080 - 135 - 11 = 934 on the second, where it
        // never moved.
        Assert.Equal(height - height / 8 - MathF.Round(0.04f * (height / 4)), b._svet.y);
    }

    [Theory]
    [InlineData("L", "L", 0)]            // headlights on, then off
    [InlineData("Q", "Q", 0)]            // left twice: on, then off
    [InlineData("Q", "E", 2)]            // left then right: straight from 1 to 2
    [InlineData("F", "Q", 1)]
    [InlineData("E", "F", 3)]
    public void Buttons_and_keys_toggle_each_mode(string first, string second, int povor)
    {
        // Each way of input gets its own world, and the expected modes count from everything
        // switched off.
        foreach (bool byTouch in new[] { false, true })
        {
            using var w = Lamps(out var b, out _);
            Press(w, b, first, byTouch);
            Press(w, b, second, byTouch);
            Assert.Equal(povor, controlGar.povor);
            Assert.Equal(first == "L" && second != "L", controlGar.svet);
        }
    }

    private static void Press(TestWorld w, controlGar b, string key, bool byTouch)
    {
        var code = Enum.Parse<KeyCode>(key);
        if (!byTouch) { w.Key(code); return; }
        // The rows use four keys only, so the last arm stands for F, whose button turns on both
        // sides (mode 3).
        var r = code switch { KeyCode.L => b._svet, KeyCode.Q => b._povorl, KeyCode.E => b._povorr, _ => b._povora };
        w.Touch(2, r.center);
    }

    [Fact]
    public void A_held_finger_toggles_once_and_two_fingers_landing_together_cancel_out()
    {
        using var w = Lamps(out var b, out _);
        w.input.fingers[1] = b._svet.center;
        // Ten is an even number, so a button that toggled on every held frame would end up off
        // here.
        w.Frame(10);
        Assert.True(controlGar.svet);
        w.input.fingers.Remove(1); w.Frame();

        // The headlights are still on, so two landings take them off and on again; counting the
        // pair as one tap would leave them off.
        w.input.fingers[1] = b._svet.center;
        w.input.fingers[2] = b._svet.center + new Vector2(5, 5);
        w.Frame();
        Assert.True(controlGar.svet);
    }

    [Fact]
    public void Indicators_blink_lit_then_dark_half_a_second_each_and_switching_off_resets_the_phase()
    {
        using var w = Lamps(out _, out var l);
        w.dt = 0.125f;
        controlGar.povor = 1;
        var seen = new List<bool>();
        // Four frames of 0.125 s make half a second: four lit, four dark, and the ninth starts the
        // next lit half.
        for (int i = 0; i < 9; i++) { w.Frame(); seen.Add(l.povoL!.activeSelf); Assert.False(l.povoR!.activeSelf); }
        Assert.Equal(new[] { true, true, true, true, false, false, false, false, true }, seen);

        controlGar.povor = 3;   // the phase carries over to the new mode
        w.Frame();
        Assert.True(l.povoL!.activeSelf && l.povoR!.activeSelf);
        controlGar.povor = 0;
        w.Frame();
        Assert.False(l.povormig);
        Assert.Equal(0f, l.povmigotch);
        Assert.False(l.povoL.activeSelf || l.povoR.activeSelf);
    }

    [Fact]
    public void While_the_options_are_open_taps_and_keys_do_nothing_and_the_buttons_hide_but_the_lamps_keep_blinking()
    {
        using var w = Lamps(out var b, out var l);
        controlGar.povor = 2;
        controlGar.svet = true;
        w.OpenOptions();
        w.Key(KeyCode.E);
        w.Touch(1, b._svet.center);
        Assert.Equal(2, controlGar.povor);
        Assert.True(controlGar.svet);
        // The buttons are drawn as textures, so a draw list without any shows that they are
        // hidden.
        Assert.DoesNotContain(w.runtime.lastGui.items, d => d.kind == GuiDrawKind.Texture);
        Assert.True(l.light!.activeSelf && l.light2!.activeSelf);
        var phases = new HashSet<bool>();
        w.dt = 0.125f;
        // Nine frames cover 1.125 s, more than a full blink of 1 s, so both states must turn up
        // whatever the phase was at the start.
        for (int i = 0; i < 9; i++) { w.Frame(); phases.Add(l.povoR!.activeSelf); }
        Assert.Equal(2, phases.Count);
    }
}
