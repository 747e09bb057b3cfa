using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Traffic;
using CityDrive.Game.Garage;
using CityDrive.Game.World;

namespace CityDrive.Game.Rules;

/// <summary>
/// Watches the player's car in a city scene: after every frame's movement it hands the car's place, heading, speed
/// over the ground, wheels and the traffic about it to the car's <see cref="RuleChecker"/> (unless the
/// checker is switched off), keeps the drive's distance and time for the summary, and the messages of the latest
/// violations for the top of the screen. A scene without the city plan (the drive test district) has no rules.
/// </summary>
public sealed class RuleWatch : Component
{
    public const float MessageSeconds = 3f;
    public const int MaxMessages = 3;

    /// <summary>The watch of the loaded city, or null.</summary>
    public static RuleWatch? current { get => CityState.Current.current; private set => CityState.Current.current = value; }

    public RoadMap? map { get; private set; }
    public PostedLimits? limits { get; private set; }
    public IReadOnlyList<StopLineSpot> lines { get; private set; } = Array.Empty<StopLineSpot>();
    /// <summary>The checker of the player's car (its counts are the drive's), or null before the car exists.</summary>
    public RuleChecker? checker { get; private set; }
    /// <summary>Metres driven and seconds of game time with the car in the scene.</summary>
    public double distance, seconds;
    /// <summary>The latest violations, oldest first, with the seconds each has still to show.</summary>
    public readonly List<(Violation what, float left)> messages = new();

    private GameObject? _car;
    private Transform[] _wheels = Array.Empty<Transform>();
    private Rigidbody? _body;
    private Vector3 _last;
    private bot_spawn? _traffic;
    private BotBody?[] _bodies = Array.Empty<BotBody?>();
    private readonly List<OtherVehicle> _others = new();

    /// <summary>The posted limit where the car is (the town's until a car is watched).</summary>
    public int limit => checker?.limit ?? PostedLimits.Town;

    protected override void Awake()
    {
        current = this;
        RuleSettings.Load();
    }

    protected override void Start()
    {
        var plan = CityScenery.Current?.plan;
        _traffic = FindObjectOfType<bot_spawn>();
        if (plan == null) return;
        map = new RoadMap(plan);
        limits = new PostedLimits(map);
        lines = StopLines.Of(plan, StopLines.InScene());
    }

    protected override void OnDestroy() { if (current == this) current = null; }

    protected override void Update()
    {
        for (int i = messages.Count - 1; i >= 0; i--)
        {
            var m = messages[i];
            m.left -= Time.unscaledDeltaTime;
            if (m.left <= 0f) messages.RemoveAt(i); else messages[i] = m;
        }
    }

    // After the frame's physics and the bots' moves, as the player sees the frame.
    protected override void LateUpdate()
    {
        if (spawn.player != _car) Attach(spawn.player);
        float dt = Time.deltaTime;
        if (_car == null || !(dt > 0f)) return;
        var t = _car.transform;
        var p = t.position;
        float moved = Vector3.Distance(p, _last);
        if (moved < 50f) distance += moved;           // a car put elsewhere adds no distance
        _last = p;
        seconds += dt;
        if (checker == null) return;
        for (int i = 0; i < _wheels.Length && i < 4; i++) checker.wheels[i] = _wheels[i].position;
        if (RuleSettings.checker) checker.Observe(p, t.forward, _body == null ? 0f : Vector3.Dot(_body.velocity, t.forward) * RuleChecker.KmhPerMs, Others(), dt);
        else checker.Forget();
    }

    private List<OtherVehicle> Others()
    {
        _others.Clear();
        if (_traffic == null) return _others;
        var bots = _traffic.Bots;
        // The spawner makes its bots once, before the first frame: their bodies are looked up once.
        if (_bodies.Length != bots.Length) _bodies = bots.Select(b => b?.GetComponent<BotBody>()).ToArray();
        for (int i = 0; i < bots.Length; i++)
        {
            var b = bots[i];
            if (b == null || !b.activeInHierarchy) continue;
            _others.Add(new OtherVehicle(b.transform.position, (_bodies[i]?.speed ?? 0f) * RuleChecker.KmhPerMs));
        }
        return _others;
    }

    private void Attach(GameObject? car)
    {
        _car = car;
        checker = null;
        if (car == null || map == null || limits == null) return;
        _last = car.transform.position;
        _body = car.GetComponent<Rigidbody>();
        _wheels = car.GetComponentsInChildren<WheelCollider>().Select(w => w.transform).ToArray();
        checker = new RuleChecker(map, limits, lines) { front = FrontOf(car) };
        checker.onViolation = Tell;
        if (car.GetComponent<RuleCollisions>() == null) car.AddComponent<RuleCollisions>();
    }

    /// <summary>Metres from the car's origin to its front bumper: the front of its body boxes.</summary>
    public static float FrontOf(GameObject car)
    {
        float front = 0f;
        foreach (var b in car.GetComponents<BoxCollider>()) front = MathF.Max(front, b.center.Z + b.size.Z / 2f);
        return front > 0f ? front : 2f;
    }

    private void Tell(Violation v)
    {
        messages.Add((v, MessageSeconds));
        if (messages.Count > MaxMessages) messages.RemoveAt(0);
        Log.Info($"Rule broken: {v} at {_car?.transform.position}");
    }

    /// <summary>A hit on the player's car, from its <see cref="RuleCollisions"/>.</summary>
    public void Hit(GameObject obstacle, float normalSpeed)
    {
        if (RuleSettings.checker) checker?.Hit(obstacle, normalSpeed);
    }
}
