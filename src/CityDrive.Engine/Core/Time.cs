namespace CityDrive.Engine;

/// <summary>
/// Frame clock. Written by the runtime once per frame (and per fixed step), read by everyone. The running
/// times are kept in double precision: a float sum of frame times runs fast after three days of play and
/// stops after six. Components read them as floats; the engine compares against the doubles.
/// The values are the current runtime's (its <see cref="Clock"/>).
/// </summary>
public static class Time
{
    public const float MaxDeltaTime = 1f / 3f;

    private static Clock S => Runtime.Active.clock;

    /// <summary>Scaled frame duration; inside FixedUpdate it is the fixed step.</summary>
    public static float deltaTime { get => S.deltaTime; internal set => S.deltaTime = value; }
    public static float unscaledDeltaTime { get => S.unscaledDeltaTime; internal set => S.unscaledDeltaTime = value; }
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    /// <summary>Scaled game time since start-up.</summary>
    public static float time => (float)timeAsDouble;
    public static double timeAsDouble { get => S.timeAsDouble; internal set => S.timeAsDouble = value; }
    public static float fixedTime => (float)fixedTimeAsDouble;
    public static double fixedTimeAsDouble { get => S.fixedTimeAsDouble; internal set => S.fixedTimeAsDouble = value; }
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static double unscaledTimeAsDouble { get => S.unscaledTimeAsDouble; internal set => S.unscaledTimeAsDouble = value; }
    /// <summary>Real seconds since start-up (the fixed clock's when one is set).</summary>
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public static double realtimeSinceStartupAsDouble { get => S.realtimeSinceStartupAsDouble; internal set => S.realtimeSinceStartupAsDouble = value; }
    public static int frameCount { get => S.frameCount; internal set => S.frameCount = value; }
    public static bool inFixedTimeStep { get => S.inFixedTimeStep; internal set => S.inFixedTimeStep = value; }
    /// <summary>
    /// How far the frame lies from the latest physics step toward the next, 0 … 1: the blend interpolated bodies are
    /// drawn at, for anything else drawn between steps (kept while paused).
    /// </summary>
    public static float fixedBlend { get => S.fixedBlend; internal set => S.fixedBlend = value; }

    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = float.IsFinite(value) && value >= 0f ? value : S.timeScale;
    }
}

/// <summary>A runtime's clock, behind <see cref="Time"/>.</summary>
internal sealed class Clock
{
    internal float deltaTime, unscaledDeltaTime, fixedDeltaTime = 0.02f, fixedBlend, timeScale = 1f;
    internal double timeAsDouble, fixedTimeAsDouble, unscaledTimeAsDouble, realtimeSinceStartupAsDouble;
    internal int frameCount;
    internal bool inFixedTimeStep;
}
