using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// The accelerometer as the desktop has it. A gamepad's left stick reaches us through
/// <see cref="Input.acceleration"/> (the window backend fills its x); without one, two keys tilt a
/// virtual device: Z to the left, X to the right. The virtual tilt leans over at
/// <see cref="TiltRate"/> per second up to <see cref="MaxTilt"/> and levels out again when released,
/// so tilt steering feels graded rather than all-or-nothing.
/// </summary>
public static class DeviceTilt
{
    public const KeyCode LeftKey = KeyCode.Z;
    public const KeyCode RightKey = KeyCode.X;
    public const float MaxTilt = 0.8f;
    public const float TiltRate = 2f;

    private static float _virtualX;
    private static int _sampledFrame = -1;
    private static Vector3 _value = new(0f, 0f, -1f);

    /// <summary>This frame's accelerometer vector (sampled once per frame, whoever asks first).</summary>
    public static Vector3 acceleration
    {
        get
        {
            if (_sampledFrame != Time.frameCount) Sample();
            return _value;
        }
    }

    private static void Sample()
    {
        _sampledFrame = Time.frameCount;
        var a = Input.acceleration;
        float dt = Time.unscaledDeltaTime;
        float want = 0f;
        if (Input.GetKey(LeftKey)) want -= MaxTilt;
        if (Input.GetKey(RightKey)) want += MaxTilt;
        _virtualX = Mathf.MoveTowards(_virtualX, want, TiltRate * dt);
        // A stick (or a real accelerometer) that reports a tilt wins over the keys.
        if (MathF.Abs(a.X) < 1e-4f) a.X = _virtualX;
        _value = a;
    }

    internal static void ResetStatics()
    {
        _virtualX = 0f;
        _sampledFrame = -1;
        _value = new Vector3(0f, 0f, -1f);
    }
}
