using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Traffic;

/// <summary>
/// A speed zone: a trigger volume that sets the speed limit of every bot (collider tagged "AI") that
/// enters it to <see cref="inspeed"/> and of every bot that leaves it to <see cref="outspeed"/>.
/// Units are those of the bots' speed limit (the speed probe's units).
/// </summary>
public sealed class bot_SpeedSektor : Component
{
    public float inspeed = 10f;
    public float outspeed = 20f;

    protected override void OnTriggerEnter(Collider other) => Set(other, inspeed);

    protected override void OnTriggerExit(Collider other) => Set(other, outspeed);

    /// <summary>Whether a point lies inside the zone's volume.</summary>
    public bool Contains(Vector3 point)
    {
        var box = GetComponent<BoxCollider>();
        if (box == null) return false;
        var p = box.transform.InverseTransformPoint(point) - box.center;
        return MathF.Abs(p.X) <= box.size.X / 2f && MathF.Abs(p.Y) <= box.size.Y / 2f && MathF.Abs(p.Z) <= box.size.Z / 2f;
    }

    private static void Set(Collider other, float speed)
    {
        if (!other.CompareTag("AI")) return;
        var ai = other.GetComponent<bot_AI>();
        if (ai != null) ai.maxSpeed = speed;
    }
}
