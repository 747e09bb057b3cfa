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

    protected override void Awake() { SKRcamera = GetComponent<Camera>(); }

    protected override void Start() { lowPassValue = DeviceTilt.acceleration; }

    // Follows once per drawn frame, after the car has moved: the car is drawn between physics steps (an interpolated
    // body), and a camera placed only at the steps would shake it in the picture and turn in jumps.
    protected override void LateUpdate() => PhysicsStep(Time.deltaTime);

    public void PhysicsStep(float step)
    {
        if (car == null) return;
        if (zadcam >= 7) zadcam = 0;
        if (zadcam <= 3)
        {
            rotationVector.Y = car.eulerAngles.Y + zadcam * 90f;
            float wantedHeight = car.position.Y + height;
            float yaw = transform.eulerAngles.Y;
            float y = transform.position.Y;
            yaw = DampYaw(yaw, rotationVector.Y, rotationDamping * step);
            y += (wantedHeight - y) * Mathf.Clamp01(heightDamping * step);
            var yawRad = yaw * Mathf.Deg2Rad;
            var pos = car.position - distance * new Vector3(MathF.Sin(yawRad), 0f, MathF.Cos(yawRad));
            pos.Y = y;
            transform.position = pos;
            transform.LookAt(car.position, Vector3.UnitY);
            if (SKRcamera != null) SKRcamera.fieldOfView = DefaultFOV + CarSpeed() * zoomRacio;
        }
        else if (SKRcamera != null) SKRcamera.fieldOfView = DefaultFOV;

        if (menuoptions.rulen == 1)
        {
            // The factor is the weight per 0.02 s physics step; a frame of another length weighs in as many steps' worth.
            float t = 1f - MathF.Pow(1f - Mathf.Clamp01(LowPassFilterFactor), step / MathF.Max(Time.fixedDeltaTime, 1e-4f));
            lowPassValue += (DeviceTilt.acceleration - lowPassValue) * t;
            var e = transform.eulerAngles;
            transform.rotation = Rot.Euler(e.X, e.Y, e.Z + Roll(lowPassValue.X));
        }
        lastzadcam = zadcam;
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

    protected override void Update()
    {
        if (car == null || zadcam < 4 || zadcam > 6) return;
        if (lastzadcam != zadcam || target == null || !target.IsChildOf(car))
            target = car.Find(AnchorNames[zadcam - 4]);
        if (target == null) return;
        transform.SetPositionAndRotation(target.position, target.rotation);
    }
}
