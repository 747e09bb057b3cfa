using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// The window's input: the left mouse button is touch 0 and the GUI's mouse, real touch points are
/// further fingers, keys map to the engine's key codes, and a gamepad's left stick tilts the
/// "device" sideways (the accelerometer's x).
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly Func<bool> _closeRequested;
    private bool _gamepadLogged;

    internal RaylibInput(Func<bool> closeRequested) { _closeRequested = closeRequested; }

    public void Sample(InputState state)
    {
        var mouse = RL.GetMousePosition();
        state.mousePosition = mouse;
        state.mouseLeftHeld = RL.IsMouseButtonDown(MouseButton.Left);
        if (state.mouseLeftHeld) state.fingers[0] = mouse;

        int touches = RL.GetTouchPointCount();
        for (int i = 0; i < touches; i++) state.fingers[1 + Math.Max(0, RL.GetTouchPointId(i))] = RL.GetTouchPosition(i);

        foreach (var (key, rk) in KeyMap.pairs) if (RL.IsKeyDown(rk)) state.keysHeld.Add(key);

        var wheel = RL.GetMouseWheelMove();
        if (float.IsFinite(wheel)) state.scrollDelta = wheel;

        state.acceleration = new Vector3(0f, 0f, -1f);
        if (RL.IsGamepadAvailable(0))
        {
            if (!_gamepadLogged) { _gamepadLogged = true; Log.Info("Gamepad connected: its left stick tilts the car's steering."); }
            float x = RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            if (float.IsFinite(x) && MathF.Abs(x) > 0.08f) state.acceleration = new Vector3(Math.Clamp(x, -1f, 1f), 0f, -1f);
        }
        state.quitRequested = _closeRequested();
    }
}
