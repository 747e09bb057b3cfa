using System.Numerics;
using CityDrive.Engine;

namespace CityDrive.Game.Scenes;

/// <summary>Scenes 2 and 3: the city by day and by night.</summary>
public static class CityScene
{
    public static void Build(bool night)
    {
        SceneParts.MainCamera(new Vector3(0f, 3f, -8f), Vector3.Zero, night ? new Color(0.02f, 0.03f, 0.08f) : new Color(0.5f, 0.7f, 0.9f));
        SceneParts.Sun(new Vector3(50f, -30f, 0f), night ? 0.15f : 1f);
        SceneParts.Floor("Ground", 400f, night ? new Color(0.12f, 0.14f, 0.12f) : new Color(0.30f, 0.45f, 0.25f));
        SceneParts.Loader();
    }
}
