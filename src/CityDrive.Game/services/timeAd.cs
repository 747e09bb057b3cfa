using CityDrive.Engine;

namespace CityDrive.Game.Services;

/// <summary>
/// The interval timer between interstitials. One sits in every scene; each live copy counts
/// <see cref="timeAdmob"/> down by the frame's real duration, so it also runs while the game is paused.
/// </summary>
public sealed class timeAd : Component
{
    /// <summary>Minimum seconds between two interstitials.</summary>
    public static ref float timeBetweenAd => ref ServiceState.Current.timeBetweenAd;

    /// <summary>Seconds until the next interstitial may be shown; below 0 one may be shown now. Never below −10.</summary>
    public static ref float timeAdmob => ref ServiceState.Current.timeAdmob;

    protected override void Update()
    {
        timeAdmob -= Time.unscaledDeltaTime;
        if (timeAdmob < -10f) timeAdmob = -10f;
    }
}
