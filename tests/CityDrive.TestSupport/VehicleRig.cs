using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.TestSupport;

/// <summary>
/// A plain test car: a 1,200 kg box on four wheels, front steered, rear driven, all braked. Tests and benchmarks drive
/// it through <see cref="throttle"/>, <see cref="brake"/>, <see cref="steer"/> and <see cref="handbrake"/>.
/// </summary>
public sealed class VehicleRig : Component
{
    /// <summary>−1 … 1: forward drive (negative drives backward).</summary>
    public float throttle;
    /// <summary>0 … 1: foot brake on all four wheels.</summary>
    public float brake;
    /// <summary>−1 … 1: steering, positive to the right.</summary>
    public float steer;
    /// <summary>Locks the rear wheels.</summary>
    public bool handbrake;

    public float maxMotorTorque = 700f;
    public float maxBrakeTorque = 900f;
    public float handbrakeTorque = 5000f;
    public float maxSteerAngle = 30f;
    /// <summary>Air drag: F = −dragCoefficient·v·|v| (N with v in m/s).</summary>
    public float dragCoefficient = 0.45f;

    public Rigidbody body = null!;
    public BoxCollider hull = null!;
    /// <summary>Front left, front right, rear left, rear right.</summary>
    public WheelCollider[] wheels = Array.Empty<WheelCollider>();

    public const float Mass = 1200f;
    public const float WheelRadius = 0.34f;
    public const float HalfTrack = 0.8f, HalfBase = 1.35f;

    /// <summary>Builds a rig whose root (about ground level at rest) stands at <paramref name="position"/>.</summary>
    public static VehicleRig Create(Vector3 position, Quaternion rotation, string name = "rig")
    {
        VehicleRig rig = null!;
        void Build()
        {
            var root = new GameObject(name);
            root.transform.SetPositionAndRotation(position, rotation);
            var hullGo = new GameObject("hull");
            hullGo.transform.SetParent(root.transform, false);
            hullGo.transform.localPosition = new Vector3(0f, 0.8f, 0f);
            var hull = hullGo.AddComponent<BoxCollider>(b => b.size = new Vector3(1.8f, 0.8f, 4.2f));
            var body = root.AddComponent<Rigidbody>(r => { r.mass = Mass; r.centerOfMass = new Vector3(0f, 0.5f, 0f); });
            var wheels = new WheelCollider[4];
            var at = new[] { new Vector3(-HalfTrack, 0.4f, HalfBase), new Vector3(HalfTrack, 0.4f, HalfBase),
                             new Vector3(-HalfTrack, 0.4f, -HalfBase), new Vector3(HalfTrack, 0.4f, -HalfBase) };
            string[] names = { "wheelFL", "wheelFR", "wheelRL", "wheelRR" };
            for (int i = 0; i < 4; i++)
            {
                var w = new GameObject(names[i]);
                w.transform.SetParent(root.transform, false);
                w.transform.localPosition = at[i];
                wheels[i] = w.AddComponent<WheelCollider>(c =>
                {
                    c.radius = WheelRadius;
                    c.suspensionDistance = 0.25f;
                    c.forceAppPointDistance = 0.2f;
                });
            }
            rig = root.AddComponent<VehicleRig>(v => { v.body = body; v.hull = hull; v.wheels = wheels; });
        }
        if (Runtime.Current != null) Runtime.Current.Batch(Build); else Build();
        return rig;
    }

    /// <summary>Forward speed of the body, m/s.</summary>
    public float forwardSpeed => Vector3.Dot(body.velocity, transform.forward);

    protected override void FixedUpdate()
    {
        float t = Math.Clamp(throttle, -1f, 1f), b = Math.Clamp(brake, 0f, 1f), s = Math.Clamp(steer, -1f, 1f);
        wheels[0].steerAngle = wheels[1].steerAngle = s * maxSteerAngle;
        wheels[2].motorTorque = wheels[3].motorTorque = t * maxMotorTorque;
        wheels[0].brakeTorque = wheels[1].brakeTorque = b * maxBrakeTorque;
        // Brakes biased to the front, as on a real car, so the rear does not lock first and swing out.
        float rear = b * maxBrakeTorque * 0.6f + (handbrake ? handbrakeTorque : 0f);
        wheels[2].brakeTorque = wheels[3].brakeTorque = rear;
        var v = body.velocity;
        if (!body.IsSleeping() && v.LengthSquared() > 0.25f) body.AddForce(-dragCoefficient * v.Length() * v);
    }
}
