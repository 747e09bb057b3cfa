using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Assets;
using CityDrive.Game.Traffic;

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
        "bus-rear-day" => () => BusRear(false),
        "bus-rear-night" => () => BusRear(true),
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

    /// <summary>
    /// A bus as the chase camera sees it from behind the player's car waiting a metre behind it: a dark box of a
    /// saloon's size stands for the car, the bus's driver is switched off so that only its own lamps show (no brake
    /// lamps), and a green board in front of the bus, smaller than its back, shows wherever the body lets light through.
    /// </summary>
    private static void BusRear(bool night)
    {
        var k = BotKind.Bus;
        float rearZ = -TrafficTown.Pad - 12f - k.length / 2f;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.backgroundColor = night ? new Color(0.02f, 0.03f, 0.07f) : new Color(0.55f, 0.72f, 0.9f); });
        cam.transform.SetPositionAndRotation(new Vector3(TrafficTown.Lane, 2.4f, rearZ - 11.5f), Rot.Euler(5f, 0f, 0f));
        var sun = new GameObject("sun").AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = night ? 0.12f : 1f; });
        sun.transform.rotation = Rot.Euler(50f, -30f, 0f);
        RenderSettings.ambientLight = night ? new Color(0.05f, 0.06f, 0.09f) : new Color(0.45f, 0.45f, 0.5f);
        TrafficTown.Build();
        TrafficLayers.Apply();
        var bus = BotTemplates.Build(k);
        bus.transform.SetPositionAndRotation(new Vector3(TrafficTown.Lane, 0f, rearZ + k.length / 2f), Quaternion.Identity);
        bus.GetComponent<BotLamps>()!.night = night;
        bus.GetComponent<bot_AI>()!.enabled = false;
        bus.GetComponent<bot_engine>()!.enabled = false;
        Block("car", new Vector3(TrafficTown.Lane, 0.75f, rearZ - 1f - 2.25f), new Vector3(1.8f, 1.5f, 4.5f), new Material("car stand-in") { color = new Color(0.05f, 0.05f, 0.05f) });
        Block("board", new Vector3(TrafficTown.Lane, 1.7f, rearZ + k.length + 1f), new Vector3(2f, 2.2f, 0.2f), new Material("board") { color = new Color(0f, 1f, 0f), emission = new Color(0f, 1f, 0f) });
    }

    private static void Block(string name, Vector3 at, Vector3 size, Material mat)
    {
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, size);
        var go = new GameObject(name);
        go.AddMeshRenderer(mb.Build(name), mat);
        go.transform.position = at;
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
