using System.Collections;
using CityDrive.Engine;
using CityDrive.Game.Services.Consent;

namespace CityDrive.Game.Services;

/// <summary>
/// The one place the menus go to for adverts. Lives on the services object of the splash scene for the
/// whole run, starts the consent step, has the adapter load a banner and an interstitial, and records in
/// five flags what is loaded, wanted and showing. The menus reach it only through <see cref="instance"/>.
/// </summary>
public sealed class GeneralAdsManager : Component
{
    /// <summary>The consent key, used wherever the consent state is stored or read.</summary>
    public const string ADS_PERSONALIZATION_CONSENT = "Ads";

    private const string ConsentTitle = "Ads Personalization";
    private const string ConsentDescription = "When enabled, you'll see ads that are more relevant to you. Otherwise, you will still receive ads, but they will no longer be tailored toward you.";

    /// <summary>
    /// Seconds of real time after which a menu's interstitial gate stops waiting for the dismissal and
    /// changes scene anyway, so an advert that never reports its end cannot hold the player.
    /// </summary>
    public const float MaxVideoWait = 10f;

    /// <summary>The single manager; null until the first one starts.</summary>
    public static ref GeneralAdsManager? instance => ref ServiceState.Current.generalAdsManagerInstance;

    /// <summary>A banner has loaded at least once (never cleared).</summary>
    public bool YandexBannerLoaded;
    /// <summary>An interstitial is loaded and not yet dismissed.</summary>
    public bool YandexVideoLoaded;
    /// <summary>The game wants the banner visible.</summary>
    public bool isBannerShow;
    /// <summary>The banner has actually been shown (only while <see cref="isBannerShow"/>).</summary>
    public bool isYandexBannerShow;
    /// <summary>An interstitial was asked to show and has not ended yet.</summary>
    public bool isVideoShow;

    private static bool Alive(Component? c) => c != null && !c.gameObject.IsDestroyed;

    protected override void Start()
    {
        if (Alive(instance)) return;
        instance = this;
        DontDestroyOnLoad(gameObject);
        InitGDPR();
        LoadYandexBanner();
        LoadYandexVideo();
    }

    private static YandexMobileAdsScript? Adapter => Alive(YandexMobileAdsScript.Instance) ? YandexMobileAdsScript.Instance : null;

    public void LoadYandexBanner()
    {
        Adapter?.LoadBanner();
        Log.Info("Load Yandex Banner");
    }

    public void LoadYandexVideo()
    {
        Adapter?.LoadVideo();
        Log.Info("Load Yandex Video");
    }

    public void ShowBanner()
    {
        if (YandexBannerLoaded)
        {
            Adapter?.banner?.Show();
            isYandexBannerShow = true;
            Log.Info("Show Yandex Banner");
        }
        isBannerShow = true;
    }

    public void HideBanner()
    {
        if (isYandexBannerShow)
        {
            Adapter?.banner?.Hide();
            isYandexBannerShow = false;
            Log.Info("Hide Yandex Banner");
        }
        isBannerShow = false;
    }

    public void ShowVideo()
    {
        // Set first: the interstitial's own events may end the show before this returns.
        isVideoShow = true;
        if (!YandexVideoLoaded) return;
        Log.Info("Show Yandex Video");
        var interstitial = Adapter?.interstitial;
        if (interstitial != null) interstitial.Show();
        else OnYandexVideoFailedToShow(); // nothing to show: no dismissal would ever come
    }

    public bool isVideoLoaded() => YandexVideoLoaded;

    /// <summary>
    /// Takes an interstitial that is still on screen away without its dismissal (the menus waited long enough
    /// for it), so nothing is left covering the next scene; new adverts are requested as after a dismissal.
    /// </summary>
    public void CloseVideo()
    {
        if (!isVideoShow) return;
        Adapter?.interstitial?.Destroy();
        isVideoShow = false;
        YandexVideoLoaded = false;
        Log.Info("Closed Yandex Video without its dismissal");
        LoadYandexBanner();
        LoadYandexVideo();
    }

    /// <summary>The adapter reports a banner load.</summary>
    public void OnYandexBannerLoaded()
    {
        YandexBannerLoaded = true;
        Log.Info("Loaded Yandex Banner");
        if (isBannerShow && !isYandexBannerShow) ShowBanner();
    }

    /// <summary>The adapter reports an interstitial load.</summary>
    public void OnYandexVideoLoaded()
    {
        YandexVideoLoaded = true;
        Log.Info("Loaded Yandex Video");
    }

    /// <summary>The adapter reports the dismissal of the interstitial: new adverts are requested.</summary>
    public void OnYandexVideoClosed() => EndShow("Closed Yandex Video");

    /// <summary>
    /// The adapter reports that the interstitial could not be shown. No dismissal will follow, so this
    /// ends the show as a dismissal would: the menus waiting on <see cref="isVideoShow"/> go on, and new
    /// adverts are requested.
    /// </summary>
    public void OnYandexVideoFailedToShow() => EndShow("Failed to show Yandex Video");

    /// <summary>The interstitial's show is over, one way or the other: the menus go on and new adverts are requested.</summary>
    private void EndShow(string logLine)
    {
        isVideoShow = false;
        YandexVideoLoaded = false;
        Log.Info(logLine);
        LoadYandexBanner();
        LoadYandexVideo();
    }

    // ---- consent ----

    /// <summary>The consent start: passes a stored answer on, or starts the dialog; returns at once.</summary>
    public void InitGDPR()
    {
        bool applies = ConsentPackage.RulesApply;
        var state = ConsentPackage.GetConsentState(ADS_PERSONALIZATION_CONSENT);
        Log.Info($"ConsentPackage.RulesApply: {(applies ? "True" : "False")}");
        Log.Info($"ConsentPackage.GetConsentState(\"{ADS_PERSONALIZATION_CONSENT}\"): {state}");
        if (!applies || state != ConsentState.Unknown) Adapter?.UpdateGDRP();
        else StartCoroutine(ShowGDPRConsentDialogAndWait());
    }

    /// <summary>
    /// Shows the consent dialog, waits until the player closes it and passes the answer to the ad SDK.
    /// A routine: start it on the component that should host it (the options menu hosts its own).
    /// </summary>
    public IEnumerator ShowGDPRConsentDialogAndWait()
    {
        var dialog = new ConsentDialog()
            .AddSectionWithToggle(ADS_PERSONALIZATION_CONSENT, ConsentTitle, ConsentDescription, true)
            .AddPrivacyPolicies(ConsentSettings.PrivacyPolicyUrl);
        yield return dialog.ShowAndWait();
        Adapter?.UpdateGDRP();
    }
}
