using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Game.World;
using CityDrive.Game.Traffic;
using CityDrive.Game.Cameras;
using CityDrive.Game.Car;
using CityDrive.Game.Garage;
using CityDrive.Game.Ui;

namespace CityDrive.Game.Scenes;

/// <summary>Scenes 2 and 3: the city by day and by night.</summary>
public static class CityScene
{
    /// <summary>Where the player's car starts: the south end of the long north-south avenue, facing north.</summary>
    public static Vector3 SpawnPosition => CityPlan.Main.playerSpawn;

    public static void Build(bool night) => Build(night, () => CityBuilder.Build(CityPlan.Main), SpawnPosition, Vector3.UnitZ);

    /// <summary>The drive test district in place of the city (tests and benchmarks that need its fixed ground).</summary>
    public static void BuildDistrict(bool night) => Build(night, DriveDistrict.Build, DriveDistrict.SpawnPosition, Vector3.UnitZ);

    private static void Build(bool night, Action world, Vector3 spawnAt, Vector3 facing)
    {
        var cam = SceneParts.MainCamera(new Vector3(0f, 3f, -8f), Vector3.Zero, night ? new Color(0.02f, 0.03f, 0.08f) : new Color(0.5f, 0.7f, 0.9f));
        // The sky, the sun and the moon, and the day's lighting (the sun casts shadows from the "Good" quality level up).
        SkyRig.Build(night, cam.GetComponent<Camera>()!);
        PauseMenu();
        PaintShop();
        SceneParts.Loader();
        world();

        // The camera object carries the drive controls beside the chase camera.
        cam.AddComponent<CamCar>(c => c.LowPassFilterFactor = 0.15f);
        cam.AddComponent<control>(c =>
        {
            c.LowPassFilterFactor = 0.25f;
            c.W = CarPictures.Button("W"); c.A = CarPictures.Button("A"); c.S = CarPictures.Button("S"); c.D = CarPictures.Button("D");
            c.SPA = CarPictures.Button("SPA"); c.SVET = CarPictures.Button("SVET"); c.CAM = CarPictures.Button("CAM");
            c.POVORL = CarPictures.Button("POVORL"); c.POVORR = CarPictures.Button("POVORR"); c.POVORA = CarPictures.Button("POVORA");
        });
        cam.GetComponent<Camera>()!.farClipPlane = 1000f;

        var point = new GameObject("spawnpoint");
        point.transform.SetPositionAndRotation(spawnAt, Rot.LookRotation(facing));
        var spawner = new GameObject("spawn");
        spawner.AddComponent<consts>();
        spawner.AddComponent<spawn>(s => { s.spawnpoint = point; s.cam = cam; s.car = CarTemplates.car; });
        Traffic(cam, night);
        Rules();
    }

    /// <summary>The rules of the road for the player's car, the limit and messages on screen, the drive summary and the maps.</summary>
    public static GameObject Rules()
    {
        var go = new GameObject("Rules");
        go.AddComponent<Game.Rules.RuleWatch>();
        go.AddComponent<Game.Rules.RuleHud>();
        go.AddComponent<Game.Map.MiniMap>();
        go.AddComponent<Game.Map.CityMap>();
        go.AddComponent<Game.Rules.DriveSummary>();
        return go;
    }

    /// <summary>The traffic ring follows the chase camera, which moves with the player's car.</summary>
    public static bot_spawn Traffic(GameObject player, bool night) =>
        new GameObject("traffic").AddComponent<bot_spawn>(s =>
        {
            s.Player = player; s.Bot = BotTemplates.bot; s.night = night;
            s.distmin = 60; s.distmax = 130; s.freeRadius = 25f;
        });

    /// <summary>The paint shop of the city: it only loads the chosen car's two colours and keeps the paint materials in them.</summary>
    public static GameObject PaintShop()
    {
        var go = new GameObject("Paint shop");
        go.AddComponent<CarColor>(c => { c.mat1 = CarMaterials.mat1; c.mat2 = CarMaterials.mat2; });
        return go;
    }

    /// <summary>The pause menu (Escape), drawn over everything of the city but the loader.</summary>
    public static GameObject PauseMenu()
    {
        var go = new GameObject("Pause menu");
        go.AddComponent<menupause>(m => m.customSkin = Assets.UiArt.PauseSkin());
        return go;
    }
}

