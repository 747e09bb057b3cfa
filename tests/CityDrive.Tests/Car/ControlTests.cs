/*
 * Feeds touches, keys, tilt and gamepad values into a test world and checks what the control
 * component makes of them. World builds the scene and runs one frame; a test then sets the fake
 * input, steps Frame and reads the results. V, H, Spac, svet and povor are static members of
 * control, while the button rectangles belong to the instance. The steering mode in menuoptions
 * and the bindings in Controls are static too, so tests change them only once their world exists.
 * Input set between frames has no effect until the next Frame.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Cameras;
using CityDrive.Game.Car;
using CityDrive.Game.State;
using CityDrive.Tests.Ui;

namespace CityDrive.Tests.Car;

public class ControlTests
{
    /// <summary>A camera object with the drive controls and the chase camera, on a 1920 × 1080 screen.</summary>
    private static (TestWorld w, control c, CamCar cam) World()
    {
        control c = null!; CamCar cam = null!;
        var w = new TestWorld(scene: () =>
        {
            var go = new GameObject("Main Camera");
            cam = go.AddComponent<CamCar>();
            c = go.AddComponent<control>(k =>
            {
                // With a factor of 1 the tilt filter adds no lag, so a tilt value can be checked
                // after a single frame.
                k.LowPassFilterFactor = 1f;
                // One texture serves all ten buttons, so a drawn picture cannot be told apart by
                // its texture; a test that looks for a certain button must compare the rectangle
                // as well.
                k.W = k.A = k.S = k.D = k.SPA = k.SVET = k.CAM = k.POVORL = k.POVORR = k.POVORA = new Texture2D(4, 4);
            });
        }) { width = 1920, height = 1080 };
        w.Load();
        // The button rectangles are laid out by the time this frame ends; tests read them straight
        // away to place their fingers.
        w.Frame();
        return (w, c, cam);
    }

    private static Vector2 Centre(Rect r) => r.center;

    /// <summary>
    /// Touches and keys are joined per direction and opposites cancel: forward with back gives 0,
    /// and so does a left button with a right key. Doubling a direction, by two fingers or by
    /// finger and key, still gives 1 and not 2.
    /// </summary>
    public static TheoryData<string, string[], string[], float, float, bool> Combos => new()
    {
        // name, buttons touched, keys held, V, H, Spac
        { "two touches on forward", new[] { "w", "w" }, Array.Empty<string>(), 1f, 0f, false },
        { "forward and back", new[] { "w", "s" }, Array.Empty<string>(), 0f, 0f, false },
        { "forward touch and W key", new[] { "w" }, new[] { "W" }, 1f, 0f, false },
        { "left and right together", new[] { "a", "d" }, Array.Empty<string>(), 0f, 0f, false },
        { "right key and left button", new[] { "a" }, new[] { "D" }, 0f, 0f, false },
        { "arrow keys drive like W and D", Array.Empty<string>(), new[] { "UpArrow", "RightArrow" }, 1f, 1f, false },
        { "down arrow reverses, left arrow steers", Array.Empty<string>(), new[] { "DownArrow", "LeftArrow" }, -1f, -1f, false },
        { "handbrake button and space", new[] { "spa" }, new[] { "Space" }, 0f, 0f, true },
        { "S key and back button clamp at -1", new[] { "s" }, new[] { "S" }, -1f, 0f, false },
    };

    [Theory, MemberData(nameof(Combos))]
    public void Button_and_key_combinations(string name, string[] buttons, string[] keys, float v, float h, bool spac)
    {
        var (w, c, _) = World();
        using var _w = w;
        // Each touch gets its own finger number, so two touches on the same button stay two
        // fingers instead of overwriting each other.
        for (int i = 0; i < buttons.Length; i++)
        {
            var r = buttons[i] switch { "w" => c._w, "s" => c._s, "a" => c._a, "d" => c._d, _ => c._spa };
            w.input.fingers[i + 1] = Centre(r);
        }
        foreach (var k in keys) w.input.keys.Add(Enum.Parse<KeyCode>(k));
        w.Frame();
        // Exact comparison works here because buttons and keys yield only -1, 0 or 1.
        Assert.True(control.V == v, $"{name}: V {control.V}");
        Assert.True(control.H == h, $"{name}: H {control.H}");
        Assert.Equal(spac, control.Spac);
    }

    [Fact]
    public void Layout_of_1080_pixel_screen()
    {
        var (w, c, _) = World();
        using var _w = w;
        // The large buttons are a quarter of the screen height, 1080 × 25 / 100 = 270, and the
        // indicator buttons two thirds of that, 180. The pedals are placed from the right edge and
        // steering from the left, so only the pedals and the handbrake move when the width
        // changes.
        Assert.Equal(new Rect(1920 - 270, 810, 270, 270), c._w);
        Assert.Equal(new Rect(1920 - 540, 810, 270, 270), c._s);
        Assert.Equal(new Rect(0, 810, 270, 270), c._a);
        Assert.Equal(new Rect(270, 810, 270, 270), c._d);
        Assert.Equal(new Rect(1920 - 270, 540, 270, 270), c._spa);
        Assert.Equal(new Rect(0, 270, 270, 270), c._svet);
        Assert.Equal(new Rect(0, 0, 270, 270), c._cam);
        Assert.Equal(new Rect(0, 630, 180, 180), c._povorl);
        Assert.Equal(new Rect(180, 630, 180, 180), c._povora);
        Assert.Equal(new Rect(360, 630, 180, 180), c._povorr);
        Assert.Equal(1920f, c.wight);
        // Ten pictures in buttons mode.
        Assert.Equal(10, w.runtime.lastGui.items.Count(d => d.kind == GuiDrawKind.Texture));
    }

    [Fact]
    public void Headlight_button_toggles_once_per_new_touch()
    {
        var (w, c, _) = World();
        using var _w = w;
        Assert.True(control.svet);
        w.input.fingers[1] = Centre(c._svet);
        w.Frame(5);
        Assert.False(control.svet);                 // held: toggled once
        // The release needs frames of its own; otherwise the next touch of finger 1 would look
        // like the old one still held.
        w.input.fingers.Clear(); w.Frame(2);
        // The second finger is 5 pixels off the centre, well inside the 270-pixel button. The
        // lights go from off to on and back to off within the frame.
        w.input.fingers[1] = Centre(c._svet); w.input.fingers[2] = Centre(c._svet) + new Vector2(5, 5);
        w.Frame();
        Assert.False(control.svet);                 // two new touches in one frame: toggled twice
    }

    /// <summary>
    /// Q selects 1, E selects 2 and F selects 3. Pressing the active one again returns to 0, and
    /// pressing another switches straight to it: Q, E, E runs 1, 2, 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.Q }, 1)]
    [InlineData(new[] { KeyCode.Q, KeyCode.E }, 2)]
    [InlineData(new[] { KeyCode.Q, KeyCode.E, KeyCode.E }, 0)]
    [InlineData(new[] { KeyCode.Q, KeyCode.F }, 3)]
    [InlineData(new[] { KeyCode.F, KeyCode.F }, 0)]
    public void Indicator_state_machine(KeyCode[] presses, int expected)
    {
        var (w, _, _) = World();
        using var _w = w;
        foreach (var k in presses)
        {
            // One frame down and one frame up make each entry a separate press; without the
            // release, E followed by E would be a single held key.
            w.input.keys.Add(k); w.Frame();
            w.input.keys.Remove(k); w.Frame();
        }
        Assert.Equal(expected, control.povor);
    }

    [Fact]
    public void Camera_button_and_c_key_advance_the_view_mode()
    {
        var (w, c, cam) = World();
        using var _w = w;
        w.input.fingers[1] = Centre(c._cam); w.Frame();
        // The finger is lifted as the key goes down, so each frame holds one new press: mode 0
        // becomes 1 by touch, then 2 by key.
        w.input.fingers.Clear(); w.input.keys.Add(KeyCode.C); w.Frame();
        Assert.Equal(2, cam.zadcam);
    }

    /// <summary>
    /// Compared to two decimals. The curve is symmetrical about zero and reaches full lock at a
    /// tilt of about 0.732, after which more tilt changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.185f)]
    [InlineData(0.5f, 0.609f)]
    [InlineData(-0.5f, -0.609f)]
    [InlineData(0.732f, 1f)]
    [InlineData(0.9f, 1f)]
    [InlineData(0f, 0f)]
    public void Tilt_curve(float x, float h) => Assert.Equal(h, control.TiltCurve(x), 2);

    [Fact]
    public void Tilt_mode_adds_the_keys_and_uses_the_tilt_buttons()
    {
        var (w, c, _) = World();
        using var _w = w;
        menuoptions.rulen = 1;
        // A tilt of -0.5 becomes -0.609 on the curve, and the D key adds 1 after that, which gives
        // 0.391. Adding the key before the curve would give another result. With D released, the
        // tilt alone remains.
        w.input.acceleration = new Vector3(-0.5f, 0f, -1f);
        w.input.keys.Add(KeyCode.D);
        w.Frame();
        Assert.Equal(0.391f, control.H, 2);
        w.input.keys.Clear();
        w.input.fingers[1] = Centre(c.a_s);   // bottom left is "back" in tilt mode
        w.Frame();
        Assert.Equal(-1f, control.V);
        Assert.Equal(-0.609f, control.H, 2);
    }

    [Fact]
    public void Virtual_tilt_keys_lean_over_gradually()
    {
        var (w, _, _) = World();
        using var _w = w;
        menuoptions.rulen = 1;
        w.input.keys.Add(KeyCode.X);
        // The filter is set to add no lag, so the slow rise comes from the virtual device leaning
        // over a little each frame. Sixty frames are also enough to swing from full right to full
        // left.
        w.Frame(3);
        Assert.InRange(control.H, 0.01f, 0.6f);       // leaning, not at once full lock
        w.Frame(60);
        Assert.Equal(1f, control.H, 3);
        w.input.keys.Clear();
        w.input.keys.Add(KeyCode.Z);
        w.Frame(60);
        Assert.Equal(-1f, control.H, 3);
    }

    [Theory]
    [InlineData(1920, 900)]    // only the height changes
    [InlineData(1280, 1080)]   // only the width
    [InlineData(1280, 720)]
    public void A_touch_in_the_frame_the_window_is_resized_hits_the_buttons_as_that_frame_draws_them(int width, int height)
    {
        var (w, c, _) = World();
        using var _w = w;
        w.width = width; w.height = height;
        // Works out the layout independently of the control. At 1920 × 900 the size is 225 and the
        // throttle's centre is (1807.5, 787.5). In the old 1080-pixel layout that point lies in
        // the handbrake button, so a touch tested against stale rectangles would give V = 0.
        int s = height * 25 / 100;
        var throttle = new Rect(width - s, height - s, s, s);
        w.input.fingers[1] = throttle.center;
        w.Frame();
        Assert.Equal(1f, control.V);
        Assert.Equal(throttle, c._w);
        Assert.Contains(w.runtime.lastGui.items, d => d.texture == c.W && d.rect == throttle);
    }

    [Fact]
    public void Paused_controls_draw_nothing_but_still_act()
    {
        var (w, c, _) = World();
        using var _w = w;
        // Pausing hides the buttons but leaves their rectangles in place, so a touch there still
        // counts.
        w.Pause();
        w.input.fingers[1] = Centre(c._w);
        w.Frame();
        Assert.Equal(1f, control.V);
        Assert.DoesNotContain(w.runtime.lastGui.items, d => d.kind == GuiDrawKind.Texture);
    }

    // The default bindings, which every test world starts with.
    private static float Steer(float raw) => Controls.DefaultAxes()[Controls.SteerAxis].response.Apply(raw);
    /// <summary>
    /// The expected values come from the default response curves, so these tests follow a change to
    /// a curve without new numbers. The left trigger rows use this same curve with the sign turned.
    /// </summary>
    private static float Pedal(float raw) => Controls.DefaultAxes()[Controls.ThrottleAxis].response.Apply(raw);

    /// <summary>
    /// The stick adds to the keys and the sum is clamped: Steer(0.6) + 1 gives 1. The pedals do not
    /// simply add up: a left trigger at 0.3 beats a right trigger at 1, and it cuts W as well. Only
    /// W with S cancels to 0.
    /// </summary>
    public static TheoryData<string, float, float, float, string[], float, float> Pads => new()
    {
        // name, left stick x, left trigger, right trigger, keys held, V, H
        { "stick half right steers by degrees", 0.5f, 0f, 0f, Array.Empty<string>(), 0f, Steer(0.5f) },
        { "stick inside its deadzone", 0.1f, 0f, 0f, Array.Empty<string>(), 0f, 0f },
        { "stick full left and the D key cancel", -1f, 0f, 0f, new[] { "D" }, 0f, 0f },
        { "stick part right and D clamp at full lock", 0.6f, 0f, 0f, new[] { "D" }, 0f, 1f },
        { "right trigger part way", 0f, 0f, 0.6f, Array.Empty<string>(), Pedal(0.6f), 0f },
        { "left trigger brakes and reverses", 0f, 0.8f, 0f, Array.Empty<string>(), -Pedal(0.8f), 0f },
        { "both triggers: the brake wins", 0f, 0.3f, 1f, Array.Empty<string>(), -Pedal(0.3f), 0f },
        { "left trigger cuts W", 0f, 0.5f, 0f, new[] { "W" }, -Pedal(0.5f), 0f },
        { "S cuts the right trigger", 0f, 0f, 1f, new[] { "S" }, -1f, 0f },
        { "W and S cancel, as two buttons do", 0f, 0f, 0f, new[] { "W", "S" }, 0f, 0f },
        { "right trigger and W clamp at 1", 0f, 0f, 0.9f, new[] { "W" }, 1f, 0f },
    };

    [Theory, MemberData(nameof(Pads))]
    public void Gamepad_stick_and_pedals_join_the_keys(string name, float stick, float lt, float rt, string[] keys, float v, float h)
    {
        var (w, _, _) = World();
        using var _w = w;
        // Stick, triggers and buttons count only while this is set; the unplugging test below
        // relies on the same flag.
        w.input.gamepadConnected = true;
        w.input.SetAxis(GamepadAxis.LeftX, stick);
        w.input.SetAxis(GamepadAxis.LeftTrigger, lt);
        w.input.SetAxis(GamepadAxis.RightTrigger, rt);
        foreach (var k in keys) w.input.keys.Add(Enum.Parse<KeyCode>(k));
        w.Frame();
        // Stick and trigger values pass through response curves, so a small rounding error is
        // allowed.
        Assert.True(MathF.Abs(control.V - v) < 1e-5f, $"{name}: V {control.V}, expected {v}");
        Assert.True(MathF.Abs(control.H - h) < 1e-5f, $"{name}: H {control.H}, expected {h}");
    }

    [Fact]
    public void With_tilt_steering_the_stick_tilts_the_virtual_device_instead()
    {
        var (w, _, _) = World();
        using var _w = w;
        menuoptions.rulen = 1;
        w.input.gamepadConnected = true;
        w.input.SetAxis(GamepadAxis.LeftX, 0.5f);
        w.Frame();
        // Filter factor 1: the stick's tilt goes through the tilt curve once, and is not added a second time.
        Assert.Equal(control.TiltCurve(Steer(0.5f)), control.H, 5);
        // The stick wins over the tilt keys.
        w.input.keys.Add(KeyCode.Z);
        // Thirty frames give the Z key time to lean the virtual device far to the left, so an
        // unchanged H shows that the key is ignored while the stick is deflected.
        w.Frame(30);
        Assert.Equal(control.TiltCurve(Steer(0.5f)), control.H, 5);
    }

    [Fact]
    public void Gamepad_buttons_press_their_actions()
    {
        var (w, _, cam) = World();
        using var _w = w;
        w.input.gamepadConnected = true;
        w.input.gamepadButtons.Add(GamepadButton.South);
        w.input.gamepadButtons.Add(GamepadButton.DpadUp);
        w.input.gamepadButtons.Add(GamepadButton.North);
        // Four frames with the buttons held separate the two kinds of action: the handbrake
        // follows the button for as long as it is down, while the lights and the camera react once
        // to the press.
        w.Frame(4);
        Assert.True(control.Spac);
        Assert.False(control.svet);            // toggled once while held
        Assert.Equal(1, cam.zadcam);
        w.input.gamepadButtons.Clear();
        w.input.gamepadButtons.Add(GamepadButton.DpadLeft);
        w.Frame();
        Assert.Equal(1, control.povor);
        Assert.False(control.Spac);
    }

    [Fact]
    public void Gamepad_plugged_in_and_pulled_out_while_driving()
    {
        var (w, _, _) = World();
        using var _w = w;
        w.input.keys.Add(KeyCode.W);
        w.Frame();
        Assert.Equal(1f, control.V);             // no gamepad is no error
        // W is let go first, so the full throttle checked next can only come from the trigger.
        w.input.keys.Clear();
        w.input.gamepadConnected = true;
        w.input.SetAxis(GamepadAxis.RightTrigger, 1f);
        w.input.gamepadButtons.Add(GamepadButton.South);
        w.Frame();
        Assert.Equal(1f, control.V);
        Assert.True(control.Spac);
        // The trigger and button values stay set in the fake input, so the zeros below show that a
        // disconnected gamepad's last state is dropped.
        w.input.gamepadConnected = false;        // pulled out with the trigger and the button held
        w.Frame();
        Assert.Equal(0f, control.V);
        Assert.False(control.Spac);
        Assert.Contains(w.log, l => l.text == "Gamepad connected: Test pad.");
        Assert.Contains(w.log, l => l.text == "Gamepad disconnected.");
        Assert.Empty(w.Errors());
    }

    [Fact]
    public void Rebound_throttle_moves_off_its_old_key()
    {
        var (w, _, _) = World();
        using var _w = w;
        // Assigning a new array replaces the action's whole key list, so W no longer drives the
        // throttle. The handbrake's button list is replaced in the same way, and Install follows
        // once both edits are made.
        Controls.keys[Controls.IndexOf("throttle")] = new[] { KeyCode.I };
        Controls.buttons[Controls.IndexOf("handbrake")] = new[] { GamepadButton.RightBumper };
        Controls.Install();
        w.input.keys.Add(KeyCode.W);
        w.Frame();
        Assert.Equal(0f, control.V);
        // W and South stay held from here on, to show that the old bindings add nothing to the new
        // ones.
        w.input.keys.Add(KeyCode.I);
        w.input.gamepadConnected = true;
        w.input.gamepadButtons.Add(GamepadButton.South);
        w.Frame();
        Assert.Equal(1f, control.V);
        Assert.False(control.Spac);
        w.input.gamepadButtons.Add(GamepadButton.RightBumper);
        w.Frame();
        Assert.True(control.Spac);
    }
}
