using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Car;
using CityDrive.Game.Traffic;
using CityDrive.Game.State;

namespace CityDrive.Game.Cameras;

/// <summary>
/// The chase camera of the city: follows the car from behind, either side or the front with damped
/// yaw and height, widens the view with speed, or sits at one of the car's anchors "camcar4".."camcar6";
/// with tilt steering it rolls the picture against the tilt.
/// </summary>
[UpdateOrder(UpdateOrders.Camera)]
public sealed class CamCar : Component
{
    public Transform? car;
    public Transform? target;
    public float distance = 6.4f;
    public float height = 1.4f;
    public float rotationDamping = 3f;
    public float heightDamping = 2f;
    public float zoomRacio = 0.5f;
    public float DefaultFOV = 60f;
    private Vector3 rotationVector;
    public int zadcam;
    public int lastzadcam;
    public float LowPassFilterFactor;
    public Vector3 lowPassValue;

    /// <summary>The car's camera anchors for modes 4, 5 and 6.</summary>
    public static readonly string[] AnchorNames = { "camcar4", "camcar5", "camcar6" };

    private Camera? SKRcamera;
    private Rigidbody? SKRbody;
    private Transform? _bodyOf;
    /// <summary>Metres of road ahead of the car that the follow views show over its roof: the camera sits high enough.</summary>
    public float aheadInView = 20f;

    /// <summary>The distance the follow view may use this frame: all of it, or less while something solid is in the way.</summary>
    private float _reach = float.PositiveInfinity;
    /// <summary>Where the follow view last put the camera, and the damped height it had before any swing up or pull-in.</summary>
    private Vector3 _placed = new(float.NaN);
    private float _followY;
    /// <summary>How far the follow view is swung up to look over something standing between it and the car, degrees.</summary>
    private float _lift;
    /// <summary>Elevations above the look point tried, in turn, when the way to the camera is blocked, degrees.</summary>
    private static readonly float[] Elevations = { 35f, 55f, 75f };
    /// <summary>The car's boxes, measured when the camera is handed a car.</summary>
    private CarOutline _outline;
    private Transform? _outlineOf;

    /// <summary>What the follow view keeps out of: solid colliders but the player's car, the stop-line blockers and the sky.</summary>
    public const int ObstacleMask = Physics.DefaultRaycastLayers & ~(1 << wheels.PlayerCarLayer) & ~(1 << TrafficLayers.Blocker)
        & ~(1 << Assets.SkyRig.SkyLayer);
    /// <summary>Gap kept in front of an obstacle, metres: the near plane's corners reach about this far round the camera.</summary>
    public const float ObstacleMargin = 0.5f;
    /// <summary>Rate at which a pulled-in view eases back out once the way is clear, per second.</summary>
    public const float ReachRecovery = 4f;
    /// <summary>Share of the way to the camera that must be free for a view to stay where it is rather than swing up.</summary>
    public const float ClearShare = 0.8f;
    /// <summary>Rate at which the view swings up over an obstacle and back down, per second.</summary>
    public const float LiftRate = 3f;
    /// <summary>
    /// A view counts as clear only when the way is free this many degrees below it as well: something coming up
    /// into the line of sight (a bus drawing up to the tail) starts the swing up before it cuts the line.
    /// </summary>
    public const float Band = 12f;
    /// <summary>The mode whose anchor <see cref="target"/> is.</summary>
    private int _targetMode = -1;

    protected override void Awake() { SKRcamera = GetComponent<Camera>(); }

    protected override void Start() { lowPassValue = Input.acceleration; }

    // Everything runs once per drawn frame, after every Update: the drive controls change the mode in their Update,
    // which may run before or after this component's, and the car is drawn between physics steps (an interpolated
    // body), so a camera placed only at the steps would shake it in the picture and turn in jumps.
    protected override void LateUpdate() => PhysicsStep(Time.deltaTime);

    /// <summary>One step of the camera over <paramref name="step"/> seconds: follow or anchor, then the tilt roll.</summary>
    public void PhysicsStep(float step)
    {
        if (car == null) return;
        if (zadcam >= 7) zadcam = 0;
        bool follow = zadcam <= 3;
        if (follow) Follow(step);
        else
        {
            if (SKRcamera != null) SKRcamera.fieldOfView = DefaultFOV;
            Anchor();
        }

        if (menuoptions.rulen == 1)
        {
            // The factor is the weight per 0.02 s physics step; a frame of another length weighs in as many steps' worth.
            float t = 1f - MathF.Pow(1f - Mathf.Clamp01(LowPassFilterFactor), step / MathF.Max(Time.fixedDeltaTime, 1e-4f));
            lowPassValue += (Input.acceleration - lowPassValue) * t;
            // Only the follow views roll; an anchored view shows the anchor's own orientation (the filter keeps
            // running so that it is current when a follow view returns).
            if (follow)
            {
                var e = transform.eulerAngles;
                transform.rotation = Rot.Euler(e.X, e.Y, e.Z + Roll(lowPassValue.X));
            }
        }
        lastzadcam = zadcam;
    }

    private void Follow(float step)
    {
        var look = LookPoint();
        rotationVector.Y = car!.eulerAngles.Y + zadcam * 90f;
        float wantedHeight = car.position.Y + MathF.Max(height, _outline.SightHeight(distance, aheadInView));
        float yaw = transform.eulerAngles.Y;
        // A camera raised over an obstacle or pulled in damps its height on from where the plain follow view had it.
        float y = transform.position == _placed ? _followY : transform.position.Y;
        yaw = DampYaw(yaw, rotationVector.Y, rotationDamping * step);
        y += (wantedHeight - y) * Mathf.Clamp01(heightDamping * step);
        var yawRad = yaw * Mathf.Deg2Rad;
        var pos = car.position - distance * new Vector3(MathF.Sin(yawRad), 0f, MathF.Cos(yawRad));
        pos.Y = y;
        _followY = y;
        transform.position = _placed = KeepClear(look, pos, step);
        transform.LookAt(look, Vector3.UnitY);
        if (SKRcamera != null) SKRcamera.fieldOfView = DefaultFOV + CarSpeed() * zoomRacio;
    }

