using System.Globalization;

namespace CityDrive.Bench;

/// <summary>One car's feel figures at one frame rate (or the worst of several), and the goals they are held to.</summary>
public sealed record FeelFigures
{
    /// <summary>0–100 km/h, s; top speed, km/h; 100–0 km/h, m; heading change in that stop, degrees.</summary>
    public float t100, top, stop, straight;
    /// <summary>Seconds the driven wheels spin in a full-throttle start.</summary>
    public float spin;
    /// <summary>Speed lost coasting for 10 s from 100 km/h, km/h.</summary>
    public float coast;
    /// <summary>Heading left after the lane changes (worst of 50 and 80 km/h), and the largest heading on the way, degrees.</summary>
    public float lane, laneMax;
    /// <summary>Heading change braking in the 2° bend, degrees.</summary>
    public float bend;
    /// <summary>Total rotation of the handbrake turn, degrees; the yaw rate once it has settled, degrees per second.</summary>
    public float handbrake, handbrakeYawRate;
    /// <summary>Turn radius with throttle and full steer from 30 km/h, m.</summary>
    public float radius;
    /// <summary>Largest heading after a 0.3 s tap of D at 80 km/h, degrees.</summary>
    public float tap;
    /// <summary>Speed lost glancing off a kerb at 5° and 70 km/h, km/h.</summary>
    public float kerb;
    /// <summary>Stopping distance from 80 km/h with the brake trigger at 0.3 over that at 1.</summary>
    public float trigger;
    /// <summary>Share of a full stop from 100 km/h in which a wheel is locked (slip above 0.5), %.</summary>
    public float locked;
    /// <summary>Largest difference between frame rates, per cent of the mean, over the figures that are not near zero.</summary>
    public float spread;
    /// <summary>Some goal is met at one frame rate and missed at another.</summary>
    public bool flips;

    public const string Header = "car        0-100 s  top km/h  100-0 m  stop deg  spin s  coast km/h  lane deg (max)  bend deg  handbrake deg (deg/s)  radius m  tap deg  kerb km/h  trigger  lock %  spread %";

    public string Row(string label) => string.Format(CultureInfo.InvariantCulture,
        "{0,-10} {1,7:F2}  {2,8:F0}  {3,7:F1}  {4,8:F1}  {5,6:F2}  {6,10:F1}  {7,8:F1} ({8,4:F0})  {9,8:F1}  {10,13:F0} ({11,5:F1})  {12,8:F1}  {13,7:F1}  {14,9:F1}  {15,7:F2}  {16,6:F1}  {17,8:F1}{18}{19}",
        label, t100, top, stop, straight, spin, coast, lane, laneMax, bend, handbrake, handbrakeYawRate, radius, tap, kerb, trigger, locked, spread,
        flips ? "  FLIPS" : "", Misses.Count > 0 ? "  misses: " + string.Join(", ", Misses) : "");

    /// <summary>The goals this set of figures misses, by name.</summary>
    public List<string> Misses
    {
        get
        {
            var m = new List<string>();
            if (!(t100 >= 6f && t100 <= 14f)) m.Add("0-100");
            if (!(stop <= 45f)) m.Add("100-0");
            if (!(straight < 2f)) m.Add("straight");
            if (!(bend <= 15f)) m.Add("bend");
            if (!(lane <= 8f && laneMax < 45f)) m.Add("lane");
            if (!(tap >= 4f && tap <= 8f)) m.Add("tap");
            if (!(kerb <= 10f)) m.Add("kerb");
            if (!(trigger >= 2f)) m.Add("trigger");
            if (!(locked <= 10f)) m.Add("lock");
            if (!(coast >= 10f && coast <= 25f)) m.Add("coast");
            if (!(radius < 35f)) m.Add("radius");
            if (!(handbrake >= 90f && handbrake <= 150f && handbrakeYawRate < 3f)) m.Add("handbrake");
            if (!(spin < 1f)) m.Add("spin");
            return m;
        }
    }

    /// <summary>The worst of each figure, the spread over the sets and (for one car's frame rates) whether any goal flips between them.</summary>
    public static FeelFigures Worst(IReadOnlyList<FeelFigures> s, bool oneCar)
    {
        var misses = s.Select(f => string.Join(",", f.Misses)).Distinct().Count();
        return new FeelFigures
        {
            t100 = s.Max(f => f.t100), top = s.Min(f => f.top), stop = s.Max(f => f.stop), straight = s.Max(f => f.straight),
            spin = s.Max(f => f.spin), coast = FarthestFrom(s.Select(f => f.coast), 17.5f), lane = s.Max(f => f.lane),
            laneMax = s.Max(f => f.laneMax), bend = s.Max(f => f.bend), handbrake = FarthestFrom(s.Select(f => f.handbrake), 120f),
            handbrakeYawRate = s.Max(f => f.handbrakeYawRate), radius = s.Max(f => f.radius),
            tap = FarthestFrom(s.Select(f => f.tap), 6f), kerb = s.Max(f => f.kerb), trigger = s.Min(f => f.trigger), locked = s.Max(f => f.locked),
            spread = MathF.Max(s.Max(f => f.spread), !oneCar ? 0f : Spreadable.Max(x => Spread(s, x.get))),
            flips = (oneCar && misses > 1) || s.Any(f => f.flips),
        };
    }

    /// <summary>The figures whose spread between frame rates is measured, by name.</summary>
    public static readonly (string name, Func<FeelFigures, float> get)[] Spreadable =
    {
        ("0-100", f => f.t100), ("top", f => f.top), ("100-0", f => f.stop), ("coast", f => f.coast),
        ("handbrake", f => f.handbrake), ("radius", f => f.radius),
    };

    /// <summary>Largest minus smallest, per cent of the mean.</summary>
    public static float Spread(IReadOnlyList<FeelFigures> s, Func<FeelFigures, float> f)
    {
        float lo = s.Min(f), hi = s.Max(f), mean = s.Average(f);
        return mean > 1e-3f ? (hi - lo) / mean * 100f : 0f;
    }

    private static float FarthestFrom(IEnumerable<float> values, float centre) => values.OrderByDescending(v => MathF.Abs(v - centre)).First();
}
