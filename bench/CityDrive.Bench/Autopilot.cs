using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Garage;
using CityDrive.Game.Traffic;
using CityDrive.Game.World;

namespace CityDrive.Bench;

/// <summary>
/// Drives the player's car through a stand-in gamepad, as a calm player would: along a fixed route of the traffic
/// network (up the avenue from the start, over the bridge, then right and on through side streets), about 12 m/s on
/// the straight and slower into turns, braking for what a ray ahead of the bonnet sees (a red light's stop line, a
/// bot). The same route and the same rules each run, so two runs drive alike. A long route goes on past its first 2 km
/// as a driver who knows no way would: mostly straight on, now and then right or left, chosen by a fixed sequence.
/// </summary>
public sealed class Autopilot
{
    private const float Cruise = 12f, Turning = 6f, Decel = 4f;
    /// <summary>Metres of route: the usual one, and one long enough for ten minutes at city speeds.</summary>
    public const float ShortRoute = 2000f, LongRoute = 9000f;
    private readonly ScriptedInput _pad;
    private readonly Transform? _car;
    private readonly Rigidbody? _body;
    private readonly List<Vector3> _route;
    private int _at;
    private int _stops, _framesStopped;
    private Vector3 _last;

    public Autopilot(Runtime runtime, ScriptedInput pad, float length = ShortRoute)
    {
        _pad = pad;
        _car = spawn.player?.transform;
        _body = spawn.player?.GetComponent<Rigidbody>();
        _route = _car == null ? new List<Vector3>() : Route(runtime, _car.position, Flat(_car.forward), length);
        _last = position;
    }

    public Vector3 position => _car?.position ?? Vector3.Zero;

    /// <summary>Metres the car has moved while driven.</summary>
    public float driven { get; private set; }

    public string Summary => $"route {_route.Count} waypoints, at {_at}; stopped {_stops} times, {_framesStopped} frames";

    /// <summary>Sets the pad for this frame: steer at a point ahead on the route, throttle to the speed wanted, brake for what is ahead.</summary>
    public void Drive()
    {
        if (_car == null || _body == null || _route.Count < 2) return;
        var pos = _car.position;
        driven += Vector3.Distance(pos, _last);
        _last = pos;
        var fwd = Flat(_car.forward);
        float v = Vector3.Dot(_body.velocity, fwd);
        Advance(pos);
        var target = Ahead(pos, 6f + 0.6f * MathF.Max(v, 0f));
        var to = Flat(target - pos);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        float angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, fwd)) * 180f / MathF.PI;
        float want = Bend(pos) > 35f ? Turning : Cruise;
        float room = Obstacle(pos, fwd);
        bool stop = room < v * v / (2f * Decel) + 6f;
        if (v < 0.3f && stop) _framesStopped++;
        if (stop && _pad.gamepadAxes[(int)GamepadAxis.LeftTrigger] == 0f) _stops++;
        _pad.SetAxis(GamepadAxis.LeftX, Math.Clamp(angle / 20f, -1f, 1f));
        _pad.SetAxis(GamepadAxis.RightTrigger, stop ? 0f : Math.Clamp((want - v) * 0.4f, 0f, 1f));
        _pad.SetAxis(GamepadAxis.LeftTrigger, stop ? 1f : v > want + 1.5f ? 0.4f : 0f);
    }

    /// <summary>Moves the route's cursor to the waypoint the car has reached (a few ahead at most).</summary>
    private void Advance(Vector3 pos)
    {
        while (_at < _route.Count - 1 && Vector3.Distance(Flat3(_route[_at + 1]), Flat3(pos)) < Vector3.Distance(Flat3(_route[_at]), Flat3(pos)) + 0.5f)
            _at++;
    }

    private Vector3 Ahead(Vector3 pos, float distance)
    {
        var p = _route[_at];
        for (int i = _at + 1; i < _route.Count; i++)
        {
            float d = Vector3.Distance(Flat3(_route[i]), Flat3(pos));
            p = _route[i];
            if (d >= distance) break;
        }
        return p;
    }

    /// <summary>How far the route turns over the next 25 m, in degrees.</summary>
    private float Bend(Vector3 pos)
    {
        if (_at + 1 >= _route.Count) return 0f;
        var first = Flat(_route[_at + 1] - _route[_at]);
        var far = Ahead(pos, 25f);
        var later = Flat(far - _route[_at + 1]);
        if (later == Vector3.Zero) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(first, later), -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>The free distance ahead of the bonnet (stop lines of a red light and vehicles; the road itself does not count).</summary>
    private static float Obstacle(Vector3 pos, Vector3 fwd)
    {
        var from = pos + fwd * 3.4f + new Vector3(0f, 0.8f, 0f);
        if (!Physics.Raycast(from, fwd, out var hit, 40f) || hit.collider == null) return float.PositiveInfinity;
        return hit.collider.gameObject.CompareTag("Terrain") ? float.PositiveInfinity : hit.distance;
    }

    /// <summary>
    /// From the waypoint nearest the car, ahead of it: straight on until 60 m past the river, then right at the
    /// next crossing and right again at every second one after that, about 2 km in all.
    /// </summary>
    private static List<Vector3> Route(Runtime runtime, Vector3 start, Vector3 dir, float routeLength)
    {
        var path = new List<Vector3>();
        float riverNorth = CityScenery.Current?.plan?.riverZ1 ?? float.NegativeInfinity;
        pointNext? cur = null;
        float best = 30f;
        foreach (var p in runtime.FindObjectsOfType<pointNext>())
        {
            float d = Vector3.Distance(p.transform.position, start);
            var next = p.NextPoint.FirstOrDefault(n => n != null);
            if (d >= best || next == null || Vector3.Dot(Flat(next.transform.position - p.transform.position), dir) < 0.7f) continue;
            if (Vector3.Dot(p.transform.position - start, dir) < 0f) continue;
            best = d; cur = p;
        }
        float length = 0f;
        int choices = -1;
        uint wander = 12345;
        while (cur != null && length < routeLength && path.Count < 30000)
        {
            var at = cur.transform.position;
            if (path.Count > 0) { length += Vector3.Distance(path[^1], at); dir = Flat(at - path[^1]); }
            path.Add(at);
            var options = cur.NextPoint.Where(n => n != null && n.GetComponent<pointNext>() != null).ToArray();
            if (options.Length == 0) break;
            var right = new Vector3(dir.Z, 0f, -dir.X);
            var way = dir;
            if (options.Length > 1 && length >= ShortRoute)
            {
                wander = wander * 1664525u + 1013904223u;
                way = (wander >> 24) switch { < 128 => dir, < 192 => right, _ => -right };
            }
            else if (options.Length > 1 && at.Z > riverNorth + 60f && ++choices % 2 == 0) way = right;
            var pick = options.OrderByDescending(n => Vector3.Dot(Flat(n.transform.position - at), way)).First();
            cur = pick.GetComponent<pointNext>();
        }
        return path;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-8f ? Vector3.Zero : Vector3.Normalize(v);
    }

    private static Vector3 Flat3(Vector3 v) => v with { Y = 0f };
}
