/*
 * Runs a clock in game seconds and writes ambient light, fog, skybox, sun and moon values from it.
 * Start caches the light and materials, sets the clock and puts up an opening look. Update then
 * advances the clock, turns the rig, and either carries the current transition on or searches the
 * table for one to begin. A transition starts from a snapshot of the live scene and ends by
 * clearing _currentTransition, so the next frame searches again. CityLightsByClock reads its
 * auxiliary colours from the state last applied.
 */
using CityDrive.Engine;

namespace CityDrive.Game.Sky;

/// <summary>
/// The time of day of a city scene. It turns the sun-and-moon rig it sits on once per game day and blends
/// the scene's lighting through a table of timed transitions, each from the look the scene had when it began.
/// </summary>
public sealed class GameTime : Component
{
    public const int SECOND = 1, MINUTE = 60, HOUR = 3600, DAY = 86400;

    /// <summary>
    /// A reference to the state last applied, not a copy: once Update blends, it is _blended, whose
    /// fields change under any caller that keeps it. With an empty table it stays null.
    /// </summary>
    private EnvironmentState? _currentEnvironmentState;
    private TimeOfDayTransition? _currentTransition;
    private EnvironmentState? _sourceEnvironmentState;
    // The transition's target and the blend shown now, filled in place every frame.
    private readonly EnvironmentState _target = new(), _blended = new();
    private Light? _sunLight;
    private float _timeInSeconds;
    public Camera? playerCamera;
    public GameObject? attachedTo;
    public GameObject? sun;
    public GameObject? moon;
    public int daysPassed;
    public TimeOfDayTransition[] timeOfDayTransitions = Array.Empty<TimeOfDayTransition>();
    public int InitialStateIndex;
    public float dayCycleInMinutes = 1f;
    /// <summary>
    /// Read once in Start as the starting hour; after that AdvanceClock overwrites it from
    /// _timeInSeconds, so a later write does not move the clock.
    /// </summary>
    public float timeInHours;

    private Material? _sunMaterial, _moonMaterial;

    /// <summary>The transition under way, or null (for tests and the log).</summary>
    public TimeOfDayTransition? currentTransition => _currentTransition;
    /// <summary>Progress of the transition last applied, 0..1.</summary>
    public float progress { get; private set; }

    /// <summary>The scene's clock for `dump`: "gametime.hours" and "gametime.days" (null without a day-night rig).</summary>
    public static void AddTo(IDictionary<string, object?> d)
    {
        var g = FindObjectOfType<GameTime>();
        d["gametime.hours"] = g?.timeInHours;
        d["gametime.days"] = g?.daysPassed;
    }

    public int GetSeconds() => (int)_timeInSeconds;
    public int GetDaysPassed() => daysPassed;
    public EnvironmentState? GetCurrentEnvironmentState() => _currentEnvironmentState;

    protected override void Start()
    {
        _sunLight = sun?.GetComponentInChildren<Light>(true);
        _sunMaterial = sun?.GetComponentInChildren<Renderer>(true)?.material;
        _moonMaterial = moon?.GetComponentInChildren<Renderer>(true)?.material;
        _timeInSeconds = timeInHours * HOUR;
        if (timeOfDayTransitions.Length == 0) { Log.Warning("GameTime: no transitions; the lighting stays as the scene set it"); return; }
        int i = InitialStateIndex >= 0 && InitialStateIndex < timeOfDayTransitions.Length ? InitialStateIndex : 0;
        _currentTransition = timeOfDayTransitions[i];
        // Source and target hold the same values here, so the opening blend shows this
        // transition's finished look at any progress. Starting at 12 h with a transition of 5 h
        // plus 2 h, the first Update completes it and the second searches the table.
        _sourceEnvironmentState = EnvironmentState.From(_currentTransition);
        ApplyEnvironmentState(_sourceEnvironmentState);
    }

    protected override void Update()
    {
        AdvanceClock(Time.deltaTime);
        // 86400 / 240 = 360 degrees, one full turn per game day; 6 h gives 21600 / 240 = 90.
        transform.rotation = Rot.Euler(_timeInSeconds / 240f, 0f, 0f);
        if (playerCamera != null && attachedTo != null)
        {
            transform.position = attachedTo.transform.position;
            // Takes the sun as the previous apply left it, since this frame's blend runs further
            // down.
            if (_sunLight != null) playerCamera.backgroundColor = _sunLight.color * _sunLight.intensity;
        }
        if (timeOfDayTransitions.Length == 0) return;
        if (_currentTransition != null) { ApplyCurrentTransition(); return; }
        var found = FindActiveTransition(_timeInSeconds);
        if (found == null) return;
        _currentTransition = found;
        // Must be read before ApplyCurrentTransition overwrites the scene values it captures.
        _sourceEnvironmentState = ReadEnvironmentState();
        Log.Info($"GameTime: {found.name} begins at {timeInHours:0.00} h");
        ApplyCurrentTransition();
    }

