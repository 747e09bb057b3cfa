/*
 * LoadAd gives HouseAdsHost a callback that raises OnAdLoaded with a new Interstitial when an ad
 * comes back, and OnAdFailedToLoad with the error otherwise. The outcome arrives only through
 * these events, so subscribe before calling LoadAd.
 */
namespace CityDrive.Game.Services.HouseAds;

/// <summary>Loads interstitials of the house network; each successful load delivers a fresh <see cref="Interstitial"/>.</summary>
public sealed class InterstitialAdLoader
{
    public event EventHandler<InterstitialAdLoadedEventArgs>? OnAdLoaded;
    public event EventHandler<AdFailureEventArgs>? OnAdFailedToLoad;

    public void LoadAd(AdRequestConfiguration configuration)
    {
        var unit = configuration.AdUnitId;
        HouseAdsHost.Get().Request(unit, AdSettings.InterstitialAdUnitId, "interstitial", (ad, error) =>
        {
            if (ad != null) OnAdLoaded?.Invoke(this, new InterstitialAdLoadedEventArgs(new Interstitial(ad, unit)));
            else OnAdFailedToLoad?.Invoke(this, new AdFailureEventArgs(error!));
        });
    }
}
