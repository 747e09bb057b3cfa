namespace CityDrive.Engine;

/// <summary>
/// Tyre friction against slip: rises from (0, 0) to (extremumSlip, extremumValue), falls to (asymptoteSlip, asymptoteValue)
/// and stays flat beyond; zero slope at both points. The value is a friction coefficient, multiplied by stiffness
/// (0 switches the tyre's grip off).
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        this.extremumSlip = extremumSlip; this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip; this.asymptoteValue = asymptoteValue; this.stiffness = stiffness;
    }

    /// <summary>The curve's value at a slip (its magnitude is used), before stiffness.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float es = MathF.Max(extremumSlip, 1e-4f);
        if (s <= es)
        {
            float t = s / es;
            return extremumValue * t * (2f - t);
        }
        float span = asymptoteSlip - es;
        if (span <= 1e-6f || s >= asymptoteSlip) return asymptoteValue;
        float u = (s - es) / span;
        return extremumValue + (asymptoteValue - extremumValue) * u * u * (3f - 2f * u);
    }
}