    /// <summary>
    /// With dayCycleInMinutes at 1, each real second adds 1440 game seconds, so a day takes 60 s.
    /// The wrap keeps the remainder and handles one day per call.
    /// </summary>
    private void AdvanceClock(float dt)
    {
        // A day length of 0 or less would divide by zero: the clock then stands still.
        if (dayCycleInMinutes > 0f) _timeInSeconds += 1440f / dayCycleInMinutes * dt;
        if (_timeInSeconds >= DAY) { _timeInSeconds -= DAY; daysPassed++; }
        if (_timeInSeconds < 0f) _timeInSeconds += DAY;
        timeInHours = _timeInSeconds / HOUR;
    }

    /// <summary>The first enabled transition under way at this time of day (not looking across midnight), or null.</summary>
    public TimeOfDayTransition? FindActiveTransition(float seconds)
    {
        float h = seconds / HOUR;
        // Array order decides between overlapping transitions. Both bounds are strict, so a
        // duration of 0 never matches.
        foreach (var t in timeOfDayTransitions)
            if (t.enabled && h > t.startHour && h - t.startHour < t.durationInHours) return t;
        return null;
    }

    private void ApplyCurrentTransition()
    {
        var tr = _currentTransition!;
        float h = timeInHours;
        // Carries a running transition past midnight: start 23, duration 2, clock 0.5 gives 24.5 -
        // 23 = 1.5, progress 0.75.
        if (h - tr.startHour < 0f) h += 24f;
        float p = (h - tr.startHour) / tr.durationInHours;
        // The frame that passes the end still applies progress 1, so the exact target values
        // remain in the scene.
        if (p > 1f)
        {
            _currentTransition = null;
            p = 1f;
            Log.Info($"GameTime: {tr.name} done");
        }
        progress = Mathf.Clamp01(p);
        _target.Set(tr);
        _blended.Blend(_sourceEnvironmentState!, _target, progress);
        ApplyEnvironmentState(_blended);
    }

    private void ApplyEnvironmentState(EnvironmentState env)
    {
        RenderSettings.ambientLight = env.ambientLight;
        _moonMaterial?.SetColor("_Color", env.moonTintColor);
        RenderSettings.fogColor = env.fogColor;
        RenderSettings.fogDensity = env.fogDensity;
        RenderSettings.fog = MathF.Abs(env.fogDensity) > float.Epsilon;
        if (RenderSettings.skybox is { } sky)
        {
            sky.SetFloat("_Blend", env.skyboxBlendValue);
            sky.SetColor("_Tint", env.skyboxTintColor);
        }
        if (_sunLight != null) { _sunLight.color = env.sunColor; _sunLight.intensity = env.sunIntensity; }
        _sunMaterial?.SetColor("_TintColor", env.sunTintColor);
        _currentEnvironmentState = env;
    }

    /// <summary>
    /// Builds a new object because Blend may not read from _blended while writing it. The auxiliary
    /// colours are not stored in the scene, so they come from the state last applied.
    /// </summary>
    private EnvironmentState ReadEnvironmentState()
    {
        var sky = RenderSettings.skybox;
        var aux = _currentEnvironmentState;
        return new EnvironmentState
        {
            ambientLight = RenderSettings.ambientLight,
            moonTintColor = _moonMaterial?.GetColor("_Color") ?? Color.black,
            fogColor = RenderSettings.fogColor,
            fogDensity = RenderSettings.fogDensity,
            sunColor = _sunLight?.color ?? Color.black,
            sunIntensity = _sunLight?.intensity ?? 0f,
            sunTintColor = _sunMaterial?.GetColor("_TintColor") ?? Color.black,
            skyboxBlendValue = sky?.GetFloat("_Blend") ?? 0f,
            skyboxTintColor = sky?.GetColor("_Tint") ?? Color.black,
            auxColor1 = aux?.auxColor1 ?? new Color(0f, 0f, 0f, 1f),
            auxColor2 = aux?.auxColor2 ?? new Color(0f, 0f, 0f, 1f),
        };
    }
}
