/*
 * Follows the advert manager from start-up through showing, closing, failing and reloading, using
 * its public flags, the log and what is drawn. The manager keeps a wish and a state apart: a
 * banner can be asked for before it has loaded and then appears once it has. Closing or failing an
 * interstitial clears its flags and requests new adverts. Many tests begin with Loaded, which
 * waits for both adverts; those about early calls start the world themselves and run a single
 * frame.
 */
using CityDrive.Engine;
using CityDrive.Game.Services.HouseAds;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Services;
using CityDrive.Game.State;

namespace CityDrive.Tests.Services;

public class AdManagerTests
{
    /// <summary>
    /// Returns a running world in which both adverts have loaded but neither has been asked for.
    /// The pattern is also false while no manager exists yet, so waiting can begin before the first
    /// frame. The caller disposes the world.
    /// </summary>
    private static TestWorld Loaded()
    {
        var w = ServicesWorld.Start();
        w.RunUntil(() => GeneralAdsManager.instance is { YandexBannerLoaded: true, YandexVideoLoaded: true }, 120, "both adverts loaded");
        return w;
    }

    /// <summary>
    /// Finds the banner by the name of its texture among the items of the last drawn frame, so a
    /// frame must run after a show or hide before this tells anything new. Items without a texture
    /// are skipped.
    /// </summary>
    private static bool BannerOnScreen(TestWorld w) =>
        w.runtime.lastGui.items.Any(d => d.texture != null && d.texture.name.StartsWith("house ad") && d.texture.name.EndsWith("banner"));

    private static (bool wish, bool shown) BannerFlags => (ServicesWorld.Manager.isBannerShow, ServicesWorld.Manager.isYandexBannerShow);

    [Fact]
    public void Start_registers_keeps_the_object_and_requests_both_adverts_in_order()
    {
        using var w = ServicesWorld.Start();
        w.Frame();
        var m = ServicesWorld.Manager;
        // The whole filtered sequence is compared, so an extra or repeated request fails the test
        // as well as a wrong order.
        Assert.Equal(new[] { "Banner is requested", "Load Yandex Banner", "Interstitial is requested", "Load Yandex Video" },
            w.Lines().Where(l => l.Contains("request") || l.StartsWith("Load Yandex")).ToArray());
        w.Frame(3); // the splash hands over to the garage
        Assert.Equal(1, SceneManager.loadedSceneIndex);
        Assert.Same(m, GeneralAdsManager.instance);
        Assert.False(m.gameObject.IsDestroyed);
        Assert.NotNull(m.GetComponent<YandexMobileAdsScript>());
    }

    [Fact]
    public void A_second_manager_stays_inert()
    {
        using var w = Loaded();
        var first = ServicesWorld.Manager;
        // Taken as a baseline because Count covers the whole log, including the first manager's
        // own requests.
        int requests = w.Count("Load Yandex Banner");
        var copy = new GameObject("Services copy").AddComponent<GeneralAdsManager>();
        w.Frame();
        Assert.Same(first, GeneralAdsManager.instance);
        Assert.Equal(requests, w.Count("Load Yandex Banner"));
        w.Load(1); // a later scene load ends the copy, not the registered one
        w.Frame();
        Assert.True(copy.gameObject.IsDestroyed);
        Assert.False(first.gameObject.IsDestroyed);
    }

