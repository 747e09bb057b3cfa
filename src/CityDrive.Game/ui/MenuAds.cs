using CityDrive.Engine;
using CityDrive.Game.Services.Consent;
using CityDrive.Game.Services.HouseAds;
using CityDrive.Game.Services;

namespace CityDrive.Game.Ui;

/// <summary>
/// What the menus and garage controls ask of the ad manager and the consent dialog, in one place.
/// Without an ad manager every call does nothing and no interstitial is ever ready.
/// </summary>
internal static class MenuAds
{
    private static GeneralAdsManager? Manager
    {
        get
        {
            var m = GeneralAdsManager.instance;
            return m != null && !m.gameObject.IsDestroyed ? m : null;
        }
    }

    /// <summary>Consent rules apply to this player ("Ads personalization" is offered).</summary>
    public static bool ConsentRulesApply => ConsentPackage.RulesApply;

    /// <summary>An interstitial is loaded and not yet dismissed.</summary>
    public static bool VideoLoaded => Manager?.YandexVideoLoaded ?? false;

    /// <summary>An interstitial was asked to show and has not been dismissed.</summary>
    public static bool VideoShowing => Manager?.isVideoShow ?? false;

    /// <summary>
    /// Where the banner sits (top centre), loaded or not, so that a panel laid out clear of it does not jump
    /// when it arrives; empty when there is no banner at all.
    /// </summary>
    public static Rect BannerArea(int W, int H)
    {
        var b = Banner;
        return b == null ? default : b.ScreenRect(W, H);
    }

    /// <summary>The banner is on screen.</summary>
    public static bool BannerVisible => Banner?.isVisible ?? false;

    private static BannerView? Banner
    {
        get
        {
            var a = YandexMobileAdsScript.Instance;
            var b = a != null && !a.gameObject.IsDestroyed ? a.banner : null;
            return b != null && !b.isDestroyed ? b : null;
        }
    }

    public static void ShowBanner() => Manager?.ShowBanner();
    public static void HideBanner() => Manager?.HideBanner();
    public static void ShowVideo() => Manager?.ShowVideo();
    public static void CloseVideo() => Manager?.CloseVideo();

    /// <summary>Starts the consent-dialog routine as a coroutine of <paramref name="host"/>, which ends it if destroyed.</summary>
    public static void StartConsentDialog(Component host)
    {
        var m = Manager;
        if (m != null) host.StartCoroutine(m.ShowGDPRConsentDialogAndWait());
    }
}