    /// <summary>The point the follow views look at: over the car's origin at the height of its roof.</summary>
    private Vector3 LookPoint()
    {
        MeasureCar();
        return car!.position + Vector3.UnitY * _outline.roof;
    }

    /// <summary>
    /// Keeps the view clear of what stands between it and the car (a car queued behind, a wall, a hill): when less
    /// than <see cref="ClearShare"/> of the way is free (down to <see cref="Band"/> below), the camera swings up at the same distance to the lowest of
    /// <see cref="Elevations"/> with room (or the freest), smoothly; what still blocks its line of sight pulls it in,
    /// at once, and it eases back out once the way is clear.
    /// </summary>
    private Vector3 KeepClear(Vector3 look, Vector3 wanted, float step)
    {
        var offset = wanted - look;
        float full = offset.Length();
        var flat = new Vector3(offset.X, 0f, offset.Z);
        float across = flat.Length();
        if (full < 1e-4f || across < 1e-4f) return wanted;
        var back = flat / across;
        float elevation = MathF.Atan2(offset.Y, across) * Mathf.Rad2Deg;
        float wantedFree = FreeReach(look, wanted), wantedLift = 0f;
        float best = MathF.Min(wantedFree, FreeReach(look, Placement(look, back, full, elevation - Band)));
        if (best < ClearShare * full)
            foreach (float e in Elevations)
            {
                if (e <= elevation) continue;
                float f = MathF.Min(FreeReach(look, Placement(look, back, full, e)), FreeReach(look, Placement(look, back, full, e - Band)));
                if (f > best) { best = f; wantedLift = e - elevation; }
                if (f >= ClearShare * full) break;
            }
        _lift += (wantedLift - _lift) * Mathf.Clamp01(LiftRate * step);
        var placed = _lift < 0.01f ? wanted : Placement(look, back, full, elevation + _lift);
        float free = _lift < 0.01f ? wantedFree : FreeReach(look, placed);
        float reach = _reach >= full ? full : _reach + (full - _reach) * Mathf.Clamp01(ReachRecovery * step);
        reach = MathF.Min(reach, MathF.Max(free, ObstacleMargin));   // reach never exceeds full: a clear line keeps it
        _reach = reach >= full ? float.PositiveInfinity : reach;
        return look + (placed - look) * (reach / full);
    }

    private void MeasureCar()
    {
        if (_outlineOf != car) { _outlineOf = car; _outline = CarOutline.Of(car!); }
    }

    private static Vector3 Placement(Vector3 look, Vector3 back, float distance, float elevationDeg)
    {
        float e = elevationDeg * Mathf.Deg2Rad;
        return look + distance * (back * MathF.Cos(e) + Vector3.UnitY * MathF.Sin(e));
    }

    /// <summary>The free distance from the look point toward a placement (its full distance when nothing is in the way).</summary>
    private static float FreeReach(Vector3 look, Vector3 at)
    {
        var ray = at - look;
        float full = ray.Length();
        if (full < 1e-4f) return full;
        return Physics.Raycast(look, ray / full, out var hit, full + ObstacleMargin, ObstacleMask, QueryTriggerInteraction.Ignore)
            ? hit.distance - ObstacleMargin : full;
    }

    /// <summary>
    /// Sits on the anchor of the current mode, or nearer the middle of the car when something solid reaches the
    /// anchor (the car pressed into a bus or a wall after a crash), so the view never starts inside another body.
    /// The anchor is looked up again when the mode or the car changed; the mode it belongs to is kept with it, so a
    /// change is seen whichever component wrote it and when.
    /// </summary>
    private void Anchor()
    {
        if (target == null || _targetMode != zadcam || !target.IsChildOf(car!))
        {
            target = car!.Find(AnchorNames[zadcam - 4]);
            _targetMode = zadcam;
        }
        if (target == null) return;   // no such anchor on this car: keep the last placement
        MeasureCar();
        var middle = car!.TransformPoint(_outline.middle);
        var ray = target.position - middle;
        float full = ray.Length();
        var at = target.position;
        if (full > 1e-4f && Physics.Raycast(middle, ray / full, out var hit, full + ObstacleMargin, ObstacleMask, QueryTriggerInteraction.Ignore))
            at = middle + ray / full * MathF.Max(hit.distance - ObstacleMargin, 0f);
        transform.SetPositionAndRotation(at, target.rotation);
    }

    /// <summary>Turns toward the wanted yaw the short way round by the fraction t (clamped to 0..1).</summary>
    public static float DampYaw(float current, float wanted, float t)
    {
        float d = wanted - current;
        d = Mathf.Clamp(d - MathF.Floor(d / 360f) * 360f, 0f, 360f);
        if (d > 180f) d -= 360f;
        return current + d * Mathf.Clamp01(t);
    }

    /// <summary>Roll against the tilt: −20° × clamp(2x, −1, 1).</summary>
    public static float Roll(float filteredX) => -20f * Mathf.Clamp(2f * filteredX, -1f, 1f);

    private float CarSpeed()
    {
        if (_bodyOf != car) { _bodyOf = car; SKRbody = car?.gameObject.GetComponent<Rigidbody>(); }
        return SKRbody != null ? SKRbody.velocity.Length() : 0f;
    }
}
