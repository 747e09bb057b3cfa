/*
 * Takes the garage and pause menus through scene changes that an interstitial advert may hold up.
 * World builds one menu beside the ad adapter and manager, waits for both house adverts, then sets
 * what the gate depends on: the manager's ready flag and the interval in timeAd.timeAdmob. A test
 * taps a button, lets the menu's own count-down run and reads loadskr.level to learn when the next
 * scene is asked for. That level and the interval are static, so World sets them after the scene
 * is built and before the test acts.
 */
using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Services;
using CityDrive.Game.Ui;
using CityDrive.Game.State;

namespace CityDrive.Tests.Ui;

/// <summary>The menus against the ad manager and adapter with house adverts served; a test may set the manager's flags itself.</summary>
public class AdGateTests
{
    /// <summary>
    /// Exactly one of main and pause is set, by World's city flag; the other stays null and must
    /// not be touched.
    /// </summary>
    private sealed class Ads : IDisposable
    {
        public TestWorld w = null!;
        public menu main = null!;
        public menupause pause = null!;
        public GeneralAdsManager m => GeneralAdsManager.instance!;
        public void Dispose() => w.Dispose();
        /// <summary>
        /// Counts lines equal to the whole text, under the log's own lock, so a test can tell one
        /// showing from two.
        /// </summary>
        public int Logged(string line) { lock (w.log) return w.log.Count(l => l.text == line); }
    }

    /// <summary>
    /// A timeAdmob of -1 makes an interstitial due, while 5 leaves it waiting for the interval.
    /// </summary>
    private static Ads World(bool city = false, bool videoReady = true, float timeAdmob = -1f)
    {
        var a = new Ads();
        a.w = MenuWorld.Garage(() =>
        {
            var ads = new GameObject("ads");
            ads.AddComponent<YandexMobileAdsScript>();
            ads.AddComponent<GeneralAdsManager>();
            var go = new GameObject("menus");
            if (city) a.pause = go.AddComponent<menupause>();
            else
            {
                a.main = go.AddComponent<menu>();
                new GameObject("options").AddComponent<menuoptions>(o => o.garage = true);
            }
        }, before: () => AdSettings.Mode = AdMode.On);
        a.w.RunUntil(() => a.m.YandexVideoLoaded && a.m.YandexBannerLoaded, 120, "the house adverts to load");
        // Must follow the wait: the wait ends with this flag true, and false here then means that
        // no interstitial is ready.
        a.m.YandexVideoLoaded = videoReady;
        timeAd.timeAdmob = timeAdmob;
        loadskr.level = city ? 2 : 1;   // as the scene's loader would have it
        return a;
    }

    [Fact]
    public void Day_with_an_interstitial_due_counts_down_per_GUI_pass_then_shows_it_and_changes_scene_after_its_dismissal()
    {
        using var a = World();
        a.w.Tap("Day");
        Assert.True(a.main.load);
        Assert.True(a.w.Drawn("WAIT..."));
        Assert.Equal(1, loadskr.level);
        float t = a.main.time;
        a.w.Frame();   // a frame without input events runs two passes: layout and repaint
        Assert.Equal(t - 2 * a.w.dt, a.main.time, 5);

        a.w.RunUntil(() => a.main.time < 0f, 200, "the interstitial to be asked for");
        // Asking for the interstitial starts a new interval of 180, and the count-down rests at
        // -1.
        Assert.Equal(180f, timeAd.timeAdmob);
        Assert.Equal(-1f, a.main.time);
        a.w.Frame(30);
        Assert.True(a.m.isVideoShow);
        Assert.True(a.w.Drawn("Close"));  // the interstitial card is on screen
        Assert.Equal(1, loadskr.level);
        Assert.False(a.w.Drawn("WAIT..."));
        a.w.Tap("Close");
        a.w.Frame();
        Assert.Equal(2, loadskr.level);
    }

    [Fact]
    public void Escape_closes_the_interstitial_card_without_opening_the_options_under_it()
    {
        using var a = World();
        a.w.Tap("Day");
        a.w.RunUntil(() => a.main.time < 0f, 200, "the interstitial to be asked for");
        a.w.Frame(2);
        Assert.True(a.w.Drawn("Close"));
        a.w.Key(KeyCode.Escape);
        a.w.Frame();
        // Index 0 is the closed options menu: the card took the key, and its dismissal still led
        // on to scene 2.
        Assert.Equal(0, menuoptions.ind);
        Assert.Equal(2, loadskr.level);
    }

