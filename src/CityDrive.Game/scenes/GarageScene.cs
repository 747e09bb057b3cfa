using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Scenes;

/// <summary>Scene 1: the garage, which is also the main menu.</summary>
public static class GarageScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 2f, -6f);
        cam.transform.LookAt(new Vector3(0f, 0.6f, 0f));
        cam.AddComponent<Camera>(c => { c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = new Color(0.12f, 0.12f, 0.14f); });

        var sun = new GameObject("Light");
        sun.transform.rotation = Rot.Euler(50f, -30f, 0f);
        RenderSettings.sun = sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1f; });
    }
}
