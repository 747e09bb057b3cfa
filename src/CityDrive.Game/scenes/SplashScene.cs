using CityDrive.Engine;

namespace CityDrive.Game.Scenes;

/// <summary>Scene 0: the splash picture, then straight on to the garage.</summary>
public static class SplashScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>(c => { c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = Color.black; });
    }
}
