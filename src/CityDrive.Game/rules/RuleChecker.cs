using System.Numerics;
using CityDrive.Game.World;

namespace CityDrive.Game.Rules;

/// <summary>The rules of the road a drive is judged by.</summary>
public enum Violation { RedLight, Speeding, WrongWay, Pavement, Collision }

/// <summary>Another vehicle as the rules see it: where it is and how fast it goes (km/h, signed forward).</summary>
public readonly record struct OtherVehicle(Vector3 position, float speed);

/// <summary>
/// One vehicle's rule checker. Fed once per frame with where the vehicle is, which way it faces, its speed (km/h over
/// the ground, signed forward), its wheels and the vehicles about it, it counts:
/// a red light (the front crosses a stop line while that approach shows red, unless the light turned red when the
/// vehicle was already too close to stop before the line); speeding (more than <see cref="SpeedMargin"/> over the posted
/// limit for more than <see cref="Grace"/> seconds, once per stretch); wrong way (on the oncoming half of a street for
/// more than <see cref="Grace"/> seconds, except while passing a stopped vehicle, once per stretch); pavement (two wheels
/// or more on the pavement or a lawn faster than <see cref="PavementSpeed"/>, once per stretch); and collisions, which
/// its owner reports with <see cref="Hit"/>.
/// </summary>
public sealed class RuleChecker
{
    public const float SpeedMargin = 10f, Grace = 3f, PavementSpeed = 10f;
    /// <summary>Slower than this a vehicle counts as stopped (passing it on the other half is allowed), and is not driving the wrong way.</summary>
    public const float StoppedSpeed = 5f;
    /// <summary>Past the centre line by more than this, metres, a vehicle is on the oncoming half.</summary>
    public const float CentreSlack = 0.5f;
    /// <summary>A stopped vehicle is being passed from this far behind it to this far past it, metres.</summary>
    public const float PassBefore = 30f, PassAfter = 15f;
    /// <summary>A collision counts when the vehicles or the vehicle and the obstacle meet faster than this along the contact's normal, m/s.</summary>
    public const float HitSpeed = 1.5f;
    /// <summary>Braking the red-light dilemma test assumes, m/s², and km/h per m/s.</summary>
    public const float DilemmaDecel = 5.5f, KmhPerMs = 3.6f;
    /// <summary>Off the pavement this long ends a stretch on it, seconds.</summary>
    public const float PavementRearm = 1f;
    private const float LineReach = 40f;

    private readonly RoadMap _map;
    private readonly PostedLimits _limits;
    private readonly IReadOnlyList<StopLineSpot> _lines;

    public readonly int[] counts = new int[5];
    /// <summary>Where the vehicle's wheels are this frame (the owner fills them before <see cref="Observe"/>).</summary>
    public readonly Vector3[] wheels = new Vector3[4];
    /// <summary>Metres from the vehicle's origin forward to its front.</summary>
    public float front = 2f;
    /// <summary>Called with each violation as it is counted.</summary>
    public Action<Violation>? onViolation;
    /// <summary>The posted limit where the vehicle was last seen.</summary>
    public int limit { get; private set; } = PostedLimits.Town;

    private float _over, _wrong, _offPavement;
    private bool _speedingTold, _wrongTold, _onPavement;
    private readonly Dictionary<StopLineSpot, (float s, LightState state)> _near = new();
    private readonly HashSet<StopLineSpot> _committed = new();
    private readonly List<StopLineSpot> _gone = new();
    private readonly Dictionary<object, float> _lastHit = new();
    private float _clock;
    private Vector3? _lastPosition;
    /// <summary>Moved farther than this in one frame, a vehicle was put elsewhere: what it was doing is forgotten.</summary>
    public const float Jump = 10f;

    public RuleChecker(RoadMap map, PostedLimits limits, IReadOnlyList<StopLineSpot> lines)
    {
        _map = map; _limits = limits; _lines = lines;
    }

    public int total => counts.Sum();

    /// <summary>Forgets the stretches under way (the vehicle was placed elsewhere); the counts stay.</summary>
    public void Forget()
    {
        _over = _wrong = 0f; _speedingTold = _wrongTold = _onPavement = false;
        _near.Clear(); _committed.Clear();
    }

    public void Observe(Vector3 position, Vector3 forward, float speed, IReadOnlyList<OtherVehicle> others, float dt)
    {
        if (!(dt > 0f)) return;
        _clock += dt;
        if (_lastPosition is { } last && Vector3.Distance(last, position) > Jump) Forget();
        _lastPosition = position;
        forward = Flat(forward);
        RedLights(position + forward * front, forward, MathF.Abs(speed) / KmhPerMs);
        Speeding(position, speed >= 0f ? forward : -forward, MathF.Abs(speed), dt);
        WrongWay(position, forward, MathF.Abs(speed), others, dt);
        Pavement(MathF.Abs(speed), dt);
    }

