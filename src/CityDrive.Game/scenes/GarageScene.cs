using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;

namespace CityDrive.Game.Scenes;

/// <summary>Scene 1: the garage, which is also the main menu.</summary>
public static class GarageScene
{
    public static void Build()
    {
        SceneParts.MainCamera(new Vector3(0f, 2f, -6f), new Vector3(0f, 0.6f, 0f), new Color(0.12f, 0.12f, 0.14f));
        SceneParts.Sun(new Vector3(50f, -30f, 0f), 1f);
        SceneParts.Floor("Floor", 20f, new Color(0.32f, 0.32f, 0.34f));
        Menu();
        SceneParts.Loader();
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
