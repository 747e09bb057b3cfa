using System.Collections;
using CityDrive.Engine;
using CityDrive.Game.Services.Consent;
using CityDrive.Game.Services.HouseAds;

namespace CityDrive.Game.Services;

/// <summary>
/// The only code that talks to the ad SDK: creates and loads the banner and the interstitial, logs every
/// SDK event, reports loads and dismissals to the ad manager, retries failed loads after 60 s of real time
/// and passes the player's personalisation consent on. It does what the manager asks; it decides nothing.
/// </summary>
public sealed class YandexMobileAdsScript : Component
{
    /// <summary>The one registered adapter; a later copy stays inert.</summary>
    public static ref YandexMobileAdsScript? Instance => ref ServiceState.Current.yandexMobileAdsScriptInstance;

    /// <summary>Seconds of real time before a failed load is tried again.</summary>
    public const float RetryDelay = 60f;

    public BannerView? banner;
    public Interstitial? interstitial;
    public InterstitialAdLoader? interstitialAdLoader;

    protected override void Awake()
    {
        if (Instance != null && !Instance.gameObject.IsDestroyed) return;
        Instance = this;
        interstitialAdLoader = new InterstitialAdLoader();
        interstitialAdLoader.OnAdLoaded += HandleInterstitialLoaded;
        interstitialAdLoader.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
    }

    private static GeneralAdsManager? Manager =>
        GeneralAdsManager.instance != null && !GeneralAdsManager.instance.gameObject.IsDestroyed ? GeneralAdsManager.instance : null;

    public void LoadBanner()
    {
        banner?.Destroy();
        banner = new BannerView(AdSettings.BannerAdUnitId, BannerAdSize.InlineSize(400, 50), AdPosition.TopCenter);
        banner.OnAdLoaded += HandleAdLoaded;
        banner.OnAdFailedToLoad += HandleAdFailedToLoad;
        banner.OnReturnedToApplication += HandleReturnedToApplication;
        banner.OnLeftApplication += HandleLeftApplication;
        banner.OnAdClicked += HandleAdClicked;
        banner.OnImpression += HandleImpression;
        banner.LoadAd(new AdRequest.Builder().Build());
        Log.Info("Banner is requested");
        // A fresh banner stays hidden until the manager shows it.
        banner.Hide();
    }

    public void LoadVideo()
    {
        if (interstitial != null)
        {
            interstitial.Destroy();
            interstitial = null;
        }
        interstitialAdLoader?.LoadAd(new AdRequestConfiguration.Builder(AdSettings.InterstitialAdUnitId).Build());
        Log.Info("Interstitial is requested");
    }

    public void ShowBanner() => banner?.Show();
    public void HideBanner() => banner?.Hide();
    public void ShowInterstitial() => interstitial?.Show();

    /// <summary>Passes the stored consent to the SDK where the consent rules apply.</summary>
    public void UpdateGDRP()
    {
        if (!ConsentPackage.RulesApply) return;
        switch (ConsentPackage.GetConsentState(GeneralAdsManager.ADS_PERSONALIZATION_CONSENT))
        {
            case ConsentState.Yes:
                MobileAds.SetUserConsent(true);
                Log.Info("SetUserConsent true");
                break;
            case ConsentState.No:
                MobileAds.SetUserConsent(false);
                Log.Info("SetUserConsent false");
                break;
        }
    }

    // ---- banner events ----

    public void HandleAdLoaded(object? sender, EventArgs args)
    {
        Log.Info("HandleAdLoaded event received");
        Manager?.OnYandexBannerLoaded();
    }

    public void HandleAdFailedToLoad(object? sender, AdFailureEventArgs args)
    {
        Log.Info("HandleAdFailedToLoad event received with message: " + args.Message);
        StartCoroutine(DelayLoadBannerAfterFail());
    }

    public void HandleReturnedToApplication(object? sender, EventArgs args) => Log.Info("HandleReturnedToApplication event received");
    public void HandleLeftApplication(object? sender, EventArgs args) => Log.Info("HandleLeftApplication event received");
    public void HandleAdClicked(object? sender, EventArgs args) => Log.Info("HandleAdClicked event received");

    public void HandleImpression(object? sender, ImpressionData? impressionData) =>
        Log.Info("HandleImpression event received with data: " + (impressionData?.rawData ?? "null"));

    // ---- interstitial events ----

    public void HandleInterstitialLoaded(object? sender, InterstitialAdLoadedEventArgs args)
    {
        Log.Info("HandleInterstitialLoaded event received");
        interstitial = args.Interstitial;
        interstitial.OnAdClicked += HandleInterstitialAdClicked;
        interstitial.OnAdShown += HandleInterstitialShown;
        interstitial.OnAdFailedToShow += HandleInterstitialFailedToShow;
        interstitial.OnAdDismissed += HandleInterstitialDismissed;
        interstitial.OnAdImpression += HandleInterstitialImpression;
        Manager?.OnYandexVideoLoaded();
    }

    public void HandleInterstitialFailedToLoad(object? sender, AdFailureEventArgs args)
    {
        Log.Info("HandleInterstitialFailedToLoad event received!");
        StartCoroutine(DelayLoadVideoAfterFail());
    }

    public void HandleInterstitialAdClicked(object? sender, EventArgs args) => Log.Info("HandleAdClicked event received");
    public void HandleInterstitialShown(object? sender, EventArgs args) => Log.Info("HandleInterstitialShown event received");

    /// <summary>
    /// No dismissal follows a failed show, so the manager is told: it ends the show and requests new
    /// adverts, and the menus waiting for the interstitial go on.
    /// </summary>
    public void HandleInterstitialFailedToShow(object? sender, AdFailureEventArgs args)
    {
        Log.Info("HandleInterstitialFailedToShow event received with message: " + args.Message);
        Manager?.OnYandexVideoFailedToShow();
    }

    public void HandleInterstitialDismissed(object? sender, EventArgs args)
    {
        Log.Info("HandleInterstitialDismissed event received");
        Manager?.OnYandexVideoClosed();
    }

    public void HandleInterstitialImpression(object? sender, ImpressionData? impressionData) =>
        Log.Info("HandleImpression event received with data: " + (impressionData?.rawData ?? "null"));

    // ---- retries ----

    public IEnumerator DelayLoadBannerAfterFail()
    {
        yield return new WaitForSecondsRealtime(RetryDelay);
        LoadBanner();
    }

    public IEnumerator DelayLoadVideoAfterFail()
    {
        yield return new WaitForSecondsRealtime(RetryDelay);
        LoadVideo();
    }
}
