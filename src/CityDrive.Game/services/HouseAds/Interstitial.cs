namespace CityDrive.Game.Services.HouseAds;

/// <summary>
/// A loaded full-screen advert. It can be shown once: the card covers the screen and takes all input until
/// the player closes it ("Close" or Escape), which reports the dismissal. Events arrive on the main thread.
/// </summary>
public sealed class Interstitial
{
    internal Interstitial(HouseAd ad, string adUnitId) { this.ad = ad; this.adUnitId = adUnitId; }

    internal readonly HouseAd ad;
    internal readonly string adUnitId;

    public event EventHandler<EventArgs>? OnAdClicked;
    public event EventHandler<EventArgs>? OnAdShown;
    public event EventHandler<AdFailureEventArgs>? OnAdFailedToShow;
    public event EventHandler<EventArgs>? OnAdDismissed;
    public event EventHandler<ImpressionData?>? OnAdImpression;

    public bool wasShown { get; private set; }
    public bool isDestroyed { get; private set; }

    public void Show()
    {
        string? problem = isDestroyed ? "The interstitial has been destroyed"
            : wasShown ? "The interstitial has already been shown"
            : !HouseAdsHost.Get().OpenCard(this) ? "Another interstitial is on screen"
            : null;
        if (problem != null)
        {
            HouseAdsHost.Deliver(() => OnAdFailedToShow?.Invoke(this, new AdFailureEventArgs(problem)));
            return;
        }
        wasShown = true;
        var data = new ImpressionData(ad.ImpressionJson(adUnitId, "interstitial"));
        HouseAdsHost.Deliver(() => OnAdShown?.Invoke(this, EventArgs.Empty));
        HouseAdsHost.Deliver(() => OnAdImpression?.Invoke(this, data));
    }

    /// <summary>Frees the advert; one still on screen is taken off without a dismissal.</summary>
    public void Destroy()
    {
        if (isDestroyed) return;
        isDestroyed = true;
        HouseAdsHost.CloseCardSilently(this);
    }

    internal void Dismissed() => HouseAdsHost.Deliver(() => OnAdDismissed?.Invoke(this, EventArgs.Empty));
    internal void Clicked() => HouseAdsHost.Deliver(() => OnAdClicked?.Invoke(this, EventArgs.Empty));
}
