using CityDrive.Engine;
using CityDrive.Game.Scenes;
using CityDrive.Game.Car;
using CityDrive.Game.Garage;
using CityDrive.Game.Services;
using CityDrive.Game.Sky;
using CityDrive.Game.State;
using CityDrive.Game.Traffic;
using CityDrive.Game.Ui;

namespace CityDrive.Game;

/// <summary>The game as the program sees it: the build list of scenes and the hooks for scripts and telemetry.</summary>
public static class CityDriveGame
{
    /// <summary>The window's title.</summary>
    public const string WindowTitle = "CityDrive";

    /// <summary>The folder of the settings and logs in the user's local application data.</summary>
    public const string DataFolderName = "CityDrive";

    /// <summary>Scenes by build index: 0 splash, 1 garage, 2 city by day, 3 city by night.</summary>
    public static IReadOnlyList<SceneDefinition> Scenes() => new[]
    {
        new SceneDefinition("splash", SplashScene.Build),
        new SceneDefinition("garage", GarageScene.Build),
        new SceneDefinition("city day", () => CityScene.Build(false)),
        new SceneDefinition("city night", () => CityScene.Build(true)),
    };

    /// <summary>The build list with the drive test district in place of the city: for tests and benchmarks that need its fixed ground.</summary>
    public static IReadOnlyList<SceneDefinition> DistrictScenes() => new[]
    {
        new SceneDefinition("splash", SplashScene.Build),
        new SceneDefinition("garage", GarageScene.Build),
        new SceneDefinition("district day", () => CityScene.BuildDistrict(false)),
        new SceneDefinition("district night", () => CityScene.BuildDistrict(true)),
    };

    /// <summary>
    /// The shared statics by the names scripts use ("menuoptions.bots", "languages.lang", ...), for `dump`.
    /// Values are numbers, booleans, strings or null.
    /// </summary>
    public static SortedDictionary<string, object?> Dump()
    {
        var d = new SortedDictionary<string, object?>(StringComparer.Ordinal)
        {
            ["scene"] = SceneManager.loadedSceneIndex,
        };
        foreach (var section in DumpSections) section(d);
        return d;
    }

    /// <summary>
    /// One section per subsystem, each adding its own keys. A new subsystem writes a static
    /// AddTo(IDictionary&lt;string, object?&gt;) of its own (for example "count.tag.*" from the world) and
    /// lists it here.
    /// </summary>
    private static readonly Action<IDictionary<string, object?>>[] DumpSections =
    {
        AddSettings, AddScenes, AddAds, CarTelemetry.AddTo, AddGarage, GameTime.AddTo, World.SceneCounts.AddTo, TrafficDump.AddTo, Rules.RulesDump.AddTo,
    };

    private static void AddSettings(IDictionary<string, object?> d)
    {
        d["menuoptions.ind"] = menuoptions.ind;
        d["menuoptions.quallvl"] = menuoptions.quallvl;
        d["menuoptions.reflect"] = menuoptions.reflect;
        d["menuoptions.bots"] = menuoptions.bots;
        d["menuoptions.water"] = menuoptions.water;
        d["menuoptions.sfps"] = menuoptions.sfps;
        d["menuoptions.rulen"] = menuoptions.rulen;
        d["menuoptions.limitfps"] = menuoptions.limitfps;
        d["languages.lang"] = languages.lang;
    }

    private static void AddScenes(IDictionary<string, object?> d)
    {
        d["loadskr.level"] = loadskr.level;
        d["loadskr.loading"] = loadskr.loading;
        d["menupause.onoff"] = menupause.onoff;
        d["TouchControls.hidden"] = TouchControls.hidden;
        d["SkidMarkBatch.liveMarks"] = SkidMarkBatch.liveMarks;
    }

    private static void AddAds(IDictionary<string, object?> d)
    {
        d["timeAd.timeAdmob"] = timeAd.timeAdmob;
        d["timeAd.timeBetweenAd"] = timeAd.timeBetweenAd;
        var ads = GeneralAdsManager.instance;
        d["GeneralAdsManager.YandexBannerLoaded"] = ads?.YandexBannerLoaded;
        d["GeneralAdsManager.YandexVideoLoaded"] = ads?.YandexVideoLoaded;
        d["GeneralAdsManager.isBannerShow"] = ads?.isBannerShow;
        d["GeneralAdsManager.isYandexBannerShow"] = ads?.isYandexBannerShow;
        d["GeneralAdsManager.isVideoShow"] = ads?.isVideoShow;
        d["consent.dialogVisible"] = Services.Consent.ConsentPackage.IsDialogVisible;
        d["AdSettings.Mode"] = AdSettings.Mode.ToString();
        d["ConsentSettings.Mode"] = Services.Consent.ConsentSettings.Mode.ToString();
        d["MobileAds.userConsent"] = Services.HouseAds.MobileAds.userConsent;
    }

    private static void AddGarage(IDictionary<string, object?> d)
    {
        d["CarColor.ind"] = CarColor.ind;
        d["controlGar.svet"] = controlGar.svet;
        d["controlGar.povor"] = controlGar.povor;
    }

    /// <summary>
    /// What a runtime that runs the game is built with (<see cref="RuntimeServices.prepare"/>): the engine gets the
    /// game's default key bindings, as the player's controls file would give them.
    /// </summary>
    public static void Prepare(Runtime runtime) => Controls.Install();

    /// <summary>Telemetry header; the row comes from the player's car once it exists.</summary>
    public const string TelemetryHeader = "frame,time,scene,spe,kmh,gear,obor1,H,V,Spac,mottorq,brktorq,sptorq,strangl,skid,x,y,z,"
        + "heading,fslipFL,fslipFR,fslipRL,fslipRR,sslipFL,sslipFR,sslipRL,sslipRR";

    /// <summary>The player car's values after "frame,time,scene," (empty fields while there is no car).</summary>
    public static Func<string> TelemetryCarFields { get => DriveState.Current.TelemetryCarFields; set => DriveState.Current.TelemetryCarFields = value; }

    /// <summary>Asks for a scene change the way the game's menus do (--scene N).</summary>
    public static Action<int> RequestScene { get => SceneFlow.Current.RequestScene; set => SceneFlow.Current.RequestScene = value; }

    /// <summary>Chooses the car to spawn (--car N); set by the garage code.</summary>
    public static Action<int> ChooseCar { get => SceneFlow.Current.ChooseCar; set => SceneFlow.Current.ChooseCar = value; }

    internal static void LoadLevel(int n) => loadskr.level = n;
    internal static void SpawnCar(int n) => spawn.numbcar = n;
}
