using System.Numerics;

namespace CityDrive.Game.Assets;

/// <summary>
/// What a car's body has round its wheels: a painted fender over any wheel whose tyre would stand above the
/// bonnet or the boot (the low sports car's), and a dark liner that follows the wheel opening on the body's side.
/// Everything is measured on the body as the loft draws it, so the pieces sit on the paint, not beside it.
/// </summary>
internal static class CarArches
{
    /// <summary>Least room between the tyre at rest and the opening, m; a wheel that can rise further gets more.</summary>
    public const float Gap = 0.06f;
    private const float Skin = 0.07f, Lip = 0.015f, LipBand = 0.04f;
    private const int Steps = 16;

    /// <summary>Where the tyres stand at rest, in the car's space: centre, half width of the tread, radius.</summary>
    public readonly record struct WheelPlace(Vector3 centre, float halfWidth, float radius, float room, bool right);

    public static IEnumerable<WheelPlace> Wheels(CarModel s)
    {
        float room = MathF.Max(Gap, CarTemplates.RestTravel(s) + 0.01f);
        for (int w = 0; w < 4; w++)
        {
            bool front = w < 2, right = (w & 1) == 1;
            yield return new WheelPlace(new Vector3((right ? 1f : -1f) * s.track / 2f, s.radius, (front ? 1f : -1f) * s.wheelbase / 2f), s.tyreWidth / 2f, s.radius, room, right);
        }
    }

    /// <summary>The body's cross-section at z (the loft interpolates the rings of the stations on either side).</summary>
    public static Vector3[] BodyRing(CarModel s, float z)
    {
        var st = s.body;
        int i = 0;
        while (i < st.Length - 2 && z > st[i + 1].z) i++;
        float t = Math.Clamp((z - st[i].z) / (st[i + 1].z - st[i].z), 0f, 1f);
        var a = MeshBuilder.Section(st[i]);
        var b = MeshBuilder.Section(st[i + 1]);
        var ring = new Vector3[a.Length];
        for (int k = 0; k < a.Length; k++) ring[k] = Vector3.Lerp(a[k], b[k], t) with { Z = z };
        return ring;
    }

    /// <summary>Height of the body's upper surface at |x| in a ring, or null where x lies beyond its side.</summary>
    public static float? TopAt(Vector3[] ring, float x)
    {
        x = MathF.Abs(x);
        var (side, top) = (ring[3], ring[4]);
        if (x <= top.X) return top.Y;
        if (x > side.X) return null;
        return side.Y + (top.Y - side.Y) * (side.X - x) / (side.X - top.X);
    }

    /// <summary>Half width of the body at height y in a ring, or null above its top or below its floor.</summary>
    public static float? SideAt(Vector3[] ring, float y)
    {
        for (int k = 1; k < 4; k++)
        {
            var (lo, hi) = (ring[k], ring[k + 1]);
            if (y < lo.Y || y > hi.Y || hi.Y <= lo.Y) continue;
            return lo.X + (hi.X - lo.X) * (y - lo.Y) / (hi.Y - lo.Y);
        }
        return null;
    }

    /// <summary>
    /// A wheel needs a fender when its tread, with room to rise, reaches above the body's surface. A tyre wall that
    /// stands out beside the body is how a wide tyre looks; only where the body is above the tread does it count.
    /// </summary>
    public static bool NeedsFender(CarModel s, WheelPlace w)
    {
        for (int i = -3; i <= 3; i++)
        {
            float dz = w.radius * 0.8f * i / 3f;
            var ring = BodyRing(s, w.centre.Z + dz);
            float tread = w.centre.Y + MathF.Sqrt(w.radius * w.radius - dz * dz) + w.room;
            for (int j = -4; j <= 4; j++)
                if (TopAt(ring, w.centre.X + w.halfWidth * j / 4f) is { } top && top < tread) return true;
        }
        return false;
    }

