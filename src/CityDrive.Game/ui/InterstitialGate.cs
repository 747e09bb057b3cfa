using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// The interstitial gate shared by the main menu and the pause menu: a "WAIT..." box while a short
/// count-down runs (decreased on every GUI pass), then the interstitial, then the scene request once
/// the interstitial is gone.
/// </summary>
internal static class InterstitialGate
{
    public const string WaitText = "WAIT...";

    /// <summary>An interstitial may be shown now and one is ready.</summary>
    public static bool Due => timeAd.timeAdmob < 0f && MenuAds.VideoLoaded;

    /// <summary>
    /// One GUI pass of a running gate. <paramref name="since"/> is the real time at which the gate started,
    /// then at which the interstitial was asked to show: an interstitial that never reports its dismissal
    /// holds the player no longer than <see cref="GeneralAdsManager.MaxVideoWait"/> after that.
    /// </summary>
    public static void Pass(ref float time, ref float since, int target)
    {
        if (time > 0f)
        {
            time -= Time.unscaledDeltaTime;
            GUI.Box(new Rect(0f, 0f, Screen.width, Screen.height), WaitText);
            if (time < 1f && MenuAds.VideoLoaded)
            {
                MenuAds.ShowVideo();
                timeAd.timeAdmob = timeAd.timeBetweenAd;
                time = -1f;
                since = Time.realtimeSinceStartup;
            }
            return;
        }
        if (!MenuAds.VideoShowing) { loadskr.level = target; return; }
        if (Time.realtimeSinceStartup - since > GeneralAdsManager.MaxVideoWait)
        {
            Log.WarningOnce("interstitial-stuck", $"The interstitial did not report its end within {GeneralAdsManager.MaxVideoWait} s; changing scene anyway.");
            loadskr.level = target;
        }
    }
}
