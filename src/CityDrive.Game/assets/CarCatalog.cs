/*
 * Holds the handling and body figures of six cars as immutable records, built in one go when the
 * list is first asked for. The list is kept in a slot of the current asset cache, so later readers
 * share the same records. Positions are in the car's space: z runs forward from the midpoint
 * between the axles, x to the right, y up from the ground. CarArches places the tyres from
 * wheelbase, track, radius and tyreWidth, and cuts rings from the body stations, so a change to
 * wheels or body moves fenders and liners too. Stations must run from rear to front.
 */
using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Assets;

/// <summary>The kinds of body the six cars have.</summary>
public enum CarKind { Hatchback, Saloon, Estate, SportsCoupe, OffRoader, Pickup }

/// <summary>One car as the catalogue describes it: body shape, wheels, drivetrain and chassis tuning.</summary>
public sealed record CarModel
{
    public string name { get; init; } = "";
    /// <summary>
    /// Left out of an initialiser, this falls back to Hatchback, the enum's zero value, with no
    /// error.
    /// </summary>
    public CarKind kind { get; init; }
    public float mass { get; init; }
    /// <summary>
    /// The axles stand half of this ahead of and behind z = 0. The Hatchback's 2.45 puts them at z
    /// = 1.225 and -1.225, so its stations have to be laid out round those two points.
    /// </summary>
    public float wheelbase { get; init; }
    /// <summary>
    /// Distance between the left and right wheel centres, which sit at plus and minus half of it:
    /// 0.74 for the Hatchback. Adding half the tyre width gives an outer wall at 0.835, just inside
    /// the body's half width of 0.84.
    /// </summary>
    public float track { get; init; }
    /// <summary>
    /// Also the height of the wheel centre, so the tyre touches y = 0. It helps decide whether a
    /// fender is made: the Sports coupe's tyre top at 0.66 plus at least 0.06 of room reaches 0.72,
    /// above a bonnet that has fallen to about 0.69 at the front axle.
    /// </summary>
    public float radius { get; init; }
    /// <summary>
    /// Full width of the tread; CarArches halves it before use.
    /// </summary>
    public float tyreWidth { get; init; }
    /// <summary>Centre of mass above the ground and ahead of the wheelbase centre, m.</summary>
    public float comHeight { get; init; }
    /// <summary>
    /// Positive is towards the nose, negative towards the tail, as on the Sports coupe. It shifts
    /// the standing load: the Hatchback's 0.15 puts (1.225 + 0.15) / 2.45, about 56 % of the
    /// weight, on the front axle.
    /// </summary>
    public float comAhead { get; init; }
    /// <summary>Turning inertia as a share of what the body's boxes give (see `Rigidbody.inertiaScale`).</summary>
    public float inertiaScale { get; init; } = 1f;
    /// <summary>
    /// In all six cars entry 1 is zero and the ratios fall from entry 2 onwards. The length
    /// differs, seven entries or eight, so take the number of gears from the array and not from a
    /// constant.
    /// </summary>
    public float[] gearRatio { get; init; } = Array.Empty<float>();
    public float mot { get; init; }
    public float brk { get; init; }
    public float spbrk { get; init; }
    public float str { get; init; }
    public float speedstr { get; init; }
    /// <summary>
    /// Independent of rearDrive: the Off-roader sets both. Both start false, so a new car has to
    /// name its driven axle.
    /// </summary>
    public bool frontDrive { get; init; }
    public bool rearDrive { get; init; }
    /// <summary>Air drag, N per (m/s)², rolling resistance (share of the weight) and engine braking (see `roadload`).</summary>
    public float airDrag { get; init; }
    /// <summary>
    /// None of the six cars overrides this, so a change here reaches them all. For the Hatchback it
    /// comes to 1050 × 9.81 × 0.012, about 124 N.
    /// </summary>
    public float rollingResistance { get; init; } = 0.012f;
    public float engineBraking { get; init; }
    public float spring { get; init; }
    public float damper { get; init; }
    public float suspension { get; init; }
    /// <summary>
    /// The same 0.3 in all six cars, so they differ in spring, damper and suspension instead.
    /// </summary>
    public float springTarget { get; init; }
    public WheelFrictionCurve forward { get; init; } = new(0.2f, 1.15f, 0.9f, 1.0f, 1f);
    /// <summary>Sideways curve of the front tyres: a lower peak than the rear's, so at the limit the car runs wide rather than spin.</summary>
    public WheelFrictionCurve sideways { get; init; } = new(0.2f, 0.8f, 0.5f, 0.75f, 1f);
    /// <summary>
    /// Sideways curve of the rear tyres: reaching its peak at a smaller slip, so the rear holds on after the front has
    /// let go; once it slides it falls to the asymptote, which sets how far a handbrake turn comes round.
    /// </summary>
    public WheelFrictionCurve sidewaysRear { get; init; } = new(0.14f, 1.05f, 0.6f, 0.7f, 1f);
    /// <summary>Rolling distance over which a tyre's sideways force builds up, m (see `WheelCollider.relaxationLength`).</summary>
    public float relaxation { get; init; } = 4f;
    /// <summary>Grip multiplier of the front and rear wheels (`wheels.frict`).</summary>
    public float frictFront { get; init; } = 1f;
    /// <summary>
    /// Higher than frictFront in each of the six cars, which adds to the higher sideways peak of
    /// the rear tyres. Bringing the two level takes away part of the margin that keeps the tail in
    /// line.
    /// </summary>
    public float frictRear { get; init; } = 1f;
    public Color paint1 { get; init; }
    public Color paint2 { get; init; }
    /// <summary>Lower body stations (rear to front) and the glasshouse stations.</summary>
    public Station[] body { get; init; } = Array.Empty<Station>();
    /// <summary>
    /// Runs rear to front like the body, with three or four stations. Its lower edge follows the
    /// body's upper surface, so after changing body heights check the cabin at the same z. The
    /// Pickup's starts at -0.55, leaving the load bed open behind it.
    /// </summary>
    public Station[] cabin { get; init; } = Array.Empty<Station>();
    public float lampY { get; init; }
    /// <summary>
    /// Higher than lampY in each car, as the tail stands higher than the nose. Neither follows the
    /// stations by itself, so adjust both when the body's ends change height.
    /// </summary>
    public float lampRearY { get; init; }
    /// <summary>Driver's eye (anchor "camcar4") in the car's space.</summary>
    public Vector3 eye { get; init; }
    /// <summary>
    /// Taken from the outermost body stations, 1.95 + 1.92 = 3.87 m for the Hatchback. The cabin
    /// isn't counted. This, front and rear throw if body is left at its empty default.
    /// </summary>
    public float length => body[^1].z - body[0].z;
    public float front => body[^1].z;
    /// <summary>
    /// A coordinate and not a distance, so it is negative: -1.92 for the Hatchback, 0.695 m behind
    /// its rear axle.
    /// </summary>
    public float rear => body[0].z;
}

