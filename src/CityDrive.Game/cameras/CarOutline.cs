using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Cameras;

/// <summary>
/// A car's solid boxes in its own space, measured once when the chase camera is handed a car: how high the
/// camera must sit for the road ahead to show over the roof, where it looks, and a point inside the body.
/// </summary>
public readonly struct CarOutline
{
    /// <summary>Each box's top and front end, car space, metres.</summary>
    private readonly (float top, float front)[] _boxes;

    /// <summary>The highest point of the body above the car's origin (the roof).</summary>
    public readonly float roof;
    /// <summary>The middle of the body, car space: rays from here to the camera start inside the car.</summary>
    public readonly Vector3 middle;

    /// <summary>Clearance kept between the line of sight to the road and the roof, metres.</summary>
    public const float RoofClearance = 0.12f;

    private CarOutline((float top, float front)[] boxes, float roof, Vector3 middle)
    {
        _boxes = boxes;
        this.roof = roof;
        this.middle = middle;
    }

    /// <summary>The outline of the car's solid box colliders (an empty outline, roof 0, when it has none).</summary>
    public static CarOutline Of(Transform car)
    {
        var boxes = new List<(float, float)>();
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var b in car.gameObject.GetComponentsInChildren<BoxCollider>())
        {
            if (b.isTrigger) continue;
            float top = float.MinValue, front = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                var corner = b.center + b.size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                var p = car.InverseTransformPoint(b.transform.TransformPoint(corner));
                top = MathF.Max(top, p.Y);
                front = MathF.Max(front, p.Z);
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            boxes.Add((top, front));
        }
        if (boxes.Count == 0) return new CarOutline(Array.Empty<(float, float)>(), 0f, Vector3.Zero);
        return new CarOutline(boxes.ToArray(), hi.Y, (lo + hi) / 2f);
    }

    /// <summary>
    /// The least height above the car's origin from which a camera <paramref name="behind"/> metres behind the
    /// origin sees the road <paramref name="ahead"/> metres in front of it over every box, with a little clearance.
    /// </summary>
    public float SightHeight(float behind, float ahead)
    {
        float h = 0f;
        if (_boxes == null) return h;
        foreach (var (top, front) in _boxes)
        {
            // The line from the camera (−behind, h) to the road (ahead, 0) passes the box's front top edge at
            // h × (ahead − front) / (ahead + behind); it must clear the top there.
            if (front >= ahead - 1f) continue;
            h = MathF.Max(h, (top + RoofClearance) * (ahead + behind) / (ahead - front));
        }
        return h;
    }
}
