using System.Numerics;

namespace CityDrive.Engine;

/// <summary>What an input source reports for one frame.</summary>
public sealed class InputState
{
    /// <summary>Fingers down this frame, by id, position in GUI pixels (origin top left). The frame loop derives the phases.</summary>
    public readonly Dictionary<int, Vector2> fingers = new();
    public readonly HashSet<KeyCode> keysHeld = new();
    /// <summary>Device tilt in g (x right, y up the screen, z out of the screen).</summary>
    public Vector3 acceleration = new(0f, 0f, -1f);
    /// <summary>Mouse in GUI pixels (origin top left).</summary>
    public Vector2 mousePosition;
    public bool mouseLeftHeld;
    public float scrollDelta;
    public bool quitRequested;
    /// <summary>A gamepad is plugged in (the first one found); its name, buttons held and axes (see <see cref="GamepadAxis"/>).</summary>
    public bool gamepadConnected;
    public string gamepadName = "";
    public readonly HashSet<GamepadButton> gamepadButtons = new();
    public readonly float[] gamepadAxes = new float[6];

    public void Clear()
    {
        fingers.Clear();
        keysHeld.Clear();
        scrollDelta = 0f;
        quitRequested = false;
        gamepadConnected = false;
        gamepadName = "";
        gamepadButtons.Clear();
        Array.Clear(gamepadAxes);
    }
}

/// <summary>Where input comes from: the window (live), a script, or a test.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> with this frame's input (it arrives cleared of keys, fingers and scroll).</summary>
    void Sample(InputState state);
}

/// <summary>No input at all.</summary>
public sealed class NullInput : IInputSource
{
    public void Sample(InputState state) { }
}

/// <summary>Input set by code: tests and the script runner hold keys, fingers and a gamepad here.</summary>
public sealed class ScriptedInput : IInputSource
{
    public readonly Dictionary<int, Vector2> fingers = new();
    public readonly HashSet<KeyCode> keys = new();
    /// <summary>A stand-in gamepad: plug it in or pull it out, hold buttons, move axes (raw values).</summary>
    public bool gamepadConnected;
    public string gamepadName = "Test pad";
    public readonly HashSet<GamepadButton> gamepadButtons = new();
    public readonly float[] gamepadAxes = new float[6];
    public Vector3 acceleration = new(0f, 0f, -1f);
    public Vector2 mouse;
    public bool mouseHeld;
    public float scroll;

    /// <summary>Presses the left mouse button (touch 0 as well) at a GUI point.</summary>
    public void Press(Vector2 p) { mouse = p; mouseHeld = true; fingers[0] = p; }
    public void Release() { mouseHeld = false; fingers.Remove(0); }

    public void Sample(InputState state)
    {
        foreach (var f in fingers) state.fingers[f.Key] = f.Value;
        foreach (var k in keys) state.keysHeld.Add(k);
        state.acceleration = acceleration;
        state.mousePosition = mouse;
        state.mouseLeftHeld = mouseHeld;
        state.scrollDelta = scroll;
        scroll = 0f;
        if (!gamepadConnected) return;
        state.gamepadConnected = true;
        state.gamepadName = gamepadName;
        state.gamepadButtons.UnionWith(gamepadButtons);
        gamepadAxes.CopyTo(state.gamepadAxes, 0);
    }

    public void SetAxis(GamepadAxis axis, float value) => gamepadAxes[(int)axis] = value;
}
