namespace CityDrive.Game;

/// <summary>
/// The game's shared statics live in their owning classes for the whole run (scene loads keep them).
/// Tests and repeated in-process runs start from the initial values through this one reset.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        control.ResetStatics();
        Controls.ResetStatics();
        DesktopControls.ResetStatics();
        SkidMarkBatch.ResetStatics();
        spawn.ResetStatics();
        consts.ResetStatics();
        menupause.ResetStatics();
        Assets.CarPictures.ResetStatics();
        Assets.CarSounds.ResetStatics();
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
        controlGar.ResetStatics();
    }
}
