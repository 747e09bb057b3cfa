/*
 * Checks the adapter between the game and the advert network: which instance registers, how
 * banners are replaced, when failed loads are retried and what gets logged. ServicesWorld starts
 * the game with a chosen advert mode: the default serves adverts, Fail makes loads fail, and Off
 * leaves requests unanswered so a test can call the handlers itself. Requests are counted through
 * log lines, and those counts run from the start of the world, the first request included.
 */
using CityDrive.Engine;
using CityDrive.Game.Services.HouseAds;
using Xunit;
using CityDrive.Game.Services;

namespace CityDrive.Tests.Services;

public class AdAdapterTests
{
    /// <summary>
    /// Reads the registered instance at each use, so after a replacement it returns the new one.
    /// With none registered the test fails with a clear message instead of a null reference.
    /// </summary>
    private static YandexMobileAdsScript Adapter => YandexMobileAdsScript.Instance ?? throw new Xunit.Sdk.XunitException("No adapter registered.");

    [Fact]
    public void Only_the_first_adapter_registers_and_a_copy_requests_nothing()
    {
        using var w = ServicesWorld.Start();
        w.Frame();
        var first = Adapter;
        Assert.NotNull(first.interstitialAdLoader);
        // No frame runs between adding the component and the checks, so registration and loader
        // creation have to happen while the component is being added.
        var copy = new GameObject("copy").AddComponent<YandexMobileAdsScript>();
        Assert.Same(first, YandexMobileAdsScript.Instance);
        Assert.Null(copy.interstitialAdLoader);
        Assert.Null(copy.banner);

        // Once the registered one is gone, the next adapter created takes its place.
        GameObject.DestroyImmediate(first.gameObject);
        // The registered adapter had to be destroyed immediately: this one registers only if the
        // place is already free when it is added.
        var next = new GameObject("next").AddComponent<YandexMobileAdsScript>();
        Assert.Same(next, YandexMobileAdsScript.Instance);
        Assert.NotNull(next.interstitialAdLoader);
    }

    [Fact]
    public void LoadBanner_replaces_the_banner_and_the_new_one_starts_hidden()
    {
        using var w = ServicesWorld.Start();
        w.RunUntil(() => GeneralAdsManager.instance?.YandexBannerLoaded == true, 60, "the first banner");
        var m = ServicesWorld.Manager;
        m.ShowBanner();
        // Kept in a local because LoadBanner puts another object into Adapter.banner, and the old
        // one must still be checked for destruction.
        var old = Adapter.banner!;
        Assert.True(old.isVisible);

        Adapter.LoadBanner();
        Assert.True(old.isDestroyed);
        Assert.NotSame(old, Adapter.banner);
        w.RunUntil(() => Adapter.banner!.isLoaded, 60, "the new banner");
        w.Frame();
        // The manager still marks a banner as shown, so the new one is not shown by itself...
        Assert.True(m.isYandexBannerShow);
        Assert.False(Adapter.banner!.isVisible);
        // ...until a menu asks again.
        m.HideBanner();
        // HideBanner had to come first, since it clears the shown mark that the manager still
        // carried over from the old banner.
        m.ShowBanner();
        Assert.True(Adapter.banner.isVisible);
    }

    [Fact]
    public void Failed_loads_are_retried_after_sixty_seconds_of_real_time_even_when_paused()
    {
        using var w = ServicesWorld.Start(AdMode.Fail);
        w.Frame();
        // Stops game time, so a retry timed by the scaled clock would never come due.
        Time.timeScale = 0f;
        w.Seconds(1f);
        // The length comparison makes sure that some message text follows the prefix.
        Assert.Contains(w.Lines(), l => l.StartsWith("HandleAdFailedToLoad event received with message: ") && l.Length > "HandleAdFailedToLoad event received with message: ".Length);
        Assert.True(w.Logged("HandleInterstitialFailedToLoad event received!"));
        Assert.Equal((1, 1), (w.Count("Banner is requested"), w.Count("Interstitial is requested")));

        // Now 1 + 58.5 = 59.5 seconds in, still short of the sixty. The next 1.5 seconds reach 61,
        // past the delay even though the failure came some time within the first second.
        w.Seconds(58.5f);
        Assert.Equal((1, 1), (w.Count("Banner is requested"), w.Count("Interstitial is requested")));
        w.Seconds(1.5f);
        Assert.Equal((2, 2), (w.Count("Banner is requested"), w.Count("Interstitial is requested")));
        w.Seconds(61f); // and again, without end
        Assert.Equal((3, 3), (w.Count("Banner is requested"), w.Count("Interstitial is requested")));
        Assert.False(ServicesWorld.Manager.YandexBannerLoaded);
        Assert.False(ServicesWorld.Manager.YandexVideoLoaded);
    }

