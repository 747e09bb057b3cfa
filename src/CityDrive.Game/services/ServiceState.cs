using CityDrive.Engine;
using CityDrive.Game.Services.Analytics;
using CityDrive.Game.Services.Consent;
using CityDrive.Game.Services.HouseAds;

namespace CityDrive.Game.Services;

/// <summary>
/// The services for the run: the command line's advert and consent modes, the advert timer, the single instances of the advert and analytics components, and the consent answers read.
/// The runtime owns it (a new runtime starts with these initial values); the classes named below reach it through
/// static properties of the names the game uses.
/// </summary>
internal sealed class ServiceState
{
    /// <summary>The current runtime's.</summary>
    internal static ServiceState Current => Runtime.CurrentState<ServiceState>();

    // AdSettings
    internal AdMode adSettingsMode = AdMode.On;

    // ConsentSettings
    internal ConsentRules consentSettingsMode = ConsentRules.Auto;

    // timeAd
    internal float timeBetweenAd = 180f;
    internal float timeAdmob;

    // GeneralAdsManager
    internal GeneralAdsManager? generalAdsManagerInstance;

    // YandexMobileAdsScript
    internal YandexMobileAdsScript? yandexMobileAdsScriptInstance;

    // FirebaseAnaliticsStart
    internal FirebaseAnaliticsStart? firebaseAnaliticsStartInstance;

    // AnalyticsApp
    internal AnalyticsApp? analyticsAppDefault;
    internal Func<DependencyStatus> dependencyCheck = AnalyticsApp.NothingToResolve;

    // HouseAdsHost
    internal HouseAdsHost? houseAdsHostCurrent;

    // HouseAdCatalog
    internal int next;

    // MobileAds
    internal bool? userConsent;

    // ConsentPackage
    internal bool? regionApplies;
    internal Dictionary<string, ConsentState>? states;
    internal string? statesPath;
    internal bool statesWritable;

    // ConsentDialogView
    internal ConsentDialogView? consentDialogViewCurrent;
}
