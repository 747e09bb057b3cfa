using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// What the menus and garage controls ask of the ad manager and the consent dialog, in one place.
/// Without an ad manager every call does nothing, no interstitial is ever ready and the dialog is never visible.
/// </summary>
internal static class MenuAds
{
    /// <summary>The consent dialog is on screen: the garage controls and menus hide and ignore input.</summary>
    public static bool ConsentDialogVisible => false;

    /// <summary>Consent rules apply to this player ("Ads personalization" is offered).</summary>
    public static bool ConsentRulesApply => false;

    /// <summary>An interstitial is loaded and not yet dismissed.</summary>
    public static bool VideoLoaded => false;

    /// <summary>An interstitial was asked to show and has not been dismissed.</summary>
    public static bool VideoShowing => false;

    public static void ShowBanner() { }
    public static void HideBanner() { }
    public static void ShowVideo() { }

    /// <summary>Starts the consent-dialog routine as a coroutine of <paramref name="host"/>.</summary>
    public static void StartConsentDialog(Component host) { }
}