    [Fact]
    public void Night_pressed_during_the_count_down_restarts_it_towards_scene_3()
    {
        using var a = World();
        a.w.Tap("Day");
        a.w.Frame(20);
        a.w.Tap("Night");
        // With two passes a frame, 20 frames take 40 dt off; a value still above 2.9 shows that
        // the second tap started the count again.
        Assert.True(a.main.time > 2.9f);
        a.w.RunUntil(() => a.main.time < 0f, 200, "the interstitial to be asked for");
        a.w.Frame();
        a.w.Tap("Close");
        a.w.Frame();
        Assert.Equal(3, loadskr.level);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the other, so either alone is enough to skip the
    /// gate.
    /// </summary>
    [Theory]
    [InlineData(false, -1f)]   // none loaded
    [InlineData(true, 5f)]     // the interval has not run out
    public void Without_a_due_and_ready_interstitial_Day_changes_scene_on_the_same_pass(bool ready, float timeAdmob)
    {
        using var a = World(videoReady: ready, timeAdmob: timeAdmob);
        a.w.Tap("Day");
        Assert.False(a.main.load);
        Assert.Equal(2, loadskr.level);
        // The interval is left as it was, since no advert was shown.
        Assert.Equal(timeAdmob, timeAd.timeAdmob);
    }

    [Fact]
    public void An_interstitial_that_stops_being_ready_lets_the_count_down_run_out_and_the_scene_change_without_it()
    {
        using var a = World();
        a.w.Tap("Day");
        // Withdrawn after the count-down has begun: readiness counts again at its end, not just at
        // the tap.
        a.m.YandexVideoLoaded = false;
        a.w.RunUntil(() => loadskr.level == 2, 200, "the scene request");
        // Still due: an advert that was not shown must not use up the interval.
        Assert.Equal(-1f, timeAd.timeAdmob);
        Assert.Equal(0, a.Logged("Show Yandex Video"));
    }

    [Fact]
    public void A_gate_already_running_completes_while_the_options_are_open()
    {
        using var a = World();
        a.w.Tap("Day");
        a.w.OpenOptions();
        a.w.RunUntil(() => a.main.time < 0f, 200, "the interstitial to be asked for");
        a.w.Frame();
        a.w.Tap("Close");
        a.w.Frame();
        Assert.Equal(2, loadskr.level);
        // The options stay open over the garage, so the gate ran on while the menu's buttons were
        // hidden.
        Assert.False(a.w.Drawn("Day"));
    }

    [Fact]
    public void An_interstitial_that_never_reports_its_end_holds_the_player_no_longer_than_the_limit()
    {
        using var a = World();
        a.w.Tap("Day");
        a.w.RunUntil(() => a.main.time < 0f, 200, "the interstitial to be asked for");
        // The limit in seconds times 60 frames, less 5, stops just short of it; the 10 frames
        // below then pass it by about 5.
        a.w.Frame((int)(GeneralAdsManager.MaxVideoWait * 60) - 5);
        Assert.True(a.m.isVideoShow);     // nobody closes the card
        Assert.Equal(1, loadskr.level);
        a.w.Frame(10);
        Assert.Equal(2, loadskr.level);
        // The card went first: nothing of the advert is left over the next scene.
        Assert.Null(CityDrive.Game.Services.HouseAds.HouseAdsHost.cardOnScreen);
        Assert.False(a.m.isVideoShow);
        a.w.Frame();
        Assert.False(a.w.Drawn("Close"));
    }

    [Fact]
    public void Garage_Yes_in_the_paused_city_resumes_time_and_runs_the_gate_to_scene_1()
    {
        using var a = World(city: true);
        a.w.Key(KeyCode.Escape);
        Assert.True(a.m.isBannerShow);
        a.w.Tap("Garage");
        a.w.Tap("Yes");
        Assert.Equal(0, menupause.onoff);
        Assert.False(a.m.isBannerShow);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(a.pause.load);
        Assert.True(a.w.Drawn("WAIT..."));
        a.w.Key(KeyCode.Escape);          // no pause on the way out: it would outlive the scene change
        Assert.Equal(0, menupause.onoff);
        a.w.RunUntil(() => a.pause.time < 0f, 200, "the interstitial to be asked for");
        a.w.Frame(5);
        // The city is level 2 here, so an unchanged 2 means the card still holds the change.
        Assert.Equal(2, loadskr.level);
        a.w.Tap("Close");
        a.w.Frame();
        Assert.Equal(1, loadskr.level);
    }

    [Fact]
    public void The_back_key_shows_and_hides_the_banner()
    {
        using var a = World(city: true);
        a.w.Key(KeyCode.Escape);
        Assert.Equal(1, a.Logged("Show Yandex Banner"));
        a.w.Key(KeyCode.Escape);
        Assert.Equal(1, a.Logged("Hide Yandex Banner"));
        Assert.False(a.m.isBannerShow);
    }

    [Fact]
    public void Opening_the_options_shows_the_banner_once_moving_between_panels_leaves_it_and_Continue_hides_it()
    {
        using var a = World();
        a.w.Frame();
        Assert.Equal(0, a.Logged("Show Yandex Banner"));   // no banner for the initial closed state
        a.w.Tap("Menu");
        Assert.Equal(1, a.Logged("Show Yandex Banner"));
        a.w.Tap("Settings");
        a.w.Tap("Accept");
        a.w.Tap("About the developer");
        a.w.Tap("Cancel");
        // Settings moves menuoptions.ind from 1 to 2, but the banner follows open or closed, so
        // neither count changes.
        Assert.Equal(1, a.Logged("Show Yandex Banner"));
        Assert.Equal(0, a.Logged("Hide Yandex Banner"));
        a.w.Tap("Continue");
        Assert.Equal(1, a.Logged("Hide Yandex Banner"));
        Assert.False(a.m.isBannerShow);
    }
}
