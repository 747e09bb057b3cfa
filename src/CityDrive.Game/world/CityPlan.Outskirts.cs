using System.Numerics;

namespace CityDrive.Game.World;

public sealed partial class CityPlan
{
    /// <summary>Width of the dirt road through the outskirts.</summary>
    public const float DirtRoadWidth = 7f;

    /// <summary>The dirt road: a loop from the east end of the east-west avenue out into the hills and back along the first street.</summary>
    public Vector2[] DirtRoad
    {
        get
        {
            float e = xs[^1] + 4f, za = zs[AvenueJ], zb = zs[1];
            return new Vector2[]
            {
                new(e, za), new(e + 40f, za + 8f), new(e + 110f, za + 40f), new(e + 190f, za + 30f), new(e + 240f, za - 30f),
                new(e + 230f, zb - 60f), new(e + 160f, zb - 70f), new(e + 90f, zb - 20f), new(e + 40f, zb), new(e, zb),
            };
        }
    }

    /// <summary>Distance from a level point to the dirt road's centre line.</summary>
    public float DistanceToDirtRoad(float x, float z)
    {
        var road = DirtRoad;
        var q = new Vector2(x, z);
        float best = float.MaxValue;
        for (int k = 0; k + 1 < road.Length; k++)
        {
            var a = road[k]; var ab = road[k + 1] - a;
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    /// <summary>
    /// Ground height east of the city: level with the pavement at the city's edge, rising into hills
    /// toward the east wall, down into the river's valley, and smoothed under the dirt road.
    /// </summary>
    public float OutskirtsHeight(float x, float z)
    {
        float edge = xs[^1] + 4f;
        float rise = Math.Clamp((x - edge - 12f) / 80f, 0f, 1f);
        rise = rise * rise * (3f - 2f * rise);
        float hills = 7f + 6f * MathF.Sin(x * 0.024f + 0.7f) * MathF.Cos(z * 0.019f) + 3.5f * MathF.Sin((x + z) * 0.015f)
                      + 9f * Math.Clamp((x - edge - 130f) / 150f, 0f, 1f);
        float h = PavementTop + rise * hills;
        // The dirt road runs on a gentler version of the same ground.
        float road = DistanceToDirtRoad(x, z);
        if (road < DirtRoadWidth * 1.5f)
        {
            float k = Math.Clamp((road - DirtRoadWidth * 0.5f) / DirtRoadWidth, 0f, 1f);
            h = PavementTop + rise * hills * (0.6f + 0.4f * k);
        }
        // The river's valley: the bed under the channel, sloping up over 18 m on either side.
        float dz = MathF.Max(riverZ0 - z, z - riverZ1);
        if (dz < 18f)
        {
            float k = Math.Clamp(dz / 18f, 0f, 1f);
            h = RiverBed + (h - RiverBed) * k * k * (3f - 2f * k);
        }
        return h;
    }

    /// <summary>The ground layer east of the city: 0 grass, 1 soil (the dirt road), 2 sand (by the river), 3 stone (hill tops).</summary>
    public int OutskirtsLayer(float x, float z)
    {
        if (DistanceToDirtRoad(x, z) < DirtRoadWidth / 2f) return 1;
        float dz = MathF.Max(riverZ0 - z, z - riverZ1);
        if (dz < 14f) return 2;
        return OutskirtsHeight(x, z) > 17f ? 3 : 0;
    }
}
