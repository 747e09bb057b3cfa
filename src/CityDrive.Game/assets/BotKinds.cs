using System.Numerics;

namespace CityDrive.Game.Assets;

/// <summary>
/// The body kinds of the traffic and their tuning. Sizes in metres (the root's origin is on the ground under the
/// middle of the wheelbase), masses in kg, torques in N·m per wheel. Tuned so that a bot reaches its limit of 60
/// in about 8 s, stops within what its rays see from 1.2 times that limit, and keeps its outer rays in its lane.
/// </summary>
public sealed record BotKind(
    string name, float length, float width, float height, float bonnet, float boot, float cabinRise,
    float wheelbase, float radius, float track, float mass,
    // Full-throttle acceleration and braking the tuning aims at, m/s².
    float accel, float decel, float sensorLength)
{
    public float front => length / 2f;
    public float rear => -length / 2f;

    /// <summary>Motor torque per unit of throttle on each of the two driven wheels.</summary>
    public float mot => accel * mass * radius / 2f;
    /// <summary>
    /// Brake torque on each of the four wheels. A braking bot keeps its last motor torque (up to 0.6 of
    /// <see cref="mot"/>), so the brakes are sized to give <see cref="decel"/> against it.
    /// </summary>
    public float brk => (decel + 0.6f * accel) * mass * radius / 4f;

    public static readonly BotKind SmallCar = new("small car", 3.7f, 1.66f, 1.48f, 0.75f, 0.35f, 0.62f, 2.40f, 0.30f, 1.42f, 1000f, 4.0f, 7.0f, 25f);
    public static readonly BotKind Saloon = new("saloon", 4.6f, 1.80f, 1.45f, 1.05f, 0.85f, 0.58f, 2.72f, 0.33f, 1.54f, 1350f, 4.0f, 7.0f, 25f);
    public static readonly BotKind Van = new("van", 5.0f, 1.96f, 2.25f, 0.80f, 0f, 1.20f, 3.05f, 0.35f, 1.66f, 2100f, 3.8f, 6.5f, 27f);
    public static readonly BotKind Bus = new("bus", 8.6f, 2.45f, 3.0f, 0.10f, 0f, 2.05f, 4.40f, 0.48f, 2.05f, 8500f, 3.6f, 6.0f, 30f);

    public static readonly BotKind[] All = { SmallCar, Saloon, SmallCar, Saloon, Van, Bus };

    /// <summary>Ten body colours of ordinary city cars.</summary>
    public static readonly Engine.Color[] Colours =
    {
        new(0.85f, 0.85f, 0.83f), new(0.08f, 0.08f, 0.09f), new(0.55f, 0.56f, 0.58f), new(0.62f, 0.08f, 0.07f),
        new(0.08f, 0.18f, 0.45f), new(0.1f, 0.32f, 0.16f), new(0.9f, 0.72f, 0.12f), new(0.36f, 0.22f, 0.12f),
        new(0.3f, 0.52f, 0.7f), new(0.72f, 0.7f, 0.6f),
    };

    public Vector3 Size => new(width, height, length);
}
