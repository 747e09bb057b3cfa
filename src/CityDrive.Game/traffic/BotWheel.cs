using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Traffic;

/// <summary>
/// A bot's light physics wheel: it takes motor torque, brake torque and a steering angle, finds the ground with one
/// ray per frame and reports its spin and contact. The bot's <see cref="BotBody"/> turns the wheels' commands
/// into the car's motion; a wheel has no tyre model of its own (bots keep to gentle manoeuvres).
/// The object's position is the top of the suspension; the wheel centre hangs up to <see cref="suspensionDistance"/> below it.
/// </summary>
public sealed class BotWheel : Component
{
    public float radius = 0.33f;
    public float suspensionDistance = 0.2f;
    /// <summary>Steering lock, degrees: commands beyond it turn the wheel no farther.</summary>
    public float maxSteerAngle = 38f;
    public float motorTorque;
    public float brakeTorque;
    private float _steer;

    /// <summary>Degrees about the wheel's vertical; held within the lock.</summary>
    public float steerAngle
    {
        get => _steer;
        set => _steer = float.IsFinite(value) ? Math.Clamp(value, -maxSteerAngle, maxSteerAngle) : 0f;
    }

    /// <summary>Revolutions per minute, signed (positive rolling forward).</summary>
    public float rpm { get; set; }
    public bool isGrounded { get; private set; }
    public Vector3 contactPoint { get; private set; }

    /// <summary>The ground under the wheel found on the last frame.</summary>
    public bool GetGroundHit(out Vector3 point) { point = contactPoint; return isGrounded; }

    /// <summary>Casts the ground ray along the body's down axis; returns the suspension top's height above the ground, or NaN.</summary>
    internal float Probe(Vector3 down)
    {
        var top = transform.position;
        float len = suspensionDistance + radius;
        isGrounded = Physics.Raycast(top, down, out var hit, len + 0.5f, TrafficLayers.GroundMask);
        if (!isGrounded) return float.NaN;
        contactPoint = hit.point;
        return hit.distance;
    }
}
