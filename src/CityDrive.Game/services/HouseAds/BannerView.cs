using CityDrive.Engine;

namespace CityDrive.Game.Services.HouseAds;

/// <summary>
/// A banner of the house network, drawn at the top centre once loaded. Visible unless hidden; a destroyed
/// banner draws nothing and raises no more events. Events arrive on the main thread, between frames.
/// </summary>
public sealed class BannerView
{
    public BannerView(string adUnitId, BannerAdSize size, AdPosition position)
    {
        this.adUnitId = adUnitId; this.size = size; this.position = position;
    }

    public readonly string adUnitId;
    public readonly BannerAdSize size;
    public readonly AdPosition position;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailureEventArgs>? OnAdFailedToLoad;
#pragma warning disable CS0067 // house adverts open nothing outside the game, so the player never leaves it
    public event EventHandler<EventArgs>? OnReturnedToApplication;
    public event EventHandler<EventArgs>? OnLeftApplication;
#pragma warning restore CS0067
    public event EventHandler<EventArgs>? OnAdClicked;
    public event EventHandler<ImpressionData?>? OnImpression;

    internal HouseAd? ad;
    private bool _hidden, _impressionSent;

    public bool isDestroyed { get; private set; }
    public bool isLoaded => ad != null;
    /// <summary>Loaded, not hidden and not destroyed: the banner is on screen.</summary>
    public bool isVisible => ad != null && !_hidden && !isDestroyed;

    public void LoadAd(AdRequest request)
    {
        if (isDestroyed) return;
        var host = HouseAdsHost.Get();
        host.Track(this);
        host.Request(adUnitId, AdSettings.BannerAdUnitId, "banner", (loaded, error) =>
        {
            if (isDestroyed) return;
            if (loaded != null) { ad = loaded; OnAdLoaded?.Invoke(this, EventArgs.Empty); }
            else OnAdFailedToLoad?.Invoke(this, new AdFailureEventArgs(error!));
        });
    }

    public void Show() => _hidden = false;
    public void Hide() => _hidden = true;

    public void Destroy()
    {
        if (isDestroyed) return;
        isDestroyed = true;
        HouseAdsHost.Untrack(this);
    }

    /// <summary>The screen rectangle: 400 × 50 units at the top centre, a unit being 1/360 of the shorter screen side.</summary>
    public Rect ScreenRect(int screenWidth, int screenHeight)
    {
        float unit = Math.Max(1, Math.Min(screenWidth, screenHeight)) / 360f;
        float w = size.width * unit, h = size.maxHeight * unit;
        if (w > screenWidth) { h *= screenWidth / w; w = screenWidth; }
        return new Rect(MathF.Round((screenWidth - w) / 2f), 0f, MathF.Round(w), MathF.Round(h));
    }

    internal void Drawn()
    {
        if (_impressionSent || ad == null) return;
        _impressionSent = true;
        var data = new ImpressionData(ad.ImpressionJson(adUnitId, "banner"));
        HouseAdsHost.Deliver(() => { if (!isDestroyed) OnImpression?.Invoke(this, data); });
    }

    internal void Clicked() => HouseAdsHost.Deliver(() => { if (!isDestroyed) OnAdClicked?.Invoke(this, EventArgs.Empty); });
}
