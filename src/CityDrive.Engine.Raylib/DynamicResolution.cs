namespace CityDrive.Engine.Raylib;

/// <summary>
/// Holds the frame-rate cap at the levels that draw the scene smaller: while the frames' work takes most of the
/// cap's frame time the scene's share of the window steps down toward the level's floor, and once the frames have
/// time to spare it steps back up to the level's own scale. It waits between steps, and lowers sooner than it
/// raises, so the picture does not pump. Without a cap, or at full resolution, the level's scale stands.
/// </summary>
public sealed class DynamicResolution
{
    /// <summary>Work over this share of the frame time: a step down; under <see cref="RaiseBelow"/>: a step up.</summary>
    public const float LowerAbove = 0.92f, RaiseBelow = 0.7f;
    /// <summary>How much one step changes the share of the window's width and height.</summary>
    public const float Step = 0.05f;
    /// <summary>Frames to wait after a change before the next step down, and before a step up.</summary>
    public const int LowerAfter = 10, RaiseAfter = 40;

    private float _levelScale = 1f;
    private double _average;
    private int _since;

    /// <summary>The share of the window's width and height to draw the scene at now.</summary>
    public float scale { get; private set; } = 1f;

    /// <summary>
    /// Takes one frame's work in milliseconds (its drawing and simulation, not the wait for the cap) and the cap
    /// (0 or less: none), at a level of <paramref name="levelScale"/> whose floor is <paramref name="floor"/>.
    /// </summary>
    public void Frame(double workMs, int targetFps, float levelScale, float floor)
    {
        if (levelScale != _levelScale || targetFps <= 0 || levelScale >= 1f || floor >= levelScale)
        {
            // A new level, or nothing to hold: start again from the level's own scale.
            _levelScale = levelScale;
            scale = levelScale;
            _average = 0;
            _since = 0;
            if (targetFps <= 0 || levelScale >= 1f) return;
        }
        double budget = 1000.0 / targetFps;
        // About ten frames' memory, each frame counted at most as twice the frame time: one slow frame (a scene
        // load, a collection) moves nothing.
        workMs = Math.Clamp(workMs, 0, 2 * budget);
        _average = _since == 0 && _average == 0 ? workMs : _average + (workMs - _average) * 0.1;
        _since++;
        if (_average > LowerAbove * budget && scale > floor && _since >= LowerAfter) Change(Math.Max(floor, scale - Step));
        else if (_average < RaiseBelow * budget && scale < levelScale && _since >= RaiseAfter) Change(Math.Min(levelScale, scale + Step));
    }

    private void Change(float to)
    {
        scale = to;
        _since = 0;
    }
}
