using System.Numerics;

namespace CityDrive.Game.Sky;

/// <summary>How far a sky object stands from the zenith, seen from the world origin.</summary>
public static class SkyAngle
{
    /// <summary>Degrees between the position (as a direction from the origin) and up: 0 overhead, 90 on the horizon; null at the origin.</summary>
    public static float? FromZenith(Vector3 p)
    {
        var up = Vector3.UnitY;
        double den = Math.Sqrt((double)p.LengthSquared() * up.LengthSquared());
        if (den < 1e-15) return null;
        double q = Math.Clamp(Vector3.Dot(p, up) / den, -1.0, 1.0);
        return (float)(Math.Acos(q) * 57.29578);
    }
}
