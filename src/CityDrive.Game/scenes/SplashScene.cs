using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Game.Services;
using CityDrive.Game.State;
using CityDrive.Game.Ui;

namespace CityDrive.Game.Scenes;

/// <summary>Scene 0: the splash picture, then straight on to the garage.</summary>
public static class SplashScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>(c => { c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = Color.black; });

        // Loads the option file only (no menu here), so the splash already speaks the stored language.
        new GameObject("Options").AddComponent<menuoptions>();

        // Adverts, consent and analytics: one object, kept for the whole run by the ad manager.
        var services = new GameObject("Services");
        services.AddComponent<YandexMobileAdsScript>();
        services.AddComponent<GeneralAdsManager>();
        services.AddComponent<FirebaseAnaliticsStart>();
        new GameObject("Ad timer").AddComponent<timeAd>();
        // Key and gamepad bindings, the help overlay, full screen and screenshots: kept for the whole run.
        var desktop = new GameObject("Desktop");
        desktop.AddComponent<DesktopControls>(d => d.skin = UiArt.Skin());
        desktop.AddComponent<HelpOverlay>(o => { o.skin = UiArt.Skin(); o.panel = UiArt.SolidBox(); });

        new GameObject("Splash").AddComponent<start>(s => { s.loadENG = ScreenPictures.SplashEnglish; s.loadRUS = ScreenPictures.SplashRussian; });
    }
}
