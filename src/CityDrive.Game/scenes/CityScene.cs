using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Scenes;

/// <summary>Scenes 2 and 3: the city by day and by night.</summary>
public static class CityScene
{
    public static void Build(bool night)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 3f, -8f);
        cam.transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>(c => { c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = night ? new Color(0.02f, 0.03f, 0.08f) : new Color(0.5f, 0.7f, 0.9f); });

        var sun = new GameObject("Light");
        sun.transform.rotation = Rot.Euler(50f, -30f, 0f);
        RenderSettings.sun = sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = night ? 0.15f : 1f; });
    }
}
