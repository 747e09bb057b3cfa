using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// The chase camera of the city: follows the car from behind, either side or the front with damped
/// yaw and height, widens the view with speed, or sits at one of the car's anchors "camcar4".."camcar6";
/// with tilt steering it rolls the picture against the tilt.
/// </summary>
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
    /// <summary>The distance the follow view may use this frame: <see cref="distance"/>, or less while something solid is in the way.</summary>
    private float _reach = float.PositiveInfinity;
    /// <summary>Where the follow view last put the camera, and the damped height it had before any pull-in.</summary>
    private Vector3 _placed = new(float.NaN);
    private float _followY;
    /// <summary>How far the follow view is swung up to look over something tall standing close behind, degrees.</summary>
    private float _lift;
    /// <summary>Elevations above the car tried, in turn, when less than half the distance is free, degrees.</summary>
    private static readonly float[] Elevations = { 35f, 55f, 75f };

    /// <summary>What the follow view keeps out of: solid colliders but the player's car, the stop-line blockers and the sky.</summary>
    public const int ObstacleMask = Physics.DefaultRaycastLayers & ~(1 << wheels.PlayerCarLayer) & ~(1 << TrafficLayers.Blocker)
        & ~(1 << Assets.SkyRig.SkyLayer);
    /// <summary>Gap kept in front of an obstacle, metres: the near plane's corners reach about this far round the camera.</summary>
    public const float ObstacleMargin = 0.5f;
    /// <summary>Rate at which a pulled-in view eases back out once the way is clear, per second.</summary>
    public const float ReachRecovery = 4f;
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
        rotationVector.Y = car!.eulerAngles.Y + zadcam * 90f;
        float wantedHeight = car.position.Y + height;
        float yaw = transform.eulerAngles.Y;
        // A pulled-in camera sits lower on its ray to the car: the height damps on from where it was before that.
        float y = transform.position == _placed ? _followY : transform.position.Y;
        yaw = DampYaw(yaw, rotationVector.Y, rotationDamping * step);
        y += (wantedHeight - y) * Mathf.Clamp01(heightDamping * step);
        var yawRad = yaw * Mathf.Deg2Rad;
        var pos = car.position - distance * new Vector3(MathF.Sin(yawRad), 0f, MathF.Cos(yawRad));
        pos.Y = y;
        _followY = y;
        transform.position = _placed = KeepOutOfObstacles(car.position, Lifted(car.position, pos, step, out float free), step, free);
        transform.LookAt(car.position, Vector3.UnitY);
        if (SKRcamera != null) SKRcamera.fieldOfView = DefaultFOV + CarSpeed() * zoomRacio;
    }

    /// <summary>
    /// Pulls the camera in along its line of sight to the car when something solid stands between them (a car
    /// queued behind, a wall, a hill), to just in front of it; it goes in at once and eases back out when clear.
    /// <paramref name="free"/> is the free reach toward <paramref name="wanted"/> when already measured, else NaN.
    /// </summary>
    private Vector3 KeepOutOfObstacles(Vector3 lookAt, Vector3 wanted, float step, float free)
    {
        var ray = wanted - lookAt;
        float full = ray.Length();
        if (full < 1e-4f) return wanted;
        var dir = ray / full;
        float reach = _reach >= full ? full : _reach + (full - _reach) * Mathf.Clamp01(ReachRecovery * step);
        if (float.IsNaN(free)) free = FreeReach(lookAt, wanted);
        reach = MathF.Min(reach, MathF.Max(free, ObstacleMargin));   // reach never exceeds full: a clear line keeps it
        _reach = reach >= full ? float.PositiveInfinity : reach;
        return lookAt + dir * MathF.Min(reach, full);
    }

    /// <summary>
    /// When something tall stands so close behind that the view would end up at the bumper (a bus queued at the
    /// car's tail), the camera swings up over it at the same distance, looking down at the car; it swings up and
    /// settles back smoothly. <paramref name="free"/> is the free reach toward the returned placement when it is
    /// <paramref name="wanted"/> and was measured here, else NaN.
    /// </summary>
    private Vector3 Lifted(Vector3 lookAt, Vector3 wanted, float step, out float free)
    {
        free = float.NaN;
        var offset = wanted - lookAt;
        float full = offset.Length();
        var flat = new Vector3(offset.X, 0f, offset.Z);
        float across = flat.Length();
        if (full < 1e-4f || across < 1e-4f) return wanted;
        float elevation = MathF.Atan2(offset.Y, across) * Mathf.Rad2Deg;
        float wantedLift = 0f, wantedFree = FreeReach(lookAt, wanted);
        if (wantedFree < 0.5f * full)
            foreach (float e in Elevations)
            {
                if (e <= elevation) continue;
                wantedLift = e - elevation;
                if (FreeReach(lookAt, Placement(lookAt, flat / across, full, e)) >= 0.8f * full) break;
            }
        _lift += (wantedLift - _lift) * Mathf.Clamp01(3f * step);
        if (_lift < 0.01f) { free = wantedFree; return wanted; }
        return Placement(lookAt, flat / across, full, elevation + _lift);
    }

    private static Vector3 Placement(Vector3 lookAt, Vector3 back, float distance, float elevationDeg)
    {
        float e = elevationDeg * Mathf.Deg2Rad;
        return lookAt + distance * (back * MathF.Cos(e) + Vector3.UnitY * MathF.Sin(e));
    }

    /// <summary>The free distance from the look point toward a placement (its full distance when nothing is in the way).</summary>
    private static float FreeReach(Vector3 lookAt, Vector3 at)
    {
        var ray = at - lookAt;
        float full = ray.Length();
        if (full < 1e-4f) return full;
        return Physics.Raycast(lookAt, ray / full, out var hit, full + ObstacleMargin, ObstacleMask, QueryTriggerInteraction.Ignore)
            ? hit.distance - ObstacleMargin : full;
    }

    /// <summary>
    /// Sits on the anchor of the current mode. The anchor is looked up again when the mode or the car changed;
    /// the mode it belongs to is kept with it, so a change is seen whichever component wrote it and when.
    /// </summary>
    private void Anchor()
    {
        if (target == null || _targetMode != zadcam || !target.IsChildOf(car!))
        {
            target = car!.Find(AnchorNames[zadcam - 4]);
            _targetMode = zadcam;
        }
        if (target == null) return;   // no such anchor on this car: keep the last placement
        transform.SetPositionAndRotation(target.position, target.rotation);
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
