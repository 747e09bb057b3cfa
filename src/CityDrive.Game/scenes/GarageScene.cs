using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Game.Cameras;
using CityDrive.Game.Garage;
using CityDrive.Game.Sky;
using CityDrive.Game.State;
using CityDrive.Game.Ui;

namespace CityDrive.Game.Scenes;

/// <summary>
/// Scene 1: the garage, which is also the main menu. A showroom with the chosen car on a plinth, the
/// orbit camera carrying the paint shop, the spawner carrying the car chooser, the lamp buttons, the
/// main and options menus with the language flags, the loader and the frame-rate counter.
/// GUIs draw in creation order, so the menus come after the garage controls and the loader last.
/// </summary>
public static class GarageScene
{
    /// <summary>The car the garage shows first.</summary>
    public const int FirstCar = 5;

    public static void Build()
    {
        Showroom.Build();
        var skin = UiArt.Skin();
        var (paint1, paint2) = (CarMaterials.mat1, CarMaterials.mat2);

        var orbitPoint = new GameObject("Orbit point");
        orbitPoint.transform.position = new Vector3(0f, 0.55f, 0f);
        var cam = SceneParts.MainCamera(new Vector3(-2.2f, 1.8f, -4f), orbitPoint.transform.position, new Color(0.07f, 0.08f, 0.1f));
        cam.transform.rotation = Rot.Euler(14f, -28f, 0f);
        cam.GetComponent<Camera>()!.fieldOfView = 50f;
        Sky(cam.GetComponent<Camera>()!);
        cam.AddComponent<camorbit>(o =>
        {
            o.target = orbitPoint.transform;
            o.distance = 6.8f; o.MinDist = 5f; o.MaxDist = 9f;
            // A mouse moves many pixels per frame: 0.4° of yaw and 0.25° of pitch per pixel, and a quicker glide.
            o.xSpeed = 4f; o.ySpeed = 2.5f; o.speedPlavn = 2.5f;
        });
        cam.AddComponent<CarColor>(c =>
        {
            c.customSkin = skin;
            c.textur = UiArt.Palette();
            c.mat1 = paint1;
            c.mat2 = paint2;
        });

        var point = new GameObject("Spawn point");
        point.transform.position = new Vector3(0f, Showroom.PlinthHeight, 0f);
        point.transform.rotation = Rot.Euler(0f, 150f, 0f);   // front three-quarters towards the camera
        var spawner = new GameObject("Spawner");
        spawner.AddComponent<consts>();
        spawner.AddComponent<spawn>(s => { s.spawnpoint = point; s.car = GarageCars.Templates(); });
        spawner.AddComponent<movenumbcar>(m => { m.numb = FirstCar; m.customSkin = skin; });

        new GameObject("Lamp buttons").AddComponent<controlGar>(g =>
        {
            g.SVET = UiArt.HeadlightButton();
            g.POVORL = UiArt.LeftIndicatorButton();
            g.POVORR = UiArt.RightIndicatorButton();
            g.POVORA = UiArt.HazardButton();
        });

        var menus = Menu();
        var options = menus.GetComponent<menuoptions>()!;
        options.garage = true;
        options.customSkin = skin;
        // On an object of its own: the options menu holds the screen for its object (the panels and the flags).
        new GameObject("Main menu").AddComponent<menu>(m => m.customSkin = skin);
        SceneParts.Loader();
    }

    /// <summary>
    /// The sky over the showroom, seen through its windows: a simple clock of its own steps a soft sun
    /// across it and turns the sky from day to night.
    /// </summary>
    private static void Sky(Camera cam)
    {
        var sky = SkyRig.SkyMaterial();
        RenderSettings.skybox = sky;
        cam.clearFlags = CameraClearFlags.Skybox;
        var sun = new GameObject("Garage sun");
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.color = new Color(0.45f, 0.43f, 0.4f); l.intensity = 1f; });
        new GameObject("Garage clock").AddComponent<Times>(t => { t.sun = sun; t.skymat = sky; });
    }

    /// <summary>The options menu (it loads the option file when created) and the language flags, on one object named "Menu".</summary>
    public static GameObject Menu()
    {
        var go = new GameObject("Menu");
        go.AddComponent<menuoptions>();
        go.AddComponent<languages>(l => { l.eng = ScreenPictures.FlagUk; l.rus = ScreenPictures.FlagRussia; });
        return go;
    }
}
