using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Game.Services;
using CityDrive.Game.Ui;

namespace CityDrive.Game.Scenes;

/// <summary>Pieces the scene builders share: camera, sun, a flat floor, and the front-end object every playable scene holds.</summary>
public static class SceneParts
{
    public static GameObject MainCamera(Vector3 position, Vector3 lookAt, Color background)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = position;
        cam.transform.LookAt(lookAt);
        cam.AddComponent<Camera>(c => { c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = background; });
        return cam;
    }

    public static Light Sun(Vector3 euler, float intensity)
    {
        var sun = new GameObject("Light");
        sun.transform.rotation = Rot.Euler(euler.X, euler.Y, euler.Z);
        var light = sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = intensity; });
        RenderSettings.sun = light;
        return light;
    }

    /// <summary>A square, upward-facing plane of side <paramref name="size"/> centred on the origin.</summary>
    public static GameObject Floor(string name, float size, Color color)
    {
        var go = new GameObject(name);
        go.AddMeshRenderer(MeshBuilder.LevelSquare(name, size), new Material(name) { color = color });
        return go;
    }

    /// <summary>The scene loader with its loading pictures the frame-rate counter and the ad timer, on one object named "Loader".</summary>
    public static GameObject Loader()
    {
        var go = new GameObject("Loader");
        go.AddComponent<loadskr>(l => { l.loadENG = ScreenPictures.LoadingEnglish; l.loadRUS = ScreenPictures.LoadingRussian; });
        go.AddComponent<seefps>(f => f.customSkin = UiArt.Skin());
        go.AddComponent<timeAd>();
        return go;
    }
}
