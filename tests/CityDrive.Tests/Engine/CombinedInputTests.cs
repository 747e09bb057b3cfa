/*
 * Checks that a scripted tap takes the mouse over from the window for as long as the tap lasts, by
 * clearing one InputState and sampling the CombinedInput into it three times.
 */
using System.Numerics;
using CityDrive.Engine;
using Xunit;

namespace CityDrive.Tests.Engine;

public class CombinedInputTests
{
    /// <summary>A window whose mouse rests somewhere else.</summary>
    private sealed class Window : IInputSource
    {
        public void Sample(InputState s) { s.mousePosition = new Vector2(5, 5); s.mouseLeftHeld = false; }
    }

    [Fact]
    public void A_scripted_tap_releases_where_it_pressed_then_the_window_has_the_mouse_again()
    {
        var script = new ScriptedInput();
        var input = new CombinedInput(new Window(), script);
        var state = new InputState();

        script.Press(new Vector2(300, 200));
        state.Clear(); input.Sample(state);
        Assert.True(state.mouseLeftHeld);
        Assert.Equal(new Vector2(300, 200), state.mousePosition);

        // The release fills one sample of its own: the button is up, yet the pointer is still at
        // (300, 200). Only the sample after it reads the window's (5, 5).
        script.Release();
        state.Clear(); input.Sample(state);
        Assert.False(state.mouseLeftHeld);
        Assert.Equal(new Vector2(300, 200), state.mousePosition);   // the button sees the release over itself

        state.Clear(); input.Sample(state);
        Assert.Equal(new Vector2(5, 5), state.mousePosition);
    }
}
