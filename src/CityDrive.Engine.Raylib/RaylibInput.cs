/*
 * Fills an InputState from raylib's current mouse, touch, keyboard and gamepad readings. Sample
 * does the whole pass and hands the gamepad part to SampleGamepad, which keeps the chosen pad
 * between calls and passes both trigger axes through Trigger. The pad's index, name and trigger
 * flags belong together and are renewed together when a pad is searched for.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// The window's input: the left mouse button is touch 0 and the GUI's mouse, real touch points are
/// further fingers, keys map to the engine's key codes, and the first gamepad found (looked for every
/// frame, so one plugged in or pulled out while playing comes and goes) reports its buttons and axes.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const int MaxPads = 4;
    private readonly Func<bool> _closeRequested;
    /// <summary>
    /// Index of the pad in use, or -1 for none.
    /// </summary>
    private int _pad = -1;
    private string _padName = "";
    // Some drivers report a trigger at 0 (half pressed, on raylib's -1 … 1 scale) until it is first moved.
    private bool _leftTriggerMoved, _rightTriggerMoved;

    private static readonly (GamepadButton ours, Raylib_cs.GamepadButton raylib)[] Buttons =
    {
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown), (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft), (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1), (GamepadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft), (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.Guide, Raylib_cs.GamepadButton.Middle),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb), (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    };

    internal RaylibInput(Func<bool> closeRequested) { _closeRequested = closeRequested; }

    /// <summary>
    /// Held keys, fingers and pad buttons are only ever added here, so a released one disappears
    /// only if the state was emptied before the call.
    /// </summary>
    public void Sample(InputState state)
    {
        var mouse = RL.GetMousePosition();
        state.mousePosition = mouse;
        state.mouseLeftHeld = RL.IsMouseButtonDown(MouseButton.Left);
        if (state.mouseLeftHeld) state.fingers[0] = mouse;

        int touches = RL.GetTouchPointCount();
        // Touch ids are shifted up by one to keep 0 for the mouse: id 0 becomes finger 1. A
        // negative id is raised to 0 and so lands on finger 1 too.
        for (int i = 0; i < touches; i++) state.fingers[1 + Math.Max(0, RL.GetTouchPointId(i))] = RL.GetTouchPosition(i);

        // A key with two rows counts as held while either raylib key is down, so Enter and keypad
        // Enter both give Return.
        foreach (var (key, rk) in KeyMap.pairs) if (RL.IsKeyDown(rk)) state.keysHeld.Add(key);

        var wheel = RL.GetMouseWheelMove();
        // A reading that is not finite leaves scrollDelta as it was.
        if (float.IsFinite(wheel)) state.scrollDelta = wheel;

        state.acceleration = new Vector3(0f, 0f, -1f);
        SampleGamepad(state);
        state.quitRequested = _closeRequested();
    }

    private void SampleGamepad(InputState state)
    {
        // The current pad is kept for as long as it is available, even if one with a lower index
        // turns up later.
        if (_pad < 0 || !RL.IsGamepadAvailable(_pad))
        {
            _pad = -1;
            for (int i = 0; i < MaxPads; i++) if (RL.IsGamepadAvailable(i)) { _pad = i; break; }
            // The flags describe one pad's triggers, so a newly chosen pad must start as unmoved.
            _leftTriggerMoved = _rightTriggerMoved = false;
            if (_pad >= 0) _padName = RL.GetGamepadName_(_pad) is { Length: > 0 } name ? name : $"gamepad {_pad}";
        }
        if (_pad < 0) return;
        state.gamepadConnected = true;
        state.gamepadName = _padName;
        foreach (var (ours, rb) in Buttons) if (RL.IsGamepadButtonDown(_pad, rb)) state.gamepadButtons.Add(ours);
        state.gamepadAxes[(int)GamepadAxis.LeftX] = RL.GetGamepadAxisMovement(_pad, Raylib_cs.GamepadAxis.LeftX);
        state.gamepadAxes[(int)GamepadAxis.LeftY] = RL.GetGamepadAxisMovement(_pad, Raylib_cs.GamepadAxis.LeftY);
        state.gamepadAxes[(int)GamepadAxis.RightX] = RL.GetGamepadAxisMovement(_pad, Raylib_cs.GamepadAxis.RightX);
        state.gamepadAxes[(int)GamepadAxis.RightY] = RL.GetGamepadAxisMovement(_pad, Raylib_cs.GamepadAxis.RightY);
        state.gamepadAxes[(int)GamepadAxis.LeftTrigger] = Trigger(RL.GetGamepadAxisMovement(_pad, Raylib_cs.GamepadAxis.LeftTrigger), ref _leftTriggerMoved);
        state.gamepadAxes[(int)GamepadAxis.RightTrigger] = Trigger(RL.GetGamepadAxisMovement(_pad, Raylib_cs.GamepadAxis.RightTrigger), ref _rightTriggerMoved);
    }

    /// <summary>Raylib's trigger (-1 released … 1 pressed) as 0 … 1; released until it has first moved.</summary>
    private static float Trigger(float raw, ref bool moved)
    {
        // An unusable reading counts as released and does not mark the trigger as moved.
        if (!float.IsFinite(raw)) return 0f;
        if (!moved && raw != 0f) moved = true;
        // Before any movement a raw 0 gives 0. Once a nonzero value such as -1 has been seen, raw
        // 0 gives (0 + 1) * 0.5 = 0.5, and raw 1 gives 1.
        return moved ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
    }
}