    // The banner wish (isBannerShow) and the banner state (isYandexBannerShow) around the first load.
    [Theory]
    [InlineData("show", true, true, true)]
    [InlineData("show,hide", false, false, false)]
    [InlineData("show,hide,show", true, true, true)]
    [InlineData("", false, false, false)]
    public void Banner_wish_before_the_first_load(string calls, bool wish, bool shown, bool onScreen)
    {
        using var w = ServicesWorld.Start();
        w.Frame();
        var m = ServicesWorld.Manager;
        // Dropping empty entries turns the \"\" case into no calls at all.
        foreach (var c in calls.Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (c == "show") m.ShowBanner(); else m.HideBanner();
        // Before the load only the wish may change, and the last call decides it: show,hide,show
        // gives (true, false).
        Assert.Equal((calls.EndsWith("show"), false), BannerFlags);
        Assert.False(w.Logged("Show Yandex Banner"));
        w.RunUntil(() => m.YandexBannerLoaded, 60, "the banner load");
        w.Frame();
        Assert.Equal((wish, shown), BannerFlags);
        Assert.Equal(onScreen, BannerOnScreen(w));
        // Asking twice before the load must still show the banner only once.
        Assert.Equal(shown ? 1 : 0, w.Count("Show Yandex Banner"));
        var lines = w.Lines().ToList();
        if (shown) Assert.True(lines.IndexOf("Loaded Yandex Banner") < lines.IndexOf("Show Yandex Banner"));
    }

    [Fact]
    public void Show_and_hide_a_loaded_banner()
    {
        using var w = Loaded();
        var m = ServicesWorld.Manager;
        w.Frame();
        Assert.False(BannerOnScreen(w)); // loaded but never asked for
        m.ShowBanner();
        w.Frame();
        Assert.Equal((true, true), BannerFlags);
        Assert.True(BannerOnScreen(w));
        m.HideBanner();
        w.Frame();
        Assert.Equal((false, false), BannerFlags);
        Assert.False(BannerOnScreen(w));
        m.HideBanner(); // hiding twice logs once
        Assert.Equal(1, w.Count("Hide Yandex Banner"));
        Assert.Equal(1, w.Count("Show Yandex Banner"));
    }

    [Fact]
    public void Interstitial_cycle_loaded_shown_dismissed_and_reloaded()
    {
        using var w = Loaded();
        var m = ServicesWorld.Manager;
        Assert.Equal((true, false), (m.YandexVideoLoaded, m.isVideoShow));
        Assert.True(m.isVideoLoaded());

        m.ShowVideo();
        // The loaded flag stays true while the card is on screen; it is closing that clears it.
        Assert.Equal((true, true), (m.YandexVideoLoaded, m.isVideoShow));
        w.Frame();
        Assert.True(w.Drawn(HouseAdsHost.CloseCaption));
        Assert.True(w.Logged("HandleInterstitialShown event received"));
        Assert.Contains(w.Lines(), l => l.StartsWith("HandleImpression event received with data: {") && l.Contains("\"format\":\"interstitial\""));

        // Counted before the tap, because closing the card requests both a banner and an
        // interstitial again.
        int bannerRequests = w.Count("Banner is requested"), videoRequests = w.Count("Interstitial is requested");
        w.Tap(HouseAdsHost.CloseCaption);
        w.Frame();
        Assert.False(w.Drawn(HouseAdsHost.CloseCaption));
        Assert.Equal((false, false), (m.YandexVideoLoaded, m.isVideoShow));
        var lines = w.Lines().ToList();
        int closed = lines.IndexOf("Closed Yandex Video");
        Assert.True(lines.IndexOf("HandleInterstitialDismissed event received") < closed);
        // Start-up already wrote these lines once, so the last occurrence is the reload. The order
        // must be closed, then banner, then interstitial.
        Assert.True(closed < lines.LastIndexOf("Load Yandex Banner") && lines.LastIndexOf("Load Yandex Banner") < lines.LastIndexOf("Load Yandex Video"));
        Assert.Equal((bannerRequests + 1, videoRequests + 1), (w.Count("Banner is requested"), w.Count("Interstitial is requested")));

        // Until the new interstitial loads there is none to show.
        Assert.False(m.isVideoLoaded());
        w.RunUntil(() => m.YandexVideoLoaded, 60, "the next interstitial");
    }

    [Fact]
    public void Escape_also_closes_the_card()
    {
        using var w = Loaded();
        var m = ServicesWorld.Manager;
        m.ShowVideo();
        w.Frame();
        // The key is down for exactly one frame and then released, which makes a single press.
        w.input.keys.Add(KeyCode.Escape);
        w.Frame();
        w.input.keys.Remove(KeyCode.Escape);
        w.Frame();
        Assert.False(m.isVideoShow);
        Assert.False(w.Drawn(HouseAdsHost.CloseCaption));
        Assert.True(w.Logged("Closed Yandex Video"));
    }

    [Fact]
    public void ShowVideo_without_a_loaded_interstitial_only_records_the_wish()
    {
        using var w = ServicesWorld.Start();
        w.Frame();
        var m = ServicesWorld.Manager;
        // One frame after the start the interstitial has not loaded yet, so the flag records the
        // wish while nothing is drawn or logged as shown.
        m.ShowVideo();
        w.Frame();
        Assert.True(m.isVideoShow);
        Assert.False(w.Logged("Show Yandex Video"));
        Assert.False(w.Drawn(HouseAdsHost.CloseCaption));
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_ends_the_show_and_requests_new_adverts()
    {
        using var w = Loaded();
        var m = ServicesWorld.Manager;
        // The manager's loaded flag is still true after this, so ShowVideo goes ahead and meets
        // the failure only when showing.
        YandexMobileAdsScript.Instance!.interstitial!.Destroy(); // the SDK can no longer show it
        int videoRequests = w.Count("Interstitial is requested");
        m.ShowVideo();
        // The failure is reported in the next frame, so right after the call the show still counts
        // as running.
        Assert.True(m.isVideoShow);
        w.Frame();
        Assert.True(w.Logged("HandleInterstitialFailedToShow event received with message: The interstitial has been destroyed"));
        Assert.False(m.isVideoShow);
        Assert.False(m.YandexVideoLoaded);
        Assert.Equal(videoRequests + 1, w.Count("Interstitial is requested"));
        // A failed show ends through its own event and must not log the line that belongs to a
        // card the player closed.
        Assert.False(w.Logged("Closed Yandex Video"));
        w.RunUntil(() => m.YandexVideoLoaded, 60, "a fresh interstitial");
        m.ShowVideo();
        w.Frame();
        Assert.True(w.Drawn(HouseAdsHost.CloseCaption));
    }

    [Fact]
    public void Showing_the_same_interstitial_twice_fails_the_second_time()
    {
        using var w = Loaded();
        // Held in a local because closing the card makes the game request a new interstitial,
        // while the second Show must reach the used one. Both calls go straight to the object,
        // past the manager.
        var spent = YandexMobileAdsScript.Instance!.interstitial!;
        spent.Show();
        w.Frame();
        w.Tap(HouseAdsHost.CloseCaption);
        spent.Show();
        w.Frame();
        Assert.True(w.Logged("HandleInterstitialFailedToShow event received with message: The interstitial has already been shown"));
    }

    // The adverts are the game's own: banner headline, card headline and card button speak the game's
    // language, whatever the system's locale.
    [Theory]
    [InlineData(0, "Close")]
    [InlineData(1, "Закрыть")]
    public void Banner_and_card_speak_the_games_language(int lang, string close)
    {
        using var w = Loaded();
        // Set after the adverts have loaded, so the texts must follow the language in force when
        // they are shown, not the one at loading.
        languages.lang = lang;
        var m = ServicesWorld.Manager;
        string Mine(HouseAd a) => lang == 1 ? a.headlineRu : a.headlineEn;
        string Other(HouseAd a) => lang == 1 ? a.headlineEn : a.headlineRu;
        m.ShowBanner();
        w.Frame();
        // Which advert is served is left open: any headline of the catalogue in the right language
        // will do.
        Assert.Contains(HouseAdCatalog.ads, a => w.Drawn(Mine(a)));
        // Hidden first, so that a headline found below can only come from the card.
        m.HideBanner();
        m.ShowVideo();
        w.Frame();
        Assert.Contains(HouseAdCatalog.ads, a => w.Drawn(Mine(a)));
        Assert.DoesNotContain(HouseAdCatalog.ads, a => w.Drawn(Other(a)));
        w.Tap(close);
        w.Frame();
        Assert.False(m.isVideoShow);
    }
}
