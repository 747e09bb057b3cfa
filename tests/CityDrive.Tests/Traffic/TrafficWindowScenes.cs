using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Assets;

namespace CityDrive.Tests.Traffic;

/// <summary>
/// The test town's centre crossing as a picture: a queue of the four body kinds standing at a red light (brake lamps
/// on, the first bot signalling right) facing away from the camera, and a second queue facing it, by day or by night
/// (headlights on).
/// </summary>
public static class TrafficWindowScenes
{
    public static Action? Find(string name) => name switch
    {
        "traffic-day" => () => Build(false),
        "traffic-night" => () => Build(true),
        _ => null,
    };

    private static void Build(bool night)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>(k => { k.fieldOfView = 55f; k.backgroundColor = night ? new Color(0.02f, 0.03f, 0.07f) : new Color(0.55f, 0.72f, 0.9f); });
        cam.transform.SetPositionAndRotation(new Vector3(9f, 6f, -40f), Rot.Euler(12f, -12f, 0f));
        var sun = new GameObject("sun").AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = night ? 0.12f : 1f; });
        sun.transform.rotation = Rot.Euler(50f, -30f, 0f);
        RenderSettings.ambientLight = night ? new Color(0.05f, 0.06f, 0.09f) : new Color(0.45f, 0.45f, 0.5f);
        TrafficTown.Build();
        TrafficLayers.Apply();
        var kinds = new[] { BotKind.SmallCar, BotKind.Saloon, BotKind.Van, BotKind.Bus };
        // Northbound at the south stop line, and southbound toward the camera from the north.
        Queue(kinds, new Vector3(TrafficTown.Lane, 0f, -TrafficTown.Pad - 0.5f), Vector3.UnitZ, night, 2);
        Queue(kinds.Reverse().ToArray(), new Vector3(-TrafficTown.Lane, 0f, -TrafficTown.Pad - 26f), -Vector3.UnitZ, night, 1, stopLine: false);
    }

    private static void Queue(BotKind[] kinds, Vector3 line, Vector3 dir, bool night, int povor, bool stopLine = true)
    {
        if (stopLine) TrafficLightParts.Blocker(null, line, dir, 3.7f).SetActive(true);
        float back = 1.5f;
        foreach (var k in kinds)
        {
            var bot = BotTemplates.Build(k);
            bot.transform.SetPositionAndRotation(line - dir * (back + k.length / 2f), Rot.LookRotation(dir));
            bot.GetComponent<BotLamps>()!.night = night;
            bot.GetComponent<bot_AI>()!.povor = back < 2f ? povor : 0;
            back += k.length + 3.5f;
        }
    }
}