    /// <summary>
    /// A collision with something that is not the ground, meeting at <paramref name="normalSpeed"/> m/s. The knocks of
    /// one crash count once: an obstacle hit again within <see cref="Grace"/> seconds (a post pushed along) is not counted again.
    /// </summary>
    public void Hit(object obstacle, float normalSpeed)
    {
        if (normalSpeed < HitSpeed) return;
        if (_lastHit.TryGetValue(obstacle, out float at) && _clock - at < Grace) return;
        _lastHit[obstacle] = _clock;
        Count(Violation.Collision);
    }

    private void Count(Violation v)
    {
        counts[(int)v]++;
        onViolation?.Invoke(v);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    private void RedLights(Vector3 nose, Vector3 forward, float metresPerSecond)
    {
        // Index loops over the read-only lists: a foreach would box their enumerators every frame.
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var rel = nose - line.point;
            if (rel.X * rel.X + rel.Z * rel.Z > LineReach * LineReach) continue;
            float s = Vector3.Dot(rel, line.heading);
            float side = Vector3.Dot(rel, CityPlan.RightOf(line.heading));
            bool inLane = side > -0.3f && side < line.width + 0.3f && Vector3.Dot(forward, line.heading) > 0.5f;
            var state = line.state;
            bool hadState = _near.TryGetValue(line, out var before);
            // Red that comes on when the vehicle can no longer stop before the line, or in the very frame its front
            // crosses, lets it go on (the amber dilemma).
            bool turnedRed = state == LightState.Red && hadState && before.state != LightState.Red;
            if (turnedRed && inLane && s < 0f && -s < metresPerSecond * metresPerSecond / (2f * DilemmaDecel) + metresPerSecond * 0.05f + 0.3f)
                _committed.Add(line);
            if (state != LightState.Red) _committed.Remove(line);
            if (hadState && before.s < 0f && s >= 0f && inLane && state == LightState.Red && !_committed.Remove(line) && !turnedRed)
                Count(Violation.RedLight);
            _near[line] = (s, state);
        }
        // Lines left out of reach are forgotten.
        _gone.Clear();
        foreach (var (line, _) in _near)
        {
            var rel = nose - line.point;
            if (rel.X * rel.X + rel.Z * rel.Z > LineReach * LineReach) _gone.Add(line);
        }
        foreach (var line in _gone) { _near.Remove(line); _committed.Remove(line); }
    }

    private void Speeding(Vector3 position, Vector3 heading, float speed, float dt)
    {
        limit = _limits.LimitAt(position, heading);
        if (speed <= limit + SpeedMargin) { _over = 0f; _speedingTold = false; return; }
        _over += dt;
        if (_over > Grace && !_speedingTold) { _speedingTold = true; Count(Violation.Speeding); }
    }

    private void WrongWay(Vector3 position, Vector3 forward, float speed, IReadOnlyList<OtherVehicle> others, float dt)
    {
        if (_map.CrossingAt(position) != null) return;               // turning in a crossing: the stretch holds
        if (_map.StreetAt(position) is not { onCarriageway: true } spot) { _wrong = 0f; _wrongTold = false; return; }
        float along = Vector3.Dot(forward, spot.axis);
        if (MathF.Abs(along) < 0.7f || speed < StoppedSpeed) return;  // across the street, or standing: it holds
        float own = spot.lateral * MathF.Sign(along);
        if (own >= -CentreSlack) { _wrong = 0f; _wrongTold = false; return; }
        if (Passing(position, forward, spot, others)) { _wrong = 0f; return; }
        _wrong += dt;
        if (_wrong > Grace && !_wrongTold) { _wrongTold = true; Count(Violation.WrongWay); }
    }

    /// <summary>A stopped vehicle on this vehicle's own half of the street, a little ahead or just passed.</summary>
    private bool Passing(Vector3 position, Vector3 forward, StreetSpot spot, IReadOnlyList<OtherVehicle> others)
    {
        var right = CityPlan.RightOf(forward);
        for (int i = 0; i < others.Count; i++)
        {
            var o = others[i];
            if (MathF.Abs(o.speed) >= StoppedSpeed) continue;
            var rel = o.position - position;
            float ahead = Vector3.Dot(rel, forward);
            if (ahead < -PassAfter || ahead > PassBefore) continue;
            // Right of the centre line, as this vehicle looks, and on the carriageway.
            float fromCentre = spot.lateral * MathF.Sign(Vector3.Dot(forward, spot.axis)) + Vector3.Dot(rel, right);
            if (fromCentre > 0f && fromCentre < spot.street.halfWidth + 1f) return true;
        }
        return false;
    }

    private void Pavement(float speed, float dt)
    {
        int on = 0;
        foreach (var w in wheels) if (_map.SurfaceAt(w) == Surface.Pavement) on++;
        if (on >= 2 && speed > PavementSpeed)
        {
            _offPavement = 0f;
            if (!_onPavement) { _onPavement = true; Count(Violation.Pavement); }
            return;
        }
        if (!_onPavement) return;
        _offPavement += dt;
        if (_offPavement >= PavementRearm) _onPavement = false;
    }
}
