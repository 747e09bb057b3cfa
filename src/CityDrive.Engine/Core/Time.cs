namespace CityDrive.Engine;

/// <summary>
/// Frame clock. Written by the runtime once per frame (and per fixed step), read by everyone. The running
/// times are kept in double precision: a float sum of frame times runs fast after three days of play and
/// stops after six. Components read them as floats; the engine compares against the doubles.
/// </summary>
public static class Time
{
    public const float MaxDeltaTime = 1f / 3f;

    /// <summary>Scaled frame duration; inside FixedUpdate it is the fixed step.</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Scaled game time since start-up.</summary>
    public static float time => (float)timeAsDouble;
    public static double timeAsDouble { get; internal set; }
    public static float fixedTime => (float)fixedTimeAsDouble;
    public static double fixedTimeAsDouble { get; internal set; }
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static double unscaledTimeAsDouble { get; internal set; }
    /// <summary>Real seconds since start-up (the fixed clock's when one is set).</summary>
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public static double realtimeSinceStartupAsDouble { get; internal set; }
    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }
    /// <summary>
    /// How far the frame lies from the latest physics step toward the next, 0 … 1: the blend interpolated bodies are
    /// drawn at, for anything else drawn between steps (kept while paused).
    /// </summary>
    public static float fixedBlend { get; internal set; }

    private static float _timeScale = 1f;
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : _timeScale;
    }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = 0f;
        timeAsDouble = fixedTimeAsDouble = unscaledTimeAsDouble = realtimeSinceStartupAsDouble = 0d;
        frameCount = 0; _timeScale = 1f; fixedDeltaTime = 0.02f; inFixedTimeStep = false; fixedBlend = 0f;
    }
}
