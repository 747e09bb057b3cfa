using CityDrive.Engine;

namespace CityDrive.Game.Car;

/// <summary>
/// How a skidding tyre's squeal follows its slip: the more the rubber slides (forward and sideways slip together,
/// from the skid threshold of 0.5 up to 2), the louder it gets and the higher its band, so a light slide hisses low and
/// soft and a locked, sliding wheel screams.
/// </summary>
public static class TyreSqueal
{
    public const float From = 0.5f, To = 2f;

    /// <summary>How far into its range the slip is, 0 to 1.</summary>
    public static float Amount(float forwardSlip, float sidewaysSlip) => Mathf.InverseLerp(From, To, MathF.Abs(forwardSlip) + MathF.Abs(sidewaysSlip));

    /// <summary>Sets the squeal's volume (0.25 to 0.6) and pitch (0.85 to 1.2) from the slips.</summary>
    public static void Follow(AudioSource? squeal, float forwardSlip, float sidewaysSlip)
    {
        if (squeal == null) return;
        float k = Amount(forwardSlip, sidewaysSlip);
        squeal.volume = 0.25f + 0.35f * k;
        squeal.pitch = 0.85f + 0.35f * k;
    }
}
