namespace CityDrive.Engine;

/// <summary>Frame clock. Written by the runtime once per frame (and per fixed step), read by everyone.</summary>
public static class Time
{
    public const float MaxDeltaTime = 1f / 3f;

    /// <summary>Scaled frame duration; inside FixedUpdate it is the fixed step.</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Scaled game time since start-up.</summary>
    public static float time { get; internal set; }
    public static float fixedTime { get; internal set; }
    public static float unscaledTime { get; internal set; }
    /// <summary>Real seconds since start-up (the fixed clock's when one is set).</summary>
    public static float realtimeSinceStartup { get; internal set; }
    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }

    private static float _timeScale = 1f;
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : _timeScale;
    }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = fixedTime = unscaledTime = realtimeSinceStartup = 0f;
        frameCount = 0; _timeScale = 1f; fixedDeltaTime = 0.02f; inFixedTimeStep = false;
    }
}
