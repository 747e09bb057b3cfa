using CityDrive.Engine;
using CityDrive.Game.Services;

namespace CityDrive.Game.Ui;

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
    /// Starts a gate hosted by a menu: the host's GUI goes above everything the scene draws (the "WAIT..." box
    /// covers the driving controls and the dials too) until its scene ends.
    /// </summary>
    public static void Begin(Component host) => GUI.ShowLayer(host, modal: false);

    /// <summary>The "WAIT..." box's style: the skin's box with a caption as large as the menus' buttons.</summary>
    public static GUIStyle WaitStyle(GUISkin skin, int size) =>
        new(skin.box) { name = "wait", alignment = TextAnchor.MiddleCenter, fontSize = MenuLayout.Font(size, 0.25f) };

    /// <summary>
    /// One GUI pass of a running gate. <paramref name="since"/> is the real time at which the gate started,
    /// then at which the interstitial was asked to show: an interstitial that never reports its dismissal
    /// holds the player no longer than <see cref="GeneralAdsManager.MaxVideoWait"/> after that, and is taken
    /// off the screen before the scene changes.
    /// </summary>
    public static void Pass(ref float time, ref float since, int target, GUIStyle waitStyle)
    {
        if (time > 0f)
        {
            time -= Time.unscaledDeltaTime;
            GUI.Box(new Rect(0f, 0f, Screen.width, Screen.height), WaitText, waitStyle);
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
            Log.WarningOnce("interstitial-stuck", $"The interstitial did not report its end within {GeneralAdsManager.MaxVideoWait} s; closing it and changing scene.");
            MenuAds.CloseVideo();
            loadskr.level = target;
        }
    }
}
