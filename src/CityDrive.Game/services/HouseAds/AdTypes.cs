namespace CityDrive.Game.Services.HouseAds;

/// <summary>A banner advert request; the house network takes no options.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

/// <summary>An interstitial request: the ad-unit identifier and nothing else.</summary>
public sealed class AdRequestConfiguration
{
    private AdRequestConfiguration(string adUnitId) { AdUnitId = adUnitId; }
    public string AdUnitId { get; }

    public sealed class Builder
    {
        private readonly string _adUnitId;
        public Builder(string adUnitId) { _adUnitId = adUnitId; }
        public AdRequestConfiguration Build() => new(_adUnitId);
    }
}

/// <summary>Banner size in density-independent units.</summary>
public sealed class BannerAdSize
{
    private BannerAdSize(int width, int maxHeight) { this.width = width; this.maxHeight = maxHeight; }
    public int width { get; }
    public int maxHeight { get; }

    /// <summary>An inline banner of this width and at most this height.</summary>
    public static BannerAdSize InlineSize(int width, int maxHeight) =>
        new(Math.Max(1, width), Math.Max(1, maxHeight));
}

public enum AdPosition { TopCenter }

/// <summary>A failed load or show, with the network's message.</summary>
public sealed class AdFailureEventArgs : EventArgs
{
    public AdFailureEventArgs(string message) { Message = message; }
    public string Message { get; }
}

/// <summary>What the network records for an impression; <see cref="rawData"/> is its JSON text.</summary>
public sealed class ImpressionData
{
    public ImpressionData(string rawData) { this.rawData = rawData; }
    public string rawData { get; }
}

/// <summary>Delivers the interstitial a load produced.</summary>
public sealed class InterstitialAdLoadedEventArgs : EventArgs
{
    public InterstitialAdLoadedEventArgs(Interstitial interstitial) { Interstitial = interstitial; }
    public Interstitial Interstitial { get; }
}

/// <summary>Settings of the network as a whole.</summary>
public static class MobileAds
{
    /// <summary>The player's consent to personalised adverts, or null while none was given this run.</summary>
    public static bool? userConsent { get => ServiceState.Current.userConsent; private set => ServiceState.Current.userConsent = value; }

    public static void SetUserConsent(bool consent) => userConsent = consent;
}
