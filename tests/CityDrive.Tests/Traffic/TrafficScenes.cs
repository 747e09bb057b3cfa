using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Tests.Support;
using CityDrive.Game.Traffic;

namespace CityDrive.Tests.Traffic;

/// <summary>Small scenes for the traffic tests: a straight road with waypoints, and the test town.</summary>
internal static class TrafficScenes
{
    public const float Dt = 0.02f;

    /// <summary>A 400 m road along +z tagged "Terrain", waypoints every 20 m on x = 0 (the last one leads back to the first).</summary>
    public static GameObject[] Road(float length = 400f)
    {
        var ground = new GameObject("road") { tag = "Terrain" };
        ground.transform.position = new Vector3(0f, -0.5f, length / 2f - 20f);
        ground.AddComponent<BoxCollider>(b => b.size = new Vector3(40f, 1f, length + 80f));
        var pts = new List<GameObject>();
        for (float z = 0f; z <= length; z += 20f)
        {
            var p = new GameObject("point");
            p.transform.position = new Vector3(0f, 0.05f, z);
            pts.Add(p);
        }
        for (int k = 0; k < pts.Count; k++)
        {
            var next = pts[Math.Min(k + 1, pts.Count - 1)];
            pts[k].AddComponent<pointNext>(n => { n.NextPoint = new[] { next }; n.forPovor = new[] { 0 }; });
        }
        return pts.ToArray();
    }

    /// <summary>A bot of the given kind at a place, facing +z.</summary>
    public static GameObject Bot(BotKind kind, Vector3 at)
    {
        var go = BotTemplates.Build(kind);
        go.transform.position = at;
        return go;
    }

    public static TestWorld World(Action scene)
    {
        var w = new TestWorld(scene: scene) { dt = Dt };
        w.Load();
        return w;
    }
}
