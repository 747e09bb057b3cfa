/*
 * Plays two flows through the game's scenes: the consent dialog reopened over the garage, and a
 * trip to the city whose interstitial cannot be shown. ServicesWorld.Start sets the ad and consent
 * modes and loads scene 0; from there the tests tap captions and step frames. Results are read
 * from drawn captions, log lines and the game's static state.
 */
using CityDrive.Engine;
using CityDrive.Game.Services.Consent;
using Xunit;
using CityDrive.Game.Garage;
using CityDrive.Game.Services;
using CityDrive.Game.State;
using CityDrive.Game.Ui;

namespace CityDrive.Tests.Services;

/// <summary>The services with the game's own scenes and menus.</summary>
public class ServiceScenarioTests
{
    [Fact]
    public void While_the_reopened_consent_dialog_shows_the_garage_controls_neither_draw_nor_hear_taps()
    {
        using var w = ServicesWorld.Start(AdMode.Off, ConsentRules.Applies);
        w.Frame(3);
        w.Tap("Close");
        w.Frame();
        var gated = new[] { "Day", "Night", "Menu", "<", ">" };
        // The rectangles are taken while the controls are still drawn: once hidden they cannot be
        // found by caption, yet their places must be tapped.
        var rects = gated.ToDictionary(c => c, c => w.runtime.lastGui.FindByCaption(c)!.Value.rect);
        int car = spawn.numbcar;

        w.Tap("Menu");
        w.Tap("Ads personalization");
        w.Frame();
        Assert.True(ConsentPackage.IsDialogVisible);
        foreach (var c in gated) Assert.False(w.Drawn(c), c);
        foreach (var r in rects.Values) w.Tap(r.center); // all of them lie beside the dialog's panel
        w.Frame(2);
        Assert.True(ConsentPackage.IsDialogVisible);
        // Still scene 1, menu index 0, the same car and no load running, so none of the taps got
        // through.
        Assert.Equal((1, 0, car, false), (SceneManager.loadedSceneIndex, menuoptions.ind, spawn.numbcar, loadskr.loading));

        w.Tap(ConsentDialogView.OnCaption); // toggled off
        w.Tap("Close");
        w.Frame(2);
        Assert.True(w.Logged("SetUserConsent false"));
        foreach (var c in gated) Assert.True(w.Drawn(c), c);
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_lets_Day_go_on_at_once_instead_of_waiting_out_the_limit()
    {
        using var w = ServicesWorld.Start();
        w.RunUntil(() => GeneralAdsManager.instance?.YandexVideoLoaded == true && SceneManager.loadedSceneIndex == 1, 120, "an interstitial in the garage");
        w.Frame();
        // The ad is destroyed after it has loaded, so Day still tries to show it and gets the
        // failure logged below.
        YandexMobileAdsScript.Instance!.interstitial!.Destroy();
        w.Tap("Day");
        Assert.True(w.Drawn("WAIT..."));
        float start = Time.realtimeSinceStartup;
        w.RunUntil(() => SceneManager.loadedSceneIndex == 2, 600, "the city by day");
        Assert.True(Time.realtimeSinceStartup - start < 3f, $"the scene changed after {Time.realtimeSinceStartup - start} s");
        Assert.True(w.Logged("HandleInterstitialFailedToShow event received with message: The interstitial has been destroyed"));
        Assert.Equal(timeAd.timeBetweenAd, timeAd.timeAdmob, 0);
    }
}
