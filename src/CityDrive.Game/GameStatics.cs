using CityDrive.Game.Car;
using CityDrive.Game.Garage;
using CityDrive.Game.Services;
using CityDrive.Game.State;
using CityDrive.Game.Traffic;
using CityDrive.Game.Ui;

namespace CityDrive.Game;

/// <summary>
/// The game's shared statics live in their owning classes for the whole run (scene loads keep them).
/// Every run of the program and every test world starts from the initial values through this one reset
/// (the engine's own statics start again when a runtime is built).
/// A class with a mutable static puts it back in its <c>internal static void ResetStatics()</c>, listed here;
/// the static reset test names any that is missing.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        CityDriveGame.ResetStatics();
        AdSettings.ResetStatics();
        Services.Consent.ConsentSettings.ResetStatics();
        Assets.ScreenPictures.ResetStatics();
        Assets.SkyPictures.ResetStatics();
        control.ResetStatics();
        Controls.ResetStatics();
        DesktopControls.ResetStatics();
        TouchControls.ResetStatics();
        SkidMarkBatch.ResetStatics();
        spawn.ResetStatics();
        consts.ResetStatics();
        menupause.ResetStatics();
        Assets.CarPictures.ResetStatics();
        Assets.CarSounds.ResetStatics();
        BotSound.ResetStatics();
        Assets.CarMaterials.ResetStatics();
        Assets.CarEffects.ResetStatics();
        Assets.CarCatalog.ResetStatics();
        menuoptions.ResetStatics();
        languages.ResetStatics();
        loadskr.ResetStatics();
        timeAd.ResetStatics();
        GeneralAdsManager.ResetStatics();
        YandexMobileAdsScript.ResetStatics();
        FirebaseAnaliticsStart.ResetStatics();
        Services.HouseAds.HouseAdsHost.ResetStatics();
        Services.HouseAds.HouseAdCatalog.ResetStatics();
        Services.HouseAds.MobileAds.ResetStatics();
        Services.Consent.ConsentPackage.ResetStatics();
        Services.Consent.ConsentDialogView.ResetStatics();
        Services.Analytics.AnalyticsApp.ResetStatics();
        CarColor.ResetStatics();
        PaintFile.ResetStatics();
        controlGar.ResetStatics();
        Assets.CityTextures.ResetStatics();
        Assets.LampPost.ResetStatics();
        CarTelemetry.ResetStatics();
        World.CityBuilder.ResetStatics();
        World.CityPlan.ResetStatics();
        Assets.BotTemplates.ResetStatics();
        Assets.CarTemplates.ResetStatics();
        Assets.TrafficLightParts.ResetStatics();
        TrafficTown.ResetStatics();
        Rules.RuleWatch.ResetStatics();
        Rules.RuleSettings.ResetStatics();
        Rules.SignPictures.ResetStatics();
        Rules.RuleHud.ResetStatics();
        Map.MapPicture.ResetStatics();
    }
}