    [Fact]
    public void Two_quick_banner_failures_schedule_two_reloads_each_replacing_the_last_banner()
    {
        using var w = ServicesWorld.Start(AdMode.Off);
        w.Frame();
        var a = Adapter;
        var failure = new AdFailureEventArgs("no fill");
        // With serving off no answer comes from the network, so the two failures raised by hand
        // are the only ones and each starts its own sixty-second wait.
        a.HandleAdFailedToLoad(a.banner, failure);
        w.Seconds(0.5f);
        a.HandleAdFailedToLoad(a.banner, failure);
        Assert.Equal(2, w.Count("HandleAdFailedToLoad event received with message: no fill"));

        var first = a.banner!;
        // This is 60.2 seconds after the first failure but 59.7 after the second, so only one
        // reload has run: the first request plus one makes 2. Another 0.5 seconds brings the
        // second reload and the count to 3.
        w.Seconds(59.7f);
        Assert.Equal(2, w.Count("Banner is requested"));
        Assert.True(first.isDestroyed);
        var second = a.banner!;
        w.Seconds(0.5f);
        Assert.Equal(3, w.Count("Banner is requested"));
        Assert.True(second.isDestroyed);
        Assert.False(a.banner!.isDestroyed);
    }

    [Theory]
    [InlineData(null, "HandleImpression event received with data: null")]
    [InlineData("{\"ad\":\"x\"}", "HandleImpression event received with data: {\"ad\":\"x\"}")]
    public void Impressions_log_their_raw_data_or_null(string? raw, string line)
    {
        using var w = ServicesWorld.Start(AdMode.Off);
        w.Frame();
        var data = raw == null ? null : new ImpressionData(raw);
        Adapter.HandleImpression(null, data);
        Adapter.HandleInterstitialImpression(null, data);
        // The banner handler and the interstitial handler write the same line, hence two.
        Assert.Equal(2, w.Count(line));
    }

    [Fact]
    public void A_shown_banner_reports_one_impression_and_clicks()
    {
        using var w = ServicesWorld.Start();
        w.RunUntil(() => GeneralAdsManager.instance?.YandexBannerLoaded == true, 60, "the banner");
        ServicesWorld.Manager.ShowBanner();
        w.Frame(3);
        // Three frames have passed with the banner on screen, yet only one impression may be
        // logged.
        Assert.Single(w.Lines(), l => l.StartsWith("HandleImpression event received with data: {") && l.Contains("\"format\":\"banner\""));
        var r = Adapter.banner!.ScreenRect(w.width, w.height);
        // The units are doubled to 800 × 100, and centring that on a width of 1280 leaves 240 on
        // the left.
        Assert.Equal(new Rect(240f, 0f, 800f, 100f), r); // 400 × 50 units at 720 pixels high, top centre
        w.Tap(r.center);
        w.Frame();
        Assert.True(w.Logged("HandleAdClicked event received"));
    }

    [Fact]
    public void Serving_off_answers_nothing_and_an_unknown_ad_unit_fails()
    {
        using var w = ServicesWorld.Start(AdMode.Off);
        w.Seconds(2f);
        Assert.False(ServicesWorld.Manager.YandexBannerLoaded);
        Assert.DoesNotContain(w.Lines(), l => l.StartsWith("HandleAdFailedToLoad") || l.StartsWith("HandleInterstitialFailedToLoad"));

        AdSettings.Mode = AdMode.On;
        var stray = new BannerView("R-M-UNKNOWN", BannerAdSize.InlineSize(400, 50), AdPosition.TopCenter);
        string? message = null;
        // Subscribed before LoadAd so the failure cannot be missed.
        stray.OnAdFailedToLoad += (_, e) => message = e.Message;
        stray.LoadAd(new AdRequest.Builder().Build());
        w.Seconds(1f);
        Assert.Equal("Unknown banner ad unit \"R-M-UNKNOWN\"", message);
    }

    [Fact]
    public void The_consent_passed_to_the_network_follows_the_stored_answer()
    {
        using var w = ServicesWorld.Start(AdMode.Off, CityDrive.Game.Services.Consent.ConsentRules.Applies);
        // The answer has to be on disk before the first frame, in which the services read it and
        // pass it on.
        File.WriteAllText(Path.Combine(w.dataDir, "consent.txt"), "Ads=Yes\n");
        w.Frame();
        Assert.True(w.Logged("SetUserConsent true"));
        Assert.True(MobileAds.userConsent);
    }
}
