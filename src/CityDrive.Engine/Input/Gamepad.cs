namespace CityDrive.Engine;

/// <summary>Gamepad buttons by position (South is A on an Xbox pad, cross on a PlayStation pad).</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftBumper, RightBumper,
    Back, Start, Guide,
    LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>Gamepad axes: sticks from -1 to 1 (x right, y down), triggers from 0 (released) to 1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// How a raw axis becomes a control value: inside the deadzone it is 0; beyond it the rest of the travel
/// is rescaled to 0 … 1, raised to the exponent (above 1: finer near the centre) and multiplied by the
/// gain, then clamped to 1. The sign is kept.
/// </summary>
public readonly record struct AxisResponse(float deadzone, float gain, float exponent)
{
    public float Apply(float raw)
    {
        if (!float.IsFinite(raw)) return 0f;
        float a = MathF.Min(MathF.Abs(raw), 1f);
        if (a <= deadzone) return 0f;
        float t = deadzone >= 1f ? 0f : (a - deadzone) / (1f - deadzone);
        float y = MathF.Min(gain * MathF.Pow(t, exponent), 1f);
        return raw < 0f ? -y : y;
    }
}

/// <summary>One gamepad axis with its response curve.</summary>
public readonly record struct AxisBinding(GamepadAxis axis, AxisResponse response);
