using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.State;

namespace CityDrive.Game.Ui;

/// <summary>
/// Whether the on-screen drive buttons show. They are there for the mouse and for touch screens: once the
/// player drives with the keyboard or a gamepad they hide, so that the city is not a third covered by
/// buttons nobody presses, and the first mouse or touch input brings them back. They still work while hidden.
/// </summary>
public static class TouchControls
{
    /// <summary>How far the mouse must travel, in GUI pixels, to count as the player reaching for it (not a nudge of the desk).</summary>
    public const float MouseTravel = 8f;

    public static ref bool hidden => ref SceneFlow.Current.hidden;
    private static ref Vector2 _mouseAtHide => ref SceneFlow.Current.mouseAtHide;

    // The game keys that drive the car; lamps, camera and menus are pressed by mouse players too.
    private static readonly KeyCode[] DriveKeys = { KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.Space, KeyCode.Z, KeyCode.X };

    /// <summary>Once a frame, after input is sampled and before the GUI draws.</summary>
    public static void Watch()
    {
        if (hidden)
        {
            if (PointerUsed()) hidden = false;
        }
        // A finger (or the mouse) still on a button keeps them: it may hold the pedal while the keys steer.
        else if (Input.touchCount == 0 && DrivesByKeysOrPad())
        {
            hidden = true;
            _mouseAtHide = Input.mousePosition;
        }
    }

    private static bool PointerUsed()
    {
        if (Input.GetMouseButton(0) || Input.mouseScrollDelta != 0f) return true;
        foreach (var t in Input.touches) if (t.phase == TouchPhase.Began) return true;
        return Vector2.Distance(Input.mousePosition, _mouseAtHide) > MouseTravel;
    }

    private static bool DrivesByKeysOrPad()
    {
        foreach (var k in DriveKeys) if (Input.GetKeyDown(k)) return true;
        return Input.GetAxis(Controls.throttle) != 0f || Input.GetAxis(Controls.brake) != 0f || Input.GetAxis(Controls.steer) != 0f;
    }
}
