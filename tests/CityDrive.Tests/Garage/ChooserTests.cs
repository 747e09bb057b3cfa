/*
 * Checks the garage's car chooser: stepping with "<" and ">", wrapping at the ends, hiding its
 * buttons and taking a choice from the command line. Chooser builds a garage with six cars and a
 * start number, and the tests compare the component's numb with the static spawn.numbcar it
 * publishes.
 */
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Tests.Support;
using CityDrive.Tests.Ui;
using Xunit;
using CityDrive.Game.Garage;

namespace CityDrive.Tests.Garage;

public class ChooserTests
{
    private static TestWorld Chooser(int numb, out movenumbcar chooser)
    {
        // A lambda can't capture an out parameter, so the scene fills this local and it is copied
        // out afterwards.
        movenumbcar c = null!;
        var w = MenuWorld.Garage(() =>
        {
            var go = new GameObject("spawner");
            // Six cars numbered 0 to 5, so carlenght, the last index, is 5.
            go.AddComponent<spawn>(s => s.car = Enumerable.Range(0, 6).Select(i => new Template("car " + i, () => new GameObject("car " + i))).ToArray());
            c = go.AddComponent<movenumbcar>(m => m.numb = numb);
        });
        chooser = c;
        return w;
    }

    [Theory]
    [InlineData(0, "<", 5)]
    [InlineData(5, ">", 0)]
    [InlineData(2, "<", 1)]
    [InlineData(2, ">", 3)]
    public void The_buttons_step_and_wrap_at_both_ends(int start, string button, int expected)
    {
        using var w = Chooser(start, out var c);
        Assert.Equal(5, c.carlenght);
        Assert.Equal(start, spawn.numbcar);
        w.Tap(button);
        Assert.Equal(expected, c.numb);
        Assert.Equal(expected, spawn.numbcar);
    }

    [Theory]
    [InlineData("options")]
    [InlineData("painting")]
    [InlineData("loading")]
    public void The_buttons_hide_behind_each_gate_while_the_choice_stays_published(string gate)
    {
        using var w = Chooser(3, out _);
        Assert.True(w.Drawn("<") && w.Drawn(">"));
        switch (gate)
        {
            case "options": w.OpenOptions(); break;
            case "painting": CarColor.ind = 2; break;
            case "loading": w.RequestLoad(); break;
        }
        // Overwritten by hand, so the 3 expected below can only come from the chooser publishing
        // its number again while its buttons are hidden.
        spawn.numbcar = 0;
        w.Frame();
        Assert.False(w.Drawn("<") || w.Drawn(">"));
        Assert.Equal(3, spawn.numbcar);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(9, 1)]   // no such car: the choice stays
    public void The_command_line_chooses_through_the_chooser(int car, int expected)
    {
        using var w = Chooser(1, out var c);
        CityDriveGame.ChooseCar(car);
        w.Frame();
        Assert.Equal(expected, c.numb);
        Assert.Equal(expected, spawn.numbcar);
    }

    [Fact]
    public void The_buttons_sit_at_the_screen_edges_half_a_unit_wide()
    {
        using var w = Chooser(0, out _);
        // The unit is 720 / 4 = 180 px and half of it is 90, so the right button starts at 1280 -
        // 90 = 1190.
        Assert.Equal(new Rect(0, 270, 90, 180), w.RectOf("<"));
        Assert.Equal(new Rect(1190, 270, 90, 180), w.RectOf(">"));
    }
}
