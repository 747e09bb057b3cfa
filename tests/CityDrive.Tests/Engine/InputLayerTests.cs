/*
 * Checks how raw device state becomes what the game reads through Input: axis response curves, key
 * and gamepad bindings, modal GUI layers and the tilt simulated from keys. The first two tests
 * call AxisResponse and InputBindings directly. The others set state on the test world's input and
 * run a frame, because the static Input values are read after the frame has taken that state in.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Engine;

public class InputLayerTests
{
    /// <summary>
    /// The travel left beyond the deadzone is stretched back to 0 … 1: (0.55 − 0.1) / (1 − 0.1) =
    /// 0.5. NaN must come out as 0, so a bad reading cannot reach the game.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.1f, 1f, 1f, 0f)]        // inside the deadzone
    [InlineData(0.55f, 0.1f, 1f, 1f, 0.5f)]      // the rest of the travel rescaled
    [InlineData(-0.55f, 0.1f, 1f, 1f, -0.5f)]    // sign kept
    [InlineData(0.5f, 0f, 1f, 2f, 0.25f)]        // exponent: finer near the centre
    [InlineData(0.5f, 0f, 1.5f, 1f, 0.75f)]      // gain
    [InlineData(0.9f, 0f, 2f, 1f, 1f)]           // clamped at 1
    [InlineData(3f, 0f, 1f, 1f, 1f)]             // a driver's value beyond the travel
    [InlineData(float.NaN, 0f, 1f, 1f, 0f)]
    public void Axis_response_curve(float raw, float deadzone, float gain, float exponent, float expected) =>
        Assert.Equal(expected, new AxisResponse(deadzone, gain, exponent).Apply(raw), 5);

    [Fact]
    public void Bindings_replace_the_keys_they_name()
    {
        var b = new InputBindings();
        b.Bind(KeyCode.W, new[] { KeyCode.I, KeyCode.UpArrow }, new[] { GamepadButton.South });
        b.Bind(KeyCode.L, Array.Empty<KeyCode>(), Array.Empty<GamepadButton>());
        var scratch = new HashSet<KeyCode>();

        var keys = new HashSet<KeyCode> { KeyCode.W, KeyCode.L, KeyCode.K };
        // Apply edits the key set in place. W is dropped because its binding names other keys, and
        // L because its binding is empty.
        b.Apply(keys, new HashSet<GamepadButton>(), scratch);
        Assert.Equal(new[] { KeyCode.K }, keys.ToArray());                    // W and L are bound elsewhere; K is itself

        keys = new HashSet<KeyCode>();
        // A gamepad button alone is enough to put the bound key into the set.
        b.Apply(keys, new HashSet<GamepadButton> { GamepadButton.South }, scratch);
        Assert.Equal(new[] { KeyCode.W }, keys.ToArray());

        keys = new HashSet<KeyCode> { KeyCode.UpArrow };
        b.Apply(keys, new HashSet<GamepadButton>(), scratch);
        Assert.Contains(KeyCode.W, keys);
    }

    [Fact]
    public void A_modal_layer_hides_the_gamepad_but_window_keys_still_arrive()
    {
        var b = new InputBindings();
        b.Bind(KeyCode.F12, new[] { KeyCode.F12 }, new[] { GamepadButton.Back });
        var layer = new Layer();
        using var w = new TestWorld(scene: () => new GameObject("modal").AddComponent(layer));
        Input.bindings = b;
        w.Load();
        w.Frame();
        // The layer goes up before the gamepad state is set, so the next frame already reads
        // trigger and button under the modal layer.
        GUI.ShowLayer(layer, modal: true);
        w.input.gamepadConnected = true;
        w.input.SetAxis(GamepadAxis.RightTrigger, 1f);
        w.input.gamepadButtons.Add(GamepadButton.Back);
        w.Frame();
        Assert.Equal(0f, Input.GetGamepadAxisRaw(GamepadAxis.RightTrigger));
        Assert.False(Input.GetKey(KeyCode.F12));
        // The Back button arrives as F12 through the binding. The game's GetKey is cut off by the
        // modal layer, but GetWindowKeyDown still reports it.
        Assert.True(Input.GetWindowKeyDown(KeyCode.F12));
        Assert.Contains(layer.keys, k => k == KeyCode.F12);              // the layer hears the bound key
    }

    private sealed class Layer : Component
    {
        public readonly List<KeyCode> keys = new();
        protected override void OnGUI()
        {
            if (Event.current.type == GuiEventType.KeyDown) keys.Add(Event.current.keyCode);
        }
    }

    [Fact]
    public void The_virtual_tilt_leans_with_its_keys_and_a_real_tilt_wins()
    {
        using var w = new TestWorld();
        Input.bindings = InputBindings.None;
        w.Load();
        w.input.keys.Add(KeyCode.X);
        w.Frame(6);
        // Six frames of 1/60 s let the lean grow to a tenth of TiltRate.
        Assert.Equal(6 * Input.TiltRate / 60f, Input.acceleration.X, 4);
        w.input.acceleration = new Vector3(-0.3f, 0f, -1f);
        w.Frame();
        // X is still held here, so an exact −0.3 shows that the device's value replaces the
        // virtual lean and is not added to it.
        Assert.Equal(-0.3f, Input.acceleration.X);
    }
}