    /// <summary>The painted fenders, in the body's colour, over the wheels that need one.</summary>
    public static void Fenders(CarModel s, MeshBuilder m)
    {
        foreach (var w in Wheels(s)) if (NeedsFender(s, w)) Fender(s, w, m);
    }

    /// <summary>The dark liners round the wheel openings.</summary>
    public static void Liners(CarModel s, MeshBuilder m)
    {
        foreach (var w in Wheels(s)) LinerArc(s, w, NeedsFender(s, w), m);
    }

    /// <summary>Outer face of a fender at z: just beyond the body's side and the tyre's outer wall.</summary>
    private static float FenderFace(CarModel s, WheelPlace w, float z) =>
        MathF.Max(BodyRing(s, z)[2].X, MathF.Abs(w.centre.X) + w.halfWidth) + Lip;

    private static float OpeningRadius(WheelPlace w) => w.radius + w.room;

    /// <summary>
    /// A hump over the tyre from just inside its inner wall to beyond the body's side: a thick arc round the
    /// opening, its inner edge sat down on the bonnet (or the boot) so that no light shows under it.
    /// </summary>
    private static void Fender(CarModel s, WheelPlace w, MeshBuilder m)
    {
        float r = OpeningRadius(w), ro = r + Skin, side = w.right ? 1f : -1f;
        float inner = MathF.Abs(w.centre.X) - w.halfWidth - 0.05f;
        var rings = new Vector3[Steps + 1][];
        for (int i = 0; i <= Steps; i++)
        {
            float dz = ro * (2f * i / Steps - 1f), z = w.centre.Z + dz;
            float arch = MathF.Abs(dz) < r ? w.centre.Y + MathF.Sqrt(r * r - dz * dz) : w.centre.Y - 0.02f;
            float top = MathF.Max(w.centre.Y + MathF.Sqrt(MathF.Max(ro * ro - dz * dz, 0f)), arch + 0.01f);
            float seat = MathF.Min(arch, (TopAt(BodyRing(s, z), inner) ?? arch) - 0.03f), outer = FenderFace(s, w, z);
            rings[i] = new[]
            {
                new Vector3(side * inner, seat, z), new Vector3(side * outer, arch, z),
                new Vector3(side * outer, MathF.Max(arch, top - 0.02f), z), new Vector3(side * (outer - 0.03f), top, z),
                new Vector3(side * (inner + 0.05f), top, z), new Vector3(side * inner, MathF.Max(seat, top - 0.05f), z),
            };
        }
        m.LoftRings(rings);
    }

    /// <summary>
    /// A dark band round the upper half of each opening: on a fender it is the fender's lip, just outside the
    /// opening; on the body's side it fills the room between the tyre and the paint.
    /// </summary>
    private static void LinerArc(CarModel s, WheelPlace w, bool fender, MeshBuilder m)
    {
        float r = OpeningRadius(w), side = w.right ? 1f : -1f;
        var (low, high) = fender ? (r + 0.008f, r + LipBand) : (w.radius + 0.01f, r);
        const int Segments = 12;
        const float From = -80f, To = 80f;
        Vector3? Point(float deg, float radius)
        {
            float a = deg * MathF.PI / 180f, z = w.centre.Z + MathF.Sin(a) * radius, y = w.centre.Y + MathF.Cos(a) * radius;
            float? x = fender ? FenderFace(s, w, z) : SideAt(BodyRing(s, z), y);
            return x is { } face ? new Vector3(side * (face + 0.004f), y, z) : null;
        }
        var inside = new Vector3(0f, w.centre.Y, w.centre.Z);
        for (int i = 0; i < Segments; i++)
        {
            float a0 = From + (To - From) * i / Segments, a1 = From + (To - From) * (i + 1) / Segments;
            if (Point(a0, low) is not { } p0 || Point(a1, low) is not { } p1 || Point(a1, high) is not { } q1 || Point(a0, high) is not { } q0) continue;
            m.Quad(p0, p1, q1, q0, inside);
        }
    }
}
