using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// The interstitial gate shared by the main menu and the pause menu: a "WAIT..." box while a short
/// count-down runs (decreased on every GUI pass), then the interstitial, then the scene request once
/// the interstitial is gone.
/// </summary>
internal static class InterstitialGate
{
    /// <summary>Real seconds after the gate started beyond which an interstitial that never reports its dismissal no longer holds the player.</summary>
    public const float MaxWait = 60f;

    public const string WaitText = "WAIT...";

    /// <summary>An interstitial may be shown now and one is ready.</summary>
    public static bool Due => timeAd.timeAdmob < 0f && MenuAds.VideoLoaded;

    /// <summary>One GUI pass of a running gate; <paramref name="startedAt"/> is the real time at which it started.</summary>
    public static void Pass(ref float time, float startedAt, int target)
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
            }
            return;
        }
        if (!MenuAds.VideoShowing) { loadskr.level = target; return; }
        if (Time.realtimeSinceStartup - startedAt > MaxWait)
        {
            Log.WarningOnce("interstitial-stuck", $"The interstitial did not report its dismissal within {MaxWait} s; changing scene anyway.");
            loadskr.level = target;
        }
    }
}