/// <summary>The six cars in garage order.</summary>
public static class CarCatalog
{
    /// <summary>
    /// Returns a reference into the current cache, so the assignment in All writes to the cache
    /// itself. If Current becomes another cache, the list is built anew there.
    /// </summary>
    private static ref CarModel[]? _all => ref AssetCache.Current.all;
    /// <summary>
    /// Everyone gets the same records, and init does not protect array elements, so treat
    /// gearRatio, body and cabin as read-only.
    /// </summary>
    public static IReadOnlyList<CarModel> All => _all ??= Make();

    /// <summary>
    /// A negative hwTop, the default, means the top is as wide as hw; zero is taken as a real
    /// width. S(1.6f, 0.26f, 0.8f, 0.83f, 0.76f) is a slice at z = 1.6 from height 0.26 to 0.8, its
    /// half width narrowing from 0.83 to 0.76.
    /// </summary>
    private static Station S(float z, float yb, float yt, float hw, float hwTop = -1f) => new(z, yb, yt, hw, hwTop < 0f ? hw : hwTop);

    /// <summary>
    /// Array position is the garage order, and it matches the order of CarKind. Properties left out
    /// keep the record's defaults. Each body needs at least two stations with z strictly rising,
    /// because BodyRing picks a neighbouring pair and divides by the distance between them.
    /// </summary>
    private static CarModel[] Make() => new[]
    {
        new CarModel
        {
            // The forward gears step down evenly, each about 0.61 of the one before (4.00, 2.46,
            // 1.52, 0.93, 0.57), so every upshift drops the engine speed by a similar share. Keep
            // that spacing in mind when changing a single ratio.
            name = "Hatchback", kind = CarKind.Hatchback, mass = 1050f, wheelbase = 2.45f, track = 1.48f, radius = 0.3f, tyreWidth = 0.19f,
            comHeight = 0.48f, comAhead = 0.15f, inertiaScale = 0.6f,
            gearRatio = new[] { 4.00f, 0f, 4.00f, 2.46f, 1.52f, 0.93f, 0.57f },
            mot = 224f, brk = 2350f, spbrk = 3100f, str = 42f, speedstr = 75f, frontDrive = true,
            airDrag = 0.43f, engineBraking = 210f,
            spring = 34000f, damper = 3600f, suspension = 0.22f, springTarget = 0.3f, frictRear = 1.1f, sidewaysRear = new(0.14f, 1.05f, 0.6f, 0.75f, 1f),
            paint1 = new Color(0.85f, 0.1f, 0.1f), paint2 = new Color(0.12f, 0.12f, 0.13f),
            body = new[] { S(-1.92f, 0.28f, 0.92f, 0.8f, 0.74f), S(-1.75f, 0.24f, 0.98f, 0.84f, 0.78f), S(0.6f, 0.24f, 0.95f, 0.84f, 0.78f), S(1.6f, 0.26f, 0.8f, 0.83f, 0.76f), S(1.95f, 0.3f, 0.66f, 0.78f, 0.7f) },
            cabin = new[] { S(-1.82f, 0.92f, 1.32f, 0.76f, 0.62f), S(-1.6f, 0.95f, 1.45f, 0.78f, 0.64f), S(-0.1f, 0.95f, 1.46f, 0.78f, 0.64f), S(0.62f, 0.93f, 0.96f, 0.8f, 0.7f) },
            lampY = 0.7f, lampRearY = 0.85f, eye = new(-0.35f, 1.2f, -0.25f),
        },
        new CarModel
        {
            name = "Saloon", kind = CarKind.Saloon, mass = 1350f, wheelbase = 2.72f, track = 1.55f, radius = 0.32f, tyreWidth = 0.21f,
            comHeight = 0.5f, comAhead = 0.12f, inertiaScale = 0.5f,
            gearRatio = new[] { 2.50f, 0f, 2.50f, 2.00f, 1.55f, 1.12f, 0.76f, 0.48f },
            mot = 417f, brk = 3100f, spbrk = 3000f, str = 40f, speedstr = 75f, frontDrive = true,
            airDrag = 0.51f, engineBraking = 270f,
            spring = 40000f, damper = 4200f, suspension = 0.22f, springTarget = 0.3f, frictRear = 1.15f, sidewaysRear = new(0.14f, 1.05f, 0.6f, 0.75f, 1f),
            paint1 = new Color(0.1f, 0.2f, 0.45f), paint2 = new Color(0.75f, 0.76f, 0.78f),
            body = new[] { S(-2.3f, 0.32f, 0.9f, 0.84f, 0.78f), S(-2.1f, 0.26f, 0.98f, 0.88f, 0.8f), S(1.0f, 0.26f, 0.96f, 0.88f, 0.8f), S(2.0f, 0.28f, 0.82f, 0.86f, 0.78f), S(2.32f, 0.32f, 0.68f, 0.8f, 0.72f) },
            cabin = new[] { S(-1.55f, 0.96f, 1.0f, 0.82f, 0.74f), S(-0.95f, 0.96f, 1.44f, 0.8f, 0.66f), S(0.2f, 0.96f, 1.45f, 0.8f, 0.66f), S(1.05f, 0.95f, 0.99f, 0.84f, 0.74f) },
            lampY = 0.72f, lampRearY = 0.85f, eye = new(-0.38f, 1.2f, -0.3f),
        },
        new CarModel
        {
            name = "Estate", kind = CarKind.Estate, mass = 1450f, wheelbase = 2.78f, track = 1.56f, radius = 0.32f, tyreWidth = 0.21f,
            comHeight = 0.52f, comAhead = 0.05f, inertiaScale = 0.5f,
            gearRatio = new[] { 2.90f, 0f, 2.90f, 2.20f, 1.65f, 1.15f, 0.79f, 0.52f },
            mot = 402f, brk = 3250f, spbrk = 3000f, str = 40f, speedstr = 72f, frontDrive = true,
            airDrag = 0.59f, engineBraking = 290f,
            spring = 43000f, damper = 4500f, suspension = 0.23f, springTarget = 0.3f, frictFront = 1.05f, frictRear = 1.15f, sidewaysRear = new(0.14f, 1.05f, 0.6f, 0.8f, 1f),
            paint1 = new Color(0.2f, 0.38f, 0.25f), paint2 = new Color(0.85f, 0.83f, 0.76f),
            body = new[] { S(-2.38f, 0.3f, 0.95f, 0.84f, 0.78f), S(-2.2f, 0.26f, 1.0f, 0.88f, 0.8f), S(1.0f, 0.26f, 0.97f, 0.88f, 0.8f), S(2.0f, 0.28f, 0.82f, 0.86f, 0.78f), S(2.34f, 0.32f, 0.68f, 0.8f, 0.72f) },
            cabin = new[] { S(-2.3f, 0.98f, 1.38f, 0.8f, 0.66f), S(-2.1f, 0.98f, 1.48f, 0.8f, 0.66f), S(0.25f, 0.98f, 1.48f, 0.8f, 0.66f), S(1.05f, 0.96f, 1.0f, 0.84f, 0.74f) },
            lampY = 0.72f, lampRearY = 0.9f, eye = new(-0.38f, 1.22f, -0.3f),
        },
        new CarModel
        {
            name = "Sports coupe", kind = CarKind.SportsCoupe, mass = 1250f, wheelbase = 2.5f, track = 1.6f, radius = 0.33f, tyreWidth = 0.25f,
            comHeight = 0.42f, comAhead = -0.1f, inertiaScale = 0.35f,
            gearRatio = new[] { 4.60f, 0f, 4.20f, 2.80f, 1.75f, 1.08f, 0.68f, 0.41f },
            mot = 560f, brk = 2700f, spbrk = 3200f, str = 38f, speedstr = 85f, rearDrive = true,
            airDrag = 0.4f, engineBraking = 250f,
            spring = 52000f, damper = 5200f, suspension = 0.16f, springTarget = 0.3f,
            frictFront = 1.08f, frictRear = 1.3f, sidewaysRear = new(0.14f, 1.05f, 0.6f, 0.7f, 1f),
            paint1 = new Color(0.95f, 0.75f, 0.05f), paint2 = new Color(0.08f, 0.08f, 0.09f),
            body = new[] { S(-2.15f, 0.26f, 0.78f, 0.86f, 0.8f), S(-1.95f, 0.2f, 0.84f, 0.92f, 0.84f), S(0.5f, 0.2f, 0.8f, 0.92f, 0.84f), S(1.7f, 0.22f, 0.62f, 0.9f, 0.8f), S(2.17f, 0.25f, 0.46f, 0.82f, 0.7f) },
            cabin = new[] { S(-1.9f, 0.8f, 0.84f, 0.84f, 0.74f), S(-0.7f, 0.8f, 1.2f, 0.8f, 0.62f), S(-0.1f, 0.8f, 1.22f, 0.8f, 0.62f), S(0.62f, 0.78f, 0.82f, 0.86f, 0.76f) },
            lampY = 0.55f, lampRearY = 0.68f, eye = new(-0.38f, 1.0f, -0.45f),
        },
        new CarModel
        {
            name = "Off-roader", kind = CarKind.OffRoader, mass = 1900f, wheelbase = 2.7f, track = 1.62f, radius = 0.4f, tyreWidth = 0.26f,
            comHeight = 0.68f, comAhead = 0.05f, inertiaScale = 0.5f,
            gearRatio = new[] { 4.50f, 0f, 4.50f, 2.73f, 1.65f, 1.00f, 0.61f },
            mot = 312f, brk = 3400f, spbrk = 4500f, str = 40f, speedstr = 70f, frontDrive = true, rearDrive = true,
            airDrag = 0.78f, engineBraking = 380f,
            spring = 52000f, damper = 5600f, suspension = 0.3f, springTarget = 0.3f,
            frictFront = 1.0f, frictRear = 1.2f, sidewaysRear = new(0.14f, 1.05f, 0.6f, 0.72f, 1f),
            paint1 = new Color(0.3f, 0.33f, 0.2f), paint2 = new Color(0.15f, 0.15f, 0.15f),
            body = new[] { S(-2.2f, 0.55f, 1.2f, 0.9f, 0.86f), S(-2.1f, 0.5f, 1.25f, 0.92f, 0.88f), S(0.9f, 0.5f, 1.25f, 0.92f, 0.88f), S(2.05f, 0.52f, 1.12f, 0.92f, 0.86f), S(2.25f, 0.56f, 1.0f, 0.88f, 0.82f) },
            cabin = new[] { S(-2.12f, 1.24f, 1.9f, 0.88f, 0.82f), S(0.3f, 1.24f, 1.9f, 0.88f, 0.82f), S(0.95f, 1.24f, 1.27f, 0.9f, 0.86f) },
            lampY = 1.0f, lampRearY = 1.1f, eye = new(-0.4f, 1.62f, -0.2f),
        },
        new CarModel
        {
            name = "Pickup", kind = CarKind.Pickup, mass = 1800f, wheelbase = 3.15f, track = 1.65f, radius = 0.38f, tyreWidth = 0.25f,
            comHeight = 0.62f, comAhead = 0.3f, inertiaScale = 0.35f,
            gearRatio = new[] { 4.50f, 0f, 4.50f, 2.77f, 1.70f, 1.05f, 0.56f },
            mot = 493f, brk = 3600f, spbrk = 4200f, str = 38f, speedstr = 65f, rearDrive = true,
            airDrag = 0.62f, engineBraking = 360f,
            spring = 52000f, damper = 5600f, suspension = 0.28f, springTarget = 0.3f, frictRear = 1.1f, sidewaysRear = new(0.14f, 1.05f, 0.6f, 0.7f, 1f),
            paint1 = new Color(0.92f, 0.92f, 0.9f), paint2 = new Color(0.55f, 0.1f, 0.08f),
            body = new[] { S(-2.6f, 0.5f, 1.1f, 0.92f, 0.9f), S(-2.5f, 0.46f, 1.14f, 0.94f, 0.92f), S(1.35f, 0.46f, 1.14f, 0.94f, 0.9f), S(2.3f, 0.48f, 1.02f, 0.93f, 0.86f), S(2.6f, 0.52f, 0.9f, 0.9f, 0.82f) },
            cabin = new[] { S(-0.55f, 1.13f, 1.86f, 0.9f, 0.84f), S(0.65f, 1.13f, 1.86f, 0.9f, 0.82f), S(1.4f, 1.12f, 1.16f, 0.92f, 0.86f) },
            lampY = 0.92f, lampRearY = 0.98f, eye = new(-0.4f, 1.58f, 0.1f),
        },
    };
}
