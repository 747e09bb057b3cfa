using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Sky;

/// <summary>Makes a sun or moon disc larger near the horizon, as the eye sees it.</summary>
public sealed class SizeController : Component
{
    public float minSize = 10f;
    public float maxSize = 20f;

    protected override void Update()
    {
        float s = Size(SkyAngle.FromZenith(transform.position));
        transform.localScale = new Vector3(s, s, s);
    }

    public float Size(float? angle)
    {
        if (angle is not { } a) return minSize;
        if (a > 90f) return maxSize;
        if (a < 45f) return minSize;
        return minSize + (a - 45f) / 45f * (maxSize - minSize);
    }
}
